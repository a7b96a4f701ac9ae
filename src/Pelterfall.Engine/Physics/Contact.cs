using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// What a contact notice tells one of the two touching objects about the other. Contacts are counted per
/// pair of bodies: the begin notice comes when the first shape pair touches, the end notice when none has
/// touched for two steps (or at once when one side leaves the world).
/// </summary>
public readonly struct Contact
{
    /// <summary>The object of the other collider.</summary>
    public readonly GameObject Other;

    public readonly Collider OtherCollider;

    /// <summary>The other collider's layer when the notice is delivered.</summary>
    public readonly int OtherLayer;

    /// <summary>The other side's rigid body; null when it is a static collider.</summary>
    public readonly Rigidbody? OtherRigidbody;

    /// <summary>This side's collider in the contact.</summary>
    public readonly Collider ThisCollider;

    /// <summary>
    /// Velocity of the other body relative to this one at the contact point (other − this), taken before the
    /// contact is solved; for an end notice, the relative velocity of the two bodies' centres at the end.
    /// </summary>
    public readonly Vector3 RelativeVelocity;

    /// <summary>The first contact point, in world space (for an end notice: the point at the begin).</summary>
    public readonly Vector3 Point;

    /// <summary>Unit normal at the contact, pointing from the other collider towards this one.</summary>
    public readonly Vector3 Normal;

    public Contact(GameObject other, Collider otherCollider, int otherLayer, Rigidbody? otherRigidbody, Collider thisCollider,
        Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Other = other;
        OtherCollider = otherCollider;
        OtherLayer = otherLayer;
        OtherRigidbody = otherRigidbody;
        ThisCollider = thisCollider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }
}

/// <summary>The first thing a ray met.</summary>
public readonly struct RaycastHit
{
    public readonly Collider Collider;

    public readonly Vector3 Point;

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public readonly Vector3 Normal;

    /// <summary>Distance from the ray's origin along its (normalised) direction.</summary>
    public readonly float Distance;

    /// <summary>For a <see cref="MeshCollider"/>: texture coordinates (channel 0) at the hit point; else zero.</summary>
    public readonly Vector2 TextureCoord;

    /// <summary>For a <see cref="MeshCollider"/>: the triangle hit; else −1.</summary>
    public readonly int TriangleIndex;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance, Vector2 textureCoord, int triangleIndex)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        TextureCoord = textureCoord;
        TriangleIndex = triangleIndex;
    }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
