using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;

namespace Tovel.Engine.Serialization;

/// <summary>
/// Prints any well-formed binary object-graph stream as an indented tree: each object with its id
/// and class name, each member with its name and value, and a reference wherever an object that
/// was already printed is reached again. Needs no registered types, so it shows any stream. A
/// stream is held to the same bounds as the save reader (<see cref="NrbfLimits"/>): a longer
/// stream, more records or longer arrays are refused, and the tree is cut off below the deepest
/// level the reader accepts. Long arrays show their first <see cref="MaxElementsShown"/> elements.
/// </summary>
public static class NrbfDump
{
    /// <summary>Elements of one array printed before the rest is summed up in one line.</summary>
    public const int MaxElementsShown = 1000;

    /// <summary>
    /// The bytes of <paramref name="stream"/>, read no further than the bound of
    /// <paramref name="limits"/>: a device that never ends, such as /dev/zero, costs no more than that.
    /// </summary>
    /// <exception cref="NrbfFormatException">The stream is longer than the bound.</exception>
    public static byte[] ReadBounded(Stream stream, NrbfLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var max = (limits ?? NrbfLimits.Default).MaxStreamBytes;

        // A regular file says its length; a device or pipe says 0 or nothing, and is read up to the bound.
        if (stream.CanSeek && stream.Length - stream.Position > max)
        {
            throw TooLong(max);
        }

        var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > max)
            {
                throw TooLong(max);
            }

            copy.Write(buffer, 0, read);
        }

        return copy.ToArray();
    }

    /// <summary>The bytes of the file at <paramref name="path"/>, read no further than the bound (see <see cref="ReadBounded"/>).</summary>
    /// <exception cref="NrbfFormatException">The file is longer than the bound.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">Reading is refused.</exception>
    public static byte[] ReadFile(string path, NrbfLimits? limits = null)
    {
        using var stream = File.OpenRead(path);
        return ReadBounded(stream, limits);
    }

    /// <summary>
    /// Decodes <paramref name="stream"/> and prints its record tree to <paramref name="output"/>.
    /// On a fault the lines printed so far stay, and the fault is thrown after them.
    /// </summary>
    /// <exception cref="NrbfFormatException">
    /// The stream is not a well-formed record stream, breaks a bound of <paramref name="limits"/>,
    /// or nests deeper than the reader accepts (the tree is printed down to that depth first).
    /// </exception>
    public static void Write(Stream stream, TextWriter output, NrbfLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(output);
        limits ??= NrbfLimits.Default;
        using var bounded = new MemoryStream(ReadBounded(stream, limits), writable: false);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            root = NrbfDecoder.Decode(bounded, out records, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (e is not NrbfFormatException)
        {
            throw new NrbfFormatException("The stream is not a well-formed record stream: " + e.Message, e);
        }

        bool cut;
        try
        {
            Check(records, limits);
            cut = Walk(root, output, limits.MaxDepth);
        }
        catch (Exception e) when (e is not NrbfFormatException)
        {
            // The decoder resolves member references and array elements only when they are asked
            // for, so a broken stream can fault anywhere in the walk, not only in the decode.
            throw new NrbfFormatException("The stream's records are broken: " + e.Message, e);
        }

        if (cut)
        {
            throw new NrbfFormatException($"The graph is nested deeper than {limits.MaxDepth} levels; the tree is cut off there.");
        }
    }

    /// <summary>The reader's bounds on the number of records and on the lengths of arrays.</summary>
    private static void Check(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, NrbfLimits limits)
    {
        if (records.Count > limits.MaxRecords)
        {
            throw new NrbfFormatException($"The stream holds {records.Count} records, more than {limits.MaxRecords}.");
        }

        long elements = 0;
        foreach (var record in records.Values)
        {
            if (record is not ArrayRecord array)
            {
                continue;
            }

            long length = 1;
            foreach (var dimension in array.Lengths)
            {
                length *= dimension;
            }

            if (length > limits.MaxArrayLength)
            {
                throw new NrbfFormatException($"An array of {length} elements is longer than {limits.MaxArrayLength}.");
            }

            elements += length;
            if (elements > limits.MaxTotalElements)
            {
                throw new NrbfFormatException($"The stream's arrays hold more than {limits.MaxTotalElements} elements.");
            }
        }
    }

    /// <summary>Prints the tree; returns whether a branch went deeper than <paramref name="maxDepth"/> and was cut off.</summary>
    private static bool Walk(SerializationRecord root, TextWriter output, int maxDepth)
    {
        var cut = false;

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

            if (item.Indent > maxDepth)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pad}{item.Label}: ... (deeper than {maxDepth} levels, cut off)"));
                cut = true;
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
                        var shown = Math.Min(elements.Count, MaxElementsShown);
                        for (var i = 0; i < shown; i++)
                        {
                            children.Add(($"[{i.ToString(CultureInfo.InvariantCulture)}]", elements[i], item.Indent + 1));
                        }

                        if (shown < elements.Count)
                        {
                            children.Add(("...", new Elided(elements.Count - shown), item.Indent + 1));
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

        return cut;
    }

    private static NrbfFormatException TooLong(int max) =>
        new(string.Create(CultureInfo.InvariantCulture, $"The stream is longer than {max} bytes."));

    /// <summary>The elements of a long array left out of the print.</summary>
    private sealed record Elided(int Count)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Count} more elements not shown");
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
