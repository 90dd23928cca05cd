using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// Bends a text along an arc (the curved labels of the windows): each character turns about its
/// own baseline and sits on a circle of <see cref="radius"/> whose top touches the text's baseline
/// at the local origin. A negative radius bends the other way.
/// </summary>
public class CurvedText : Behaviour, ITextGlyphModifier
{
    public Text? text;
    public float radius = 300f;

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        if (text is not null)
        {
            text.GlyphModifier = this;
        }
    }

    protected override void OnDisable()
    {
        if (text is not null && ReferenceEquals(text.GlyphModifier, this))
        {
            text.GlyphModifier = null;
        }
    }

    public void ModifyGlyph(Text target, int index, Span<Vector2> corners)
    {
        if (radius == 0f)
        {
            return;
        }
        var c = target.Layout.Characters[index];
        var pivot = new Vector2(c.Cursor.X + (c.Advance * 0.5f), c.Cursor.Y);
        var angle = pivot.X / radius;
        var (sin, cos) = MathF.SinCos(angle);
        var onArc = new Vector2(radius * sin, pivot.Y + (radius * (cos - 1f)));
        for (var k = 0; k < corners.Length; k++)
        {
            var d = corners[k] - pivot;
            // Turned clockwise by the angle, so the letters lean with the arc.
            corners[k] = onArc + new Vector2((d.X * cos) + (d.Y * sin), (-d.X * sin) + (d.Y * cos));
        }
    }
}
