using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>The colour a level gives one of its pieces, laid over the shared material for that renderer alone.</summary>
public class PieceTint : Component
{
    // Renderers copy the values out of a block, so one serves every piece.
    private static readonly MaterialPropertyBlock Block = new();

    public Color color = Color.White;

    protected override void OnCreated()
    {
        var look = GetComponent<MeshRenderer>();
        if (look == null) return;
        look.GetPropertyBlock(Block);
        Block.SetColor(Material.ColorProperty, color);
        look.SetPropertyBlock(Block);
    }
}
