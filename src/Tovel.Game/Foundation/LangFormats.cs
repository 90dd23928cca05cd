namespace Tovel.Foundation;

/// <summary>
/// A text the code fills in: its key, or every key that starts with <see cref="Key"/> when
/// <see cref="IsPrefix"/>, and the numbered placeholders ("[0]", "[1]", ...) the code gives a value.
/// A placeholder outside <see cref="Filled"/> would reach the player as it is written.
/// </summary>
/// <param name="Key">The key, or the start of the keys.</param>
/// <param name="IsPrefix">Whether every key starting with <paramref name="Key"/> is meant.</param>
/// <param name="Filled">The placeholder numbers the code replaces.</param>
/// <param name="Site">Where the code fills it, for the report.</param>
public sealed record LangFormat(string Key, bool IsPrefix, IReadOnlyList<int> Filled, string Site)
{
    public bool Matches(string key) => IsPrefix ? key.StartsWith(Key, StringComparison.Ordinal) : key == Key;
}

/// <summary>
/// Every text the code fills with placeholders, and what it passes. Kept beside the formatting
/// code it describes: a new <c>Helper.CFormat</c> or placeholder replacement on a text adds its
/// line here, so <c>tovel check-lang</c> can hold the English texts to what the code fills.
/// </summary>
public static class LangFormats
{
    private static readonly int[] Ten = [.. Enumerable.Range(0, 10)];

    public static IReadOnlyList<LangFormat> All { get; } =
    [
        new("HALT_AREA", false, [0, 1], "HaltData.Desc (the halt's size and type)"),
        new(Constants.remainsEffectAffix, true, [0, 1, 2, 3, 4, 5], "SGameEffectBank bonus descriptions (nothing, value, resource, building, job, trait)"),
        new(Constants.traitDescAffix, true, [0, 3], "SJobsAssetBank.GetTraitDesc (the value and the jobs)"),
        new("JOB_TOOLTIP_BEST", false, [0], "JobIconDisplay (the job's name)"),
        new("GAMEPLAY_BUILD_PERMA", false, [0], "BuildWindow.Open (the building's name)"),
        new("GAMEPLAY_BUILD_MOBILE", false, [0], "BuildWindow.Open (the building's name)"),

        // The name and the description are formatted together, with the value first and the day wording last.
        new("KP_BONUS_", true, Ten, "SKnowledgeAssetBank.GetKnowledgeDescription (the value, [9] the days)"),
        new("KP_DESC_", true, Ten, "SKnowledgeAssetBank.GetKnowledgeDescription (the value, [9] the days)"),
    ];

    /// <summary>The format that fills the text of <paramref name="key"/>, or null when the code shows it as it is.</summary>
    public static LangFormat? For(string key)
    {
        LangFormat? best = null;
        foreach (var format in All)
        {
            if (format.Matches(key) && (best is null || format.Key.Length > best.Key.Length))
            {
                best = format;
            }
        }

        return best;
    }
}
