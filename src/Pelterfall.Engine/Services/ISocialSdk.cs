namespace Pelterfall.Engine.Services;

/// <summary>The social SDK: it starts once, then hears of every activation of the app.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> is called when starting ends, well or not;
    /// <paramref name="onHideGame"/> hears false while the SDK covers the game and true when it is shown again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();
}
