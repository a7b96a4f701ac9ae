using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Storage;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Services;

/// <summary>
/// The desktop's stand-in for the social SDK: starting completes on the next frame (or fails, when
/// told to), and each start and activation is one line of "social.jsonl" in the data folder.
/// Nothing here ever covers the game, so the hide-game callback is never called.
/// </summary>
public sealed class LocalSocialSdk(DataFiles files, Clock clock, EngineLog log, bool failInitialisation) : ISocialSdk, IPolledService
{
    public const string FileName = "social.jsonl";

    /// <summary>Set to 1 to make every start fail, to see the game's handling of it.</summary>
    public const string FailEnvironmentVariable = "PELTERFALL_SOCIAL_SDK_FAIL";

    private readonly JsonLineLog file = new(files.Get(FileName), log);
    private readonly List<Action> pendingCompletions = new();
    private int activations;

    public string Path => file.Path;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether the environment asks for failing starts.</summary>
    public static bool FailRequestedByEnvironment() => Environment.GetEnvironmentVariable(FailEnvironmentVariable) == "1";

    public void Init(Action onInitComplete, Action<bool> onHideGame) => pendingCompletions.Add(onInitComplete);

    public void ActivateApp()
    {
        activations++;
        file.Append(clock.Now, json =>
        {
            json.WriteString("kind", "activate");
            json.WriteNumber("activations", activations);
        });
    }

    public void Poll()
    {
        if (pendingCompletions.Count == 0) return;
        var completions = pendingCompletions.ToArray();
        pendingCompletions.Clear();
        IsInitialized = !failInitialisation;
        file.Append(clock.Now, json =>
        {
            json.WriteString("kind", "initialise");
            json.WriteBoolean("initialised", IsInitialized);
        });
        foreach (var complete in completions) complete();
    }
}
