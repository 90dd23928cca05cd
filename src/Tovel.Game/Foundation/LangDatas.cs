#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// The twelve languages of the game. The position in these arrays is the language index used
/// everywhere: the settings file, <see cref="Lang.Current"/> and <see cref="Lang.onLangChange"/>.
/// </summary>
public static class LangDatas
{
    /// <summary>Locale codes, also the names of the language resources.</summary>
    public static readonly string[] LangNames =
    [
        "fr_FR", "en_US", "zh_CN", "zh_HK", "ru_RU", "es_ES", "pl_PL", "de_DE", "jp_JP", "ko_KR", "pt_BR", "ro_RO",
    ];

    /// <summary>Display names in the settings list.</summary>
    public static readonly string[] Languages =
    [
        "Français",
        "English",
        "简体中文",
        "繁體中文",
        // The first letter is a Latin capital P, as the settings list has always shown it.
        "\u0050усский",
        "Español",
        "Polskie",
        "Deutsch",
        "日本語",
        "한국어",
        "Português Brasileiro",
        "Română",
    ];
}
