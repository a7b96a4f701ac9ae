/*
 * Fetches the listed effects by name and checks their raw samples for length, level and ending,
 * then checks the error for a name that does not exist.
 */
using Pelterfall.Engine.Audio;

namespace Pelterfall.Game.Tests.Audio;

public class SoundEffectsTests
{
    [Theory]
    [InlineData(SoundEffects.Stretch)]
    [InlineData(SoundEffects.Twang)]
    [InlineData(SoundEffects.Hit)]
    [InlineData(SoundEffects.Debris)]
    [InlineData(SoundEffects.Coin)]
    [InlineData(SoundEffects.Pop)]
    [InlineData(SoundEffects.Stamp)]
    [InlineData(SoundEffects.Whoosh)]
    public void Every_effect_is_a_short_audible_sound_that_ends_quietly(string name)
    {
        var clip = SoundEffects.Get(name);
        var samples = clip.Samples.ToArray();

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 1f);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The lower bound on the peak rejects a clip that is silent or too faint.
        Assert.InRange(samples.Max(MathF.Abs), 0.5f, 1f);
        // A last sample of exactly 0 keeps the sound from stopping with a click.
        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void An_unknown_name_says_which_names_there_are()
    {
        // The message has to list real names; the coin effect stands for the list.
        var e = Assert.Throws<KeyNotFoundException>(() => SoundEffects.Get("kazoo"));
        Assert.Contains(SoundEffects.Coin, e.Message);
    }
}
