using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// A triangle-mesh collider. Meant for static and kinematic bodies (a triangle shell has no volume; on a
/// dynamic body its mass is spread as if it were its bounding box). Ray hits report texture coordinates.
/// Without a mesh of its own it takes the shape of its object's drawn mesh, so a level file can hold one.
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? mesh;
    private (Rendering.Mesh Source, int Version, CollisionMesh Shape)? fromRenderer;

    public CollisionMesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            ShapeParametersChanged();
        }
    }

    /// <summary>Body-space bounds of the built shell, for the mass of a dynamic body.</summary>
    internal JBoundingBox LocalBounds;

    /// <summary>The mesh the shapes are built from: the collider's own, else its object's drawn mesh.</summary>
    public CollisionMesh? EffectiveMesh
    {
        get
        {
            if (mesh != null) return mesh;
            var drawn = GameObject.GetComponent<Rendering.MeshRenderer>()?.mesh;
            if (drawn == null) return null;
            if (fromRenderer is not { } known || !ReferenceEquals(known.Source, drawn) || known.Version != drawn.Version)
                fromRenderer = (drawn, drawn.Version, CollisionMesh.FromMesh(drawn));
            return fromRenderer.Value.Shape;
        }
    }

    internal override void BuildShapes(ShapeCache shapes, in ShapeFrame frame)
    {
        var mesh = EffectiveMesh;
        if (mesh == null || mesh.TriangleCount == 0)
        {
            SetShapes(Array.Empty<RigidBodyShape>(), 0);
            LocalBounds = default;
            return;
        }
        var src = mesh.Vertices;
        var verts = new JVector[src.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < src.Length; i++)
        {
            var v = frame.Apply(src[i]);
            verts[i] = v.ToJ();
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        LocalBounds = new JBoundingBox(min.ToJ(), max.ToJ());
        // Degenerate triangles are kept so that shape i stays triangle i of the mesh (its texture coordinates).
        var jm = new TriangleMesh(verts, mesh.Triangles, ignoreDegenerated: false);
        int n = mesh.TriangleCount;
        var triangles = new RigidBodyShape[n];
        for (int i = 0; i < n; i++) triangles[i] = new ColliderTriangleShape(this, jm, i);
        SetShapes(triangles, n);
    }

    /// <summary>Texture coordinates at a world point on triangle <paramref name="shape"/>.</summary>
    internal Vector2 TextureCoordinateAt(ColliderTriangleShape shape, Vector3 point)
    {
        var mesh = EffectiveMesh;
        if (mesh == null || !mesh.HasTextureCoordinates) return Vector2.Zero;
        shape.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToV(), b = jb.ToV(), c = jc.ToV();
        Vector3 v0 = b - a, v1 = c - a, v2 = point - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        if (MathF.Abs(denom) < 1e-20f) return mesh.TextureCoordinate(shape.Index, 1, 0, 0);
        float w1 = (d11 * d20 - d01 * d21) / denom;
        float w2 = (d00 * d21 - d01 * d20) / denom;
        return mesh.TextureCoordinate(shape.Index, 1f - w1 - w2, w1, w2);
    }

    private protected override void ResetRuntime()
    {
        base.ResetRuntime();
        LocalBounds = default;
    }
}
