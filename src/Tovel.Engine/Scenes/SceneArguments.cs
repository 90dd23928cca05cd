using System.Globalization;

namespace Tovel.Engine.Scenes;

/// <summary>
/// The parameters a scene was opened with from the command line (<c>--scene map --size 1</c> gives
/// <c>size</c> = <c>1</c>), for the code that builds the scene. Names are kept without their
/// dashes; a scene reads what it knows and ignores the rest.
/// </summary>
public static class SceneArguments
{
    private static readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Every parameter given, by name.</summary>
    public static IReadOnlyDictionary<string, string> All => _values;

    /// <summary>The run's seed when one was given (<c>--seed</c>, a general option that scenes may read too).</summary>
    public static int? Seed { get; set; }

    /// <summary>Replaces the parameters.</summary>
    public static void Set(IEnumerable<KeyValuePair<string, string>> values)
    {
        _values.Clear();
        foreach (var (name, value) in values)
        {
            _values[name] = value;
        }
    }

    /// <summary>Forgets every parameter and the seed.</summary>
    public static void Clear()
    {
        _values.Clear();
        Seed = null;
    }

    public static bool TryGet(string name, out string value) => _values.TryGetValue(name, out value!);

    /// <summary>The parameter as text, or <paramref name="fallback"/> when it was not given.</summary>
    public static string Get(string name, string fallback) => _values.GetValueOrDefault(name, fallback);

    /// <summary>The parameter as a whole number; <paramref name="fallback"/> when it was not given.</summary>
    /// <exception cref="FormatException">The parameter is given but is not a whole number.</exception>
    public static int GetInt(string name, int fallback)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            return fallback;
        }
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"--{name} needs a whole number, not '{text}'");
    }

    /// <summary>The parameter as a number (invariant culture); <paramref name="fallback"/> when it was not given.</summary>
    /// <exception cref="FormatException">The parameter is given but is not a number.</exception>
    public static float GetFloat(string name, float fallback)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            return fallback;
        }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"--{name} needs a number, not '{text}'");
    }
}
