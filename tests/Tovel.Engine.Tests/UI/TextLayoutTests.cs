/*
 * Checks how TextLayout breaks, measures, aligns and truncates text, and how the Text component
 * passes those results on. Expected positions are computed from the default font's own metrics
 * through W, so they do not depend on fixed pixel widths. Lay parses and lays out a string in one
 * call, and LineTexts turns the result back into strings for comparing line breaks.
 */
using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class TextLayoutTests : UITestBase
{
    private static Font F => Font.Default;

    /// <summary>
    /// The rectangle starts at the origin with y pointing up. Vertical mode is fixed to Truncate,
    /// so the tall default height keeps lines from being dropped in tests that are not about
    /// height.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height = 1000f, TextAnchor align = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, float size = 20f, float icon = 0f, float spacing = 1f) =>
        TextLayout.Build(RichText.Parse(text), new TextSettings(F, size, new Rect(0f, 0f, width, height), align, wrap, VerticalWrapMode.Truncate, spacing, icon));

    /// <summary>
    /// Advances are per unit of font size, hence the final multiplication. It walks UTF-16 units,
    /// so it suits only characters that fit in one.
    /// </summary>
    private static float W(string s, float size = 20f) => s.Sum(c => F.Advance(c)) * size;

    public static TheoryData<string, string> Samples => new()
    {
        { "en_US", "The caravan moves at dawn." },
        { "fr_FR", "Élève, où est la forêt ? Ça, c'est œuvre « déjà » !" },
        { "de_DE", "Größe, Übermaß, Äpfel und Öfen sind schön." },
        { "es_ES", "¿Dónde está el niño? ¡Mañana, señor!" },
        { "pt_BR", "Não há ação; a canção é lição de coração." },
        { "pl_PL", "Zażółć gęślą jaźń. Łódź, Śląsk, ŻÓŁW." },
        { "ro_RO", "Știință și țară: îngheață, ăsta, Ș Ț Â Î Ă." },
        { "ru_RU", "Съешь же ещё этих мягких французских булок, да выпей чаю. Ёж." },
        { "zh_CN", "商队在黎明出发，寻找新的家园。" },
        { "zh_TW", "商隊在黎明出發，尋找新的家園。" },
        { "ja_JP", "キャラバンは夜明けに出発し、新しい故郷を探します。" },
        { "ko_KR", "대상은 새벽에 출발하여 새로운 고향을 찾습니다." },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_default_font_draws_every_letter_of_every_language(string locale, string sample)
    {
        // Spaces and control characters are skipped; the rest must exist in the font, and the
        // missing ones are listed in the failure message.
        var missing = sample.EnumerateRunes().Where(r => r.Value > ' ' && !F.HasCharacter(r.Value)).Select(r => r.ToString()).ToArray();
        Assert.True(missing.Length == 0, $"{locale} lacks {string.Join(" ", missing)}");
    }

    [Fact]
    public void Preferred_width_is_the_sum_of_the_advances_of_the_longest_line()
    {
        var l = Lay("Hello\nlonger line", 10000f, wrap: HorizontalWrapMode.Overflow);
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal(W("longer line"), l.Width, 2);
        Assert.Equal(W("Hello"), l.Lines[0].Width, 2);
        // The second baseline is one line height below the first.
        Assert.Equal(F.LineHeight * 20f, l.Lines[0].Baseline - l.Lines[1].Baseline, 3);
        // Only the step between baselines uses the line height; the outer edges add one ascent and
        // one descent. For n lines that is (n - 1) line heights plus ascent and descent.
        Assert.Equal(F.LineHeight * 20f + (F.Ascent + F.Descent) * 20f, l.Height, 3);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_never_at_no_break_spaces_and_splits_words_too_long()
    {
        // The width is measured without the space after bbb, yet that space stays at the end of
        // the first line instead of starting the next.
        var width = W("aaa bbb") + 1f;
        var l = Lay("aaa bbb ccc", width);
        Assert.Equal(["aaa bbb ", "ccc"], LineTexts(l));
        var nb = Lay("aaa bbb\u00A0ccc", width);
        // The no-break space ties bbb to ccc, so the break falls back to the earlier ordinary
        // space.
        Assert.Equal(["aaa ", "bbb\u00A0ccc"], LineTexts(nb));
        var longWord = Lay("abcdefghij", W("abcd") + 0.5f);
        Assert.Equal(["abcd", "efgh", "ij"], LineTexts(longWord));
    }

    [Fact]
    public void East_asian_text_wraps_between_characters_but_not_before_closing_punctuation()
    {
        var ideograph = F.Advance('商') * 20f;
        // Seven ideographs fit, but the eighth character is a comma that may not start a line, so
        // the seventh moves down with it and six remain.
        var l = Lay("商队在黎明出发，寻找", ideograph * 7.5f);
        Assert.Equal(["商队在黎明出", "发，寻找"], LineTexts(l));
    }

    [Fact]
    public void Truncation_counts_the_visible_characters()
    {
        var oneLine = (F.Ascent + F.Descent) * 20f;
        // Room for exactly two lines, with half a unit to absorb rounding. The line breaks count
        // as visible characters too, giving 8.
        var l = Lay("one\ntwo\nthree", 1000f, height: oneLine + F.LineHeight * 20f + 0.5f);
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal("one\ntwo\n".Length, l.VisibleCharacterCount);
        // Half a line's height shows nothing at all, not a clipped first line.
        var none = Lay("one", 1000f, height: oneLine * 0.5f);
        Assert.Empty(none.Lines);
        Assert.Equal(0, none.VisibleCharacterCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void Alignment_places_lines_inside_the_rectangle(TextAnchor anchor, float k)
    {
        var l = Lay("Hi", 400f, height: 200f, align: anchor);
        var w = W("Hi");
        Assert.Equal((400f - w) * k, l.Characters[0].Cursor.X, 2);
        // k is the share of the free space placed before the text, from the left and from the top.
        // As y points up, the vertical share is subtracted from 200.
        var top = 200f - (200f - l.Height) * k;
        Assert.Equal(top - F.Ascent * 20f, l.Characters[0].Cursor.Y, 2);
    }

    [Fact]
    public void Tabs_icons_and_line_spacing_take_their_room()
    {
        var space = F.Advance(' ') * 20f;
        var tab = Lay("a\tb", 1000f);
        // A tab moves to a stop four spaces from the line start, so the width of the a before it
        // is absorbed, not added.
        Assert.Equal(4f * space, tab.Characters[2].Cursor.X, 2);
        var icon = Lay("x\uE005y", 1000f, icon: 1.5f);
        // An icon's width is 1.5 times the font size of 20, so 30 units, and it takes that room
        // without drawing a glyph.
        Assert.Equal(W("x") + 30f, icon.Characters[2].Cursor.X, 2);
        Assert.False(icon.Characters[1].IsDrawn);
        var spaced = Lay("a\nb", 1000f, spacing: 1.5f);
        // Spacing scales the line height: 1.5 times 20 gives the 30.
        Assert.Equal(F.LineHeight * 30f, spaced.Lines[0].Baseline - spaced.Lines[1].Baseline, 3);
    }

    [Fact]
    public void Text_component_answers_the_layout_queries_and_fits_its_size()
    {
        var canvas = MakeCanvas();
        var rt = Node("T", canvas.Transform, Vector2.Zero, new Vector2(200f, 60f));
        var text = With<Text>(rt);
        text.FontSize = 20;
        text.Content = "<b>Bold</b> words that need more than one line here";
        // Tags are not counted among the parsed characters. At size 20 the box is too low for the
        // whole sentence, so fewer are visible.
        Assert.Equal(RichText.Strip(text.Content).Length, text.ParsedCharacters.Count);
        Assert.True(text.VisibleCharacterCount < text.ParsedCharacters.Count);
        Assert.Equal(text.GetPreferredHeight(200f), text.PreferredHeight, 3);
        Assert.True(text.GetPreferredHeight(100f) > text.GetPreferredHeight(200f));
        // Bold letters are a little wider.
        Assert.True(text.GetCharacterPosition(4).X - rt.Rect.X > W("Bold"));

        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 6;
        text.ResizeTextMaxSize = 40;
        // Size 20 was just shown not to fit, so the best fit must be below it and must make every
        // character visible.
        Assert.InRange(text.FontSizeUsed, 6f, 19f);
        Assert.Equal(text.ParsedCharacters.Count, text.VisibleCharacterCount);
        text.Content = "Hi";
        // Short text grows to the upper limit even though FontSize is 20, and the long run below
        // stops at the lower one.
        Assert.Equal(40f, text.FontSizeUsed);
        text.Content = new string('W', 500);
        Assert.Equal(6f, text.FontSizeUsed);
    }

    [Fact]
    public void Upper_case_uses_the_invariant_culture()
    {
        var canvas = MakeCanvas();
        var text = With<Text>(Node("T", canvas.Transform, Vector2.Zero, new Vector2(500f, 60f)));
        text.UpperCase = true;
        text.Content = "istanbul <color=red>ça</color>";
        // The invariant culture maps i to a plain I, where Turkish rules would give a dotted
        // capital. The colour tag still works and stays out of the result.
        Assert.Equal("ISTANBUL ÇA", string.Concat(text.ParsedCharacters.Select(c => char.ConvertFromUtf32(c.Codepoint))));
    }

    /// <summary>
    /// Rebuilds each line from its character range, so trailing spaces show up in the expected
    /// strings.
    /// </summary>
    private static string[] LineTexts(TextLayout l) =>
        l.Lines.Select(line => string.Concat(Enumerable.Range(line.FirstChar, line.CharCount).Select(i => char.ConvertFromUtf32(l.Characters[i].Codepoint)))).ToArray();
}
