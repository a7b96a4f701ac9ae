using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>What a contact notice tells one of the two touching objects about the other.</summary>
public readonly struct Contact
{
    public readonly GameObject Other;
    public readonly Collider? OtherCollider;
    public readonly int OtherLayer;

    /// <summary>Velocity of the other body relative to this one at the contact.</summary>
    public readonly Vector3 RelativeVelocity;

    public readonly Vector3 Point;
    public readonly Vector3 Normal;

    public Contact(GameObject other, Collider? otherCollider, int otherLayer, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Other = other;
        OtherCollider = otherCollider;
        OtherLayer = otherLayer;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }
}
