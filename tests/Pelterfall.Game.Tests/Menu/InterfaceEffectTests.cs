/*
 * Puts a single effect component on a bare text object, runs the host for a set time and reads the
 * transform or the text back. On builds that object in a scene of its own for each test, so no
 * state passes between them. Expected values follow from elapsed time or frame count, so the run
 * lengths and the numbers asserted must change together.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Menu;

public class InterfaceEffectTests
{
    private static T On<T>(TestHost test, out GameObject obj) where T : Component, new()
    {
        GameObject? made = null;
        T? component = null;
        test.Load(scene =>
        {
            made = scene.CreateObject("Effect");
            made.AddComponent<Text>();
            component = made.AddComponent<T>();
        });
        // Both variables are filled inside the scene callback, so Load has to have run it by the
        // time they are returned.
        obj = made!;
        return component!;
    }

    [Fact]
    public void A_pulse_switched_off_midway_resumes_from_the_scale_it_had()
    {
        using var test = new TestHost();
        On<ScaleTween>(test, out var obj);
        test.Host.RunSeconds(0.5f);
        float mid = obj.Transform.LocalScale.X;
        Assert.InRange(mid, 1.01f, 1.19f);

        obj.SetActive(false);
        test.Host.RunSeconds(1f);
        Assert.Equal(mid, obj.Transform.LocalScale.X);

        obj.SetActive(true);
        test.Host.RunSeconds(1f);
        // The pulse had run 0.5 s before the pause; 1.5 s of active time is its peak of 1.2, and
        // 2.5 s lies as far past the peak as 0.5 s lay before it, hence the same scale again.
        Assert.Equal(1.2f, obj.Transform.LocalScale.X, 2);
        test.Host.RunSeconds(1f);
        Assert.Equal(mid, obj.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_turn_is_steady_about_the_local_y_axis()
    {
        using var test = new TestHost();
        var rotate = On<RotateObject>(test, out var obj);
        rotate.objectT = obj.Transform;
        test.Host.Frame();
        var start = obj.Transform.LocalRotation;

        test.Host.RunSeconds(1.25f);
        var quarter = Quaternion.Normalize(Quaternion.Inverse(start) * obj.Transform.LocalRotation);
        // W is the cosine of half the angle. Abs is there because a quaternion and its negative
        // are the same turn, and Clamp because rounding just above 1 would make Acos return NaN.
        // At 90 degrees in 1.25 s, the 3.75 s below complete 360.
        Assert.Equal(90f, 2f * MathF.Acos(Math.Clamp(MathF.Abs(quarter.W), 0f, 1f)) * 180f / MathF.PI, 1);
        Assert.True(MathF.Abs(quarter.Y) > 0.7f);

        test.Host.RunSeconds(3.75f);
        Assert.True(MathF.Abs(Quaternion.Dot(start, obj.Transform.LocalRotation)) > 0.999f);
    }

    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(1.4f, 255)]
    [InlineData(-0.3f, 0)]
    public void A_text_colour_is_stored_in_eight_bit_steps(float channel, int steps)
    {
        using var test = new TestHost();
        var colour = On<TextColor>(test, out var obj);
        colour.txtColor = new Color(channel, channel, channel, 1f);
        test.Host.Frame();
        Assert.Equal(steps / 255f, obj.GetComponent<Text>()!.color.R, 5);
    }

    [Fact]
    public void A_flashing_text_shows_on_every_other_frame_starting_with_the_first()
    {
        using var test = new TestHost();
        var flash = On<SublminalFlash>(test, out var obj);
        flash.flash = true;
        var shown = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            test.Host.Frame();
            shown.Add(obj.GetComponent<Text>()!.Enabled);
        }
        Assert.Equal([true, false, true, false], shown);
    }

    [Fact]
    public void A_still_flash_text_stays_shown()
    {
        using var test = new TestHost();
        On<SublminalFlash>(test, out var obj);
        test.Host.RunFrames(3);
        Assert.True(obj.GetComponent<Text>()!.Enabled);
    }
}
