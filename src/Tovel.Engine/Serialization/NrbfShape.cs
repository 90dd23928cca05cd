using System.Reflection;

namespace Tovel.Engine.Serialization;

/// <summary>What a C# type turns into in the stream.</summary>
internal enum NrbfShapeKind
{
    Primitive,
    String,
    Enum,
    ClassRecord,
    ValueRecord,
    Array,
    List,
}

/// <summary>
/// How one C# type is written: its record or type name, the member type information that
/// announces it, and for records, lists and arrays what they are made of.
/// </summary>
internal sealed class NrbfShape
{
    /// <summary>The class library's own assembly as the format names it.</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string EnumValueMember = "value__";

    public static readonly string[] ListMembers = ["_items", "_size", "_version"];

    private NrbfShape(NrbfShapeKind kind, Type clrType, string name, bool isSystem)
    {
        Kind = kind;
        ClrType = clrType;
        Name = name;
        IsSystem = isSystem;
    }

    public NrbfShapeKind Kind { get; }

    public Type ClrType { get; }

    /// <summary>The type name in the stream, without its library.</summary>
    public string Name { get; }

    /// <summary>The type lives in the class library, not in ours.</summary>
    public bool IsSystem { get; }

    public NrbfPrimitiveType Primitive { get; private init; }

    /// <summary>Element type of an array or a list.</summary>
    public NrbfShape? Element { get; private init; }

    /// <summary>The shape of a list's element array.</summary>
    public NrbfShape? Items { get; private init; }

    /// <summary>Members of a record, in stream order (filled once all types are known).</summary>
    public NrbfMemberShape[] Members { get; internal set; } = [];

    /// <summary>Member names written in the class record (records, enums and lists).</summary>
    public string[] MemberNames { get; internal set; } = [];

    /// <summary>Builds a fresh record instance before its members are read.</summary>
    public Func<object>? Create { get; internal set; }

    /// <summary>For lists of numbers or strings: appends the first elements of an element array.</summary>
    public Action<object, Array, int>? AddItems { get; internal set; }

    /// <summary>For lists: makes room for the elements about to be added.</summary>
    public Action<object, int>? Reserve { get; internal set; }

    /// <summary>Reference types get an object id and may be shared; value records and enums are inline.</summary>
    public bool IsReference => Kind is NrbfShapeKind.String or NrbfShapeKind.ClassRecord or NrbfShapeKind.Array or NrbfShapeKind.List;

    /// <summary>The shape is written as a class record of its own.</summary>
    public bool IsClassRecord => Kind is NrbfShapeKind.ClassRecord or NrbfShapeKind.ValueRecord or NrbfShapeKind.Enum or NrbfShapeKind.List;

    /// <summary>The decoder's spelling of this type's name, set for shapes the reader may meet.</summary>
    public string StreamKey { get; internal set; } = "";

    /// <summary>For arrays: the decoder's spelling of the element type's full name.</summary>
    public string StreamElementName { get; internal set; } = "";

    /// <summary>For arrays: the decoder's spelling of the element type's library, null when it names none.</summary>
    public string? StreamElementLibrary { get; internal set; }

    public string AssemblyQualifiedName(string library) => Name + ", " + (IsSystem ? SystemLibrary : library);

    public static NrbfShape ForPrimitive(Type type, NrbfPrimitiveType primitive, string name) =>
        new(NrbfShapeKind.Primitive, type, name, true) { Primitive = primitive };

    public static NrbfShape ForString() => new(NrbfShapeKind.String, typeof(string), "System.String", true);

    public static NrbfShape ForRecord(NrbfShapeKind kind, Type type, string name) => new(kind, type, name, false);

    public static NrbfShape ForArray(Type arrayType, NrbfShape element) =>
        new(NrbfShapeKind.Array, arrayType, element.Name + "[]", element.IsSystem) { Element = element };

    public static NrbfShape ForList(Type listType, NrbfShape element, string library) =>
        new(NrbfShapeKind.List, listType, "System.Collections.Generic.List`1[[" + element.AssemblyQualifiedName(library) + "]]", true)
        {
            Element = element,
            MemberNames = ListMembers,
            Items = ForArray(element.ClrType.MakeArrayType(), element),
        };
}

/// <summary>One member of a record: its stream name, its field, its shape and compiled access to it.</summary>
internal sealed class NrbfMemberShape
{
    public NrbfMemberShape(string name, FieldInfo field, NrbfShape shape)
    {
        Name = name;
        Field = field;
        Shape = shape;
        Get = NrbfAccessors.Getter(field);
        Set = NrbfAccessors.Setter(field);
        if (shape.Kind == NrbfShapeKind.Primitive)
        {
            WritePrimitive = NrbfAccessors.PrimitiveWriter(field);
        }
        else if (shape.Kind == NrbfShapeKind.Enum)
        {
            GetEnumValue = NrbfAccessors.EnumGetter(field);
        }
    }

    public string Name { get; }

    public FieldInfo Field { get; }

    public NrbfShape Shape { get; }

    /// <summary>The field's value, boxed if it is a struct.</summary>
    public Func<object, object?> Get { get; }

    /// <summary>Stores a value; an enumeration member takes its boxed Int32 value.</summary>
    public Action<object, object?> Set { get; }

    /// <summary>For number and boolean members: writes the field's value inline.</summary>
    public Action<BinaryWriter, object>? WritePrimitive { get; }

    /// <summary>For enumeration members: the field's Int32 value.</summary>
    public Func<object, int>? GetEnumValue { get; }
}
