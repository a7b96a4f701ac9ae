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

    // Announced work per step: a slice ends before the step that would fill it past 12, so a heavy step runs alone and
    // quiet ones together; the steps' own work runs inside the slice it was announced for.
    [Theory]
    [InlineData(new[] { 12, 2, 2, 2, 2, 2, 2, 2, 6, 6, 6, 12 }, new[] { 1, 6, 2, 2 }, 1)]
    [InlineData(new[] { 2, 12, 12, 2 }, new[] { 1, 1, 1 }, 1)]
    [InlineData(new[] { 6, 6, 6 }, new[] { 2 }, 1)]
    [InlineData(new[] { 20, 1 }, new[] { 1 }, 1)]
    public void The_steps_go_into_slices_of_at_most_a_slices_work_each_and_a_heavy_step_alone(int[] announced, int[] ended, int last)
    {
        var ran = new List<int>();
        IEnumerable<int> Steps()
        {
            for (int i = 0; i < announced.Length; i++)
            {
                yield return announced[i];
                ran.Add(i);
            }
        }

        var slices = new List<int>();
        int before = 0;
        foreach (int count in FirstPlayWarmUp.InSlices(Steps()))
        {
            // Each slice is yielded once its steps have run and before the next one starts.
            Assert.Equal(before + count, ran.Count);
            before = ran.Count;
            slices.Add(count);
        }

        Assert.Equal(ended, slices);
        Assert.Equal(last, ran.Count - before);
    }
}
