/*
 * Checks how the stored settings currentLevel and levelPathNumber choose the level a game scene
 * spawns, and how winning and losing move them on. A test writes its settings before
 * StartGameScene, because the scene takes the numbers as it starts, and then compares GameManager,
 * the spawned level's name and the settings. The numbers given to GameSceneFixture are the levels
 * that can be loaded. Tests that end a level run four seconds, enough for the delayed reload to
 * finish.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

public class LevelNumberTests
{
    /// <summary>
    /// Null leaves the key unset. A path of 51 lies past the last one, 50, and wraps to 0, while
    /// the level number 7 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 0)]
    [InlineData(7, 50, 7, 50)]
    [InlineData(7, 51, 7, 0)]
    public void The_stored_numbers_pick_the_level(int? storedLevel, int? storedPath, int level, int path)
    {
        using var game = new GameSceneFixture(0, 50);
        if (storedLevel is int l) game.Host.Settings.SetInt("currentLevel", l);
        if (storedPath is int p) game.Host.Settings.SetInt("levelPathNumber", p);
        game.StartGameScene();

        var gm = game.Find<GameManager>();
        Assert.Equal(level, gm.LevelNumber);
        Assert.Equal(path, gm.levelPathNumber);
        Assert.Equal($"Level {path}", game.SpawnedLevelName);
        Assert.Equal(level.ToString(), gm.currentLevelText.text);
        // With no stored path the start writes none, so the default -1 comes back; a stored 51 is
        // overwritten with its wrapped value 0.
        Assert.Equal(storedPath == null ? -1 : path, game.Host.Settings.GetInt("levelPathNumber", -1));
    }

    [Theory]
    [InlineData("currentLevel", "\"5\"")]
    [InlineData("currentLevel", "-3")]
    [InlineData("currentLevel", "2147483647")]
    [InlineData("levelPathNumber", "-1")]
    [InlineData("levelPathNumber", "\"1\"")]
    public void A_stored_number_that_is_no_level_becomes_zero_with_one_line(string key, string json)
    {
        using var game = new GameSceneFixture(0, 1);
        // The tested key stands twice in the object, first with a good 1 and then with the bad
        // value, and the later one has to count.
        File.WriteAllText(Path.Combine(game.DataDirectory, "settings.json"), $"{{ \"currentLevel\": 1, \"levelPathNumber\": 1, \"{key}\": {json} }}");
        using var restarted = new GameSceneFixture(game.DataDirectory, 0, 1);
        restarted.StartGameScene();

        var gm = restarted.Find<GameManager>();
        // Only the bad number falls to zero; the other keeps its stored 1.
        Assert.Equal(key == "currentLevel" ? (0, 1) : (1, 0), (gm.LevelNumber, gm.levelPathNumber));
        Assert.Single(restarted.Host.Log.RecentLines, l => l.StartsWith($"setting {key} holds "));
        Assert.Equal(0, restarted.Host.Settings.GetInt(key, -1));
    }

    [Fact]
    public void A_missing_level_is_reported_and_the_first_one_loads()
    {
        using var game = new GameSceneFixture(0);
        // 9 is within the range of paths, so it is not wrapped; only the lookup of the level
        // fails.
        game.Host.Settings.SetInt("levelPathNumber", 9);
        game.StartGameScene();
        Assert.Equal("Level 0", game.SpawnedLevelName);
        Assert.Contains(game.Host.Log.RecentLines, l => l.Contains("\"Levels/Level 9\" is missing"));
    }

    [Fact]
    public void Next_level_twice_stores_the_same_numbers_and_reloads_once()
    {
        using var game = new GameSceneFixture(0, 1, 2);
        game.Host.Settings.SetInt("currentLevel", 4);
        game.Host.Settings.SetInt("levelPathNumber", 1);
        game.StartGameScene();
        var gm = game.Find<GameManager>();
        gm.NextLevel();
        // The second call comes while the first reload is still due, so the numbers go from 4 and
        // 1 to 5 and 2, not to 6 and 3.
        gm.NextLevel();
        game.Host.RunSeconds(4f);

        // The count includes the first start, so 2 means a single reload.
        Assert.Equal(2, game.GameSceneLoads);
        Assert.Equal(5, game.Host.Settings.GetInt("currentLevel", -1));
        Assert.Equal(2, game.Host.Settings.GetInt("levelPathNumber", -1));
        Assert.Equal("Level 2", game.SpawnedLevelName);
    }

    [Fact]
    public void Next_level_then_lost_game_reloads_once_into_the_next_level()
    {
        using var game = new GameSceneFixture(0, 1);
        game.StartGameScene();
        var gm = game.Find<GameManager>();
        gm.NextLevel();
        gm.LostGame();
        game.Host.RunSeconds(4f);

        Assert.Equal(2, game.GameSceneLoads);
        Assert.Equal("Level 1", game.SpawnedLevelName);
        Assert.Equal(1, game.Find<GameManager>().LevelNumber);
    }

    [Fact]
    public void Coins_paid_after_the_end_of_level_save_survive_the_reload()
    {
        using var game = new GameSceneFixture(0, 1);
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        gp.levelWon();
        // The win has already saved, so these coins reach the next scene only if they are stored
        // again before the reload.
        gp.addToCoins(new BigNumber(7, 0));
        game.Find<GameManager>().NextLevel();
        game.Host.RunSeconds(4f);

        Assert.Equal(2, game.GameSceneLoads);
        Assert.Equal(7.0, game.Find<UpgradeCalculate>().playerCoins.ToDouble(), 6);
    }

    [Fact]
    public void Winning_on_the_last_path_stores_it_unwrapped_and_the_next_start_wraps()
    {
        using var game = new GameSceneFixture(0, 50);
        game.Host.Settings.SetInt("levelPathNumber", 50);
        game.StartGameScene();
        game.Find<GameManager>().NextLevel();
        // The stored number passes the last path for now; the next scene start wraps it to 0 and
        // writes that back.
        Assert.Equal(51, game.Host.Settings.GetInt("levelPathNumber", -1));
        game.Host.RunSeconds(4f);
        Assert.Equal("Level 0", game.SpawnedLevelName);
        Assert.Equal(0, game.Host.Settings.GetInt("levelPathNumber", -1));
    }
}
