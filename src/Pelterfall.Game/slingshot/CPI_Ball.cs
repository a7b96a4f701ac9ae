using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

/// <summary>The area-damage ball: one blast at its first contact with a destructible piece, then it flies on.</summary>
public class CPI_Ball : Component
{
    public const int destructablesLayer = Layers.Pieces;

    private bool hasExploded;

    /// <summary>Taken from the ball's own object; nothing here moves it.</summary>
    public Rigidbody rb = null!;

    protected override void OnCreated() => rb = GetComponent<Rigidbody>()!;

    protected override void OnSpawned() => hasExploded = false;

    protected override void OnContactBegin(in Contact contact)
    {
        if (hasExploded || contact.OtherLayer != destructablesLayer) return;
        hasExploded = true;
        BlastDamage.Deal(Host, contact.Point, GamePlayManager.Instance!.cpi_Ball_Radius, Layers.PiecesMask, 1f);
    }
}
