using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>
/// A picture surface and probes without the game scene: a unit quad at z = 0 (texture coordinates
/// equal to x and y) facing +z, and probes above it at z = 1 looking down −z, under a generator root.
/// </summary>
internal sealed class ProbeBench : IDisposable
{
    /// <summary>A probe's rotation: its forward axis along −z, towards the quad.</summary>
    public static readonly Quaternion FacingTheQuad = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private readonly TestHost test = new();

    public GameHost Host => test.Host;

    public GameObject Root { get; }

    public CPI_LevelGenerate Generator { get; }

    public Texture2D Texture { get; }

    public GameObject Surface { get; }

    public ProbeBench(int textureWidth = 64, int textureHeight = 64)
    {
        Root = Host.CreateObject("Picture root");
        Generator = Root.AddComponent<CPI_LevelGenerate>();
        Texture = new Texture2D(textureWidth, textureHeight, "picture");
        Surface = Host.CreateObject("Surface");
        Surface.AddComponent<MeshCollider>().Mesh = CollisionMesh.UnitQuad();
        Surface.AddComponent<MeshRenderer>().sharedMaterial = new Material("Picture") { mainTexture = Texture };
    }

    /// <summary>A probe over texture coordinate (u, v), <paramref name="height"/> above the quad, under the root unless another parent is given.</summary>
    public TextureColor Probe(float u, float v, float height = 1f, Transform? parent = null)
    {
        var obj = Host.CreateObject("Probe", parent ?? Root.Transform);
        obj.Transform.SetPositionAndRotation(new Vector3(u, v, height), FacingTheQuad);
        obj.Transform.LocalScale = new Vector3(0.095f);
        obj.AddComponent<MeshRenderer>().sharedMaterial = ProbeMaterial;
        return obj.AddComponent<TextureColor>();
    }

    public static readonly Material ProbeMaterial = new("Probe") { color = Color.Gray };

    public void Dispose() => test.Dispose();
}
