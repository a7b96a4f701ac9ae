/*
 * Checks the player's choices from the settings file up to the panel, the keys and the objects
 * that obey them. The first two tests open plain hosts on one data directory, so a second host
 * stands for the next start of the game; the others run the real game scene, which brings the
 * settings panel, the camera rig and the pause menu. PlayerSettings.Of gives access to the choices
 * of a host, and the same values are compared there, in the stored settings and on the panel.
 */
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no two tests share
    /// this directory.
    /// </summary>
    private readonly string data = TestHost.NewDataDirectory();

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Hosts made here use the same directory, so a later one reads what an earlier one stored.
    /// </summary>
    private GameHost NewHost() => new(new GameHostOptions { DataDirectory = data, EchoLog = false });

    [Fact]
    public void Choices_come_back_from_the_settings_file_at_the_next_start()
    {
        // The first host is disposed at the end of this block, before the next one opens the same
        // file.
        using (var first = NewHost())
        {
            var settings = PlayerSettings.Of(first);
            Assert.Equal((100, 100, false, true), (settings.Get(PlayerSettings.MasterVolume), settings.Get(PlayerSettings.EffectsVolume),
                settings.IsOn(PlayerSettings.Fullscreen), settings.IsOn(PlayerSettings.CameraShake)));
            settings.Set(PlayerSettings.MasterVolume, 40);
            // Above the top of the range, so it is stored as 100.
            settings.Set(PlayerSettings.EffectsVolume, 130);
            settings.Toggle(PlayerSettings.Fullscreen);
            settings.Toggle(PlayerSettings.CameraShake);
            settings.Set(PlayerSettings.WindowWidth, 720);
        }
        using var next = NewHost();
        var again = PlayerSettings.Of(next);
        Assert.Equal(40, again.Get(PlayerSettings.MasterVolume));
        Assert.Equal(100, again.Get(PlayerSettings.EffectsVolume));
        Assert.True(again.IsOn(PlayerSettings.Fullscreen));
        Assert.False(again.IsOn(PlayerSettings.CameraShake));
        Assert.Equal(720, again.Get(PlayerSettings.WindowWidth));
        // Both volumes multiply: 40 % of 100 % gives 0.4. Muting below brings it to 0 whatever the
        // volumes are.
        Assert.Equal(0.4f, again.EffectsLoudness, 5);
        again.Toggle(PlayerSettings.Muted);
        Assert.Equal(0f, again.EffectsLoudness);
    }

    [Fact]
    public void A_bad_stored_value_counts_as_its_default_with_one_log_line()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{ "masterVolume": 250, "muted": "yes", "cameraShake": 0, "effectsVolume": -5, "currentLevel": 3 }""");
        using var host = NewHost();
        var settings = PlayerSettings.Of(host);

        // Reads everything twice, because a bad value may be logged only the first time.
        for (int read = 0; read < 2; read++)
        {
            Assert.Equal(100, settings.Get(PlayerSettings.MasterVolume));
            Assert.Equal(100, settings.Get(PlayerSettings.EffectsVolume));
            Assert.False(settings.IsOn(PlayerSettings.Muted));
            // A stored 0 is a valid "off" and differs from the default "on", so it is kept and no
            // line is logged for it.
            Assert.False(settings.IsOn(PlayerSettings.CameraShake));
        }
        int Lines(string start) => host.Log.RecentLines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
        Assert.Equal(1, Lines("setting masterVolume holds 250, not a value from 0 to 100; using 100"));
        Assert.Equal(1, Lines("setting effectsVolume holds -5"));
        Assert.Equal(1, Lines("setting muted holds \"yes\""));
        Assert.Equal(0, Lines("setting cameraShake"));
        // The other settings of the file are untouched.
        Assert.Equal(3, host.Settings.GetInt("currentLevel"));
    }

    [Fact]
    public void The_panel_shows_and_changes_the_choices_and_the_keys_flip_their_switches()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        // Past the fade-in, which takes presses while it covers the level.
        game.Host.RunSeconds(1.5f);
        var panel = game.Find<SettingsPanel>();
        var settings = PlayerSettings.Of(game.Host);
        var host = game.Host;

        panel.Open();
        host.Frame();
        // Each press takes off ten: 100, 90, 80, 70. The press up on the effects volume starts at
        // 100 and has nowhere to go.
        for (int i = 0; i < 3; i++) panel.MasterVolumeDown();
        panel.EffectsVolumeUp();
        Assert.Equal(70, settings.Get(PlayerSettings.MasterVolume));
        Assert.Equal(0.7f, panel.masterVolume.value, 5);
        Assert.Equal(100, settings.Get(PlayerSettings.EffectsVolume));
        // The change is in the host's settings at once, without closing the panel.
        Assert.Equal(70, host.Settings.GetInt(PlayerSettings.MasterVolume.Key));

        var shake = panel.switchCaptions[PlayerSettings.CameraShake];
        Assert.Equal("ON", shake.text);
        // Clicks where the caption is drawn, so the switch is worked through the UI like a
        // player's press.
        host.Click(shake.GetComponent<RectTransform>()!.GetScreenRect().Center);
        host.Frame();
        Assert.Equal("OFF", shake.text);
        Assert.False(settings.IsOn(PlayerSettings.CameraShake));
        // No shake reaches the camera: neither the rig's impulses nor the fail stamp's own.
        Assert.False(game.Find<CameraRig>().reactsToImpulses);
        Assert.Null(game.Find<FailStamp>().cam);

        // Two keys in the same frame: each has to flip its own switch without losing the other.
        host.PressKey(Key.F11);
        host.PressKey(Key.F3);
        host.Frame();
        Assert.True(settings.IsOn(PlayerSettings.Fullscreen));
        Assert.True(settings.IsOn(PlayerSettings.ShowFrameTime));
        Assert.Equal("ON", panel.switchCaptions[PlayerSettings.Fullscreen].text);
        host.PressKey(Key.F11);
        host.Frame();
        Assert.False(settings.IsOn(PlayerSettings.Fullscreen));

        // The next level's scene starts with the shake still off.
        game.StartGameScene();
        // Looked up again, since the scene start made new objects; they have to take the stored
        // choice from the beginning.
        Assert.False(game.Find<CameraRig>().reactsToImpulses);
        Assert.Equal("OFF", game.Find<SettingsPanel>().switchCaptions[PlayerSettings.CameraShake].text);
    }

    [Fact]
    public void The_level_menu_opens_the_settings_without_pausing()
    {
        using var game = new GameSceneFixture();
        game.Host.Scenes.LoadNow(GameBoot.GameSceneIndex);
        // Set before any frame runs: with a play count of 0 the scene would count as a first
        // launch and start play at once, without the menu.
        game.Find<UpgradeCalculate>().hasPlayedTimes = 1;
        game.Host.RunSeconds(1.5f);
        var button = game.Host.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Settings button");

        game.Host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        game.Host.Frame();

        Assert.True(game.Find<SettingsPanel>().IsOpen);
        Assert.False(game.Find<PauseMenu>().isPaused);
        // The key is used up by closing the settings; the same press must not open the pause menu.
        game.Host.PressKey(Key.Escape);
        game.Host.Frame();
        Assert.False(game.Find<SettingsPanel>().IsOpen);
        Assert.False(game.Find<PauseMenu>().isPaused);
    }
}
