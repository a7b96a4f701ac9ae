using System.Globalization;
using System.Text.Json;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Storage;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Services;

/// <summary>A reminder waiting to be shown, with the local time it falls due.</summary>
public sealed record ScheduledReminder(ReminderNotification Notification, DateTime Due);

/// <summary>
/// The desktop's notification scheduler. Pending reminders are kept in "reminders.json" in the data
/// folder, written whole on every change; a reminder that falls due while the game runs is handed to
/// the presenter once. Reminders left from an earlier run are shown only after the game has started
/// the scheduler again, which normally withdraws them first.
/// </summary>
public sealed class ReminderScheduler : INotificationScheduler, IPolledService
{
    public const string FileName = "reminders.json";
    private const string DueFormat = "yyyy-MM-ddTHH:mm:ss";
    private const int MaxFileBytes = 64 * 1024;
    private readonly AtomicFile file;
    private readonly Clock clock;
    private readonly EngineLog log;
    private readonly List<ScheduledReminder> pending = new();
    private bool initialised;

    public ReminderScheduler(AtomicFile file, Clock clock, EngineLog log, IReminderPresenter presenter)
    {
        this.file = file;
        this.clock = clock;
        this.log = log;
        Presenter = presenter;
        Load();
    }

    public string Path => file.Path;

    public IReminderPresenter Presenter { get; set; }

    public IReadOnlyList<ScheduledReminder> Pending => pending;

    public void Initialize(bool cancelPending)
    {
        initialised = true;
        if (!cancelPending) return;
        pending.Clear();
        Save();
    }

    public void Schedule(ReminderNotification notification)
    {
        pending.Add(new ScheduledReminder(notification, clock.Now + notification.Delay));
        Save();
    }

    public void Poll()
    {
        if (!initialised || pending.Count == 0) return;
        // Polled every frame: the usual answer, nothing due, must not allocate.
        var now = clock.Now;
        foreach (var reminder in pending)
            if (reminder.Due <= now)
            {
                ShowDue(now);
                return;
            }
    }

    private void ShowDue(DateTime now)
    {
        var due = pending.FindAll(r => r.Due <= now);
        pending.RemoveAll(r => r.Due <= now);
        Save();
        foreach (var reminder in due) Presenter.Show(reminder.Notification);
    }

    private void Save() => file.WriteInBackground(Serialize(), (ok, problem) =>
    {
        if (!ok) log.Line($"reminders could not be written to {Path}: {problem}");
    });

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("reminders");
            foreach (var reminder in pending)
            {
                var n = reminder.Notification;
                json.WriteStartObject();
                json.WriteString("title", n.Title);
                json.WriteString("text", n.Text);
                json.WriteString("due", reminder.Due.ToString(DueFormat, CultureInfo.InvariantCulture));
                if (n.SmallIcon == null) json.WriteNull("smallIcon");
                else json.WriteString("smallIcon", n.SmallIcon);
                json.WriteString("largeIcon", n.LargeIcon);
                json.WriteString("data", n.CustomData);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!file.ReadOrSetAside(MaxFileBytes, Parse, $"reminders file {Path}", "no reminders pending")) pending.Clear();
    }

    /// <summary>Fills the pending list from the file's bytes; null when that worked, else why the file is unreadable.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("reminders", out var list)
                || list.ValueKind != JsonValueKind.Array)
                return "the file holds no list of reminders";
            foreach (var entry in list.EnumerateArray()) pending.Add(ReadReminder(entry));
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return e.Message;
        }
    }

    private static ScheduledReminder ReadReminder(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a reminder is not an object");
        string Text(string name) =>
            entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!
                : throw new InvalidDataException($"a reminder has no text '{name}'");
        if (!DateTime.TryParseExact(Text("due"), DueFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var due))
            throw new InvalidDataException($"a reminder's due time '{Text("due")}' is not {DueFormat}");
        string? smallIcon = entry.TryGetProperty("smallIcon", out var icon) && icon.ValueKind == JsonValueKind.String ? icon.GetString() : null;
        // The delay no longer matters once the due time is known.
        return new ScheduledReminder(new ReminderNotification(Text("title"), Text("text"), TimeSpan.Zero, smallIcon, Text("largeIcon"), Text("data")), due);
    }
}
