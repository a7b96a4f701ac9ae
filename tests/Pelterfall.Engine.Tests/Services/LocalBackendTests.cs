using System.Text.Json;

using Pelterfall.Engine.Services;

namespace Pelterfall.Engine.Tests.Services;

/// <summary>The desktop's analytics and social SDK backends: one inspectable JSON line per call, in the data folder.</summary>
public class LocalBackendTests
{
    [Fact]
    public void Analytics_writes_one_line_per_call_with_time_kind_status_identifier_and_score()
    {
        using var test = new TestHost();
        // A fixed clock makes the expected lines exact; the 500 milliseconds appear as ".500".
        test.Host.Clock.Set(new DateTime(2026, 5, 4, 3, 2, 1, 500));
        var analytics = (AnalyticsLog)test.Host.Services.Analytics;

        analytics.Initialize();
        analytics.AddProgressionEvent(ProgressionStatus.Complete, "Level 5", 12);
        analytics.AddProgressionEvent(ProgressionStatus.Fail, "Level \"6\"", int.MinValue);

        Assert.Equal(
        [
            """{"time":"2026-05-04T03:02:01.500","kind":"initialise"}""",
            """{"time":"2026-05-04T03:02:01.500","kind":"progression","status":"complete","identifier":"Level 5","score":12}""",
            """{"time":"2026-05-04T03:02:01.500","kind":"progression","status":"fail","identifier":"Level \u00226\u0022","score":-2147483648}""",
        ], File.ReadAllLines(analytics.Path));
    }

    [Fact]
    public void A_log_about_to_pass_1_MiB_rolls_over_to_one_dot_1_file_which_the_next_roll_replaces()
    {
        using var test = new TestHost();
        var log = new JsonLineLog(test.Host.Files.Get("test.jsonl"), test.Host.Log);
        var time = new DateTime(2026, 1, 1);
        // The kinds "a", "b" and "c" are the same length, so the size measured for one line holds
        // for the three appended below.
        int lineBytes = LineBytes(log, time);
        File.Delete(log.Path);

        // Fill to within one line of the cap: the next line still fits, the one after does not.
        File.WriteAllText(log.Path, new string('x', (int)JsonLineLog.MaxBytes - 2 * lineBytes) + "\n");
        // With a line of L bytes the file now holds MaxBytes - 2L + 1 bytes, the 1 being the
        // newline. This append brings it to MaxBytes - L + 1, which fits; the next would reach
        // MaxBytes + 1, one byte too many, and so rolls.
        log.Append(time, j => j.WriteString("kind", "a"));
        Assert.False(File.Exists(log.RolledPath));
        Assert.True(new FileInfo(log.Path).Length <= JsonLineLog.MaxBytes);

        log.Append(time, j => j.WriteString("kind", "b"));
        Assert.True(File.Exists(log.RolledPath));
        // The line that caused the roll goes to the new file and is not lost with the old one.
        Assert.Equal(["""{"time":"2026-01-01T00:00:00.000","kind":"b"}"""], File.ReadAllLines(log.Path));

        File.WriteAllText(log.Path, new string('y', (int)JsonLineLog.MaxBytes));
        log.Append(time, j => j.WriteString("kind", "c"));
        // The first roll's file began with x, so finding y here shows that it was replaced.
        Assert.StartsWith("yyy", File.ReadAllText(log.RolledPath));
        Assert.Equal(["""{"time":"2026-01-01T00:00:00.000","kind":"c"}"""], File.ReadAllLines(log.Path));
    }

    [Fact]
    public void A_log_that_cannot_be_written_says_so_once_and_the_caller_goes_on()
    {
        using var test = new TestHost();
        var log = new JsonLineLog(test.Host.Files.Get("x.jsonl"), test.Host.Log);
        // With its folder gone, the three appends below fail, and none of them may throw.
        Directory.Delete(test.DataDirectory, recursive: true);

        for (int i = 0; i < 3; i++) log.Append(DateTime.Now, j => j.WriteString("kind", "a"));
        Directory.CreateDirectory(test.DataDirectory);
        log.Append(DateTime.Now, j => j.WriteString("kind", "a"));

        Assert.Single(test.Host.Log.RecentLines, l => l.Contains("could not be written", StringComparison.Ordinal));
        // Lines lost during the failure are not kept for later: once the folder is back, the file
        // holds just the fourth.
        Assert.Single(File.ReadAllLines(log.Path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_social_SDK_completes_its_start_on_a_later_frame_and_counts_activations(bool fail)
    {
        using var test = new TestHost();
        var sdk = new LocalSocialSdk(test.Host.Files, test.Host.Clock, test.Host.Log, failInitialisation: fail);
        // Set as the host's service so that the host's frames drive it.
        test.Host.Services.SocialSdk = sdk;
        int completions = 0;

        sdk.Init(() => completions++, _ => { });
        Assert.Equal((0, false), (completions, sdk.IsInitialized));
        test.Host.Frame();
        // The callback runs after a failed start too, so IsInitialized is what tells success from
        // failure.
        Assert.Equal((1, !fail), (completions, sdk.IsInitialized));
        test.Host.Frame();
        Assert.Equal(1, completions);

        sdk.ActivateApp();
        sdk.ActivateApp();
        var lines = File.ReadAllLines(sdk.Path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The first line records the outcome of the start; activations follow, counted up from 1
        // even when the start failed.
        Assert.Equal(!fail, lines[0].GetProperty("initialised").GetBoolean());
        Assert.Equal([1, 2], lines.Skip(1).Select(l => l.GetProperty("activations").GetInt32()));
    }

    /// <summary>
    /// Measures a line by writing one and taking the file's length, so the log must be empty
    /// beforehand. The probe line stays in the file, and the caller has to delete it.
    /// </summary>
    private static int LineBytes(JsonLineLog log, DateTime time)
    {
        log.Append(time, j => j.WriteString("kind", "a"));
        return (int)new FileInfo(log.Path).Length;
    }
}

/// <summary>A line of the local services' logs in play (a level's start, loss or win) costs little more than opening the file.</summary>
[Collection(AllocationCounting.Name)]
public class JsonLineLogAllocationTests
{
    [Fact]
    public void A_line_allocates_what_opening_the_file_does_and_no_buffers_of_its_own()
    {
        using var test = new TestHost();
        var log = new JsonLineLog(test.Host.Files.Get("progress.jsonl"), test.Host.Log);
        // Created once, outside the measured stretch, so the delegate does not count against the
        // append.
        Action<System.Text.Json.Utf8JsonWriter> fields = j =>
        {
            j.WriteString("kind", "progression");
            j.WriteString("identifier", "Level 51");
            j.WriteNumber("score", 12);
        };
        var time = new DateTime(2026, 12, 25, 10, 0, 0, 125);
        // Warm-up: one-time allocations happen here and stay out of the measurement.
        for (int i = 0; i < 3; i++) log.Append(time, fields);

        // This counter covers the current thread alone, so work on other threads would not show in
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        log.Append(time, fields);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The file's handle and stream, about 400 bytes; a buffered stream alone made 4 KB, the line's own buffers 1 KB more.
        Assert.InRange(bytes, 0, 1024);
        Assert.All(File.ReadAllLines(log.Path), l => Assert.Equal("""{"time":"2026-12-25T10:00:00.125","kind":"progression","identifier":"Level 51","score":12}""", l));
    }
}
