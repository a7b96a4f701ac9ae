using Pelterfall.Engine.Audio;

namespace Pelterfall.Engine.Tests.Audio;

/// <summary>A busy moment of play sounds many sources at once: asking them to play makes no garbage.</summary>
[Collection(AllocationCounting.Name)]
public class AudioAllocationTests
{
    private static readonly AudioClip Click = new("click", new float[50], 100);

    [Fact]
    public void Forty_sources_playing_at_once_for_the_first_time_allocate_nothing()
    {
        using var test = new TestHost();
        var host = test.Host;
        var sources = new List<AudioSource>();
        for (int i = 0; i < 40; i++)
        {
            var source = host.CreateObject("speaker " + i).AddComponent<AudioSource>();
            source.clip = Click;
            sources.Add(source);
        }
        // The path runs once on a source of another host.
        using (var other = new TestHost())
        {
            var warm = other.Host.CreateObject("speaker").AddComponent<AudioSource>();
            warm.clip = Click;
            warm.Play();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var source in sources) source.Play();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(40, host.Audio.Requested.Count);
    }
}
