/*
 * Puts the back button at its minimum mark on creation; the first play press slides it to the
 * maximum mark, swaps menu objects for play objects and starts the level through GamePlayManager.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

/// <summary>Turns the menu view into the play view when play is pressed, and starts the level.</summary>
public class LevelStart : Component
{
    /// <summary>
    /// Never cleared, so later presses do nothing for this component's lifetime.
    /// </summary>
    private bool hitPlay;
    public GamePlayManager gpm = null!;
    public Transform backButtonT = null!;
    public Transform backButtonMin = null!;
    public Transform backButtonMax = null!;
    public Transform[] UpgradeUI = Array.Empty<Transform>();
    public Transform waterSlider = null!;
    public Transform cam_0 = null!;
    public Slingshot slingshot = null!;
    public Transform controlNozzle = null!;

    protected override void OnCreated() => backButtonT.Position = backButtonMin.Position;

    public void hitPlay_Button()
    {
        if (hitPlay) return;
        hitPlay = true;
        backButtonT.MoveTo(backButtonMax.Position, 0.3f).SetEase(Ease.InOutSine);
        foreach (var element in UpgradeUI) element.GameObject.SetActive(false);
        waterSlider.GameObject.SetActive(true);
        cam_0.GameObject.SetActive(false);
        slingshot.canControl = true;
        controlNozzle.GameObject.SetActive(true);
        // Comes last because it invokes levelStartEvent at once: listeners find the play view
        // shown and the slingshot controllable.
        gpm.StartGame();
    }
}
