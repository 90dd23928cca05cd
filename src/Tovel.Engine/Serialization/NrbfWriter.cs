using System.Collections;
using System.Runtime.InteropServices;
using System.Text;

namespace Tovel.Engine.Serialization;

/// <summary>
/// Writes a graph of registered records as a binary object-graph stream, laid out the way the
/// class library's own binary serialiser lays it out: the header, one library record, then the
/// root and every object it reaches, each written once.
/// </summary>
/// <remarks>
/// Reference objects (records, arrays, lists) are written as top-level records in the order they
/// are first reached, and every member that holds one holds a reference to its object id, so the
/// same object reached twice is written once and two equal objects stay two; strings are written
/// where they are first met and referenced after. Structs and enumeration values are written
/// inline. The first record of each class carries its member names and types, later ones only
/// point back to it. A list is written as the class library's generic list: its element array
/// <c>_items</c> (exactly <c>Count</c> long; the empty lists of one kind share one empty array), <c>_size</c> and <c>_version</c> (always 0).
/// Nulls in arrays are written in runs.
/// </remarks>
public sealed class NrbfWriter
{
    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly NrbfTypeRegistry _registry;

    /// <summary>Creates a writer of the types of <paramref name="registry"/>.</summary>
    public NrbfWriter(NrbfTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        _registry = registry;
    }

    /// <summary>Writes the graph under <paramref name="root"/>, a registered class record, to <paramref name="stream"/>.</summary>
    public void Write(Stream stream, object root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(root);
        var shape = _registry.ShapeOf(root.GetType());
        if (shape.Kind != NrbfShapeKind.ClassRecord)
        {
            throw new ArgumentException($"The root must be a registered class record, not {root.GetType()}.", nameof(root));
        }

        using var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        new Session(writer, _registry.LibraryName).Run(root, shape);
    }

    /// <summary>Writes the graph under <paramref name="root"/> and returns the stream's bytes.</summary>
    public byte[] Write(object root)
    {
        using var stream = new MemoryStream();
        Write(stream, root);
        return stream.ToArray();
    }

    private readonly record struct Pending(object Value, NrbfShape Shape, int Id, bool ListItems);

    private sealed class Session(BinaryWriter w, string library)
    {
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<NrbfShape, int> _metadata = [];
        private readonly Dictionary<NrbfShape, int> _emptyItems = [];
        private readonly Queue<Pending> _pending = new();
        private int _nextId = LibraryId + 1;

        public void Run(object root, NrbfShape shape)
        {
            w.Write((byte)NrbfRecordType.SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // no header record follows
            w.Write(1);
            w.Write(0);
            w.Write((byte)NrbfRecordType.BinaryLibrary);
            w.Write(LibraryId);
            w.Write(library);

            _ids[root] = RootId;
            _pending.Enqueue(new Pending(root, shape, RootId, false));
            while (_pending.TryDequeue(out var next))
            {
                if (next.ListItems)
                {
                    WriteArray(next.Id, (IList)next.Value, next.Shape.Element!);
                }
                else if (next.Shape.Kind == NrbfShapeKind.Array)
                {
                    WriteArray(next.Id, (IList)next.Value, next.Shape.Element!);
                }
                else if (next.Shape.Kind == NrbfShapeKind.List)
                {
                    WriteList(next.Id, (IList)next.Value, next.Shape);
                }
                else
                {
                    WriteRecord(next.Id, next.Value, next.Shape);
                }
            }

            w.Write((byte)NrbfRecordType.MessageEnd);
        }

        private void WriteRecord(int id, object value, NrbfShape shape)
        {
            WriteClassHead(id, shape);
            if (shape.Kind == NrbfShapeKind.Enum)
            {
                // A boxed enumeration unboxes as its underlying Int32.
                w.Write((int)value);
                return;
            }

            foreach (var member in shape.Members)
            {
                if (member.WritePrimitive is { } writePrimitive)
                {
                    writePrimitive(w, value);
                }
                else if (member.GetEnumValue is { } getEnumValue)
                {
                    WriteClassHead(_nextId++, member.Shape);
                    w.Write(getEnumValue(value));
                }
                else
                {
                    WriteValue(member.Get(value), member.Shape);
                }
            }
        }

        private void WriteList(int id, IList list, NrbfShape shape)
        {
            WriteClassHead(id, shape);
            // PERF: every empty list of a kind points at one empty element array: a save holds
            // hundreds of them (the cells' modifier lists), each array a record to write, decode
            // and parse the element type of. Nothing can be written into an array of no elements.
            if (list.Count != 0 || !_emptyItems.TryGetValue(shape, out var itemsId))
            {
                itemsId = _nextId++;
                if (list.Count == 0)
                {
                    _emptyItems[shape] = itemsId;
                }

                _pending.Enqueue(new Pending(list, shape, itemsId, true));
            }

            w.Write((byte)NrbfRecordType.MemberReference);
            w.Write(itemsId);
            w.Write(list.Count);
            w.Write(0);
        }

        private void WriteClassHead(int id, NrbfShape shape)
        {
            if (_metadata.TryGetValue(shape, out var metadataId))
            {
                w.Write((byte)NrbfRecordType.ClassWithId);
                w.Write(id);
                w.Write(metadataId);
                return;
            }

            _metadata[shape] = id;
            w.Write((byte)(shape.IsSystem ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes));
            w.Write(id);
            w.Write(shape.Name);
            w.Write(shape.MemberNames.Length);
            foreach (var name in shape.MemberNames)
            {
                w.Write(name);
            }

            var types = MemberTypes(shape);
            foreach (var type in types)
            {
                w.Write((byte)BinaryTypeOf(type));
            }

            foreach (var type in types)
            {
                WriteAdditionalInfo(type);
            }

            if (!shape.IsSystem)
            {
                w.Write(LibraryId);
            }
        }

        private static NrbfShape[] MemberTypes(NrbfShape shape) => shape.Kind switch
        {
            NrbfShapeKind.Enum => [IntShape],
            NrbfShapeKind.List => [shape.Items!, IntShape, IntShape],
            _ => shape.Members.Select(m => m.Shape).ToArray(),
        };

        private static readonly NrbfShape IntShape = NrbfShape.ForPrimitive(typeof(int), NrbfPrimitiveType.Int32, "System.Int32");

        private static NrbfBinaryType BinaryTypeOf(NrbfShape shape) => shape.Kind switch
        {
            NrbfShapeKind.Primitive => NrbfBinaryType.Primitive,
            NrbfShapeKind.String => NrbfBinaryType.String,
            NrbfShapeKind.Array when shape.Element!.Kind == NrbfShapeKind.Primitive => NrbfBinaryType.PrimitiveArray,
            NrbfShapeKind.Array when shape.Element!.Kind == NrbfShapeKind.String => NrbfBinaryType.StringArray,
            _ => shape.IsSystem ? NrbfBinaryType.SystemClass : NrbfBinaryType.Class,
        };

        private void WriteAdditionalInfo(NrbfShape shape)
        {
            switch (BinaryTypeOf(shape))
            {
                case NrbfBinaryType.Primitive:
                    w.Write((byte)shape.Primitive);
                    break;
                case NrbfBinaryType.PrimitiveArray:
                    w.Write((byte)shape.Element!.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    w.Write(shape.Name);
                    break;
                case NrbfBinaryType.Class:
                    w.Write(shape.Name);
                    w.Write(LibraryId);
                    break;
                default:
                    break;
            }
        }

        private void WriteArray(int id, IList items, NrbfShape element)
        {
            var count = items.Count;
            if (element.Kind == NrbfShapeKind.Primitive)
            {
                w.Write((byte)NrbfRecordType.ArraySinglePrimitive);
                w.Write(id);
                w.Write(count);
                w.Write((byte)element.Primitive);
                if (!TryWriteBlock(items, element.Primitive))
                {
                    for (var i = 0; i < count; i++)
                    {
                        WritePrimitive(items[i]!, element.Primitive);
                    }
                }

                return;
            }

            if (element.Kind == NrbfShapeKind.String)
            {
                w.Write((byte)NrbfRecordType.ArraySingleString);
                w.Write(id);
                w.Write(count);
            }
            else
            {
                w.Write((byte)NrbfRecordType.BinaryArray);
                w.Write(id);
                w.Write((byte)(element.Kind == NrbfShapeKind.Array ? NrbfArrayKind.Jagged : NrbfArrayKind.Single));
                w.Write(1);
                w.Write(count);
                w.Write((byte)BinaryTypeOf(element));
                WriteAdditionalInfo(element);
            }

            var nulls = 0;
            for (var i = 0; i < count; i++)
            {
                var item = items[i];
                if (item is null)
                {
                    nulls++;
                    continue;
                }

                WriteNulls(nulls);
                nulls = 0;
                WriteValue(item, element);
            }

            WriteNulls(nulls);
        }

        /// <summary>Writes an array or list of numbers as one block of little-endian bytes, where it can.</summary>
        private bool TryWriteBlock(IList items, NrbfPrimitiveType primitive) => BitConverter.IsLittleEndian && primitive switch
        {
            NrbfPrimitiveType.Byte => TryWriteBlock<byte>(items),
            NrbfPrimitiveType.Int16 => TryWriteBlock<short>(items),
            NrbfPrimitiveType.Int32 => TryWriteBlock<int>(items),
            NrbfPrimitiveType.Int64 => TryWriteBlock<long>(items),
            NrbfPrimitiveType.Single => TryWriteBlock<float>(items),
            NrbfPrimitiveType.Double => TryWriteBlock<double>(items),
            _ => false, // booleans go one by one, so each is written as exactly 0 or 1
        };

        private bool TryWriteBlock<T>(IList items)
            where T : unmanaged
        {
            ReadOnlySpan<T> span;
            if (items is T[] array)
            {
                span = array;
            }
            else if (items is List<T> list)
            {
                span = CollectionsMarshal.AsSpan(list);
            }
            else
            {
                return false;
            }

            w.Write(MemoryMarshal.AsBytes(span));
            return true;
        }

        private void WriteNulls(int count)
        {
            if (count == 1)
            {
                w.Write((byte)NrbfRecordType.ObjectNull);
            }
            else if (count > 1 && count < 256)
            {
                w.Write((byte)NrbfRecordType.ObjectNullMultiple256);
                w.Write((byte)count);
            }
            else if (count >= 256)
            {
                w.Write((byte)NrbfRecordType.ObjectNullMultiple);
                w.Write(count);
            }
        }

        private void WriteValue(object? value, NrbfShape shape)
        {
            switch (shape.Kind)
            {
                case NrbfShapeKind.Primitive:
                    WritePrimitive(value!, shape.Primitive);
                    return;
                case NrbfShapeKind.Enum:
                case NrbfShapeKind.ValueRecord:
                    WriteRecord(_nextId++, value!, shape);
                    return;
                default:
                    break;
            }

            if (value is null)
            {
                w.Write((byte)NrbfRecordType.ObjectNull);
                return;
            }

            if (_ids.TryGetValue(value, out var known))
            {
                w.Write((byte)NrbfRecordType.MemberReference);
                w.Write(known);
                return;
            }

            var id = _nextId++;
            _ids[value] = id;
            if (shape.Kind == NrbfShapeKind.String)
            {
                w.Write((byte)NrbfRecordType.BinaryObjectString);
                w.Write(id);
                w.Write((string)value);
                return;
            }

            w.Write((byte)NrbfRecordType.MemberReference);
            w.Write(id);
            _pending.Enqueue(new Pending(value, shape, id, false));
        }

        private void WritePrimitive(object value, NrbfPrimitiveType primitive)
        {
            switch (primitive)
            {
                case NrbfPrimitiveType.Boolean:
                    w.Write((bool)value);
                    break;
                case NrbfPrimitiveType.Byte:
                    w.Write((byte)value);
                    break;
                case NrbfPrimitiveType.Int16:
                    w.Write((short)value);
                    break;
                case NrbfPrimitiveType.Int32:
                    w.Write((int)value);
                    break;
                case NrbfPrimitiveType.Int64:
                    w.Write((long)value);
                    break;
                case NrbfPrimitiveType.Single:
                    w.Write((float)value);
                    break;
                case NrbfPrimitiveType.Double:
                    w.Write((double)value);
                    break;
                default:
                    throw new InvalidOperationException($"Primitive {primitive} has no writer.");
            }
        }
    }
}
