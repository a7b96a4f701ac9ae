/*
 * Gives a collider one engine shape: a pooled sphere when its framed offset is practically zero,
 * otherwise a new sphere wrapped with a translation. BuildShapes makes that choice, and
 * TryUpdateShapes resizes or moves the shape in place while the choice still holds. At most one of
 * the two shape fields is set, which tells the update what was built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelterfall.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the lossy scale scales it.</summary>
public sealed class SphereCollider : CenteredCollider
{
    private float radius = 0.5f;
    private ColliderSphereShape? sphere;
    private ColliderTransformedShape? placed;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeParametersChanged();
        }
    }

    private float Scaled(Vector3 scale)
    {
        var s = PhysicsMath.Abs(scale);
        // Radius 0.5 under scale (1, -3, 2) gives 1.5 × WorldScale; the floor keeps a zero radius
        // or scale from yielding a zero-sized sphere.
        return MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * PhysicsMath.WorldScale, 1e-4f);
    }

    private bool IsPlain(in ShapeFrame f, out Vector3 offset)
    {
        offset = f.Apply(center);
        return offset.LengthSquared() < 1e-12f;
    }

    internal override void BuildShapes(ShapeCache shapes, in ShapeFrame frame)
    {
        float r = Scaled(frame.Scale);
        if (IsPlain(frame, out var offset))
        {
            sphere = shapes.TakeSphere(this, r);
            placed = null;
            SetShapes(new RigidBodyShape[] { sphere }, 1);
        }
        else
        {
            sphere = null;
            placed = new ColliderTransformedShape(this, new SphereShape(r), offset.ToJ(), Jitter2.LinearMath.JMatrix.Identity);
            SetShapes(new RigidBodyShape[] { placed }, 1);
        }
    }

    internal override bool TryUpdateShapes(in ShapeFrame frame)
    {
        float r = Scaled(frame.Scale);
        bool plain = IsPlain(frame, out var offset);
        if (plain && sphere != null)
        {
            sphere.Radius = r;
            return true;
        }
        if (!plain && placed != null)
        {
            ((SphereShape)placed.Inner).Radius = r;
            placed.Translation = offset.ToJ();
            return true;
        }
        // Nothing is built, or the offset has crossed the threshold since, so the held shape is
        // the wrong kind.
        return false;
    }

    internal override void ForgetShapes()
    {
        base.ForgetShapes();
        // ShapeCache.Release has already pooled this sphere; a reference kept here could resize it
        // under its next collider.
        sphere = null;
        placed = null;
    }
}
