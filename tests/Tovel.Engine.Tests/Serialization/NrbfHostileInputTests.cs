/*
 * Feeds NrbfReader streams that are malformed, mismatched, oversized, truncated or randomly
 * mutated, and requires NrbfFormatException wherever a stream is refused. Refused holds the table
 * of single cases, and RootOf picks the root type to ask for from a case's label. Mismatched
 * records are mostly made by Write with a registry that puts another type under a known name,
 * while impossible lengths and nesting are assembled with StreamBuilder. The remaining tests take
 * valid bytes and lower the limits, cut them at each length or change bytes at random.
 */
using System.Diagnostics;
using Tovel.Engine.Serialization;

namespace Tovel.Engine.Tests.Serialization;

/// <summary>The reader meets broken and malicious streams with its own error, never a crash, a hang or a partial graph.</summary>
public sealed class NrbfHostileInputTests
{
    /// <summary>
    /// Used for reading, and for writing the valid samples. The static case table cannot reach this
    /// instance field, so it creates its own registries.
    /// </summary>
    private readonly NrbfTypeRegistry _registry = SampleRegistry.Create();

    /// <summary>
    /// Each row is a label, the stream and a fragment of the expected message. The label is more
    /// than a description: RootOf switches on it, so a renamed label silently falls back to Pair as
    /// the root type, and the row may then fail with a different message.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused()
    {
        // Two rows claim far more data than they carry. In "huge string length" the bytes FF FF FF
        // FF 07 are a 7-bit varint: four groups of seven one-bits and then 7 << 28 give
        // 2147483647, yet only a few bytes follow. In "huge run of nulls" the Leaf array declares
        // int.MaxValue elements, and a single run record of the same count claims to fill them.
        // Both have to be refused from the declared numbers, as allocating for them first would
        // exhaust memory.
        return new TheoryData<string, byte[], string>
        {
            { "empty stream", [], "not a well-formed" },
            { "not a record stream", "{\"save\":1}"u8.ToArray(), "not a well-formed" },
            { "stream without its end", NrbfConformanceTests.PairBytes()[..^1], "not a well-formed" },
            { "root of another type", Write(SampleRegistry.Create(), new Leaf()), "The root is class 'Leaf', expected 'Pair'" },
            {
                "unknown class",
                new StreamBuilder().Start()
                    .Byte(5).Int(1).Str("Evil.Payload").Int(1).Str("x").Byte(0).Byte(8).Int(2).Int(1).End().ToArray(),
                "Unknown class 'Evil.Payload, Tovel.Game'"
            },
            {
                "known name from another library",
                new StreamBuilder().Start("Other.Library")
                    .Byte(5).Int(1).Str("Pair").Int(1).Str("x").Byte(0).Byte(8).Int(2).Int(1).End().ToArray(),
                "Unknown class 'Pair, Other.Library'"
            },
            { "extra member", Write(SampleRegistry.WithLeafAs<LeafWithExtra>(), new LeafWithExtra()), "Class 'Leaf' has members (on, w, extra), expected (on, w)" },
            { "missing member", Write(SampleRegistry.WithLeafAs<LeafWithout>(), new LeafWithout()), "Class 'Leaf' has members (on), expected (on, w)" },
            { "members in another order", Write(SampleRegistry.WithLeafAs<LeafSwapped>(), new LeafSwapped()), "Class 'Leaf' has members (w, on), expected (on, w)" },
            { "member of another type", Write(SampleRegistry.WithLeafAs<LeafRetyped>(), new LeafRetyped()), "Member 'on' of 'Leaf' holds a Int32, expected System.Boolean" },
            { "list size beyond its array", NrbfConformanceTests.PairBytes(listSize: 2), "counts 2 elements but its array holds 1" },
            { "negative list size", NrbfConformanceTests.PairBytes(listSize: -1), "counts -1 elements" },
            { "list whose items are the list itself", NrbfConformanceTests.PairBytes(itemsRef: 6), "where an array 'System.Int32[]' was expected" },
            {
                "array of the wrong element type",
                Write(new NrbfTypeRegistry(SampleRegistry.Library).Register<GeneratorOfFloats>("System.CustomRandom"), new GeneratorOfFloats()),
                "array 'System.Single[]' where an array 'System.Int32[]' was expected"
            },
            { "list items of the wrong element type", NrbfConformanceTests.PairBytes(itemsPrimitive: 11), "Found array 'System.Single[]'" },
            { "list of another element type", Write(new NrbfTypeRegistry(SampleRegistry.Library).Register<PairOfFloats>("Pair").Register<Leaf>("Leaf"), new PairOfFloats()), "Unknown class 'System.Collections.Generic.List`1[[System.Single" },
            { "huge array length", NrbfConformanceTests.PairBytes(itemsLength: int.MaxValue), "not a well-formed" },
            { "array longer than the limit", NrbfConformanceTests.PairBytes(itemsLength: 2_000_000), "not a well-formed" },
            { "huge string length", new StreamBuilder().Start().Byte(6).Int(1).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).Str("abc").End().ToArray(), "not a well-formed" },
            { "string as root", new StreamBuilder().Start().Byte(6).Int(1).Str("abc").End().ToArray(), "The root is" },
            {
                "huge run of nulls",
                new StreamBuilder().Start()
                    .Byte(5).Int(1).Str("Bag").Int(5).Str("kind").Str("q").Str("jag").Str("names").Str("leaves")
                    .Byte(4).Byte(4).Byte(3).Byte(6).Byte(4)
                    .Str("Shade").Int(2).Str("Amount").Int(2).Str("System.Int32[][]").Str("Leaf[]").Int(2).Int(2)
                    .Byte(5).Int(3).Str("Shade").Int(1).Str("value__").Byte(0).Byte(8).Int(2).Int(3)
                    .Byte(5).Int(4).Str("Amount").Int(2).Str("shade").Str("quantity").Byte(4).Byte(0).Str("Shade").Int(2).Byte(8).Int(2)
                    .Byte(1).Int(5).Int(3).Int(0).Int(0)
                    .Byte(10).Byte(10).Byte(9).Int(8)
                    .Byte(7).Int(8).Byte(0).Int(1).Int(int.MaxValue).Byte(4).Str("Leaf").Int(2).Byte(14).Int(int.MaxValue)
                    .End().ToArray(),
                "not a well-formed"
            },
            { "records nested 100,000 deep", DeepNodes(100_000), "nested deeper than 256 levels" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_with_a_clear_error(string why, byte[] stream, string message)
    {
        // The exception type alone would not tell one refusal from another, so the message
        // fragment checks that the stream failed for the reason its row names.
        var error = Assert.Throws<NrbfFormatException>(() => new NrbfReader(_registry).Read(new MemoryStream(stream), RootOf(why)));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Deep_nesting_is_refused_by_depth_not_by_the_stack()
    {
        // The same chain within the limit reads, so the refusal above is the depth bound at work.
        var shallow = new NrbfReader(_registry).Read<Node>(DeepNodes(100));
        // Node i of the chain holds the value i and the root is node 0, so 99 steps along next
        // reach the last of the 100 nodes, with value 99.
        Assert.Equal(99, Enumerable.Range(0, 99).Aggregate(shallow, (n, _) => n.next!).value);

        // A stack overflow would end the test process and could not be caught, so getting an
        // exception here at all shows that the depth is checked before the stack runs out.
        var error = Assert.Throws<NrbfFormatException>(() => new NrbfReader(_registry).Read<Node>(DeepNodes(100_000)));
        Assert.Contains("deeper than", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Counts_beyond_the_limits_are_refused()
    {
        // One valid stream serves all four checks, and each reader lowers a single limit, so the
        // message must name that limit. The sample has to stay large enough: leaves has 5 elements
        // against the limit of 4, and ints, floats, bools, texts, leaves and jagged with its inner
        // arrays hold 3 + 2 + 2 + 3 + 5 + 4 + 3 = 22 against the limit of 20.
        var bytes = Write(_registry, NrbfRoundTripTests.FullSample());

        var records = Assert.Throws<NrbfFormatException>(() => new NrbfReader(_registry, new NrbfLimits { MaxRecords = 10 }).Read<Sample>(bytes));
        Assert.Contains("more than 10", records.Message, StringComparison.Ordinal);
        var length = Assert.Throws<NrbfFormatException>(() => new NrbfReader(_registry, new NrbfLimits { MaxArrayLength = 4 }).Read<Sample>(bytes));
        Assert.Contains("longer than 4", length.Message, StringComparison.Ordinal);
        var total = Assert.Throws<NrbfFormatException>(() => new NrbfReader(_registry, new NrbfLimits { MaxTotalElements = 20 }).Read<Sample>(bytes));
        Assert.Contains("more than 20 elements", total.Message, StringComparison.Ordinal);
        var size = Assert.Throws<NrbfFormatException>(() => new NrbfReader(_registry, new NrbfLimits { MaxStreamBytes = 100 }).Read<Sample>(bytes));
        Assert.Contains("longer than 100 bytes", size.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_truncation_of_a_valid_stream_is_refused()
    {
        foreach (var bytes in new[] { NrbfConformanceTests.PairBytes(), Write(_registry, NrbfRoundTripTests.FullSample()) })
        {
            // Starts with the empty stream and stops one byte short of the full length, so the
            // last prefix lacks only the final byte, the end record.
            for (var cut = 0; cut < bytes.Length; cut++)
            {
                var prefix = bytes[..cut];
                Assert.Throws<NrbfFormatException>(() => new NrbfReader(_registry).Read(new MemoryStream(prefix), typeof(Sample)));
            }
        }
    }

    [Fact]
    public void Seeded_byte_mutations_give_a_graph_or_the_error_and_nothing_else()
    {
        var valid = Write(_registry, NrbfRoundTripTests.FullSample());
        // A fixed seed makes each run try the same mutations in the same order, so a failure can
        // be repeated. It must not be zero, because Next would then return zero forever.
        var state = 0x2545F491u;
        var clock = Stopwatch.StartNew();
        var refused = 0;

        // Bounded in count, and cut short on a slow machine rather than asserting a time.
        for (var round = 0; round < 3000 && clock.Elapsed < TimeSpan.FromSeconds(20); round++)
        {
            // Mutates a copy, so changes do not pile up from round to round and each round starts
            // from the valid stream.
            var bytes = (byte[])valid.Clone();
            // One to four changes per round; the same position may be hit more than once.
            var flips = 1 + (int)(Next(ref state) % 4);
            for (var i = 0; i < flips; i++)
            {
                var at = (int)(Next(ref state) % (uint)bytes.Length);
                // Three kinds of damage: one flipped bit, the value 0xFF, or a random byte. As the
                // top byte of a little-endian Int32, 0xFF makes a length or an id negative.
                bytes[at] = (Next(ref state) % 3) switch
                {
                    0 => (byte)(bytes[at] ^ (1 << (int)(Next(ref state) % 8))),
                    1 => 0xFF,
                    _ => (byte)Next(ref state),
                };
            }

            try
            {
                // A mutation may leave the stream readable, for instance when it only alters a
                // number, so a returned graph is accepted too. Any exception other than
                // NrbfFormatException escapes the catch and fails the test.
                _ = new NrbfReader(_registry).Read<Sample>(bytes);
            }
            catch (NrbfFormatException)
            {
                refused++;
            }
        }

        // Guards against a loop that proves nothing: at least one mutation must have reached a
        // check and been refused.
        Assert.True(refused > 0);
    }

    private static uint Next(ref uint state)
    {
        // A 32-bit xorshift step. The new state is also the result, and the caller's variable is
        // updated through ref, so successive calls continue one sequence.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    private static Type RootOf(string why) => why switch
    {
        "extra member" or "missing member" or "members in another order" or "member of another type" => typeof(Leaf),
        "array of the wrong element type" => typeof(Generator),
        "records nested 100,000 deep" => typeof(Node),
        "huge run of nulls" => typeof(Bag),
        _ => typeof(Pair),
    };

    private static byte[] Write(NrbfTypeRegistry registry, object root) => new NrbfWriter(registry).Write(root);

    /// <summary>A chain of nodes each holding the next one inline, as a hostile writer could nest them.</summary>
    internal static byte[] DeepNodes(int depth)
    {
        // The first node spells out the class: members value, next and children with their types,
        // then its own value 0. Its id is 1, and the later nodes refer to that id instead of
        // repeating the names.
        var b = new StreamBuilder().Start()
            .Byte(5).Int(1).Str("Node").Int(3).Str("value").Str("next").Str("children")
            .Byte(0).Byte(4).Byte(3).Byte(8).Str("Node").Int(2).Str("System.Collections.Generic.List`1[[Node, Tovel.Game]]").Int(2)
            .Int(0);
        // Each node is written where its parent's next is expected, which creates the nesting.
        // Object ids start at 3, because 1 is the root and 2 the library.
        for (var i = 1; i < depth; i++)
        {
            b.Byte(1).Int(i + 2).Int(1).Int(i);
        }

        // This null is the innermost next. The loop then closes each node with a null for
        // children, from the innermost outwards, so depth 2 ends with three nulls: one next and
        // two children.
        b.Byte(10);
        for (var i = 0; i < depth; i++)
        {
            b.Byte(10);
        }

        return b.End().ToArray();
    }
}
