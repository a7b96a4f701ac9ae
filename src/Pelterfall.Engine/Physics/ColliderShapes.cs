using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

/// <summary>A Jitter2 shape made for one of our colliders: the way back from a proxy to its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>How many triggers the collider is in, copied onto each of its shapes (read in per-step loops).</summary>
    int Memberships { get; set; }

    /// <summary>The collider's first trigger membership (a link), copied like <see cref="Memberships"/>.</summary>
    int FirstMembership { get; set; }
}

internal static class ColliderShapes
{
    /// <summary>
    /// The collider of a tree proxy, by exact type tests (sealed classes: one compare each, cheaper than the
    /// interface test in loops over hundreds of proxies); null for a proxy that is not ours.
    /// </summary>
    public static bool Of(object proxy, out Jitter2.Collision.Shapes.RigidBodyShape shape, out int memberships, out int firstMembership)
    {
        switch (proxy)
        {
            case ColliderBoxShape b:
                shape = b;
                memberships = b.Memberships;
                firstMembership = b.FirstMembership;
                return true;
            case ColliderSphereShape s:
                shape = s;
                memberships = s.Memberships;
                firstMembership = s.FirstMembership;
                return true;
            case ColliderTriangleShape t:
                shape = t;
                memberships = t.Memberships;
                firstMembership = t.FirstMembership;
                return true;
            case ColliderTransformedShape x:
                shape = x;
                memberships = x.Memberships;
                firstMembership = x.FirstMembership;
                return true;
            default:
                shape = null!;
                memberships = 0;
                firstMembership = -1;
                return false;
        }
    }
}

/// <summary>A box, pooled by the world (see <see cref="ShapeCache.TakeBox"/>).</summary>
internal sealed class ColliderBoxShape() : BoxShape(1f), IColliderShape
{
    public Collider Collider { get; set; } = null!;

    public int Memberships { get; set; }

    public int FirstMembership { get; set; } = -1;
}

/// <summary>A sphere, pooled by the world (see <see cref="ShapeCache.TakeSphere"/>).</summary>
internal sealed class ColliderSphereShape() : SphereShape(0.5f), IColliderShape
{
    public Collider Collider { get; set; } = null!;

    public int Memberships { get; set; }

    public int FirstMembership { get; set; } = -1;
}

/// <summary>A box or sphere placed off the body's origin or turned against it.</summary>
internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;

    public int Memberships { get; set; }

    public int FirstMembership { get; set; } = -1;

    public readonly RigidBodyShape Inner = inner;
}

internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    public int Memberships { get; set; }

    public int FirstMembership { get; set; } = -1;
}
