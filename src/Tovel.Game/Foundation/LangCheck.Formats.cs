using System.Globalization;

namespace Tovel.Foundation;

public static partial class LangCheck
{
    /// <summary>
    /// The English texts whose placeholders the code does not fill, each as "KEY [n] (where the
    /// code fills it)": such a placeholder would be shown to the player as it is written.
    /// </summary>
    public static List<string> UnfilledPlaceholders(IReadOnlyDictionary<string, string> english)
    {
        ArgumentNullException.ThrowIfNull(english);
        var problems = new List<string>();
        foreach (var (key, text) in english.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (LangFormats.For(key) is not { } format)
            {
                continue;
            }

            var unfilled = Placeholders(text)
                .Where(p => !format.Filled.Any(n => p == string.Create(CultureInfo.InvariantCulture, $"[{n}]")))
                .Order(StringComparer.Ordinal)
                .ToList();
            if (unfilled.Count > 0)
            {
                problems.Add($"{key} {string.Join(' ', unfilled)} ({format.Site})");
            }
        }

        return problems;
    }
}
