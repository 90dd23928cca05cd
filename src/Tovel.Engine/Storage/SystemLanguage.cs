using System.Globalization;

namespace Tovel.Engine.Storage;

/// <summary>
/// The device's language, from the current UI culture: a locale code such as "fr_FR", the
/// language ("fr"), the region ("FR") and the script when the culture names one ("Hant").
/// </summary>
public static class SystemLanguage
{
    /// <summary>The culture to report instead of the process's UI culture (tests); null for the real one.</summary>
    public static CultureInfo? Override { get; set; }

    public static CultureInfo Culture => Override ?? CultureInfo.CurrentUICulture;

    /// <summary>Language and region joined by an underscore ("fr_FR"); the language alone for a neutral culture ("fr"); empty when unknown (the invariant culture).</summary>
    public static string Locale => ToLocale(Culture);

    /// <summary>The language part ("fr"); empty when unknown.</summary>
    public static string Language => Parse(Culture).Language;

    /// <summary>The region part ("FR"), or empty.</summary>
    public static string Region => Parse(Culture).Region;

    /// <summary>
    /// The script named by the culture ("Hans", "Hant"), or empty. Chinese of Taiwan, Hong Kong
    /// and Macao reports "Hant" even when its name carries no script, since those systems write
    /// the traditional script.
    /// </summary>
    public static string Script => Parse(Culture).Script;

    public static string ToLocale(CultureInfo culture)
    {
        var (language, region, _) = Parse(culture);
        return region.Length == 0 ? language : language + "_" + region;
    }

    private static (string Language, string Region, string Script) Parse(CultureInfo culture)
    {
        if (culture.Name.Length == 0)
        {
            return ("", "", "");
        }
        var parts = culture.Name.Split('-');
        var language = parts[0].ToLowerInvariant();
        var region = "";
        var script = "";
        for (var i = 1; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 4 && script.Length == 0 && region.Length == 0)
            {
                script = char.ToUpperInvariant(p[0]) + p[1..].ToLowerInvariant();
            }
            else if ((p.Length == 2 || (p.Length == 3 && char.IsAsciiDigit(p[0]))) && region.Length == 0)
            {
                region = p.ToUpperInvariant();
            }
        }
        if (language == "zh" && script.Length == 0 && region is "TW" or "HK" or "MO")
        {
            script = "Hant";
        }
        return (language, region, script);
    }
}
