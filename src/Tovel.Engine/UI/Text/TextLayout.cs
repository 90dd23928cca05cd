using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>Whether text wraps at the rectangle's width.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>Whether lines below the rectangle are dropped.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>What a text layout needs besides the characters.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    Rect Rect,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    float LineSpacing = 1f,
    float IconAdvance = 0f);

/// <summary>One laid-out character. Positions are in the text rectangle's local units (relative to its pivot, y up).</summary>
public readonly record struct LaidChar(
    int Codepoint,
    int SourceIndex,
    int Line,
    Vector2 Cursor,
    float Advance,
    Color? Color,
    bool Bold,
    bool Italic)
{
    /// <summary>True for characters with a picture (not spaces, line breaks, tabs or private-use icon places).</summary>
    public bool IsDrawn => Codepoint > 0x20 && Codepoint is not (0xA0 or 0x202F) && !TextLayout.IsIconCharacter(Codepoint) && Codepoint is not (0x3000 or 0x200B or 0xFEFF);
}

/// <summary>One laid-out line.</summary>
public readonly record struct TextLine(int FirstChar, int CharCount, float Width, float Baseline);

/// <summary>
/// The result of laying out a text in a rectangle: lines, every character's cursor position on its
/// baseline, the size used and how many characters fit. Computed from the font files' metrics, so
/// it needs no window.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Bold is drawn twice a pixel apart; it takes this much more room per character, in ems.</summary>
    public const float BoldExtraAdvance = 0.04f;

    private TextLayout(List<LaidChar> chars, List<TextLine> lines, int visible, float fontSize, float width, float height, Font font)
    {
        Characters = chars;
        Lines = lines;
        VisibleCharacterCount = visible;
        FontSize = fontSize;
        Width = width;
        Height = height;
        Font = font;
    }

    /// <summary>Every character of the text (tags removed), in order; those past <see cref="VisibleCharacterCount"/> were cut off.</summary>
    public IReadOnlyList<LaidChar> Characters { get; }

    /// <summary>The lines shown.</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>How many characters, from the start, are laid out inside the rectangle.</summary>
    public int VisibleCharacterCount { get; }

    /// <summary>The font size used (after best fit).</summary>
    public float FontSize { get; }

    /// <summary>The widest line's width.</summary>
    public float Width { get; }

    /// <summary>Top of the first line to the bottom of the last line shown.</summary>
    public float Height { get; }

    public Font Font { get; }

    /// <summary>A private-use character the game keeps in texts as an invisible icon place.</summary>
    public static bool IsIconCharacter(int cp) => cp is >= 0xE000 and <= 0xE07F;

    /// <summary>Lays out styled characters.</summary>
    public static TextLayout Build(IReadOnlyList<StyledChar> text, in TextSettings s)
    {
        var font = s.Font;
        var size = s.FontSize;
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = s.Rect.Width;
        var n = text.Count;
        var advances = new float[n];
        var ranges = new List<(int Start, int End)>();
        var lineStart = 0;
        var lastBreak = -1;
        var x = 0f;
        for (var i = 0; i < n; i++)
        {
            var cp = text[i].Codepoint;
            if (cp == '\n')
            {
                advances[i] = 0f;
                ranges.Add((lineStart, i + 1));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            var adv = Advance(text[i], x, font, size, s.IconAdvance);
            // Only a visible character can push the line over; spaces may hang past the edge.
            if (wrap && i > lineStart && x + adv > maxWidth + 0.001f && !IsSpace(cp))
            {
                var breakAt = lastBreak >= lineStart ? lastBreak + 1 : i;
                ranges.Add((lineStart, breakAt));
                lineStart = breakAt;
                lastBreak = -1;
                x = 0f;
                for (var k = lineStart; k < i; k++)
                {
                    advances[k] = Advance(text[k], x, font, size, s.IconAdvance);
                    x += advances[k];
                    if (CanBreakAfter(text, k))
                    {
                        lastBreak = k;
                    }
                }
                adv = Advance(text[i], x, font, size, s.IconAdvance);
            }
            advances[i] = adv;
            x += adv;
            if (CanBreakAfter(text, i))
            {
                lastBreak = i;
            }
        }
        if (lineStart < n || n == 0 || text[n - 1].Codepoint == '\n')
        {
            ranges.Add((lineStart, n));
        }

        var lineAdvance = font.LineHeight * size * s.LineSpacing;
        var glyphHeight = (font.Ascent + font.Descent) * size;
        var lineCount = ranges.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            var fit = s.Rect.Height < glyphHeight - 0.001f ? 0 : 1 + (int)MathF.Floor((s.Rect.Height - glyphHeight + 0.001f) / MathF.Max(lineAdvance, 0.0001f));
            lineCount = Math.Min(lineCount, Math.Max(0, fit));
        }
        var visible = lineCount == ranges.Count ? n : ranges[lineCount].Start;
        var height = lineCount == 0 ? 0f : (lineCount - 1) * lineAdvance + glyphHeight;
        var rect = s.Rect;
        var top = rect.YMax - (rect.Height - height) * s.Alignment.VerticalFromTop();
        var h = s.Alignment.Horizontal();
        var chars = new List<LaidChar>(n);
        var lines = new List<TextLine>(ranges.Count);
        var widest = 0f;
        for (var li = 0; li < ranges.Count; li++)
        {
            var (start, end) = ranges[li];
            // Trailing spaces and the line break do not count for the width or the alignment.
            var width = 0f;
            var pen = 0f;
            for (var k = start; k < end; k++)
            {
                pen += advances[k];
                if (!IsSpace(text[k].Codepoint) && text[k].Codepoint != '\n')
                {
                    width = pen;
                }
            }
            var baseline = top - font.Ascent * size - li * lineAdvance;
            var x0 = rect.X + (rect.Width - width) * h;
            pen = 0f;
            for (var k = start; k < end; k++)
            {
                var c = text[k];
                chars.Add(new LaidChar(c.Codepoint, c.SourceIndex, li, new Vector2(x0 + pen, baseline), advances[k], c.Color, c.Bold, c.Italic));
                pen += advances[k];
            }
            if (li < lineCount)
            {
                lines.Add(new TextLine(start, end - start, width, baseline));
                widest = MathF.Max(widest, width);
            }
        }
        return new TextLayout(chars, lines, visible, size, widest, height, font);
    }

    private static float Advance(StyledChar c, float x, Font font, float size, float iconAdvance)
    {
        var cp = c.Codepoint;
        if (cp == '\t')
        {
            var tab = font.Advance(' ') * size * 4f;
            return tab <= 0f ? 0f : (MathF.Floor(x / tab + 0.001f) + 1f) * tab - x;
        }
        if (IsIconCharacter(cp))
        {
            return iconAdvance * size;
        }
        var a = font.Advance(cp == 0xA0 ? ' ' : cp) * size;
        return c.Bold && cp > 0x20 ? a + BoldExtraAdvance * size : a;
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    // The no-break space and the narrow one (the room of an inline icon): never a line break on either side.
    private static bool IsNoBreakSpace(int cp) => cp is 0xA0 or 0x202F;

    private static bool CanBreakAfter(IReadOnlyList<StyledChar> text, int i)
    {
        var cp = text[i].Codepoint;
        if (IsSpace(cp) || cp == '-' || cp == 0x200B)
        {
            return true;
        }
        if (i + 1 >= text.Count)
        {
            return false;
        }
        var next = text[i + 1].Codepoint;
        if (IsNoBreakBefore(next) || IsNoBreakSpace(next) || IsNoBreakSpace(cp) || IsIconCharacter(cp) || IsIconCharacter(next))
        {
            return false;
        }
        // East Asian scripts break between any two characters.
        return IsWide(cp) || IsWide(next);
    }

    private static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x2FFFF;

    private static bool IsNoBreakBefore(int cp) =>
        cp is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F
            or 0xFF09 or 0x300D or 0x300F or 0x3011 or 0x3009 or 0x300B or 0x30FC or 0x2026 or 0xFF1A or 0xFF1B;
}
