/*
 * Exercises the tween system through a real host: tweens are created by transform, component or
 * Host.Tweens calls, the host is stepped, and the tweened values are read back. The tests cover
 * curves, loops, delays, completion callbacks, killing, stale handles, shakes, destroyed targets
 * and time scale. xUnit builds a new instance of the class for each test case, so the host in the
 * test field is not shared between cases, and Dispose ends it. The class sits in the
 * allocation-counting collection, which keeps it from running in parallel with other classes
 * there.
 */
using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

namespace Pelterfall.Engine.Tests.Tweening;

[Collection(AllocationCounting.Name)]
public class TweenTests : IDisposable
{
    /// <summary>
    /// A power of two, so four of these frames add up to exactly 1 s with no rounding; the tests
    /// that compare a value at an exact frame depend on that.
    /// </summary>
    private const float Quarter = 0.25f;
    private readonly TestHost test = new();

    private GameHost Host => test.Host;

    public void Dispose() => test.Dispose();

    private Transform NewTransform(string name = "thing") => Host.CreateObject(name).Transform;

    /// <summary>
    /// The smallest component that can be faded: it starts opaque, and FadeTo drives its Alpha
    /// through IAlphaTarget.
    /// </summary>
    private sealed class Label : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Expected positions are the curve's values times 10: OutQuad at 0.25 is 0.4375, which puts X
    /// at 4.375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2.5f, 5f, 7.5f)]
    [InlineData(Ease.OutQuad, 4.375f, 7.5f, 9.375f)]
    [InlineData(Ease.InOutSine, 1.464466f, 5f, 8.535534f)]
    public void A_move_follows_its_curve_frame_by_frame(Ease ease, float atQuarter, float atHalf, float atThreeQuarters)
    {
        var t = NewTransform();
        t.MoveXTo(10f, 1f).SetEase(ease);

        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            Host.Frame(Quarter);
            seen.Add(t.Position.X);
        }

        Assert.Equal(atQuarter, seen[0], 4);
        Assert.Equal(atHalf, seen[1], 4);
        Assert.Equal(atThreeQuarters, seen[2], 4);
        Host.Frame(Quarter);
        // Compared without tolerance, because the last frame must land on the end value itself and
        // not on a rounded blend.
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Without_an_easing_a_tween_uses_OutQuad()
    {
        float x = 0f;
        Host.Tweens.To(() => x, v => x = v, 1f, 1f);
        Host.Frame(Quarter);
        Host.Frame(Quarter);
        // Halfway, OutQuad gives 1 - 0.5² = 0.75, where a linear curve would give 0.5.
        Assert.Equal(0.75f, x, 5);
    }

    [Fact]
    public void Each_kind_reaches_its_end_value()
    {
        var mover = NewTransform("mover");
        mover.Position = new Vector3(1, 2, 3);
        var axis = NewTransform("axis");
        axis.Position = new Vector3(1, 2, 3);
        var scaler = NewTransform("scaler");
        var turner = NewTransform("turner");
        var label = Host.CreateObject("label").AddComponent<Label>();
        // Starts outside the 10 to 20 range, so the final 20 can only have come from the tween's
        // setter.
        float value = -1f;

        mover.MoveTo(new Vector3(4, 5, 6), 0.5f);
        axis.MoveYTo(-7f, 0.5f);
        scaler.ScaleTo(new Vector3(2, 3, 4), 0.5f);
        turner.LocalRotateBy(new Vector3(0, 90, 0), 0.5f);
        label.FadeTo(0.25f, 0.5f);
        Host.Tweens.Value(10f, 20f, 0.5f, v => value = v);
        // Runs 0.1 s past the shared 0.5 s duration, so every tween has ended before the values
        // are read.
        Host.RunSeconds(0.6f);

        Assert.Equal(new Vector3(4, 5, 6), mover.Position);
        // X and Z keep 1 and 3: a single-axis move must leave the other axes alone.
        Assert.Equal(new Vector3(1, -7, 3), axis.Position);
        Assert.Equal(new Vector3(2, 3, 4), scaler.LocalScale);
        Assert.Equal(90f, turner.LocalEulerAngles.Y, 3);
        Assert.Equal(0.25f, label.Alpha);
        Assert.Equal(20f, value);
    }

    [Fact]
    public void A_relative_turn_adds_to_the_current_rotation_about_local_axes()
    {
        var t = NewTransform();
        t.LocalEulerAngles = new Vector3(90, 0, 0);
        t.LocalRotateBy(new Vector3(0, 0, 90), 1f).SetEase(Ease.Linear);
        Host.RunSeconds(1f);
        // With the turn as the right-hand factor it is applied about the object's own axes;
        // swapping the factors would turn it about the parent's axes and give another orientation.
        var expected = EulerMath.FromEuler(90, 0, 0) * EulerMath.FromEuler(0, 0, 90);
        // q and -q stand for the same rotation, so the sign of the dot product is dropped; a
        // result near 1 means the orientations match.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void An_endless_back_and_forth_loop_alternates_and_never_completes()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = t.ScaleTo(2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            // Two quarter frames make half a loop, so samples fall at the middle and the end of
            // each pass: 1.5, 2, then back through 1.5 to 1.
            Host.Frame(Quarter);
            Host.Frame(Quarter);
            seen.Add(t.LocalScale.X);
        }

        Assert.Equal(new[] { 1.5f, 2f, 1.5f, 1f, 1.5f, 2f, 1.5f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        Host.RunSeconds(10f);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    /// <summary>
    /// The last value has two meanings. For Restart it is x halfway through the last loop; for the
    /// other types it is the final x. Yoyo ends at 0 after an even count and at 1 after an odd one,
    /// while Incremental adds 1 per loop and so reaches 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Counted_loops_end_where_their_last_loop_ends(LoopType loopType, int loops, float midLastLoopOrEnd)
    {
        float x = 0f;
        int completions = 0;
        Host.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType).OnComplete(() => completions++);

        // Stops half a loop before the end: two Restart loops are sampled at 1.5 s, where x has
        // gone back to 0 and climbed to 0.5.
        Host.RunSeconds(loops - 0.5f, Quarter);
        if (loopType == LoopType.Restart) Assert.Equal(midLastLoopOrEnd, x, 4);
        // Goes half a second beyond the end, which would expose a second completion or a further
        // loop.
        Host.RunSeconds(1f, Quarter);

        Assert.Equal(loopType == LoopType.Restart ? 1f : midLastLoopOrEnd, x, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_the_value_at_that_moment()
    {
        var t = NewTransform();
        var tween = t.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Host.Frame(Quarter);
        Assert.Equal(0f, t.Position.X);
        Assert.True(tween.IsActive);
        // Moved while the delay is still running, so that a start value captured at creation (0)
        // can be told from one captured when the delay ends (2).
        t.Position = new Vector3(2, 0, 0);
        Host.Frame(Quarter);
        // The delay is used up in this frame and the tween has made no progress yet, so X is still
        // the captured start.
        Assert.Equal(2f, t.Position.X);

        Host.Frame(Quarter);
        Host.Frame(Quarter);
        // Half of the way from 2 to 10 is 6; starting from 0 would have given 5.
        Assert.Equal(6f, t.Position.X, 4);
    }

    [Fact]
    public void Completion_runs_once_in_the_frame_the_tween_ends_and_may_start_another()
    {
        var t = NewTransform();
        var calls = new List<float>();
        Tween next = default;
        var first = t.MoveXTo(1f, 0.5f).OnComplete(() =>
        {
            // Records the position from inside the callback, showing that the end value is written
            // before completion runs.
            calls.Add(t.Position.X);
            // Starts a tween while the system is still handling the one that ended; the new one
            // must survive that and run to 3.
            next = t.MoveXTo(3f, 0.5f);
        });

        Host.Frame(Quarter);
        Assert.Empty(calls);
        Host.Frame(Quarter);
        Assert.Equal(new[] { 1f }, calls);
        Assert.False(first.IsActive);
        Assert.True(next.IsActive);

        Host.RunSeconds(1f);
        Assert.Equal(3f, t.Position.X);
        Assert.Single(calls);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_without_completing()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = t.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Host.Frame(Quarter);

        tween.Kill();
        Host.RunSeconds(2f);

        // One quarter of a linear move to 10 is 2.5, and the later 2 s must not change it.
        Assert.Equal(2.5f, t.Position.X);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_stale_handle_leaves_the_tween_that_reused_its_slot_alone()
    {
        var t = NewTransform();
        var old = t.MoveXTo(1f, 0.1f);
        // Lets the 0.1 s tween end and free its slot before the next one is created.
        Host.RunSeconds(0.5f);
        var fresh = t.MoveXTo(5f, 1f);

        old.Kill();
        // If the old handle still reached the slot, Kill would end the fresh tween at once and
        // SetLoops(-1) would keep it from ever ending; the two IsActive checks below catch one
        // case each.
        old.SetLoops(-1);

        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
        Host.RunSeconds(1.1f);
        Assert.False(fresh.IsActive);
        Assert.Equal(5f, t.Position.X);
    }

    [Fact]
    public void Killing_a_target_ends_only_that_targets_tweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var label = Host.CreateObject("label").AddComponent<Label>();
        var a1 = a.MoveXTo(1f, 1f);
        var a2 = a.ScaleTo(2f, 1f);
        var b1 = b.MoveXTo(1f, 1f);
        var fade = label.FadeTo(0f, 1f);

        // KillTweens returns the number of tweens it ended: the move and the scale here, but not
        // b's move.
        Assert.Equal(2, a.KillTweens());
        Assert.Equal(1, label.KillTweens());

        Assert.False(a1.IsActive);
        Assert.False(a2.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(b1.IsActive);
        Assert.True(Host.Tweens.IsTweening(b));
        Assert.False(Host.Tweens.IsTweening(a));
    }

    [Fact]
    public void Complete_all_jumps_to_end_values_runs_completions_and_removes_every_tween()
    {
        var mover = NewTransform("mover");
        var delayed = NewTransform("delayed");
        var pulsing = NewTransform("pulsing");
        var label = Host.CreateObject("label").AddComponent<Label>();
        var completions = new List<string>();
        mover.MoveTo(new Vector3(3, 4, 5), 2f).OnComplete(() => completions.Add("move"));
        delayed.MoveXTo(-2f, 1f).SetDelay(5f).OnComplete(() => completions.Add("delayed"));
        pulsing.ScaleTo(1.2f, 1f).SetLoops(-1, LoopType.Yoyo);
        label.FadeTo(0.5f, 0.3f).OnComplete(() => completions.Add("fade"));
        // One frame puts the tweens in different states: the move, the pulse and the fade are
        // under way, while the delayed one still has almost 5 s to wait.
        Host.Frame();

        Host.Tweens.CompleteAll();

        Assert.Equal(new Vector3(3, 4, 5), mover.Position);
        Assert.Equal(-2f, delayed.Position.X);
        // An endless yoyo has no last loop, so CompleteAll leaves it at its target of 1.2.
        Assert.Equal(new Vector3(1.2f), pulsing.LocalScale);
        Assert.Equal(0.5f, label.Alpha);
        // Callbacks follow the order of creation, not of duration: the fade is the shortest tween
        // yet comes last.
        Assert.Equal(new[] { "move", "delayed", "fade" }, completions);
        Assert.Equal(0, Host.Tweens.ActiveCount);
        Host.RunSeconds(1f);
        Assert.Equal(3, completions.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_moves_the_object_and_ends_exactly_at_its_start(bool fadeOut)
    {
        var t = NewTransform();
        var start = new Vector3(0.3f, -1.7f, 2.1f);
        t.LocalPosition = start;
        var offsets = new List<float>();
        t.ShakePosition(0.5f, 0.15f, 10, 89f, snapping: false, fadeOut: fadeOut);

        // At 1/60 s a frame the 0.5 s shake takes 30 frames, so 29 samples stay inside it and the
        // two frames after the loop carry it past the end.
        for (int i = 0; i < 29; i++)
        {
            Host.Frame();
            offsets.Add(Vector3.Distance(start, t.LocalPosition));
        }
        Host.Frame();
        Host.Frame();

        Assert.Equal(start, t.LocalPosition);
        Assert.True(offsets.Max() > 0.05f);
        // The strength limits each axis to 0.15, so the longest possible offset is the cube's
        // diagonal, 0.15 × √3, about 0.26.
        Assert.True(offsets.Max() <= 0.15f * MathF.Sqrt(3f) + 1e-5f);
        // Compares the peak of the first 10 samples with that of the last 7; a fading shake must
        // have lost more than half of its reach by then.
        float early = offsets.Take(10).Max(), late = offsets.Skip(22).Max();
        if (fadeOut) Assert.True(late < early / 2f, $"late {late} vs early {early}");
    }

    [Fact]
    public void A_fading_rotation_shake_ends_at_the_start_rotation()
    {
        var t = NewTransform();
        // A tilted start, so that a shake ending at the identity rotation would not pass.
        t.LocalEulerAngles = new Vector3(0, 0, 15);
        var start = t.LocalRotation;
        float widest = 0f;
        t.ShakeRotation(1.5f, 90f, 10, 90f, fadeOut: true);

        for (int i = 0; i < 89; i++)
        {
            Host.Frame();
            // Zero when both orientations agree and larger as they part; the 0.01 asked for below
            // is a turn of roughly 16 degrees.
            widest = MathF.Max(widest, 1f - MathF.Abs(Quaternion.Dot(start, t.LocalRotation)));
        }
        Host.Frame();

        Assert.True(widest > 0.01f);
        Assert.Equal(start, t.LocalRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_whose_object_is_destroyed_stops_silently(bool completeAllRightAfter)
    {
        var t = NewTransform();
        bool completed = false;
        var tween = t.MoveXTo(1f, 0.5f).OnComplete(() => completed = true);
        Host.Frame();

        // The object goes at the end of this frame, after the tweens have advanced.
        Host.Destroy(t.GameObject);
        Host.Frame();
        // Completes the tweens before another advance could notice that the target is gone; even
        // then the callback must not run and no fault may be logged.
        if (completeAllRightAfter) Host.Tweens.CompleteAll();
        Host.RunSeconds(1f);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, Host.Log.FaultCount);
    }

    [Fact]
    public void A_deactivated_object_keeps_tweening()
    {
        var t = NewTransform();
        t.MoveXTo(1f, 0.5f);
        // Unlike sequences, which end when their object is deactivated, a tween goes on to its end
        // value.
        t.GameObject.SetActive(false);
        Host.RunSeconds(0.6f);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        float scaled = 0f, unscaled = 0f;
        Host.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Host.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaledTime();
        // With the scale at 0 the frames still pass, but only the tween set to unscaled time sees
        // any of it.
        Host.Time.TimeScale = 0f;

        Host.RunSeconds(1f);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void A_failing_completion_is_logged_and_the_other_tweens_still_end()
    {
        // Asks for a host that logs faults instead of rethrowing them; otherwise the exception
        // would leave RunSeconds and end the test.
        using var lenient = new TestHost(rethrow: false);
        var host = lenient.Host;
        float a = 0f, b = 0f;
        // Created first, so its failure comes before the second tween has been handled in the same
        // frame.
        host.Tweens.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        host.Tweens.To(() => b, v => b = v, 1f, 0.1f);

        host.RunSeconds(0.2f);

        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(1, host.Log.FaultCount);
    }

    [Fact]
    public void Advancing_a_thousand_running_tweens_allocates_nothing()
    {
        var label = Host.CreateObject("label").AddComponent<Label>();
        float value = 0f;
        for (int i = 0; i < 1000; i++)
        {
            var t = NewTransform("t" + i);
            // Spreads 200 tweens over each of five kinds, and makes them loop without end so that
            // none finishes and frees its slot during the measurement.
            _ = (i % 5) switch
            {
                0 => t.MoveTo(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo),
                1 => t.LocalRotateBy(new Vector3(0, 360, 0), 5f).SetEase(Ease.Linear).SetLoops(-1),
                2 => t.ShakePosition(2f, 0.2f).SetLoops(-1),
                3 => t.ScaleTo(1.2f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
                _ => Host.Tweens.To(() => value, v => value = v, 1f, 0.7f).SetLoops(-1, LoopType.Yoyo),
            };
        }
        label.FadeTo(0f, 1f).SetLoops(-1, LoopType.Yoyo);
        // Two seconds of warm-up, so first-time work such as capturing start values happens before
        // counting.
        for (int i = 0; i < 120; i++) Host.Tweens.Advance(1f / 60f, 1f / 60f);

        long allocated = AllocationCounting.SteadyBytes(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Ten seconds of advancing, long enough to cross the loop ends even of the 5 s turns.
            // Calling Advance directly keeps the rest of a host frame out of the count.
            for (int i = 0; i < 600; i++) Host.Tweens.Advance(1f / 60f, 1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        // The 1000 tweens and the fade are still active, so the zero was not measured on an
        // emptied list.
        Assert.Equal(1001, Host.Tweens.ActiveCount);
    }
}
