/*
 * Keeps a tree of placements in which only the local pose is stored as truth and the world pose is
 * computed from it on demand. Every write ends in the local fields and marks the transform and its
 * descendants dirty; world setters first convert their value into the parent's space. A world read
 * goes through Refresh, which brings the parents up to date before combining their cached pose
 * with the local one. Reparenting rewrites the local pose against the new parent when the object
 * must stay in place, then marks the subtree dirty.
 */
using System.Numerics;

namespace Pelterfall.Engine.Scene;

/// <summary>Placement of a scene object: local pose relative to its parent, world pose derived.</summary>
public sealed class Transform : IListed
{
    private readonly IndexedList<Transform> children = new();
    /// <summary>
    /// Read and written here only through IListed.ListIndex; it starts at -1, before any list has
    /// set it.
    /// </summary>
    private int siblingIndex = -1;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World pose cache. Invariant: a dirty transform has only dirty descendants.
    private bool dirty = true;
    /// <summary>
    /// These three hold good only while dirty is false, so read them after Refresh.
    /// </summary>
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>The children as their own list type, whose walk allocates nothing (a walk of <see cref="Children"/> boxes its enumerator).</summary>
    internal IndexedList<Transform> ChildList => children;

    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="count"/> more children, so that many coming under it at once grow nothing (a pool's copies spawned here).</summary>
    public void ReserveChildren(int count) => children.Reserve(count);

    /// <summary>Bumped on every change of this transform's world pose; renderers cache against it.</summary>
    public int Version { get; private set; }

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    int IListed.ListIndex
    {
        get => siblingIndex;
        set => siblingIndex = value;
    }

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing stops rounding errors from building up over repeated Rotate calls, which
        // multiply onto the stored value.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            // The parent's inverse gives the local value that Refresh turns back into this one. On
            // an axis where the parent's world scale is 0 the result is 0, and the requested
            // position is lost.
            LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // Refresh computes parent * local, so the parent's inverse goes on the left to cancel
            // it.
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring the skew a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both setters work from the parent's pose alone, so their order does not matter; Version
        // rises by two.
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: translation, rotation, scale. With this at x =
        // 10, unrotated and scaled by 2, world x = 14 gives (14 - 10) / 2 = 2.
        return SafeDivide(Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation)), worldScale);
    }

    /// <summary>
    /// Only the rotation applies, so the vector keeps its length whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * EulerMath.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var forward = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, and normalizing a zero vector
        // would give NaN; the rotation stays as it was.
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(forward), up);
    }

    /// <summary>World matrix in the row-vector convention of System.Numerics.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            // The leftmost matrix applies first: scale, then rotation, then translation, as in
            // TransformPoint.
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) *
                   Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    /// <summary>Moves under a new parent; by default the world placement stays where it is.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting to oneself throws too. A cycle
        // would leave Root looping and Refresh recursing without end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Taken before the links change, since a later Refresh would already use the new parent.
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                // Fields are written directly so that the single MarkDirty below covers all three.
                // World scale 6 under a parent of scale 2 becomes local scale 3.
                localScale = SafeDivide(scale, parent.LossyScale);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                localPosition = parent.InverseTransformPoint(pos);
            }
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public int GetSiblingIndex()
    {
        // A root takes its index from the scene's root list, or 0 when it has no scene.
        if (Parent != null) return Parent.children.IndexOf(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    /// <summary>
    /// Looks at direct children only and returns the first with exactly this name, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    /// <summary>
    /// Unlike SetParent, this keeps the local values, which now count as world values, and does not
    /// call OnParentChanged.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        Parent?.children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        // Descendants of a dirty transform are dirty already, so the walk can stop. Their Version
        // rose when they became dirty, and their world pose has not been refreshed since.
        if (dirty) return;
        dirty = true;
        foreach (var child in children) child.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (dirty) return;
        dirty = true;
        foreach (var child in children) child.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!dirty) return;
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // Recurses up to the nearest clean ancestor. Clearing dirty here with a dirty parent
            // would break the invariant, and later changes above would no longer reach this
            // transform.
            Parent.Refresh();
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            worldScale = Parent.worldScale * localScale;
            // The parent's scale stretches the offset before its rotation turns it. Local x = 3
            // under an unrotated parent at x = 10 with scale 2 lands at 10 + 3 * 2 = 16.
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.worldScale, Parent.worldRotation);
        }
        dirty = false;
    }

    /// <summary>
    /// An axis with a zero divisor yields 0 instead of infinity or NaN, which would otherwise
    /// spread into the local pose.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 d) =>
        new(d.X == 0 ? 0 : v.X / d.X, d.Y == 0 ? 0 : v.Y / d.Y, d.Z == 0 ? 0 : v.Z / d.Z);
}
