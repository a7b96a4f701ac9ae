using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>Gives the label on its object a fixed colour.</summary>
public class TextColor : Component
{
    public Text mytext = null!;
    public Color txtColor = Color.White;

    protected override void OnStart()
    {
        mytext = GetComponent<Text>()!;
        mytext.color = As8Bit(txtColor);
    }

    /// <summary>The colour as a label stores it: each channel clamped, in 255 steps, halves to even.</summary>
    public static Color As8Bit(Color c) => new(Step(c.R), Step(c.G), Step(c.B), Step(c.A));

    static float Step(float channel) => MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven) / 255f;
}
