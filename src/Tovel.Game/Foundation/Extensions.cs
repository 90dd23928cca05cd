using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Tovel.Foundation;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// Small operations shared by the whole game: seeded draws and the lazy shuffle through which every
/// random pick goes, text helpers (signed numbers, placeholders, lists joined with the localised
/// "and"), list helpers and clamping.
/// </summary>
/// <remarks>
/// The run's generator is saved with the game, so the number of draws each operation makes is part
/// of its contract: one per <see cref="Int"/>/<see cref="Float"/>, one per element a shuffle delivers.
/// </remarks>
public static partial class Extensions
{
    /// <summary>The generator's two-bound draw: an int in [min, max), min when they are equal.</summary>
    public static int Int(CustomRandom rng, int min, int max) => rng.Next(min, max);

    /// <summary>
    /// (max − min) × d + min in single precision, d being one double draw rounded to a float first.
    /// The result can reach max when d rounds up to 1.
    /// </summary>
    public static float Float(CustomRandom rng, float min, float max)
    {
        // Single precision at every step: rules compare the result with thresholds, and a double
        // computation changes the low digits.
        var d = (float)rng.NextDouble();
        var w = max - min;
        return (w * d) + min;
    }

    /// <summary>
    /// The elements of <paramref name="source"/> in an order drawn from <paramref name="rng"/>,
    /// lazily: each element costs one draw, made when it is asked for, with the bounds (0, n),
    /// (0, n − 1), … (0, 1). Every new enumeration copies the source again and draws again.
    /// </summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> source, CustomRandom rng)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(rng);
        return new ShuffleSequence<T>(source, k => rng.Next(0, k));
    }

    /// <summary>x + (y − x) × d in single precision: bit for bit <see cref="Float"/>(rng, x, y).</summary>
    public static float Random(Vector2 minmax, CustomRandom rng) => Float(rng, minmax.X, minmax.Y);

    /// <summary>The generator's two-bound draw in [x, y): y is excluded.</summary>
    public static int Random(Vector2Int minmax, CustomRandom rng) => rng.Next(minmax.X, minmax.Y);

    /// <summary>An unseeded float between x and y, both included; for presentation only.</summary>
    public static float Random(Vector2 minmax) => CosmeticRandom.Range(minmax.X, minmax.Y);

    /// <summary>An unseeded int in [x, y); for presentation only.</summary>
    public static int Random(Vector2Int minmax) => CosmeticRandom.Range(minmax.X, minmax.Y);

    /// <summary>
    /// The lazy shuffle drawing from the unseeded generator; for presentation only. Called as an
    /// extension it collides with .NET's own unseeded shuffle on purpose: write
    /// <c>Extensions.Shuffle(source)</c>, or pass the run's generator.
    /// </summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new ShuffleSequence<T>(source, k => CosmeticRandom.Range(0, k));
    }

    /// <summary>The number's decimal text with "+" in front when it is 1 or more.</summary>
    public static string SignedString(int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        return value >= 1 ? "+" + text : text;
    }

    /// <summary>The float's text with "+" in front when it is above 0.</summary>
    public static string SignedString(float value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        return value > 0 ? "+" + text : text;
    }

    /// <summary>
    /// Replaces, for i = 0, 1, … in this order, every occurrence of <paramref name="formatter"/>
    /// filled with i (for example "[{0}]" gives "[0]") by the text of values[i]. A value whose text
    /// holds a later placeholder is itself replaced later; placeholders without a value stay.
    /// </summary>
    public static string Format(string format, string formatter, params IReadOnlyList<object> values)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(formatter);
        ArgumentNullException.ThrowIfNull(values);
        var text = format;
        for (var i = 0; i < values.Count; i++)
        {
            var placeholder = string.Format(CultureInfo.InvariantCulture, formatter, i);
            var value = values[i] ?? throw new ArgumentException($"Value {i} is missing.", nameof(values));
            text = text.Replace(placeholder, ValueText(value), StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>A value's text as the game shows it: numbers in the invariant culture.</summary>
    internal static string ValueText(object value) =>
        value is IFormattable formattable
            ? formattable.ToString(null, CultureInfo.InvariantCulture)
            : value.ToString() ?? string.Empty;

    /// <summary>The elements' own texts joined with ", " and the localised "and" before the last.</summary>
    public static string List<T>(IList<T> source) => List(source, ElementText<T>.Format);

    /// <summary>
    /// The formatted elements joined with ", " and, before the last one, the text of GENERIC_AND
    /// with a blank on each side, looked up on every call so it follows the current language.
    /// </summary>
    public static string List<T>(IList<T> source, Func<T, string> format)
    {
        var finalSeparator = string.Format(CultureInfo.InvariantCulture, " {0} ", Lang.GetText(nameof(LangKeys.GENERIC_AND)));
        return List(source, format, finalSeparator, ", ");
    }

    /// <summary>
    /// The formatted elements in list order, <paramref name="separator"/> between them except before
    /// the last one, which gets <paramref name="finalSeparator"/> alone.
    /// </summary>
    public static string List<T>(IList<T> source, Func<T, string> format, string finalSeparator, string separator)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(format);
        var text = new StringBuilder();
        for (var i = 0; i < source.Count; i++)
        {
            if (i > 0)
            {
                text.Append(i == source.Count - 1 ? finalSeparator : separator);
            }

            text.Append(format(source[i]));
        }

        return text.ToString();
    }

    /// <summary>Appends the value unless an equal element is already there; true when it appended.</summary>
    public static bool AddUnique<T>(this List<T> list, T value)
    {
        if (list.Contains(value))
        {
            return false;
        }

        list.Add(value);
        return true;
    }

    /// <summary>True at the first element that matches, walking from the first; false when empty.</summary>
    public static bool Contains<T>(this List<T> source, Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        foreach (var element in source)
        {
            if (match(element))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Clamps in place; the maximum is tested first (x = min, y = max).</summary>
    public static void Clamp(ref float value, Vector2 minmax)
    {
        if (value > minmax.Y)
        {
            value = minmax.Y;
        }
        else if (value < minmax.X)
        {
            value = minmax.X;
        }
    }

    /// <summary>Clamps each component in place; the minimum is tested first.</summary>
    public static void Clamp(ref Vector2 vector, Vector2 min, Vector2 max)
    {
        vector.X = ClampMinFirst(vector.X, min.X, max.X);
        vector.Y = ClampMinFirst(vector.Y, min.Y, max.Y);
    }

    /// <summary>Clamps each component in place; the minimum is tested first.</summary>
    public static void Clamp(ref Vector3 value, Vector3 min, Vector3 max)
    {
        value.X = ClampMinFirst(value.X, min.X, max.X);
        value.Y = ClampMinFirst(value.Y, min.Y, max.Y);
        value.Z = ClampMinFirst(value.Z, min.Z, max.Z);
    }

    private static float ClampMinFirst(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>The per-type formatter of <see cref="List{T}(IList{T})"/>, made once per element type.</summary>
    private static class ElementText<T>
    {
        public static readonly Func<T, string> Format = element => element is null ? string.Empty : ValueText(element);
    }

    /// <summary>
    /// The lazy Fisher–Yates shuffle. Each enumeration copies the source, then draws one index per
    /// element asked for; asking past the last element draws nothing.
    /// </summary>
    private sealed class ShuffleSequence<T>(IEnumerable<T> source, Func<int, int> draw) : IEnumerable<T>
    {
        public IEnumerator<T> GetEnumerator()
        {
            var elements = source.ToArray();
            for (var i = elements.Length - 1; i >= 0; i--)
            {
                var swapIndex = draw(i + 1);
                yield return elements[swapIndex];
                // The last element not yet delivered moves into the hole left by the one delivered.
                elements[swapIndex] = elements[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
