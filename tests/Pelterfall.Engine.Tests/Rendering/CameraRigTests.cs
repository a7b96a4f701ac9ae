/*
 * Checks where a camera rig puts the camera and how shakes play on top of that placement. Each
 * test makes its own host, takes a camera, a followed target, a rig and an impulse source from
 * Build, and then runs frames, because settings made on the rig reach the camera only as the host
 * advances. The tests of visible movement run one frame to find the resting position, then measure
 * distance from it. Impulses are also followed through the host's count of active ones.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Tweening;

namespace Pelterfall.Engine.Tests.Rendering;

public class CameraRigTests
{
    /// <summary>
    /// Hands the parts back together, so a test can change the rig or fire an impulse and read the
    /// outcome from the camera.
    /// </summary>
    private sealed class Rig
    {
        public required Camera Camera;
        public required CameraRig VirtualCamera;
        public required CameraImpulseSource Impulses;
    }

    /// <summary>
    /// Sets up a case that is easy to work out by hand: the target is at (0, 2, 0) and the rig,
    /// turned to face −z, keeps a distance of 8, so the camera belongs at (0, 2, 8). No frame runs
    /// here, which leaves tests free to change settings before the first placement.
    /// </summary>
    private static Rig Build(TestHost t)
    {
        var camera = t.Host.CreateObject("camera").AddComponent<Camera>();
        var target = t.Host.CreateObject("target");
        target.Transform.Position = new Vector3(0, 2, 0);
        var rigObject = t.Host.CreateObject("rig");
        rigObject.Transform.EulerAngles = new Vector3(0, 180, 0);
        var rig = rigObject.AddComponent<CameraRig>();
        rig.follow = target.Transform;
        rig.cameraDistance = 8f;
        rig.fieldOfView = 75f;
        var impulses = rigObject.AddComponent<CameraImpulseSource>();
        return new Rig { Camera = camera, VirtualCamera = rig, Impulses = impulses };
    }

    [Fact]
    public void The_camera_stands_behind_the_target_along_the_rigs_forward()
    {
        using var t = new TestHost();
        var rig = Build(t);
        t.Host.Frame();
        // Turned 180°, the rig looks down −z, so the camera stands at +z of the target.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 8), rig.Camera.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Dot(-Vector3.UnitZ, rig.Camera.Transform.Forward) > 0.9999f);
        Assert.Equal(75f, rig.Camera.fieldOfView);

        rig.VirtualCamera.cameraDistance = 12f;
        // With nothing to follow, the rig's own position takes the target's place. The rig object
        // was never moved from the origin, so the expected height falls from 2 to 0 and the new
        // distance of 12 lies along +z.
        rig.VirtualCamera.follow = null;
        t.Host.Frame();
        Assert.True(Vector3.Distance(new Vector3(0, 0, 12), rig.Camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_shake_of_a_camera_on_a_mount_shows_and_ends_where_the_rig_puts_it()
    {
        using var t = new TestHost();
        var rig = Build(t);
        var mount = t.Host.CreateObject("mount");
        // The camera hangs under the same transform that the rig is given as its mount, so the
        // shake, which runs on the camera's own transform, must stay visible while the rig goes on
        // placing things every frame.
        rig.Camera.Transform.SetParent(mount.Transform, worldPositionStays: false);
        rig.VirtualCamera.mount = mount.Transform;
        t.Host.Frame();
        var rest = rig.Camera.Transform.Position;

        rig.Camera.Transform.ShakePosition(0.5f, 0.3f, 10, 90f, fadeOut: true);
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            t.Host.Frame();
            // A shake swings back and forth, so a single frame may happen to fall near rest; the
            // largest distance over all the frames is what counts.
            largest = MathF.Max(largest, Vector3.Distance(rest, rig.Camera.Transform.Position));
        }
        Assert.True(largest > 0.05f, $"the shake never showed ({largest})");
        // This wait alone outlasts the 0.3 s shake, so the camera must be back whatever share of
        // it the loop covered.
        t.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(rest, rig.Camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void An_impulse_shakes_the_camera_and_dies_away()
    {
        using var t = new TestHost();
        var rig = Build(t);
        // Sustain and decay together give the impulse a life of 0.5 s, which the later RunSeconds
        // covers by itself.
        rig.Impulses.sustainTime = 0.2f;
        rig.Impulses.decayTime = 0.3f;
        t.Host.Frame();
        var rest = rig.Camera.Transform.Position;

        rig.Impulses.GenerateImpulse(2f);
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            t.Host.Frame();
            largest = MathF.Max(largest, Vector3.Distance(rest, rig.Camera.Transform.Position));
        }
        // The lower bound proves that the shake shows; the upper one ties it to the force of 2
        // times the default velocity, with half as much again for slack.
        Assert.InRange(largest, 0.05f, 2f * rig.Impulses.defaultVelocity.Length() * 1.5f);

        t.Host.RunSeconds(0.5f);
        // Compared exactly, without a tolerance: a finished impulse must leave no remainder in the
        // offset, and must also be gone from the host's count.
        Assert.Equal(rest, rig.Camera.Transform.Position);
        Assert.Equal(Vector3.Zero, rig.VirtualCamera.ShakeOffset);
        Assert.Equal(0, t.Host.Rendering.ActiveImpulseCount);
    }

    [Fact]
    public void Shakes_in_quick_succession_are_each_their_own()
    {
        using var t = new TestHost();
        var rig = Build(t);
        rig.Impulses.sustainTime = 0.3f;
        // Without a decay each impulse lasts just its 0.3 s sustain, so the counts below have
        // sharp ends.
        rig.Impulses.decayTime = 0f;
        rig.Impulses.GenerateImpulse();
        t.Host.RunFrames(10);
        rig.Impulses.GenerateImpulse();
        Assert.Equal(2, t.Host.Rendering.ActiveImpulseCount);
        // At 20 frames the first (0 to 0.3 s) is over and the second (10 frames later) is not.
        t.Host.RunFrames(10);
        Assert.Equal(1, t.Host.Rendering.ActiveImpulseCount);
        t.Host.RunFrames(10);
        Assert.Equal(0, t.Host.Rendering.ActiveImpulseCount);
    }

    [Fact]
    public void A_rig_that_ignores_impulses_stays_still()
    {
        using var t = new TestHost();
        var rig = Build(t);
        rig.VirtualCamera.reactsToImpulses = false;
        t.Host.Frame();
        var rest = rig.Camera.Transform.Position;
        // The impulse is fired as usual and strongly; it is the rig's flag that must keep the
        // camera exactly at rest.
        rig.Impulses.GenerateImpulse(5f);
        t.Host.RunFrames(5);
        Assert.Equal(rest, rig.Camera.Transform.Position);
    }
}
