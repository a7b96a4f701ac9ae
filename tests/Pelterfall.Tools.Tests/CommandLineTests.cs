namespace Pelterfall.Tools.Tests;

public class CommandLineTests
{
    public static TheoryData<string, string[], string> BadUsage => new()
    {
        { "no verb", [], "Required command" },
        { "unknown verb", ["frob"], "'frob'" },
        { "missing required option", ["autoplay", "--levels", "1"], "--data-dir" },
        { "not a number", ["autoplay", "--levels", "x", "--data-dir", "unused"], "'x' is not one" },
        { "below the minimum", ["autoplay", "--levels", "0", "--data-dir", "unused"], "at least 1" },
        { "option without its value", ["autoplay", "--data-dir", "unused", "--levels"], "--levels" },
    };

    [Theory]
    [MemberData(nameof(BadUsage))]
    public void BadUsageExitsTwoWithAMessageAndWritesNothingToStandardOutput(string why, string[] args, string message)
    {
        var (code, output, error) = ToolRun.Run(args);
        Assert.True(code == ToolsCommandLine.BadUsage, $"{why}: exit {code}");
        Assert.Contains(message, error);
        Assert.Contains("--help", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void HelpListsEveryVerbAndExitsZero()
    {
        var (code, output, _) = ToolRun.Run(["--help"]);
        Assert.Equal(0, code);
        Assert.Contains("autoplay", output);
    }
}
