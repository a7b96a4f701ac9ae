/*
 * Feeds argument lists to DesktopCommandLine and checks the exit code, the parsed options and the
 * text written. Read wraps the parser with two string writers, so a test sees normal output and
 * errors apart; a null exit means the values were accepted, 0 that help was printed, and BadUsage
 * that they were refused. PrepareDataFolder is tested on its own, since it touches the disk. The
 * paths in the bad cases are Unix ones, and /proc and /sys need Linux.
 */
using Pelterfall.Desktop;

namespace Pelterfall.Desktop.Tests;

/// <summary>The desktop program's command line: what it accepts, and one plain line with exit 2 for everything else.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its own
    /// and Dispose removes it with whatever the case left inside.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("pelterfall-cli-test-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private static (int? Exit, DesktopOptions Options, string Output, string Error) Read(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int? exit = DesktopCommandLine.Read(args, output, error, out var options);
        return (exit, options, output.ToString(), error.ToString());
    }

    [Fact]
    public void Good_values_are_read()
    {
        string shot = Path.Combine(scratch, "shot.png");
        var (exit, options, _, error) = Read("--data-dir", scratch, "--width", "800", "--height", "600", "--seed", "-7",
            "--frames", "5", "--screenshot", shot, "--dev");
        Assert.Null(exit);
        Assert.Equal("", error);
        // The seed is negative on purpose: "-7" follows an option and must be read as its value,
        // not as another option.
        Assert.Equal((scratch, 800, 600, -7, 5, shot), (options.DataDirectory, options.Width, options.Height, options.Seed, options.Frames, options.ScreenshotPath));
        Assert.True(options.Dev);

        // With no arguments the sizes and the frame limit stay null, so a caller can tell "not
        // given" from a number.
        var (_, plain, _, _) = Read();
        Assert.Equal((null, null, false, (int?)null), (plain.Width, plain.Height, plain.Dev, plain.FrameLimit));
    }

    [Fact]
    public void Help_lists_every_option_and_the_keys()
    {
        var (exit, _, output, _) = Read("--help");
        Assert.Equal(0, exit);
        foreach (var expected in new[] { "--data-dir", "--width", "--height", "--seed", "--frames", "--screenshot", "--frame-report", "--bench-level", "--dev", "Esc", "F11", "F3" })
            Assert.Contains(expected, output);
    }

    /// <summary>
    /// The bar parts the arguments: "--width|abc" becomes two, "--data-dir|" an option followed by
    /// an empty text, and "--seed" alone an option with its value missing.
    /// </summary>
    [Theory]
    [InlineData("--data-dir|", "--data-dir needs a folder, not an empty text")]
    [InlineData("--screenshot|", "--screenshot needs a file name, not an empty text")]
    [InlineData("--screenshot|/", "is a folder, not a file name")]
    [InlineData("--screenshot|/no-such-folder-here/shot.png", "its folder does not exist")]
    [InlineData("--frame-report|", "--frame-report needs a file name, not an empty text")]
    [InlineData("--frame-report|/", "--frame-report / is a folder, not a file name")]
    [InlineData("--frame-report|/no-such-folder-here/frames.csv", "its folder does not exist")]
    [InlineData("--bench-level|51", "--bench-level needs a whole number from 0 to 50, not '51'")]
    [InlineData("--bench-level|-1", "not '-1'")]
    [InlineData("--width|abc", "--width needs a whole number from 64 to 16384, not 'abc'")]
    [InlineData("--width|10", "not '10'")]
    [InlineData("--height|99999", "not '99999'")]
    [InlineData("--frames|0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames|-3", "not '-3'")]
    [InlineData("--seed|1.5", "--seed needs a whole number from -2147483648 to 2147483647, not '1.5'")]
    [InlineData("--seed|99999999999", "not '99999999999'")]
    [InlineData("--seed", "--seed")]
    [InlineData("--no-such-option", "'--no-such-option'")]
    [InlineData("stray", "'stray'")]
    public void Every_bad_value_is_one_line_and_exit_two(string joined, string expected)
    {
        var (exit, _, output, error) = Read(joined.Split('|'));
        Assert.Equal(DesktopCommandLine.BadUsage, exit);
        Assert.Equal("", output);
        // The line end closing the message leaves an empty last piece, which is dropped; a second
        // line of text would still fail the count.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
    }

    /// <summary>
    /// Relative names are placed under the scratch folder, rooted ones used as they stand.
    /// "file/below" fails because its parent is a regular file.
    /// </summary>
    public static TheoryData<string, string> UnusableDataFolders() => new()
    {
        { "file", "is a file, not a folder" },
        { "/dev/null", "is a file, not a folder" },
        { "file/below", "cannot be created" },
        { "/proc/no-such-folder", "cannot be created" },
        { "/sys", "is not writable" },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void An_unusable_data_folder_is_one_line(string folder, string expected)
    {
        // Written before the call because both the "file" and "file/below" cases rely on it being
        // there.
        File.WriteAllText(Path.Combine(scratch, "file"), "not a folder");
        string path = Path.IsPathRooted(folder) ? folder : Path.Combine(scratch, folder);
        var error = new StringWriter();
        Assert.False(DesktopCommandLine.PrepareDataFolder(new DesktopOptions { DataDirectory = path }, error, out _));
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(path, lines[0]);
        Assert.Contains(expected, lines[0]);
    }

    [Fact]
    public void A_missing_data_folder_is_made_and_left_empty()
    {
        // Two levels are missing, "new" and "data", so the parent has to be made as well.
        string path = Path.Combine(scratch, "new", "data");
        Assert.True(DesktopCommandLine.PrepareDataFolder(new DesktopOptions { DataDirectory = path }, TextWriter.Null, out string folder));
        Assert.Equal(path, folder);
        // Listing a folder that does not exist throws, so this proves both that it was made and
        // that preparing it left nothing behind.
        Assert.Empty(Directory.EnumerateFileSystemEntries(path));
    }
}
