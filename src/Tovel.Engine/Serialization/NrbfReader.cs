using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection.Metadata;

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

        var bounded = Bound(stream);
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
        finally
        {
            if (bounded != stream)
            {
                bounded.Dispose();
            }
        }

        try
        {
            var shapes = new ShapeCache(this);
            Check(records, shapes);
            return new Session(this, shapes, rootShape, records.Count).Run(root);
        }
        catch (Exception e) when (IsDecodingFault(e))
        {
            throw new NrbfFormatException("The stream's records do not fit the save types: " + e.Message, e);
        }
    }

    private static bool IsDecodingFault(Exception e) =>
        e is not NrbfFormatException and (System.Runtime.Serialization.SerializationException or IOException or NotSupportedException or InvalidOperationException
            or ArgumentException or FormatException or OverflowException or InvalidCastException or KeyNotFoundException);

    /// <summary>
    /// The stream the decoder reads: a seekable stream itself, once its length is known to be
    /// within bounds; anything else copied up to the bound.
    /// </summary>
    private Stream Bound(Stream stream)
    {
        if (stream.CanSeek)
        {
            return stream.Length - stream.Position > _limits.MaxStreamBytes
                ? throw new NrbfFormatException($"The stream is longer than {_limits.MaxStreamBytes} bytes.")
                : stream;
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
    private void Check(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, ShapeCache shapes)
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
                _ = shapes.ShapeOf(classRecord);
            }
            else if (record is ArrayRecord array)
            {
                if (array.Rank != 1)
                {
                    throw new NrbfFormatException($"Array {array.TypeName.FullName} has {array.Rank} dimensions; saves hold single-dimension arrays only.");
                }

                var length = LengthOf(array);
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

    /// <summary>
    /// The length of a single-dimension array. The decoder builds a fresh lengths buffer on every
    /// ask of the general property, so the element types saves use are asked directly.
    /// </summary>
    private static int LengthOf(ArrayRecord array) => array switch
    {
        SZArrayRecord<SerializationRecord> records => records.Length,
        SZArrayRecord<int> numbers => numbers.Length,
        SZArrayRecord<string> strings => strings.Length,
        SZArrayRecord<float> singles => singles.Length,
        SZArrayRecord<bool> booleans => booleans.Length,
        _ => array.Lengths[0],
    };

    /// <summary>
    /// What one read has learned about the stream's classes. The decoder hands every record of a
    /// class the same type name object, so each class is looked up and its members checked once,
    /// and later records of it cost a reference lookup.
    /// </summary>
    private sealed class ShapeCache(NrbfReader reader)
    {
        // Keyed by the decoder's type name object: it belongs to one class's metadata, member names included.
        private readonly Dictionary<TypeName, NrbfShape> _byName = new(ReferenceEqualityComparer.Instance);

        // The decoder shares one library name object between the records of a library, so each is spelled out once.
        private readonly Dictionary<AssemblyNameInfo, string> _libraries = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Whether an array's type name is the one of <paramref name="shape"/>: a single-dimension
        /// array of the same element in the same library. Compared by parts, because spelling out
        /// each array's whole name costs more than the rest of its checks.
        /// </summary>
        public bool IsArrayOf(TypeName name, NrbfShape shape)
        {
            if (!name.IsSZArray)
            {
                return false;
            }

            var element = name.GetElementType();
            if (!string.Equals(element.FullName, shape.StreamElementName, StringComparison.Ordinal))
            {
                return false;
            }

            var library = element.AssemblyName;
            return library is null ? shape.StreamElementLibrary is null : string.Equals(LibraryName(library), shape.StreamElementLibrary, StringComparison.Ordinal);
        }

        private string LibraryName(AssemblyNameInfo library)
        {
            if (_libraries.TryGetValue(library, out var known))
            {
                return known;
            }

            var name = library.FullName;
            if (_libraries.Count < 64)
            {
                _libraries[library] = name;
            }

            return name;
        }

        public NrbfShape ShapeOf(ClassRecord record) =>
            _byName.TryGetValue(record.TypeName, out var shape) ? shape : Learn(record);

        /// <summary>The shape of a class first met, once its member names are known to be the registered ones.</summary>
        private NrbfShape Learn(ClassRecord record)
        {
            var name = record.TypeName;
            var shape = reader._registry.TryGetByStreamName(name, out var found)
                ? found
                : throw new NrbfFormatException($"Unknown class '{name.AssemblyQualifiedName}'.");
            var names = record.MemberNames;
            if (!names.SequenceEqual(shape.MemberNames, StringComparer.Ordinal))
            {
                throw new NrbfFormatException(
                    $"Class '{shape.Name}' has members ({string.Join(", ", names)}), expected ({string.Join(", ", shape.MemberNames)}).");
            }

            _byName[name] = shape;
            return shape;
        }
    }

    private readonly record struct Job(SerializationRecord Record, object Target, NrbfShape Shape, int Depth);

    private sealed class Session(NrbfReader reader, ShapeCache shapes, NrbfShape rootShape, int records)
    {
        // The decoder keeps one record object per id, so the record itself is the key.
        private readonly Dictionary<SerializationRecord, object> _built = new(records, ReferenceEqualityComparer.Instance);
        private readonly Stack<Job> _jobs = new();

        public object Run(SerializationRecord root)
        {
            if (root is not ClassRecord rootRecord || shapes.ShapeOf(rootRecord) != rootShape)
            {
                throw new NrbfFormatException($"The root is {Describe(root)}, expected '{rootShape.Name}'.");
            }

            var result = Reference(root, rootShape, 0)!;
            while (_jobs.TryPop(out var job))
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

            if (_built.TryGetValue(record, out var existing))
            {
                return existing.GetType() == shape.ClrType || shape.ClrType.IsInstanceOfType(existing)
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
                    _jobs.Push(new Job(record, instance, shape, depth));
                    break;
                case NrbfShapeKind.Array:
                    ExpectArray(record, shape);
                    var length = LengthOf((ArrayRecord)record);
                    if (length == 0)
                    {
                        // The decoder hands out one shared empty array; each object id is its own instance.
                        instance = Array.CreateInstance(shape.Element!.ClrType, 0);
                    }
                    else if (shape.Element!.Kind is NrbfShapeKind.Primitive or NrbfShapeKind.String)
                    {
                        instance = ((ArrayRecord)record).GetArray(shape.ClrType, allowNulls: true);
                    }
                    else
                    {
                        instance = Array.CreateInstance(shape.Element.ClrType, length);
                        _jobs.Push(new Job(record, instance, shape, depth));
                    }

                    break;
                default:
                    throw new NrbfFormatException($"'{shape.Name}' cannot be read as a reference.");
            }

            _built[record] = instance;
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
                    FillList((ClassRecord)job.Record, job.Target, job.Shape, job.Depth);
                    break;
                default:
                    var elements = RecordElements(job.Record, job.Shape);
                    var element = job.Shape.Element!;
                    if (job.Target is object?[] objects)
                    {
                        for (var i = 0; i < objects.Length; i++)
                        {
                            objects[i] = Element(elements[i], element, job.Depth + 1);
                        }
                    }
                    else
                    {
                        var target = (IList)job.Target;
                        for (var i = 0; i < target.Count; i++)
                        {
                            target[i] = Element(elements[i], element, job.Depth + 1);
                        }
                    }

                    break;
            }
        }

        private void FillRecord(ClassRecord record, object target, NrbfShape shape, int depth)
        {
            foreach (var member in shape.Members)
            {
                member.Set(target, Member(record, member, shape, depth));
            }
        }

        private void FillList(ClassRecord record, object target, NrbfShape shape, int depth)
        {
            var size = record.GetRawValue("_size") as int? ?? throw new NrbfFormatException($"'{shape.Name}' has no Int32 _size.");
            var items = record.GetRawValue("_items") as SerializationRecord
                ?? throw new NrbfFormatException($"'{shape.Name}' has no element array.");
            if (record.GetRawValue("_version") is not int)
            {
                throw new NrbfFormatException($"'{shape.Name}' has no Int32 _version.");
            }

            ExpectArray(items, shape.Items!);
            var length = LengthOf((ArrayRecord)items);
            if (size < 0 || size > length)
            {
                throw new NrbfFormatException($"'{shape.Name}' counts {size} elements but its array holds {length}.");
            }

            var element = shape.Element!;
            if (element.Kind is NrbfShapeKind.Primitive or NrbfShapeKind.String)
            {
                if (size > 0)
                {
                    shape.AddItems!(target, ((ArrayRecord)items).GetArray(shape.Items!.ClrType, allowNulls: true), size);
                }

                return;
            }

            var elements = RecordElements(items, shape.Items!);
            var list = (IList)target;
            shape.Reserve!(target, size);
            for (var i = 0; i < size; i++)
            {
                list.Add(Element(elements[i], element, depth + 1));
            }
        }

        /// <summary>The element records of an array of records or of arrays.</summary>
        private static SerializationRecord?[] RecordElements(SerializationRecord record, NrbfShape arrayShape) =>
            arrayShape.Element!.Kind == NrbfShapeKind.Array
                ? (SerializationRecord?[])((ArrayRecord)record).GetArray(arrayShape.ClrType, allowNulls: true)
                : ((SZArrayRecord<SerializationRecord>)record).GetArray(allowNulls: true);

        private object? Element(SerializationRecord? raw, NrbfShape shape, int depth) => shape.Kind switch
        {
            NrbfShapeKind.Enum => Enum.ToObject(shape.ClrType, EnumValue(raw, shape, null, null)),
            NrbfShapeKind.ValueRecord => Struct(raw, shape, depth, null, null),
            _ => Reference(raw, shape, depth),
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
                    // The member's setter takes the Int32 box the decoder already made.
                    return EnumValue(raw, shape, member, owner);
                case NrbfShapeKind.ValueRecord:
                    return Struct(raw, shape, depth + 1, member, owner);
                default:
                    return raw is null or SerializationRecord
                        ? Reference((SerializationRecord?)raw, shape, depth + 1)
                        : throw new NrbfFormatException($"Member '{member.Name}' of '{owner.Name}' holds {Describe(raw)}, expected '{shape.Name}'.");
            }
        }

        /// <summary>The boxed Int32 value of an inline enumeration record.</summary>
        private object EnumValue(object? raw, NrbfShape shape, NrbfMemberShape? member, NrbfShape? owner)
        {
            var record = ExpectInline(raw, shape, member, owner);
            var value = record.GetRawValue(NrbfShape.EnumValueMember);
            return value is int
                ? value
                : throw new NrbfFormatException($"Enumeration value '{shape.Name}' is not an Int32.");
        }

        /// <summary>An inline struct, boxed; structs cannot nest without end, so this recursion is bounded by the types.</summary>
        private object Struct(object? raw, NrbfShape shape, int depth, NrbfMemberShape? member, NrbfShape? owner)
        {
            var record = ExpectInline(raw, shape, member, owner);
            var box = shape.Create!();
            FillRecord(record, box, shape, depth);
            return box;
        }

        private ClassRecord ExpectInline(object? raw, NrbfShape shape, NrbfMemberShape? member, NrbfShape? owner)
        {
            if (raw is not ClassRecord record)
            {
                var where = member is null ? "an element" : $"Member '{member.Name}' of '{owner!.Name}'";
                throw new NrbfFormatException($"{where} holds {Describe(raw)}, expected '{shape.Name}'.");
            }

            Expect(record, shape);
            return record;
        }

        private void Expect(SerializationRecord record, NrbfShape shape)
        {
            if (record is not ClassRecord classRecord || shapes.ShapeOf(classRecord) != shape)
            {
                throw new NrbfFormatException($"Found {Describe(record)} where '{shape.Name}' was expected.");
            }
        }

        private void ExpectArray(SerializationRecord record, NrbfShape shape)
        {
            if (record is not ArrayRecord array || array.Rank != 1 || !shapes.IsArrayOf(array.TypeName, shape))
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
