/*
 * Pins down how RichText turns tagged text into characters: Strip gives the visible text, while
 * Parse gives each character with its style and its place in the source. A tag vanishes only if it
 * is well formed and has a partner; otherwise it stays as ordinary text.
 */
using Tovel.Engine.Core;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// In the crossed case only the i pair is taken; both b tags stay visible.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>italic</i>", "bold and italic")]
    [InlineData("<color=red>red <b>bold <i>both</i></b></color>", "red bold both")]
    [InlineData("<color=#FF8000>hex</color><color=#11223344>alpha</color>", "hexalpha")]
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("stray </i> end", "stray </i> end")]
    [InlineData("<b><i>crossed</b></i>", "<b>crossed</b>")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<b>>x</b>", "<>x")]
    [InlineData("<", "<")]
    [InlineData("<color=", "<color=")]
    [InlineData("<COLOR=RED>up</COLOR>", "up")]
    public void Tags_are_taken_only_when_they_pair_up(string source, string shown) =>
        Assert.Equal(shown, RichText.Strip(source));

    [Fact]
    public void Styles_nest_and_the_inner_colour_wins()
    {
        // The first tag is 11 characters long, so r sits at source index 11; the 17 of the next
        // tag put g at 29.
        var chars = RichText.Parse("<color=red>r<color=#00FF0080>g</color><b>R</b></color>n");
        Assert.Equal([Color.Red, Color.FromBytes(0, 255, 0, 128), Color.Red, (Color?)null], chars.Select(c => c.Color));
        Assert.Equal([false, false, true, false], chars.Select(c => c.Bold));
        // Source indices point into the tagged string.
        Assert.Equal([11, 29, 41, 54], chars.Select(c => c.SourceIndex));
    }

    [Fact]
    public void Without_rich_text_every_tag_is_literal()
    {
        var chars = RichText.Parse("<b>x</b>", rich: false);
        Assert.Equal(8, chars.Count);
        Assert.All(chars, c => Assert.False(c.Bold));
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_character()
    {
        var chars = RichText.Parse("a\U00020000b");
        // The middle character takes two UTF-16 units in the string, yet must yield one code
        // point.
        Assert.Equal([(int)'a', 0x20000, 'b'], chars.Select(c => c.Codepoint));
    }
}
