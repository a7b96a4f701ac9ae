using System.Collections.Concurrent;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

/// <summary>The "+" amount that rises and fades above the collector when a coin pays.</summary>
public class RewardText : Component, ICloneNotified
{
    public const float FadeDuration = 1.8f;
    public const float RiseDuration = 2f;
    public const float RiseMin = 2f;
    public const float RiseMax = 4.5f;

    /// <summary>Tweens one text runs at once when it comes out: the fade in, then the fade out and the rise.</summary>
    public const int TweensEach = 3;

    public WorldText text = null!;
    public BigNumber TestrewardAmount;
    public static readonly string plusS = "+";

    private Action? despawn;

    // Amounts repeat (a few coin kinds, or one to five), so each one's text is made once rather than once per coin.
    // Shared by every host of the process, hence safe for several threads.
    private static readonly ConcurrentDictionary<BigNumber, string> shownAmounts = new();
    private const int ShownAmountsKept = 256;

    // Made with the pooled copy, behind the loading, rather than the first time the copy shows an amount.
    void ICloneNotified.AfterClone(Component source) => despawn = doDespawn;

    // A template that names no text shows the one beside it.
    protected override void OnCreated() => text ??= GetComponent<WorldText>()!;

    // A reused text faded out last time.
    protected override void OnSpawned() => text.FadeTo(1f, 0.001f);

    public void textTween(BigNumber rewardAmount)
    {
        text.text = Shown(rewardAmount);
        text.FadeTo(0f, FadeDuration).SetEase(Ease.InOutSine);
        float y = text.Transform.Position.Y;
        despawn ??= doDespawn;
        text.Transform.MoveYTo(Host.Random.Range(y + RiseMin, y + RiseMax), RiseDuration, snapping: false)
            .SetEase(Ease.InOutSine).OnComplete(despawn);
    }

    /// <summary>The text an amount shows, made once per amount.</summary>
    internal static string Shown(BigNumber amount)
    {
        if (shownAmounts.TryGetValue(amount, out var shown)) return shown;
        shown = plusS + amount.ToString();
        if (shownAmounts.Count < ShownAmountsKept) shownAmounts.TryAdd(amount, shown);
        return shown;
    }

    /// <summary>The design-time try-out with the test amount.</summary>
    public void textTween() => textTween(TestrewardAmount);

    private void doDespawn()
    {
        text.Transform.KillTweens(complete: false);
        PooledObjects.Return(GameObject);
    }
}
