using System.Numerics;
using System.Runtime.InteropServices;
using Color = Pelterfall.Engine.Rendering.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>One copy of an instanced mesh, laid out as the instance buffer holds it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public Vector4 Color;
}

/// <summary>This frame's copies of one mesh, solid ones and see-through ones apart; fully clear ones are left out.</summary>
internal sealed class InstanceList
{
    private MeshInstance[] opaque = new MeshInstance[1024];
    private MeshInstance[] transparent = new MeshInstance[64];
    private int opaqueCount;
    private int transparentCount;

    public ReadOnlySpan<MeshInstance> Opaque => opaque.AsSpan(0, opaqueCount);

    public ReadOnlySpan<MeshInstance> Transparent => transparent.AsSpan(0, transparentCount);

    public int Count => opaqueCount + transparentCount;

    public void Clear()
    {
        opaqueCount = 0;
        transparentCount = 0;
    }

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        var instance = new MeshInstance { Position = position, Rotation = rotation, Scale = scale, Color = new Vector4(color.R, color.G, color.B, color.A) };
        if (color.A >= 1f) Append(ref opaque, ref opaqueCount, instance);
        else if (color.A > 0f) Append(ref transparent, ref transparentCount, instance);
    }

    private static void Append(ref MeshInstance[] buffer, ref int count, in MeshInstance instance)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = instance;
    }
}
