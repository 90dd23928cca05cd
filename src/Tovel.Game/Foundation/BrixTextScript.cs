using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.UI;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// A UI text that shows the text of a language key, fills its numbered placeholders and follows
/// language changes by itself. With the key "DYNAMIC" the text set by code stays as it is.
/// </summary>
public class BrixTextScript : Text
{
    /// <summary>The key shown, or "DYNAMIC" when code sets the text.</summary>
    public string locKey = Lang.KEY_MISSING;

    /// <summary>Values for the placeholders [0], [1] and so on.</summary>
    public string[] names = [];

    /// <summary>Show the text in upper case.</summary>
    public bool isUpperCase;

    private Action<int>? _handler;

    protected override void OnStart()
    {
        base.OnStart();
        if (!Lang.IsKeyValid(locKey))
        {
            Log.Warning("TexLoc: missing key: " + locKey + " on object " + GameObject.Name);
        }
        // One delegate kept so the same call can be removed again on destroy.
        _handler = UpdateText;
        Lang.onLangChange += _handler;
        UpdateText(Lang.Current);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_handler is not null)
        {
            // The event starts as an empty handler and keeps one, so raising it never needs a check.
            Lang.onLangChange = (Lang.onLangChange - _handler) ?? (static _ => { });
            _handler = null;
        }
    }

    /// <summary>Refreshes the shown text from the loaded language; the argument is not used.</summary>
    protected virtual void UpdateText(int lang)
    {
        _ = lang;
        var text = locKey == Lang.KEY_DYNAMIC ? Content : Lang.GetText(locKey);
        if (names.Length > 0)
        {
            text = Extensions.Format(text, "[{0}]", names);
        }
        if (isUpperCase)
        {
            // Shown to the player only, so the player's own culture decides.
            text = text.ToUpper(CultureInfo.CurrentCulture);
        }
        Content = text;
    }

    public void ChangeKey(string key)
    {
        locKey = key;
        UpdateText(Lang.Current);
    }

    /// <summary>Shows the text of <paramref name="keyOrContent"/> if it is a known key, else the string itself (nothing for null).</summary>
    public void SetKeyOrContent(string? keyOrContent)
    {
        if (Lang.IsKeyValid(keyOrContent))
        {
            ChangeKey(keyOrContent!);
        }
        else
        {
            Content = keyOrContent ?? string.Empty;
            ChangeKey(Lang.KEY_DYNAMIC);
        }
    }

    public void SetName(int id, string value)
    {
        if (id >= names.Length)
        {
            var grown = new string[id + 1];
            Array.Fill(grown, string.Empty);
            Array.Copy(names, grown, names.Length);
            names = grown;
        }
        names[id] = value;
        UpdateText(Lang.Current);
    }

    /// <summary>
    /// Sets the text colour from an HTML colour: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour
    /// name; anything else changes nothing.
    /// </summary>
    public void SetColor(string hexColor)
    {
        if (string.IsNullOrEmpty(hexColor))
        {
            return;
        }
        if (hexColor.StartsWith('#'))
        {
            if (TryParseHtmlHex(hexColor.AsSpan(1), out var c))
            {
                Color = c;
            }
        }
        else if (RichText.TryGetNamedColor(hexColor, out var named))
        {
            Color = named;
        }
    }

    private static bool TryParseHtmlHex(ReadOnlySpan<char> digits, out Tovel.Engine.Core.Color color)
    {
        color = default;
        // Only hexadecimal digits: no blanks, signs or prefixes slip through the number parser.
        if (digits.Length is not (3 or 4 or 6 or 8) || digits.ContainsAnyExcept("0123456789abcdefABCDEF"))
        {
            return false;
        }
        if (digits.Length <= 4)
        {
            // The short forms double every digit: "#F80" is "#FF8800".
            Span<char> full = stackalloc char[digits.Length * 2];
            for (var i = 0; i < digits.Length; i++)
            {
                full[2 * i] = full[(2 * i) + 1] = digits[i];
            }
            return Tovel.Engine.Core.Color.TryParseHex(full.ToString(), out color);
        }
        return Tovel.Engine.Core.Color.TryParseHex(digits.ToString(), out color);
    }
}
