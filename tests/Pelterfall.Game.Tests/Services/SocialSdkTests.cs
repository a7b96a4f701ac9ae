/*
 * Checks the social SDK component through recording services that hold back the start's result
 * until CompleteInit is called. The tests therefore choose when the start succeeds or fails, and
 * count the start and activation calls around focus changes and scene loads. The last one calls
 * the hide callback directly and watches the time scale.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Services;

/// <summary>The social SDK starts once per run, hears of every activation, and freezes the game while it covers it.</summary>
public class SocialSdkTests
{
    [Fact]
    public void The_SDK_starts_at_boot_once_per_run_and_reports_activations_across_reloads()
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host => fakes = RecordingServices.Install(host));
        // The SDK is started while the fixture is built, before the game scene loads.
        Assert.Equal(["sdk init"], fakes.Calls);
        fakes.CompleteInit();
        // The first activation is reported when the start completes.
        Assert.Equal(1, fakes.Count("activate"));

        // Two loads would leave two components or a second start if the component were created
        // anew with each scene.
        game.StartGameScene();
        game.StartGameScene();
        game.Host.AppFocus(false);
        game.Host.AppPause(true);
        // Losing focus and pausing report nothing. Gaining focus and resuming then report one
        // each, which brings the total to 3.
        Assert.Equal(1, fakes.Count("activate"));
        game.Host.AppFocus(true);
        game.Host.AppPause(false);

        Assert.Single(game.Host.FindObjectsOfType<FB_sdk_Kest>());
        Assert.Equal((1, 3), (fakes.Count("sdk init"), fakes.Count("activate")));
    }

    [Fact]
    public void A_failed_start_is_logged_once_and_tried_again_on_the_next_focus_gain()
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host =>
        {
            fakes = RecordingServices.Install(host);
            fakes.InitSucceeds = false;
        });
        // Delivers the failure chosen in the callback.
        fakes.CompleteInit();
        game.StartGameScene();
        Assert.Equal(1, game.Host.Log.Count(FB_sdk_Kest.InitFailedMessage));
        Assert.Equal(0, fakes.Count("activate"));

        fakes.InitSucceeds = true;
        game.Host.AppFocus(true);
        // Only the focus gain tried again; loading the scene did not, or the count would be
        // higher.
        Assert.Equal(2, fakes.Count("sdk init"));
        fakes.CompleteInit();

        Assert.Equal(1, fakes.Count("activate"));
        Assert.Equal(1, game.Host.Log.Count(FB_sdk_Kest.InitFailedMessage));
    }

    [Fact]
    public void The_hide_game_callback_stops_time_while_hidden_and_restarts_it_when_shown()
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host => fakes = RecordingServices.Install(host));
        game.StartGameScene();

        // The argument says whether the game is shown, so false means it is covered.
        fakes.HideGame!(false);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        fakes.HideGame!(true);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }
}
