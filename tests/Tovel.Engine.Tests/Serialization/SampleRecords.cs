using Tovel.Engine.Serialization;

namespace Tovel.Engine.Tests.Serialization;

#pragma warning disable SA1401, CA1051, IDE1006 // save records are plain classes of public fields named as in the stream

/// <summary>A record with a member of every kind a save holds.</summary>
public sealed class Sample
{
    public int number;
    public float ratio;
    public bool flag;
    public string? text;
    public Leaf? leaf;
    public Leaf? sameLeaf;
    public Shade shade;
    public Amount amount;
    public int[]? ints;
    public float[]? floats;
    public bool[]? bools;
    public string?[]? texts;
    public Leaf?[]? leaves;
    public int[]?[]? jagged;
    public List<int> intList = [];
    public List<string?> textList = [];
    public List<Leaf?> leafList = [];
    public List<Shade> shadeList = [];
    public List<Amount> amountList = [];
    public List<List<int>> nestedList = [];
    public Amount[]? amounts;
    public Node? node;
}

/// <summary>A small class record.</summary>
public sealed class Leaf
{
    public bool on;
    public float w;
}

/// <summary>A record that can point at itself or chain.</summary>
public sealed class Node
{
    public int value;
    public Node? next;
    public List<Node> children = [];
}

/// <summary>An enumeration stored by its underlying value.</summary>
public enum Shade
{
    None = 0,
    Light = 3,
    Dark = -7,
}

/// <summary>A value record, written inline.</summary>
public struct Amount
{
    public Shade shade;
    public int quantity;
}

/// <summary>The root of the byte-exact stream.</summary>
public sealed class Pair
{
    public int count;
    public string? name;
    public Leaf? left;
    public Leaf? right;
    public Leaf? again;
    public List<int> ids = [];
}

/// <summary>The second byte-exact root: inline values, jagged arrays and runs of nulls.</summary>
public sealed class Bag
{
    public Shade kind;
    public Amount q;
    public int[]?[]? jag;
    public string?[]? names;
    public Leaf?[]? leaves;
}

/// <summary>A generator record kept under a stream name and field names of its own.</summary>
public sealed class Generator
{
    private int _inext;
    private int _inextp;
    private int[] _seedArray = new int[56];

    public Generator(int seed)
    {
        _inext = seed;
        _inextp = seed + 21;
        for (var i = 0; i < _seedArray.Length; i++)
        {
            _seedArray[i] = seed * i;
        }
    }

    public int Inext => _inext;

    public int Inextp => _inextp;

    public IReadOnlyList<int> Seeds => _seedArray;
}

/// <summary>Versions of <see cref="Leaf"/> that another build might have written.</summary>
public sealed class LeafWithExtra
{
    public bool on;
    public float w;
    public int extra;
}

/// <summary>A <see cref="Leaf"/> that lost a member.</summary>
public sealed class LeafWithout
{
    public bool on;
}

/// <summary>A <see cref="Leaf"/> with its members swapped.</summary>
public sealed class LeafSwapped
{
    public float w;
    public bool on;
}

/// <summary>A <see cref="Leaf"/> whose first member changed type.</summary>
public sealed class LeafRetyped
{
    public int on;
    public float w;
}

/// <summary>Holds a float list where <see cref="Pair"/> holds an int list.</summary>
public sealed class PairOfFloats
{
    public int count;
    public string? name;
    public Leaf? left;
    public Leaf? right;
    public Leaf? again;
    public List<float> ids = [];
}

/// <summary>A generator record whose seed array holds the wrong element type.</summary>
public sealed class GeneratorOfFloats
{
    public int inext;
    public int inextp;
    public float[] SeedArray = new float[56];
}

#pragma warning restore SA1401, CA1051, IDE1006

/// <summary>The registries the tests read and write with.</summary>
internal static class SampleRegistry
{
    public const string Library = "Tovel.Game";

    public static NrbfTypeRegistry Create() => new NrbfTypeRegistry(Library)
        .Register<Sample>("Sample")
        .Register<Leaf>("Leaf")
        .Register<Node>("Node")
        .Register<Shade>("Shade")
        .Register<Amount>("Amount")
        .Register<Pair>("Pair")
        .Register<Bag>("Bag")
        .Register<Generator>("System.CustomRandom", new NrbfMember("inext", "_inext"), new NrbfMember("inextp", "_inextp"), new NrbfMember("SeedArray", "_seedArray"));

    /// <summary>A registry where <typeparamref name="TLeaf"/> is written under the name of <see cref="Leaf"/>.</summary>
    public static NrbfTypeRegistry WithLeafAs<TLeaf>() => new NrbfTypeRegistry(Library).Register<TLeaf>("Leaf");
}
