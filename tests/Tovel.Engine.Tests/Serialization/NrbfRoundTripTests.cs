/*
 * Writes object graphs with NrbfWriter, reads them back with NrbfReader and compares the results
 * by value, by reference and by bytes. RoundTrip does both steps with the same registry, so type
 * and member names agree on the two sides. FullSample supplies a graph with all members of Sample
 * filled, and the other tests build small graphs for one property each, such as sharing, cycles,
 * empty lists or long runs of nulls.
 */
using Tovel.Engine.Serialization;

namespace Tovel.Engine.Tests.Serialization;

/// <summary>Graphs written by the writer come back from the reader whole, with sharing kept exactly.</summary>
public sealed class NrbfRoundTripTests
{
    private readonly NrbfTypeRegistry _registry = SampleRegistry.Create();

    /// <summary>
    /// The hostile-input tests use this graph too, and their limit checks depend on its array
    /// sizes, so changing it affects more than the asserts here. The one leaf is placed in leaf,
    /// sameLeaf, leaves[1] and leafList[0] to test sharing.
    /// </summary>
    internal static Sample FullSample()
    {
        var leaf = new Leaf { on = true, w = 3.5f };
        return new Sample
        {
            number = -12,
            ratio = 1.25f,
            flag = true,
            text = "héllo ✓",
            leaf = leaf,
            sameLeaf = leaf,
            shade = Shade.Dark,
            amount = new Amount { shade = Shade.Light, quantity = 40 },
            ints = [1, -2, int.MaxValue],
            floats = [0.5f, -0f],
            bools = [true, false],
            texts = ["a", null, "c"],
            leaves = [null, leaf, new Leaf { w = 1 }, null, null],
            jagged = [[1, 2], [], null, [3]],
            intList = [4, 5, 6],
            textList = [null, "t"],
            leafList = [leaf, null, new Leaf()],
            shadeList = [Shade.Light, Shade.None, Shade.Dark],
            amountList = [new Amount { shade = Shade.Dark, quantity = 1 }, default],
            nestedList = [[1], [], [2, 3]],
            amounts = [new Amount { quantity = -5 }],
            node = new Node { value = 1, children = [new Node { value = 2 }] },
        };
    }

    private T RoundTrip<T>(T root)
        where T : class => new NrbfReader(_registry).Read<T>(new NrbfWriter(_registry).Write(root));

    [Fact]
    public void Every_member_kind_comes_back()
    {
        var back = RoundTrip(FullSample());

        Assert.Equal(-12, back.number);
        Assert.Equal(1.25f, back.ratio);
        Assert.True(back.flag);
        Assert.Equal("héllo ✓", back.text);
        Assert.Equal(Shade.Dark, back.shade);
        Assert.Equal(new Amount { shade = Shade.Light, quantity = 40 }, back.amount);
        Assert.Equal<int>([1, -2, int.MaxValue], back.ints!);
        Assert.Equal<float>([0.5f, -0f], back.floats!);
        // The comparison above treats 0 and -0 as equal, so the sign needs a check of its own.
        Assert.True(float.IsNegative(back.floats![1]));
        Assert.Equal<bool>([true, false], back.bools!);
        Assert.Equal(new string?[] { "a", null, "c" }, back.texts!.AsEnumerable());
        Assert.Equal(5, back.leaves!.Length);
        // Compares where the nulls are and not just how many: a single one in front and a run of
        // two at the end. A miscounted run would shift the records after it.
        Assert.Equal([true, false, false, true, true], back.leaves.Select(l => l is null));
        Assert.Equal(1, back.leaves[2]!.w);
        Assert.Equal(4, back.jagged!.Length);
        Assert.Equal<int>([1, 2], back.jagged[0]!);
        // An empty inner array and a null one stand side by side, and neither may turn into the
        // other.
        Assert.Empty(back.jagged[1]!);
        Assert.Null(back.jagged[2]);
        Assert.Equal<int>([3], back.jagged[3]!);
        Assert.Equal([4, 5, 6], back.intList);
        Assert.Equal([null, "t"], back.textList);
        Assert.Equal(3, back.leafList.Count);
        Assert.Null(back.leafList[1]);
        Assert.Equal([Shade.Light, Shade.None, Shade.Dark], back.shadeList);
        Assert.Equal([new Amount { shade = Shade.Dark, quantity = 1 }, default], back.amountList);
        Assert.Equal(3, back.nestedList.Count);
        Assert.Equal([2, 3], back.nestedList[2]);
        Assert.Empty(back.nestedList[1]);
        Assert.Equal(-5, back.amounts![0].quantity);
        Assert.Equal(2, back.node!.children[0].value);
    }

    [Fact]
    public void A_shared_object_stays_one_object_and_equal_objects_stay_two()
    {
        var back = RoundTrip(FullSample());

        Assert.Same(back.leaf, back.sameLeaf);
        Assert.Same(back.leaf, back.leaves![1]);
        Assert.Same(back.leaf, back.leafList[0]);
        Assert.NotSame(back.leafList[2], back.leaves[2]);

        // The two leaves hold equal values but are separate objects, so a writer that recognised
        // objects by value would merge them. Comparing w as well shows that both were filled.
        var twins = RoundTrip(new Pair { left = new Leaf { w = 2 }, right = new Leaf { w = 2 } });
        Assert.NotSame(twins.left, twins.right);
        Assert.Equal(twins.left!.w, twins.right!.w);

        // The decoder hands out one shared empty array; two empty arrays in the stream must stay two.
        var empties = RoundTrip(new Sample { jagged = [new int[0], new int[0]] });
        Assert.NotSame(empties.jagged![0], empties.jagged[1]);
    }

    [Fact]
    public void Empty_lists_of_a_kind_share_one_array_in_the_stream_yet_read_back_as_their_own()
    {
        // Node's initializer gives each new node an empty children list of its own, so none of
        // these lists is shared before writing.
        Node Leafless(int value) => new() { value = value };
        var tree = new Node { children = [Leafless(1), Leafless(2), Leafless(3)] };
        var single = new NrbfWriter(_registry).Write(new Node { children = [Leafless(1)] });
        var three = new NrbfWriter(_registry).Write(tree);

        // Two more children with an empty list each cost their own record, not a second empty array too.
        var back = new NrbfReader(_registry).Read<Node>(three);
        Assert.Equal([1, 2, 3], back.children.Select(static c => c.value));
        // Adding to the first child's list must leave the second one empty. If the reader gave
        // both lists the same object, the new node would show up in each.
        back.children[0].children.Add(new Node());
        Assert.Empty(back.children[1].children);
        // Both streams carry the same header and class descriptions, so subtracting their lengths
        // leaves roughly the cost of the second and third child, at less than 60 bytes each.
        Assert.True(three.Length - single.Length < 2 * 60, $"{three.Length - single.Length} bytes for two empty children");

    }

    [Fact]
    public void A_graph_read_back_writes_the_same_bytes()
    {
        var writer = new NrbfWriter(_registry);
        var bytes = writer.Write(FullSample());

        // Equal bytes cover what single asserts could miss, such as the order of records and the
        // ids. The same writer runs twice, so nothing from its first call may leak into the
        // second.
        Assert.Equal(bytes, writer.Write(new NrbfReader(_registry).Read<Sample>(bytes)));
    }

    [Fact]
    public void Empty_and_null_members_come_back_as_written()
    {
        // The members left unset differ: strings, arrays and records default to null, while the
        // lists start out empty through their initializers. Both states must survive, and a list
        // of three nulls must keep its count of 3.
        var back = RoundTrip(new Sample { intList = [], leafList = [null, null, null] });

        Assert.Null(back.text);
        Assert.Null(back.ints);
        Assert.Null(back.leaf);
        Assert.Empty(back.intList);
        Assert.Empty(back.nestedList);
        Assert.Equal(3, back.leafList.Count);
        Assert.All(back.leafList, Assert.Null);
    }

    [Fact]
    public void A_cycle_through_the_graph_comes_back_as_the_same_cycle()
    {
        var node = new Node { value = 1 };
        // The root is reached again from its own next and from its child's next, in both cases
        // before all of its members are read. The reader therefore has to resolve references to an
        // object that is still incomplete.
        node.next = node;
        node.children.Add(new Node { value = 2, next = node });

        var back = RoundTrip(node);

        Assert.Same(back, back.next);
        Assert.Same(back, back.children[0].next);
    }

    [Fact]
    public void Private_fields_are_read_back_under_their_registered_names()
    {
        // Generator has no public fields and its constructor needs a seed, so the registry maps
        // the stream names to private fields. Seed 9 gives 9, then 9 + 21 = 30, then 9 * i for 56
        // elements.
        var back = RoundTrip(new Generator(9));

        Assert.Equal(9, back.Inext);
        Assert.Equal(30, back.Inextp);
        Assert.Equal(Enumerable.Range(0, 56).Select(i => 9 * i), back.Seeds);
    }

    [Fact]
    public void Long_lists_of_records_and_long_null_runs_come_back()
    {
        var root = new Node();
        for (var i = 0; i < 5000; i++)
        {
            root.children.Add(new Node { value = i });
        }

        var back = RoundTrip(root);
        Assert.Equal(Enumerable.Range(0, 5000), back.children.Select(c => c.value));

        // The list puts a record between runs of 255 and 256 nulls, on either side of the largest
        // count that one byte can hold. That makes 255 + 1 + 256 = 512 elements with the record at
        // index 255, so a run that is one off would move it.
        var sparse = RoundTrip(new Sample { leaves = new Leaf?[1000], leafList = [.. new Leaf?[255], new Leaf(), .. new Leaf?[256]] });
        Assert.Equal(1000, sparse.leaves!.Length);
        Assert.Equal(512, sparse.leafList.Count);
        Assert.NotNull(sparse.leafList[255]);
    }
}
