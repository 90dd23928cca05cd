using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tovel.Tests;

/// <summary>
/// Finds the types of an assembly that hold state in statics: a static field that is not read-only,
/// or a read-only one of a mutable collection (an array, a list, a dictionary, a set). Shared by the
/// reset guard of every test project.
/// </summary>
internal static class MutableStatics
{
    /// <summary>Every type of <paramref name="assembly"/> with a mutable static field, with those fields, by type name.</summary>
    public static SortedDictionary<string, List<string>> In(Assembly assembly)
    {
        var found = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (IsCompilerMade(type))
            {
                continue;
            }
            const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var fields = type.GetFields(statics).Where(IsMutable).Select(static f => f.Name).ToList();
            if (fields.Count > 0)
            {
                found[Name(type)] = fields;
            }
        }
        return found;
    }

    /// <summary>The name the guards use for a type: its full name, a nested type after a dot.</summary>
    public static string Name(Type type) => type.FullName!.Replace('+', '.');

    /// <summary>
    /// The types found and not covered, each with its fields: empty when every stateful type is
    /// reset by an entry or allowed.
    /// </summary>
    public static List<string> Uncovered(Assembly assembly, IEnumerable<Type> reset, IEnumerable<string> allowed)
    {
        var covered = new HashSet<string>(reset.Select(Name).Concat(allowed), StringComparer.Ordinal);
        return [.. In(assembly).Where(t => !covered.Contains(t.Key)).Select(t => t.Key + " (" + string.Join(", ", t.Value) + ")")];
    }

    private static bool IsMutable(FieldInfo field)
    {
        if (field.IsLiteral)
        {
            return false;
        }
        return !field.IsInitOnly || IsMutableCollection(field.FieldType);
    }

    private static bool IsMutableCollection(Type type) =>
        type.IsArray
        || typeof(IList).IsAssignableFrom(type)
        || typeof(IDictionary).IsAssignableFrom(type)
        || type.GetInterfaces().Any(static i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    // Lambda caches, fixed-size buffers, generated regular expressions: made by the compiler, and
    // never state of the program's own.
    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.Name.StartsWith('<') || t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                return true;
            }
        }
        return false;
    }
}
