/*
 * Checks the save file byte for byte against what ReferenceSerializer writes for the same captured
 * graph, then goes the other way and has the game load a file the reference wrote. Each test loads
 * a scene through TestHost, lets the scene's saver write save.txt in the host's data directory,
 * and calls CaptureState on the live scene to build the graph for the expected bytes.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Persistence;

/// <summary>The save file holds what the reference serializer writes for the same graph, and reads its files.</summary>
public class SaveFileBytesTests : IDisposable
{
    readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    string SavePath => Path.Combine(test.DataDirectory, "save.txt");

    // Scenes whose save graphs cover the empty map, one record, and every record kind over several entities.
    static readonly Dictionary<string, Action<Scene>> Scenes = new()
    {
        ["no entities"] = scene => scene.CreateObject("Saving").AddComponent<SavingLoadingTest>(),
        ["the wallet alone"] = scene =>
        {
            scene.CreateObject("Saving").AddComponent<SavingLoadingTest>();
            var wallet = scene.CreateObject("Economy");
            wallet.AddComponent<SaveableEntity>().id = SaveScene.WalletId;
            var calc = wallet.AddComponent<UpgradeCalculate>();
            calc.playerCoins = new BigNumber(1.25, 3);
            calc.Level_Conveyor = 2;
        },
        ["every record kind"] = scene => SaveScene.Compose(scene).Play(),
    };

    public static TheoryData<string> SceneNames => [.. Scenes.Keys];

    SavingLoadingTest Saver => SavingLoadingTest.Instance!;

    /// <summary>
    /// The scene callback assigns game while test.Load runs, so the load has to compose the scene
    /// before it returns or the caller would get null.
    /// </summary>
    SaveScene LoadGame()
    {
        SaveScene game = null!;
        test.Load(scene => game = SaveScene.Compose(scene));
        return game;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_save_writes_the_reference_bytes(string scene)
    {
        test.Load(Scenes[scene]);

        Saver.SaveData();
        // The file is read from disk below, so the write has to be finished first.
        Assert.True(Saver.WaitForSaves());

        var graph = new Dictionary<string, object>();
        Saver.CaptureState(graph);
        Assert.Equal(ReferenceSerializer.Bytes(graph), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_map_read_from_the_file_and_changed_is_written_as_the_reference_would()
    {
        var game = LoadGame();
        game.Play();
        Saver.SaveData();
        // Entries read back from the file, one of them replaced, the inactive ones left as read.
        game.SkinsObject.SetActive(false);
        // Changed after the save, so the wallet entry read back is out of date and CaptureState
        // has to replace it inside the loaded map.
        game.Wallet.playerCoins = 99;

        var graph = Saver.LoadFile();
        Saver.CaptureState(graph);

        Assert.Equal(ReferenceSerializer.Bytes(graph), SaveFileFormat.Encode(graph));
        Assert.True(Saver.SaveFile(graph));
        Assert.Equal(ReferenceSerializer.Bytes(graph), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_file_of_the_reference_serializer_restores_every_component()
    {
        var written = LoadGame();
        written.Play();
        var graph = new Dictionary<string, object>();
        Saver.CaptureState(graph);
        // The second load can restore the played state only from these bytes, which the reference
        // wrote and not the game.
        File.WriteAllBytes(SavePath, ReferenceSerializer.Bytes(graph));

        var read = LoadGame();

        Assert.Equal(written.Saved(), read.Saved());
    }
}
