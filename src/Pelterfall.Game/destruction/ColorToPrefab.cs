using System.Numerics;
using Pelterfall.Engine.Rendering;

/// <summary>One recorded voxel of a picture: its colour and its world placement.</summary>
[Serializable]
public struct ColorToPrefab
{
    public Color color;
    public Vector3 position;
    public Quaternion rotation;
}
