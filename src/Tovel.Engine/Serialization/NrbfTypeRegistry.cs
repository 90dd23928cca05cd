using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Tovel.Engine.Serialization;

/// <summary>
/// The save record types that may appear in a stream, each with the record name it is written
/// under and its members in stream order. The writer only writes registered types and the reader
/// only ever builds registered types: a name read from a file is looked up here, never loaded.
/// </summary>
/// <remarks>
/// A record is a plain class (written once and referenced wherever it is reached again), a struct
/// (written inline, by value) or an <see cref="Enum"/> with an int underlying type (written as the
/// class library writes boxed enumeration values: a record of the enumeration's name with one
/// Int32 member <c>value__</c>). Members may be <see cref="bool"/>, <see cref="byte"/>,
/// <see cref="short"/>, <see cref="int"/>, <see cref="long"/>, <see cref="float"/>,
/// <see cref="double"/>, <see cref="string"/>, registered types, single-dimension arrays of any of
/// these (an array of int arrays too) and <see cref="List{T}"/> of any of these.
/// <para>
/// Without a member list, a type's members are its public instance fields in declaration order,
/// each under its field name, which is what the save records are: plain classes of public fields.
/// A member list picks fields (public or not) by name and fixes their order; a member whose
/// stream name differs from its field is given as <c>new NrbfMember("SeedArray", "_seedArray")</c>.
/// </para>
/// <example>
/// <code>
/// var registry = new NrbfTypeRegistry("Tovel.Game")
///     .Register&lt;GameSaveData&gt;("GameSaveData")
///     .Register&lt;GameStats&gt;("GameStats")
///     .Register&lt;BuildingType&gt;("BuildingType")
///     .Register&lt;ResourceQuantity&gt;("ResourceQuantity")
///     .Register&lt;CustomRandom&gt;("System.CustomRandom",
///         new NrbfMember("inext", "_inext"), new NrbfMember("inextp", "_inextp"), new NrbfMember("SeedArray", "_seedArray"));
/// new NrbfWriter(registry).Write(stream, save);
/// var loaded = new NrbfReader(registry).Read&lt;GameSaveData&gt;(stream);
/// </code>
/// </example>
/// Registration ends the first time a writer or reader uses the registry.
/// </remarks>
public sealed class NrbfTypeRegistry
{
    private readonly Dictionary<Type, NrbfShape> _shapes = [];
    private readonly Dictionary<Type, NrbfMember[]?> _memberLists = [];
    private readonly Dictionary<string, NrbfShape> _byStreamName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _recordNames = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private volatile bool _frozen;

    /// <summary>Creates an empty registry whose types are written under one library name.</summary>
    /// <param name="libraryName">The library (assembly) name of every registered type in the stream.</param>
    public NrbfTypeRegistry(string libraryName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(libraryName);
        try
        {
            _ = AssemblyNameInfo.Parse(libraryName);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"'{libraryName}' is not a valid library name.", nameof(libraryName), e);
        }

        LibraryName = libraryName;
        foreach (var (type, primitive) in Primitives)
        {
            _shapes[type] = NrbfShape.ForPrimitive(type, primitive, type.FullName!);
        }

        _shapes[typeof(string)] = NrbfShape.ForString();
    }

    /// <summary>The library name written for every registered type.</summary>
    public string LibraryName { get; }

    private static (Type Type, NrbfPrimitiveType Primitive)[] Primitives { get; } =
    [
        (typeof(bool), NrbfPrimitiveType.Boolean),
        (typeof(byte), NrbfPrimitiveType.Byte),
        (typeof(short), NrbfPrimitiveType.Int16),
        (typeof(int), NrbfPrimitiveType.Int32),
        (typeof(long), NrbfPrimitiveType.Int64),
        (typeof(float), NrbfPrimitiveType.Single),
        (typeof(double), NrbfPrimitiveType.Double),
    ];

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="recordName"/>.</summary>
    /// <param name="recordName">The class name written in the stream.</param>
    /// <param name="members">Members in stream order; none means the public fields in declaration order.</param>
    /// <returns>This registry, to chain registrations.</returns>
    public NrbfTypeRegistry Register<T>(string recordName, params NrbfMember[] members) =>
        Register(typeof(T), recordName, members);

    /// <summary>Registers <paramref name="type"/> under <paramref name="recordName"/>.</summary>
    /// <param name="type">A class, a struct or an enumeration with an int underlying type.</param>
    /// <param name="recordName">The class name written in the stream.</param>
    /// <param name="members">Members in stream order; none means the public fields in declaration order.</param>
    /// <returns>This registry, to chain registrations.</returns>
    public NrbfTypeRegistry Register(Type type, string recordName, params NrbfMember[] members)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrWhiteSpace(recordName);
        ArgumentNullException.ThrowIfNull(members);
        lock (_lock)
        {
            if (_frozen)
            {
                throw new InvalidOperationException("Types must be registered before the registry is first used.");
            }

            if (_shapes.ContainsKey(type))
            {
                throw new ArgumentException($"{type} is already registered.", nameof(type));
            }

            if (!_recordNames.Add(recordName))
            {
                throw new ArgumentException($"The record name '{recordName}' is already taken.", nameof(recordName));
            }

            try
            {
                _ = TypeName.Parse(recordName);
            }
            catch (ArgumentException e)
            {
                throw new ArgumentException($"'{recordName}' is not a valid record name.", nameof(recordName), e);
            }

            NrbfShapeKind kind;
            if (type.IsEnum)
            {
                if (Enum.GetUnderlyingType(type) != typeof(int) || members.Length > 0)
                {
                    throw new ArgumentException($"{type}: only enumerations over int, without a member list, can be registered.", nameof(type));
                }

                kind = NrbfShapeKind.Enum;
            }
            else if (type.IsValueType)
            {
                kind = NrbfShapeKind.ValueRecord;
            }
            else if (type.IsClass && !type.IsAbstract && !type.IsArray && !type.IsGenericType)
            {
                kind = NrbfShapeKind.ClassRecord;
            }
            else
            {
                throw new ArgumentException($"{type} cannot be a save record: use a plain class, a struct or an enumeration.", nameof(type));
            }

            if (type.IsGenericType || type.IsPrimitive)
            {
                throw new ArgumentException($"{type} cannot be a save record.", nameof(type));
            }

            _shapes[type] = NrbfShape.ForRecord(kind, type, recordName);
            _memberLists[type] = members.Length > 0 ? members : null;
            return this;
        }
    }

    /// <summary>
    /// A copy of the graph under <paramref name="root"/>, a registered class record, that writes
    /// the same stream and shares no record, array or list with it: what it holds stays as it is
    /// now whatever later changes the original, so it can be written on another thread. Only
    /// registered members are copied.
    /// </summary>
    public T Copy<T>(T root)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        var shape = ShapeOf(root.GetType());
        if (shape.Kind != NrbfShapeKind.ClassRecord)
        {
            throw new ArgumentException($"The root must be a registered class record, not {root.GetType()}.", nameof(root));
        }
        return (T)new NrbfCopier().Copy(root, shape);
    }

    /// <summary>The shape of a registered record type, or of a member type built from registered types.</summary>
    internal NrbfShape ShapeOf(Type type)
    {
        Freeze();
        return _shapes.TryGetValue(type, out var shape)
            ? shape
            : throw new InvalidOperationException($"{type} is not a registered save type.");
    }

    /// <summary>Finds the shape of a class record by the type name the decoder read.</summary>
    internal bool TryGetByStreamName(TypeName name, out NrbfShape shape)
    {
        Freeze();
        return _byStreamName.TryGetValue(name.AssemblyQualifiedName, out shape!);
    }

    private void Freeze()
    {
        if (_frozen)
        {
            return;
        }

        lock (_lock)
        {
            if (_frozen)
            {
                return;
            }

            foreach (var shape in _shapes.Values.Where(s => s.Kind is not (NrbfShapeKind.Primitive or NrbfShapeKind.String)).ToList())
            {
                ResolveRecord(shape);
            }

            _frozen = true;
        }
    }

    private void ResolveRecord(NrbfShape shape)
    {
        var type = shape.ClrType;
        Index(shape);
        if (shape.Kind == NrbfShapeKind.Enum)
        {
            shape.MemberNames = [NrbfShape.EnumValueMember];
            return;
        }

        var members = _memberLists[type] is { } list
            ? list.Select(m => (m.Name, Field: FindField(type, m))).ToArray()
            : PublicFields(type).Select(f => (f.Name, Field: f)).ToArray();
        if (members.Length == 0)
        {
            throw new InvalidOperationException($"{type} has no fields to save.");
        }

        if (members.Select(m => m.Name).Distinct(StringComparer.Ordinal).Count() != members.Length)
        {
            throw new InvalidOperationException($"{type} lists a member twice.");
        }

        shape.Members = members
            .Select(m => new NrbfMemberShape(m.Name, m.Field, MemberShape(m.Field.FieldType, type, m.Field.Name)))
            .ToArray();
        shape.MemberNames = members.Select(m => m.Name).ToArray();
        shape.Create = MakeFactory(type);
    }

    private void Index(NrbfShape shape)
    {
        SetStreamKey(shape);
        if (shape.Items is { } items)
        {
            SetStreamKey(items);
        }

        if (shape.IsClassRecord)
        {
            _byStreamName[shape.StreamKey] = shape;
        }
    }

    private void SetStreamKey(NrbfShape shape)
    {
        var name = TypeName.Parse(shape.AssemblyQualifiedName(LibraryName));
        shape.StreamKey = name.AssemblyQualifiedName;
        if (name.IsSZArray)
        {
            var element = name.GetElementType();
            shape.StreamElementName = element.FullName;
            shape.StreamElementLibrary = element.AssemblyName?.FullName;
        }
    }

    private NrbfShape MemberShape(Type type, Type owner, string field)
    {
        if (_shapes.TryGetValue(type, out var known))
        {
            return known;
        }

        NrbfShape shape;
        if (type.IsSZArray)
        {
            var element = MemberShape(type.GetElementType()!, owner, field);
            if (element.Kind == NrbfShapeKind.Array && element.Element!.Kind != NrbfShapeKind.Primitive)
            {
                throw new InvalidOperationException($"{owner}.{field}: an array of arrays may only hold arrays of numbers or booleans.");
            }

            shape = NrbfShape.ForArray(type, element);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = MemberShape(type.GetGenericArguments()[0], owner, field);
            shape = NrbfShape.ForList(type, element, LibraryName);
            shape.Create = MakeFactory(type);
            shape.AddItems = NrbfAccessors.ListAdder(element.ClrType);
            shape.Reserve = NrbfAccessors.ListReserver(element.ClrType);
        }
        else
        {
            throw new InvalidOperationException($"{owner}.{field}: {type} has no save form; register it or use a supported member type.");
        }

        _shapes[type] = shape;
        Index(shape);
        return shape;
    }

    private static IEnumerable<FieldInfo> PublicFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        // Metadata order is the order the fields are declared in, base type first.
        return chain.SelectMany(t => t
            .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken));
    }

    private static FieldInfo FindField(Type type, NrbfMember member)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(member.Field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                return field;
            }
        }

        throw new InvalidOperationException($"{type} has no instance field '{member.Field}' for member '{member.Name}'.");
    }

    private static Func<object> MakeFactory(Type type)
    {
        if (type.IsValueType)
        {
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (ctor is null)
        {
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }
}
