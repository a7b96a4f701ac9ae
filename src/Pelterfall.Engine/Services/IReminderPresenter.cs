using Pelterfall.Engine.Diagnostics;

namespace Pelterfall.Engine.Services;

/// <summary>Shows a reminder that has fallen due.</summary>
public interface IReminderPresenter
{
    void Show(ReminderNotification reminder);
}

/// <summary>Where no desktop notifications can be shown: one log line per reminder.</summary>
public sealed class LoggedReminders(EngineLog log) : IReminderPresenter
{
    public void Show(ReminderNotification reminder) => log.Line(LogText(reminder));

    public static string LogText(ReminderNotification reminder) => $"reminder: {reminder.Title}: {reminder.Text}";
}
