using System.Reflection;
using System.Reflection.Emit;

namespace Tovel.Engine.Serialization;

/// <summary>
/// Compiled field access for save records, made once per member when the registry freezes.
/// </summary>
/// <remarks>
/// PERF: reflection's FieldInfo.GetValue and SetValue cost far more than the decoding of the
/// value itself, and GetValue boxes every number. These are plain field loads and stores; they
/// work on boxed structs in place and on readonly fields too, as reflection did.
/// </remarks>
internal static class NrbfAccessors
{
    private static readonly Dictionary<Type, MethodInfo> WriteMethods = new[]
    {
        typeof(bool), typeof(byte), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double),
    }.ToDictionary(t => t, t => typeof(BinaryWriter).GetMethod(nameof(BinaryWriter.Write), [t])!);

    /// <summary>Reads the field from an instance (a boxed struct for value records), boxing numbers.</summary>
    public static Func<object, object?> Getter(FieldInfo field)
    {
        var method = NewMethod(field, typeof(object), [typeof(object)]);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitOwner(il, field);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType)
        {
            il.Emit(OpCodes.Box, field.FieldType);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    /// <summary>
    /// Stores a value into the field of an instance. An enumeration field takes its boxed Int32
    /// value, which is what the stream holds, so no enumeration box is made on the way.
    /// </summary>
    public static Action<object, object?> Setter(FieldInfo field)
    {
        var method = NewMethod(field, typeof(void), [typeof(object), typeof(object)]);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitOwner(il, field);
        il.Emit(OpCodes.Ldarg_1);
        var type = field.FieldType;
        if (type.IsEnum)
        {
            il.Emit(OpCodes.Unbox_Any, Enum.GetUnderlyingType(type));
        }
        else if (type.IsValueType)
        {
            il.Emit(OpCodes.Unbox_Any, type);
        }
        else
        {
            il.Emit(OpCodes.Castclass, type);
        }

        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    /// <summary>Writes a number or boolean field straight to the writer, without boxing it.</summary>
    public static Action<BinaryWriter, object> PrimitiveWriter(FieldInfo field)
    {
        var write = WriteMethods[field.FieldType];
        var method = NewMethod(field, typeof(void), [typeof(BinaryWriter), typeof(object)]);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        EmitOwner(il, field);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Callvirt, write);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<BinaryWriter, object>>();
    }

    /// <summary>Reads an enumeration field as its Int32 value.</summary>
    public static Func<object, int> EnumGetter(FieldInfo field)
    {
        var method = NewMethod(field, typeof(int), [typeof(object)]);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitOwner(il, field);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, int>>();
    }

    /// <summary>Appends the first elements of a <c>T[]</c> to a <see cref="List{T}"/>.</summary>
    public static Action<object, Array, int> ListAdder(Type element) =>
        typeof(NrbfAccessors).GetMethod(nameof(AddRange), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate<Action<object, Array, int>>();

    /// <summary>Grows a <see cref="List{T}"/> once to the size it is about to reach.</summary>
    public static Action<object, int> ListReserver(Type element) =>
        typeof(NrbfAccessors).GetMethod(nameof(Reserve), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate<Action<object, int>>();

    private static void AddRange<T>(object list, Array items, int size) => ((List<T>)list).AddRange(((T[])items).AsSpan(0, size));

    private static void Reserve<T>(object list, int size) => ((List<T>)list).EnsureCapacity(size);

    private static DynamicMethod NewMethod(FieldInfo field, Type returns, Type[] parameters) =>
        new(field.DeclaringType!.Name + "." + field.Name, returns, parameters, typeof(NrbfAccessors).Module, skipVisibility: true);

    /// <summary>Turns the object on the stack into something a field can be loaded from or stored to.</summary>
    private static void EmitOwner(ILGenerator il, FieldInfo field)
    {
        var owner = field.DeclaringType!;
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
    }
}
