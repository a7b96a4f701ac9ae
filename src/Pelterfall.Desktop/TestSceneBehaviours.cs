/*
 * Animates a slingshot test scene with separate components. SlingshotDemo turns play area presses,
 * or a spell of idleness, into a throw; on landing it calls KnockOut on VoxelPicture, which takes
 * the struck voxels through falling, hidden and restored by their age. DebrisField cycles cubes
 * from the picture to the belt's end. It and the slingshot ask VoxelPicture for random points, so
 * the picture's Width and Height must be set before they start. HorizontalFieldOfView and
 * PointerLog work alone, on the camera rig and the log.
 */
using System.Numerics;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Desktop;

/// <summary>Keeps a 90° horizontal view on any window shape by setting the rig's vertical field of view.</summary>
internal sealed class HorizontalFieldOfView : Component
{
    public CameraRig? rig;

    protected internal override void OnUpdate()
    {
        // At least 1 each way, so a window of zero width cannot cause a division by zero below.
        float w = Math.Max(1, Host.Screen.Width), h = Math.Max(1, Host.Screen.Height);
        // Half the horizontal angle is 45°, whose tangent is 1, so this comes to 2 * atan(h / w):
        // a square window gives 90°, 1080 by 1920 about 121°.
        rig!.fieldOfView = 2f * MathF.Atan(MathF.Tan(45f * MathF.PI / 180f) * h / w) * 180f / MathF.PI;
    }
}

/// <summary>The test picture's voxels: a hit knocks the ones near it loose; they fall, vanish, and come back later.</summary>
internal sealed class VoxelPicture : Component
{
    private const float FallSeconds = 1.6f;
    private const float ReturnSeconds = 4f;

    /// <summary>
    /// A class, not a struct: OnUpdate changes Age and Velocity through a local variable, and a
    /// struct copy would lose those changes.
    /// </summary>
    private sealed class Loose
    {
        public required GameObject Voxel;
        public Vector3 HomePosition;
        public Quaternion HomeRotation;
        public Vector3 Velocity;
        public Vector3 Spin;
        public float Age;
    }

    private readonly List<GameObject> voxels = new();
    private readonly List<Loose> loose = new();
    /// <summary>
    /// Holds the same voxels as the loose list, for a quick lookup in KnockOut; the two must gain
    /// and lose a voxel together.
    /// </summary>
    private readonly HashSet<GameObject> knocked = new();

    public float Width;
    public float Height;

    public void Add(GameObject voxel) => voxels.Add(voxel);

    /// <summary>A random point on the picture, in world space.</summary>
    public Vector3 RandomPoint(Random random) => Transform.TransformPoint(new Vector3(
        (random.NextSingle() - 0.5f) * Width * 0.9f,
        TestScene.PictureBottom + Height * (0.05f + 0.9f * random.NextSingle()),
        0f));

    /// <summary>
    /// The centre is in world space, and only X and Y count towards the distance, so a voxel's
    /// depth does not matter.
    /// </summary>
    public void KnockOut(Vector3 centre, float radius, Random random)
    {
        foreach (var voxel in voxels)
        {
            // A voxel already loose must be skipped, or its pose in mid-fall would be saved as its
            // home.
            if (knocked.Contains(voxel)) continue;
            var offset = voxel.Transform.Position - centre;
            if (offset.X * offset.X + offset.Y * offset.Y > radius * radius) continue;
            knocked.Add(voxel);
            // Voxels fly sideways away from the centre, faster the further out they sit: 0.3 to
            // the right gives 1.2 units a second. The home pose is local, so it must go back
            // through the local properties.
            loose.Add(new Loose
            {
                Voxel = voxel,
                HomePosition = voxel.Transform.LocalPosition,
                HomeRotation = voxel.Transform.LocalRotation,
                Velocity = new Vector3(offset.X * 4f, 1f + random.NextSingle(), 1.5f + random.NextSingle()),
                Spin = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 8f,
            });
        }
    }

    protected internal override void OnUpdate()
    {
        float dt = Host.Time.DeltaTime;
        // Backwards, because RemoveAt shifts the later entries down and a forward loop would skip
        // one.
        for (int i = loose.Count - 1; i >= 0; i--)
        {
            var l = loose[i];
            l.Age += dt;
            var t = l.Voxel.Transform;
            // Age picks the stage: falling below 1.6 seconds, hidden from there to 4, then home
            // again.
            if (l.Age < FallSeconds)
            {
                l.Velocity.Y -= 9.81f * dt;
                t.Position += l.Velocity * dt;
                t.Rotate(l.Spin * (dt * 57.3f));
            }
            else if (l.Age < ReturnSeconds) l.Voxel.SetActive(false);
            else
            {
                // The pose is restored before the voxel is shown, so it never reappears where it
                // fell.
                t.LocalPosition = l.HomePosition;
                t.LocalRotation = l.HomeRotation;
                l.Voxel.SetActive(true);
                knocked.Remove(l.Voxel);
                loose.RemoveAt(i);
            }
        }
    }
}

/// <summary>
/// The test slingshot: dragging on the play area pulls the ball, letting go throws it; left
/// alone it throws by itself. A throw flies to the picture, where it bursts, shakes the camera,
/// knocks voxels loose and shows a reward.
/// </summary>
internal sealed class SlingshotDemo : Component
{
    private const float FlightSeconds = 0.8f;
    private const float IdleSecondsBeforeAutoThrow = 2.2f;
    private const float PullRadius = 1.2f;
    /// <summary>
    /// The fixed seed repeats the same sequence of draws. KnockOut draws from it too, so the number
    /// of voxels hit shifts the later targets.
    /// </summary>
    private readonly Random random = new(11);
    /// <summary>
    /// Never true together with flying: Press is ignored during a flight, and Release clears this
    /// before it throws.
    /// </summary>
    private bool pulling;
    private bool flying;
    private float idle;
    private float flight;
    /// <summary>
    /// The huge starting age counts as fully faded, which keeps the reward hidden until the first
    /// landing.
    /// </summary>
    private float rewardAge = float.MaxValue;
    private Vector3 start;
    private Vector3 target;

    public Transform? ball;
    public TrailRenderer? trail;
    public LineRenderer? leftBand;
    public LineRenderer? rightBand;
    public LineRenderer? aim;
    /// <summary>
    /// Must be set before OnStart, which asks it for the first target at once.
    /// </summary>
    public VoxelPicture? picture;
    public CameraImpulseSource? shake;
    public WorldText? reward;
    public ParticleBurst? burst;

    protected internal override void OnStart()
    {
        Host.Input.PlayAreaPressed.AddListener(Press);
        Host.Input.PlayAreaReleased.AddListener(Release);
        target = picture!.RandomPoint(random);
    }

    protected internal override void OnDestroyed()
    {
        Host.Input.PlayAreaPressed.RemoveListener(Press);
        Host.Input.PlayAreaReleased.RemoveListener(Release);
    }

    protected internal override void OnUpdate()
    {
        float dt = Host.Time.DeltaTime;
        // The idle clock runs only when the ball is neither held nor flying, and Throw resets it,
        // so the 2.2 seconds count from the last landing.
        if (pulling) FollowPointer();
        else if (flying) Fly(dt);
        else if ((idle += dt) >= IdleSecondsBeforeAutoThrow) Throw(picture!.RandomPoint(random));
        // Runs after the ball has moved, so the bands meet it where it is this frame.
        UpdateBandsAndAim();
        FadeReward(dt);
    }

    private void Press()
    {
        if (flying) return;
        pulling = true;
    }

    private void Release()
    {
        // Also drops the release of a press that Press ignored because the ball was flying.
        if (!pulling) return;
        pulling = false;
        // Points from the ball back to the rest, against the drag: a ball held 0.2 left and 0.5
        // below the rest is aimed 0.8 right and 2 above it.
        var pull = TestScene.SlingshotRest - ball!.Position;
        // A drag shorter than a tenth of a unit is a tap: throw anywhere.
        var aimed = TestScene.SlingshotRest + pull * 4f;
        Throw(pull.LengthSquared() < 0.01f ? picture!.RandomPoint(random) : new Vector3(aimed.X, aimed.Y, 0f));
    }

    private void FollowPointer()
    {
        var camera = Camera.Main(Host);
        if (camera == null) return;
        // Taking the rest point's own depth puts the unprojected pointer level with the slingshot
        // as the camera sees it.
        float depth = camera.WorldToScreenPoint(TestScene.SlingshotRest).Z;
        var point = camera.ScreenToWorldPoint(new Vector3(Host.Input.PointerPosition, depth));
        var offset = point - TestScene.SlingshotRest;
        // Shortens a long drag to 1.2 units but keeps its direction. Normalize runs only on
        // lengths above 1.2, so it never gets a zero vector.
        if (offset.Length() > PullRadius) offset = Vector3.Normalize(offset) * PullRadius;
        ball!.Position = TestScene.SlingshotRest + offset;
    }

    private void Throw(Vector3 to)
    {
        idle = 0f;
        flying = true;
        flight = 0f;
        // The flight starts where the ball is held, not at the rest.
        start = ball!.Position;
        target = to;
        trail!.Clear();
    }

    private void Fly(float dt)
    {
        flight += dt;
        // Capped at 1 so that a long frame still ends exactly on the target.
        float t = Math.Min(flight / FlightSeconds, 1f);
        ball!.Position = PathPoint(start, target, t);
        if (t < 1f) return;
        flying = false;
        burst!.Transform.Position = target + new Vector3(0f, 0f, 0.3f);
        burst.Play();
        shake!.GenerateImpulse(1.5f);
        // The burst and the knock-out need the point just hit, so a new target is drawn only after
        // them.
        picture!.KnockOut(target, 0.35f, random);
        // The upper bound is exclusive: rewards run from 5 to 39.
        reward!.text = $"+{random.Next(5, 40)}";
        rewardAge = 0f;
        ball.Position = TestScene.SlingshotRest;
        // Cleared after the ball jumps back, so the trail draws no streak from the picture to the
        // slingshot.
        trail!.Clear();
        target = picture.RandomPoint(random);
    }

    /// <summary>
    /// A straight line plus a parabola that is 0 at both ends and 1.2 at the middle; at t = 0.25 it
    /// adds 4 * 0.25 * 0.75 * 1.2 = 0.9.
    /// </summary>
    private static Vector3 PathPoint(Vector3 from, Vector3 to, float t) =>
        Vector3.Lerp(from, to, t) + new Vector3(0f, 4f * t * (1f - t) * 1.2f, 0f);

    private void UpdateBandsAndAim()
    {
        var holder = flying ? TestScene.SlingshotRest : ball!.Position;
        leftBand!.SetPosition(1, holder);
        rightBand!.SetPosition(1, holder);
        // No points hide the aim line in flight. Otherwise 24 points, divided by 23, run from t =
        // 0 to exactly 1.
        aim!.positionCount = flying ? 0 : 24;
        for (int i = 0; i < aim.positionCount; i++) aim.SetPosition(i, PathPoint(ball!.Position, target, i / 23f));
    }

    private void FadeReward(float dt)
    {
        rewardAge += dt;
        if (rewardAge > 1.2f)
        {
            reward!.Alpha = 0f;
            return;
        }
        reward!.Alpha = 1f - rewardAge / 1.2f;
        reward.Transform.Position = target + new Vector3(0f, 0.4f + rewardAge * 0.8f, 0.4f);
    }
}

/// <summary>Small cubes that fall off the picture onto the belt, ride it to its end and start over.</summary>
internal sealed class DebrisField : Component
{
    private const float BeltSpeed = 1.3f;
    private const float Size = 0.12f;

    /// <summary>
    /// A struct in an array, so it has to be changed through a ref; a plain local would be a copy.
    /// </summary>
    private struct Piece
    {
        public Transform Transform;
        public Vector3 Velocity;
        public Vector3 Spin;
        public bool OnBelt;
    }

    private Piece[] pieces = [];
    private VoxelPicture? picture;
    private float beltEnd;
    private Random random = new(3);

    /// <summary>
    /// Sets the picture and the random source before the loop, because Respawn uses both. Until
    /// this runs the array is empty and OnUpdate does nothing.
    /// </summary>
    public void Populate(int count, VoxelPicture source, float beltWidth, Random seed)
    {
        picture = source;
        // Half the width, as the belt is taken to be centred on X = 0: a width of 8 ends at 4.
        beltEnd = beltWidth * 0.5f;
        random = new Random(seed.Next());
        var material = new Material("debris");
        var block = new MaterialPropertyBlock();
        pieces = new Piece[count];
        for (int i = 0; i < count; i++)
        {
            var cube = Host.CreateObject("Debris Cube", Transform);
            cube.Transform.LocalScale = new Vector3(Size);
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            block.SetColor(Material.ColorProperty, Color.HSVToRGB(random.NextSingle(), 0.6f, 0.9f));
            renderer.SetPropertyBlock(block);
            pieces[i].Transform = cube.Transform;
            Respawn(ref pieces[i], scatter: true);
        }
    }

    protected internal override void OnUpdate()
    {
        float dt = Host.Time.DeltaTime;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            var position = p.Transform.Position;
            if (p.OnBelt) position.X += BeltSpeed * dt;
            else
            {
                p.Velocity.Y -= 9.81f * dt;
                position += p.Velocity * dt;
                // Half a cube above the belt, 0.06, is where a cube's centre rests. Clamping there
                // stops it sinking in after a long step.
                if (position.Y <= TestScene.BeltTop + Size * 0.5f)
                {
                    position.Y = TestScene.BeltTop + Size * 0.5f;
                    position.Z = Math.Clamp(position.Z, -0.5f, 0.5f);
                    p.OnBelt = true;
                }
            }
            p.Transform.Position = position;
            p.Transform.Rotate(p.Spin * dt);
            // Tested for falling cubes as well, so one that drifts past the end in the air also
            // starts over.
            if (position.X > beltEnd) Respawn(ref p, scatter: false);
        }
    }

    private void Respawn(ref Piece p, bool scatter)
    {
        var from = picture!.RandomPoint(random);
        // Scales the height above the belt by a random 0 to 1, so the first cubes do not all land
        // together: 3 units up with a draw of 0.5 becomes 1.5.
        if (scatter) from.Y = TestScene.BeltTop + (from.Y - TestScene.BeltTop) * random.NextSingle();
        p.Transform.Position = from;
        p.Velocity = new Vector3((random.NextSingle() - 0.5f) * 2f, random.NextSingle() * 2f, random.NextSingle());
        p.Spin = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 300f;
        p.OnBelt = false;
    }
}

/// <summary>Writes the play area's presses, drags and releases and the keys pressed to the log, for scripted checks.</summary>
internal sealed class PointerLog : Component
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private Vector2 lastDrag;

    protected internal override void OnStart()
    {
        Host.Input.PlayAreaPressed.AddListener(Pressed);
        Host.Input.PlayAreaReleased.AddListener(Released);
    }

    protected internal override void OnDestroyed()
    {
        Host.Input.PlayAreaPressed.RemoveListener(Pressed);
        Host.Input.PlayAreaReleased.RemoveListener(Released);
    }

    protected internal override void OnUpdate()
    {
        var input = Host.Input;
        // Logs only a changed position. Pressed stores its own point here first, so a press held
        // still adds no drag line.
        if (input.PlayAreaHeld && input.PointerPosition != lastDrag)
        {
            lastDrag = input.PointerPosition;
            Host.Log.Line($"pointer drag to {Format(lastDrag)}");
        }
        foreach (var key in Keys)
            if (input.IsKeyPressed(key)) Host.Log.Line($"key {key}");
    }

    private void Pressed()
    {
        lastDrag = Host.Input.PointerPosition;
        Host.Log.Line($"pointer down at {Format(lastDrag)}");
    }

    private void Released() => Host.Log.Line($"pointer up at {Format(Host.Input.PointerPosition)}");

    /// <summary>
    /// Rounds to whole numbers, so moves smaller than that can log the same text twice.
    /// </summary>
    private static string Format(Vector2 p) => $"({p.X:0}, {p.Y:0})";
}
