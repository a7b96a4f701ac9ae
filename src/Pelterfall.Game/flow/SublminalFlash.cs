/*
 * Finds the label on its own object at start, colours and shows it, then flips its visibility in
 * late updates.
 */
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>A label that blinks every other frame while <see cref="flash"/> is set.</summary>
public class SublminalFlash : Component
{
    public Text mytext = null!;
    public bool flashBool;
    public Color txtColor = Color.White;
    public bool flash;

    protected override void OnStart()
    {
        mytext = GetComponent<Text>()!;
        mytext.color = TextColor.As8Bit(txtColor);
        mytext.Enabled = true;
    }

    protected override void OnLateUpdate()
    {
        if (!flash) return;
        // From its default of false, the first flip leaves the label shown and the second hides
        // it.
        flashBool = !flashBool;
        mytext.Enabled = flashBool;
    }
}
