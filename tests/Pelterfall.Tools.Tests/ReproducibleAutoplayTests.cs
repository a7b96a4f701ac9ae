using System.Diagnostics;

namespace Pelterfall.Tools.Tests;

public sealed class ReproducibleAutoplayTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "pelterfall-tools-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    // Each run in a process of its own, as the tools are used: in one process the engine's regular solver
    // happened to repeat itself, from one process to the next it did not.
    [Fact]
    public void The_same_seed_on_a_fresh_folder_plays_the_same_level_line_for_line_in_every_process()
    {
        string Play(string folder)
        {
            var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Pelterfall.Tools.exe" : "Pelterfall.Tools");
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in (string[])["autoplay", "--levels", "1", "--seed", "7", "--data-dir", Path.Combine(root, folder)]) info.ArgumentList.Add(arg);
            using var process = Process.Start(info)!;
            var error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.Equal((0, ""), (process.ExitCode, error.Result));
            return output;
        }

        string first = Play("first");
        Assert.Contains("\"result\":", first);
        Assert.Equal(first, Play("second"));
        Assert.Equal(first, Play("third"));
    }
}
