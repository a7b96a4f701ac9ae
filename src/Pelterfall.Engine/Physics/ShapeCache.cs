using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// The engine shapes of the world's colliders: found by shape id (the engine's contacts name shapes by id),
/// and the pooled boxes and spheres, which like engine bodies are made in batches so that they lie together
/// in memory.
/// </summary>
internal sealed class ShapeCache
{
    private readonly Dictionary<ulong, RigidBodyShape> byId = new();
    private readonly Stack<ColliderBoxShape> spareBoxes = new();
    private readonly Stack<ColliderSphereShape> spareSpheres = new();
    private int made;

    public Collider? OwnerOf(ulong shapeId) =>
        byId.TryGetValue(shapeId, out var s) ? ((IColliderShape)s).Collider : null;

    /// <summary>Files a collider's freshly built shapes under their ids.</summary>
    public void Register(Collider c)
    {
        for (int i = 0; i < c.ShapeCount; i++) byId[c.Shapes[i].ShapeId] = c.Shapes[i];
    }

    /// <summary>Forgets a collider's shapes; pooled ones go back to the pool.</summary>
    public void Release(Collider c)
    {
        for (int i = 0; i < c.ShapeCount; i++)
        {
            var s = c.Shapes[i];
            byId.Remove(s.ShapeId);
            if (s is ColliderBoxShape box)
            {
                box.Collider = null!;
                spareBoxes.Push(box);
            }
            else if (s is ColliderSphereShape sphere)
            {
                sphere.Collider = null!;
                spareSpheres.Push(sphere);
            }
        }
        c.ForgetShapes();
    }

    public ColliderBoxShape TakeBox(Collider c, JVector size)
    {
        if (spareBoxes.Count == 0) MakeBoxes(Math.Clamp(made / 2, 64, 1024));
        var box = spareBoxes.Pop();
        box.Collider = c;
        box.Size = size;
        return box;
    }

    /// <summary>Makes spare boxes until at least <paramref name="count"/> wait.</summary>
    public void ReserveBoxes(int count)
    {
        if (spareBoxes.Count < count) MakeBoxes(count - spareBoxes.Count);
    }

    private void MakeBoxes(int count)
    {
        made += count;
        for (int i = 0; i < count; i++) spareBoxes.Push(new ColliderBoxShape());
    }

    public ColliderSphereShape TakeSphere(Collider c, float radius)
    {
        if (spareSpheres.Count == 0)
        {
            int batch = Math.Clamp(made / 8, 16, 256);
            made += batch;
            for (int i = 0; i < batch; i++) spareSpheres.Push(new ColliderSphereShape());
        }
        var sphere = spareSpheres.Pop();
        sphere.Collider = c;
        sphere.Radius = radius;
        return sphere;
    }
}
