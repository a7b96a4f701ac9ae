using System.Numerics;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// Slides the skin cards with the shop's scroll bar and fades the cards that leave the visible
/// window, so the list needs no clipping.
/// </summary>
public class SkinListScroll : Component
{
    public Scrollbar scrollbar = null!;
    public RectTransform content = null!;
    public float scrollRange;
    public float viewWidth;
    public float cardWidth;
    public CanvasGroup[] cards = Array.Empty<CanvasGroup>();
    public float[] cardCentres = Array.Empty<float>();

    protected override void OnLateUpdate()
    {
        float offset = -scrollbar.value * scrollRange;
        var at = content.anchoredPosition;
        if (at.X != offset) content.anchoredPosition = new Vector2(offset, at.Y);

        float inside = (viewWidth - cardWidth) * 0.5f;
        for (int i = 0; i < cards.Length; i++)
        {
            float outside = MathF.Abs(cardCentres[i] + offset) - inside;
            float alpha = Math.Clamp(1f - outside / (cardWidth * 0.5f), 0f, 1f);
            cards[i].alpha = alpha;
            cards[i].blocksRaycasts = alpha > 0.5f;
        }
    }
}
