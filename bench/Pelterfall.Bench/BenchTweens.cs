/*
 * Creates one object per tween and cycles through move, scale and rotate, each looping without end
 * so that the load stays constant while frames are timed.
 */
using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Tweening;

namespace Pelterfall.Bench;

/// <summary>Starts the endless tweens the engine suite runs alongside its components.</summary>
internal static class BenchTweens
{
    public static int Start(GameHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = host.CreateObject("tweened " + i);
            var tween = (i % 3) switch
            {
                0 => obj.Transform.MoveTo(new Vector3(i, 1, 0), 0.7f),
                1 => obj.Transform.ScaleTo(1.2f, 1f),
                _ => obj.Transform.LocalRotateBy(new Vector3(0, 360, 0), 2f),
            };
            tween.SetEase(Ease.InOutSine).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        // Counts the active tweens of the whole host, including those started elsewhere.
        return host.Tweens.ActiveCount;
    }
}
