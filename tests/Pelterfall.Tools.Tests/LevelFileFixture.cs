using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using StbImageWriteSharp;

namespace Pelterfall.Tools.Tests;

/// <summary>
/// A small level file in a temporary folder: a root with a voxel object "Heart" (two active cubes,
/// one inactive) and a group of two saveable objects; plus a 3 × 2 picture.
/// </summary>
internal sealed class LevelFileFixture : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "pelterfall-tools-test-" + Guid.NewGuid().ToString("N"));

    public string Level => Path.Combine(Folder, "Level 9.json");

    public string Picture => Path.Combine(Folder, "picture.png");

    public LevelFileFixture()
    {
        Directory.CreateDirectory(Folder);
        ContentTypes.Register();
        using var scratch = new ScratchHost(1);
        var host = scratch.Host;
        var root = host.CreateTemplate("Level 9");
        root.Transform.Position = new Vector3(-1.2f, 0f, 0f);
        var heart = host.CreateTemplate("Heart", root.Transform);
        heart.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < 3; i++)
        {
            var cube = host.CreateTemplate($"Cube {i}", heart.Transform);
            cube.Transform.LocalPosition = new Vector3(0.095f * i, 0f, 0f);
            cube.AddComponent<MeshRenderer>();
            if (i == 2) cube.SetActive(false);
        }
        var saved = new SaveableEntity[2];
        for (int i = 0; i < 2; i++) saved[i] = host.CreateTemplate($"Saved {i}", root.Transform).AddComponent<SaveableEntity>();
        host.CreateTemplate("Ids", root.Transform).AddComponent<GroupAssisgnRandomName>().saveableEntities = saved;
        File.WriteAllText(Level, TemplateWriter.Write(root, host.Log) + "\n");

        byte[] pixels = new byte[3 * 2 * 4];
        for (int i = 0; i < 6; i++) (pixels[4 * i], pixels[4 * i + 1], pixels[4 * i + 2], pixels[4 * i + 3]) = ((byte)(40 * i), 90, 200, (byte)(i == 5 ? 0 : 255));
        using var png = File.Create(Picture);
        new ImageWriter().WritePng(pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, png);
    }

    /// <summary>The level file as it is now, read into a template of <paramref name="scratch"/>'s host.</summary>
    public GameObject Read(ScratchHost scratch) => TemplateReader.Read(scratch.Host, File.ReadAllText(Level), "Level 9");

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
