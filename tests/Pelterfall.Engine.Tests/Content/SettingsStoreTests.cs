using System.Text.Json;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Tests.Support;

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
        settings.SetInt("switched", 1);
        settings.SetString("switched", "now a text");
        settings.DeleteKey("gone");
        first.Host.Dispose();

        using var second = new TestHost(dataDirectory: first.DataDirectory);
        var reread = second.Host.Settings;

        Assert.Equal(7, reread.GetInt("currentLevel", 0));
        Assert.Equal(-3, reread.GetInt("levelPathNumber", 0));
        Assert.Equal("12/24/2026 09:30:00", reread.GetString("TodayS", ""));
        Assert.Equal("now a text", reread.GetString("switched", ""));
        Assert.Equal(5, reread.GetInt("switched", 5));
        Assert.False(reread.HasKey("gone"));
        Assert.Equal("fallback", reread.GetString("gone", "fallback"));
        Assert.False(File.Exists(SettingsPath(second) + ".tmp"));
    }

    [Fact]
    public void The_file_is_plain_json_with_numbers_and_texts()
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt("b", 2);
        t.Host.Settings.SetString("a", "x");

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath(t)));
        Assert.Equal(2, doc.RootElement.GetProperty("b").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("a").GetString());
    }

    [Theory]
    [InlineData("{ \"currentLevel\": 4,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"currentLevel\": 4.5 }")]
    [InlineData("{ \"currentLevel\": true }")]
    [InlineData("{ \"currentLevel\": 99999999999 }")]
    public void A_corrupt_file_is_set_aside_and_defaults_are_read(string content)
    {
        using var seed = new TestHost();
        seed.Host.Dispose();
        File.WriteAllText(SettingsPath(seed), content);

        using var t = new TestHost(dataDirectory: seed.DataDirectory);
        var settings = t.Host.Settings;

        Assert.False(settings.HasKey("currentLevel"));
        Assert.Equal(0, settings.GetInt("currentLevel", 0));
        Assert.False(File.Exists(SettingsPath(t)));
        var aside = Assert.Single(Directory.GetFiles(t.DataDirectory, "settings.unreadable-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(t.Host.Log.RecentLines, l => l.Contains(Path.GetFileName(aside)));

        settings.SetInt("currentLevel", 1);
        using var reread = new TestHost(dataDirectory: t.DataDirectory);
        Assert.Equal(1, reread.Host.Settings.GetInt("currentLevel", 0));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_and_save_retries_it()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataDirectory, "blocked.json");
        Directory.CreateDirectory(path);
        var settings = new SettingsStore(path, t.Host.Log);

        settings.SetInt("currentLevel", 3);

        Assert.Equal(3, settings.GetInt("currentLevel", 0));
        Assert.Contains(t.Host.Log.RecentLines, l => l.StartsWith($"settings could not be written to {path}"));

        Directory.Delete(path);
        settings.Save();
        Assert.Equal(3, new SettingsStore(path, t.Host.Log).GetInt("currentLevel", 0));
    }
}
