using Pelterfall.Engine.Host;
using Pelterfall.Engine.Services;

/// <summary>
/// The outside services as the player's two switches allow them. A service that is switched off is
/// not called at all: the game asks here for it and gets none. "Share play statistics" covers the
/// social SDK's activation reports as well as analytics.
/// </summary>
public static class ServiceSettings
{
    public static IAnalyticsService? Analytics(GameHost host) => IsOn(host, PlayerSettings.SharePlayStatistics) ? host.Services.Analytics : null;

    public static ISocialSdk? SocialSdk(GameHost host) => IsOn(host, PlayerSettings.SharePlayStatistics) ? host.Services.SocialSdk : null;

    public static INotificationScheduler? Notifications(GameHost host) => IsOn(host, PlayerSettings.Reminders) ? host.Services.Notifications : null;

    private static bool IsOn(GameHost host, PlayerSetting setting) => PlayerSettings.Of(host).IsOn(setting);
}
