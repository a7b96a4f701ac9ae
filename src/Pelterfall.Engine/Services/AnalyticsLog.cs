using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Storage;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Services;

/// <summary>The desktop's analytics service: every call is one line of "analytics.jsonl" in the data folder.</summary>
public sealed class AnalyticsLog(DataFiles files, Clock clock, EngineLog log) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private readonly JsonLineLog file = new(files.Get(FileName), log);

    public string Path => file.Path;

    /// <summary>A desktop never asks the player before tracking.</summary>
    public bool AsksTrackingAuthorization => false;

    public void Initialize() => file.Append(clock.Now, json => json.WriteString("kind", "initialise"));

    /// <summary>Nobody is asked here, so the answer is that nothing was decided.</summary>
    public void RequestTrackingAuthorization(Action<TrackingAuthorization> answer)
    {
        file.Append(clock.Now, json => json.WriteString("kind", "tracking"));
        answer(TrackingAuthorization.NotDetermined);
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression, int score) =>
        file.Append(clock.Now, json =>
        {
            json.WriteString("kind", "progression");
            json.WriteString("status", StatusText(status));
            json.WriteString("identifier", progression);
            json.WriteNumber("score", score);
        });

    public static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
    };
}
