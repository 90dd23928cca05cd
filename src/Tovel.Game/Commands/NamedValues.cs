using System.Globalization;

namespace Tovel.Commands;

/// <summary>
/// The one rule for a value of an enumeration typed on the command line: its name in any case
/// (<c>big</c>, <c>BIG</c>), or its number, and only a value the option allows.
/// </summary>
public static class NamedValues
{
    /// <summary>Reads <paramref name="text"/> as a value of <typeparamref name="T"/> other than <paramref name="excluded"/>.</summary>
    public static bool TryParse<T>(string text, out T value, params T[] excluded)
        where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var candidate in Allowed(excluded))
        {
            if (string.Equals(candidate.ToString(), text, StringComparison.OrdinalIgnoreCase)
                || (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                    && Convert.ToInt64(candidate, CultureInfo.InvariantCulture) == number))
            {
                value = candidate;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>The values an option allows, in the enumeration's order.</summary>
    public static IEnumerable<T> Allowed<T>(params T[] excluded)
        where T : struct, Enum
        => Enum.GetValues<T>().Where(v => Array.IndexOf(excluded, v) < 0);

    /// <summary>The allowed values for a message or a usage line: <c>tiny, small, medium or big (or 0 to 3)</c>.</summary>
    public static string Describe<T>(params T[] excluded)
        where T : struct, Enum
    {
        var values = Allowed(excluded).ToList();
        var names = values.Select(v => v.ToString()).ToList();
        var list = names.Count <= 1 ? string.Join("", names) : string.Join(", ", names[..^1]) + " or " + names[^1];
        var numbers = values.Select(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToList();
        return numbers.Count == 0 ? list : string.Create(CultureInfo.InvariantCulture, $"{list} (or {numbers.Min()} to {numbers.Max()})");
    }
}
