/*
 * Checks the save system from end to end against a real file in the test host's data folder. Most
 * tests compose a scene through LoadGame, change its fields, save, then load the scene again and
 * compare what came back. Others write save.txt themselves before the first load, to restore from
 * entries that no saver produced. The host, the latest scene and the scene hook are instance
 * fields, and xUnit creates a new instance for each test, so none of them carry over.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Persistence;

public class SaveSystemTests : IDisposable
{
    readonly TestHost test = new();
    /// <summary>
    /// Assigned by the scene definition's callback, so it is null until the first LoadGame and is
    /// replaced on each later one.
    /// </summary>
    SaveScene game = null!;
    int gameIndex = -1;
    /// <summary>
    /// The callback reads this field each time a scene is composed, so it has to be set before the
    /// LoadGame call it should affect.
    /// </summary>
    Action<SaveScene>? sceneValues;

    public void Dispose() => test.Dispose();

    string SavePath => Path.Combine(test.DataDirectory, "save.txt");

    /// <summary>Loads the game scene (again), as every level and restart does.</summary>
    SaveScene LoadGame()
    {
        // The scene is registered once; -1 means not yet. Later calls reload the same index, which
        // runs the callback again and builds new components.
        if (gameIndex < 0)
            gameIndex = test.Host.Scenes.AddToBuild(new SceneDefinition("Game", scene => game = SaveScene.Compose(scene, sceneValues)));
        test.Host.Scenes.LoadNow(gameIndex);
        return game;
    }

    int LogCount(string line) => test.Host.Log.RecentLines.Count(l => l == line);

    [Fact]
    public void The_save_file_lives_in_the_data_folder()
    {
        // The expected path is joined with a forward slash, not Path.Combine, so the saver's
        // string must use that separator on every platform.
        var first = LoadGame();
        Assert.Equal(test.Host.DataDirectory + "/save.txt", first.Saver.SavePath);
    }

    [Fact]
    public void First_launch_restores_nothing_and_the_first_save_holds_one_entry_per_entity()
    {
        sceneValues = s => s.Skins.levelsCompleted = 3;
        var first = LoadGame();
        Assert.False(File.Exists(SavePath));
        Assert.Equal(3, first.Skins.levelsCompleted);
        Assert.Equal(BigNumber.Zero, first.Wallet.playerCoins);

        first.Saver.SaveData();
        // The file is read back only after the pending write has finished.
        Assert.True(first.Saver.WaitForSaves());

        var root = first.Saver.LoadFile();
        // The comparison is ordered: entries must follow the order in which Compose creates the
        // entities.
        Assert.Equal([SaveScene.WalletId, SaveScene.SkinsId, .. SaveScene.ButtonIds], root.Keys);
        Assert.Equal(["UpgradeCalculate"], ((Dictionary<string, object>)root[SaveScene.WalletId]).Keys);
        Assert.Equal(["Ball_Skins"], ((Dictionary<string, object>)root[SaveScene.SkinsId]).Keys);
        Assert.Equal(["SkinButton"], ((Dictionary<string, object>)root[SaveScene.ButtonIds[1]]).Keys);
        Assert.Equal(1, LogCount("data saved"));
    }

    [Fact]
    public void A_save_then_a_new_scene_restores_every_component_before_the_first_frame()
    {
        var first = LoadGame();
        first.Play();
        // There is no wait for the write here, so the reload has to see this save even when it
        // follows immediately.
        first.Saver.SaveData();

        var second = LoadGame();

        Assert.NotSame(first.Wallet, second.Wallet);
        // Compared before any frame runs, so the restore must be complete when the load returns.
        // The prices below are read after a frame.
        Assert.Equal(first.Saved(), second.Saved());
        test.Host.Frame();
        Assert.Equal((BigNumber)33, second.Wallet.Cost_Length);     // priced from the restored level 1
        // Play set the multiplier level to 7, and each level adds 0.1: 1 + 7 × 0.1 = 1.7.
        Assert.Equal(1.7f, second.Wallet.MultiplierValue);
    }

    [Fact]
    public void An_entity_inactive_during_a_save_keeps_its_previous_entry()
    {
        var first = LoadGame();
        first.Play();
        first.Saver.SaveData();

        var second = LoadGame();
        second.Skins.levelsCompleted = 50;
        second.Buttons[1].equippedOnce = true;
        // The skin buttons are children of this object, so they go inactive with it. The 50 and
        // the changed button flag must therefore stay out of the save, while the wallet's 7 goes
        // in.
        second.SkinsObject.SetActive(false);
        second.Wallet.playerCoins = 7;
        second.Saver.SaveData();

        var third = LoadGame();
        Assert.Equal((BigNumber)7, third.Wallet.playerCoins);
        // Both values come from Play in the first scene: 9 levels completed, and false for the
        // second button.
        Assert.Equal(9, third.Skins.levelsCompleted);
        Assert.False(third.Buttons[1].equippedOnce);
    }

    [Fact]
    public void Entities_and_components_without_an_entry_keep_their_scene_values()
    {
        var record = new UpgradeCalculate.SaveData { playerCoins_s = 12, Level_Size_s = 2 };
        File.WriteAllBytes(SavePath, ReferenceSerializer.Bytes(new Dictionary<string, object>
        {
            [SaveScene.WalletId] = new Dictionary<string, object> { ["UpgradeCalculate"] = record },
            // The skins' entity has an entry, but not for its component.
            [SaveScene.SkinsId] = new Dictionary<string, object> { ["SkinButton"] = new SkinButton.SaveData { isUnlocked_s = true } },
        }));
        // These values differ from the field defaults, so a restore that reset components without
        // an entry would show.
        sceneValues = s =>
        {
            s.Skins.skinNumber = 1;
            s.Buttons[0].isUnlocked = true;
        };

        var scene = LoadGame();

        Assert.Equal((BigNumber)12, scene.Wallet.playerCoins);
        Assert.Equal(2, scene.Wallet.Level_Size);
        Assert.Equal(1, scene.Skins.skinNumber);
        Assert.True(scene.Buttons[0].isUnlocked);
    }

    [Fact]
    public void A_save_from_a_scene_without_entities_writes_the_previous_entries_back_unchanged()
    {
        var first = LoadGame();
        first.Play();
        first.Saver.SaveData();
        first.Saver.WaitForSaves();
        // Read after the wait, so the bytes are those of the finished first save.
        byte[] before = File.ReadAllBytes(SavePath);

        SavingLoadingTest saver = null!;
        // This scene holds only a saver, so whatever it writes can come only from the entries
        // already in the file.
        test.Load(scene => saver = scene.CreateObject("Saving").AddComponent<SavingLoadingTest>());
        saver.SaveData();
        Assert.True(saver.WaitForSaves());

        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_saved_wallet_of_1250_shows_as_1_2k_and_prices_the_restored_conveyor_level()
    {
        // Mantissa 1.25 with exponent 3 is 1.25 × 10³ = 1250.
        var record = new UpgradeCalculate.SaveData { playerCoins_s = new BigNumber(1.25, 3), Level_Conveyor_s = 2 };
        File.WriteAllBytes(SavePath, ReferenceSerializer.Bytes(new Dictionary<string, object>
        {
            [SaveScene.WalletId] = new Dictionary<string, object> { ["UpgradeCalculate"] = record },
        }));

        var scene = LoadGame();
        test.Host.Frame();

        Assert.Equal("1.2k$", scene.Wallet.playerCoins.ScoreShow());
        Assert.Equal(2, scene.Wallet.Level_Conveyor);
        Assert.Equal((BigNumber)1501, scene.Wallet.Cost_Conveyor);
    }

    [Fact]
    public void Pausing_saves_resuming_does_not()
    {
        var scene = LoadGame();
        scene.Play();

        test.Host.AppPause(true);
        test.Host.Files.WaitForWrites();
        Assert.Equal(1, LogCount("data saved"));
        // The count stays at one, so resuming added no second save.
        test.Host.AppPause(false);
        Assert.Equal(1, LogCount("data saved"));

        Assert.Equal(scene.Saved(), LoadGame().Saved());
    }

    [Fact]
    public void Quitting_saves_and_says_how_long_the_game_ran()
    {
        var scene = LoadGame();
        scene.Play();
        test.Host.RunSeconds(1.5f);

        test.Host.AppQuit();

        // Taken from the host's clock after quitting, since whole frames need not add up to
        // exactly 1.5 seconds. The invariant culture keeps the decimal point on any machine.
        string seconds = test.Host.Time.Time.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(["data saved", $"Application ending after {seconds} seconds...DATA SAVED"], test.Host.Log.RecentLines.TakeLast(2));
        Assert.StartsWith("1.5", seconds);
        Assert.Equal(scene.Saved(), LoadGame().Saved());
    }

    [Fact]
    public void A_second_saver_removes_its_object_and_still_restores()
    {
        var first = LoadGame();
        first.Play();
        first.Saver.SaveData();
        var second = LoadGame();
        SavingLoadingTest extra = null!;

        // Overwrites the restored coins, so the saved amount can return only if the extra saver
        // restores the file again.
        second.Wallet.playerCoins = 1;
        extra = second.SkinsObject.Scene!.CreateObject("Saving copy").AddComponent<SavingLoadingTest>();
        test.Host.Frame();

        Assert.Same(second.Saver, SavingLoadingTest.Instance);
        Assert.False(extra.GameObject.IsAlive);
        Assert.Equal(new BigNumber(4.5, 21), second.Wallet.playerCoins);
    }

    [Fact]
    public void Generated_identifiers_are_new_lowercase_guids()
    {
        var entity = new SaveableEntity();
        entity.GenerateID();
        string first = entity.ID;
        // The second call must replace the identifier the first one set, so the first is kept for
        // comparison.
        entity.GenerateID();

        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), first);
        Assert.NotEqual(first, entity.ID);
    }
}
