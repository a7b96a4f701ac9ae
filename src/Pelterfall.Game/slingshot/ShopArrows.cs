using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>Shows the skin list's left and right scroll hints only where there is more to see.</summary>
public class ShopArrows : Component
{
    // Just short of the right end, so a list that cannot quite reach 1 still loses its right hint.
    const float RightEnd = 0.955f;

    public Scrollbar scrollbar = null!;
    public GameObject leftButton = null!;
    public GameObject rightButton = null!;

    protected override void OnLateUpdate()
    {
        float v = scrollbar.value;
        if (v <= 0f)
        {
            leftButton.SetActive(false);
            rightButton.SetActive(true);
        }
        else if (v < RightEnd)
        {
            leftButton.SetActive(true);
            rightButton.SetActive(true);
        }
        else if (v > RightEnd)
        {
            leftButton.SetActive(true);
            rightButton.SetActive(false);
        }
    }
}
