namespace Pelterfall.Engine.Services;

/// <summary>One local notification, shown once after <see cref="Delay"/> unless cancelled first.</summary>
public sealed record ReminderNotification(
    string Title, string Text, TimeSpan Delay, string? SmallIcon, string LargeIcon, string CustomData);

/// <summary>Schedules local notifications for the player.</summary>
public interface INotificationScheduler
{
    /// <summary>Starts the scheduler; with <paramref name="cancelPending"/> every notification not yet shown is withdrawn.</summary>
    void Initialize(bool cancelPending);

    void Schedule(ReminderNotification notification);
}
