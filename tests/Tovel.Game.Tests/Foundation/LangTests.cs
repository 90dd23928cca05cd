/*
 * Covers how Lang picks a language from the system culture, loads it on the first lookup or when
 * Current is set, and answers for keys it lacks. LangFixture supplies the language files, an en-US
 * device and the captured log. The _changes list records each index passed to onLangChange, which
 * is raised only after a load that succeeds, so an empty list means that nothing loaded or that
 * the load failed. Lang is static, hence the "Static" collection and the reset when the fixture is
 * disposed.
 */
using System.Globalization;
using BrixTools;
using Tovel.Engine.Logging;

namespace Tovel.Game.Tests.Foundation;

[Collection("Static")]
public sealed class LangTests : IDisposable
{
    private const int French = 0;
    private const int English = 1;

    private readonly LangFixture _fixture = new();
    private readonly LogCapture _log;
    private readonly List<int> _changes = [];

    /// <summary>
    /// Field initialisers run before this body, so the fixture has already reset the game and
    /// started the capture when the handler is added.
    /// </summary>
    public LangTests()
    {
        _log = _fixture.Log;
        Lang.onLangChange += _changes.Add;
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// For most languages the region plays no part: fr-CA gives fr_FR and pt-PT gives pt_BR.
    /// Chinese without a script goes by region, so zh-MO gives zh_HK and zh-SG gives zh_CN.
    /// Anything unmatched gives en_US, including the invariant culture (""), and ro-RO too,
    /// although LangCheck reads a ro_RO file.
    /// </summary>
    [Theory]
    [InlineData("ro-RO", "en_US")]
    [InlineData("en-GB", "en_US")]
    [InlineData("zh-Hant-TW", "zh_HK")]
    [InlineData("zh-TW", "zh_HK")]
    [InlineData("zh-HK", "zh_HK")]
    [InlineData("zh", "zh_CN")]
    [InlineData("zh-CN", "zh_CN")]
    [InlineData("zh-Hans", "en_US")]
    // A named script decides over the region; the old two-script names count as named scripts.
    [InlineData("zh-Hans-HK", "en_US")]
    [InlineData("zh-Hant-CN", "zh_HK")]
    [InlineData("zh-CHT", "zh_HK")]
    [InlineData("zh-CHS", "en_US")]
    [InlineData("zh-MO", "zh_HK")]
    [InlineData("zh-SG", "zh_CN")]
    [InlineData("fr-CA", "fr_FR")]
    [InlineData("de-AT", "de_DE")]
    [InlineData("ja-JP", "jp_JP")]
    [InlineData("ko-KR", "ko_KR")]
    [InlineData("pl-PL", "pl_PL")]
    [InlineData("pt-PT", "pt_BR")]
    [InlineData("ru-RU", "ru_RU")]
    [InlineData("es-MX", "es_ES")]
    [InlineData("", "en_US")]
    public void System_languages_map_to_locales(string culture, string locale) =>
        Assert.Equal(locale, Lang.LocaleOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Reading_Current_chooses_from_the_system_and_loads_nothing()
    {
        Lang.SystemCulture = () => CultureInfo.GetCultureInfo("ro-RO");
        Assert.Equal(English, Lang.Current);
        // The getter only settles the index; init stays false until texts are loaded.
        Assert.False(Lang.init);
        Assert.Empty(_changes);

        // The index chosen above is kept, so a new culture counts only after a reset. The culture
        // is set after it, since a reset may put the device's own back.
        Lang.Reset();
        Lang.SystemCulture = () => CultureInfo.GetCultureInfo("zh-Hant-TW");
        // 3 is the index of zh_HK, the locale that zh-Hant-TW maps to.
        Assert.Equal(3, Lang.Current);
    }

    [Fact]
    public void The_first_lookup_loads_the_system_language()
    {
        Lang.SystemCulture = () => CultureInfo.GetCultureInfo("fr-FR");
        // No language has been set, so this lookup itself chooses French from the culture and
        // loads it before answering.
        Assert.Equal("Jouer", Lang.GetText("MENU_PLAY"));
        Assert.Equal([French], _changes);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message == "[LANG] Language set to: fr_FR");
    }

    [Fact]
    public void Setting_the_same_language_does_not_reload()
    {
        Lang.Current = English;
        // The setter skips a language that is already loaded, so the handler hears of English
        // once.
        Lang.Current = English;
        Assert.Equal([English], _changes);

        Lang.Current = French;
        Assert.Equal([English, French], _changes);
        Assert.Equal("Jouer", Lang.GetText("MENU_PLAY"));
    }

    [Fact]
    public void Reserved_keys_answer_without_a_warning()
    {
        Lang.Current = English;
        Assert.Equal(Lang.MISSING, Lang.GetText(Lang.KEY_MISSING));
        Assert.Equal(string.Empty, Lang.GetText(Lang.KEY_DYNAMIC));
        Assert.Empty(_log.Warnings);
        Assert.False(Lang.IsKeyValid(""));
        Assert.False(Lang.IsKeyValid(null));
        Assert.True(Lang.IsKeyValid("MENU_PLAY"));
        // MENU_EXIT has no text in the English fixture, and a key is valid only when the loaded
        // language has it.
        Assert.False(Lang.IsKeyValid("MENU_EXIT"));
    }

    /// <summary>
    /// Lookup is case-sensitive, so menu_play is unknown. Null joins into the message as an empty
    /// string, which gives null and "" the same warning.
    /// </summary>
    [Theory]
    [InlineData("MENU_EXIT")]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("menu_play")]
    public void An_unknown_key_warns_and_gives_the_missing_text(string? key)
    {
        // Comparing the whole list of warnings also proves that loading English adds none of its
        // own.
        Lang.Current = English;
        Assert.Equal("[MISSING TEXT]", Lang.GetText(key));
        Assert.Equal(["[LANG] Cannot return text " + key + "."], _log.Warnings);
    }

    [Fact]
    public void There_is_no_fallback_to_another_language()
    {
        Lang.Current = French;
        Assert.Equal(Lang.MISSING, Lang.GetText("GREETING"));
    }

    [Theory]
    [InlineData(7, "de_DE")]   // not valid JSON
    [InlineData(5, "es_ES")]   // an array, not an object
    [InlineData(9, "ko_KR")]   // a text that is not a string
    [InlineData(8, "jp_JP")]   // no resource at all
    public void A_broken_language_is_an_error_that_keeps_the_reserved_keys(int index, string code)
    {
        Lang.Current = index;

        Assert.Contains(_log.Errors, e => e.Contains(code, StringComparison.Ordinal));
        Assert.Empty(_changes);
        // The failed language stays the selected one; the setter does not go back to the one
        // before.
        Assert.Equal(index, Lang.lang);
        // The reserved keys still answer after a failed load, so code that asks for them needs no
        // check of its own.
        Assert.Equal(Lang.MISSING, Lang.GetText(Lang.KEY_MISSING));
        Assert.Equal(string.Empty, Lang.GetText(Lang.KEY_DYNAMIC));
        Assert.True(Lang.IsKeyValid(Lang.KEY_DYNAMIC));
        Assert.Equal(Lang.MISSING, Lang.GetText("MENU_PLAY"));
    }

    [Fact]
    public void A_reserved_key_in_a_resource_stops_the_load_there()
    {
        Lang.Current = 6;
        // Texts are added in file order: Polish keeps what was read before the reserved key and
        // loses the rest, so MENU_EXIT is missing.
        Assert.Equal("Graj", Lang.GetText("MENU_PLAY"));
        Assert.Equal(Lang.MISSING, Lang.GetText("MENU_EXIT"));
        // The resource's own text for the reserved key does not replace the built-in one.
        Assert.Equal(Lang.MISSING, Lang.GetText(Lang.KEY_MISSING));
        Assert.Contains(_log.Errors, e => e.Contains("MISSING", StringComparison.Ordinal));
        Assert.Empty(_changes);

        // A key given twice is the same kind of fault: the first text stays, the load stops.
        Lang.Current = 10;
        Assert.Equal("Jogar", Lang.GetText("MENU_PLAY"));
        Assert.Contains(_log.Errors, e => e.Contains("twice", StringComparison.Ordinal));
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_later_load_of_a_language_that_failed_tries_again()
    {
        var content = "{ broken";
        // The lambda captures the variable, not its value, so assigning content below changes what
        // the next load reads.
        Lang.ReadResource = _ => content;
        Lang.Current = French;
        Assert.Empty(_changes);

        content = """{ "MENU_PLAY": "Jouer" }""";
        // The same index is set again, yet this time it loads: the shortcut for an unchanged
        // language applies only after a load that succeeded.
        Lang.Current = French;
        Assert.Equal([French], _changes);
        Assert.Equal("Jouer", Lang.GetText("MENU_PLAY"));
    }

    /// <summary>
    /// Valid indexes run from 0 to 11, so 12 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_languages_is_refused_for_the_system_language(int index)
    {
        // With a French culture in place of the fixture's English one, the result shows that the
        // system language is used and not a fixed default.
        Lang.SystemCulture = () => CultureInfo.GetCultureInfo("fr-BE");
        Lang.Current = index;
        Assert.Single(_log.Warnings);
        Assert.Equal(French, Lang.lang);
        Assert.Equal([French], _changes);
    }

    [Fact]
    public void Lists_use_the_current_word_for_and()
    {
        string[] items = ["a", "b", "c"];
        Lang.Current = English;
        Assert.Equal("a, b and c", Extensions.List(items));
        Lang.Current = French;
        // The converter makes "A, B et C", and lowering the whole result brings it back to one
        // case for the comparison.
        Assert.Equal("a, b et c", Extensions.List(items, s => s.ToUpperInvariant()).ToLowerInvariant());

        // 7 is de_DE, whose fixture is not valid JSON, so the word for "and" has no text; the list
        // is still built, with the missing text in its place.
        Lang.Current = 7;
        Assert.Equal("a, b [MISSING TEXT] c", Extensions.List(items));
    }
}
