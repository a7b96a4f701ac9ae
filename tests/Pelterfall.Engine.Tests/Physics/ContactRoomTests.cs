using System.Numerics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// Room made ahead for contacts: a heap of loose pieces touching for the first time takes it instead of growing the
/// engine's contact storage inside the step, and making the room leaves nothing in play behind it.
/// </summary>
public class ContactRoomTests
{
    private const float Edge = 0.095f;

    [Fact]
    public void A_heap_touching_for_the_first_time_takes_the_room_made_ahead_and_the_room_leaves_nothing_behind()
    {
        using var k = new PhysicsKit();
        var jitter = k.World.Jitter;
        k.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 4f));
        k.Step();
        int awake = jitter.RigidBodies.ActiveCount;

        k.World.ReserveContacts(4096);
        long storage = jitter.RawData.TotalBytesAllocated;
        Assert.Equal(4096, k.World.ReservedContacts);
        Assert.Equal(0, jitter.RawData.Contacts.Length);
        Assert.Equal(awake, jitter.RigidBodies.ActiveCount);
        k.World.ReserveContacts(1024);
        Assert.Equal(4096, k.World.ReservedContacts);
        Assert.Equal(storage, jitter.RawData.TotalBytesAllocated);
        k.Step();
        Assert.Equal(0, jitter.RawData.Contacts.Length);

        // A packed block dropped at once onto the floor: well over the engine's first thousand contacts.
        for (int x = 0; x < 24; x++)
            for (int y = 0; y < 12; y++)
                for (int z = 0; z < 3; z++)
                    k.DynamicBox($"piece {x} {y} {z}", new Vector3((x - 12) * Edge, 0.05f + (y + 0.5f) * Edge, (z - 1) * Edge), Edge);
        k.Step(3);

        Assert.True(jitter.RawData.Contacts.Length > 2048, $"the block should touch in many places: {jitter.RawData.Contacts.Length}");
        Assert.Equal(storage, jitter.RawData.TotalBytesAllocated);
    }
}
