/*
 * Plants a pipe, folder or link where the game expects one of its own files, runs a host over that
 * folder, and checks what is left on disk. Plant makes the obstacle before the host starts, so
 * startup code meets it first. A second host on the same folder then shows that settings were
 * really saved. The last test uses the same two-run pattern to check that the earlier log is kept.
 */
using System.Runtime.InteropServices;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Services;

namespace Pelterfall.Engine.Tests.Storage;

/// <summary>
/// Pipes, folders and links where the data folder's files belong: the game never blocks on them,
/// never writes through a link, and puts a usable file in their place.
/// </summary>
public class DataFolderOddFilesTests : IDisposable
{
    readonly string folder = TestHost.NewDataDirectory();
    /// <summary>
    /// The links point here, outside the data folder, so a write that follows one leaves a trace
    /// that the test can find.
    /// </summary>
    readonly string outside = Path.Combine(Path.GetTempPath(), "pelterfall-outside-" + Guid.NewGuid().ToString("N"));

    public DataFolderOddFilesTests()
    {
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(outside);
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    // The folder outlives each host, as it does between two runs of the game.
    GameHost StartHost() => new(new GameHostOptions { DataDirectory = folder, EchoLog = false, RethrowCallbackFaults = true });

    string OutsideFile => Path.Combine(outside, "precious.txt");

    /// <summary>
    /// Puts one kind of obstacle at the path, which must not exist yet. A kind not listed here
    /// plants nothing, so the names must match those in Cases.
    /// </summary>
    void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "pipe":
                // 0x180 is octal 600, read and write for the owner. Opening a pipe normally waits
                // for its other end, so a careless open would hang the test.
                Assert.Equal(0, mkfifo(path, 0x180));
                break;
            case "folder":
                // The inner folder makes this one non-empty, so a plain, non-recursive delete
                // would fail.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "link to a file elsewhere":
                // This is valid settings text with a level other than the 4 saved later, so
                // reading or writing through the link would show.
                File.WriteAllText(OutsideFile, "{ \"currentLevel\": 9 }");
                File.CreateSymbolicLink(path, OutsideFile);
                break;
            case "link to an endless device":
                // Reading this device never reaches an end, so code that reads the whole file
                // would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "dangling link":
                // Writing through this link would create its target, which is checked for at the
                // end.
                File.CreateSymbolicLink(path, Path.Combine(outside, "nothing-here"));
                break;
        }
    }

    public static TheoryData<string, string> Cases()
    {
        // Six names times five kinds gives 30 cases.
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { SettingsStore.FileName, SettingsStore.FileName + ".tmp", "log.txt", AnalyticsLog.FileName, LocalSocialSdk.FileName, ReminderScheduler.FileName })
            foreach (var kind in new[] { "pipe", "folder", "link to a file elsewhere", "link to an endless device", "dangling link" })
                data.Add(name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_file_is_set_aside_or_replaced_and_nothing_is_written_through_it(string name, string kind)
    {
        // mkfifo and /dev/zero are needed, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(folder, name);
        Plant(kind, path);

        using (var host = StartHost())
        {
            // These calls make the host write its log, settings, analytics, social and reminder
            // files, whichever of them was obstructed.
            host.Log.Line("first run");
            host.Settings.SetInt("currentLevel", 4);
            host.Services.Analytics.Initialize();
            host.Services.SocialSdk.ActivateApp();
            host.Services.Notifications.Initialize(cancelPending: true);
            // Settings may be written in the background, so the disk is examined after those
            // writes have ended.
            host.Files.WaitForWrites();

            if (name == SettingsStore.FileName)
                Assert.Single(host.Log.RecentLines, l => l.Contains("settings.unreadable-"));
            Assert.Equal(0, host.Settings.GetInt("levelPathNumber"));
        }

        foreach (var written in new[] { SettingsStore.FileName, "log.txt", AnalyticsLog.FileName, LocalSocialSdk.FileName, ReminderScheduler.FileName })
        {
            var info = new FileInfo(Path.Combine(folder, written));
            // Exists is false for a folder, LinkTarget is set for a link, and a pipe has no
            // length, so the three conditions together rule out the planted kinds.
            Assert.True(info.Exists && info.LinkTarget == null && info.Length > 0, $"{written} is not a regular file");
        }
        // The temporary file is a step in saving settings and must not remain, even when an
        // obstacle had its name.
        Assert.False(Path.Exists(Path.Combine(folder, SettingsStore.FileName + ".tmp")));
        if (kind == "link to a file elsewhere")
            Assert.Equal("{ \"currentLevel\": 9 }", File.ReadAllText(OutsideFile));
        Assert.False(File.Exists(Path.Combine(outside, "nothing-here")));

        using var next = StartHost();
        // The value must come from the first run's save: 4, not the 9 in the linked file.
        Assert.Equal(4, next.Settings.GetInt("currentLevel"));
    }

    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        // The first host is disposed before the second starts, so its log is complete and closed
        // when it is moved aside.
        using (var first = StartHost())
            first.Log.Line("the first run crashed here");

        using var second = StartHost();
        second.Log.Line("second run");

        string log = Path.Combine(folder, "log.txt");
        Assert.Equal("the first run crashed here" + Environment.NewLine, File.ReadAllText(EngineLog.PreviousPath(log)));
        Assert.Equal("second run" + Environment.NewLine, File.ReadAllText(log));
    }
}
