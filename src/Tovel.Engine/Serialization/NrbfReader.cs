using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;

namespace Tovel.Engine.Serialization;

/// <summary>
/// Reads a binary object-graph stream back into registered records. The stream is treated as
/// hostile: it is decoded by the platform's safe decoder, every class it names must be a
/// registered type with exactly the registered members, every length and the depth of the graph
/// are bounded, and any fault ends the read with an <see cref="NrbfFormatException"/> and nothing
/// else. Each object id becomes one instance, so objects shared in the stream stay shared.
/// </summary>
public sealed class NrbfReader
{
    private readonly NrbfTypeRegistry _registry;
    private readonly NrbfLimits _limits;

    /// <summary>Creates a reader of the types of <paramref name="registry"/>, within <paramref name="limits"/>.</summary>
    public NrbfReader(NrbfTypeRegistry registry, NrbfLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        _registry = registry;
        _limits = limits ?? NrbfLimits.Default;
    }

    /// <summary>Reads a graph whose root is a <typeparamref name="T"/>.</summary>
    /// <exception cref="NrbfFormatException">The stream is not a valid graph of registered records under a <typeparamref name="T"/>.</exception>
    public T Read<T>(Stream stream)
        where T : class => (T)Read(stream, typeof(T));

    /// <summary>Reads a graph whose root is a <typeparamref name="T"/> from <paramref name="bytes"/>.</summary>
    /// <exception cref="NrbfFormatException">The bytes are not a valid graph of registered records under a <typeparamref name="T"/>.</exception>
    public T Read<T>(byte[] bytes)
        where T : class
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return Read<T>(stream);
    }

    /// <summary>Reads a graph whose root is a <paramref name="rootType"/>, a registered class record.</summary>
    /// <exception cref="NrbfFormatException">The stream is not a valid graph of registered records under a <paramref name="rootType"/>.</exception>
    public object Read(Stream stream, Type rootType)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(rootType);
        var rootShape = _registry.ShapeOf(rootType);
        if (rootShape.Kind != NrbfShapeKind.ClassRecord)
        {
            throw new ArgumentException($"{rootType} is not a registered class record.", nameof(rootType));
        }

        using var bounded = Bound(stream);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            root = NrbfDecoder.Decode(bounded, out records, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (IsDecodingFault(e))
        {
            throw new NrbfFormatException("The stream is not a well-formed record stream: " + e.Message, e);
        }

        try
        {
            Check(records);
            return new Session(this, rootShape).Run(root);
        }
        catch (Exception e) when (IsDecodingFault(e))
        {
            throw new NrbfFormatException("The stream's records do not fit the save types: " + e.Message, e);
        }
    }

    private static bool IsDecodingFault(Exception e) =>
        e is not NrbfFormatException and (System.Runtime.Serialization.SerializationException or IOException or NotSupportedException or InvalidOperationException
            or ArgumentException or FormatException or OverflowException or InvalidCastException or KeyNotFoundException);

    private MemoryStream Bound(Stream stream)
    {
        if (stream.CanSeek && stream.Length - stream.Position > _limits.MaxStreamBytes)
        {
            throw new NrbfFormatException($"The stream is longer than {_limits.MaxStreamBytes} bytes.");
        }

        var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > _limits.MaxStreamBytes)
            {
                throw new NrbfFormatException($"The stream is longer than {_limits.MaxStreamBytes} bytes.");
            }

            copy.Write(buffer, 0, read);
        }

        copy.Position = 0;
        return copy;
    }

    /// <summary>Refuses, before anything is built, the records that no registered type could take.</summary>
    private void Check(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        if (records.Count > _limits.MaxRecords)
        {
            throw new NrbfFormatException($"The stream holds {records.Count} records, more than {_limits.MaxRecords}.");
        }

        long elements = 0;
        foreach (var record in records.Values)
        {
            if (record is ClassRecord classRecord)
            {
                var shape = ShapeOf(classRecord);
                if (!classRecord.MemberNames.SequenceEqual(shape.MemberNames, StringComparer.Ordinal))
                {
                    throw new NrbfFormatException(
                        $"Class '{shape.Name}' has members ({string.Join(", ", classRecord.MemberNames)}), expected ({string.Join(", ", shape.MemberNames)}).");
                }
            }
            else if (record is ArrayRecord array)
            {
                if (array.Rank != 1)
                {
                    throw new NrbfFormatException($"Array {array.TypeName.FullName} has {array.Rank} dimensions; saves hold single-dimension arrays only.");
                }

                var length = array.Lengths[0];
                if (length > _limits.MaxArrayLength)
                {
                    throw new NrbfFormatException($"An array of {length} elements is longer than {_limits.MaxArrayLength}.");
                }

                elements += length;
                if (elements > _limits.MaxTotalElements)
                {
                    throw new NrbfFormatException($"The stream's arrays hold more than {_limits.MaxTotalElements} elements.");
                }
            }
        }
    }

    private NrbfShape ShapeOf(ClassRecord record) =>
        _registry.TryGetByStreamName(record.TypeName, out var shape)
            ? shape
            : throw new NrbfFormatException($"Unknown class '{record.TypeName.AssemblyQualifiedName}'.");

    private readonly record struct Job(SerializationRecord Record, object Target, NrbfShape Shape, int Depth);

    private sealed class Session(NrbfReader reader, NrbfShape rootShape)
    {
        private readonly Dictionary<SerializationRecordId, object> _built = [];
        private readonly Queue<Job> _jobs = new();

        public object Run(SerializationRecord root)
        {
            if (root is not ClassRecord rootRecord || reader.ShapeOf(rootRecord) != rootShape)
            {
                throw new NrbfFormatException($"The root is {Describe(root)}, expected '{rootShape.Name}'.");
            }

            var result = Reference(root, rootShape, 0)!;
            while (_jobs.TryDequeue(out var job))
            {
                Fill(job);
            }

            return result;
        }

        /// <summary>The instance of a reference record, built once per object id and filled later.</summary>
        private object? Reference(SerializationRecord? record, NrbfShape shape, int depth)
        {
            if (record is null)
            {
                return null;
            }

            if (_built.TryGetValue(record.Id, out var existing))
            {
                return shape.ClrType.IsInstanceOfType(existing)
                    ? existing
                    : throw new NrbfFormatException($"One object is read both as {existing.GetType().Name} and as '{shape.Name}'.");
            }

            if (depth > reader._limits.MaxDepth)
            {
                throw new NrbfFormatException($"The graph is nested deeper than {reader._limits.MaxDepth} levels.");
            }

            object instance;
            switch (shape.Kind)
            {
                case NrbfShapeKind.ClassRecord:
                case NrbfShapeKind.List:
                    Expect(record, shape);
                    instance = shape.Create!();
                    _jobs.Enqueue(new Job(record, instance, shape, depth));
                    break;
                case NrbfShapeKind.Array:
                    ExpectArray(record, shape);
                    if (shape.Element!.Kind is NrbfShapeKind.Primitive or NrbfShapeKind.String)
                    {
                        instance = ((ArrayRecord)record).GetArray(shape.ClrType, allowNulls: true);
                    }
                    else
                    {
                        instance = Array.CreateInstance(shape.Element.ClrType, ((ArrayRecord)record).Lengths[0]);
                        _jobs.Enqueue(new Job(record, instance, shape, depth));
                    }

                    break;
                default:
                    throw new NrbfFormatException($"'{shape.Name}' cannot be read as a reference.");
            }

            _built[record.Id] = instance;
            return instance;
        }

        private void Fill(Job job)
        {
            switch (job.Shape.Kind)
            {
                case NrbfShapeKind.ClassRecord:
                    FillRecord((ClassRecord)job.Record, job.Target, job.Shape, job.Depth);
                    break;
                case NrbfShapeKind.List:
                    FillList((ClassRecord)job.Record, (IList)job.Target, job.Shape, job.Depth);
                    break;
                default:
                    var target = (IList)job.Target;
                    var elements = Elements(job.Record, job.Shape);
                    for (var i = 0; i < target.Count; i++)
                    {
                        target[i] = Element(elements.GetValue(i), job.Shape.Element!, job.Depth + 1);
                    }

                    break;
            }
        }

        private void FillRecord(ClassRecord record, object target, NrbfShape shape, int depth)
        {
            foreach (var member in shape.Members)
            {
                // PERF: reflection per field; fast enough for a save, the benchmark watches it.
                member.Field.SetValue(target, Member(record, member, shape, depth));
            }
        }

        private void FillList(ClassRecord record, IList target, NrbfShape shape, int depth)
        {
            var size = record.GetRawValue("_size") as int? ?? throw new NrbfFormatException($"'{shape.Name}' has no Int32 _size.");
            var items = record.GetRawValue("_items") as SerializationRecord
                ?? throw new NrbfFormatException($"'{shape.Name}' has no element array.");
            if (record.GetRawValue("_version") is not int)
            {
                throw new NrbfFormatException($"'{shape.Name}' has no Int32 _version.");
            }

            ExpectArray(items, shape.Items!);
            var length = ((ArrayRecord)items).Lengths[0];
            if (size < 0 || size > length)
            {
                throw new NrbfFormatException($"'{shape.Name}' counts {size} elements but its array holds {length}.");
            }

            var elements = Elements(items, shape.Items!);
            for (var i = 0; i < size; i++)
            {
                target.Add(Element(elements.GetValue(i), shape.Element!, depth + 1));
            }
        }

        /// <summary>The raw elements of an array record: values for numbers and strings, records otherwise.</summary>
        private static Array Elements(SerializationRecord record, NrbfShape arrayShape) => arrayShape.Element!.Kind switch
        {
            NrbfShapeKind.Primitive or NrbfShapeKind.String => ((ArrayRecord)record).GetArray(arrayShape.ClrType, allowNulls: true),
            NrbfShapeKind.Array => ((ArrayRecord)record).GetArray(arrayShape.ClrType, allowNulls: true),
            _ => ((SZArrayRecord<SerializationRecord>)record).GetArray(allowNulls: true),
        };

        private object? Element(object? raw, NrbfShape shape, int depth) => shape.Kind switch
        {
            NrbfShapeKind.Primitive or NrbfShapeKind.String => raw,
            NrbfShapeKind.Enum or NrbfShapeKind.ValueRecord => Value(raw, shape, depth, "an element"),
            _ => raw is null or SerializationRecord
                ? Reference((SerializationRecord?)raw, shape, depth)
                : throw new NrbfFormatException($"An element of '{shape.Name}[]' holds {Describe(raw)}."),
        };

        private object? Member(ClassRecord record, NrbfMemberShape member, NrbfShape owner, int depth)
        {
            var raw = record.GetRawValue(member.Name);
            var shape = member.Shape;
            switch (shape.Kind)
            {
                case NrbfShapeKind.Primitive:
                    return raw is not null && raw.GetType() == shape.ClrType
                        ? raw
                        : throw new NrbfFormatException($"Member '{member.Name}' of '{owner.Name}' holds {Describe(raw)}, expected {shape.Name}.");
                case NrbfShapeKind.String:
                    return raw is null or string
                        ? raw
                        : throw new NrbfFormatException($"Member '{member.Name}' of '{owner.Name}' holds {Describe(raw)}, expected a string.");
                case NrbfShapeKind.Enum:
                case NrbfShapeKind.ValueRecord:
                    return Value(raw, shape, depth + 1, $"Member '{member.Name}' of '{owner.Name}'");
                default:
                    return raw is null or SerializationRecord
                        ? Reference((SerializationRecord?)raw, shape, depth + 1)
                        : throw new NrbfFormatException($"Member '{member.Name}' of '{owner.Name}' holds {Describe(raw)}, expected '{shape.Name}'.");
            }
        }

        /// <summary>An inline enumeration value or struct; structs cannot nest without end, so this recursion is bounded by the types.</summary>
        private object Value(object? raw, NrbfShape shape, int depth, string where)
        {
            if (raw is not ClassRecord record)
            {
                throw new NrbfFormatException($"{where} holds {Describe(raw)}, expected '{shape.Name}'.");
            }

            Expect(record, shape);
            if (shape.Kind == NrbfShapeKind.Enum)
            {
                return record.GetRawValue(NrbfShape.EnumValueMember) is int value
                    ? Enum.ToObject(shape.ClrType, value)
                    : throw new NrbfFormatException($"Enumeration value '{shape.Name}' is not an Int32.");
            }

            var box = shape.Create!();
            FillRecord(record, box, shape, depth);
            return box;
        }

        private void Expect(SerializationRecord record, NrbfShape shape)
        {
            if (record is not ClassRecord classRecord || reader.ShapeOf(classRecord) != shape)
            {
                throw new NrbfFormatException($"Found {Describe(record)} where '{shape.Name}' was expected.");
            }
        }

        private static void ExpectArray(SerializationRecord record, NrbfShape shape)
        {
            if (record is not ArrayRecord array || array.Rank != 1 || array.TypeName.AssemblyQualifiedName != shape.StreamKey)
            {
                throw new NrbfFormatException($"Found {Describe(record)} where an array '{shape.Name}' was expected.");
            }

            if (record is not SZArrayRecord<SerializationRecord> && shape.Element!.Kind is not (NrbfShapeKind.Primitive or NrbfShapeKind.String or NrbfShapeKind.Array))
            {
                throw new NrbfFormatException($"Array '{shape.Name}' is not an array of records.");
            }
        }

        private static string Describe(object? raw) => raw switch
        {
            null => "null",
            ClassRecord c => $"class '{c.TypeName.FullName}'",
            ArrayRecord a => $"array '{a.TypeName.FullName}'",
            SerializationRecord r => r.RecordType.ToString(),
            string => "a string",
            _ => string.Create(CultureInfo.InvariantCulture, $"a {raw.GetType().Name}"),
        };
    }
}
