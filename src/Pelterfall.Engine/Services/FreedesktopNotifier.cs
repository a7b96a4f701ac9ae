using Pelterfall.Engine.Diagnostics;
using Tmds.DBus.Protocol;

namespace Pelterfall.Engine.Services;

/// <summary>
/// Shows reminders through the desktop's notification service on the session bus. The bus is
/// reached only at a local socket ("unix:" addresses); connecting waits until the first reminder.
/// A reminder that cannot be shown is logged instead.
/// </summary>
public sealed class FreedesktopNotifier : IReminderPresenter, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>Marks the notification as this game's, like the custom data of a phone's reminder.</summary>
    public const string DataHint = "x-pelterfall-data";

    private readonly string address;
    private readonly EngineLog log;
    private readonly object gate = new();
    private DBusConnection? connection;
    private Task lastShown = Task.CompletedTask;

    public FreedesktopNotifier(string address, EngineLog log)
    {
        if (!IsLocalAddress(address)) throw new ArgumentException($"'{address}' is not a local socket address", nameof(address));
        this.address = address;
        this.log = log;
    }

    /// <summary>A notifier on the user's session bus, or null (with the reason) when there is no local one.</summary>
    public static FreedesktopNotifier? ForSessionBus(EngineLog log, out string reason)
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "no session bus";
            return null;
        }
        if (!IsLocalAddress(address))
        {
            reason = "the session bus is not at a local socket";
            return null;
        }
        reason = "";
        return new FreedesktopNotifier(address, log);
    }

    /// <summary>True when every address in the list is a local socket, so nothing can go over the network.</summary>
    public static bool IsLocalAddress(string address)
    {
        var entries = address.Split(';', StringSplitOptions.RemoveEmptyEntries);
        return entries.Length > 0 && entries.All(e => e.StartsWith("unix:", StringComparison.Ordinal));
    }

    public void Show(ReminderNotification reminder)
    {
        lock (gate) lastShown = ShowAfter(lastShown, reminder);
    }

    /// <summary>Waits for the reminders handed over so far to be shown (or logged).</summary>
    public Task Shown
    {
        get { lock (gate) return lastShown; }
    }

    // One at a time, in order, off the frame loop.
    private async Task ShowAfter(Task previous, ReminderNotification reminder)
    {
        await previous.ConfigureAwait(false);
        try
        {
            var bus = await Connect().ConfigureAwait(false);
            await bus.CallMethodAsync(NotifyMessage(bus, reminder), (message, _) => message.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever went wrong stays here: the player still hears of the reminder in the log,
            // and the next one starts from a new connection.
            Dispose();
            log.Line($"{LoggedReminders.LogText(reminder)} (not shown on the desktop: {e.Message})");
        }
    }

    private async Task<DBusConnection> Connect()
    {
        lock (gate) if (connection != null) return connection;
        var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync().ConfigureAwait(false);
        }
        catch
        {
            bus.Dispose();
            throw;
        }
        lock (gate) connection = bus;
        return bus;
    }

    private static MessageBuffer NotifyMessage(DBusConnection bus, ReminderNotification reminder)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i");
        writer.WriteString(reminder.Title);     // app_name
        writer.WriteUInt32(0);                  // replaces_id: a new notification
        writer.WriteString(reminder.LargeIcon); // app_icon, looked up in the icon theme
        writer.WriteString(reminder.Title);     // summary
        writer.WriteString(reminder.Text);      // body
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(DataHint);
        writer.WriteVariantString(reminder.CustomData);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);                  // expire_timeout: the desktop's default
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }
}
