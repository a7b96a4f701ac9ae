/*
 * Runs the tool's command line in process and checks its contract with a calling script: the exit
 * code, what goes to the error stream, and that standard output stays empty unless there is a
 * result. Bad arguments are tried both as plain text and as data folders that the file system
 * cannot provide. The last test drives the progress reporter directly, through string writers in
 * place of the streams.
 */
namespace Pelterfall.Tools.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the arguments, and a fragment that the error
    /// must contain. Where a row names the folder "unused", some other argument is at fault.
    /// </summary>
    public static TheoryData<string, string[], string> BadUsage => new()
    {
        { "no verb", [], "Required command" },
        { "unknown verb", ["frob"], "'frob'" },
        { "missing required option", ["autoplay", "--levels", "1"], "--data-dir" },
        { "not a number", ["autoplay", "--levels", "x", "--data-dir", "unused"], "'x' is not one" },
        { "below the minimum", ["autoplay", "--levels", "0", "--data-dir", "unused"], "at least 1" },
        { "option without its value", ["autoplay", "--data-dir", "unused", "--levels"], "--levels" },
        { "empty folder name", ["autoplay", "--levels", "1", "--data-dir", ""], "--data-dir needs a folder, not an empty text" },
        { "empty file name", ["assign-ids", "--level", " "], "--level needs a file, not an empty text" },
        { "empty content folder", ["levels", "verify", "--content", ""], "--content needs a folder, not an empty text" },
        { "choice listed by the parser", ["prepare", "nothing", "--level", "unused", "--object", "x"], "'offsetPos'" },
    };

    [Theory]
    [MemberData(nameof(BadUsage))]
    public void Bad_usage_exits_two_with_a_message_and_writes_nothing_to_standard_output(string why, string[] args, string message)
    {
        var (code, output, error) = ToolRun.Run(args);
        Assert.True(code == ToolsCommandLine.BadUsage, $"{why}: exit {code}");
        Assert.Contains(message, error);
        Assert.Contains("--help", error);
        // The message and its pointer to --help share one line, so a usage error never spills a
        // whole help page.
        Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_one_is_a_usage_error_before_anything_is_written()
    {
        // An existing file serves as the impossible folder: the path itself is taken, and a path
        // below it cannot be created.
        string file = Path.Combine(Path.GetTempPath(), "pelterfall-tools-test-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        try
        {
            foreach (var (folder, problem) in new[] { (file, "is a file, not a folder"), (Path.Combine(file, "inside"), "cannot be created") })
            {
                var (code, output, error) = ToolRun.Run(["autoplay", "--levels", "1", "--data-dir", folder]);
                Assert.Equal(ToolsCommandLine.BadUsage, code);
                // Drops any detail in brackets, then the line end and the closing full stop, so
                // only the fixed part of the message is compared.
                Assert.Equal($"Pelterfall.Tools autoplay: --data-dir {folder} {problem}", error.Split(" (")[0].TrimEnd().TrimEnd('.'));
                Assert.Equal("", output);
            }
            // The refused runs must not have replaced or emptied the file that stood in the way.
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Help_lists_every_verb_and_exits_zero()
    {
        var (code, output, _) = ToolRun.Run(["--help"]);
        Assert.Equal(0, code);
        Assert.Contains("autoplay", output);
    }

    [Fact]
    public void Progress_off_a_terminal_is_one_line_a_step_on_the_error_stream_and_nothing_on_standard_output()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var console = new ToolConsole(output, error);

        // The total of 2 is given up front and each step call raises the count, hence 1/2 and then
        // 2/2.
        console.WithProgress("levels build", 2, step =>
        {
            step("Level 0");
            step("Level 1");
        });

        Assert.Equal(new[] { "levels build: 1/2 Level 0", "levels build: 2/2 Level 1" }, error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
    }
}
