using System.Numerics;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

/// <summary>Pulses its object's scale towards 1.2 and back for as long as the object is shown.</summary>
public class ScaleTween : Component
{
    public Tween scaleTwn;

    protected override void OnActivated()
    {
        scaleTwn = Transform.ScaleTo(new Vector3(1.2f), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    // Stopped where it is: the next showing pulses on from the scale it had.
    protected override void OnDeactivated()
    {
        if (scaleTwn.IsActive) scaleTwn.Kill();
    }
}
