using System.Globalization;
using Tovel.Engine.Assets;
using Tovel.Engine.Logging;
using Tovel.Foundation;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// The texts of the current language, by key. One language is loaded at a time, from the language
/// resource named by its locale code (a flat JSON object of key to text); an unknown key gives
/// <see cref="MISSING"/> with a warning. <see cref="onLangChange"/> is raised after every load.
/// </summary>
public static class Lang
{
    /// <summary>Reserved key: the text is set by code.</summary>
    public const string KEY_DYNAMIC = "DYNAMIC";

    /// <summary>Reserved key: the default key of a text component.</summary>
    public const string KEY_MISSING = "MISSING";

    /// <summary>The text shown for an unknown key.</summary>
    public const string MISSING = "[MISSING TEXT]";

    /// <summary>Index of the current language in <see cref="LangDatas.LangNames"/>; −1 until chosen.</summary>
    public static int lang = -1;

    /// <summary>Raised with the new index after a language has been loaded.</summary>
    public static Action<int> onLangChange = static _ => { };

    /// <summary>The texts of the loaded language.</summary>
    public static Dictionary<string, string> texts = [];

    /// <summary>Whether a load has been attempted.</summary>
    public static bool init;

    // A failed load leaves lang on the index it tried; remembering the failure lets a later
    // request for that same language try again instead of being taken for a no-op.
    private static bool _loadFailed;

    /// <summary>
    /// The current language index. Reading it while none is chosen picks one from the system
    /// language, without loading anything; writing it loads that language when it differs from the
    /// current one (or when the current one failed to load).
    /// </summary>
    public static int Current
    {
        get => GetLang();
        set
        {
            value = CheckIndex(value);
            if (value != lang || _loadFailed)
            {
                SetLang(value);
            }
        }
    }

    /// <summary>Loads language <paramref name="current"/>.</summary>
    public static void Init(int current) => SetLang(current);

    /// <summary>
    /// True when the key is not empty and has a text, or is one of the two reserved keys. Loads the
    /// current language first when no load has been attempted.
    /// </summary>
    public static bool IsKeyValid(string? key)
    {
        if (!init)
        {
            Init(Current);
        }

        return !string.IsNullOrEmpty(key) && (texts.ContainsKey(key) || key == KEY_MISSING || key == KEY_DYNAMIC);
    }

    /// <summary>
    /// The text of the key in the current language; the first lookup loads the language. An unknown
    /// (or null) key logs a warning and gives <see cref="MISSING"/>; no other language is tried.
    /// </summary>
    public static string GetText(string? key)
    {
        if (key != null && texts.TryGetValue(key, out var text))
        {
            return text;
        }

        if (!init)
        {
            Init(Current);
            if (key != null && texts.TryGetValue(key, out text))
            {
                return text;
            }
        }

        Log.Warning("[LANG] Cannot return text " + key + ".");
        return MISSING;
    }

    /// <summary>Forgets the loaded language, the subscribers and any test reader, as at process start.</summary>
    internal static void Reset()
    {
        lang = -1;
        init = false;
        _loadFailed = false;
        texts = [];
        onLangChange = static _ => { };
        ReadResource = ReadFromAssets;
        SystemCulture = DeviceCulture;
    }

    /// <summary>Reads a language resource by name; null when there is none. Tests point it at fixtures.</summary>
    internal static Func<string, string?> ReadResource { get; set; } = ReadFromAssets;

    /// <summary>The culture the system language is read from; tests set one.</summary>
    internal static Func<CultureInfo> SystemCulture { get; set; } = DeviceCulture;

    private static CultureInfo DeviceCulture() => Tovel.Engine.Storage.SystemLanguage.Culture;

    private static int GetLang()
    {
        if (lang == -1)
        {
            lang = SystemLanguage();
        }

        return lang;
    }

    private static int SystemLanguage() => Array.IndexOf(LangDatas.LangNames, LocaleOf(SystemCulture()));

    /// <summary>The index itself, or, for one that names no language, the system language with a warning.</summary>
    private static int CheckIndex(int index)
    {
        // The index comes from the settings file, which a player can edit.
        if (index >= 0 && index < LangDatas.LangNames.Length)
        {
            return index;
        }

        var chosen = SystemLanguage();
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"[LANG] No language has index {index}; using {LangDatas.LangNames[chosen]} from the system language."));
        return chosen;
    }

    /// <summary>The locale code that a system culture maps to.</summary>
    internal static string LocaleOf(CultureInfo culture)
    {
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh":
                return ChineseScript(culture.Name) switch
                {
                    "Hant" => "zh_HK",
                    // A device that names the simplified script explicitly has always been given
                    // English; one that names no script gets simplified Chinese.
                    "Hans" => "en_US",
                    _ => "zh_CN",
                };
            case "fr": return "fr_FR";
            case "de": return "de_DE";
            case "ja": return "jp_JP";
            case "ko": return "ko_KR";
            case "pl": return "pl_PL";
            case "pt": return "pt_BR";
            case "ru": return "ru_RU";
            case "es": return "es_ES";
            default: return "en_US";
        }
    }

    /// <summary>
    /// The script a Chinese culture name reports: its script subtag when it names one (the old
    /// "CHT" and "CHS" names included), else "Hant" for Taiwan, Hong Kong and Macao, whose systems
    /// write the traditional script, else empty.
    /// </summary>
    private static string ChineseScript(string name)
    {
        var region = "";
        foreach (var part in name.Split('-').Skip(1))
        {
            if (part.Length == 4)
            {
                // A script named explicitly decides, whatever the region says.
                return part.Equals("Hant", StringComparison.OrdinalIgnoreCase) ? "Hant"
                    : part.Equals("Hans", StringComparison.OrdinalIgnoreCase) ? "Hans"
                    : "";
            }

            if (part.Equals("CHT", StringComparison.OrdinalIgnoreCase))
            {
                return "Hant";
            }

            if (part.Equals("CHS", StringComparison.OrdinalIgnoreCase))
            {
                return "Hans";
            }

            if (part.Length == 2 && region.Length == 0)
            {
                region = part.ToUpperInvariant();
            }
        }

        return region is "TW" or "HK" or "MO" ? "Hant" : "";
    }

    private static void SetLang(int index)
    {
        index = CheckIndex(index);
        init = true;
        lang = index;
        _loadFailed = true;
        // The reserved keys come first, so even a broken resource leaves them answering.
        texts = new Dictionary<string, string>
        {
            [KEY_MISSING] = MISSING,
            [KEY_DYNAMIC] = string.Empty,
        };

        var code = LangDatas.LangNames[index];
        string? content;
        try
        {
            content = ReadResource(code);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[LANG] Cannot read language " + code + ": " + e.Message);
            return;
        }

        if (content == null)
        {
            Log.Error("[LANG] Language " + code + " has no text resource.");
            return;
        }

        var problem = LangFile.Read(content, (key, text) => texts.TryAdd(key, text));
        if (problem != null)
        {
            Log.Error("[LANG] Language " + code + " is broken: " + problem);
            return;
        }

        _loadFailed = false;
        Log.Info("[LANG] Language set to: " + code);
        onLangChange(lang);
    }

    // A missing resource is reported once, by the load, as an error.
    internal static string? ReadFromAssets(string name) =>
        AssetPaths.PathOf("lang/" + name + ".json") is { } path ? LangFile.ReadText(path) : null;
}
