using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// A probe cube in front of a textured surface: before its first frame it reads the pixel straight
/// ahead, takes that colour with a slight variation of brightness, depth and tilt, and records
/// itself in the generator at its root; seeing nothing or a transparent pixel, it switches off.
/// </summary>
// Probes sample before the generator spawns in the same frame, whichever was made first.
[ExecutionOrder(-1)]
public class TextureColor : Component
{
    public const float RayLength = 5f;
    public const float BrightnessSpread = 0.11f;
    public const float DepthSpread = 0.02f;
    public const float TiltSpread = 10f;

    public Color colorbelow;

    protected override void OnStart() => getColorOfSurface();

    public void getColorOfSurface()
    {
        var probe = Transform;
        if (!Host.Physics.Raycast(probe.Position, probe.Forward, out var hit, RayLength))
        {
            GameObject.SetActive(false);
            return;
        }
        var surface = hit.Collider.GameObject.GetComponent<MeshRenderer>();
        var texture = surface?.sharedMaterial?.mainTexture;
        if (texture == null || hit.Collider is not MeshCollider) return;

        // A coordinate of exactly 1 names the column or row past the edge; the texture reads its last one.
        int column = (int)(hit.TextureCoord.X * texture.width);
        int row = (int)(hit.TextureCoord.Y * texture.height);
        colorbelow = texture.GetPixel(column, row).RoundedToBytes();

        var random = Host.Random;
        var look = GetComponent<MeshRenderer>();
        if (look != null)
        {
            look.material.color = colorbelow;
            // Only the probe's look varies; the recorded colour stays the pixel's.
            Color.RGBToHSV(colorbelow, out float h, out float s, out float v);
            look.material.color = Color.HSVToRGB(h, s, random.Range(v - BrightnessSpread, v + BrightnessSpread));
        }

        var at = probe.Position;
        probe.Position = at with { Z = random.Range(at.Z - DepthSpread, at.Z + DepthSpread) };
        var angles = probe.EulerAngles;
        probe.EulerAngles = angles with { X = random.Range(angles.X - TiltSpread, angles.X + TiltSpread) };

        if (colorbelow.A == 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        var generator = probe.Root.GameObject.GetComponent<CPI_LevelGenerate>();
        if (generator == null)
        {
            Host.Log.Line($"probe '{GameObject.Name}' has no generator at its root '{probe.Root.GameObject.Name}': switched off, nothing recorded");
            GameObject.SetActive(false);
            return;
        }
        generator.addData(this);
    }
}
