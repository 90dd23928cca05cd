/*
 * Tests how the UI culture is turned into a locale code, a language and a script. Most cases set
 * the static Override, which Dispose clears so that later tests see the real culture again.
 */
using System.Globalization;
using Tovel.Engine.Storage;

namespace Tovel.Engine.Tests.Storage;

public sealed class SystemLanguageTests : IDisposable
{
    public void Dispose() => SystemLanguage.Override = null;

    /// <summary>
    /// The locale leaves the script out: "zh-Hans-CN" gives "zh_CN" and "Hans". "zh-TW" names no
    /// script yet yields "Hant", while "zh-CN" yields an empty one. The invariant culture, named
    /// "", gives three empty strings.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr_FR", "fr", "")]
    [InlineData("pt-BR", "pt_BR", "pt", "")]
    [InlineData("de", "de", "de", "")]
    [InlineData("zh-CN", "zh_CN", "zh", "")]
    [InlineData("zh-Hans-CN", "zh_CN", "zh", "Hans")]
    [InlineData("zh-Hant-HK", "zh_HK", "zh", "Hant")]
    [InlineData("zh-TW", "zh_TW", "zh", "Hant")]
    [InlineData("", "", "", "")]
    public void The_ui_culture_gives_a_locale_code_a_language_and_a_script(string culture, string locale, string language, string script)
    {
        SystemLanguage.Override = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(locale, SystemLanguage.Locale);
        Assert.Equal(language, SystemLanguage.Language);
        Assert.Equal(script, SystemLanguage.Script);
    }

    [Fact]
    public void Without_an_override_it_reads_the_current_ui_culture()
    {
        // The culture is restored in the finally block, so a failed assertion cannot change it for
        // code that runs later.
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("ru-RU");
            Assert.Equal("ru_RU", SystemLanguage.Locale);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }
}
