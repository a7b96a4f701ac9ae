namespace Pelterfall.Engine.Host;

public sealed class GameHostOptions
{
    /// <summary>The data folder; null resolves it from the environment (see <see cref="DataFolder"/>).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The folder holding the game's content; null finds the one shipped beside the program.</summary>
    public string? ContentDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>The game's keys for trying levels out work (they are off for players).</summary>
    public bool TestingKeys { get; init; }

    /// <summary>Rethrow faults raised inside callbacks instead of only logging them (tests).</summary>
    public bool RethrowCallbackFaults { get; init; }

    /// <summary>Write log lines to standard output too.</summary>
    public bool EchoLog { get; init; } = true;

    /// <summary>Screen size in pixels; the desktop host updates it from the window.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;
}
