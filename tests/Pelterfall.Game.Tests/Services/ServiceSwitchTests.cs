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
        using var game = new GameSceneFixture(host =>
        {
            fakes = RecordingServices.Install(host);
            ServiceSettings.SetSharePlayStatistics(host.Settings, sharePlayStatistics);
            ServiceSettings.SetReminders(host.Settings, reminders);
        });
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        gp.levelStartEvent.Invoke();
        gp.levelLostEvent.Invoke();
        gp.levelWonEvent.Invoke();
        game.Host.AppFocus(false);
        game.Host.AppPause(true);
        game.Host.AppPause(false);
        game.Host.AppFocus(true);
        game.Host.AppQuit();

        string[] statistics = ["analytics initialise", "progression", "sdk init"];
        string[] reminderCalls = ["reminders cancel", "schedule"];
        Assert.Equal(sharePlayStatistics, fakes.Calls.Any(statistics.Contains));
        Assert.Equal(reminders, fakes.Calls.Any(reminderCalls.Contains));
    }

    [Fact]
    public void Both_switches_are_on_until_a_0_is_stored()
    {
        using var test = new GameTestHost();
        var settings = test.Host.Settings;
        Assert.True(ServiceSettings.SharePlayStatistics(settings) && ServiceSettings.Reminders(settings));

        ServiceSettings.SetSharePlayStatistics(settings, false);
        ServiceSettings.SetReminders(settings, false);
        Assert.Equal((0, 0), (settings.GetInt(ServiceSettings.SharePlayStatisticsKey, -1), settings.GetInt(ServiceSettings.RemindersKey, -1)));
        Assert.False(ServiceSettings.SharePlayStatistics(settings) || ServiceSettings.Reminders(settings));
    }
}
