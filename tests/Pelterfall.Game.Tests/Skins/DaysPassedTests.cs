/*
 * Checks how the first-launch date and the latest date are written to the stored settings and
 * turned back into a count of days. A test sets the host's clock and then loads a scene holding
 * one DaysPassed, which starts from whatever the settings already contain. Loading again on the
 * same TestHost therefore acts as a later launch. The start date is static on DaysPassed, so it
 * belongs to no single counter.
 */
using System.Globalization;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Skins;

public class DaysPassedTests
{
    /// <summary>
    /// The 750 milliseconds make it visible whether a date was cut to whole seconds.
    /// </summary>
    private static readonly DateTime FirstLaunch = new(2026, 3, 1, 9, 30, 15, 750);

    /// <summary>A scene with only the day counter, made at <paramref name="now"/> over the settings already stored.</summary>
    private static DaysPassed Counter(TestHost test, DateTime now)
    {
        // The clock comes first because the counter reads it and stores a missing first date while
        // the scene loads.
        test.Host.Clock.Set(now);
        DaysPassed? counter = null;
        test.Load(scene => counter = scene.CreateObject("Days").AddComponent<DaysPassed>());
        return counter!;
    }

    [Fact]
    public void The_dates_are_stored_in_whole_seconds()
    {
        using var test = new TestHost();
        var counter = Counter(test, FirstLaunch);

        Assert.Equal("2026-03-01T09:30:15", test.Host.Settings.GetString(DaysPassed.DateInitializedKey));
        Assert.Equal(0, DaysPassed.startDate.Millisecond);
        // The clock still carries the 750 milliseconds. If only the start were cut to seconds, the
        // count would be about 0.0000087 days too high and fail at nine places.
        test.Host.Clock.Set(FirstLaunch + TimeSpan.FromDays(2));
        Assert.Equal(2.0, counter.GetDaysPassed(), 9);
    }

    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void A_change_of_the_systems_language_reads_the_dates_back_unchanged(string writtenIn)
    {
        var before = CultureInfo.CurrentCulture;
        using var test = new TestHost();
        try
        {
            // These cultures write dates differently; the Thai calendar, for example, gives 2026
            // as 2569. Text written under one and read under en-US must still mean the same day.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writtenIn);
            Counter(test, FirstLaunch);
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            var later = Counter(test, FirstLaunch + TimeSpan.FromDays(1.5));

            Assert.Equal(1.5, later.GetDaysPassed(), 6);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("3/1/2026 9:30:15 AM")]
    [InlineData("01.03.2026 09:30:15")]
    [InlineData("soon")]
    [InlineData("")]
    public void An_older_or_unreadable_first_launch_counts_as_missing(string stored)
    {
        using var test = new TestHost();
        test.Host.Settings.SetString(DaysPassed.DateInitializedKey, stored);
        // Ten days on, a stored text that was still accepted as 1 March would give a count of 10
        // instead of 0.
        var now = FirstLaunch + TimeSpan.FromDays(10);

        var counter = Counter(test, now);

        Assert.Equal(DaysPassed.DateText(now), test.Host.Settings.GetString(DaysPassed.DateInitializedKey));
        Assert.Equal(0.0, counter.GetDaysPassed(), 9);
    }

    [Fact]
    public void Pausing_resuming_and_quitting_store_today()
    {
        using var test = new TestHost();
        Counter(test, FirstLaunch);
        var stored = new List<string>();
        foreach (var step in new Action[] { () => test.Host.AppPause(true), () => test.Host.AppPause(false), test.Host.AppQuit })
        {
            // An hour passes before each step, so each expected text can only come from that
            // step's own write.
            test.Host.Clock.Advance(TimeSpan.FromHours(1));
            step();
            stored.Add(test.Host.Settings.GetString(DaysPassed.TodayKey));
        }

        Assert.Equal(["2026-03-01T10:30:15", "2026-03-01T11:30:15", "2026-03-01T12:30:15"], stored);
    }
}
