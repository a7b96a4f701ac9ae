namespace Pelterfall.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a material and optional per-renderer overrides.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? ownMaterial;
    // Overrides beyond the colour, when there are any: a block that sets only the colour is kept in the two fields
    // below, so the thousands of voxels of a picture, each given its colour as it comes out, make no block each.
    private MaterialPropertyBlock? block;
    private bool hasColorOverride;
    private Color colorOverride;

    public Mesh? mesh = Mesh.Cube;

    /// <summary>
    /// Hint for the drawing host: a small cube that mostly rests on a grid beside others of its size.
    /// Resting ones are merged with their neighbours; moving ones are drawn one by one.
    /// </summary>
    public bool isVoxel;

    /// <summary>The material as shared with other renderers; changing it changes them all.</summary>
    public Material? sharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own material: on first use a copy of the shared material is made and put in
    /// its place, so changes stay with this renderer.
    /// </summary>
    public Material material
    {
        get
        {
            if (ownMaterial == null || !ReferenceEquals(ownMaterial, sharedMaterial))
            {
                ownMaterial = sharedMaterial == null ? new Material() : new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            ownMaterial = value;
            sharedMaterial = value;
        }
    }

    public bool HasPropertyBlock => hasColorOverride || HasOtherOverrides;

    private bool HasOtherOverrides => block is { isEmpty: false };

    /// <summary>Copies the block's values onto this renderer; null or an empty block removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        hasColorOverride = properties != null && properties.HasColor(Material.ColorProperty);
        colorOverride = hasColorOverride ? properties!.GetColor(Material.ColorProperty) : default;
        if (properties == null || properties.isEmpty || properties.HoldsOnly(Material.ColorProperty))
        {
            block?.Clear();
            return;
        }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="into"/> with this renderer's overrides (empties it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (HasOtherOverrides)
        {
            into.CopyFrom(block!);
            return;
        }
        into.Clear();
        if (hasColorOverride) into.SetColor(Material.ColorProperty, colorOverride);
    }

    /// <summary>The colour drawn: the override if one is set, else the shared material's, else white.</summary>
    public Color DrawColor => hasColorOverride ? colorOverride : sharedMaterial?.color ?? Color.White;

    private protected override void Join(RenderWorld world) => world.Meshes.Add(this);

    private protected override void Leave(RenderWorld world) => world.Meshes.Remove(this);

    private protected override void AfterCopy()
    {
        // The copy starts on the original's current material; its own instance is made on first use.
        ownMaterial = null;
        if (!HasOtherOverrides)
        {
            block = null;
            return;
        }
        var copied = new MaterialPropertyBlock();
        copied.CopyFrom(block!);
        block = copied;
    }
}
