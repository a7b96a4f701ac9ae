using System.Globalization;
using System.Text;

namespace Pelterfall.Game.Tests.Support;

/// <summary>Picture levels as the level files hold them, for a fixture's content folder.</summary>
public static class PictureLevels
{
    /// <summary>A picture of <paramref name="voxels"/> recorded voxels in a grid forty wide.</summary>
    public static string Grid(int voxels)
    {
        var json = new StringBuilder("{\"name\":\"Big picture\",\"components\":[{\"type\":\"CPI_LevelGenerate\",\"fields\":{\"mapData\":[");
        for (int i = 0; i < voxels; i++)
        {
            if (i > 0) json.Append(',');
            float x = -2f + (i % 40) * CPI_LevelGenerate.DefaultVoxelScale;
            float y = 1f + (i / 40) * CPI_LevelGenerate.DefaultVoxelScale;
            json.Append(string.Create(CultureInfo.InvariantCulture, $"[0.5,0.25,{i % 7 / 7f},1,{x},{y},-0.1,0,0,0,1]"));
        }
        return json.Append("],\"spawnLevel\":true}}]}").ToString();
    }
}
