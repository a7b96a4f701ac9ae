/*
 * Exercises the settings store through a running host: values set under string keys must outlive
 * the host, and a damaged file must cost no more than it has to. A typical test builds a TestHost
 * over a data folder, acts on Host.Settings, then inspects the folder or opens a second host on it
 * to see what reached the disk. The file may lag behind the setters, so a test calls WaitForWrites
 * or disposes the host before it looks. The value itself can be read back at once, even when the
 * write failed.
 */
using System.Text;
using System.Text.Json;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Storage;

namespace Pelterfall.Engine.Tests.Content;

public class SettingsStoreTests
{
    private static string SettingsPath(TestHost t) => Path.Combine(t.DataDirectory, SettingsStore.FileName);

    [Fact]
    public void Values_survive_a_new_host()
    {
        using var first = new TestHost();
        var settings = first.Host.Settings;
        settings.SetInt("currentLevel", 7);
        settings.SetInt("levelPathNumber", -3);
        settings.SetString("TodayS", "12/24/2026 09:30:00");
        settings.SetString("gone", "soon");
        // The same key is set first as a number and then as a text, so the second call has to
        // replace the kind along with the value.
        settings.SetInt("switched", 1);
        settings.SetString("switched", "now a text");
        settings.DeleteKey("gone");
        first.Host.Dispose();
        // A leftover ".tmp" would mean that a write stopped between filling the temporary file and
        // putting it in place.
        Assert.False(File.Exists(SettingsPath(first) + ".tmp"));

        using var second = new TestHost(dataDirectory: first.DataDirectory);
        var reread = second.Host.Settings;

        Assert.Equal(7, reread.GetInt("currentLevel", 0));
        Assert.Equal(-3, reread.GetInt("levelPathNumber", 0));
        Assert.Equal("12/24/2026 09:30:00", reread.GetString("TodayS", ""));
        Assert.Equal("now a text", reread.GetString("switched", ""));
        // Asking for a number under a key that holds a text gives the fallback. A 1 here would
        // mean the earlier number had survived beside the text.
        Assert.Equal(5, reread.GetInt("switched", 5));
        Assert.False(reread.HasKey("gone"));
        Assert.Equal("fallback", reread.GetString("gone", "fallback"));
    }

    [Fact]
    public void The_file_is_plain_json_with_numbers_and_texts()
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt("b", 2);
        t.Host.Settings.SetString("a", "x");
        t.Host.Files.WaitForWrites();

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath(t)));
        Assert.Equal(2, doc.RootElement.GetProperty("b").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("a").GetString());
    }

    /// <summary>
    /// Each content fails for a reason of its own. In the UTF-8 case 0xC3 opens a two-byte
    /// character, but 0x28 cannot continue one. The large one is valid JSON and is refused for size
    /// alone: the text by itself fills MaxFileBytes, and the wrapping goes over it.
    /// </summary>
    static readonly Dictionary<string, byte[]> Unreadable = new()
    {
        ["cut short"] = "{ \"currentLevel\": 4,"u8.ToArray(),
        ["empty"] = [],
        ["not an object"] = "[1, 2]"u8.ToArray(),
        ["invalid UTF-8 in a text"] = [.. "{ \"TodayS\": \""u8, 0xC3, 0x28, .. "\" }"u8],
        ["too large"] = [.. "{ \"TodayS\": \""u8, .. Enumerable.Repeat((byte)'x', SettingsStore.MaxFileBytes), .. "\" }"u8],
    };

    public static TheoryData<string> UnreadableNames => [.. Unreadable.Keys];

    [Theory]
    [MemberData(nameof(UnreadableNames))]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string name)
    {
        byte[] content = Unreadable[name];
        using var t = WithSettingsFile(content);
        var settings = t.Host.Settings;

        // In the "cut short" case the 4 stands complete before the break, yet nothing is salvaged
        // from a file that does not parse as a whole.
        Assert.False(settings.HasKey("currentLevel"));
        Assert.False(File.Exists(SettingsPath(t)));
        var aside = Assert.Single(Directory.GetFiles(t.DataDirectory, "settings.unreadable-*.json"));
        // The file is moved aside byte for byte, so whatever it held can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(t.Host.Log.RecentLines, l => l.Contains(Path.GetFileName(aside)));

        settings.SetInt("currentLevel", 1);
        t.Host.Files.WaitForWrites();
        using var reread = new TestHost(dataDirectory: t.DataDirectory);
        Assert.Equal(1, reread.Host.Settings.GetInt("currentLevel", 0));
    }

    /// <summary>
    /// One bad value costs only its own key, unlike a file that cannot be parsed. 99999999999 is a
    /// whole number but exceeds int.MaxValue (2147483647), so it is dropped just as 4.5 is.
    /// </summary>
    [Theory]
    [InlineData("4.5")]
    [InlineData("true")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("{ \"a\": 1 }")]
    public void A_value_neither_integer_nor_text_is_dropped_and_the_rest_kept(string value)
    {
        using var t = WithSettingsFile(Encoding.UTF8.GetBytes($"{{ \"levelPathNumber\": 3, \"currentLevel\": {value}, \"TodayS\": \"x\" }}"));
        var settings = t.Host.Settings;

        Assert.False(settings.HasKey("currentLevel"));
        Assert.Equal(3, settings.GetInt("levelPathNumber"));
        Assert.Equal("x", settings.GetString("TodayS"));
        Assert.Single(t.Host.Log.RecentLines, l => l.StartsWith("setting 'currentLevel' holds"));
        Assert.Empty(Directory.GetFiles(t.DataDirectory, "settings.unreadable-*"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        using var t = WithSettingsFile([0xEF, 0xBB, 0xBF, .. "{ \"currentLevel\": 7 }"u8]);

        Assert.Equal(7, t.Host.Settings.GetInt("currentLevel"));
        // An empty log shows that the mark was accepted as normal and not reported as damage.
        Assert.Empty(t.Host.Log.RecentLines);
    }

    /// <summary>
    /// Puts the file in place before the host exists, so that the store meets it on its first read.
    /// </summary>
    static TestHost WithSettingsFile(byte[] content)
    {
        string folder = TestHost.NewDataDirectory();
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), content);
        return new TestHost(dataDirectory: folder);
    }

    [Fact]
    public void A_failed_write_keeps_the_value_and_save_retries_it()
    {
        using var t = new TestHost();
        var files = t.Host.Files;
        // Every attempt to open the temporary file now fails, as on a full disk.
        files.OpenTemporary = _ => throw new IOException("No space left on device");

        t.Host.Settings.SetInt("currentLevel", 3);
        files.WaitForWrites();

        Assert.Equal(3, t.Host.Settings.GetInt("currentLevel", 0));
        Assert.Contains($"settings could not be written to {SettingsPath(t)}: No space left on device", t.Host.Log.RecentLines);
        Assert.False(File.Exists(SettingsPath(t)));

        files.OpenTemporary = DataFiles.DefaultOpenTemporary;
        // No setter runs before this call, so Save itself must remember that the last write failed
        // and that 3 is still unwritten.
        t.Host.Settings.Save();
        files.WaitForWrites();
        using var reread = new TestHost(dataDirectory: t.DataDirectory);
        Assert.Equal(3, reread.Host.Settings.GetInt("currentLevel", 0));
    }
}
