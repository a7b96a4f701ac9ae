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

    [Fact]
    public void ProgressOffATerminalIsOneLineAStepOnTheErrorStreamAndNothingOnStandardOutput()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var console = new ToolConsole(output, error);

        console.WithProgress("levels build", 2, step =>
        {
            step("Level 0");
            step("Level 1");
        });

        Assert.Equal(new[] { "levels build: 1/2 Level 0", "levels build: 2/2 Level 1" }, error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
    }
}
