using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

/// <summary>The "+" amount that rises and fades above the collector when a coin pays.</summary>
public class RewardText : Component
{
    public const float FadeDuration = 1.8f;
    public const float RiseDuration = 2f;
    public const float RiseMin = 2f;
    public const float RiseMax = 4.5f;

    public WorldText text = null!;
    public BigNumber TestrewardAmount;
    public static readonly string plusS = "+";

    private Action? despawn;

    // A template that names no text shows the one beside it.
    protected override void OnCreated() => text ??= GetComponent<WorldText>()!;

    // A reused text faded out last time.
    protected override void OnSpawned() => text.FadeTo(1f, 0.001f);

    public void textTween(BigNumber rewardAmount)
    {
        text.text = plusS + rewardAmount.ToString();
        text.FadeTo(0f, FadeDuration).SetEase(Ease.InOutSine);
        float y = text.Transform.Position.Y;
        despawn ??= doDespawn;
        text.Transform.MoveYTo(Host.Random.Range(y + RiseMin, y + RiseMax), RiseDuration, snapping: false)
            .SetEase(Ease.InOutSine).OnComplete(despawn);
    }

    /// <summary>The design-time try-out with the test amount.</summary>
    public void textTween() => textTween(TestrewardAmount);

    private void doDespawn()
    {
        text.Transform.KillTweens(complete: false);
        PooledObjects.Return(GameObject);
    }
}
