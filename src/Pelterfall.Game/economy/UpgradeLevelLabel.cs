using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>Shows the level of an upgrade whose level the shop itself does not print (the four that reset each won level).</summary>
public class UpgradeLevelLabel : Component
{
    public Text label = null!;
    [NonSerialized] public Func<int> level = () => 0;
    private int shown = int.MinValue;

    protected override void OnLateUpdate()
    {
        int now = level();
        if (now == shown) return;
        shown = now;
        label.text = now.ToString();
    }
}
