/*
 * Checks the actions that turn a voxel model into destructible pieces, and the one that hands out
 * save identifiers. The constructor builds a small tree of cubes with a VoxelKest on its root, and
 * xUnit makes a new instance per test, so changes never carry over. Tests call an action on kest
 * and then inspect Set, the objects it targets, or compare Snapshot texts from before and after.
 * No frames are run, so the results asserted here must be in place when the action returns.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>The design-time actions on a voxel object and on a group of saveable objects.</summary>
public class VoxelPreparationTests : IDisposable
{
    /// <summary>
    /// An empty component that carries IVoxelizerCube, giving DestroyVoxelScript something to find
    /// and strip on each cube.
    /// </summary>
    private sealed class VoxelizerCube : Component, IVoxelizerCube;

    private readonly TestHost test = new();
    private readonly GameObject root;
    private readonly GameObject hidden;
    private readonly VoxelKest kest;

    // A loaded level's voxel object: root, cubes a and b (b with a cube below it), and an inactive
    // cube c whose own child is active.
    public VoxelPreparationTests()
    {
        root = Cube("Heart", null, Vector3.Zero);
        kest = root.AddComponent<VoxelKest>();
        Cube("a", root, new Vector3(0.095f, 0f, 0.1f));
        var b = Cube("b", root, new Vector3(0.19f, 0f, -0.2f));
        Cube("b1", b, new Vector3(0f, 0.095f, 0f));
        hidden = Cube("c", root, new Vector3(0.285f, 0f, 0f));
        // Only c itself is switched off; c1 keeps its own active flag. A search that looked at
        // each object's own flag alone would wrongly pick up c1.
        hidden.SetActive(false);
        Cube("c1", hidden, new Vector3(0f, 0.095f, 0f));
    }

    /// <summary>
    /// Positions are relative to the parent, so b1 at (0, 0.095, 0) sits directly above b and
    /// shares its depth. The parent may be null, which makes a root.
    /// </summary>
    private GameObject Cube(string name, GameObject? parent, Vector3 at)
    {
        var cube = test.Host.CreateTemplate(name, parent?.Transform);
        cube.Transform.LocalPosition = at;
        cube.AddComponent<MeshRenderer>();
        cube.AddComponent<VoxelizerCube>();
        return cube;
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Asks Targets again on each read, so objects added or removed during a test are reflected.
    /// Tests that compare two reads by index rely on the order staying the same.
    /// </summary>
    private List<GameObject> Set => kest.Targets().Select(t => t.GameObject).ToList();

    /// <summary>
    /// Flattens an object and its descendants into one text: name, layer, local position and
    /// component types in order. Equal texts mean none of these changed anywhere below; values
    /// inside components are not covered.
    /// </summary>
    private static string Snapshot(GameObject obj) =>
        $"{obj.Name} {obj.Layer} {obj.Transform.LocalPosition} [{string.Join(",", obj.Components.Select(c => c.GetType().Name))}]" +
        string.Concat(obj.Transform.Children.Select(c => " / " + Snapshot(c.GameObject)));

    [Fact]
    public void The_set_is_the_object_and_its_active_descendants()
    {
        // The order is checked too: a parent precedes its children, so b1 follows b. Neither c nor
        // c1 appears.
        Assert.Equal(new[] { "Heart", "a", "b", "b1" }, Set.Select(o => o.Name));
    }

    /// <summary>
    /// Names are passed instead of delegates so that each case is readable in the test list. A name
    /// added here needs its own case in Run, which does nothing for a name it does not know.
    /// </summary>
    public static TheoryData<string> Actions => new() { "offsetPos", "addVoxelScripts", "addPieceStuff", "DestroyVoxelScript", "assignVoxelCube" };

    private void Run(string action)
    {
        switch (action)
        {
            case "offsetPos": kest.offsetPos(); break;
            case "addVoxelScripts": kest.addVoxelScripts(); break;
            case "addPieceStuff": kest.addPieceStuff(); break;
            case "DestroyVoxelScript": kest.DestroyVoxelScript(); break;
            case "assignVoxelCube": kest.assignVoxelCube(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_inactive_child_and_everything_under_it_are_untouched_by_every_action(string action)
    {
        string before = Snapshot(hidden);

        Run(action);

        Assert.Equal(before, Snapshot(hidden));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void OffsetPos_moves_each_object_in_depth_within_the_amount_and_onto_the_pieces_layer(float amount)
    {
        kest.offsetAmount = amount;
        // Local positions are read in Set order, so entry i here and entry i after the action
        // belong to the same object.
        var before = Set.Select(o => o.Transform.LocalPosition).ToList();

        kest.offsetPos();

        var after = Set.Select(o => o.Transform.LocalPosition).ToList();
        Assert.All(Set, o => Assert.Equal(Layers.Pieces, o.Layer));
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal((before[i].X, before[i].Y), (after[i].X, after[i].Y));
            // The offset may go either way and both bounds are allowed: with 0.3, cube a at depth
            // 0.1 may end anywhere from -0.2 to 0.4.
            Assert.InRange(after[i].Z, before[i].Z - amount, before[i].Z + amount);
        }
        // Heart and b1 both start at local depth 0, so four different depths afterwards prove that
        // each object gets an offset of its own. An amount of 0 must leave the positions exactly
        // as they were.
        if (amount == 0f) Assert.Equal(before, after);
        else Assert.Equal(before.Count, after.Select(p => p.Z).Distinct().Count());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Adding_piece_parts_makes_every_object_of_the_set_a_kinematic_z_frozen_piece_on_the_pieces_layer(bool boxPiece)
    {
        // True runs addPieceStuff, which gives Destructable and a MeshCollider. False runs
        // addVoxelScripts, which gives DestructableVoxel with health 1 and a BoxCollider. Body,
        // constraints and layer must come out the same either way.
        if (boxPiece) kest.addPieceStuff();
        else kest.addVoxelScripts();

        foreach (var obj in Set)
        {
            var body = obj.GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic);
            Assert.Equal(RigidbodyConstraints.FreezePositionZ, body.Constraints);
            Assert.Equal(Layers.Pieces, obj.Layer);
            if (boxPiece)
            {
                Assert.NotNull(obj.GetComponent<Destructable>());
                Assert.NotNull(obj.GetComponent<MeshCollider>());
            }
            else
            {
                Assert.Equal(1f, obj.GetComponent<DestructableVoxel>()!.health);
                Assert.NotNull(obj.GetComponent<BoxCollider>());
            }
        }
    }

    [Fact]
    public void Adding_piece_parts_where_a_body_already_is_is_refused_before_anything_changes()
    {
        // Puts a rigid body on each object of the set, which is the state the second action has to
        // refuse.
        kest.addVoxelScripts();
        string before = Snapshot(root);

        var refused = Assert.Throws<InvalidOperationException>(kest.addPieceStuff);

        Assert.Contains("'Heart' already has a rigid body", refused.Message);
        // The snapshot starts at the root and so covers the whole tree: the refusal has to come
        // before the first component is added or layer set.
        Assert.Equal(before, Snapshot(root));
    }

    [Fact]
    public void DestroyVoxelScript_strips_the_voxelizer_renderer_collider_and_body_at_once_and_keeps_the_piece_parts()
    {
        kest.addVoxelScripts();
        kest.assignVoxelCube();
        // An object with none of the parts to be stripped. The action must pass over what is
        // missing and still leave Destructable in place.
        var bare = test.Host.CreateTemplate("bare", root.Transform);
        bare.AddComponent<Destructable>();

        kest.DestroyVoxelScript();

        // The remaining components are compared in the order they were added. VoxelKest is
        // filtered out because the root alone carries it.
        foreach (var obj in Set.Where(o => o != bare))
            Assert.Equal(new[] { nameof(DestructableVoxel), nameof(VoxelCube) },
                obj.Components.Where(c => c is not VoxelKest).Select(c => c.GetType().Name));
        Assert.Equal(new[] { nameof(Destructable) }, bare.Components.Select(c => c.GetType().Name));
    }

    [Fact]
    public void AssignVoxelCube_marks_every_object_of_the_set()
    {
        kest.assignVoxelCube();

        Assert.All(Set, o => Assert.NotNull(o.GetComponent<VoxelCube>()));
    }

    [Fact]
    public void Assigning_random_names_twice_gives_each_entity_a_new_identifier_each_time()
    {
        var entities = Enumerable.Range(0, 3).Select(i => test.Host.CreateTemplate($"saved {i}").AddComponent<SaveableEntity>()).ToArray();
        var group = test.Host.CreateTemplate("group").AddComponent<GroupAssisgnRandomName>();
        group.saveableEntities = entities;

        group.assignRandomNames();
        // ToList fixes the identifiers now. A lazy query would be evaluated after the second call
        // and yield the new ones twice.
        var first = entities.Select(e => e.ID).ToList();
        group.assignRandomNames();
        var second = entities.Select(e => e.ID).ToList();

        // Three entities named twice make six identifiers, and none may repeat within a round or
        // between rounds.
        Assert.Equal(6, first.Concat(second).Distinct().Count());
        Assert.DoesNotContain("", first);
    }

    [Fact]
    public void A_group_with_an_empty_slot_is_refused_and_no_identifier_changes()
    {
        var entity = test.Host.CreateTemplate("saved").AddComponent<SaveableEntity>();
        entity.GenerateID();
        string id = entity.ID;
        var group = test.Host.CreateTemplate("group").AddComponent<GroupAssisgnRandomName>();
        // The valid entity comes before the empty slot, so assigning while walking the array would
        // already have changed it. The array must be checked in full first.
        group.saveableEntities = [entity, null!];

        var refused = Assert.Throws<InvalidOperationException>(group.assignRandomNames);

        Assert.Contains("entry 1", refused.Message);
        Assert.Equal(id, entity.ID);
    }
}
