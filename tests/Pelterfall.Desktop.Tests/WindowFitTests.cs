namespace Pelterfall.Desktop.Tests;

public class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 1024, 1280, 0, 0)]        // fits: left alone
    [InlineData(2000, 3000, 1024, 1280, 784, 1177)] // too tall and too wide: the shape is kept
    [InlineData(3000, 600, 1920, 1080, 1920, 384)]  // too wide only
    [InlineData(540, 1200, 1920, 1080, 446, 993)]   // taller than the screen less its title bar room
    [InlineData(16384, 200, 1280, 1024, 1280, 64)]  // so thin once shrunk that the shortest side allowed wins
    public void A_window_larger_than_the_screen_is_shrunk_in_its_shape(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight)
    {
        var fit = NativeWindow.FitWithin(width, height, screenWidth, screenHeight);
        Assert.Equal(fitWidth == 0 ? null : (fitWidth, fitHeight), fit);
    }
}
