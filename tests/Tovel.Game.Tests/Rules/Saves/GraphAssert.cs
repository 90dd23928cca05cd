/*
 * Walks two object graphs in step by reflection and fails at the first difference, naming the path
 * to it. Equivalent creates two identity maps and hands them to the recursive Compare, which
 * treats nulls first, then simple values, then references, and finally descends into list entries
 * or public instance fields. Both maps are shared by the whole walk, since sharing can span
 * distant branches.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Tovel.Game.Tests.Rules.Saves;

/// <summary>
/// Asserts that two record graphs are equal field by field and shaped alike: an object shared in
/// one graph is shared at the same places in the other, and nothing shared in one is split in the
/// other. Floats compare bit for bit.
/// </summary>
internal static class GraphAssert
{
    public static void Equivalent(object? expected, object? actual)
    {
        // Keys are compared by reference, so two separate records with equal contents are not
        // mistaken for one shared record.
        var forward = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var backward = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Compare(expected, actual, "root", forward, backward);
    }

    private static void Compare(object? expected, object? actual, string path, Dictionary<object, object> forward, Dictionary<object, object> backward)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: expected {expected ?? "null"}, got {actual ?? "null"}");
            return;
        }

        var type = expected.GetType();
        Assert.True(type == actual.GetType(), $"{path}: expected a {type.Name}, got a {actual.GetType().Name}");
        if (type == typeof(float))
        {
            // Comparing bits tells 0 from -0 and lets a NaN match a NaN of the same bits, which
            // the == operator would get the wrong way round for this purpose.
            Assert.True(BitConverter.SingleToInt32Bits((float)expected) == BitConverter.SingleToInt32Bits((float)actual), $"{path}: expected {expected}, got {actual}");
            return;
        }

        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
        {
            Assert.True(expected.Equals(actual), $"{path}: expected {expected}, got {actual}");
            return;
        }

        // Value types are left out because GetValue boxes them anew at each read, so their
        // identity means nothing.
        if (!type.IsValueType)
        {
            if (forward.TryGetValue(expected, out var mapped))
            {
                Assert.True(ReferenceEquals(mapped, actual), $"{path}: an object shared in the written graph is not shared in the read one");
                return;
            }

            Assert.False(backward.ContainsKey(actual), $"{path}: two objects of the written graph became one");
            // The pair is recorded before descending, so a cycle comes back to a known object and
            // ends there instead of recursing forever.
            forward[expected] = actual;
            backward[actual] = expected;
        }

        // Arrays implement IList too, so they are compared here by length and entry, not by
        // fields.
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: expected {list.Count} entries, got {other.Count}");
            for (var i = 0; i < list.Count; i++)
            {
                Compare(list[i], other[i], path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", forward, backward);
            }

            return;
        }

        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Compare(field.GetValue(expected), field.GetValue(actual), path + "." + field.Name, forward, backward);
        }
    }
}
