/*
 * Checks that the player's settings decide which services the game calls. Both tests let recording
 * services collect the calls in one list and then look for the names that belong to each switch.
 * One stores the settings before the scene starts and plays through a run; the other starts with
 * the defaults and uses the settings panel while the game is running.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Services;

/// <summary>A service the player switched off is not called at all; the other one goes on.</summary>
public class ServiceSwitchTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_switched_off_service_hears_nothing_through_a_whole_run(bool sharePlayStatistics, bool reminders)
    {
        RecordingServices fakes = null!;
        // The settings are stored in the fixture's callback, because the SDK and the scene make
        // their first calls during start-up.
        using var game = new GameSceneFixture(host =>
        {
            fakes = RecordingServices.Install(host);
            PlayerSettings.Of(host).Set(PlayerSettings.SharePlayStatistics, sharePlayStatistics);
            PlayerSettings.Of(host).Set(PlayerSettings.Reminders, reminders);
        });
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        gp.levelStartEvent.Invoke();
        gp.levelLostEvent.Invoke();
        gp.levelWonEvent.Invoke();
        // Leaving, pausing, returning and quitting reach the code that schedules and withdraws
        // reminders and saves the game.
        game.Host.AppFocus(false);
        game.Host.AppPause(true);
        game.Host.AppPause(false);
        game.Host.AppFocus(true);
        game.Host.AppQuit();

        string[] statistics = ["analytics initialise", "progression", "sdk init"];
        string[] reminderCalls = ["reminders cancel", "schedule"];
        // Any must match the flag both ways: a service left on has to be called at least once, so
        // the test cannot pass by calling nothing.
        Assert.Equal(sharePlayStatistics, fakes.Calls.Any(statistics.Contains));
        Assert.Equal(reminders, fakes.Calls.Any(reminderCalls.Contains));
    }

    [Fact]
    public void Both_switches_are_on_at_first_and_the_settings_panel_switches_them_off_in_the_settings_file()
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host => fakes = RecordingServices.Install(host));
        game.StartGameScene();
        // A service that is not null means its switch is on, with nothing stored by the test.
        Assert.NotNull(ServiceSettings.Analytics(game.Host));
        Assert.NotNull(ServiceSettings.Notifications(game.Host));

        var panel = game.Find<SettingsPanel>();
        panel.Toggle(PlayerSettings.SharePlayStatistics);
        panel.Toggle(PlayerSettings.Reminders);
        // Forgets the start-up calls made while both switches were on. The level start and the
        // focus loss that follow would otherwise each cause a call.
        fakes.Calls.Clear();
        game.Find<GamePlayManager>().levelStartEvent.Invoke();
        game.Host.AppFocus(false);

        Assert.Empty(fakes.Calls);
        // The fallback of -1 separates a stored 0 from a setting that was never written.
        Assert.Equal((0, 0), (game.Host.Settings.GetInt("sharePlayStatistics", -1), game.Host.Settings.GetInt("reminders", -1)));
    }
}
