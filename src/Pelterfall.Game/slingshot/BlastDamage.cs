using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;

/// <summary>Damage to every destructible piece inside a sphere, shared by the three kinds of ball.</summary>
internal static class BlastDamage
{
    // One list for every blast: blasts run one at a time on the frame loop. Room from the start for a big blast's pieces.
    private static readonly List<Collider> Found = new(1024);

    /// <summary>Each piece found, in the order the query returns them: a box, then a voxel on the same object.</summary>
    public static void Deal(GameHost host, Vector3 centre, float radius, int layerMask, float damage)
    {
        host.Physics.OverlapSphere(centre, radius, layerMask, Found);
        foreach (var collider in Found)
        {
            var piece = collider.GameObject;
            piece.GetComponent<Destructable>()?.Damage(damage);
            piece.GetComponent<DestructableVoxel>()?.Damage(damage);
        }
        Found.Clear();
    }
}
