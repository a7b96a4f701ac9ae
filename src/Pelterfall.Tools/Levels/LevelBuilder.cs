using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Tools.Levels;

/// <summary>What one built level holds.</summary>
internal sealed record BuiltLevel(int Path, string Json, int Boxes, int Voxels);

/// <summary>
/// Turns a level description into its level file: box pieces, picture voxels, and the scenery that
/// holds them up. Pieces stay where they are built, so everything stands on the belt or against
/// wooden scaffolds, boards and posts behind it (scenery has no collider: debris and balls never
/// meet it).
/// </summary>
internal sealed class LevelBuilder(GameHost host)
{
    public const float VoxelPitch = 0.095f;

    // From the play plane to the middle of the layers beside it: a loose voxel (half a pitch either
    // side of depth 0) all but clears their faces even with the probes' depth jitter and tilt, and the
    // smallest ball (0.1 in radius) still touches every voxel of them.
    private const float SlotHalfWidth = 0.12f;

    // Scenery stands behind the play plane: the pieces' back faces are at most half a box deep.
    private const float ScaffoldZ = -0.32f;
    private const float ScaffoldDepth = 0.12f;
    private const float PostWidth = 0.07f;
    private const float LedgeHeight = 0.04f;
    private const float LedgeFrontZ = -0.1f;
    private const float BoardZ = -0.16f;
    private const float BoardDepth = 0.08f;
    private const float FrameWidth = 0.08f;

    // Posts go down behind the belt into the ground.
    private const float BehindBeltZ = -0.68f;
    private const float GroundY = -0.9f;

    private static readonly Color Wood = new(0.55f, 0.37f, 0.22f);
    private static readonly Color DarkWood = new(0.38f, 0.25f, 0.15f);
    private static readonly Color Board = new(0.86f, 0.82f, 0.72f);

    private static readonly Color[] BoxColours =
    [
        new(0.90f, 0.30f, 0.25f), new(0.95f, 0.60f, 0.20f), new(0.30f, 0.60f, 0.90f), new(0.35f, 0.75f, 0.40f),
        new(0.95f, 0.80f, 0.25f), new(0.65f, 0.40f, 0.80f), new(0.30f, 0.75f, 0.75f), new(0.90f, 0.45f, 0.65f),
    ];

    private readonly Func<string, Texture2D?> pictures = path => host.Resources.LoadTexture(path);

    public BuiltLevel Build(LevelSource source)
    {
        var root = host.CreateTemplate($"Level {source.Path}");
        int boxes = 0, voxels = 0, colour = source.Path;
        foreach (var structure in source.Structures)
        {
            switch (structure)
            {
                case Tower t:
                    for (int i = 0; i < t.Boxes; i++) Box(root, new Vector3(t.X, t.Lift + t.Size * (i + 0.5f), 0f), t.Size, t.Health, colour++);
                    Scaffold(root, t.X, t.Size, t.Lift, t.Boxes);
                    boxes += t.Boxes;
                    break;
                case Wall w:
                    for (int row = 0; row < w.Rows; row++)
                    {
                        // Every other course is offset by half a brick and one shorter, so no brick overhangs.
                        int count = row % 2 == 0 ? w.Columns : w.Columns - 1;
                        for (int col = 0; col < count; col++)
                        {
                            float x = w.X + (col - (count - 1) * 0.5f) * w.Size * 2f;
                            Box(root, new Vector3(x, w.Lift + w.Size * (row + 0.5f), 0f), new Vector3(w.Size * 2f, w.Size, w.Size), w.Health, colour++);
                            boxes++;
                        }
                    }
                    Backboard(root, w.X, w.Columns * w.Size * 2f, w.Lift, w.Rows * w.Size);
                    break;
                case Pyramid p:
                    for (int row = 0; row < p.Base; row++)
                    for (int col = 0; col < p.Base - row; col++)
                    {
                        float x = p.X + (col - (p.Base - row - 1) * 0.5f) * p.Size;
                        Box(root, new Vector3(x, p.Lift + p.Size * (row + 0.5f), 0f), p.Size, p.Health, colour++);
                        boxes++;
                    }
                    Backboard(root, p.X, p.Base * p.Size, p.Lift, p.Base * p.Size);
                    break;
                case PictureAt pic:
                    voxels += Picture(root, pic, source.Path);
                    break;
            }
        }
        CheckNoOverlap(root, source);
        var json = TemplateWriter.Write(root, host.Log, indented: false);
        host.Destroy(root);
        return new BuiltLevel(source.Path, json, boxes, voxels);
    }

    /// <summary>Pieces that share space would burst each other at the start: a description that asks for that is refused.</summary>
    private static void CheckNoOverlap(GameObject root, LevelSource source)
    {
        var boxes = root.Transform.Children.Where(c => c.GameObject.GetComponent<Destructable>() != null)
            .Select(c => (Centre: c.LocalPosition, Half: c.LocalScale * 0.5f)).ToList();
        var voxels = root.GetComponent<CPI_LevelGenerate>()?.mapData.Select(e => (Centre: e.position, Half: new Vector3(VoxelPitch * 0.5f))) ?? [];
        var pieces = boxes.Concat(voxels).ToList();
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < pieces.Count; j++)
        {
            var gap = Vector3.Abs(boxes[i].Centre - pieces[j].Centre) - boxes[i].Half - pieces[j].Half;
            if (gap.X < -0.002f && gap.Y < -0.002f && gap.Z < -0.002f)
                throw new FormatException($"level {source.Path}: pieces overlap around {boxes[i].Centre}");
        }
    }

    private void Box(GameObject root, Vector3 centre, float size, float health, int colour) =>
        Box(root, centre, new Vector3(size), health, colour);

    private void Box(GameObject root, Vector3 centre, Vector3 size, float health, int colour)
    {
        var box = Piece(root, "Box", centre, size, BoxColours[colour % BoxColours.Length]);
        box.AddComponent<BoxCollider>();
        var piece = box.AddComponent<Destructable>();
        piece.health = health;
        // Bigger boxes burst into more debris: about one cube per 0.02 of volume, 4 at the least.
        piece.cubesToBurst = Math.Clamp((int)MathF.Round(size.X * size.Y * size.Z / 0.008f), 4, 12);
    }

    /// <summary>
    /// Samples the picture through probes onto the level's generator, one layer of voxels per unit of
    /// depth. A freed voxel drops in the play plane (depth 0), so no layer stands there: the layers sit
    /// either side of a slot the debris falls through to the belt, the odd one behind, and a ball in
    /// the play plane still strikes the layers at the slot's sides.
    /// </summary>
    private int Picture(GameObject root, PictureAt pic, int path)
    {
        var texture = pictures($"Pictures/{pic.Name}") ?? throw new FormatException($"line {pic.Line}: there is no picture '{pic.Name}'");
        int columns = pic.Across ?? texture.width;
        var (_, rows) = new PicturePlacement(Vector3.Zero, columns).GridFor(texture.width, texture.height);
        float width = columns * VoxelPitch, height = rows * VoxelPitch;
        int count = 0;
        for (int d = 0; d < pic.Depth; d++)
        {
            var centre = new Vector3(pic.X, pic.Y + height * 0.5f, LayerDepth(d, pic.Depth));
            count += PictureBaker.BakeInto(root, texture, new PicturePlacement(centre, columns), seed: path * 16 + d + 1);
        }
        PictureBoard(root, pic.X, width, pic.Y, height, pic.Depth);
        return count;
    }

    /// <summary>Layer <paramref name="layer"/> of <paramref name="depth"/>, from the back: behind the slot first, then in front of it.</summary>
    private static float LayerDepth(int layer, int depth)
    {
        int behind = LayersBehind(depth);
        return layer < behind ? -(SlotHalfWidth + (behind - 1 - layer) * VoxelPitch) : SlotHalfWidth + (layer - behind) * VoxelPitch;
    }

    private static int LayersBehind(int depth) => (depth + 1) / 2;

    private GameObject Piece(GameObject root, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var piece = host.CreateTemplate(name, root.Transform);
        piece.Layer = Layers.Pieces;
        piece.Transform.LocalPosition = centre;
        piece.Transform.LocalScale = size;
        piece.AddComponent<MeshRenderer>();
        piece.AddComponent<PieceTint>().color = colour;
        return piece;
    }

    /// <summary>A column of ledges, one under each box, on two posts that stand on the ground behind the belt.</summary>
    private void Scaffold(GameObject root, float x, float size, float lift, int boxes)
    {
        for (int i = 0; i < boxes; i++) Ledge(root, x, size + 2f * PostWidth, lift + size * i);
        foreach (float side in new[] { -1f, 1f })
            Post(root, x + side * (size * 0.5f + PostWidth * 0.5f), lift + size * boxes);
    }

    /// <summary>A board behind a block of boxes with a shelf under it, on two posts behind the belt.</summary>
    private void Backboard(GameObject root, float x, float width, float bottom, float height)
    {
        Scenery(root, "Backboard", new Vector3(x, bottom + height * 0.5f, ScaffoldZ), new Vector3(width + 0.1f, height + 0.05f, ScaffoldDepth), DarkWood);
        Ledge(root, x, width + 0.2f, bottom);
        foreach (float side in new[] { -1f, 1f })
            Post(root, x + side * (width * 0.5f + PostWidth * 0.5f + 0.05f), bottom + height);
    }

    /// <summary>A plank whose top is at <paramref name="top"/>, running from just behind the pieces back to the posts.</summary>
    private void Ledge(GameObject root, float x, float width, float top) =>
        Scenery(root, "Ledge", new Vector3(x, top - LedgeHeight * 0.5f, (LedgeFrontZ + BehindBeltZ) * 0.5f), new Vector3(width, LedgeHeight, LedgeFrontZ - BehindBeltZ), Wood);

    /// <summary>A framed board right behind a picture, on two posts that stand on the ground behind the belt.</summary>
    private void PictureBoard(GameObject root, float x, float width, float bottom, float height, int depth)
    {
        float back = -SlotHalfWidth - (LayersBehind(depth) - 0.5f) * VoxelPitch;
        float z = back - BoardDepth * 0.5f - 0.01f, mid = bottom + height * 0.5f;
        Scenery(root, "Picture board", new Vector3(x, mid, z), new Vector3(width, height, BoardDepth), Board);
        float frameZ = z + 0.01f;
        Scenery(root, "Frame", new Vector3(x, bottom - FrameWidth * 0.5f, frameZ), new Vector3(width + 2f * FrameWidth, FrameWidth, BoardDepth + 0.04f), DarkWood);
        Scenery(root, "Frame", new Vector3(x, bottom + height + FrameWidth * 0.5f, frameZ), new Vector3(width + 2f * FrameWidth, FrameWidth, BoardDepth + 0.04f), DarkWood);
        foreach (float side in new[] { -1f, 1f })
        {
            Scenery(root, "Frame", new Vector3(x + side * (width + FrameWidth) * 0.5f, mid, frameZ), new Vector3(FrameWidth, height, BoardDepth + 0.04f), DarkWood);
            // The posts hold the frame from behind the belt and run into the ground.
            float postX = x + side * (width * 0.5f - 0.3f);
            float postTop = bottom + height * 0.8f;
            Scenery(root, "Post", new Vector3(postX, (postTop + GroundY) * 0.5f, BehindBeltZ), new Vector3(PostWidth * 1.5f, postTop - GroundY, PostWidth * 1.5f), Wood);
            Scenery(root, "Strut", new Vector3(postX, postTop - 0.1f, (BehindBeltZ + z) * 0.5f), new Vector3(PostWidth, PostWidth, BehindBeltZ - z), Wood);
        }
    }

    /// <summary>A post from the ground behind the belt up to <paramref name="top"/>.</summary>
    private void Post(GameObject root, float x, float top) =>
        Scenery(root, "Post", new Vector3(x, (top + GroundY) * 0.5f, BehindBeltZ), new Vector3(PostWidth, top - GroundY, PostWidth), Wood);

    private void Scenery(GameObject root, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var part = host.CreateTemplate(name, root.Transform);
        part.Transform.LocalPosition = centre;
        part.Transform.LocalScale = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z));
        part.AddComponent<MeshRenderer>();
        part.AddComponent<PieceTint>().color = colour;
    }
}
