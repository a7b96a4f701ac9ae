using System.Numerics;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// What one host shows: its live renderers by kind, its cameras and the camera shakes under way.
/// Renderers join while active and enabled; a drawing host reads these lists once a frame.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = new();
    // Room for the shakes of a busy moment from the start: the first one in play grew the list.
    private readonly List<CameraImpulse> impulses = new(16);

    public RenderList<MeshRenderer> Meshes { get; } = new();

    public RenderList<LineRenderer> Lines { get; } = new();

    public RenderList<TrailRenderer> Trails { get; } = new();

    public RenderList<ParticleBurst> Particles { get; } = new();

    public RenderList<WorldText> Texts { get; } = new();

    /// <summary>Active, enabled cameras in the order they came into play.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The camera the game is seen through: the first that came into play and is still live.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    public int ActiveImpulseCount => impulses.Count;

    /// <summary>
    /// True while the drawing host has work queued that it does before the world is next seen: voxel chunks it
    /// leaves unbuilt while an opaque image covers the screen, so that each is built once its voxels stop arriving.
    /// The drawing host sets it after each frame it draws; headless it stays false. A curtain over the world can
    /// wait for it to fall, so that the first frame that shows the world does not do that work all at once.
    /// </summary>
    public bool CatchingUp { get; set; }

    internal RenderWorld() { }

    /// <summary>Keeps room in the lists for the renderers of a pooled copy made ahead, so its first time out grows none.</summary>
    internal void AwaitCopy(Scene.GameObject copy)
    {
        var list = copy.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Renderer r && !r.Destroyed) Await(r, coming: true);
        for (int i = 0; i < copy.Transform.ChildCount; i++) AwaitCopy(copy.Transform.GetChild(i).GameObject);
    }

    internal void Await(Renderer renderer, bool coming)
    {
        switch (renderer)
        {
            case MeshRenderer m: Meshes.Await(m, coming); break;
            case LineRenderer l: Lines.Await(l, coming); break;
            case TrailRenderer t: Trails.Await(t, coming); break;
            case ParticleBurst p: Particles.Await(p, coming); break;
            case WorldText w: Texts.Await(w, coming); break;
        }
    }

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void AddImpulse(CameraImpulse impulse) => impulses.Add(impulse);

    /// <summary>The summed offset of every impulse at <paramref name="time"/>; finished ones are dropped.</summary>
    internal Vector3 ImpulseOffsetAt(double time)
    {
        var sum = Vector3.Zero;
        for (int i = impulses.Count - 1; i >= 0; i--)
        {
            if (impulses[i].IsOverAt(time)) impulses.RemoveAt(i);
            else sum += impulses[i].OffsetAt(time);
        }
        return sum;
    }
}
