/*
 * Puts one full-screen image on a canvas, spoils at most one of its properties and asks
 * UiPainter.Covers whether it still hides the view. The canvas's draw order is collected after the
 * change, because Covers judges the collected element together with the image.
 */
using System.Numerics;
using Pelterfall.Desktop.Ui;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;
using Pelterfall.Testing;
using Image = Pelterfall.Engine.UI.Image;

namespace Pelterfall.Desktop.Tests;

/// <summary>Which interface images hide the whole 3D view, so the window may leave it undrawn.</summary>
public class ScreenCoverTests
{
    /// <summary>
    /// Each value but None breaks a single condition, so a failing case points at the check that
    /// was missed.
    /// </summary>
    public enum Change { None, AlmostOpaque, FadedGroup, PartlyFilled, RoundedCorners, Picture, Turned, Inset }

    [Theory]
    [InlineData(540, 960, Change.None, true)]
    [InlineData(1280, 720, Change.None, true)]
    [InlineData(540, 960, Change.AlmostOpaque, false)] // a curtain's first step of fading out
    [InlineData(540, 960, Change.FadedGroup, false)]
    [InlineData(540, 960, Change.PartlyFilled, false)]
    [InlineData(540, 960, Change.RoundedCorners, false)]
    [InlineData(540, 960, Change.Picture, false)]
    [InlineData(540, 960, Change.Turned, false)]
    [InlineData(1280, 720, Change.Inset, false)]
    public void Only_an_opaque_plain_unturned_image_over_the_whole_screen_covers_it(int width, int height, Change change, bool covers)
    {
        using var test = new TestHost();
        test.Host.Screen.Width = width;
        test.Host.Screen.Height = height;
        var canvas = test.Host.CreateObject("canvas").AddComponent<Canvas>();
        // A layer between canvas and image, so that FadedGroup can fade a parent while the image's
        // own colour stays opaque.
        var holder = UiFactory.Stretched(canvas.Transform, "holder");
        var image = UiFactory.FullScreenImage(holder.Transform, "curtain", Color.Black);
        switch (change)
        {
            case Change.AlmostOpaque: image.color = Color.Black.WithAlpha(0.99f); break;
            case Change.FadedGroup: holder.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f; break;
            case Change.PartlyFilled: image.fillAmount = 0.99f; break;
            case Change.RoundedCorners: image.cornerRadius = 4f; break;
            case Change.Picture: image.spritePath = "textures/coin.png"; break;
            // About one degree, yet at 480 units from the centre an edge shifts by some 10 units,
            // enough to bare the corners.
            case Change.Turned: image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.02f); break;
            case Change.Inset: image.GetComponent<RectTransform>()!.Stretch(2f); break;
        }

        var elements = new List<UiElement>();
        canvas.CollectDrawOrder(elements);
        // The holder may be collected too, so the element is picked by the image's own object.
        var element = elements.Single(e => e.Rect.GameObject == image.GameObject);

        Assert.Equal(covers, UiPainter.Covers(element, image, width, height));
    }
}
