/*
 * Pins the exact binary form that NrbfWriter produces. Two tests assemble the expected stream by
 * hand with StreamBuilder and compare it with the writer's output as hex, so record order, object
 * ids and references all count. The other two pass the output to the platform's NrbfDecoder and
 * check names, values and shared references. PairBytes and PairGraph describe the same object,
 * once as bytes and once as live objects, and must change together.
 */
using System.Formats.Nrbf;
using Tovel.Engine.Serialization;

namespace Tovel.Engine.Tests.Serialization;

/// <summary>What the writer puts on the wire, checked against hand-assembled bytes and against the platform decoder.</summary>
public sealed class NrbfConformanceTests
{
    private readonly NrbfTypeRegistry _registry = SampleRegistry.Create();

    /// <summary>Pair { count 7, name "ab", left A, right B, again A, ids [3] }.</summary>
    internal static byte[] PairBytes(int listSize = 1, byte itemsPrimitive = 8, int itemsLength = 1, int itemsRef = 7)
    {
        // The defaults give the list [3]. Other arguments alter only the list's stated size and
        // array reference, and the array's stated length and element type.
        var b = new StreamBuilder().Start();

        // Root: first record of its class, so it carries member names and types.
        b.Byte(5).Int(1).Str("Pair").Int(6)
            .Str("count").Str("name").Str("left").Str("right").Str("again").Str("ids")
            .Byte(0).Byte(1).Byte(4).Byte(4).Byte(4).Byte(3)
            .Byte(8).Str("Leaf").Int(2).Str("Leaf").Int(2).Str("Leaf").Int(2).Str(StreamBuilder.Int32ListName)
            .Int(2);
        // Values follow in the order the members were named. The number and the string stand in
        // place, while the leaves and the list are only references to ids 4, 5 and 6, whose
        // records come after the root.
        b.Int(7);
        b.Byte(6).Int(3).Str("ab");
        b.Byte(9).Int(4);
        b.Byte(9).Int(5);
        b.Byte(9).Int(4); // the same leaf again: a reference, not a copy
        b.Byte(9).Int(6);

        // Leaf A: full class record; Leaf B: points back to A's metadata.
        b.Byte(5).Int(4).Str("Leaf").Int(2).Str("on").Str("w").Byte(0).Byte(0).Byte(1).Byte(11).Int(2)
            .Byte(1).Float(0.5f);
        // Only B's own id, the id of A's record and the two values are needed, as names and types
        // are taken from A.
        b.Byte(1).Int(5).Int(4).Byte(0).Float(-2f);

        // The list, in the class library's shape, and its element array.
        b.Byte(4).Int(6).Str(StreamBuilder.Int32ListName).Int(3).Str("_items").Str("_size").Str("_version")
            .Byte(7).Byte(0).Byte(0).Byte(8).Byte(8).Byte(8)
            .Byte(9).Int(itemsRef).Int(listSize).Int(0);
        b.Byte(15).Int(7).Int(itemsLength).Byte(itemsPrimitive);
        // At most four elements are written, however large the stated length. A length of 1 writes
        // just 3, and a length of 2 writes 3 and 4.
        for (var i = 0; i < Math.Min(itemsLength, 4); i++)
        {
            b.Int(3 + i);
        }

        return b.End().ToArray();
    }

    /// <summary>
    /// The same Leaf instance is used for left and again. Two equal leaves would make the writer
    /// emit another record instead of a second reference to id 4.
    /// </summary>
    internal static Pair PairGraph()
    {
        var a = new Leaf { on = true, w = 0.5f };
        return new Pair { count = 7, name = "ab", left = a, right = new Leaf { on = false, w = -2f }, again = a, ids = [3] };
    }

    [Fact]
    public void Writer_lays_out_records_references_and_lists_byte_for_byte()
    {
        // Comparing hex text makes a mismatch readable at the place where the streams part.
        Assert.Equal(Convert.ToHexString(PairBytes()), Convert.ToHexString(new NrbfWriter(_registry).Write(PairGraph())));
    }

    [Fact]
    public void Writer_lays_out_inline_values_jagged_arrays_and_null_runs_byte_for_byte()
    {
        // Each member forces a different layout: an enumeration, a struct holding one, a jagged
        // array with a null, a short run of nulls before a value, and a run of 300, more than one
        // byte can count.
        var bag = new Bag
        {
            kind = Shade.Light,
            q = new Amount { shade = Shade.Dark, quantity = 9 },
            jag = [[5], null],
            names = [null, null, "x"],
            leaves = new Leaf?[300],
        };

        var b = new StreamBuilder().Start();
        b.Byte(5).Int(1).Str("Bag").Int(5).Str("kind").Str("q").Str("jag").Str("names").Str("leaves")
            .Byte(4).Byte(4).Byte(3).Byte(6).Byte(4)
            .Str("Shade").Int(2).Str("Amount").Int(2).Str("System.Int32[][]").Str("Leaf[]").Int(2)
            .Int(2);

        // An enumeration value is a record of its type with one Int32 member value__, written inline.
        b.Byte(5).Int(3).Str("Shade").Int(1).Str("value__").Byte(0).Byte(8).Int(2).Int(3);

        // A struct is written inline too; its enumeration member reuses the metadata above.
        b.Byte(5).Int(4).Str("Amount").Int(2).Str("shade").Str("quantity").Byte(4).Byte(0).Str("Shade").Int(2).Byte(8).Int(2)
            .Byte(1).Int(5).Int(3).Int(-7)
            .Int(9);
        // Unlike the enumeration and the struct, the three arrays are referenced, and their
        // records follow in the same order: 6, 7, 8.
        b.Byte(9).Int(6).Byte(9).Int(7).Byte(9).Int(8);

        // int[][]: a jagged BinaryArray of primitive arrays, the inner array referenced, then a null.
        b.Byte(7).Int(6).Byte(1).Int(1).Int(2).Byte(7).Byte(8).Byte(9).Int(9).Byte(10);

        // string[]: two nulls as one run, then the string.
        b.Byte(17).Int(7).Int(3).Byte(13).Byte(2).Byte(6).Int(10).Str("x");

        // Leaf[] of 300 nulls: a single run too long for the one-byte count.
        b.Byte(7).Int(8).Byte(0).Int(1).Int(300).Byte(4).Str("Leaf").Int(2).Byte(14).Int(300);

        // The inner int[] received id 9 while jag was being written, but its record waits behind
        // names and leaves, which were already queued. Ids follow first meeting, not position in
        // the stream, so the string with id 10 comes earlier.
        b.Byte(15).Int(9).Int(1).Byte(8).Int(5);
        var expected = b.End().ToArray();

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(new NrbfWriter(_registry).Write(bag)));
    }

    [Fact]
    public void Generator_is_written_under_its_registered_name_and_member_names()
    {
        // The type and member names must come from the registry, since a reader looks for
        // System.CustomRandom and not for the C# name Generator.
        var bytes = new NrbfWriter(_registry).Write(new Generator(4));
        var record = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));

        Assert.Equal("System.CustomRandom", record.TypeName.FullName);
        Assert.Equal(SampleRegistry.Library, record.TypeName.AssemblyName!.FullName);
        Assert.Equal(["inext", "inextp", "SeedArray"], record.MemberNames);
        Assert.Equal(4, record.GetInt32("inext"));
        Assert.Equal(25, record.GetInt32("inextp"));
        var seeds = (SZArrayRecord<int>)record.GetArrayRecord("SeedArray")!;
        Assert.Equal(56, seeds.Length);
        Assert.Equal(220, seeds.GetArray()[55]);
    }

    [Fact]
    public void Platform_decoder_reads_every_member_kind_as_written()
    {
        var sample = NrbfRoundTripTests.FullSample();
        var record = NrbfDecoder.DecodeClassRecord(new MemoryStream(new NrbfWriter(_registry).Write(sample)));

        Assert.Equal("Sample", record.TypeName.FullName);
        Assert.Equal(
            ["number", "ratio", "flag", "text", "leaf", "sameLeaf", "shade", "amount", "ints", "floats", "bools", "texts", "leaves",
             "jagged", "intList", "textList", "leafList", "shadeList", "amountList", "nestedList", "amounts", "node"],
            record.MemberNames);
        Assert.Equal(-12, record.GetInt32("number"));
        Assert.Equal(1.25f, record.GetSingle("ratio"));
        Assert.True(record.GetBoolean("flag"));
        Assert.Equal("héllo ✓", record.GetString("text"));
        // Same, not Equal: the shared leaf must decode to one record, which shows that it was
        // written once and referenced the second time.
        Assert.Same(record.GetClassRecord("leaf"), record.GetClassRecord("sameLeaf"));
        // An enumeration decodes as a class record, so its number is read through the value__
        // member.
        Assert.Equal(-7, record.GetClassRecord("shade")!.GetInt32("value__"));
        Assert.Equal("Shade", record.GetClassRecord("amount")!.GetClassRecord("shade")!.TypeName.FullName);
        Assert.Equal([1, -2, int.MaxValue], ((SZArrayRecord<int>)record.GetArrayRecord("ints")!).GetArray());
        Assert.Equal([0.5f, -0f], ((SZArrayRecord<float>)record.GetArrayRecord("floats")!).GetArray());
        Assert.Equal([true, false], ((SZArrayRecord<bool>)record.GetArrayRecord("bools")!).GetArray());
        Assert.Equal(new string?[] { "a", null, "c" }, ((SZArrayRecord<string?>)record.GetArrayRecord("texts")!).GetArray().AsEnumerable());
        Assert.Equal("Leaf[]", record.GetArrayRecord("leaves")!.TypeName.FullName);
        Assert.Equal("System.Int32[][]", record.GetArrayRecord("jagged")!.TypeName.FullName);

        var list = record.GetClassRecord("intList")!;
        Assert.Equal(StreamBuilder.Int32ListName, list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(3, list.GetInt32("_size"));
        // The backing array holds exactly the three used elements, matching _size, with no spare
        // capacity written.
        Assert.Equal([4, 5, 6], ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray());
        var leafList = record.GetClassRecord("leafList")!;
        Assert.Equal("System.Collections.Generic.List`1[[Leaf, Tovel.Game]]", leafList.TypeName.FullName);
        // The second element is null, and the decoder would throw on it if nulls were not allowed.
        var leafItems = ((SZArrayRecord<SerializationRecord>)leafList.GetArrayRecord("_items")!).GetArray(allowNulls: true);
        Assert.Null(leafItems[1]);
        // Sharing must also hold across containers: the list's first element is the very record
        // that the leaf member refers to.
        Assert.Same(record.GetClassRecord("leaf"), leafItems[0]);
    }
}
