/*
 * Stands in for analytics, the social SDK and the reminder scheduler with one object, so calls to
 * different services land in one list in the order they were made. Install puts that object in all
 * three slots of the host. No request completes by itself: Init and RequestTrackingAuthorization
 * only keep the callbacks they are given, and a test invokes them when the answer should arrive.
 */
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Services;

namespace Pelterfall.Game.Tests.Support;

/// <summary>Fakes of the three outside services that write down every call, in one shared list.</summary>
public sealed class RecordingServices : IAnalyticsService, ISocialSdk, INotificationScheduler
{
    public readonly List<string> Calls = new();
    public readonly List<(ProgressionStatus Status, string Progression, int Score)> Progression = new();
    public readonly List<ReminderNotification> Scheduled = new();

    /// <summary>What the next SDK start will report.</summary>
    public bool InitSucceeds = true;

    /// <summary>
    /// Null until Init hands it over, and null again once CompleteInit has taken it.
    /// </summary>
    public Action? InitComplete;
    public Action<bool>? HideGame;
    public Action<TrackingAuthorization>? TrackingAnswer;

    public bool AsksTrackingAuthorization { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Puts the fakes in the place of the host's services.</summary>
    public static RecordingServices Install(GameHost host)
    {
        var fakes = new RecordingServices();
        host.Services.Analytics = fakes;
        host.Services.SocialSdk = fakes;
        host.Services.Notifications = fakes;
        return fakes;
    }

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>The SDK's start ends, the way <see cref="InitSucceeds"/> says.</summary>
    public void CompleteInit()
    {
        // Set before the callback runs, so that a callback which reads IsInitialized sees how this
        // start ended.
        IsInitialized = InitSucceeds;
        // Needs an Init since the last completion; with no callback held, the invocation below
        // throws.
        var complete = InitComplete!;
        // Cleared before the invocation, so a callback that calls Init again does not lose the one
        // it registers.
        InitComplete = null;
        complete();
    }

    void IAnalyticsService.Initialize() => Calls.Add("analytics initialise");

    public void RequestTrackingAuthorization(Action<TrackingAuthorization> answer)
    {
        Calls.Add("tracking request");
        TrackingAnswer = answer;
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression, int score)
    {
        Calls.Add("progression");
        Progression.Add((status, progression, score));
    }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        Calls.Add("sdk init");
        InitComplete = onInitComplete;
        HideGame = onHideGame;
    }

    public void ActivateApp() => Calls.Add("activate");

    void INotificationScheduler.Initialize(bool cancelPending) => Calls.Add(cancelPending ? "reminders cancel" : "reminders initialise");

    public void Schedule(ReminderNotification notification)
    {
        Calls.Add("schedule");
        Scheduled.Add(notification);
    }
}
