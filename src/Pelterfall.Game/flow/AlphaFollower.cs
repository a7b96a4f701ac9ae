using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>Keeps a graphic's alpha equal to another's, so a caption fades with its background.</summary>
public class AlphaFollower : Component
{
    public Graphic source = null!;
    private Graphic? own;

    protected override void OnLateUpdate()
    {
        own ??= GetComponent<Graphic>();
        if (own != null) own.Alpha = source.Alpha;
    }
}
