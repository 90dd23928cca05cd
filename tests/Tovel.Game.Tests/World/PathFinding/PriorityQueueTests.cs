/*
 * Pins how the path finder's heap orders nodes, equal priorities above all, because that decides
 * which of several equally cheap routes comes out. NodeOf builds nodes that differ in their
 * Heuristic alone, and the tests compare the heap's raw array or the order of dequeuing.
 */
using Tovel.Foundation;
using Tovel.World;
using Node = Tovel.World.Pathfinder.Node;

namespace Tovel.Game.Tests.World.PathFinding;

public sealed class PriorityQueueTests
{
    [Fact]
    public void An_equal_node_queued_later_stays_below_its_parent_and_the_heap_then_reports_itself_inconsistent()
    {
        var queue = new Tovel.World.PriorityQueue<Node>();
        var first = NodeOf(1);
        var second = NodeOf(1);

        queue.Enqueue(first);
        queue.Enqueue(second);

        // The second node compares as 1 against its equal parent, not as lower, so it does not
        // rise. By the same rule the parent counts as greater than its child, hence the failed
        // consistency check.
        Assert.Equal([first, second], queue.Data);
        Assert.False(queue.IsConsistent());
    }

    [Fact]
    public void Of_equal_children_the_left_one_rises_and_an_equal_parent_moves_below_it()
    {
        var queue = new Tovel.World.PriorityQueue<Node>();
        var a = NodeOf(0);
        var b = NodeOf(2);
        var c = NodeOf(2);
        var d = NodeOf(2);
        foreach (var n in new[] { a, b, c, d })
        {
            // The array ends as a, b, c, d: d lands under b, an equal parent it does not pass.
            queue.Enqueue(n);
        }

        Assert.Same(a, queue.Dequeue());
        // d moved to the top, compared with its equal children b and c, and went below b.
        Assert.Equal([b, d, c], queue.Data);
    }

    [Fact]
    public void Distinct_priorities_come_out_in_order_and_an_empty_queue_gives_null()
    {
        var rng = new CustomRandom(7);
        var queue = new Tovel.World.PriorityQueue<Node>();
        Assert.True(queue.IsConsistent());
        // The 200 values are distinct, so the tie that makes IsConsistent false cannot arise here.
        var values = Enumerable.Range(0, 200).Select(i => i).OrderBy(_ => rng.Next(0, 1000)).ToList();
        foreach (var v in values)
        {
            queue.Enqueue(NodeOf(v));
            Assert.True(queue.IsConsistent());
        }

        var drained = new List<float>();
        while (queue.Count > 0)
        {
            drained.Add(queue.Dequeue()!.Heuristic);
        }

        Assert.Equal(Enumerable.Range(0, 200).Select(i => (float)i), drained);
        Assert.Null(queue.Dequeue());
    }

    [Theory]
    [InlineData(1f, 2f, -1)]
    [InlineData(2f, 1f, 1)]
    [InlineData(1f, 1f, 1)]
    public void A_node_compares_greater_when_its_priority_is_not_lower(float mine, float other, int expected)
    {
        Assert.Equal(expected, NodeOf(mine).CompareTo(NodeOf(other)));
    }

    private static Node NodeOf(float heuristic) => new(null, null, 0, 0, 0, 0) { Heuristic = heuristic };
}
