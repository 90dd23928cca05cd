using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Tovel.Engine.Core;

/// <summary>
/// How the instantiator copies a value of one run-time type, worked out once per type: whether the
/// value is kept as it is, and for objects and structs, compiled field copiers that move every
/// plain field in one go and hand only the fields that hold mutable references back to the copier.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> _plans = new();
    private static readonly ConcurrentDictionary<Type, bool> _plainValueTypes = new();
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, bool Shared)[]> _fieldsByType = new();
    private static readonly MethodInfo _copyValue =
        typeof(Instantiator).GetMethod(nameof(Instantiator.CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly MethodInfo _copyInto =
        typeof(Instantiator).GetMethod(nameof(Instantiator.CopyValueInto), BindingFlags.Static | BindingFlags.NonPublic)!;

    private Action<object, object, Dictionary<object, object>>? _allFields;
    private Action<object, object, Dictionary<object, object>>? _referenceFields;

    private CopyPlan(Type type, CopyKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }

    public CopyKind Kind { get; }

    /// <summary>For arrays: elements are kept as they are, so a shallow clone is the whole copy.</summary>
    public bool PlainElements { get; private init; }

    /// <summary>For dictionaries of the standard kind: a typed rebuild, with no boxing of entries.</summary>
    public Func<object, Dictionary<object, object>, object>? CopyDictionary { get; private init; }

    /// <summary>For hash sets: the typed Add.</summary>
    public MethodInfo? Add { get; private init; }

    /// <summary>Copies every copied field into a fresh instance (a new component).</summary>
    public Action<object, object, Dictionary<object, object>> AllFields => _allFields ??= Compile(Type, referencesOnly: false);

    /// <summary>Copies the fields a memberwise clone left shared with the source.</summary>
    public Action<object, object, Dictionary<object, object>> ReferenceFields => _referenceFields ??= Compile(Type, referencesOnly: true);

    public static CopyPlan For(Type type) => _plans.TryGetValue(type, out var plan) ? plan : _plans.GetOrAdd(type, Create);

    private static CopyPlan Create(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(MemberInfo).IsAssignableFrom(type) || typeof(ISharedAsset).IsAssignableFrom(type))
        {
            return new CopyPlan(type, CopyKind.Keep);
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return new CopyPlan(type, CopyKind.EngineObject);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return new CopyPlan(type, CopyKind.Delegate);
        }
        if (typeof(Task).IsAssignableFrom(type) || type == typeof(CancellationToken) || typeof(SynchronizationContext).IsAssignableFrom(type))
        {
            return new CopyPlan(type, CopyKind.Keep);
        }
        if (type.IsValueType)
        {
            return new CopyPlan(type, IsPlainValueType(type) ? CopyKind.Keep : CopyKind.Struct);
        }
        if (type.IsArray)
        {
            return new CopyPlan(type, CopyKind.Array) { PlainElements = IsKeptAsIs(type.GetElementType()!) };
        }
        if (typeof(IDictionary).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            Func<object, Dictionary<object, object>, object>? typed = null;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                typed = typeof(CopyPlan).GetMethod(nameof(RebuildDictionary), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(type.GetGenericArguments())
                    .CreateDelegate<Func<object, Dictionary<object, object>, object>>();
            }
            return new CopyPlan(type, CopyKind.Dictionary) { CopyDictionary = typed };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            return new CopyPlan(type, CopyKind.HashSet) { Add = type.GetMethod("Add")! };
        }
        var plain = Array.TrueForAll(FieldsOf(type), f => f.Shared || IsKeptAsIs(f.Field.FieldType));
        return new CopyPlan(type, plain ? CopyKind.PlainObject : CopyKind.Object);
    }

    /// <summary>
    /// A new dictionary with the default comparer, filled in the source's order with each key and
    /// then its value copied, the way the untyped rebuild does it.
    /// </summary>
    private static object RebuildDictionary<TKey, TValue>(object value, Dictionary<object, object> map)
        where TKey : notnull
    {
        var source = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>(source.Count);
        map[value] = copy;
        var keysKept = KeptAsIs<TKey>.Value;
        var valuesKept = KeptAsIs<TValue>.Value;
        foreach (var (k, v) in source)
        {
            var key = keysKept ? k : (TKey)Instantiator.CopyValue(k, map)!;
            copy[key] = valuesKept ? v : (TValue)Instantiator.CopyValue(v, map)!;
        }
        return copy;
    }

    private static class KeptAsIs<T>
    {
        public static readonly bool Value = IsKeptAsIs(typeof(T));
    }

    /// <summary>Instance fields to copy: everything below the engine's own bookkeeping types.</summary>
    public static (FieldInfo Field, bool Shared)[] FieldsOf(Type type)
    {
        // PERF: attribute lookups cost more than the copy itself; each field is asked once per type.
        if (_fieldsByType.TryGetValue(type, out var cached))
        {
            return cached;
        }
        var list = new List<(FieldInfo, bool)>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform))
            {
                continue;
            }
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotCopiedAttribute)))
                {
                    list.Add((f, f.IsDefined(typeof(SharedReferenceAttribute))));
                }
            }
        }
        return _fieldsByType.GetOrAdd(type, list.ToArray());
    }

    /// <summary>
    /// Whether every value a field or element of this declared type can hold is kept as it is by
    /// the copier: plain values, strings, reflection types, shared assets and the like.
    /// </summary>
    public static bool IsKeptAsIs(Type declared)
    {
        if (declared.IsPointer || declared.IsFunctionPointer)
        {
            return true;
        }
        if (declared.IsValueType)
        {
            return declared == typeof(CancellationToken) || typeof(ISharedAsset).IsAssignableFrom(declared) || IsPlainValueType(declared);
        }
        return declared == typeof(string)
            || typeof(MemberInfo).IsAssignableFrom(declared)
            || typeof(ISharedAsset).IsAssignableFrom(declared)
            || typeof(Task).IsAssignableFrom(declared)
            || typeof(SynchronizationContext).IsAssignableFrom(declared);
    }

    /// <summary>A struct made of primitives and enums all the way down: copying it copies everything.</summary>
    public static bool IsPlainValueType(Type type) =>
        _plainValueTypes.TryGetValue(type, out var plain) ? plain : _plainValueTypes.GetOrAdd(type, IsPlain(type));

    private static bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }
        if (!type.IsValueType)
        {
            return false;
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!IsPlain(f.FieldType))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Emits <c>copy.f = source.f</c> for each kept field and <c>copy.f = CopyValue(source.f)</c> for
    /// the rest. A struct is reached through its box, so the copy's box is written in place.
    /// </summary>
    private static Action<object, object, Dictionary<object, object>> Compile(Type type, bool referencesOnly)
    {
        var fields = FieldsOf(type);
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<object, object>)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var local = type.IsValueType ? type.MakeByRefType() : type;
        var source = il.DeclareLocal(local);
        var copy = il.DeclareLocal(local);
        var owner = type.IsValueType ? OpCodes.Unbox : OpCodes.Castclass;
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(owner, type);
        il.Emit(OpCodes.Stloc, copy);
        foreach (var (f, shared) in fields)
        {
            var kept = shared || IsKeptAsIs(f.FieldType);
            if (kept && referencesOnly)
            {
                continue;
            }
            il.Emit(OpCodes.Ldloc, copy);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            if (!kept && !referencesOnly && !f.FieldType.IsValueType)
            {
                // A new component's own field value (from its constructor) may serve as the copy.
                il.Emit(OpCodes.Ldloc, copy);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, _copyInto);
            }
            else if (!kept)
            {
                if (f.FieldType.IsValueType)
                {
                    il.Emit(OpCodes.Box, f.FieldType);
                }
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, _copyValue);
                il.Emit(f.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object, Dictionary<object, object>>>();
    }
}

/// <summary>What the instantiator does with a value of one run-time type.</summary>
internal enum CopyKind
{
    /// <summary>Shared with the template: immutable or an asset.</summary>
    Keep,
    /// <summary>Remapped when it is inside the template, kept when outside.</summary>
    EngineObject,
    /// <summary>Rebound to the copies of its targets.</summary>
    Delegate,
    /// <summary>A struct holding references: a fresh box with those fields copied.</summary>
    Struct,
    Array,
    /// <summary>Rebuilt entry by entry, since remapped keys hash differently.</summary>
    Dictionary,
    HashSet,
    /// <summary>An object whose fields are all kept: a memberwise clone is the whole copy.</summary>
    PlainObject,
    Object,
}
