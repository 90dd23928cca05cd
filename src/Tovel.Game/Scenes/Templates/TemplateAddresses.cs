using System.Globalization;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The asset addresses of the game's object templates, written and read back: terrain cells
/// "Set{set}/{cell type}/{resource mix}/{variation}", points of interest "Set{set}/{Kind}_{variation}",
/// the encounter "Set{set}/Encounter_0" and the border cell "Set1/none/none/0". The set is the
/// tribe's graphic set (its id + 1). Names are lower case, a mix without a name is its number.
/// </summary>
public static class TemplateAddresses
{
    /// <summary>The graphic sets, one per predefined tribe.</summary>
    public const int SetCount = 4;

    /// <summary>Look variations of a plain without resources; every other terrain has one.</summary>
    public const int PlainVariations = 7;

    /// <summary>Look variations of remains and temples drawn when a map is made.</summary>
    public const int PoIVariations = 5;

    /// <summary>Look variations of auras drawn when a map is made.</summary>
    public const int AuraVariations = 7;

    /// <summary>
    /// Points of interest chosen by the terrain they stand on use the variation
    /// <see cref="TerrainVariationBase"/> + the cell type's number, so a saved variation finds its template again.
    /// </summary>
    public const int TerrainVariationBase = 20;

    /// <summary>The address that stands for the border template in save records.</summary>
    public const string Border = "Set1/none/none/0";

    /// <summary>The terrain address of a set, cell type, resource mix and variation.</summary>
    public static string Terrain(int set, CellType type, int combination, int variation)
        => string.Create(CultureInfo.InvariantCulture, $"Set{set}/{CellTypeName(type)}/{CombinationName(combination)}/{variation}");

    /// <summary>The template an aura cell is made from: the set's plain without resources.</summary>
    public static string AuraCell(int set) => Terrain(set, CellType.plain, 0, 0);

    /// <summary>The address of a point of interest of a set, kind and variation.</summary>
    public static string PointOfInterest(int set, PoIType type, int variation)
        => string.Create(CultureInfo.InvariantCulture, $"Set{set}/{UppercaseFirst(type.ToString())}_{variation}");

    /// <summary>The encounter of a set.</summary>
    public static string Encounter(int set) => string.Create(CultureInfo.InvariantCulture, $"Set{set}/Encounter_0");

    /// <summary>A cell type as addresses write it: its name in lower case.</summary>
    public static string CellTypeName(CellType type) => type.ToString().ToLowerInvariant();

    /// <summary>A resource mix as addresses write it: its name in lower case, or its number when it has none.</summary>
    public static string CombinationName(int combination)
        => Enum.IsDefined(typeof(ResourceCombinaison), combination)
            ? ((ResourceCombinaison)combination).ToString().ToLowerInvariant()
            : combination.ToString(CultureInfo.InvariantCulture);

    /// <summary>s with its first character in upper case; empty for a missing or empty s.</summary>
    public static string UppercaseFirst(string? s)
        => string.IsNullOrEmpty(s) ? string.Empty : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// A set part ("1" to "8") and the graphic set it is drawn with: an address names the set of
    /// the tribe id + 1, and the long journey of tribe t is tribe t + 4, drawn as tribe t.
    /// </summary>
    public static bool TryParseSet(string text, out int set)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 2 * SetCount
            && text == n.ToString(CultureInfo.InvariantCulture))
        {
            set = ((n - 1) % SetCount) + 1;
            return true;
        }
        set = 0;
        return false;
    }

    /// <summary>A cell type part: a type's name in lower case, <c>none</c> and <c>length</c> excluded.</summary>
    public static bool TryParseCellType(string text, out CellType type)
    {
        foreach (var t in Enum.GetValues<CellType>())
        {
            if (t is not CellType.none and not CellType.length && CellTypeName(t) == text)
            {
                type = t;
                return true;
            }
        }
        type = CellType.none;
        return false;
    }

    /// <summary>A variation part: a plain without resources has <see cref="PlainVariations"/>, every other cell one.</summary>
    public static bool TryParseVariation(string text, CellType type, int combination, out int variation)
    {
        var count = type == CellType.plain && combination == 0 ? PlainVariations : 1;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out variation)
            && variation < count && text == variation.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A resource-mix part: a mix's name in lower case, or the number of a mix of three or more
    /// kinds. Gives the kinds it stands for, in increasing order.
    /// </summary>
    public static bool TryParseCombination(string text, out int combination, out List<ResourceType> resources)
    {
        resources = [];
        combination = 0;
        foreach (var c in Enum.GetValues<ResourceCombinaison>())
        {
            if (c.ToString().ToLowerInvariant() == text)
            {
                combination = (int)c;
                resources = Decode(combination) ?? [];
                return true;
            }
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out combination)
            || text != combination.ToString(CultureInfo.InvariantCulture)
            || Enum.IsDefined(typeof(ResourceCombinaison), combination))
        {
            return false;
        }
        resources = Decode(combination) ?? [];
        return resources.Count > 0;
    }

    /// <summary>The kinds (1 to 18, increasing) whose combined id is the given value, or null when none give it.</summary>
    public static List<ResourceType>? Decode(int combination)
    {
        const int last = (int)ResourceType.knowledge;
        if (combination == 0)
        {
            return [];
        }
        if (combination is > 0 and <= last)
        {
            return [(ResourceType)combination];
        }
        // Several kinds: product + 2000 × sum. Small sets only; the first set found in increasing order wins.
        for (var a = 1; a <= last; a++)
        {
            for (var b = a + 1; b <= last; b++)
            {
                if (a * b + 2000 * (a + b) == combination)
                {
                    return [(ResourceType)a, (ResourceType)b];
                }
                for (var c = b + 1; c <= last; c++)
                {
                    if (a * b * c + 2000 * (a + b + c) == combination)
                    {
                        return [(ResourceType)a, (ResourceType)b, (ResourceType)c];
                    }
                }
            }
        }
        return null;
    }
}
