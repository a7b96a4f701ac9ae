/*
 * Starts an endless turn of `objectT`, killing any running tween first so that a repeated call
 * never stacks two turns.
 */
using System.Numerics;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

/// <summary>Turns an object about its own axes at a steady speed, forever.</summary>
public class RotateObject : Component
{
    public Tween rotateTween;
    public Transform objectT = null!;
    public float rotationDuration = 5f;
    public Vector3 rotateVector = new(0f, 360f, 0f);

    protected override void OnStart() => RotateThisObject();

    public void RotateThisObject()
    {
        if (rotateTween.IsActive) rotateTween.Kill();
        // Linear ease keeps the speed even: 360 degrees in 5 seconds is 72 a second.
        rotateTween = objectT.LocalRotateBy(rotateVector, rotationDuration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
