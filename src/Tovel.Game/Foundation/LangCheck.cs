using System.Globalization;
using System.Text.RegularExpressions;

namespace Tovel.Foundation;

/// <summary>
/// The check of the shipped language files: for each locale, the number of texts, the keys missing
/// against <see cref="LangKeys"/>, the keys no code names, and the texts whose numbered placeholders
/// differ from en_US; and for en_US, the placeholders the code does not fill (<see cref="LangFormats"/>).
/// A missing or broken file, or an English placeholder left unfilled, fails the check; missing keys do not.
/// </summary>
public static partial class LangCheck
{
    private const string Reference = "en_US";

    /// <summary>Checks every locale's file under <paramref name="folder"/>; 0 when every file reads.</summary>
    public static int Run(string folder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var keys = Enum.GetNames<LangKeys>()
            .Where(k => k is not (BrixTools.Lang.KEY_MISSING or BrixTools.Lang.KEY_DYNAMIC))
            .ToList();
        var known = keys.Concat(ComposedKeys()).ToHashSet(StringComparer.Ordinal);
        var files = new Dictionary<string, Dictionary<string, string>>();
        var broken = 0;
        foreach (var code in BrixTools.LangDatas.LangNames)
        {
            var path = Path.Combine(folder, code + ".json");
            string? content;
            try
            {
                content = LangFile.ReadText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"{code}: BROKEN: {e.Message}");
                broken++;
                continue;
            }

            if (content is null)
            {
                output.WriteLine($"{code}: BROKEN: no file {path}");
                broken++;
                continue;
            }

            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var problem = LangFile.Read(content, texts.TryAdd);
            if (problem != null)
            {
                output.WriteLine($"{code}: BROKEN: {problem}");
                broken++;
                continue;
            }

            files[code] = texts;
        }

        files.TryGetValue(Reference, out var reference);
        foreach (var (code, texts) in files)
        {
            var missing = keys.Where(k => !texts.ContainsKey(k)).ToList();
            var extra = texts.Keys.Where(k => !known.Contains(k)).ToList();
            var mismatched = reference == null || code == Reference
                ? []
                : texts.Where(p => reference.TryGetValue(p.Key, out var en) && !Placeholders(en).SetEquals(Placeholders(p.Value)))
                    .Select(p => p.Key)
                    .ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{code}: {texts.Count} texts, {missing.Count} missing, {extra.Count} extra, {mismatched.Count} with other placeholders than {Reference}"));
            if (missing.Count == keys.Count)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  missing: all {keys.Count} keys"));
            }
            else if (missing.Count > 0)
            {
                output.WriteLine("  missing: " + string.Join(", ", missing));
            }

            if (extra.Count > 0)
            {
                output.WriteLine("  extra: " + string.Join(", ", extra));
            }

            if (mismatched.Count > 0)
            {
                output.WriteLine("  placeholders differ: " + string.Join(", ", mismatched));
            }
        }

        var unfilled = reference == null ? [] : UnfilledPlaceholders(reference);
        foreach (var problem in unfilled)
        {
            output.WriteLine($"{Reference}: placeholder the code does not fill: {problem}");
        }

        if (broken > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{broken} language files broken"));
        }

        return broken == 0 && unfilled.Count == 0 ? 0 : 1;
    }

    /// <summary>The numbered placeholders of a text, in either bracket form: "[0]", "{1}".</summary>
    public static HashSet<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    [GeneratedRegex(@"\[\d+\]|\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
