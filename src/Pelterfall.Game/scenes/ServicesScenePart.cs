/*
 * Creates the analytics and reminder components on one object and subscribes analytics to the
 * start, win and loss events of the play manager. The reminders get no subscription here and are
 * only handed back to the caller.
 */
using Pelterfall.Engine.Scene;

/// <summary>The game scene's outside services: level progression to analytics, and the reminders.</summary>
internal static class ServicesScenePart
{
    public sealed record Services(GA_sdk_Kest Analytics, NotificationsKest Reminders);

    public static Services Build(Scene scene, GamePlayManager play)
    {
        var holder = scene.CreateObject("Services");
        var analytics = holder.AddComponent<GA_sdk_Kest>();
        var reminders = holder.AddComponent<NotificationsKest>();
        play.levelStartEvent.AddListener(analytics.GA_startedLevel);
        play.levelWonEvent.AddListener(analytics.GA_CompletedLevel);
        play.levelLostEvent.AddListener(analytics.GA_failedLevel);
        return new Services(analytics, reminders);
    }
}
