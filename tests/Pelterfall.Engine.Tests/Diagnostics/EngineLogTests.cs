using Pelterfall.Engine.Diagnostics;

namespace Pelterfall.Engine.Tests.Diagnostics;

public class EngineLogTests
{
    private static string LogFile(TestHost test) => Path.Combine(test.DataDirectory, "log.txt");

    [Theory]
    [InlineData(10, 30)]     // short lines: the line count is the limit
    [InlineData(60, 200)]    // long ones: the characters are
    [InlineData(0, 4000)]    // empty lines among long ones, round the ring many times
    public void The_recent_lines_are_the_newest_ones_whole_and_in_order(int shortest, int longest)
    {
        using var test = new TestHost();
        var log = test.Host.Log;
        var random = new Random(shortest + longest);
        var written = new List<string>();
        for (int i = 0; i < 6000; i++)
        {
            string line = i + ":" + new string((char)('a' + i % 26), random.Next(shortest, longest + 1));
            written.Add(line);
            if (i % 2 == 0) log.Line(line);
            else log.Line(line.AsSpan());
        }

        var recent = log.RecentLines.ToList();
        Assert.InRange(recent.Count, 1, 2000);
        Assert.Equal(written.TakeLast(recent.Count), recent);
        // No more than about the longest line is lost to the ring's end.
        Assert.True(recent.Count == 2000 || recent.Sum(l => l.Length) >= 40_000 - 2 * (longest + 6));
        Assert.Equal(1, log.Count(written[^1]));
        Assert.False(log.Contains(written[^(recent.Count + 1)]));
        Assert.Equal(written, File.ReadAllLines(LogFile(test)).Where(l => l.Contains(':')));
    }

    [Fact]
    public void A_line_longer_than_the_ring_keeps_its_start_and_the_file_has_it_whole()
    {
        using var test = new TestHost();
        var log = test.Host.Log;
        log.Line("before");
        string huge = "fault: " + new string('x', 100_000);
        log.Line(huge);
        var kept = Assert.Single(log.RecentLines);
        Assert.StartsWith("fault: xxx", kept);
        log.Line("after");
        Assert.Equal(["after"], log.RecentLines);
        Assert.Equal(["before", huge, "after"], File.ReadAllLines(LogFile(test)));
    }
}

/// <summary>A line logged in play, formatted in place, makes no garbage.</summary>
[Collection(AllocationCounting.Name)]
public class EngineLogAllocationTests
{
    [Fact]
    public void Lines_given_as_characters_allocate_nothing_from_the_first()
    {
        // Each try is a fresh log, so a fault of the log's own shows in every one; the runtime now and then allocates
        // a few kilobytes on a busy machine in one of them.
        long least = long.MaxValue;
        Span<char> line = stackalloc char[64];
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            using var test = new TestHost();
            var log = test.Host.Log;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5000; i++)
            {
                i.TryFormat(line, out int digits);
                log.Line(line[..digits]);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1, log.Count("4999"));
        }

        Assert.Equal(0, least);
    }
}
