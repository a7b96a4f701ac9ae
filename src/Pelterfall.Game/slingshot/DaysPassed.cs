using System.Globalization;
using Pelterfall.Engine.Scene;

/// <summary>
/// Counts the days since the first launch from two dates in the settings store. The dates are
/// kept in one fixed, culture-free form with whole seconds, so a change of the system's language
/// reads them back unchanged; a value in any other form counts as missing.
/// </summary>
public class DaysPassed : Component
{
    public const string DateInitializedKey = "DateInitialized";
    public const string TodayKey = "TodayS";
    public const string DateFormat = "yyyy-MM-ddTHH:mm:ss";

    public static DateTime startDate;
    public static DateTime today;

    protected override void OnCreated()
    {
        setGetToday();
        SetStartDate();
    }

    public void SetStartDate()
    {
        if (TryReadDate(DateInitializedKey, out var stored))
        {
            startDate = stored;
            return;
        }
        if (Host.Settings.HasKey(DateInitializedKey))
            Host.Log.Line($"setting {DateInitializedKey} holds no date in the form {DateFormat}; the days are counted from now");
        // Read back from the stored text, so the start has the same whole seconds as every later day.
        Host.Settings.SetString(DateInitializedKey, DateText(Host.Clock.Now));
        TryReadDate(DateInitializedKey, out startDate);
    }

    public void setGetToday()
    {
        Host.Settings.SetString(TodayKey, DateText(Host.Clock.Now));
        TryReadDate(TodayKey, out today);
    }

    /// <summary>Days, with fraction, from the first launch to now; 0 before the first launch is known.</summary>
    public double GetDaysPassed()
    {
        if (!TryReadDate(DateInitializedKey, out _)) return 0;
        setGetToday();
        return (today - startDate).TotalDays;
    }

    protected override void OnAppPause(bool paused) => setGetToday();

    protected override void OnAppQuit() => setGetToday();

    public static string DateText(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    bool TryReadDate(string key, out DateTime date)
    {
        date = default;
        return Host.Settings.HasKey(key) &&
               DateTime.TryParseExact(Host.Settings.GetString(key), DateFormat, CultureInfo.InvariantCulture,
                   DateTimeStyles.None, out date);
    }
}
