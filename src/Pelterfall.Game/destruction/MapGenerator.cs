using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// Turns every opaque pixel of a small map into cubes at whole-unit coordinates, one per mapping
/// entry; each entry ends holding the last opaque pixel's colour and place.
/// </summary>
public class MapGenerator : Component
{
    public Texture2D? mapTexture;
    public ColorToPrefab[] colorMappings = [];
    public GameObject? CubePrefab;

    protected override void OnStart()
    {
        if (mapTexture == null || CubePrefab == null)
        {
            Host.Log.Line($"map generator '{GameObject.Name}' has no {(mapTexture == null ? "map texture" : "cube template")}: nothing built");
            return;
        }
        for (int x = 0; x < mapTexture.width; x++)
            for (int y = 0; y < mapTexture.height; y++)
                GenerateTile(x, y);
    }

    private void GenerateTile(int x, int y)
    {
        var pixel = mapTexture!.GetPixel(x, y);
        if (pixel.A == 0f) return;
        var at = new Vector3(x, y, 0f);
        for (int i = 0; i < colorMappings.Length; i++)
        {
            colorMappings[i].position = at;
            colorMappings[i].color = pixel;
            Instantiate(CubePrefab!, at, Quaternion.Identity, Transform);
        }
    }
}
