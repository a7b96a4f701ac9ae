/*
 * Checks how the camera rig, the aspect scaler, the shake and the pointer followers react to the
 * slingshot, the screen and the pointer. A test builds a scene, writes public state such as the
 * slingshot's state or the screen size, lets the component act through a frame or a direct call,
 * and reads back the rig or the transforms. The aspect scaler has a bare host and one object,
 * posed while the scene is built.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>The zoom with the pull, the shake, the field of view fitted to the screen, and the pointer followers.</summary>
public class CameraRigTests
{
    /// <summary>
    /// The distance is the pull times 3.33, clamped to 3.5 and 6.5: 1.5 gives 4.995, while 0.2
    /// (0.666) is raised to 3.5 and 3 (9.99) is cut to 6.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 3.5f)]
    [InlineData(1.5f, 4.995f)]
    [InlineData(1.8f, 5.994f)]
    [InlineData(3f, 6.5f)]
    public void The_zoom_follows_the_pull_within_its_limits_and_holds_while_the_ball_flies(float pull, float expected)
    {
        using var s = new SlingshotScene();
        var zoom = s.Rig.GetComponent<CamZoomWithSlingshot>()!;
        Assert.Equal(3.5f, zoom.minCamDistance);
        Assert.Equal(6.5f, zoom.maxCamDistance);
        s.Slingshot.slingshotState = SlingshotState.Pulling;
        s.Slingshot.fingerDown = true;
        // A follow speed of zero keeps the ball where the test puts it, instead of letting it move
        // towards its target during the frame.
        s.Slingshot.ballFollowSpeed = 0f;
        s.Ball.Position = s.Middle + new Vector3(pull, 0f, 0f);

        s.Host.Frame();
        Assert.Equal(expected, s.Rig.cameraDistance, 4);

        s.Slingshot.slingshotState = SlingshotState.Flying;
        // Back at the middle the pull is zero, so a zoom still following it would drop to 3.5; the
        // rows expecting more show the hold.
        s.Ball.Position = s.Middle;
        s.Host.RunFrames(5);
        Assert.Equal(expected, s.Rig.cameraDistance, 4);

        s.Slingshot.slingshotState = SlingshotState.Idle;
        s.Host.Frame();
        Assert.Equal(zoom.minCamDistance, s.Rig.cameraDistance);
    }

    /// <summary>
    /// The vertical angle is 2 × atan(tan(horizontal / 2) × height / width). For 90° on 1080 × 1920
    /// that is 2 × atan(1.7778) = 121.28°. The size itself cancels out, so 540 × 960 gives the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 90f, 121.2845f)]
    [InlineData(540, 960, 90f, 121.2845f)]
    [InlineData(1920, 1080, 90f, 58.7155f)]
    [InlineData(1000, 1000, 60f, 60f)]
    public void The_vertical_field_of_view_keeps_the_horizontal_one(int width, int height, float horizontal, float expectedVertical)
    {
        using var s = new SlingshotScene(width, height);
        var fit = s.Rig.GetComponent<CameraAutoSize>()!;
        fit.horizontalFoV = horizontal;

        fit.resizeCam();

        Assert.Equal(expectedVertical, s.Rig.fieldOfView, 2);
    }

    [Fact]
    public void A_screen_reshaped_during_testing_is_fitted_again()
    {
        using var s = new SlingshotScene(1080, 1920);
        // With isTesting on, a frame alone must pick up the new size, without a call to resizeCam.
        // The expected angle relies on the scene's horizontal one being 90°.
        s.Rig.GetComponent<CameraAutoSize>()!.isTesting = true;
        s.Host.Screen.Width = 1920;
        s.Host.Screen.Height = 1080;

        s.Host.Frame();

        Assert.Equal(58.7155f, s.Rig.fieldOfView, 2);
    }

    /// <summary>
    /// The factor k is 1 minus the reference's width / height over the screen's. Against 0.5625, a
    /// square screen gives 0.4375, and 900 × 1920 (0.46875) gives 1 − 1.2 = −0.2, a move the
    /// opposite way. A reference with a zero side moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920f, 1080, 1920, 0f)]
    [InlineData(1080f, 0f, 1080, 1920, 0f)]
    [InlineData(1080f, 1920f, 540, 960, 0f)]
    [InlineData(1080f, 1920f, 1080, 1080, 0.4375f)]
    [InlineData(1080f, 1920f, 900, 1920, -0.2f)]
    public void The_aspect_scaler_moves_along_its_axes_by_the_shape_difference(float refWidth, float refHeight, int width, int height, float k)
    {
        using var test = new TestHost();
        test.Host.Screen.Width = width;
        test.Host.Screen.Height = height;
        CameraAspectRatioScaler scaler = null!;
        Transform store = null!;
        test.Load(scene =>
        {
            var obj = scene.CreateObject("Scaled");
            obj.Transform.Position = new Vector3(1f, 2f, 3f);
            obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            scaler = obj.AddComponent<CameraAspectRatioScaler>();
            scaler.ReferenceResolution = new Vector2(refWidth, refHeight);
            scaler.ZoomFactor = new Vector3(2f, 3f, 4f);
            store = scene.CreateObject("Store").Transform;
            store.Position = new Vector3(-5f, -5f, -5f);
            scaler.storePos = store;
        });

        test.Host.Frame();

        var t = scaler.Transform;
        var expected = new Vector3(1f, 2f, 3f) + (t.Forward * 4f + t.Right * 2f + t.Up * 3f) * k;
        Assert.Equal(new Vector3(1f, 2f, 3f), scaler.OriginPosition);
        Assert.True(Vector3.Distance(expected, t.Position) < 1e-4f, $"at {t.Position}, expected {expected}");
        // A zero reference side also leaves the store untouched, whereas equal shapes, with k = 0,
        // still write the unmoved position to it.
        bool moved = refWidth != 0f && refHeight != 0f;
        Assert.Equal(moved ? t.Position : new Vector3(-5f, -5f, -5f), store.Position);
    }

    [Fact]
    public void Each_shake_request_sends_its_own_impulse()
    {
        using var s = new SlingshotScene();
        var impulses = s.Host.Rendering;
        int before = impulses.ActiveImpulseCount;

        CamShake.Instance!.shakeCam(0.5f);
        // No frame runs between the two requests, so the second must add an impulse rather than
        // replace the first.
        CamShake.Instance.shakeCam(0.5f);

        Assert.Equal(before + 2, impulses.ActiveImpulseCount);
        var source = CamShake.Instance.ShakeImpulseSource;
        Assert.Equal(0.5f, source.amplitudeGain);
        Assert.Equal(CamShake.Instance.duration, source.sustainTime);
        s.Host.Frame();
        Assert.NotEqual(Vector3.Zero, s.Rig.ShakeOffset);
    }

    [Fact]
    public void The_pointer_follower_keeps_its_object_under_the_pointer_at_its_depth()
    {
        using var s = new SlingshotScene(1080, 1920);
        var marker = s.Host.CreateObject("Marker");
        var follower = marker.AddComponent<ObjectToMousePos>();
        follower.cursorT = marker.Transform;
        s.Host.Frame();

        s.Host.PointerMove(new Vector2(300f, 1500f));
        s.Host.Frame();
        s.Host.Frame();

        var screen = s.Camera.WorldToScreenPoint(marker.Transform.Position);
        Assert.Equal(300f, screen.X, 1);
        Assert.Equal(1500f, screen.Y, 1);
        Assert.Equal(10f, screen.Z, 3);
    }

    [Fact]
    public void The_drawn_pointer_puts_its_hot_spot_on_the_pointer_and_shows_the_pressed_look_while_held()
    {
        using var s = new SlingshotScene(540, 960);
        var pointer = s.Host.FindObjectOfType<CursorController>()!;
        pointer.hotSpotCustom = new Vector2(14f, 42f);
        pointer.DefaultCursor();
        var at = new Vector2(200f, 300f);

        s.Host.PointerMove(at);
        s.Host.Frame();

        Assert.False(s.Host.Input.SystemPointerVisible);
        Assert.Equal(new Vector2(56f, 56f), pointer.cursorDimenstions);
        Assert.True(pointer.cursor.GameObject.ActiveSelf);
        Assert.False(pointer.cursorClicked.GameObject.ActiveSelf);
        // Half a pixel per reference unit on this screen: the hot spot sits 7 px in from the left, 21 down from the top.
        var rect = pointer.cursor.GetComponent<Pelterfall.Engine.UI.RectTransform>()!.GetScreenRect();
        // Screen y grows upwards, so the top edge is Y + Height: for a pointer at (200, 300) the
        // left edge is 193 and the top 321.
        Assert.Equal(at.X - 7f, rect.X, 3);
        Assert.Equal(at.Y + 21f, rect.Y + rect.Height, 3);

        s.Host.PointerDown(at);
        s.Host.Frame();
        Assert.True(pointer.cursorClicked.GameObject.ActiveSelf);
        Assert.False(pointer.cursor.GameObject.ActiveSelf);

        s.Host.PointerUp(at);
        s.Host.Frame();
        Assert.True(pointer.cursor.GameObject.ActiveSelf);
        Assert.False(pointer.cursorClicked.GameObject.ActiveSelf);
    }
}
