using Pelterfall.Engine.Content;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Services;

/// <summary>
/// The player's two switches for the outside services, kept in the settings file and on until
/// switched off. A service that is switched off is not called at all: the game asks here for it and
/// gets none. "Share play statistics" covers the social SDK's activation reports as well as analytics.
/// </summary>
public static class ServiceSettings
{
    public const string SharePlayStatisticsKey = "sharePlayStatistics";
    public const string RemindersKey = "reminders";

    public static bool SharePlayStatistics(SettingsStore settings) => IsOn(settings, SharePlayStatisticsKey);

    public static bool Reminders(SettingsStore settings) => IsOn(settings, RemindersKey);

    public static void SetSharePlayStatistics(SettingsStore settings, bool on) => settings.SetInt(SharePlayStatisticsKey, on ? 1 : 0);

    public static void SetReminders(SettingsStore settings, bool on) => settings.SetInt(RemindersKey, on ? 1 : 0);

    public static IAnalyticsService? Analytics(GameHost host) => SharePlayStatistics(host.Settings) ? host.Services.Analytics : null;

    public static ISocialSdk? SocialSdk(GameHost host) => SharePlayStatistics(host.Settings) ? host.Services.SocialSdk : null;

    public static INotificationScheduler? Notifications(GameHost host) => Reminders(host.Settings) ? host.Services.Notifications : null;

    // Only a stored 0 switches off: a missing or unreadable value leaves the switch on.
    private static bool IsOn(SettingsStore settings, string key) => settings.GetInt(key, 1) != 0;
}
