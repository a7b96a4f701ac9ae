/*
 * Pins how Texture2D stores and returns pixels: channels are rounded to eight bits, reads beyond
 * the edge are clamped, and writes beyond it throw. Each test writes single pixels and reads them
 * back.
 */
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(0.5f, 128)] // 127.5 goes to the even neighbour
    [InlineData(128.5f / 255f, 128)]
    [InlineData(1.2f, 255)]
    [InlineData(-0.1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f / 255f, 0)] // half a step goes to the even neighbour 0
    [InlineData(1f / 255f, 1)]
    public void Colours_and_texture_writes_round_each_channel_to_eight_bits(float channel, int expected)
    {
        var colour = new Color(channel, channel, channel, channel);
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 0, colour);
        var read = texture.GetPixel(1, 0);
        // Exact equality holds because a stored byte n comes back as n / 255f, the same division
        // as here. An input of 1.2 is cut to 255 and reads as 1.
        Assert.Equal(expected / 255f, read.R);
        Assert.Equal(expected / 255f, read.A);
        Assert.Equal(new Color(expected / 255f, expected / 255f, expected / 255f, expected / 255f), colour.RoundedToBytes());
    }

    [Fact]
    public void Reads_outside_the_picture_clamp_to_its_edge()
    {
        var texture = new Texture2D(64, 64);
        texture.SetPixel(63, 32, Color.Red);
        texture.SetPixel(0, 0, Color.Blue);
        // Texture coordinate (0.999, 0.5) reads column 63, row 32; exactly 1 would read column 64.
        Assert.Equal(Color.Red, texture.GetPixel((int)(0.999f * 64), (int)(0.5f * 64)));
        // Column 64 is one past the last, so it falls back to 63, where the red pixel is.
        Assert.Equal(Color.Red, texture.GetPixel(64, 32));
        // Each axis clamps separately: -3 and -1 both become 0.
        Assert.Equal(Color.Blue, texture.GetPixel(-3, -1));
    }

    [Fact]
    public void Writes_outside_the_picture_are_refused_and_writes_bump_the_version()
    {
        var texture = new Texture2D(3, 2);
        // With a width of 3 the valid columns are 0 to 2, so 3 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(3, 0, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(0, -1, Color.White));
        int before = texture.Version;
        texture.SetPixel(2, 1, Color.White);
        // Only growth is required, not a step of one.
        Assert.True(texture.Version > before);
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
    }
}
