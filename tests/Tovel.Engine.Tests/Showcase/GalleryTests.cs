/*
 * Builds the widget gallery at two screen sizes, runs one frame, and checks its text layout,
 * button, slider and scroll view. The pointer steps aim at rectangles read back from the built
 * widgets, so they hold at either size.
 */
using System.Numerics;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Tests.UI;
using Tovel.Engine.UI;
using Tovel.Showcase;

namespace Tovel.Engine.Tests.Showcase;

public class GalleryTests : UITestBase
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Gallery_lays_out_every_sample_on_one_line_and_its_widgets_answer_the_pointer(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var g = WidgetGallery.Build();
        // The rectangles and parsed text read below depend on this frame having run.
        EngineLoop.RunFrame(1f / 60f);
        foreach (var t in g.SampleTexts)
        {
            Assert.Equal(t.ParsedCharacters.Count, t.VisibleCharacterCount);
            Assert.Single(t.Layout.Lines);
            // Space and control characters pass without a glyph in the font.
            Assert.All(t.ParsedCharacters, c => Assert.True(c.Codepoint <= ' ' || t.Font.HasCharacter(c.Codepoint), $"missing U+{c.Codepoint:X4}"));
        }
        Click(g.Button.RectTransform.WorldRect.Center);
        Assert.Equal(1, g.Clicks);
        Assert.Equal("Clicked 1", g.ButtonLabel.Content);
        var track = g.Slider.RectTransform.WorldRect;
        // Ends at 90 % of the track's width, hence the 0.9 expected below to two decimals.
        Drag(track.Center, new Vector2(track.X + track.Width * 0.9f, track.Center.Y));
        Assert.Equal(0.9f, g.Slider.Value, 2);
        Assert.True(g.ScrollContent.Rect.Height > g.ScrollRect.GetComponent<RectTransform>()!.Rect.Height);
    }
}
