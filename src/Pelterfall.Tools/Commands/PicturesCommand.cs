/*
 * Builds the `pictures` verb with its one subcommand `build`, whose action picks a content folder,
 * has PicturePng write the pictures there and reports how many it wrote.
 */
using System.CommandLine;
using Pelterfall.Engine.Content;
using Pelterfall.Tools.Pictures;

namespace Pelterfall.Tools.Commands;

/// <summary>Draws the game's pictures into content/Pictures.</summary>
public sealed class PicturesCommand : IToolCommand
{
    public Command Build(ToolConsole console)
    {
        var content = ToolOptions.PathOption("--content", "DIR", "the content folder to write into (default: the checkout's)", "a folder");
        var build = new Command("build", "Draws every picture into content/Pictures and removes picture files no drawing makes") { content };
        build.SetAction(parsed =>
        {
            // Without --content the folder comes from ContentLocator; the drawing and the printed
            // path both use this one value.
            var folder = parsed.GetValue(content) ?? ContentLocator.Find();
            int count = PicturePng.WriteAll(folder);
            console.Out.WriteLine($"{count} pictures written to {Path.Combine(folder, PicturePng.Folder)}");
            return 0;
        });
        return new Command("pictures", "The game's pictures") { build };
    }
}
