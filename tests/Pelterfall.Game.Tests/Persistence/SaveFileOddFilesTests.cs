using System.Runtime.InteropServices;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Persistence;

/// <summary>
/// A pipe, a folder or a link where the save file or its temporary file belongs: the game starts
/// without blocking on it, never writes through a link, and its next save is a plain file that
/// the start after restores.
/// </summary>
public class SaveFileOddFilesTests : IDisposable
{
    readonly string folder = TestHost.NewDataDirectory();
    readonly string outside = Path.Combine(Path.GetTempPath(), "pelterfall-outside-" + Guid.NewGuid().ToString("N"));

    public SaveFileOddFilesTests()
    {
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(outside);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    string OutsideFile => Path.Combine(outside, "precious.txt");

    const string Precious = "not a save, and not the game's to overwrite";

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { SavingLoadingTest.SaveFileName, SavingLoadingTest.SaveFileName + ".tmp" })
            foreach (var kind in new[] { "pipe", "folder", "link to a file elsewhere", "link to an endless device", "dangling link" })
                data.Add(name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_file_in_the_saves_place_is_set_aside_or_replaced_and_nothing_is_written_through_it(string name, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(folder, name);
        switch (kind)
        {
            case "pipe": Assert.Equal(0, mkfifo(path, 0x180)); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "link to a file elsewhere": File.WriteAllText(OutsideFile, Precious); File.CreateSymbolicLink(path, OutsideFile); break;
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(outside, "nothing-here")); break;
        }

        using var game = new GameSceneFixture(folder);
        game.StartGameScene();
        game.Find<UpgradeCalculate>().playerCoins = 77;
        game.Find<SavingLoadingTest>().SaveData();
        Assert.True(game.Host.Files.WaitForWrites());

        // In the save's place: one line, and the odd thing kept aside. A leftover temporary file
        // is cleared without a word, unless it is a folder, which is set aside.
        var lines = game.Host.Log.RecentLines.Where(l => l.StartsWith("save file could not be read") || l.Contains("was a folder")).ToList();
        bool setAside = name == SavingLoadingTest.SaveFileName || kind == "folder";
        Assert.Equal(setAside ? 1 : 0, lines.Count);
        Assert.Equal(setAside ? 1 : 0, Directory.GetFileSystemEntries(folder, "save.*unreadable-*").Length);
        // The game ends; its folder stays for the next start.
        game.Host.Dispose();

        var save = new FileInfo(Path.Combine(folder, SavingLoadingTest.SaveFileName));
        Assert.True(save.Exists && save.LinkTarget == null && save.Length > 0, "the save is not a plain file");
        Assert.False(Path.Exists(Path.Combine(folder, SavingLoadingTest.SaveFileName + ".tmp")));
        if (kind == "link to a file elsewhere") Assert.Equal(Precious, File.ReadAllText(OutsideFile));
        Assert.False(File.Exists(Path.Combine(outside, "nothing-here")));

        using var next = new GameSceneFixture(folder);
        next.StartGameScene();
        Assert.Equal((BigNumber)77, next.Find<UpgradeCalculate>().playerCoins);
    }
}
