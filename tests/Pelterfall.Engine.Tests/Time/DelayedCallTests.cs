/*
 * Compares DelayedCall with a sequence that waits the same time: both must resume in the same
 * frame and in the order they were started. The tests drive a small Caller component through the
 * host's frames and compare the names and frame numbers it records. They also cover restarting,
 * stopping and deactivation, and a separate class checks that repeated starts allocate nothing.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Tests.Time;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public readonly List<(string what, long frame)> calls = new();
        public DelayedCall call = null!;
        /// <summary>
        /// Restarts still to make. It is tested before it is lowered, so 3 gives one call plus
        /// three restarts, four calls in total.
        /// </summary>
        public int again;

        protected internal override void OnCreated() => call = new DelayedCall(this, Called);

        private void Called()
        {
            calls.Add(("call", Host.Time.FrameCount));
            if (again-- > 0) call.Start(0.25f);
        }

        public IEnumerable<Wait> Iterator(string name, float seconds)
        {
            yield return Wait.For(seconds);
            calls.Add((name, Host.Time.FrameCount));
        }
    }

    private static Caller NewCaller(TestHost t)
    {
        var caller = t.Host.CreateObject("caller").AddComponent<Caller>();
        t.Host.Frame();
        return caller;
    }

    [Fact]
    public void A_delayed_call_comes_in_the_frame_and_order_an_iterator_s_would()
    {
        using var t = new TestHost();
        var c = NewCaller(t);
        // The rounds alternate which of the two starts first, and they reuse one DelayedCall, so
        // order can't depend on its first use.
        for (int round = 0; round < 4; round++)
        {
            bool callFirst = round % 2 == 1;
            if (callFirst) c.call.Start(0.25f);
            c.StartSequence(c.Iterator("iterator", 0.25f));
            if (!callFirst) c.call.Start(0.25f);
            t.Host.RunSeconds(0.3f);

            // The list grows over the rounds, so the last two entries are this round's.
            var last = c.calls.TakeLast(2).ToList();
            Assert.Equal(callFirst ? ["call", "iterator"] : ["iterator", "call"], last.Select(x => x.what));
            Assert.Equal(last[0].frame, last[1].frame);
            Assert.False(c.call.IsRunning);
        }
    }

    [Fact]
    public void Started_again_from_its_own_call_it_keeps_the_pace_of_an_iterator_s_waits()
    {
        using var t = new TestHost();
        var c = NewCaller(t);
        c.again = 3;
        c.call.Start(0.25f);
        c.StartSequence(Waits(c, 4));
        // Four waits of 0.25 s need about 1 s, so 1.5 s leaves room for frame rounding.
        t.Host.RunSeconds(1.5f);

        var calls = c.calls.Where(x => x.what == "call").Select(x => x.frame).ToList();
        var waits = c.calls.Where(x => x.what == "wait").Select(x => x.frame).ToList();
        Assert.Equal(4, calls.Count);
        // Equal frame numbers at each step show that restarting from inside the call adds no extra
        // frame of delay.
        Assert.Equal(waits, calls);
    }

    private static IEnumerable<Wait> Waits(Caller c, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.For(0.25f);
            c.calls.Add(("wait", c.Host.Time.FrameCount));
        }
    }

    [Fact]
    public void Started_again_while_it_waits_it_waits_anew_and_calls_once_behind_sequences_started_meanwhile()
    {
        using var t = new TestHost();
        var c = NewCaller(t);
        c.call.Start(0.25f);
        t.Host.RunSeconds(0.2f);
        c.StartSequence(c.Iterator("iterator", 0.25f));
        // Restarting at 0.2 s moves the due time from 0.25 s to about 0.45 s and puts the call
        // behind the iterator started just before.
        c.call.Start(0.25f);
        t.Host.RunSeconds(0.2f);
        // At about 0.4 s the first due time has passed, so an empty list shows that the earlier
        // wait was dropped.
        Assert.Empty(c.calls);
        Assert.True(c.call.IsRunning);

        t.Host.RunSeconds(0.2f);
        Assert.Equal(["iterator", "call"], c.calls.Select(x => x.what));
        Assert.Equal(c.calls[0].frame, c.calls[1].frame);
    }

    [Fact]
    public void Its_object_going_inactive_ends_it_and_a_start_on_an_inactive_object_is_refused()
    {
        using var t = new TestHost();
        var c = NewCaller(t);
        c.call.Start(0.1f);
        c.GameObject.SetActive(false);
        Assert.False(c.call.IsRunning);
        Assert.Throws<InvalidOperationException>(() => c.call.Start(0.1f));

        c.GameObject.SetActive(true);
        t.Host.RunSeconds(0.5f);
        // Activating the object again does not bring back the wait that deactivation ended.
        Assert.Empty(c.calls);
        c.call.Start(0.1f);
        c.call.Stop();
        t.Host.RunSeconds(0.5f);
        Assert.Empty(c.calls);
        // Neither deactivation nor Stop uses the DelayedCall up; it can be started again
        // afterwards.
        c.call.Start(0.1f);
        t.Host.RunSeconds(0.5f);
        Assert.Single(c.calls);
    }
}

/// <summary>A delay started again and again in play, as the next ball after each throw is, makes no garbage.</summary>
[Collection(AllocationCounting.Name)]
public class DelayedCallAllocationTests
{
    private sealed class Caller : Component
    {
        public DelayedCall call = null!;
        public int calls;

        /// <summary>
        /// The lambda and the DelayedCall are made once here, so the measured rounds only restart
        /// an existing object.
        /// </summary>
        protected internal override void OnCreated() => call = new DelayedCall(this, () => calls++);
    }

    [Fact]
    public void Starting_a_delayed_call_again_and_again_allocates_nothing()
    {
        using var t = new TestHost();
        var c = t.Host.CreateObject("caller").AddComponent<Caller>();
        t.Host.Frame();

        // One round starts the call and runs five frames, returning the bytes this thread
        // allocated meanwhile.
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            c.call.Start(0.05f);
            t.Host.RunFrames(5);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, AllocationCounting.SteadyBytes(Round));
        // A round starts one call, so more than 12 calls shows that the delay really ran out over
        // many rounds and that zero bytes was not measured on idle frames.
        Assert.True(c.calls > 12);
    }
}
