/*
 * Checks the reminder that is scheduled when the player leaves and withdrawn on return. The first
 * test uses recording services to pin the order and content of the calls. The other two use the
 * real ReminderScheduler with a clock moved by hand, so twelve hours pass without waiting.
 */
using Pelterfall.Engine.Services;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Services;

/// <summary>A reminder 12 hours ahead whenever the player leaves; pending reminders withdrawn when the player is back.</summary>
public class ReminderTests
{
    [Fact]
    public void Leaving_schedules_the_reminder_coming_back_withdraws_it_and_quitting_schedules_one_more()
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host => fakes = RecordingServices.Install(host));
        game.StartGameScene();
        // Starting the scene withdraws pending reminders once by itself, which is the first entry
        // in the sequence below.
        Assert.Equal(1, fakes.Count("reminders cancel"));

        game.Host.AppFocus(false);
        game.Host.AppFocus(true);
        game.Host.AppFocus(false);
        // The game quits while already out of focus, so two schedule calls follow each other
        // without a withdrawal between them.
        game.Host.AppQuit();

        // Other services record into the same list, so it is filtered down to the reminder calls,
        // with their order kept.
        string[] reminderCalls = ["reminders cancel", "schedule"];
        Assert.Equal(["reminders cancel", "schedule", "reminders cancel", "schedule", "schedule"], fakes.Calls.Where(reminderCalls.Contains));
        var expected = new ReminderNotification("Pelterfall", "Take a break... knock stuff down!", TimeSpan.FromHours(12), null, "icon_0",
            NotificationsKest.OpenedFromReminder);
        Assert.All(fakes.Scheduled, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void With_the_real_scheduler_a_return_within_12_hours_leaves_nothing_pending_and_nothing_shown()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var scheduler = (ReminderScheduler)game.Host.Services.Notifications;
        // Set before focus is lost, because the due time is counted from the moment of leaving:
        // 08:00 plus 12 hours is 20:00.
        game.Host.Clock.Set(new DateTime(2026, 3, 1, 8, 0, 0));

        game.Host.AppFocus(false);
        Assert.Equal(new DateTime(2026, 3, 1, 20, 0, 0), Assert.Single(scheduler.Pending).Due);
        // This is one second before the reminder is due, so the frame must not show it.
        game.Host.Clock.Advance(new TimeSpan(11, 59, 59));
        game.Host.Frame();
        game.Host.AppFocus(true);
        // The clock now reads 20:59:59, past the due time, so a reminder still pending would show
        // in the next frame.
        game.Host.Clock.Advance(TimeSpan.FromHours(1));
        game.Host.Frame();

        Assert.Empty(scheduler.Pending);
        Assert.DoesNotContain(game.Host.Log.RecentLines, l => l.StartsWith("reminder:", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_real_scheduler_a_reminder_that_falls_due_while_away_is_shown_once()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var scheduler = (ReminderScheduler)game.Host.Services.Notifications;
        game.Host.Clock.Set(new DateTime(2026, 3, 1, 8, 0, 0));

        game.Host.AppFocus(false);
        // Lands exactly on the due time, which must already count as due.
        game.Host.Clock.Advance(TimeSpan.FromHours(12));
        // Several frames run, so a reminder that stayed pending would be logged more than once.
        game.Host.RunFrames(3);

        Assert.Empty(scheduler.Pending);
        Assert.Equal(1, game.Host.Log.Count("reminder: Pelterfall: Take a break... knock stuff down!"));
    }
}
