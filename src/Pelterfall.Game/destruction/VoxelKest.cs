using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// Design-time preparation of a voxel object (an object whose children are small cubes): each
/// action works on the object itself and every active descendant, skipping inactive subtrees.
/// Nothing here runs during play.
/// </summary>
public class VoxelKest : Component
{
    public float offsetAmount = 0.3f;

    /// <summary>Puts each object on the pieces' layer and moves it to a random depth within <see cref="offsetAmount"/> of its own.</summary>
    public void offsetPos()
    {
        foreach (var t in Targets())
        {
            t.GameObject.Layer = Layers.Pieces;
            var p = t.LocalPosition;
            t.LocalPosition = p with { Z = Host.Random.Range(p.Z - offsetAmount, p.Z + offsetAmount) };
        }
    }

    /// <summary>Makes each object a voxel piece: kinematic body frozen along z, <see cref="DestructableVoxel"/>, box collider.</summary>
    public void addVoxelScripts() => AddPieceParts<DestructableVoxel, BoxCollider>(nameof(addVoxelScripts));

    /// <summary>Makes each object a box piece: kinematic body frozen along z, <see cref="Destructable"/>, mesh collider.</summary>
    public void addPieceStuff() => AddPieceParts<Destructable, MeshCollider>(nameof(addPieceStuff));

    /// <summary>Strips each object of the voxelizer's component, its renderer, its collider and its body, at once.</summary>
    public void DestroyVoxelScript()
    {
        foreach (var t in Targets())
        {
            var obj = t.GameObject;
            if (FirstOf<IVoxelizerCube>(obj) is { } voxelizer) Host.DestroyImmediate(voxelizer);
            // The engine's renderer holds its mesh, so it stands for both the renderer and the mesh filter.
            if (obj.GetComponent<MeshRenderer>() is { } look) Host.DestroyImmediate(look);
            if (obj.GetComponent<Collider>() is { } collider) Host.DestroyImmediate(collider);
            if (obj.GetComponent<Rigidbody>() is { } body) Host.DestroyImmediate(body);
        }
    }

    /// <summary>Marks each object with a <see cref="VoxelCube"/>.</summary>
    public void assignVoxelCube()
    {
        foreach (var t in Targets()) t.GameObject.AddComponent<VoxelCube>();
    }

    /// <summary>The object itself, then its active descendants depth first; an inactive object's subtree is left out.</summary>
    public List<Transform> Targets()
    {
        var set = new List<Transform>();
        Collect(Transform, set);
        return set;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf) Collect(child, into);
    }

    private void AddPieceParts<TPiece, TCollider>(string action) where TPiece : Component, new() where TCollider : Collider, new()
    {
        var targets = Targets();
        // An object holds one body, and configuring it needs a fresh one: refuse before changing anything.
        var bodied = targets.Find(t => t.GameObject.GetComponent<Rigidbody>() != null);
        if (bodied != null)
            throw new InvalidOperationException($"{action}: '{bodied.GameObject.Name}' already has a rigid body; nothing was changed.");
        foreach (var t in targets)
        {
            var obj = t.GameObject;
            var body = obj.AddComponent<Rigidbody>();
            obj.AddComponent<TPiece>();
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezePositionZ;
            obj.AddComponent<TCollider>();
            obj.Layer = Layers.Pieces;
        }
    }

    private static Component? FirstOf<T>(GameObject obj) where T : class
    {
        foreach (var c in obj.Components)
            if (c is T && c.IsAlive) return c;
        return null;
    }
}
