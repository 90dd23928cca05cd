/*
 * Turns a tagged string into a flat list of code points, each with its style and source position.
 * MatchTags runs first and returns, in text order, only the tags that pair up; Parse then walks
 * the string and that list side by side, skipping those tags and updating the current style. Tags
 * left out of the list are read as ordinary characters. Parse relies on the pairing: without it
 * the counters could drop below zero and the colour stack could be popped while empty.
 */
using System.Text;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>One character of a parsed text with its style and its index in the source string.</summary>
public readonly record struct StyledChar(int Codepoint, int SourceIndex, Color? Color, bool Bold, bool Italic);

/// <summary>
/// Reads the rich tags of a text: &lt;b&gt;, &lt;i&gt;, &lt;color=name&gt;, &lt;color=#RRGGBB&gt; and
/// &lt;color=#RRGGBBAA&gt;, each closed by its end tag. Tags nest; a tag that is not closed in
/// order, an end tag with no opening, or a value that is no colour stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Names match in any letter case, both for tags and for TryGetNamedColor.
    /// </summary>
    private static readonly Dictionary<string, Color> _names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0f, 1f, 1f),
        ["black"] = Color.Black,
        ["blue"] = Color.Blue,
        ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["cyan"] = new(0f, 1f, 1f),
        ["darkblue"] = new(0f, 0f, 0.63f),
        ["fuchsia"] = new(1f, 0f, 1f),
        ["green"] = new(0f, 0.5f, 0f),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["lightblue"] = new(0.68f, 0.85f, 0.9f),
        ["lime"] = new(0f, 1f, 0f),
        ["magenta"] = new(1f, 0f, 1f),
        ["maroon"] = new(0.5f, 0f, 0f),
        ["navy"] = new(0f, 0f, 0.5f),
        ["olive"] = new(0.5f, 0.5f, 0f),
        ["orange"] = new(1f, 0.65f, 0f),
        ["purple"] = new(0.5f, 0f, 0.5f),
        ["red"] = Color.Red,
        ["silver"] = new(0.75f, 0.75f, 0.75f),
        ["teal"] = new(0f, 0.5f, 0.5f),
        ["white"] = Color.White,
        ["yellow"] = new(1f, 1f, 0f),
    };

    private enum TagKind { Bold, Italic, Color }

    /// <summary>
    /// Start is the index of the opening bracket and End the index just past the closing one; Color
    /// has meaning only for an opening colour tag.
    /// </summary>
    private readonly record struct Tag(int Start, int End, TagKind Kind, bool Closing, Color Color);

    /// <summary>Whether a colour name is known to the &lt;color=name&gt; tag.</summary>
    public static bool TryGetNamedColor(string name, out Color color) => _names.TryGetValue(name, out color);

    /// <summary>The characters of a text with their styles; with <paramref name="rich"/> false every character is literal.</summary>
    public static List<StyledChar> Parse(string text, bool rich = true)
    {
        var result = new List<StyledChar>(text.Length);
        var matched = rich ? MatchTags(text) : [];
        var colors = new Stack<Color>();
        var bold = 0;
        var italic = 0;
        var t = 0;
        for (var i = 0; i < text.Length;)
        {
            // The matched tags are in ascending order, so one cursor, t, is enough to meet each at
            // its start.
            if (t < matched.Count && matched[t].Start == i)
            {
                var tag = matched[t++];
                switch (tag.Kind)
                {
                    case TagKind.Bold:
                        // A count rather than a flag, so in "<b><b>x</b>y</b>" the y is still
                        // bold.
                        bold += tag.Closing ? -1 : 1;
                        break;
                    case TagKind.Italic:
                        italic += tag.Closing ? -1 : 1;
                        break;
                    default:
                        if (tag.Closing)
                        {
                            // Brings back the enclosing colour, or none when this was the
                            // outermost colour tag.
                            colors.Pop();
                        }
                        else
                        {
                            colors.Push(tag.Color);
                        }
                        break;
                }
                // Another tag may start right here, so the loop goes round again before it reads a
                // character.
                i = tag.End;
                continue;
            }
            int cp;
            var len = 1;
            // A surrogate pair becomes one entry with one code point; a lone surrogate is kept as
            // its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            else
            {
                cp = text[i];
            }
            // The source index counts UTF-16 units with tags included: "<b>x</b>y" gives x index 3
            // and y index 8. A null colour means no colour tag is in force.
            result.Add(new StyledChar(cp, i, colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0));
            i += len;
        }
        return result;
    }

    /// <summary>The text without its honoured tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in Parse(text))
        {
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }
        return sb.ToString();
    }

    private static List<Tag> MatchTags(string text)
    {
        var candidates = new List<Tag>();
        for (var i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            var close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                // With no closing bracket ahead, no later tag can be complete either.
                break;
            }
            var next = text.IndexOf('<', i + 1);
            if (next >= 0 && next < close)
            {
                // Another opening bracket comes before the closing one, so this one is plain text:
                // in "a < b <i>" the tag is read from the second bracket.
                continue;
            }
            if (TryReadTag(text.AsSpan(i + 1, close - i - 1), out var kind, out var closing, out var color))
            {
                candidates.Add(new Tag(i, close + 1, kind, closing, color));
                i = close;
            }
        }
        // Pair tags like brackets; whatever does not pair is shown as text.
        var keep = new bool[candidates.Count];
        // Holds indexes into candidates, with the innermost open tag on top.
        var open = new Stack<int>();
        // An end tag pairs only with the innermost open tag. In "<b><i>x</b></i>" the </b> meets
        // an open <i> and is dropped, then </i> pairs with <i>, so x is italic and both bold tags
        // stay as text.
        for (var k = 0; k < candidates.Count; k++)
        {
            var c = candidates[k];
            if (!c.Closing)
            {
                open.Push(k);
            }
            else if (open.Count > 0 && candidates[open.Peek()].Kind == c.Kind)
            {
                keep[open.Pop()] = true;
                keep[k] = true;
            }
        }
        var result = new List<Tag>();
        // Walking the candidates in order keeps the result sorted by position, as Parse needs.
        for (var k = 0; k < candidates.Count; k++)
        {
            if (keep[k])
            {
                result.Add(candidates[k]);
            }
        }
        return result;
    }

    /// <summary>
    /// Reads the text between the brackets; on false the caller ignores the out values, so kind may
    /// hold just the last kind tried.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> s, out TagKind kind, out bool closing, out Color color)
    {
        color = default;
        closing = s.Length > 0 && s[0] == '/';
        var body = closing ? s[1..] : s;
        kind = TagKind.Bold;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        kind = TagKind.Italic;
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        kind = TagKind.Color;
        if (closing)
        {
            // An end tag takes no value, so "/color=red" is refused.
            return body.Equals("color", StringComparison.OrdinalIgnoreCase);
        }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        // Spaces go first and then double quotes, so both color=red and color="red" work.
        var value = body[6..].Trim().Trim('"').ToString();
        if (value.StartsWith('#'))
        {
            // The length includes the hash sign: six digits, or eight with alpha. A short form
            // such as #FFF is refused and stays as text.
            return value.Length is 7 or 9 && Color.TryParseHex(value, out color);
        }
        return _names.TryGetValue(value, out color);
    }
}
