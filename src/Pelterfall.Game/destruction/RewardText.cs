using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>A floating "+" amount over the collector. Only its text so far; rising and fading come with the coins.</summary>
public class RewardText : Component
{
    public void textTween(BigNumber rewardAmount) => GetComponent<WorldText>()!.text = "+" + rewardAmount.ScoreShow();
}
