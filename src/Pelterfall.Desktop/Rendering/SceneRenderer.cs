using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Raylib_cs;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// Draws one host's 3D world through its main camera: resting voxels merged per chunk, cubes,
/// particles and solid spheres instanced, other meshes one by one, then the see-through things,
/// strips and texts.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly GameHost host;
    private readonly ShaderLibrary shaders = new();
    private readonly TextureCache textures = new();
    private readonly VoxelBatcher voxels = new();
    private readonly DrawLists lists = new();
    private readonly MeshInstancer cubes;
    private readonly MeshInstancer[] spheres;
    private readonly MeshPainter meshes;
    private readonly RibbonPainter ribbons = new();
    private readonly WorldTextPainter texts;
    private const int ColdStartSteps = 5;
    // Not in the window's first frames, slow already: the cubes' step alone made its first frame 42 ms.
    private const int FramesBeforeColdStart = 5;
    private readonly InstanceList coldStartCopies = new();
    private int coldStartStep;
    private int framesWithoutCamera;

    public SceneRenderer(GameHost host)
    {
        this.host = host;
        cubes = new MeshInstancer(shaders, Pelterfall.Engine.Rendering.Mesh.Cube);
        spheres = SphereDetail.Levels.Select(l => new MeshInstancer(shaders, PrimitiveMeshes.Sphere(l.Segments, l.Rings))).ToArray();
        meshes = new MeshPainter(shaders, textures);
        texts = new WorldTextPainter(host);
    }

    public string FontName => texts.FontName;

    /// <summary>Voxels drawn in the last frame: those at rest in chunks and those moving.</summary>
    public int VoxelCount => lists.VoxelCount;

    /// <summary>What the last frame drew, for the log and the bench.</summary>
    public string Summary =>
        $"{voxels.MergedCount} voxels merged in {voxels.ChunkCount} chunks ({voxels.FaceCount} faces), " +
        $"{lists.Cubes.Count} cubes and {lists.SphereCount} spheres instanced, " +
        $"{lists.OpaqueMeshes.Count + lists.TransparentMeshes.Count} meshes, {ribbons.LastSegments} strip segments";

    /// <summary>
    /// Clears the screen and draws the world; call between BeginDrawing and EndDrawing. While the interface
    /// <paramref name="covered"/> the whole screen, voxel chunks still filling wait, and while any waits the world
    /// is only followed, not drawn, and the host's rendering is told it is catching up.
    /// </summary>
    public void Draw(int screenWidth, int screenHeight, bool covered)
    {
        var world = host.Rendering;
        var camera = world.MainCamera;
        if (camera == null && coldStartStep < ColdStartSteps && ++framesWithoutCamera > FramesBeforeColdStart) DrawColdStartStep(screenWidth, screenHeight);
        Raylib.ClearBackground((camera?.backgroundColor ?? Pelterfall.Engine.Rendering.Color.Black).ToRaylib());
        if (camera == null)
        {
            world.CatchingUp = false;
            return;
        }

        voxels.BeginFrame();
        lists.Gather(world, ScreenScale.Of(camera, screenHeight), voxels);
        voxels.EndFrame(camera.Transform.Position, covered);
        world.CatchingUp = voxels.WaitingCount > 0;
        // Once nothing waits the covered world is drawn again, unseen: the GL driver readies what it draws the first
        // time it draws it, which would otherwise land in the first frame that shows the world. Nothing drawn leaves
        // the meshes and textures uploaded for the world, unused, where they are.
        if (covered && voxels.WaitingCount > 0) return;

        var view = camera.worldToCameraMatrix.ToRaylib();
        var projection = Raymath.MatrixPerspective(
            camera.fieldOfView * MathF.PI / 180f, screenWidth / (float)Math.Max(1, screenHeight), camera.nearClipPlane, camera.farClipPlane);
        var viewProjection = Raymath.MatrixMultiply(view, projection);

        Begin3D(view, projection);
        voxels.Draw(shaders, viewProjection);
        cubes.DrawOpaque(lists.Cubes, viewProjection);
        for (int level = 0; level < spheres.Length; level++) spheres[level].DrawOpaque(lists.Spheres[level], viewProjection);
        meshes.DrawOpaque(lists.OpaqueMeshes);
        cubes.DrawTransparent(lists.Cubes, viewProjection);
        meshes.DrawTransparent(lists.TransparentMeshes);
        ribbons.Draw(world, camera, screenHeight);
        texts.Draw(world);

        End3D();
        textures.EndFrame();
        meshes.EndFrame();
    }

    /// <summary>
    /// One kind of thing drawn once, before the clear wipes it, in each frame without a camera (the boot and the first
    /// load) until every kind has been: the GL driver readies a shader and its state the first time they draw, which
    /// would otherwise all land in the frame that first draws the game's world.
    /// </summary>
    private void DrawColdStartStep(int screenWidth, int screenHeight)
    {
        var view = Matrix4x4.Identity;
        var projection = Raymath.MatrixPerspective(MathF.PI / 3f, screenWidth / (float)Math.Max(1, screenHeight), 0.1f, 100f);
        var viewProjection = Raymath.MatrixMultiply(view, projection);
        if (coldStartCopies.Count == 0)
        {
            var inFront = new Vector3(0f, 0f, -3f);
            coldStartCopies.Add(inFront, Quaternion.Identity, Vector3.One, Pelterfall.Engine.Rendering.Color.White);
            coldStartCopies.Add(inFront, Quaternion.Identity, Vector3.One, new Pelterfall.Engine.Rendering.Color(1f, 1f, 1f, 0.5f));
        }
        Begin3D(view, projection);
        switch (coldStartStep++)
        {
            case 0:
                cubes.DrawOpaque(coldStartCopies, viewProjection);
                break;
            case 1:
                cubes.DrawTransparent(coldStartCopies, viewProjection);
                break;
            case 2:
                foreach (var instancer in spheres)
                {
                    instancer.DrawOpaque(coldStartCopies, viewProjection);
                    instancer.DrawTransparent(coldStartCopies, viewProjection);
                }
                break;
            case 3:
                meshes.DrawPlain(Pelterfall.Engine.Rendering.Mesh.Cube, Pelterfall.Engine.Rendering.Color.White, Raymath.MatrixTranslate(0f, 0f, -3f));
                meshes.DrawTransparent(lists.TransparentMeshes);
                break;
            default:
                ribbons.DrawSegment(new Vector3(-1f, 0f, -3f), new Vector3(1f, 0f, -3f), 0.5f, Pelterfall.Engine.Rendering.Color.White, Vector3.Zero);
                break;
        }
        End3D();
    }

    // raylib's 3D mode saves the 2D matrices; the given matrices then replace its guess.
    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        // The engine's front faces wind clockwise on screen (its axes are left-handed), so the
        // counter-clockwise side is the one to cull.
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    public void Dispose()
    {
        voxels.Dispose();
        cubes.Dispose();
        foreach (var instancer in spheres) instancer.Dispose();
        meshes.Dispose();
        texts.Dispose();
        textures.Dispose();
        shaders.Dispose();
    }
}
