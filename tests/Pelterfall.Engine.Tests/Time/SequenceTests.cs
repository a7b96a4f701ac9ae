/*
 * Checks component sequences and repeating timers against the host's clock. The nested Runner
 * yields a wait and stamps the host time before and after it. The tests start it through
 * StartSequence, step a TestHost of their own by frames or seconds, and then read the stamps.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Tests.Time;

public class SequenceTests
{
    private sealed class Runner : Component
    {
        public readonly List<(string what, float at)> marks = new();

        public IEnumerable<Wait> Steps(float wait)
        {
            // Stamped inside StartSequence, because a sequence runs up to its first wait before
            // that call returns.
            marks.Add(("begin", Host.Time.Time));
            yield return Wait.For(wait);
            marks.Add(("end", Host.Time.Time));
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(1.5f)]
    public void A_wait_ends_within_one_frame_of_its_time(float seconds)
    {
        using var t = new TestHost();
        var r = t.Host.CreateObject("r").AddComponent<Runner>();
        t.Host.Frame();
        r.StartSequence(r.Steps(seconds));
        t.Host.RunSeconds(seconds + 0.2f);
        var begin = r.marks[0].at;
        var end = r.marks.Single(m => m.what == "end").at;
        // For 0.5 s the gap may be 0.4999 to about 0.5168: never early, and late by at most one
        // 1/60 s frame.
        Assert.InRange(end - begin, seconds - 1e-4f, seconds + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_sequences()
    {
        using var t = new TestHost();
        var r = t.Host.CreateObject("r").AddComponent<Runner>();
        var seq = r.StartSequence(r.Steps(0.1f));
        r.GameObject.SetActive(false);
        Assert.False(seq.IsRunning);
        r.GameObject.SetActive(true);
        t.Host.RunSeconds(0.5f);
        // Looks for "end" alone, since "begin" was stamped before the deactivation.
        Assert.DoesNotContain(r.marks, m => m.what == "end");
    }

    [Fact]
    public void A_repeating_timer_follows_scaled_time_and_stops_at_time_scale_zero()
    {
        using var t = new TestHost();
        var host = t.Host;
        var r = host.CreateObject("r").AddComponent<Runner>();
        var calls = new List<float>();
        r.InvokeRepeating(() => calls.Add(host.Time.Time), 1f, 0.5f);
        host.RunSeconds(0.9f);
        Assert.Empty(calls);
        host.RunSeconds(1.2f);
        // Calls fall due at 1, 1.5 and 2 s; 2.1 s have run, and the next is due at 2.5 s.
        Assert.Equal(3, calls.Count);
        Assert.InRange(calls[0], 1f, 1f + 1f / 60f + 1e-4f);
        host.Time.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_sequence_started_with_no_wait_runs_to_the_end_at_once()
    {
        using var t = new TestHost();
        var r = t.Host.CreateObject("r").AddComponent<Runner>();
        var seq = r.StartSequence(Immediate(r));
        Assert.False(seq.IsRunning);
        Assert.Single(r.marks);
    }

    private static IEnumerable<Wait> Immediate(Runner r)
    {
        // Iterator code runs on enumeration, so this mark proves that StartSequence stepped it
        // without a frame.
        r.marks.Add(("only", 0));
        yield break;
    }
}
