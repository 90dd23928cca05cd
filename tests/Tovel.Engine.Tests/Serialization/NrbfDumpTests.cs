using Tovel.Engine.Serialization;

namespace Tovel.Engine.Tests.Serialization;

/// <summary>The record tree printed for developers.</summary>
public sealed class NrbfDumpTests
{
    private static string Dump(byte[] bytes)
    {
        using var output = new StringWriter();
        NrbfDump.Write(new MemoryStream(bytes), output);
        return output.ToString().ReplaceLineEndings("\n");
    }

    [Fact]
    public void Prints_classes_members_values_and_references_as_a_tree()
    {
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
        var unknown = new StreamBuilder().Start("Other.Library")
            .Byte(5).Int(1).Str("Some.Thing").Int(1).Str("x").Byte(0).Byte(8).Int(2).Int(42).End().ToArray();
        Assert.Contains("root: #1 Some.Thing, Other.Library\n  x: 42\n", Dump(unknown), StringComparison.Ordinal);

        var deep = new NrbfWriter(SampleRegistry.Create()).Write(Enumerable.Range(0, 3000).Aggregate(new Node(), (n, i) => new Node { value = i, next = n }));
        Assert.Contains("next: null", Dump(deep), StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_stream_gives_the_format_error()
    {
        Assert.Throws<NrbfFormatException>(() => Dump(NrbfConformanceTests.PairBytes()[..40]));
    }
}
