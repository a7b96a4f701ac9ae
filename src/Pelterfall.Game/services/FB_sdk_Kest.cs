using Pelterfall.Engine.Scene;

/// <summary>
/// Starts the social SDK, reports each activation of the app to it, and holds the game still while
/// the SDK covers it. Lives in the boot scene and is carried across every load, so there is one per run.
/// </summary>
public class FB_sdk_Kest : Component
{
    public const string InitFailedMessage = "Failed to initialise the social SDK";

    protected override void OnCreated()
    {
        do_initCallback();
        Host.Scenes.KeepAcrossLoads(GameObject);
    }

    /// <summary>Called by the SDK when its start ends, well or not.</summary>
    public void InitCallback()
    {
        var sdk = ServiceSettings.SocialSdk(Host);
        if (sdk == null) return;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Host.Log.Line(InitFailedMessage);
    }

    /// <summary>Reports an activation, starting the SDK first if it has not started (or failed to).</summary>
    public void do_initCallback()
    {
        var sdk = ServiceSettings.SocialSdk(Host);
        if (sdk == null) return;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideGame);
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused) do_initCallback();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) do_initCallback();
    }

    /// <summary>The SDK's hide-game callback: the game stands still while it is hidden.</summary>
    public void OnHideGame(bool isGameShown) => Host.Time.TimeScale = isGameShown ? 1f : 0f;
}
