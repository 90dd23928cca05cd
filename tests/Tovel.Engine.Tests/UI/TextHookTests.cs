/*
 * Exercises both text hooks through small helper types: CountingText counts its layout callbacks,
 * and Stairs shifts glyph corners by an amount that depends on the character index. Each test
 * builds its text under a canvas from UITestBase, then reads Layout or GetCharacterQuad directly.
 */
using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

/// <summary>The hooks a text offers its owners: told when its layout is new, and its glyph quads moved by a modifier.</summary>
public sealed class TextHookTests : UITestBase
{
    private sealed class CountingText : Text
    {
        public int Built;
        protected override void OnLayoutBuilt(TextLayout layout) => Built++;
    }

    /// <summary>Lifts each character by ten units per index, so the quad shows which character it was.</summary>
    private sealed class Stairs : ITextGlyphModifier
    {
        public void ModifyGlyph(Text text, int index, Span<Vector2> corners)
        {
            for (var k = 0; k < 4; k++)
            {
                // The corners are changed in place through the span, so the caller sees the result
                // without a return value.
                corners[k] += new Vector2(0f, 10f * index);
            }
        }
    }

    [Fact]
    public void The_layout_hook_runs_once_per_new_layout_and_not_on_a_frame_with_nothing_changed()
    {
        var canvas = MakeCanvas();
        var text = With<CountingText>(Node("T", canvas.Transform, Vector2.Zero, new Vector2(300f, 60f)));
        text.Content = "abc";
        // Repeated reads and a frame in between must share one layout; after the content changes,
        // the next read alone must bring the second callback.
        _ = text.Layout;
        _ = text.Layout;
        Frame();
        _ = text.Layout;
        Assert.Equal(1, text.Built);
        text.Content = "abcd";
        _ = text.Layout;
        Assert.Equal(2, text.Built);
    }

    [Fact]
    public void A_glyph_modifier_moves_each_characters_quad_and_without_one_the_cell_is_straight()
    {
        var canvas = MakeCanvas();
        var text = With<Text>(Node("T", canvas.Transform, Vector2.Zero, new Vector2(300f, 60f)));
        text.Content = "ab";
        Span<Vector2> straight = stackalloc Vector2[4];
        Span<Vector2> moved = stackalloc Vector2[4];
        // Corner 0 is at the lower left, corner 2 on the right edge and corner 3 at the top.
        // Character 1 is used because Stairs would move character 0 by nothing.
        text.GetCharacterQuad(1, straight);
        var c = text.Layout.Characters[1];
        Assert.Equal(c.Cursor.X, straight[0].X);
        Assert.Equal(c.Cursor.X + c.Advance, straight[2].X, 3);
        Assert.True(straight[3].Y > c.Cursor.Y && straight[0].Y < c.Cursor.Y, "the cell spans the baseline");

        text.GlyphModifier = new Stairs();
        text.GetCharacterQuad(1, moved);
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(straight[k] + new Vector2(0f, 10f), moved[k]);
        }
    }
}
