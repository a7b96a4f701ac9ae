/*
 * Checks when the pause menu opens, what it holds still and how the game goes on afterwards. Most
 * tests build a PlayScene, which starts the game scene, runs past the fade-in and keeps the
 * objects under test; they then send keys, pointer events or window events through the host and
 * run frames, since input takes effect in a frame. Pausing sets the time scale to 0, so RunSeconds
 * still runs frames but game time stands. The tests therefore measure delays as game time before
 * and after a pause.
 */
using System.Numerics;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

public class PauseMenuTests
{
    /// <summary>The real game scene of a first launch: play starts at once.</summary>
    private sealed class PlayScene : IDisposable
    {
        public readonly GameSceneFixture Game = new();
        public readonly PauseMenu Pause;
        public readonly Slingshot Slingshot;
        public readonly SlingshotManager Supply;
        public readonly UpgradeCalculate Wallet;

        /// <summary>
        /// The 1.5 seconds take the scene past the curtain, which would otherwise take the presses.
        /// The objects found here belong to this scene: after a reload they are the old ones and
        /// have to be looked up again through Game.
        /// </summary>
        public PlayScene()
        {
            Game.StartGameScene();
            Game.Host.RunSeconds(1.5f);
            Pause = Game.Find<PauseMenu>();
            Slingshot = Game.Find<Slingshot>();
            Supply = Game.Find<SlingshotManager>();
            Wallet = Game.Find<UpgradeCalculate>();
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Game.Find<Camera>().WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Single makes the test fail when no button, or more than one, has the name.
        /// </summary>
        public Vector2 CentreOf(string buttonName) =>
            Game.Host.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == buttonName).GetComponent<RectTransform>()!.GetScreenRect().Center;

        /// <summary>Presses and holds on the ball, drags it back by <paramref name="pull"/> over a few frames.</summary>
        public void PullBy(Vector3 pull)
        {
            var rest = Slingshot.BallRestPosition.Position;
            Game.Host.PointerDown(ScreenOf(rest));
            Game.Host.Frame();
            // Moves in tenths with a frame for each, so a pull of 1 passes 0.1, 0.2 and so on up
            // to 1. The pointer is still down on return; a test that needs the release sends
            // PointerUp itself.
            for (int i = 1; i <= 10; i++)
            {
                Game.Host.PointerMove(ScreenOf(rest + pull * (i / 10f)));
                Game.Host.Frame();
            }
        }

        /// <summary>
        /// Runs the frame in which the key is handled, so the result can be checked right after the
        /// call.
        /// </summary>
        public void Press(Key key)
        {
            Game.Host.PressKey(key);
            Game.Host.Frame();
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_key_stops_the_game_and_the_same_key_goes_on_where_it_stopped(Key key)
    {
        using var s = new PlayScene();
        Assert.True(s.Game.Find<GamePlayManager>().hasGameStarted);
        var wallet = s.Game.Host.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Wallet label");
        int balls = s.Supply.balls_current;
        // Set just before the pause, so the label still shows the old amount and can turn to 1.5k$
        // only if its refresh timer runs.
        s.Wallet.playerCoins = 1500;

        s.Press(key);
        Assert.True(s.Pause.isPaused);
        Assert.True(s.Pause.panel.ActiveInHierarchy);
        Assert.Equal(0f, s.Game.Host.Time.TimeScale);
        float gameTime = s.Game.Host.Time.Time;
        string shown = wallet.text;
        // Three seconds would be more than enough for a refresh if game time were running.
        s.Game.Host.RunSeconds(3f);
        // Game time, and with it the wallet's refresh timer, holds.
        Assert.Equal(gameTime, s.Game.Host.Time.Time);
        Assert.Equal(shown, wallet.text);
        Assert.NotEqual("1.5k$", wallet.text);

        // A press on the level lands on the dimmed backdrop or the card: no pull begins.
        int playPresses = 0;
        // Counts presses that get past the menu to the play area; both the click in the corner and
        // the whole pull must leave it at 0.
        s.Game.Host.Input.PlayAreaPressed.AddListener(() => playPresses++);
        s.Game.Host.Click(new Vector2(5f, 5f));
        s.Game.Host.Frame();
        s.PullBy(new Vector3(1f, -0.3f, 0f));
        Assert.Equal(0, playPresses);
        Assert.False(s.Slingshot.fingerDown);
        Assert.Equal(SlingshotState.Idle, s.Slingshot.slingshotState);
        // Lets go before the game resumes, so that the pull at the end starts with a fresh press.
        s.Game.Host.PointerUp(s.Game.Host.Input.PointerPosition);
        s.Game.Host.Frame();

        s.Press(key);
        Assert.False(s.Pause.isPaused);
        Assert.False(s.Pause.panel.ActiveInHierarchy);
        Assert.Equal(1f, s.Game.Host.Time.TimeScale);
        Assert.True(s.Slingshot.canControl);
        Assert.Equal(balls, s.Supply.balls_current);
        // Long enough for the wallet's timer to run out once time moves again.
        s.Game.Host.RunSeconds(1.1f);
        Assert.Equal("1.5k$", wallet.text);

        // And play goes on: a pull after the pause is a pull.
        s.PullBy(new Vector3(1f, -0.3f, 0f));
        Assert.Equal(SlingshotState.Pulling, s.Slingshot.slingshotState);
    }

    [Fact]
    public void A_pull_in_progress_goes_back_to_rest_and_its_release_throws_nothing()
    {
        using var s = new PlayScene();
        int balls = s.Supply.balls_current;
        s.PullBy(new Vector3(1f, -0.3f, 0f));
        Assert.Equal(SlingshotState.Pulling, s.Slingshot.slingshotState);

        s.Press(Key.Escape);
        // The pause itself ends the pull: the ball is back at rest while the pointer is still
        // down.
        Assert.Equal(SlingshotState.Idle, s.Slingshot.slingshotState);
        Assert.Equal(s.Slingshot.BallRestPosition.Position, s.Slingshot.currentBall!.Position);
        // The release falls into the pause. Neither it nor the resume may turn the cancelled pull
        // into a throw, which would cost a ball.
        s.Game.Host.PointerUp(s.Game.Host.Input.PointerPosition);
        s.Game.Host.Frame();
        s.Press(Key.Escape);
        s.Game.Host.RunSeconds(1f);

        Assert.Equal(SlingshotState.Idle, s.Slingshot.slingshotState);
        Assert.Equal(balls, s.Supply.balls_current);
    }

    [Fact]
    public void The_win_due_after_the_last_piece_waits_out_the_pause_and_comes_once_it_is_over()
    {
        using var s = new PlayScene();
        var pieces = s.Game.Find<PiecesManager>();
        var complete = s.Game.Find<LevelComplete>();
        // The stand-in level has no pieces of its own: one counted piece, knocked off.
        pieces.addPiece();
        pieces.removePiece();
        // The win comes about two seconds after the last piece. One second passes here, the five
        // paused seconds add nothing, 0.8 more make 1.8 and are too few, and another 0.4 make 2.2
        // and are enough.
        s.Game.Host.RunSeconds(1f);

        s.Press(Key.Escape);
        s.Game.Host.RunSeconds(5f);
        Assert.False(complete.completingLevel);

        s.Press(Key.Escape);
        s.Game.Host.RunSeconds(0.8f);
        Assert.False(complete.completingLevel);
        s.Game.Host.RunSeconds(0.4f);
        Assert.True(complete.completingLevel);
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("minimised")]
    public void Leaving_the_window_opens_the_pause_menu_and_coming_back_keeps_it(string how)
    {
        using var s = new PlayScene();
        // Each event has to open the menu by itself, so only one of them is sent.
        if (how == "focus lost") s.Game.Host.AppFocus(false);
        else s.Game.Host.AppPause(true);
        s.Game.Host.Frame();
        Assert.True(s.Pause.isPaused);

        // Both signals of a return are sent in either case; only the press on Resume may let time
        // run again.
        s.Game.Host.AppFocus(true);
        s.Game.Host.AppPause(false);
        s.Game.Host.RunSeconds(1f);
        Assert.True(s.Pause.isPaused);
        Assert.Equal(0f, s.Game.Host.Time.TimeScale);

        s.Game.Host.Click(s.CentreOf("Resume"));
        s.Game.Host.Frame();
        Assert.False(s.Pause.isPaused);
        Assert.Equal(1f, s.Game.Host.Time.TimeScale);
    }

    [Fact]
    public void A_pause_during_the_fade_in_is_shown_above_the_curtain_and_its_buttons_take_presses()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        // Early enough in the fade that the curtain still covers the screen.
        game.Host.RunSeconds(0.1f);
        var curtain = game.Find<GameManager>().blackFade;
        Assert.True(curtain.GameObject.ActiveInHierarchy);

        game.Host.PressKey(Key.Escape);
        game.Host.Frame();
        var pause = game.Find<PauseMenu>();
        Assert.True(pause.isPaused);
        var resume = game.Host.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Resume");
        // The press reaches Resume only if the menu lies above the curtain in the hit test as well
        // as in the picture.
        game.Host.Click(resume.GetComponent<RectTransform>()!.GetScreenRect().Center);
        game.Host.Frame();

        Assert.False(pause.isPaused);
        // The fade goes on from where it stopped and the level opens as usual.
        game.Host.RunSeconds(1.5f);
        Assert.False(curtain.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("won")]
    [InlineData("out of balls")]
    [InlineData("restarting")]
    public void Once_the_levels_end_has_begun_the_pause_menu_stays_shut(string ending)
    {
        using var s = new PlayScene();
        // Each case begins a different ending, and each must block both ways into the menu, the
        // key and the loss of focus.
        switch (ending)
        {
            case "won": s.Game.Find<LevelComplete>().levelComplete(); break;
            case "out of balls": s.Game.Find<LevelOutOfBalls>().gameOver_OutOfBalls(); break;
            default: s.Game.Find<GameManager>().LostGame(); break;
        }
        s.Game.Host.Frame();

        s.Press(Key.Escape);
        s.Game.Host.AppFocus(false);
        s.Game.Host.Frame();

        Assert.False(s.Pause.isPaused);
        // Time has to keep running, or the ending that has begun would stand still.
        Assert.Equal(1f, s.Game.Host.Time.TimeScale);
    }

    [Fact]
    public void Restart_level_reloads_the_same_level_with_time_running()
    {
        using var s = new PlayScene();
        int loads = s.Game.GameSceneLoads;
        s.Press(Key.Escape);

        s.Game.Host.Click(s.CentreOf("Restart level"));
        // The reload does not come with the click, so the test waits up to five seconds for the
        // load count to rise.
        Assert.True(s.Game.Host.RunUntil(() => s.Game.GameSceneLoads > loads, 5f));
        s.Game.Host.Frame();

        Assert.Equal(1f, s.Game.Host.Time.TimeScale);
        Assert.Equal("Level 0", s.Game.SpawnedLevelName);
        // Looks the menu up anew, because s.Pause belongs to the scene that was unloaded.
        Assert.False(s.Game.Find<PauseMenu>().isPaused);
    }

    [Fact]
    public void Quit_saves_and_asks_the_app_to_end()
    {
        using var s = new PlayScene();
        s.Press(Key.Escape);
        // Changed after the pause began, so only a save made on quitting can hold 1234.
        s.Wallet.playerCoins = 1234;

        s.Game.Host.Click(s.CentreOf("Quit"));
        s.Game.Host.Frame();

        Assert.True(s.Game.Host.QuitRequested);
        Assert.Contains("DATA SAVED", File.ReadAllText(Path.Combine(s.Game.DataDirectory, "log.txt")));
        // The next start finds the wallet as it was.
        s.Game.StartGameScene();
        Assert.Equal((BigNumber)1234, s.Game.Find<UpgradeCalculate>().playerCoins);
    }

    [Fact]
    public void Settings_open_from_the_pause_menu_and_esc_goes_back_to_it()
    {
        using var s = new PlayScene();
        s.Press(Key.Escape);
        s.Game.Host.Click(s.CentreOf("Settings"));
        s.Game.Host.Frame();
        var settings = s.Game.Find<SettingsPanel>();
        Assert.True(settings.IsOpen);
        // The menu's panel gives way to the settings, but the game stays paused underneath.
        Assert.False(s.Pause.panel.ActiveSelf);

        // One press closes only the settings; it must not close the pause menu in the same go.
        s.Press(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(s.Pause.panel.ActiveSelf);
        Assert.True(s.Pause.isPaused);
    }
}
