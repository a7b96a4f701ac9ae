/*
 * Keeps a box collider's size and centre expressed as one Jitter2 shape, in one of two forms: a
 * pooled box lying directly on the body's frame, or a transformed shape carrying an offset and
 * turn. BuildShapes picks the form and sets one of box and placed, nulling the other;
 * TryUpdateShapes edits that shape while its form still fits. The world-space box test reads
 * whichever is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's own space.</summary>
public sealed class BoxCollider : CenteredCollider
{
    private Vector3 size = Vector3.One;
    private ColliderBoxShape? box;
    private ColliderTransformedShape? placed;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeParametersChanged();
        }
    }

    private static JVector Extent(Vector3 size, Vector3 scale)
    {
        // Abs keeps extents positive under mirroring: size 2 at scale -3 gives 6, before
        // WorldScale. The 1e-4 floor is in engine units.
        var s = PhysicsMath.Abs(size * scale) * PhysicsMath.WorldScale;
        // Jitter2 refuses empty boxes; a flat box keeps a sliver of thickness.
        return new JVector(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
    }

    private bool IsPlain(in ShapeFrame f, out Vector3 offset)
    {
        // The frame's own position counts too, so a centre that cancels it still yields the plain
        // form.
        offset = f.Apply(center);
        return offset.LengthSquared() < 1e-12f && PhysicsMath.IsIdentity(f.Rotation);
    }

    internal override void BuildShapes(ShapeCache shapes, in ShapeFrame frame)
    {
        var extent = Extent(size, frame.Scale);
        if (IsPlain(frame, out var offset))
        {
            box = shapes.TakeBox(this, extent);
            placed = null;
            SetShapes(new RigidBodyShape[] { box }, 1);
        }
        else
        {
            box = null;
            placed = new ColliderTransformedShape(this, new BoxShape(extent), offset.ToJ(), frame.Rotation.ToMatrix());
            SetShapes(new RigidBodyShape[] { placed }, 1);
        }
    }

    internal override bool TryUpdateShapes(in ShapeFrame frame)
    {
        var extent = Extent(size, frame.Scale);
        bool plain = IsPlain(frame, out var offset);
        if (plain && box != null)
        {
            box.Size = extent;
            return true;
        }
        if (!plain && placed != null)
        {
            ((BoxShape)placed.Inner).Size = extent;
            placed.Translation = offset.ToJ();
            placed.Transformation = frame.Rotation.ToMatrix();
            return true;
        }
        // The form changed or nothing is built, so the caller must rebuild.
        return false;
    }

    /// <summary>The box in world space when its body is not turned against the world's axes (the trigger fast path).</summary>
    internal bool TryGetWorldAabb(out JBoundingBox aabb)
    {
        aabb = default;
        if (ShapeCount == 0 || Body == null) return false;
        var body = Body.Body;
        var rot = body.Orientation;
        // A near-zero vector part means no turn, whether W is 1 or -1.
        if (MathF.Abs(rot.X) > 1e-6f || MathF.Abs(rot.Y) > 1e-6f || MathF.Abs(rot.Z) > 1e-6f) return false;
        JVector half, c;
        if (box != null)
        {
            half = box.Size * 0.5f;
            c = body.Position;
        }
        else
        {
            var t = placed!.Transformation;
            // Zero off-diagonals leave only ±1 on the diagonal, so half turns pass: they map the
            // box onto itself. Quarter turns are refused.
            if (MathF.Abs(t.M12) > 1e-6f || MathF.Abs(t.M13) > 1e-6f || MathF.Abs(t.M21) > 1e-6f ||
                MathF.Abs(t.M23) > 1e-6f || MathF.Abs(t.M31) > 1e-6f || MathF.Abs(t.M32) > 1e-6f) return false;
            half = ((BoxShape)placed.Inner).Size * 0.5f;
            // Adding the translation unrotated is valid only because the body's turn was ruled out
            // above.
            c = body.Position + placed.Translation;
        }
        aabb = new JBoundingBox(c - half, c + half);
        return true;
    }

    internal override void ForgetShapes()
    {
        base.ForgetShapes();
        // A reference kept here would let TryUpdateShapes resize a box already given back.
        box = null;
        placed = null;
    }
}
