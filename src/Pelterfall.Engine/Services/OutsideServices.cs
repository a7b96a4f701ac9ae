using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Storage;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Services;

/// <summary>
/// The host's one analytics service, social SDK and notification scheduler. By default they are the
/// local backends, which keep inspectable files in the data folder and never use the network;
/// tests put recording fakes in their place.
/// </summary>
public sealed class OutsideServices
{
    public OutsideServices(DataFiles files, Clock clock, EngineLog log)
    {
        Analytics = new AnalyticsLog(files, clock, log);
        SocialSdk = new LocalSocialSdk(files, clock, log, LocalSocialSdk.FailRequestedByEnvironment());
        Notifications = new ReminderScheduler(files.Get(ReminderScheduler.FileName), clock, log, new LoggedReminders(log));
    }

    public IAnalyticsService Analytics { get; set; }

    public ISocialSdk SocialSdk { get; set; }

    public INotificationScheduler Notifications { get; set; }

    /// <summary>Lets the backends deliver their callbacks, at the start of a frame.</summary>
    internal void Poll()
    {
        (Analytics as IPolledService)?.Poll();
        (SocialSdk as IPolledService)?.Poll();
        (Notifications as IPolledService)?.Poll();
    }
}
