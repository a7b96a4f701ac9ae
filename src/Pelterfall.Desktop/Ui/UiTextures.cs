/*
 * Loads interface pictures as GPU textures and keeps them by their path until disposal. Get
 * answers from the dictionary and calls Load only for a path not yet asked for. Load checks the
 * location, then the file, then the decoded texture, and logs the first check that fails.
 */
using Pelterfall.Engine.Host;
using Raylib_cs;

namespace Pelterfall.Desktop.Ui;

/// <summary>Pictures for interface images, loaded from the content folder on first use.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly GameHost host;
    private readonly string contentRoot;
    /// <summary>
    /// A null value records a failed load, so the path is neither tried nor logged again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> byPath = new(StringComparer.Ordinal);

    public UiTextures(GameHost host)
    {
        this.host = host;
        // The closing separator stops a sibling folder such as "content2" from passing the prefix
        // test in Load.
        contentRoot = Path.GetFullPath(host.ContentDirectory) + Path.DirectorySeparatorChar;
    }

    /// <summary>The picture at a content path, or null (said once in the log) when it cannot be had.</summary>
    public Texture2D? Get(string relativePath)
    {
        if (byPath.TryGetValue(relativePath, out var known)) return known;
        var texture = Load(relativePath);
        byPath[relativePath] = texture;
        return texture;
    }

    private Texture2D? Load(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(contentRoot, relativePath));
        if (!full.StartsWith(contentRoot, StringComparison.Ordinal))
        {
            host.Log.Line($"interface picture '{relativePath}' lies outside the content folder: drawn as a plain rectangle");
            return null;
        }
        if (!File.Exists(full))
        {
            host.Log.Line($"interface picture '{relativePath}' is missing: drawn as a plain rectangle");
            return null;
        }
        var texture = Raylib.LoadTexture(full);
        if (!Raylib.IsTextureValid(texture))
        {
            host.Log.Line($"interface picture '{relativePath}' could not be read: drawn as a plain rectangle");
            return null;
        }
        // Trilinear filtering blends between mipmap levels, so they must exist before the filter
        // is set.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in byPath.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        // Emptying the map keeps a second Dispose from unloading the same textures twice.
        byPath.Clear();
    }
}
