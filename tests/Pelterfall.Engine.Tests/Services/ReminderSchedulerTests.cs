/*
 * Checks ReminderScheduler against a real reminders.json and a clock that the tests move by hand.
 * A new scheduler over the same file plays the part of a restart, and RecordingPresenter collects
 * what would have been shown. Initialize has to come before anything is shown, and the host's
 * frames are what make the scheduler look for due reminders.
 */
using Pelterfall.Engine.Services;

namespace Pelterfall.Engine.Tests.Services;

/// <summary>The desktop's reminders: kept in reminders.json, shown once when due, withdrawn on request.</summary>
public class ReminderSchedulerTests
{
    private static readonly ReminderNotification Reminder = new("Title", "Text", TimeSpan.FromHours(12), null, "icon_0", "marker");

    private sealed class RecordingPresenter : IReminderPresenter
    {
        public readonly List<ReminderNotification> Shown = new();

        public void Show(ReminderNotification reminder) => Shown.Add(reminder);
    }

    [Fact]
    public void Pending_reminders_survive_a_restart_in_the_file_and_cancelling_empties_it()
    {
        using var test = new TestHost();
        var clock = test.Host.Clock;
        clock.Set(new DateTime(2026, 7, 1, 10, 30, 15, 900));
        var first = new ReminderScheduler(test.Host.Files.Get(ReminderScheduler.FileName), clock, test.Host.Log, new RecordingPresenter());
        first.Initialize(cancelPending: true);
        first.Schedule(Reminder);
        // The first reminder has no small icon and this one does, so both the missing and the
        // present value must survive the file.
        first.Schedule(Reminder with { SmallIcon = "small" });

        var second = new ReminderScheduler(test.Host.Files.Get(ReminderScheduler.FileName), clock, test.Host.Log, new RecordingPresenter());
        // 10:30:15.900 plus 12 hours is 22:30:15.900; the fraction is dropped, so the reminder
        // comes back due at 22:30:15.
        var due = new DateTime(2026, 7, 1, 22, 30, 15);
        // A reloaded reminder has a fixed due time in place of a delay, hence the zero Delay in
        // the expected values.
        Assert.Equal(
            [new ScheduledReminder(Reminder with { Delay = TimeSpan.Zero }, due), new ScheduledReminder(Reminder with { Delay = TimeSpan.Zero, SmallIcon = "small" }, due)],
            second.Pending);

        second.Initialize(cancelPending: true);
        // A third scheduler reads the file afresh, which shows that cancelling emptied the file
        // and not just the second scheduler's memory.
        Assert.Empty(new ReminderScheduler(test.Host.Files.Get(ReminderScheduler.FileName), clock, test.Host.Log, new RecordingPresenter()).Pending);
    }

    [Fact]
    public void A_reminder_is_shown_once_when_due_and_only_after_the_scheduler_was_started_in_this_run()
    {
        using var test = new TestHost();
        var clock = test.Host.Clock;
        clock.Set(new DateTime(2026, 7, 1, 10, 0, 0));
        var presenter = new RecordingPresenter();
        var scheduler = new ReminderScheduler(test.Host.Files.Get(ReminderScheduler.FileName), clock, test.Host.Log, presenter);
        test.Host.Services.Notifications = scheduler;
        // Due at 22:00. At 23:00 a frame runs, but nothing is shown because Initialize has not
        // been called yet.
        scheduler.Schedule(Reminder);
        clock.Advance(TimeSpan.FromHours(13));
        test.Host.Frame();
        Assert.Empty(presenter.Shown);

        // Keeping pending reminders lets the overdue one appear in the next frame, while the one
        // scheduled now waits another 12 hours.
        scheduler.Initialize(cancelPending: false);
        scheduler.Schedule(Reminder);
        test.Host.Frame();
        Assert.Single(presenter.Shown);
        // One second short of the second reminder's due time, so the count must stay at one.
        clock.Advance(new TimeSpan(11, 59, 59));
        test.Host.Frame();
        Assert.Single(presenter.Shown);
        clock.Advance(TimeSpan.FromSeconds(1));
        // The second frame would reveal a reminder that is shown twice.
        test.Host.RunFrames(2);

        // These reminders were not reloaded from the file, so they still carry their 12-hour
        // delay.
        Assert.Equal([Reminder, Reminder], presenter.Shown);
        Assert.Empty(scheduler.Pending);
    }

    /// <summary>
    /// The cases go from broken JSON through a wrong root, list or item type to an item with an
    /// unusable date and one with no text.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("""{"reminders":{}}""")]
    [InlineData("""{"reminders":[1]}""")]
    [InlineData("""{"reminders":[{"title":"a","text":"b","due":"tomorrow","largeIcon":"i","data":"d"}]}""")]
    [InlineData("""{"reminders":[{"title":"a","due":"2026-01-01T00:00:00","largeIcon":"i","data":"d"}]}""")]
    public void An_unreadable_file_is_set_aside_with_one_log_line_and_nothing_is_pending(string content)
    {
        using var test = new TestHost();
        var path = Path.Combine(test.DataDirectory, ReminderScheduler.FileName);
        File.WriteAllText(path, content);

        var scheduler = new ReminderScheduler(test.Host.Files.Get(ReminderScheduler.FileName), test.Host.Clock, test.Host.Log, new RecordingPresenter());

        Assert.Empty(scheduler.Pending);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(test.DataDirectory, "reminders.unreadable-*"));
        // The content is kept unchanged under the new name, so nothing the user had is destroyed.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(test.Host.Log.RecentLines, l => l.Contains("could not be read", StringComparison.Ordinal));
        // After the bad file is moved away, scheduling must work again and write a file that
        // loads.
        scheduler.Schedule(Reminder);
        Assert.Single(new ReminderScheduler(test.Host.Files.Get(ReminderScheduler.FileName), test.Host.Clock, test.Host.Log, new RecordingPresenter()).Pending);
    }
}
