namespace Pelterfall.Engine.Physics;

/// <summary>Per-axis locks of a rigid body in world space (the values of the reference engine).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting through one fixed step (mass matters): applied at once as force × step length.</summary>
    Force,
    /// <summary>An acceleration acting through one fixed step (mass does not matter).</summary>
    Acceleration,
    /// <summary>An impulse: the velocity changes at once by the vector divided by the mass.</summary>
    Impulse,
    /// <summary>The velocity changes at once by the vector.</summary>
    VelocityChange,
}
