/*
 * Builds the test scene in code and loads it through the host. Load registers a definition whose
 * delegate calls Compose, which makes the voxel picture first, because the belt, camera, title and
 * debris are sized or placed from it. The helpers each create objects with their components, and
 * Compose then hands the picture, camera shake, reward text and burst to the slingshot demo. One
 * seeded random generator runs through the picture and then the debris, so the order of calls
 * decides what both look like.
 */
using System.Numerics;
using Pelterfall.Desktop.Ui;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using SceneType = Pelterfall.Engine.Scene.Scene;

namespace Pelterfall.Desktop;

/// <summary>
/// A scene that uses every kind of renderer, standing in for the game until its scenes exist: a
/// voxel picture above a belt, boxes, a slingshot that throws by itself or by dragging, its
/// trail, the bursts, shakes and texts of a hit, tumbling debris, and the test interface.
/// </summary>
internal static class TestScene
{
    public sealed record Setup(int Voxels, int Debris)
    {
        public static readonly Setup Default = new(3000, 40);
    }

    public const float VoxelSize = 0.095f;
    /// <summary>
    /// The belt is a box 0.2 high centred on y = 0, so its top is at 0.1; a change to that box in
    /// Compose has to be matched here.
    /// </summary>
    public const float BeltTop = 0.1f;
    public const float PictureBottom = 0.6f;

    /// <summary>
    /// The ball starts here, the bands end here, the posts are placed around it, and the camera's
    /// framing takes its lower limit from it.
    /// </summary>
    public static readonly Vector3 SlingshotRest = new(0f, -0.6f, 0.8f);

    // Turned half a turn about y, the camera looks down −z at the picture from its front.
    private static readonly Quaternion FacingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public static void Load(GameHost host, Setup setup)
    {
        int index = host.Scenes.AddToBuild(new SceneDefinition("Test scene", scene => Compose(scene, host, setup)));
        host.Scenes.LoadNow(index);
    }

    private static void Compose(SceneType scene, GameHost host, Setup setup)
    {
        // The fixed seed repeats the same scene on each run. A draw added or removed anywhere
        // shifts the numbers that follow, and a different voxel count changes the debris too.
        var random = new Random(7);
        var picture = AddPicture(scene, setup.Voxels, random);
        // The default 3000 voxels make a picture 60 × 0.095 = 5.7 wide, so the minimum of 7.5
        // applies, leaving room for the boxes at its sides.
        float width = MathF.Max(picture.Width, 7.5f);

        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        // Everything from the slingshot to the title, a little low, in the middle the interface leaves clear.
        float top = PictureBottom + picture.Height + 1f, bottom = SlingshotRest.Y - 0.2f;
        var focus = scene.CreateObject("Camera Focus");
        // With the default picture, 4.75 high, top is 6.35 and bottom -0.8, which puts the focus
        // at 2.775 - 1.3 = 1.475.
        focus.Transform.Position = new Vector3(0f, (top + bottom) * 0.5f - 1.3f, 0f);
        var rigObject = scene.CreateObject("Camera Rig");
        rigObject.Transform.Rotation = FacingCamera;
        var rig = rigObject.AddComponent<CameraRig>();
        rig.follow = focus.Transform;
        rig.cameraDistance = width * 0.75f;
        rigObject.AddComponent<HorizontalFieldOfView>().rig = rig;
        var shake = rigObject.AddComponent<CameraImpulseSource>();

        AddBox(scene, "Belt", new Vector3(0f, 0f, 0f), new Vector3(width, 0.2f, 1.2f), new Color(0.22f, 0.23f, 0.26f));
        // Keeps the 0.8 wide boxes just inside the belt's ends: at width 7.5 their centres are at
        // 3.3 and their outer sides at 3.7, against 3.75.
        float side = width * 0.5f - 0.45f;
        // Half of 0.8 above the belt's top gives 0.5; the second box sits one box higher, at 1.3,
        // and the stack ends at 1.7.
        AddBox(scene, "Box Red", new Vector3(-side, 0.5f, 0f), new Vector3(0.8f), new Color(0.86f, 0.25f, 0.2f));
        AddBox(scene, "Box Teal", new Vector3(-side, 1.3f, 0f), new Vector3(0.8f), new Color(0.15f, 0.65f, 0.6f));
        AddBox(scene, "Box Gold", new Vector3(side, 0.5f, 0f), new Vector3(0.8f), new Color(0.95f, 0.7f, 0.15f));
        AddBox(scene, "Box Violet", new Vector3(side, 1.3f, 0f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.5f, 0.3f, 0.75f)).Transform.EulerAngles = new Vector3(0f, 0f, 12f);

        AddSign(scene, new Vector3(-side, 2.45f, 0f));
        AddPennant(scene, new Vector3(side, 1.7f, 0f));

        var title = scene.CreateObject("Title");
        title.Transform.SetPositionAndRotation(new Vector3(0f, PictureBottom + picture.Height + 0.6f, 0f), FacingCamera);
        var titleText = title.AddComponent<WorldText>();
        titleText.text = "PELTERFALL";
        titleText.fontSize = 7f;
        titleText.faceColor = new Color(1f, 0.95f, 0.85f);

        var slingshot = AddSlingshot(scene);
        slingshot.picture = picture;
        slingshot.shake = shake;
        slingshot.reward = AddRewardText(scene);
        slingshot.burst = AddBurst(scene);

        var debris = scene.CreateObject("Debris").AddComponent<DebrisField>();
        debris.Populate(setup.Debris, picture, width, random);

        scene.CreateObject("Pointer Log").AddComponent<PointerLog>();
        TestInterface.AddTo(host);
    }

    /// <summary>A landscape of voxels, one shared material, each voxel's colour through one shared block.</summary>
    private static VoxelPicture AddPicture(SceneType scene, int count, Random random)
    {
        // The factor 1.2 makes the picture wider than tall: 3000 voxels give √3600 = 60 columns.
        // At least one column is kept, so a count of zero does not divide by zero below.
        int columns = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count * 1.2f)));
        // Rounds up, so a last, partly filled row still counts: 3000 voxels in 60 columns make 50
        // rows, 3001 make 51. Rows are filled from the bottom, so the gap is at the top.
        int rows = (count + columns - 1) / columns;
        var root = scene.CreateObject("Picture");
        var picture = root.AddComponent<VoxelPicture>();
        picture.Width = columns * VoxelSize;
        picture.Height = rows * VoxelSize;
        var material = new Material("voxel");
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < count; i++)
        {
            int column = i % columns, row = i / columns;
            var voxel = scene.CreateObject("Voxel", root.Transform);
            // Depth and tilt jittered a little, as voxel pictures are.
            voxel.Transform.LocalPosition = new Vector3(
                (column - (columns - 1) * 0.5f) * VoxelSize,
                PictureBottom + (row + 0.5f) * VoxelSize,
                (random.NextSingle() * 2f - 1f) * 0.02f);
            // At most 10 degrees either way, so each face's normal still has the same nearest grid
            // direction when VoxelChunk sorts it into a layer.
            voxel.Transform.LocalEulerAngles = new Vector3((random.NextSingle() * 2f - 1f) * 10f, 0f, 0f);
            voxel.Transform.LocalScale = new Vector3(VoxelSize);
            var renderer = voxel.AddComponent<MeshRenderer>();
            renderer.isVoxel = true;
            renderer.sharedMaterial = material;
            renderer.GetPropertyBlock(block);
            // The added halves sample the voxel's centre: the first of 60 columns gets u = 0.0083,
            // and the last stays below 1.
            block.SetColor(Material.ColorProperty, Landscape((column + 0.5f) / columns, (row + 0.5f) / rows, random));
            renderer.SetPropertyBlock(block);
            picture.Add(voxel);
        }
        return picture;
    }

    /// <summary>Sky, sun, hills and a meadow, from 0–1 picture coordinates.</summary>
    private static Color Landscape(float u, float v, Random random)
    {
        // Drawn before the branches, so each voxel uses up one number whichever colour it gets.
        // The result lies within 0.03 of zero.
        float noise = (random.NextSingle() - 0.5f) * 0.06f;
        // The two waves keep the hill line between 0.23 and 0.53, above the brown strip below 0.12
        // and below the sun's lowest edge at about 0.64.
        float hill = 0.38f + 0.1f * MathF.Sin(u * 7.5f + 0.6f) + 0.05f * MathF.Sin(u * 17f);
        if (v < 0.12f) return Color.HSVToRGB(0.08f, 0.55f, 0.45f + noise);
        if (v < hill) return Color.HSVToRGB(0.3f + 0.04f * MathF.Sin(u * 11f), 0.65f, 0.55f + 0.15f * (v / hill) + noise);
        // The 0.9 stretches the disc in v to offset the picture's shape: at 60 by 50 voxels its
        // radius is 6.6 columns and about 6.1 rows, nearly round.
        var sun = new Vector2(u - 0.74f, (v - 0.76f) * 0.9f);
        if (sun.Length() < 0.11f) return Color.HSVToRGB(0.13f, 0.75f, 1f);
        // Paler near the hills and deeper towards the top. The noise is halved so that the
        // brightness peaks at 0.995 and stays under 1.
        return Color.HSVToRGB(0.58f - 0.06f * v, 0.35f + 0.35f * v, 0.98f + noise * 0.5f);
    }

    private static GameObject AddBox(SceneType scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = position;
        box.Transform.LocalScale = size;
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        return box;
    }

    /// <summary>A textured quad: a checkerboard with a red top row and a green bottom row, so a flip would show.</summary>
    private static void AddSign(SceneType scene, Vector3 position)
    {
        var texture = new Texture2D(8, 8, "sign");
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                texture.SetPixel(x, y, y == 7 ? Color.Red : y == 0 ? Color.Green : (x + y) % 2 == 0 ? Color.White : new Color(0.2f, 0.3f, 0.8f));
        var sign = scene.CreateObject("Sign");
        sign.Transform.SetPositionAndRotation(position, FacingCamera);
        sign.Transform.LocalScale = new Vector3(0.7f);
        var renderer = sign.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Quad;
        renderer.sharedMaterial = new Material("sign") { mainTexture = texture };
    }

    /// <summary>A custom mesh: a flat pennant of two triangles on a stick.</summary>
    private static void AddPennant(SceneType scene, Vector3 foot)
    {
        // Raised by half its height, so the stick stands on the foot.
        AddBox(scene, "Pennant Stick", foot + new Vector3(0f, 0.45f, 0f), new Vector3(0.04f, 0.9f, 0.04f), new Color(0.3f, 0.2f, 0.1f));
        var mesh = new Mesh("pennant")
        {
            vertices = [new(0f, 0f, 0f), new(0f, 0.4f, 0f), new(-0.6f, 0.2f, 0f)],
        };
        // Seen from the camera (looking down −z), the front is the +z side: Cross(b − a, c − a) points there.
        mesh.triangles = [0, 1, 2];
        // Normals are worked out from the vertices and triangles, so both must be set first.
        mesh.RecalculateNormals();
        var pennant = scene.CreateObject("Pennant");
        // Not turned like the sign, since its winding already faces the camera. The flag spans 0.5
        // to 0.9 above the foot, ending level with the stick's top.
        pennant.Transform.Position = foot + new Vector3(0f, 0.5f, 0f);
        var renderer = pennant.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = new Material("pennant") { color = new Color(1f, 0.45f, 0.1f) };
    }

    private static SlingshotDemo AddSlingshot(SceneType scene)
    {
        var wood = new Color(0.45f, 0.28f, 0.15f);
        var root = scene.CreateObject("Slingshot");
        var left = AddBox(scene, "Left Post", SlingshotRest + new Vector3(-0.4f, -0.25f, 0f), new Vector3(0.09f, 0.6f, 0.09f), wood);
        var right = AddBox(scene, "Right Post", SlingshotRest + new Vector3(0.4f, -0.25f, 0f), new Vector3(0.09f, 0.6f, 0.09f), wood);
        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = SlingshotRest;
        ball.Transform.LocalScale = new Vector3(0.24f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.mesh = Mesh.Sphere;
        ballRenderer.sharedMaterial = new Material("ball") { color = new Color(0.95f, 0.3f, 0.35f) };
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.16f;
        trail.startColor = new Color(1f, 1f, 1f, 0.8f);

        var demo = root.AddComponent<SlingshotDemo>();
        demo.ball = ball.Transform;
        demo.trail = trail;
        // A post is 0.6 high, so 0.3 above its centre is its top, where the band is tied.
        demo.leftBand = Band(scene, "Left Band", left.Transform.Position + new Vector3(0f, 0.3f, 0f));
        demo.rightBand = Band(scene, "Right Band", right.Transform.Position + new Vector3(0f, 0.3f, 0f));
        var aim = scene.CreateObject("Aim Path").AddComponent<LineRenderer>();
        aim.startWidth = 0.05f;
        aim.endWidth = 0.01f;
        aim.color = new Color(1f, 1f, 1f, 0.55f);
        demo.aim = aim;
        return demo;
    }

    private static LineRenderer Band(SceneType scene, string name, Vector3 anchor)
    {
        var band = scene.CreateObject(name).AddComponent<LineRenderer>();
        band.widthUnit = LineWidthUnit.Pixels;
        band.startWidth = 7f;
        band.endWidth = 4f;
        band.color = new Color(0.25f, 0.15f, 0.1f);
        // Runs from the post to the resting ball, so the start width belongs to the post's end.
        band.SetPositions([anchor, SlingshotRest]);
        return band;
    }

    private static WorldText AddRewardText(SceneType scene)
    {
        var reward = scene.CreateObject("Reward Text");
        reward.Transform.Rotation = FacingCamera;
        var text = reward.AddComponent<WorldText>();
        text.fontSize = 5f;
        text.faceColor = new Color(1f, 0.85f, 0.2f);
        // Starts invisible; the slingshot demo is given this text as its reward.
        text.Alpha = 0f;
        return text;
    }

    /// <summary>
    /// Only sets the burst up: nothing is emitted here, and Compose passes the result to the
    /// slingshot demo.
    /// </summary>
    private static ParticleBurst AddBurst(SceneType scene)
    {
        var burst = scene.CreateObject("Hit Burst").AddComponent<ParticleBurst>();
        burst.count = 40;
        burst.speed = 3.5f;
        burst.lifetime = 0.7f;
        burst.size = 0.09f;
        burst.color = new Color(1f, 0.85f, 0.35f);
        return burst;
    }
}
