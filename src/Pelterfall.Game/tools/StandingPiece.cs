using System.Numerics;

/// <summary>A piece of the structure still in play, with the box it fills.</summary>
public readonly record struct StandingPiece(Vector3 Position, Vector3 Size, float Health)
{
    /// <summary>From a point to the nearest point of the piece's box (0 inside it).</summary>
    public float DistanceTo(Vector3 point)
    {
        var outside = Vector3.Max(Vector3.Abs(point - Position) - Size * 0.5f, Vector3.Zero);
        return outside.Length();
    }
}
