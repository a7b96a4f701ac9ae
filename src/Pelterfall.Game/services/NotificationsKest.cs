using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Services;

/// <summary>Schedules a reminder 12 hours ahead whenever the player leaves, and withdraws it when the player comes back.</summary>
public class NotificationsKest : Component
{
    public const string appTitle = "Pelterfall";
    public const string bodyText = "Take a break... knock stuff down!";
    public const string largeIconS = "icon_0";

    /// <summary>Marks the app as opened from this reminder; the game never reads it back.</summary>
    public const string OpenedFromReminder = "opened_from_reminder";

    public static readonly TimeSpan ReminderDelay = new(12, 0, 0);

    public static ReminderNotification Reminder { get; } =
        new(appTitle, bodyText, ReminderDelay, SmallIcon: null, largeIconS, OpenedFromReminder);

    protected override void OnStart() => WithdrawPending();

    protected override void OnAppFocus(bool focused)
    {
        if (focused) WithdrawPending();
        else ScheduleReminder();
    }

    protected override void OnAppQuit() => ScheduleReminder();

    private void WithdrawPending() => ServiceSettings.Notifications(Host)?.Initialize(cancelPending: true);

    private void ScheduleReminder() => ServiceSettings.Notifications(Host)?.Schedule(Reminder);
}
