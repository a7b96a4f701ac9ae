using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;

/// <summary>Damage to every destructible piece inside a sphere, shared by the three kinds of ball.</summary>
internal static class BlastDamage
{
    private const int RoomForPieces = 1024;

    // One list for every blast: blasts run one at a time on the frame loop. Room for a big blast's pieces.
    private static List<Collider>? found;

    /// <summary>
    /// Makes the blasts' list, once a process, as the game scene is built: made by the first blast, it was the
    /// level's first impact that paid for it (8 KB).
    /// </summary>
    public static void MakeRoom() => found ??= new List<Collider>(RoomForPieces);

    /// <summary>Each piece found, in the order the query returns them: a box, then a voxel on the same object.</summary>
    public static void Deal(GameHost host, Vector3 centre, float radius, int layerMask, float damage)
    {
        MakeRoom();
        var pieces = found!;
        host.Physics.OverlapSphere(centre, radius, layerMask, pieces);
        foreach (var collider in pieces)
        {
            var piece = collider.GameObject;
            piece.GetComponent<Destructable>()?.Damage(damage);
            piece.GetComponent<DestructableVoxel>()?.Damage(damage);
        }
        pieces.Clear();
    }
}
