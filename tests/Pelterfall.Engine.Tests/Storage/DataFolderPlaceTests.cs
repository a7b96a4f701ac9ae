/*
 * Checks how DataFolder.UnixFolder picks the data folder from an XDG path and a home folder passed
 * as plain strings, so no environment is touched. A full XDG path wins; an empty, relative or
 * missing one falls back to .local/share under home.
 */
using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Tests.Storage;

public class DataFolderPlaceTests
{
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/Pelterfall")]
    [InlineData("", "/home/p", "/home/p/.local/share/Pelterfall")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/Pelterfall")]
    [InlineData(null, "/nonexistent", "/nonexistent/.local/share/Pelterfall")]
    public void The_data_folder_is_under_a_full_path(string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolder.UnixFolder(xdg, home));

    [Theory]
    [InlineData(null, "")]
    [InlineData("relative/xdg", "relative-home")]
    public void Without_a_home_folder_there_is_no_data_folder_rather_than_one_beside_wherever_the_game_started(string? xdg, string home)
    {
        // With neither path absolute, a relative result would depend on the working directory, so
        // the method must throw.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.UnixFolder(xdg, home));
        Assert.Contains("no home folder", e.Message);
    }
}
