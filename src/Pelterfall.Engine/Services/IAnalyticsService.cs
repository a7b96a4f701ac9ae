namespace Pelterfall.Engine.Services;

/// <summary>How far the player got in one level attempt.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The answers of a platform that asks the player before any tracking.</summary>
public enum TrackingAuthorization
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}

/// <summary>Where level progression goes. Nothing comes back to the game, so failures stay inside.</summary>
public interface IAnalyticsService
{
    /// <summary>True on platforms that ask the player before tracking; the game then waits for the answer.</summary>
    bool AsksTrackingAuthorization { get; }

    void Initialize();

    /// <summary>Asks the player; exactly one answer comes back.</summary>
    void RequestTrackingAuthorization(Action<TrackingAuthorization> answer);

    void AddProgressionEvent(ProgressionStatus status, string progression, int score);
}
