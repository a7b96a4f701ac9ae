using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Scene;

[Collection(AllocationCounting.Name)]
public class IndexedListTests
{
    private sealed class Item : IListed
    {
        public int ListIndex { get; set; } = -1;
    }

    [Fact]
    public void Items_that_come_and_go_unread_take_no_more_room()
    {
        var list = new IndexedList<Item>();
        var stay = new Item();
        var items = new[] { new Item(), new Item(), new Item() };
        list.Add(stay);
        void Round()
        {
            foreach (var item in items) list.Add(item);
            foreach (var item in items) list.Remove(item);
        }
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Holes closing only on a read would have doubled the list up to 300,000 slots (megabytes).
        // Room for what the runtime itself may make on this thread while the loop runs (its code compiled anew).
        Assert.InRange(bytes, 0, 64 * 1024);
        Assert.Equal(new[] { stay }, list);
        Assert.Equal(0, stay.ListIndex);
    }
}
