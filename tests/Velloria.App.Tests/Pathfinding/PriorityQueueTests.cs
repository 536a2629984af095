/*
 * Tests the binary heap behind the path search, using nodes that carry nothing but an F value. One
 * test compares mixed pushes and pops with a sorted list, another lowers a queued node and
 * restores its place, and the last covers the empty queue.
 */
using Velloria.App.Pathfinding;

namespace Velloria.App.Tests.Pathfinding;

public class PriorityQueueTests
{
    private static ANode Node(int f) => new() { F = f };

    [Theory]
    [InlineData(1, 50)]
    [InlineData(4, 300)]
    [InlineData(16, 1000)]
    public void Elements_come_out_lowest_first_and_the_heap_grows_past_its_capacity(int capacity, int count)
    {
        var random = new Random(capacity * 7919 + count);
        var queue = new Velloria.App.Pathfinding.PriorityQueue<ANode>(new ANodeCom(), capacity);
        // Only 200 different values exist, so the larger rows must contain duplicates; results are
        // therefore compared by F, not by node.
        var values = Enumerable.Range(0, count).Select(_ => random.Next(-100, 100)).ToList();

        // Interleave pushes and pops, as a search does.
        var popped = new List<int>();
        var reference = new List<int>();
        foreach (var v in values)
        {
            queue.Push(Node(v));
            reference.Add(v);
            // About one pop for every four pushes, so the heap keeps growing while it is being
            // emptied.
            if (random.Next(4) == 0)
            {
                reference.Sort();
                popped.Add(queue.Pop().F);
                Assert.Equal(reference[0], popped[^1]);
                reference.RemoveAt(0);
            }
        }

        while (queue.Count > 0) popped.Add(queue.Pop().F);
        // Pops made between pushes are not in overall order, so both sides are sorted: this shows
        // that no element was lost or doubled.
        Assert.Equal(values.Order(), popped.Order());
        Assert.True(queue.capacity >= Math.Min(count, capacity));
    }

    [Fact]
    public void A_lowered_element_moves_up_from_its_slot_and_is_taken_next()
    {
        var queue = new Velloria.App.Pathfinding.PriorityQueue<ANode>(new ANodeCom(), 8);
        var nodes = Enumerable.Range(1, 20).Select(i => Node(i * 10)).ToList();
        foreach (var n in nodes) queue.Push(n);
        var last = nodes[^1];

        last.F = 5;
        // Changing F does not move a queued node, so the caller must pass its current slot to Up
        // before the next Pop.
        queue.Up(queue.IndexOf(last));

        Assert.Same(last, queue.Pop());
        Assert.Equal(-1, queue.IndexOf(last));
        Assert.Equal(10, queue.Top().F);
    }

    [Fact]
    public void Top_or_pop_of_an_empty_queue_fails_and_clear_empties_it()
    {
        var queue = new Velloria.App.Pathfinding.PriorityQueue<ANode>(new ANodeCom());
        Assert.Equal("PriorityQueue null", Assert.Throws<InvalidOperationException>(() => queue.Top()).Message);

        queue.Push(Node(3));
        queue.Push(Node(1));
        queue.Clear();

        Assert.Equal(0, queue.Count);
        // Cleared slots must be null, or the heap would keep the old nodes alive.
        Assert.All(queue.heap, slot => Assert.Null(slot));
        Assert.Throws<InvalidOperationException>(() => queue.Pop());
    }
}
