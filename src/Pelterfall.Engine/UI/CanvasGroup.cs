using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

namespace Pelterfall.Engine.UI;

/// <summary>Fades, locks or lets presses through a whole branch of the interface at once.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    /// <summary>Multiplies the alpha of everything below.</summary>
    public float alpha = 1f;

    /// <summary>Off: no button below takes presses.</summary>
    public bool interactable = true;

    /// <summary>Off: presses pass through everything below, as if it were not there.</summary>
    public bool blocksRaycasts = true;

    float IAlphaTarget.Alpha
    {
        get => alpha;
        set => alpha = value;
    }
}

/// <summary>What the canvas groups above an element add up to.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    public GroupState Within(CanvasGroup? group) => group is { Enabled: true }
        ? new GroupState(Alpha * Math.Clamp(group.alpha, 0f, 1f), Interactable && group.interactable, BlocksRaycasts && group.blocksRaycasts)
        : this;

    /// <summary>The groups on an object and above it.</summary>
    public static GroupState At(Transform t)
    {
        var state = Open;
        for (var x = t; x != null; x = x.Parent) state = state.Within(x.GameObject.GetComponent<CanvasGroup>());
        return state;
    }
}
