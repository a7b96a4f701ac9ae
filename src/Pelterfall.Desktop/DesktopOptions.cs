namespace Pelterfall.Desktop;

/// <summary>What the desktop program was asked to do, as read from its command line.</summary>
internal sealed class DesktopOptions
{
    public string? DataDirectory { get; init; }

    /// <summary>The window size asked for; null takes the remembered size (or the default).</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public int? Seed { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Where to write the per-frame times as CSV when the program ends; null writes none.</summary>
    public string? FrameReportPath { get; init; }

    /// <summary>The level to play and measure (the real game's frame-time benchmark); null plays normally.</summary>
    public int? BenchLevel { get; init; }

    /// <summary>The testing keys (freeze, fire ball, free upgrade, level-up) work.</summary>
    public bool Dev { get; init; }

    /// <summary>Frames to draw before quitting: the count asked for, one screenshot's worth, or none.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath != null ? 60 : null);
}
