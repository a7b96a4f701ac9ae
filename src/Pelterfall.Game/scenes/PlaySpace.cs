using System.Numerics;

/// <summary>
/// Where things stand in the world. Throws travel in the x–y plane; the camera looks down −z from
/// in front of it (so z = 2 is nearer to the viewer than the play plane), which puts world +x on the
/// left of the screen: the slingshot stands at +x and throws towards −x.
/// </summary>
internal static class PlaySpace
{
    /// <summary>The middle of the slingshot, where a loaded ball rests.</summary>
    public static readonly Vector3 SlingshotRest = new(2.3f, 1.1f, 0f);

    /// <summary>Where level structures stand: the middle of their base on top of the belt.</summary>
    public static readonly Vector3 StructureBase = new(-1.2f, 0f, 0f);

    /// <summary>The belt's top surface, and how far it runs (it carries towards −x).</summary>
    public const float BeltTopY = 0f;
    public const float BeltStartX = 1.0f;
    public const float BeltEndX = -3.4f;

    /// <summary>Below everything: what falls past it is taken back.</summary>
    public const float KillBoxY = -6f;

    /// <summary>The point the camera rig frames, and its distance at rest.</summary>
    public static readonly Vector3 ViewCentre = new(-0.45f, 1.5f, 0f);
    public const float CameraDistance = 3.5f;
}
