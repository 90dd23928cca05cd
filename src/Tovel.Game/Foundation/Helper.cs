using System.Globalization;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Rules;

#pragma warning disable IDE0130 // Helper is called from every subsystem by its plain name; it lives in the global namespace.

/// <summary>
/// Stateless functions the rules and windows of every subsystem share: numbered placeholders,
/// a hex colour parser, packed ids, hex coordinates and distance, the daily count-down of modifier
/// lists, arithmetic on resource quantity lists, and the reshaping of a flat array into rows.
/// </summary>
public static class Helper
{
    /// <summary>
    /// Replaces "[0]", "[1]", … in this order by the values' texts. A value whose text holds a later
    /// placeholder is replaced in a later pass; placeholders without a value stay.
    /// </summary>
    public static string CFormat(string format, params IReadOnlyList<object> values) =>
        BrixTools.Extensions.Format(format, "[{0}]", values);

    /// <summary>Six hexadecimal digits, red, green, blue, without a leading '#'; alpha is 1.</summary>
    /// <exception cref="FormatException">Fewer than six characters, or one that is not a hex digit.</exception>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length < 6)
        {
            throw new FormatException("A colour needs six hexadecimal digits: " + hex);
        }

        return new Color(Channel(hex, 0), Channel(hex, 2), Channel(hex, 4), 1f);

        static float Channel(string hex, int start) =>
            int.Parse(hex.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
    }

    /// <summary>The packed id of a job bonus: job × 1000 + level × 100 + id.</summary>
    public static int GetBonusId(Job job, int level, int id) => ((int)job * 1000) + (level * 100) + id;

    /// <summary>
    /// The id of a set of resources, whatever their order: the value itself for one, else the
    /// product plus 2000 × the sum, in wrapping 32-bit arithmetic; 0 for none or a missing set.
    /// </summary>
    public static int GetResourceCombinedId(IEnumerable<ResourceType>? resources)
    {
        if (resources == null)
        {
            return 0;
        }

        var n = 0;
        var sum = 0;
        var product = 1;
        foreach (var resource in resources)
        {
            n++;
            sum += (int)resource;
            product *= (int)resource;
        }

        return n <= 1 ? sum : product + (2000 * sum);
    }

    /// <summary>Offset coordinates to cube coordinates (q, s, r).</summary>
    public static Vector3Int OffsetToCube(Vector2Int coords) => OffsetToCube(coords.X, coords.Y);

    /// <summary>Offset coordinates (column x, row y) to cube coordinates (q, s, r).</summary>
    public static Vector3Int OffsetToCube(int x, int y)
    {
        // y + (y AND 1) is even for every row, negative ones included, so the division is exact.
        var q = x - ((y + (y & 1)) / 2);
        var r = y;
        return new Vector3Int(q, -q - r, r);
    }

    /// <summary>The distance in cells between two offset coordinates.</summary>
    public static int HexDist(Vector2Int p1, Vector2Int p2) => HexDist(OffsetToCube(p1), OffsetToCube(p2));

    /// <summary>The distance in cells between two cube coordinates.</summary>
    public static int HexDist(Vector3Int p1, Vector3Int p2) =>
        (Math.Abs(p1.X - p2.X) + Math.Abs(p1.Y - p2.Y) + Math.Abs(p1.Z - p2.Z)) / 2;

    /// <summary>
    /// <paramref name="size"/>.X rows of <paramref name="size"/>.Y elements, filled row by row from
    /// the flat array; the default value once the array is used up, extra elements ignored.
    /// </summary>
    public static T[][] OneDimToTwoDim<T>(T[] array, Vector2Int size)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(size.X);
        ArgumentOutOfRangeException.ThrowIfNegative(size.Y);
        var rows = new T[size.X][];
        for (var j = 0; j < size.X; j++)
        {
            rows[j] = new T[size.Y];
            for (var k = 0; k < size.Y; k++)
            {
                var index = (j * size.Y) + k;
                rows[j][k] = index < array.Length ? array[index] : default!;
            }
        }

        return rows;
    }

    /// <summary>
    /// The daily count-down. Without <paramref name="clear"/>: a modifier at 0 days is removed, every
    /// other one loses a day (a negative one keeps falling and never expires). With it: every
    /// modifier of 0 days or more is removed. True when this emptied the list.
    /// </summary>
    public static bool Tic(List<ModifierData> modifiers, bool clear)
    {
        if (modifiers.Count == 0)
        {
            return false;
        }

        // Last to first, so removals never skip an element.
        for (var i = modifiers.Count - 1; i >= 0; i--)
        {
            var modifier = modifiers[i];
            if (clear)
            {
                if (modifier.duration >= 0)
                {
                    modifiers.RemoveAt(i);
                }
            }
            else if (modifier.duration == 0)
            {
                modifiers.RemoveAt(i);
            }
            else
            {
                modifier.duration--;
            }
        }

        return modifiers.Count == 0;
    }

    /// <summary>Removes every matching modifier; true when the list is now empty (false for an empty list).</summary>
    public static bool RemoveMatching(List<ModifierData> modifiers, Predicate<ModifierData> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (modifiers.Count == 0)
        {
            return false;
        }

        for (var i = modifiers.Count - 1; i >= 0; i--)
        {
            if (match(modifiers[i]))
            {
                modifiers.RemoveAt(i);
            }
        }

        return modifiers.Count == 0;
    }

    /// <summary>Removes the matching modifier with the highest index; true when one was removed.</summary>
    public static bool RemoveFirst(List<ModifierData> modifiers, Predicate<ModifierData> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        for (var i = modifiers.Count - 1; i >= 0; i--)
        {
            if (match(modifiers[i]))
            {
                modifiers.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A new list with every quantity scaled and rounded half to even; by exactly 1, an equal copy.
    /// The argument list is never changed.
    /// </summary>
    public static List<ResourceQuantity> Multiply(List<ResourceQuantity> resources, float multiplier)
    {
        var result = new List<ResourceQuantity>(resources.Count);
        foreach (var r in resources)
        {
            result.Add(Multiply(r, multiplier));
        }

        return result;
    }

    /// <summary>The quantity times the multiplier in single precision, rounded half to even.</summary>
    public static ResourceQuantity Multiply(ResourceQuantity r, float multiplier)
    {
        if (multiplier == 1f)
        {
            return r;
        }

        // The product must stay a float: 5 × 0.1f is exactly 0.5f and rounds to 0, where a double
        // product would give 0.50000000745 and round to 1.
        var product = (float)r.quantity * multiplier;
        return new ResourceQuantity(r.resource, RoundToInt(product));
    }

    /// <summary>
    /// Folds a signed cost modifier into a cost list: adds it to the first pair of its resource and
    /// drops that pair when it reaches 0 or crosses to the wrong side of <paramref name="sign"/>;
    /// appends it when no pair has its resource and it sits on the right side.
    /// </summary>
    public static void ModUnique(List<ResourceQuantity> resources, ResourceQuantity mod, int sign)
    {
        for (var i = 0; i < resources.Count; i++)
        {
            if (resources[i].resource != mod.resource)
            {
                continue;
            }

            var quantity = resources[i].quantity + mod.quantity;
            resources[i] = new ResourceQuantity(mod.resource, quantity);
            if (quantity == 0 || (sign < 0 && quantity > 0) || (sign > 0 && quantity < 0))
            {
                resources.RemoveAt(i);
            }

            return;
        }

        if (mod.quantity == 0 || (mod.quantity < 0 && sign > 0) || (mod.quantity > 0 && sign < 0))
        {
            return;
        }

        resources.Add(mod);
    }

    /// <summary>Adds to the first pair of the resource, or appends the pair (even at 0).</summary>
    public static void AddUnique(List<ResourceQuantity> resources, ResourceQuantity add)
    {
        for (var i = 0; i < resources.Count; i++)
        {
            if (resources[i].resource == add.resource)
            {
                resources[i] = new ResourceQuantity(add.resource, resources[i].quantity + add.quantity);
                return;
            }
        }

        resources.Add(add);
    }

    /// <summary>Adds to the first pair of the resource, or appends the pair (even at 0).</summary>
    public static void AddUnique(List<ResourceQuantity> resources, ResourceType resource, int quantity) =>
        AddUnique(resources, new ResourceQuantity(resource, quantity));

    /// <summary>
    /// A float rounded half to even to an int; products beyond the int range saturate at its ends
    /// (NaN gives 0), so an absurd multiplier cannot flip the sign of a quantity.
    /// </summary>
    public static int RoundToInt(float value)
    {
        var rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (float.IsNaN(rounded))
        {
            return 0;
        }

        return rounded >= 2147483648f ? int.MaxValue : rounded <= -2147483648f ? int.MinValue : (int)rounded;
    }
}
