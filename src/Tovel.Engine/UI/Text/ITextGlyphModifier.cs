using System.Numerics;

namespace Tovel.Engine.UI;

/// <summary>Moves the drawn quad of each character of a text (see <see cref="Text.GlyphModifier"/>).</summary>
public interface ITextGlyphModifier
{
    /// <summary>
    /// <paramref name="corners"/> holds the four corners of character <paramref name="index"/> in the
    /// text's local units, bottom left, bottom right, top right, top left; move them in place.
    /// </summary>
    void ModifyGlyph(Text text, int index, Span<Vector2> corners);
}
