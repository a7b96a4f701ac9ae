using Pelterfall.Engine.Content;
using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Tests.Host;

public class FirstPlayWarmUpTests
{
    [Fact]
    public void The_throw_hits_and_knocks_pieces_loose_on_one_thread_and_on_many_and_leaves_no_folder()
    {
        var played = FirstPlayWarmUp.Play(ContentLocator.Find());

        // The ball meets pieces in both passes and knocks some over: the paths it is for have run.
        Assert.True(played.Contacts >= 1, $"the ball met {played.Contacts} pieces in one of its passes");
        Assert.True(played.PiecesMoved >= 4, $"{played.PiecesMoved} pieces of 648 moved");
        Assert.False(Directory.Exists(played.DataDirectory), "the warm-up's data folder was left behind");
    }

    [Fact]
    public void It_runs_once_a_process_and_leaves_the_callers_host_as_it_was()
    {
        using var test = new TestHost();
        var host = test.Host;
        using var twin = new TestHost();
        var filesBefore = Directory.GetFiles(test.DataDirectory).Order().ToArray();

        FirstPlayWarmUp.RunOnce(host);
        FirstPlayWarmUp.RunOnce(host);

        Assert.True(FirstPlayWarmUp.HasRun);
        Assert.Single(host.Log.RecentLines, l => l.StartsWith("warm-up throw:"));
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
        Assert.Equal(0, host.Physics.LiveBodyCount);
        Assert.Equal(0, host.Physics.StepCount);
        Assert.Equal(twin.Host.Random.Range(0, 1_000_000), host.Random.Range(0, 1_000_000));
        Assert.Equal(filesBefore, Directory.GetFiles(test.DataDirectory).Order().ToArray());
    }
}
