/// <summary>
/// The game's physics layers. Each object has one; contact and trigger handlers test the other
/// object's layer, and blasts query the pieces' layer alone.
/// </summary>
public static class Layers
{
    public const int Balls = 6;

    /// <summary>Debris cubes and voxel pieces that have come loose.</summary>
    public const int Debris = 8;

    /// <summary>Destructible pieces, box and voxel; also the belt, the surface debris cubes sound on.</summary>
    public const int Pieces = 9;

    public const int KillBox = 10;

    /// <summary>The conveyor belt's trigger volume: debris inside it is carried.</summary>
    public const int BeltTrigger = 18;

    /// <summary>The mask of <see cref="Pieces"/> alone, for blast queries.</summary>
    public const int PiecesMask = 1 << Pieces;
}
