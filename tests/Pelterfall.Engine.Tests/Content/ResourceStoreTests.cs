/*
 * Checks how ResourceStore turns JSON files into templates and PNG files into textures, and how
 * TemplateWriter writes templates back. A test puts files into a content folder under the host's
 * data directory, loads them by a path without extension, and then looks at the objects built and
 * the lines in the host's log. Faults in a file are logged and skipped or give null, while a path
 * that could leave the folder throws. Piece, Marker and Entry supply the fields to read and write,
 * and the constructor must register the component types before a file can name them.
 */
using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Events;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tests.Rendering;

namespace Pelterfall.Engine.Tests.Content;

public class ResourceStoreTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly string content;
    private readonly ResourceStore store;

    public ResourceStoreTests()
    {
        content = Path.Combine(test.DataDirectory, "content");
        // WriteResource makes no folders, so the one most tests write to has to exist beforehand.
        Directory.CreateDirectory(Path.Combine(content, "Levels"));
        store = new ResourceStore(test.Host, content);
        // xUnit builds a new instance for each test while the registry is static, so these calls
        // repeat. That works because registering the same type under the same name again is
        // allowed.
        ComponentRegistry.Register<Piece>("Tests.Piece");
        ComponentRegistry.Register<Marker>("Tests.Marker");
    }

    public void Dispose() => test.Dispose();

    public enum Kind { Box, Voxel, Crate }

    /// <summary>
    /// Has a field for each kind of value the tests send through a file, along with some that a
    /// file must not set: notSaved, fixedValue and hit. The initial values matter, because a field
    /// that is refused or left out keeps them.
    /// </summary>
    private sealed class Piece : Component
    {
        public float health = 100f;
        public int cubesToBurst;
        public string label = "";
        public Kind kind;
        public bool shakes;
        public Vector3 offset;
        public Vector2 size;
        public Quaternion tilt = Quaternion.Identity;
        public Color tint = Color.White;
        public float[] weights = [];
        public List<string> tags = new();
        public GameObject? target;
        public Piece? partner;
        public Transform? anchor;
        public List<Marker> markers = new();
        /// <summary>
        /// Private, but the attribute brings it into the file; the round trip reads it through
        /// Secret.
        /// </summary>
        [SerializeField] private int secret;
        /// <summary>
        /// SmallTemplate sets this to 9, so finding 5 after a load shows that the value never went
        /// through the file.
        /// </summary>
        [NonSerialized] public int notSaved = 5;
        public readonly int fixedValue = 3;
        public GameEvent hit = new();
        public Texture2D? picture;
        public List<Entry> entries = new();

        public int Secret { get => secret; set => secret = value; }
    }

    /// <summary>
    /// A record of plain numbers, written as one flat array in field order: 4 for the colour, 3 for
    /// the position and 4 for the rotation, 11 in all. Adding or reordering fields changes the
    /// arrays and messages expected below.
    /// </summary>
    [Serializable]
    public struct Entry
    {
        public Color color;
        public Vector3 position;
        public Quaternion rotation;
    }

    private sealed class Marker : Component
    {
        public int order;
    }

    /// <summary>
    /// Left out of the registry on purpose, so the writer has no type name for it.
    /// </summary>
    private sealed class Unregistered : Component;

    private void WriteResource(string path, string json) => File.WriteAllText(Path.Combine(content, path + ".json"), json);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.99999 allows about half a degree of difference.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a tree whose values all differ from the defaults a load would leave, with references
    /// to a child object, to the root's own transform, to components of one object and between two
    /// pieces. The round trip compares against these exact values.
    /// </summary>
    private GameObject SmallTemplate()
    {
        var host = test.Host;
        var root = host.CreateTemplate("Tower");
        root.Layer = 9;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        root.Transform.LocalScale = new Vector3(2, 2, 0.5f);
        var box = host.CreateTemplate("Box", root.Transform);
        box.SetActive(false);
        box.Transform.LocalPosition = new Vector3(0, 0.095f, 0);
        var first = box.AddComponent<Marker>();
        first.order = 1;
        // Two components of one type on the same object, so a reference has to say which of them
        // it means and not just name the object.
        var second = box.AddComponent<Marker>();
        second.order = 2;
        second.Enabled = false;

        var piece = root.AddComponent<Piece>();
        piece.health = 40.5f;
        piece.cubesToBurst = 6;
        // The quotes must be escaped in the JSON and come back unchanged.
        piece.label = "top \"crate\"";
        piece.kind = Kind.Crate;
        piece.shakes = true;
        piece.offset = new Vector3(-1.5f, 0, 1e-3f);
        piece.size = new Vector2(0.1f, 7);
        piece.tilt = EulerMath.FromEuler(0, 45, 0);
        piece.tint = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        piece.weights = [0.5f, 1.5f];
        piece.tags = ["a", "b"];
        piece.target = box;
        piece.anchor = root.Transform;
        // Listed against their order on the object, so a reader that merely collected the markers
        // would get the order wrong.
        piece.markers = [second, first];
        piece.Secret = 42;
        piece.notSaved = 9;
        var other = host.CreateTemplate("Other", root.Transform).AddComponent<Piece>();
        piece.partner = other;
        // The two pieces refer to each other, so whichever comes first in the file names a
        // component that comes later in it.
        other.partner = piece;
        return root;
    }

    [Fact]
    public void A_small_template_survives_a_round_trip_through_a_file()
    {
        var original = SmallTemplate();
        var json = TemplateWriter.Write(original, test.Host.Log);
        WriteResource("Levels/Tower", json);

        var loaded = store.Load("Levels/Tower");

        Assert.NotNull(loaded);
        // A loaded template belongs to no scene; Instantiate makes the live copies.
        Assert.Null(loaded.Scene);
        Assert.Equal("Tower", loaded.Name);
        Assert.Equal(9, loaded.Layer);
        AssertNear(new Vector3(1, 2, 3), loaded.Transform.LocalPosition);
        AssertSameRotation(original.Transform.LocalRotation, loaded.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 0.5f), loaded.Transform.LocalScale);
        var box = loaded.Transform.Find("Box")!.GameObject;
        Assert.False(box.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.095f, 0), box.Transform.LocalPosition);
        var markers = box.Components.Cast<Marker>().ToList();
        Assert.Equal(new[] { 1, 2 }, markers.Select(m => m.order));
        Assert.Equal(new[] { true, false }, markers.Select(m => m.Enabled));

        var piece = loaded.GetComponent<Piece>()!;
        Assert.Equal(40.5f, piece.health);
        Assert.Equal(6, piece.cubesToBurst);
        Assert.Equal("top \"crate\"", piece.label);
        Assert.Equal(Kind.Crate, piece.kind);
        Assert.True(piece.shakes);
        Assert.Equal(new Vector3(-1.5f, 0, 1e-3f), piece.offset);
        Assert.Equal(new Vector2(0.1f, 7), piece.size);
        AssertSameRotation(EulerMath.FromEuler(0, 45, 0), piece.tilt);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), piece.tint);
        Assert.Equal(new[] { 0.5f, 1.5f }, piece.weights);
        Assert.Equal(new[] { "a", "b" }, piece.tags);
        Assert.Equal(42, piece.Secret);
        // The initial value, not the 9 the original held.
        Assert.Equal(5, piece.notSaved);

        // References land on the loaded tree, not on the original.
        Assert.Same(box, piece.target);
        Assert.Same(loaded.Transform, piece.anchor);
        // markers follows component order, first then second, so the list on the piece has to be
        // its reverse.
        Assert.Equal(new[] { markers[1], markers[0] }, piece.markers);
        var other = loaded.Transform.Find("Other")!.GameObject.GetComponent<Piece>()!;
        Assert.Same(other, piece.partner);
        Assert.Same(piece, other.partner);

        // Writing the loaded tree gives the same text, so ids and number formats are stable from
        // one round to the next. The second load below returns the object already built.
        Assert.Equal(json, TemplateWriter.Write(loaded));
        Assert.Same(loaded, store.Load("Levels/Tower"));
    }

    [Fact]
    public void A_hand_written_file_reads_with_comments_ids_and_references_by_object()
    {
        // Written as a person would: a comment, a trailing comma after the weights, a colour of
        // three numbers, a rotation in degrees, and an id only where something refers to it.
        WriteResource("Levels/Level 7", """
            {
              // the structure of one level
              "name": "Level 7",
              "children": [
                { "name": "Crate", "id": "crate", "layer": 9, "position": [0, 1.5, 0], "rotation": [0, 90, 0],
                  "components": [ { "type": "Tests.Piece", "fields": { "health": 8, "kind": "Box", "tint": [1, 0, 0] } } ] },
                { "name": "Watcher",
                  "components": [ { "type": "Tests.Piece", "fields": { "partner": { "ref": "crate" }, "target": { "ref": "crate" }, "weights": [1, 2, 3], } } ] }
              ]
            }
            """);

        var level = store.Load("Levels/Level 7")!;

        var crate = level.Transform.GetChild(0).GameObject;
        var watcher = level.Transform.GetChild(1).GameObject.GetComponent<Piece>()!;
        Assert.Equal(9, crate.Layer);
        AssertSameRotation(EulerMath.FromEuler(0, 90, 0), crate.Transform.LocalRotation);
        Assert.Equal(8f, crate.GetComponent<Piece>()!.health);
        Assert.Equal(Color.Red, crate.GetComponent<Piece>()!.tint);
        // Both fields hold the same id, and the field's type decides what it gives: the Piece on
        // the crate here, the crate object itself for target.
        Assert.Same(crate.GetComponent<Piece>(), watcher.partner);
        Assert.Same(crate, watcher.target);
        Assert.Equal(new[] { 1f, 2f, 3f }, watcher.weights);

        var copy = test.Host.Instantiate(level);
        var copiedWatcher = copy.Transform.GetChild(1).GameObject.GetComponent<Piece>()!;
        // Instantiate points references inside the tree at the copy's own objects, so the copy's
        // watcher does not look at the template's crate.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copiedWatcher.target);
        Assert.True(copy.ActiveInHierarchy);
        Assert.DoesNotContain(test.Host.Log.RecentLines, l => l.StartsWith("template"));
    }

    // A file read ahead on a worker thread loads as the same template, with the same lines, as one read by the load.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Faults_inside_a_file_are_logged_and_skipped_while_the_rest_loads(bool readAhead)
    {
        // Twelve separate faults stand among valid entries. The label and the reference to "self"
        // are sound and must come through, though the object with that id appears only later in
        // the file.
        WriteResource("Levels/Faulty", """
            {
              "name": "Faulty",
              "layer": 40,
              "colour": "blue",
              "components": [
                { "type": "Tests.Ghost", "fields": { "health": 1 } },
                { "type": "Tests.Piece", "fields": {
                    "health": "lots", "cubesToBurst": 2.5, "kind": "Sphere", "offset": [1, 2],
                    "partner": { "ref": "nobody" }, "target": { "ref": "self" }, "hit": 3, "fixedValue": 1, "speed": 4,
                    "label": "kept" } }
              ],
              "children": [ 7, { "name": "Child", "id": "self" } ]
            }
            """);

        if (readAhead) store.ReadAhead("Levels/Faulty");
        var loaded = store.Load("Levels/Faulty");

        Assert.NotNull(loaded);
        Assert.Equal(0, loaded.Layer);
        var piece = loaded.GetComponent<Piece>()!;
        Assert.Equal("kept", piece.label);
        // A refused value leaves the field at its initial value: 100 for health, and 0 for
        // cubesToBurst, where 2.5 is not rounded.
        Assert.Equal(100f, piece.health);
        Assert.Equal(0, piece.cubesToBurst);
        Assert.Null(piece.partner);
        Assert.Same(loaded.Transform.GetChild(0).GameObject, piece.target);
        // The component of unknown type is dropped and the Piece after it still loads.
        Assert.Single(loaded.Components);
        var lines = test.Host.Log.RecentLines.Where(l => l.StartsWith("template Levels/Faulty:")).ToList();
        foreach (var expected in new[]
        {
            "'Faulty' layer:", "'Faulty' colour: unknown key", "unknown component type 'Tests.Ghost'",
            "Tests.Piece.health: expected a number", "Tests.Piece.cubesToBurst: expected a number that fits Int32",
            "Tests.Piece.kind: expected one of Box, Voxel, Crate", "Tests.Piece.offset: expected an array of 3 numbers",
            "Tests.Piece.partner: no object or component has the id 'nobody'", "Tests.Piece.hit: fields of type GameEvent",
            "Tests.Piece.fixedValue: no such field", "Tests.Piece.speed: no such field", "'Faulty' children: expected an object, got 7",
        })
            Assert.Single(lines, l => l.Contains(expected));
        // One line for each message above and nothing more, so neither the good reference nor
        // reading ahead adds a line.
        Assert.Equal(12, lines.Count);
    }

    [Theory]
    [InlineData("Levels/Missing", "not found", false)]
    [InlineData("Levels/Broken", "could not be read", false)]
    [InlineData("Levels/List", "could not be read", false)]
    [InlineData("Levels/Missing", "not found", true)]
    [InlineData("Levels/Broken", "could not be read", true)]
    [InlineData("Levels/List", "could not be read", true)]
    public void A_missing_or_unreadable_resource_is_null_with_one_line_naming_it(string path, string what, bool readAhead)
    {
        // Broken is cut off in the middle of a value and is not JSON at all. List is valid JSON,
        // but its root is an array where an object is needed.
        WriteResource("Levels/Broken", "{ \"name\": ");
        WriteResource("Levels/List", "[ { \"name\": \"a\" } ]");

        if (readAhead) store.ReadAhead(path);
        Assert.Null(store.Load(path));
        // A failed load leaves nothing behind for Loaded to return.
        Assert.Null(store.Loaded(path));

        // The count is exact, so reading ahead and then loading must not report the same fault
        // twice.
        Assert.Single(test.Host.Log.RecentLines, l => l.StartsWith($"resource \"{path}\" {what}"));
    }

    [Fact]
    public void Loaded_gives_only_what_a_load_built_and_reads_no_file()
    {
        WriteResource("Levels/Small", "{ \"name\": \"small\" }");
        // The file is already there, so null shows that Loaded does not read it.
        Assert.Null(store.Loaded("Levels/Small"));

        var built = store.Load("Levels/Small");

        Assert.NotNull(built);
        Assert.Same(built, store.Loaded("Levels/Small"));
        // Both kinds of slash lead to the same stored template.
        Assert.Same(built, store.Loaded("Levels\\Small"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("Levels/..")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:/Windows/x")]
    [InlineData("")]
    [InlineData("   ")]
    public void A_path_that_could_leave_the_content_folder_is_refused(string path)
    {
        // A readable file one folder above the content, which "../secret" would reach, so the
        // refusal cannot be mistaken for a file that is not found.
        File.WriteAllText(Path.Combine(test.DataDirectory, "secret.json"), "{ \"name\": \"secret\" }");

        // A refused path throws, unlike a missing file, which gives null and a log line.
        var e = Assert.Throws<ArgumentException>(() => store.Load(path));

        Assert.Contains("refused", e.Message);
    }

    [Theory]
    [InlineData("Levels/Level 7", "Levels/Level 7.json")]
    [InlineData("Levels\\Level 7", "Levels/Level 7.json")]
    [InlineData("Levels/./Level 7", "Levels/Level 7.json")]
    [InlineData("Levels/..old/Level 7", "Levels/..old/Level 7.json")]
    public void Resource_paths_map_into_the_content_folder(string path, string file)
    {
        // Only a segment that is exactly ".." is refused: "..old" is an ordinary folder name, and
        // "." falls away. The file need not exist for its path to be worked out.
        Assert.Equal(Path.GetFullPath(Path.Combine(content, file)), store.FileFor(path));
    }

    [Fact]
    public void The_writer_leaves_out_unregistered_components_and_references_that_leave_the_tree()
    {
        var host = test.Host;
        var outside = host.CreateTemplate("Outside");
        var root = host.CreateTemplate("Root");
        root.AddComponent<Unregistered>();
        var piece = root.AddComponent<Piece>();
        piece.target = outside;
        piece.label = "kept";

        WriteResource("Levels/Partial", TemplateWriter.Write(root, host.Log));
        var loaded = store.Load("Levels/Partial")!;

        // The unregistered component is left out whole, whereas the Piece loses just the reference
        // to an object that is not under the root.
        Assert.Single(loaded.Components);
        Assert.Null(loaded.GetComponent<Piece>()!.target);
        Assert.Equal("kept", loaded.GetComponent<Piece>()!.label);
        Assert.Contains(host.Log.RecentLines, l => l.Contains("Unregistered is not registered"));
        Assert.Contains(host.Log.RecentLines, l => l.Contains("Tests.Piece.target: refers to 'Outside' outside the template"));
    }

    // A 5 × 4 PNG whose top-left pixel is red and bottom-left orange.
    private static byte[] SmallPng => Convert.FromBase64String((string)PngTextureTests.Files.First()[1]);

    private void WritePicture(string path, byte[] bytes) => File.WriteAllBytes(Path.Combine(content, path + ".png"), bytes);

    [Fact]
    public void A_picture_loads_once_with_readable_pixels_and_its_path()
    {
        // The constructor made only the Levels folder.
        Directory.CreateDirectory(Path.Combine(content, "Pictures"));
        WritePicture("Pictures/sign", SmallPng);

        var texture = store.LoadTexture("Pictures/sign");

        Assert.NotNull(texture);
        Assert.Equal((5, 4), (texture.width, texture.height));
        // Rows count from the bottom: y = 0 is the orange corner, and y = 3 is the top row of
        // four.
        Assert.Equal(Color.FromBytes(255, 128, 0), texture.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(255, 0, 0), texture.GetPixel(0, 3));
        Assert.Equal("Pictures/sign", texture.ResourcePath);
        Assert.Same(texture, store.LoadTexture("Pictures\\sign"));
    }

    [Theory]
    [InlineData("Missing", "not found")]
    [InlineData("Garbage", "could not be read")]
    [InlineData("Cut", "could not be read")]
    public void A_missing_or_broken_picture_is_null_with_one_line_naming_it(string path, string what)
    {
        WritePicture("Garbage", "not a picture"u8.ToArray());
        // A PNG's signature and header chunk take 8 + 25 = 33 bytes, so 40 bytes keep the size but
        // break off before the next chunk is complete.
        WritePicture("Cut", SmallPng[..40]);

        Assert.Null(store.LoadTexture(path));

        Assert.Single(test.Host.Log.RecentLines, l => l.StartsWith($"texture \"{path}\" {what}"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_picture_path_that_could_leave_the_content_folder_is_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => store.LoadTexture(path));
    }

    [Fact]
    public void Pictures_and_lists_of_flat_records_round_trip_and_a_record_is_one_array_of_numbers()
    {
        WritePicture("sign", SmallPng);
        var root = test.Host.CreateTemplate("Picture");
        var piece = root.AddComponent<Piece>();
        piece.picture = store.LoadTexture("sign");
        // Normalizing gives components with no short decimal form. The entries are compared
        // exactly below, so the writer must give enough digits to restore each float.
        var tilt = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        piece.entries = [
            new Entry { color = new Color(1, 0.5f, 0.25f, 1), position = new Vector3(1, 2, 3), rotation = tilt },
            new Entry { color = Color.Clear, position = new Vector3(-0.5f, 0, 0.095f), rotation = Quaternion.Identity },
        ];

        // Without indentation there are no spaces or line breaks inside the pieces of text
        // searched for.
        var json = TemplateWriter.Write(root, test.Host.Log, indented: false);
        Assert.Contains("\"picture\":\"sign\"", json);
        // Invariant formatting keeps the decimal point whatever the machine's culture; a decimal
        // comma would never match the JSON.
        Assert.Contains(FormattableString.Invariant($"[1,0.5,0.25,1,1,2,3,{tilt.X},{tilt.Y},{tilt.Z},{tilt.W}]"), json);
        WriteResource("Picture", json);
        var loaded = store.Load("Picture")!.GetComponent<Piece>()!;

        // The file holds only the picture's path, and the store returns the texture it already
        // loaded for that path.
        Assert.Same(piece.picture, loaded.picture);
        Assert.Equal(piece.entries, loaded.entries);
        Assert.Equal(json, TemplateWriter.Write(loaded.GameObject, indented: false));
        // Indented, a record is still one line of the file.
        var lines = TemplateWriter.Write(loaded.GameObject).Split('\n');
        // The second entry: four zeros for the clear colour, then the position, then the identity
        // rotation 0, 0, 0, 1.
        Assert.Contains(lines, l => l.Trim() == "[0,0,0,0,-0.5,0,0.095,0,0,0,1]");
    }

    [Fact]
    public void A_flat_record_of_the_wrong_length_a_missing_picture_or_one_made_in_code_is_logged_and_skipped()
    {
        WriteResource("Short", """{ "name": "Short", "components": [ { "type": "Tests.Piece", "fields": { "entries": [[1, 2, 3]], "label": "kept" } } ] }""");
        var loaded = store.Load("Short")!.GetComponent<Piece>()!;
        // One record of 3 numbers where 11 are needed leaves the list empty, while the label after
        // it still loads.
        Assert.Empty(loaded.entries);
        Assert.Equal("kept", loaded.label);
        Assert.Single(test.Host.Log.RecentLines, l => l.Contains("Tests.Piece.entries: expected an array of 11 numbers"));
        // Read ahead, with the lists of records decoded with the file, each lands on its own field of its own component.
        WriteResource("Lists", """
            { "name": "Lists", "components": [ { "type": "Tests.Marker" }, { "type": "Tests.Piece", "fields": { "entries": [[1, 2, 3]] } } ],
              "children": [ { "name": "Second", "components": [ { "type": "Tests.Piece", "fields": {
                "label": "second", "entries": [[1, 0.5, 0.25, 1, 1, 2, 3, 0, 0, 0, 1]], "health": 5 } } ] } ] }
            """);
        store.ReadAhead("Lists");
        var lists = store.Load("Lists")!;
        // The bad list belongs to the first Piece and the good one to the child's, so a list
        // handed to the wrong component would show here.
        Assert.Empty(lists.GetComponent<Piece>()!.entries);
        var second = lists.Transform.GetChild(0).GameObject.GetComponent<Piece>()!;
        Assert.Equal(("second", 5f), (second.label, second.health));
        Assert.Equal([new Entry { color = new Color(1, 0.5f, 0.25f, 1), position = new Vector3(1, 2, 3), rotation = Quaternion.Identity }], second.entries);
        // Short has already logged the same message, so the line is picked out by the name of its
        // template.
        Assert.Single(test.Host.Log.RecentLines, l => l.StartsWith("template Lists:") && l.Contains("Tests.Piece.entries: expected an array of 11 numbers"));

        WriteResource("Unseen", """{ "name": "Unseen", "components": [ { "type": "Tests.Piece", "fields": { "picture": "Pictures/none" } } ] }""");
        Assert.Null(store.Load("Unseen")!.GetComponent<Piece>()!.picture);
        Assert.Single(test.Host.Log.RecentLines, l => l.StartsWith("template Unseen:") && l.Contains("no readable picture \"Pictures/none\""));

        var root = test.Host.CreateTemplate("Made");
        root.AddComponent<Piece>().picture = new Texture2D(2, 2, "drawn");
        // A texture drawn in code has no path to write, so the field is left out altogether and
        // logged.
        Assert.DoesNotContain("picture", TemplateWriter.Write(root, test.Host.Log));
        Assert.Single(test.Host.Log.RecentLines, l => l.Contains("'drawn' was made in code"));
    }

    [Fact]
    public void A_registered_name_cannot_be_taken_by_another_type()
    {
        // Repeating the same pair is allowed, which the constructor depends on. The two calls
        // below break the one-to-one rule, first by reusing a name and then by giving a type a
        // second name.
        ComponentRegistry.Register<Piece>("Tests.Piece");
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register<Marker>("Tests.Piece"));
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register<Piece>("Tests.OtherName"));
        Assert.Equal(typeof(Piece), ComponentRegistry.Find("Tests.Piece"));
        // Only the full registered name finds a type; the bare class name does not.
        Assert.Null(ComponentRegistry.Find("Piece"));
    }
}
