using System.Globalization;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Services;

/// <summary>Starts the analytics service and reports every level attempt's start, completion or failure.</summary>
public class GA_sdk_Kest : Component
{
    public const string levelS = "Level ";

    protected override void OnStart()
    {
        var analytics = ServiceSettings.Analytics(Host);
        if (analytics == null) return;
        if (analytics.AsksTrackingAuthorization) analytics.RequestTrackingAuthorization(TrackingAnswered);
        else analytics.Initialize();
    }

    // Whatever the player answers, the service starts; it decides itself what it may track.
    private void TrackingAnswered(TrackingAuthorization answer) => ServiceSettings.Analytics(Host)?.Initialize();

    public void GA_startedLevel() => SendProgression(ProgressionStatus.Start);

    public void GA_CompletedLevel() => SendProgression(ProgressionStatus.Complete);

    public void GA_failedLevel() => SendProgression(ProgressionStatus.Fail);

    private void SendProgression(ProgressionStatus status)
    {
        var analytics = ServiceSettings.Analytics(Host);
        if (analytics == null) return;
        analytics.AddProgressionEvent(status, ProgressionName(GameManager.Instance!.LevelNumber), Score(UpgradeCalculate.Instance!.playerCoins));
    }

    /// <summary>"Level " and the level number counted from 1.</summary>
    public static string ProgressionName(int levelNumber) =>
        levelS + ((long)levelNumber + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The wallet truncated toward zero and held within the signed 32-bit range; not a number counts as 0.</summary>
    /// <remarks>The runtime's conversion from double does exactly this (it saturates, and takes NaN to 0).</remarks>
    public static int Score(BigNumber wallet) => (int)wallet.ToDouble();
}
