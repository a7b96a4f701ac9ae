using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>Paper confetti over the screen, thrown each time its object is switched on.</summary>
public class ConfettiBurst : Component
{
    private static readonly Color[] Palette =
    {
        new(1f, 0.36f, 0.36f), new(1f, 0.78f, 0.2f), new(0.36f, 0.85f, 0.45f),
        new(0.3f, 0.65f, 1f), new(0.8f, 0.45f, 1f), new(1f, 1f, 1f),
    };

    public int pieces = 90;
    public float gravity = -1400f;
    private readonly List<(RectTransform rect, Vector2 velocity, float spin)> flying = new();

    protected override void OnActivated()
    {
        MakePieces();
        var size = GetComponentInParent<Canvas>()?.size ?? new Vector2(1080, 1920);
        var random = Host.Random;
        for (int i = 0; i < flying.Count; i++)
        {
            var (rect, _, _) = flying[i];
            // Two bursts from the lower corners, fanning up and inwards.
            bool left = i % 2 == 0;
            rect.anchoredPosition = new Vector2(left ? -size.X * 0.5f : size.X * 0.5f, -size.Y * 0.3f);
            var velocity = new Vector2((left ? 1 : -1) * random.Range(250f, 900f), random.Range(1400f, 2300f));
            rect.Transform.LocalEulerAngles = new Vector3(0, 0, random.Range(0f, 360f));
            flying[i] = (rect, velocity, random.Range(-540f, 540f));
        }
    }

    /// <summary>Makes the paper pieces once; the scene makes them as it is built, so the win in play makes none.</summary>
    public void MakePieces()
    {
        if (flying.Count > 0) return;
        for (int i = 0; i < pieces; i++)
        {
            var piece = UiFactory.Image(Transform, "Confetti", Palette[i % Palette.Length], UiFactory.Centre, Vector2.Zero,
                new Vector2(22 + (i % 3) * 8, 36 + (i % 4) * 6));
            piece.raycastTarget = false;
            flying.Add((piece.GetComponent<RectTransform>()!, Vector2.Zero, 0f));
        }
    }

    protected override void OnUpdate()
    {
        float dt = Host.Time.DeltaTime;
        for (int i = 0; i < flying.Count; i++)
        {
            var (rect, velocity, spin) = flying[i];
            // Air drag makes the paper flutter down slowly once it has risen.
            velocity.Y = MathF.Max(velocity.Y + gravity * dt, -420f);
            velocity.X *= MathF.Exp(-1.6f * dt);
            rect.anchoredPosition += velocity * dt;
            rect.Transform.Rotate(new Vector3(0, 0, spin * dt));
            flying[i] = (rect, velocity, spin);
        }
    }
}
