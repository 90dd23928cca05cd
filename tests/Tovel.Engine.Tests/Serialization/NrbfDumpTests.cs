/*
 * Checks the text tree that NrbfDump.Write prints from a serialized stream, and how it stops on
 * streams that are broken or too large. The streams come from NrbfWriter, from StreamBuilder or
 * from the byte helpers of the conformance and hostile-input tests. The Dump helper returns text
 * only when the whole stream prints, so a test that expects an NrbfFormatException and still
 * inspects the partial text creates its own StringWriter outside the asserted call. EndlessZeros
 * serves as a source without a length and counts the bytes taken from it.
 */
using Tovel.Engine.Serialization;

namespace Tovel.Engine.Tests.Serialization;

/// <summary>The record tree printed for developers.</summary>
public sealed class NrbfDumpTests
{
    /// <summary>
    /// StringWriter ends its lines with the platform's newline, so the text is brought to "\n"
    /// before any comparison.
    /// </summary>
    private static string Dump(byte[] bytes)
    {
        using var output = new StringWriter();
        NrbfDump.Write(new MemoryStream(bytes), output);
        return output.ToString().ReplaceLineEndings("\n");
    }

    [Fact]
    public void Prints_classes_members_values_and_references_as_a_tree()
    {
        // The blank line before the closing quotes matters: a raw literal drops its last line
        // break, so without that line the expected text would lack the newline after _version. The
        // member again refers to an object already printed, so it shows only the id, -> #2, and
        // not the members a second time.
        var expected = """
            root: #1 Pair, Tovel.Game
              count: 7
              name: "ab"
              left: #2 Leaf, Tovel.Game
                on: true
                w: 0.5
              right: #3 Leaf, Tovel.Game
                on: false
                w: -2
              again: -> #2
              ids: #4 System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]], mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089
                _items: #5 System.Int32[] (1)
                  [0]: 3
                _size: 1
                _version: 0

            """;

        Assert.Equal(expected, Dump(NrbfConformanceTests.PairBytes()));
    }

    [Fact]
    public void Prints_streams_of_types_it_does_not_know_and_deep_ones()
    {
        // One class record by hand: object id 1, a single member x of primitive type Int32, the
        // library id 2 that Start declared, then the value 42. The dump is given no registry, so
        // both names can come only from the stream.
        var unknown = new StreamBuilder().Start("Other.Library")
            .Byte(5).Int(1).Str("Some.Thing").Int(1).Str("x").Byte(0).Byte(8).Int(2).Int(42).End().ToArray();
        Assert.Contains("root: #1 Some.Thing, Other.Library\n  x: 42\n", Dump(unknown), StringComparison.Ordinal);

        // A deep chain is walked without recursion and printed down to the reader's deepest level.
        var deep = new NrbfWriter(SampleRegistry.Create()).Write(Enumerable.Range(0, 3000).Aggregate(new Node(), (n, i) => new Node { value = i, next = n }));
        using var output = new StringWriter();
        Assert.Throws<NrbfFormatException>(() => NrbfDump.Write(new MemoryStream(deep), output));
        // The root is #1 without indentation and each next sits two spaces further in, so #2 has 2
        // spaces and #257 has 2 * 256 = 512.
        Assert.Contains(new string(' ', 2 * 256) + "next: #257 Node, Tovel.Game", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first four rows set one limit below what the Pair stream needs; the last keeps the
    /// defaults and exceeds the depth. The message fragment differs per row, so a row passes only
    /// when its own limit is the one reported.
    /// </summary>
    public static TheoryData<string, byte[], NrbfLimits, string> BeyondTheReader => new()
    {
        { "a stream longer than the bound", NrbfConformanceTests.PairBytes(), new NrbfLimits { MaxStreamBytes = 100 }, "The stream is longer than 100 bytes." },
        { "more records than the bound", NrbfConformanceTests.PairBytes(), new NrbfLimits { MaxRecords = 3 }, "records, more than 3." },
        { "an array longer than the bound", NrbfConformanceTests.PairBytes(), new NrbfLimits { MaxArrayLength = 0 }, "An array of 1 elements is longer than 0." },
        { "more array elements in all than the bound", NrbfConformanceTests.PairBytes(), new NrbfLimits { MaxTotalElements = 0 }, "arrays hold more than 0 elements." },
        { "100,000 levels of nesting", NrbfHostileInputTests.DeepNodes(100_000), NrbfLimits.Default, "nested deeper than 256 levels; the tree is cut off there." },
    };

    [Theory]
    [MemberData(nameof(BeyondTheReader))]
    public void A_stream_beyond_the_reader_bounds_gives_the_format_error_and_bounded_output(string why, byte[] stream, NrbfLimits limits, string message)
    {
        using var output = new StringWriter();
        var error = Assert.Throws<NrbfFormatException>(() => NrbfDump.Write(new MemoryStream(stream), output, limits));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);

        // The deepest line is 257 levels in, so the output stays small however deep the stream goes
        // (the whole chain of 100,000 levels would print gigabytes of indentation).
        Assert.True(output.ToString().Length < 1_000_000, $"{why}: {output.ToString().Length} characters printed");
    }

    [Fact]
    public void An_endless_stream_is_read_no_further_than_the_bound()
    {
        var endless = new EndlessZeros();
        var error = Assert.Throws<NrbfFormatException>(() => NrbfDump.Write(endless, TextWriter.Null, new NrbfLimits { MaxStreamBytes = 1 << 20 }));
        Assert.Contains("longer than 1048576 bytes", error.Message, StringComparison.Ordinal);
        // BytesRead counts whole requests, including what a buffer fetched past the bound. The
        // range therefore starts at 1 << 20 = 1048576 and leaves room for 81920 bytes of
        // overshoot.
        Assert.InRange(endless.BytesRead, 1 << 20, (1 << 20) + 81920);
    }

    [Fact]
    public void A_long_array_shows_its_first_elements_and_counts_the_rest()
    {
        // Each element equals its index, so the last line shown must carry MaxElementsShown - 1 on
        // both sides of the colon, and the 234 elements after it must appear only as a count.
        var pair = new Pair { ids = [.. Enumerable.Range(0, NrbfDump.MaxElementsShown + 234)] };

        var text = Dump(new NrbfWriter(SampleRegistry.Create()).Write(pair));

        Assert.Contains($"      [{NrbfDump.MaxElementsShown - 1}]: {NrbfDump.MaxElementsShown - 1}\n      ...: 234 more elements not shown\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain($"[{NrbfDump.MaxElementsShown}]", text, StringComparison.Ordinal);
    }

    /// <summary>A device such as /dev/zero: never ends, says no length.</summary>
    private sealed class EndlessZeros : Stream
    {
        public long BytesRead { get; private set; }

        public override bool CanRead => true;

        /// <summary>
        /// Without seeking or a length, the size cannot be learned beforehand; the bound holds only
        /// if bytes are counted while reading.
        /// </summary>
        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => BytesRead; set => throw new NotSupportedException(); }

        /// <summary>
        /// Fills the whole request and returns 0 only when 0 bytes are asked for, so code that
        /// reads until the end would never finish.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Clear(buffer, offset, count);
            BytesRead += count;
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_broken_stream_gives_the_format_error()
    {
        Assert.Throws<NrbfFormatException>(() => Dump(NrbfConformanceTests.PairBytes()[..40]));
    }
}
