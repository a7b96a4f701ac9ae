using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// Small loose cubes, the size of debris and voxels, come to rest on the ground and on each other, and stay where
/// they came to rest: upright, one on the other, until they fall asleep.
/// </summary>
public class RestingStackTests
{
    private const float Mass = 0.2f;
    private const float MaxLeanDegrees = 5f;

    private static List<Rigidbody> Column(PhysicsKit k, float edge, int height, float drop, float tilt)
    {
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var column = new List<Rigidbody>();
        for (int i = 0; i < height; i++)
        {
            var rb = k.DynamicBox("cube " + i, new Vector3(0f, (i + 0.5f) * edge + (i + 1) * drop, 0f), edge);
            rb.Mass = Mass;
            rb.Constraints = RigidbodyConstraints.FreezePositionZ;
            rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
            column.Add(rb);
        }
        return column;
    }

    [Theory]
    [InlineData(0.14f, 1, 0.002f, 0f)]
    [InlineData(0.14f, 2, 0.002f, 0f)]
    [InlineData(0.14f, 3, 0.002f, 0f)]
    [InlineData(0.095f, 3, 0.002f, 0f)]
    [InlineData(0.14f, 3, 0.05f, 0f)] // dropped onto each other
    [InlineData(0.14f, 2, 0.05f, 4f)] // landing slightly turned
    public void A_column_of_cubes_rests_upright_one_on_the_other_and_falls_asleep(float edge, int height, float drop, float tilt)
    {
        using var k = new PhysicsKit();
        var column = Column(k, edge, height, drop, tilt);

        k.Step(100);
        var settled = column.ConvertAll(rb => rb.Transform.Position);
        k.Step(100);

        for (int i = 0; i < height; i++)
        {
            var p = column[i].Transform.Position;
            // Resting cubes sink a little into what holds them, never a tenth of their edge per cube.
            Assert.InRange(p.Y, (i + 0.5f) * edge - (i + 1) * 0.1f * edge, (i + 0.5f) * edge + 0.01f);
            Assert.InRange(p.X, -0.1f * edge, 0.1f * edge);
            Assert.True(Vector3.Distance(settled[i], p) < 0.002f, $"cube {i} crept from {settled[i]} to {p}");
            // A resting cube may lean as far as the contact tolerance lets it sink at one edge, a few degrees.
            float up = Vector3.Transform(Vector3.UnitY, column[i].Transform.Rotation).Y;
            Assert.True(up > MathF.Cos(MaxLeanDegrees * MathF.PI / 180f), $"cube {i} leans {MathF.Acos(up) * 180f / MathF.PI:F1} degrees");
            Assert.True(column[i].IsSleeping, $"cube {i} is still awake");
        }
    }
}
