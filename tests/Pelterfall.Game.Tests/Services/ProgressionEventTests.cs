/*
 * Checks what the game scene sends to analytics, using recording services in place of the real
 * ones. The fixture's callback installs them before the scene starts, so calls made during
 * start-up are recorded too. One theory fires the play events and compares the progression entry
 * sent; the other tests count how often the service is initialised, with and without a tracking
 * prompt.
 */
using Pelterfall.Engine.Services;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Services;

/// <summary>Level progression reaches analytics through the game scene's bindings, with the level's name and the wallet as score.</summary>
public class ProgressionEventTests
{
    public enum PlayEvent { Started, Won, Lost }

    /// <summary>
    /// The name uses the level number plus one, even for int.MaxValue, where an int sum would
    /// overflow. The score is the wallet cut towards zero (12.5 gives 12, -7.9 gives -7) and held
    /// within int's range, so 3 × 10⁹ gives int.MaxValue. NaN gives 0.
    /// </summary>
    public static TheoryData<PlayEvent, int, double, long, ProgressionStatus, string, int> Cases => new()
    {
        { PlayEvent.Won, 4, 1.25, 1, ProgressionStatus.Complete, "Level 5", 12 },
        { PlayEvent.Started, 0, 0, 0, ProgressionStatus.Start, "Level 1", 0 },
        { PlayEvent.Lost, 9, 3, 9, ProgressionStatus.Fail, "Level 10", int.MaxValue },
        { PlayEvent.Lost, 0, -3, 9, ProgressionStatus.Fail, "Level 1", int.MinValue },
        { PlayEvent.Won, 2, -7.9, 0, ProgressionStatus.Complete, "Level 3", -7 },
        { PlayEvent.Started, 7, double.NaN, 0, ProgressionStatus.Start, "Level 8", 0 },
        { PlayEvent.Started, 1, 1, 400, ProgressionStatus.Start, "Level 2", int.MaxValue },
        { PlayEvent.Started, int.MaxValue, 2.147483647, 9, ProgressionStatus.Start, "Level 2147483648", int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_play_event_sends_one_progression_event(PlayEvent playEvent, int levelNumber, double mantissa, long exponent,
        ProgressionStatus status, string identifier, int score)
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host => fakes = RecordingServices.Install(host));
        game.StartGameScene();
        game.Find<GameManager>().LevelNumber = levelNumber;
        UpgradeCalculate.Instance!.playerCoins = new BigNumber(mantissa, exponent);
        // Drops anything recorded while the scene started, so the final comparison sees just the
        // event fired below.
        fakes.Progression.Clear();

        var gp = game.Find<GamePlayManager>();
        var fired = playEvent switch { PlayEvent.Started => gp.levelStartEvent, PlayEvent.Won => gp.levelWonEvent, _ => gp.levelLostEvent };
        fired.Invoke();

        Assert.Equal([(status, identifier, score)], fakes.Progression);
    }

    [Fact]
    public void Without_a_tracking_prompt_the_service_is_initialised_by_the_level_and_by_the_analytics_component()
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host => fakes = RecordingServices.Install(host));
        game.StartGameScene();

        // The count covers start-up alone, as no event is fired here.
        Assert.Equal(2, fakes.Count("analytics initialise"));
        Assert.Equal(0, fakes.Count("tracking request"));
    }

    [Theory]
    [InlineData(TrackingAuthorization.NotDetermined)]
    [InlineData(TrackingAuthorization.Restricted)]
    [InlineData(TrackingAuthorization.Denied)]
    [InlineData(TrackingAuthorization.Authorized)]
    public void With_a_tracking_prompt_every_answer_initialises_the_service(TrackingAuthorization answer)
    {
        RecordingServices fakes = null!;
        using var game = new GameSceneFixture(host =>
        {
            fakes = RecordingServices.Install(host);
            // Set inside the callback so that it is in place before the scene starts and asks.
            fakes.AsksTrackingAuthorization = true;
        });
        game.StartGameScene();
        // One initialisation has already happened while the question is still open.
        Assert.Equal((1, 1), (fakes.Count("tracking request"), fakes.Count("analytics initialise")));

        // Plays the player's answer to the prompt. Whichever it is, even a denial, it must bring
        // the second initialisation.
        fakes.TrackingAnswer!(answer);

        Assert.Equal(2, fakes.Count("analytics initialise"));
    }
}
