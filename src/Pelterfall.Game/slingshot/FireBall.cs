using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

/// <summary>
/// The exploding ball: its first contact with a destructible piece stops it dead, deals heavy damage to
/// every piece within its radius and swaps its body and trail for the explosion.
/// </summary>
public class FireBall : Component
{
    public const int destructablesLayer = Layers.Pieces;

    public const float ExplosionDamage = 100f;

    public Transform mesh = null!;
    public Transform trail = null!;
    public Transform explosion = null!;
    public float radius;
    public float power;
    private bool hasExploded;
    private Rigidbody rb = null!;
    private Collider coli = null!;

    protected override void OnCreated()
    {
        rb = GetComponent<Rigidbody>()!;
        coli = GetComponent<Collider>()!;
    }

    protected override void OnActivated() => coli.Enabled = true;

    protected override void OnDespawned()
    {
        mesh.GameObject.SetActive(true);
        trail.GameObject.SetActive(true);
        hasExploded = false;
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (hasExploded || contact.OtherLayer != destructablesLayer) return;
        hasExploded = true;
        rb.IsKinematic = true;
        BlastDamage.Deal(Host, Transform.Position, radius, Layers.PiecesMask, ExplosionDamage);
        mesh.GameObject.SetActive(false);
        trail.GameObject.SetActive(false);
        explosion.GameObject.SetActive(true);
        coli.Enabled = false;
    }
}
