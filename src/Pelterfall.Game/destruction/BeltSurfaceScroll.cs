using System.Numerics;
using Pelterfall.Engine.Scene;

/// <summary>
/// Runs the belt's slats along its surface at the speed the belt carries debris, so the belt is seen
/// to move and to move faster with each conveyor upgrade.
/// </summary>
public class BeltSurfaceScroll : Component
{
    public ConveyourBelt belt = null!;

    /// <summary>Spread evenly along this object's x axis, over <see cref="length"/> centred on it.</summary>
    public Transform[] slats = Array.Empty<Transform>();

    public float length = 1f;

    private float offset;

    protected override void OnUpdate()
    {
        if (slats.Length == 0 || !(length > 0f)) return;
        float speed = Vector3.Dot(belt.CarryVelocity, Transform.Right);
        offset = Wrap(offset + speed * Host.Time.DeltaTime, length);
        float spacing = length / slats.Length;
        for (int i = 0; i < slats.Length; i++)
            slats[i].LocalPosition = new Vector3(Wrap(i * spacing + offset, length) - length * 0.5f, 0f, 0f);
    }

    private static float Wrap(float value, float range) => value - range * MathF.Floor(value / range);
}
