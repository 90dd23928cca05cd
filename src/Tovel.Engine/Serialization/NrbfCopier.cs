using System.Collections;
using System.Runtime.CompilerServices;

namespace Tovel.Engine.Serialization;

/// <summary>
/// A copy of a record graph as the writer sees it: every record, array and list reached through
/// registered members made anew, an object reached twice copied once (so the copy writes the same
/// stream), strings and numbers kept. Members that are not registered are not copied; the copy is
/// for writing, not for playing.
/// </summary>
internal sealed class NrbfCopier
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    public object Copy(object value, NrbfShape shape)
    {
        switch (shape.Kind)
        {
            case NrbfShapeKind.Primitive or NrbfShapeKind.String or NrbfShapeKind.Enum:
                return value;
            case NrbfShapeKind.ValueRecord:
                // A boxed struct is a copy already; its members may still reach shared objects.
                return CopyMembers(value, RuntimeHelpers.GetUninitializedObject(shape.ClrType), shape);
        }

        if (_copies.TryGetValue(value, out var known))
        {
            return known;
        }
        switch (shape.Kind)
        {
            case NrbfShapeKind.Array:
                return CopyArray((Array)value, shape);
            case NrbfShapeKind.List:
                return CopyList((IList)value, shape);
            default:
                var copy = shape.Create!();
                _copies[value] = copy;
                return CopyMembers(value, copy, shape);
        }
    }

    private object CopyMembers(object from, object to, NrbfShape shape)
    {
        foreach (var member in shape.Members)
        {
            var value = member.Get(from);
            if (member.Shape.Kind == NrbfShapeKind.Enum)
            {
                // The setter takes an enumeration as its Int32 value.
                member.Set(to, member.GetEnumValue!(from));
            }
            else
            {
                member.Set(to, value is null ? null : Copy(value, member.Shape));
            }
        }
        return to;
    }

    private Array CopyArray(Array array, NrbfShape shape)
    {
        var element = shape.Element!;
        if (element.Kind is NrbfShapeKind.Primitive or NrbfShapeKind.String)
        {
            var plain = (Array)array.Clone();
            _copies[array] = plain;
            return plain;
        }
        var copy = Array.CreateInstance(element.ClrType, array.Length);
        _copies[array] = copy;
        for (var i = 0; i < array.Length; i++)
        {
            if (array.GetValue(i) is { } item)
            {
                copy.SetValue(Copy(item, element), i);
            }
        }
        return copy;
    }

    private IList CopyList(IList list, NrbfShape shape)
    {
        var copy = (IList)shape.Create!();
        _copies[list] = copy;
        var element = shape.Element!;
        if (element.Kind is NrbfShapeKind.Primitive or NrbfShapeKind.String or NrbfShapeKind.Enum)
        {
            // PERF: numbers go over in one block, never boxed one by one.
            var items = Array.CreateInstance(element.ClrType, list.Count);
            list.CopyTo(items, 0);
            shape.AddItems!(copy, items, items.Length);
            return copy;
        }
        shape.Reserve!(copy, list.Count);
        foreach (var item in list)
        {
            copy.Add(item is null ? null : Copy(item, element));
        }
        return copy;
    }
}
