using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;

namespace Tovel.Engine.Serialization;

/// <summary>
/// Prints any well-formed binary object-graph stream as an indented tree: each object with its id
/// and class name, each member with its name and value, and a reference wherever an object that
/// was already printed is reached again. Needs no registered types, so it shows any stream.
/// </summary>
public static class NrbfDump
{
    /// <summary>Decodes <paramref name="stream"/> and prints its record tree to <paramref name="output"/>.</summary>
    /// <exception cref="NrbfFormatException">The stream is not a well-formed record stream.</exception>
    public static void Write(Stream stream, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(output);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or IOException or NotSupportedException
            or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            throw new NrbfFormatException("The stream is not a well-formed record stream: " + e.Message, e);
        }

        // The decoder keeps stream ids to itself, so objects are numbered in the order they are printed.
        var printed = new Dictionary<SerializationRecordId, int>();

        // An explicit stack rather than recursion: a stream may nest records arbitrarily deep.
        var stack = new Stack<(string Label, object? Value, int Indent)>();
        stack.Push(("root", root, 0));
        while (stack.TryPop(out var item))
        {
            var pad = new string(' ', item.Indent * 2);
            var value = item.Value;
            if (value is not SerializationRecord record)
            {
                output.WriteLine($"{pad}{item.Label}: {Format(value)}");
                continue;
            }

            if (record is PrimitiveTypeRecord primitive)
            {
                output.WriteLine($"{pad}{item.Label}: {Format(primitive.Value)}");
                continue;
            }

            if (printed.TryGetValue(record.Id, out var seen))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pad}{item.Label}: -> #{seen}"));
                continue;
            }

            var id = (printed.Count + 1).ToString(CultureInfo.InvariantCulture);
            printed[record.Id] = printed.Count + 1;

            var children = new List<(string, object?, int)>();
            switch (record)
            {
                case ClassRecord c:
                    output.WriteLine($"{pad}{item.Label}: #{id} {c.TypeName.AssemblyQualifiedName}");
                    foreach (var name in c.MemberNames)
                    {
                        children.Add((name, c.GetRawValue(name), item.Indent + 1));
                    }

                    break;
                case ArrayRecord a:
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pad}{item.Label}: #{id} {a.TypeName.FullName} ({string.Join('x', a.Lengths.ToArray())})"));
                    if (Elements(a) is { } elements)
                    {
                        for (var i = 0; i < elements.Count; i++)
                        {
                            children.Add(($"[{i.ToString(CultureInfo.InvariantCulture)}]", elements[i], item.Indent + 1));
                        }
                    }

                    break;
                default:
                    output.WriteLine($"{pad}{item.Label}: #{id} {record.RecordType}");
                    break;
            }

            for (var i = children.Count - 1; i >= 0; i--)
            {
                stack.Push(children[i]);
            }
        }
    }

    private static IList? Elements(ArrayRecord array) => array switch
    {
        SZArrayRecord<SerializationRecord> records => records.GetArray(allowNulls: true),
        SZArrayRecord<string> strings => strings.GetArray(),
        SZArrayRecord<int> ints => ints.GetArray(),
        SZArrayRecord<float> floats => floats.GetArray(),
        SZArrayRecord<bool> bools => bools.GetArray(),
        SZArrayRecord<byte> bytes => bytes.GetArray(),
        SZArrayRecord<short> shorts => shorts.GetArray(),
        SZArrayRecord<long> longs => longs.GetArray(),
        SZArrayRecord<double> doubles => doubles.GetArray(),
        _ => JaggedTypes.FirstOrDefault(array.TypeNameMatches) is { } type ? array.GetArray(type, allowNulls: true) : null,
    };

    private static Type[] JaggedTypes { get; } = [typeof(int[][]), typeof(float[][]), typeof(bool[][]), typeof(byte[][]), typeof(long[][]), typeof(double[][])];

    private static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
