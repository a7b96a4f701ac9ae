/*
 * Tests randomPitchPlay, which starts a sound at a random pitch unless that sound is still
 * playing. One AudioSource with a very short clip serves each test, and its PlayCount tells a real
 * start from an ignored call.
 */
using Pelterfall.Engine.Audio;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Economy;

public class RandomPitchPlayTests : IDisposable
{
    readonly TestHost test = new();
    readonly AudioSource sound;

    public RandomPitchPlayTests()
    {
        // A local takes the source out of the callback, since C# does not let a lambda assign a
        // readonly field.
        AudioSource source = null!;
        test.Load(scene =>
        {
            source = scene.CreateObject("Sound").AddComponent<AudioSource>();
            source.clip = new AudioClip("knock", new float[4410], 44100);   // a tenth of a second
        });
        sound = source;
    }

    public void Dispose() => test.Dispose();

    [Fact]
    public void A_sound_still_playing_keeps_its_pitch_and_is_not_restarted()
    {
        sound.randomPitchPlay();
        float pitch = sound.pitch;
        int plays = sound.PlayCount;
        Assert.True(sound.isPlaying);

        // One frame is far shorter than the clip even at the highest pitch, so the second call
        // meets a sound still running.
        test.Host.Frame();
        sound.randomPitchPlay();

        Assert.Equal(pitch, sound.pitch);
        Assert.Equal(plays, sound.PlayCount);
    }

    [Fact]
    public void Every_play_gets_a_pitch_between_0_8_and_1_3()
    {
        var pitches = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            sound.randomPitchPlay();
            Assert.True(sound.isPlaying);
            Assert.InRange(sound.pitch, 0.8f, 1.3f);
            pitches.Add(sound.pitch);
            // Without this the next call would find the sound playing and leave the pitch alone.
            sound.Stop();
        }

        Assert.Equal(200, sound.PlayCount);
        Assert.True(pitches.Count > 100);
    }

    [Fact]
    public void A_finished_sound_plays_again()
    {
        sound.randomPitchPlay();
        // At the lowest pitch, 0.8, the clip lasts 0.125 seconds, so half a second is enough for
        // any pitch.
        test.Host.RunSeconds(0.5f);
        Assert.False(sound.isPlaying);

        sound.randomPitchPlay();

        Assert.True(sound.isPlaying);
        Assert.Equal(2, sound.PlayCount);
    }
}
