using System.Globalization;
using System.Numerics;
using System.Text;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// A translated text that may hold small pictures: "[img:" + an icon number or name + "]" becomes
/// a transparent icon character and six transparent no-break spaces (32 characters in all), which
/// keep the icon's room on the line, and an image of the icon, with its own tooltip, is laid over
/// each such gap. A token that names no icon, or that is never closed, stays in the text as written
/// and is reported once per distinct text.
/// </summary>
public class ImagedTextScript : BrixTextScript
{
    /// <summary>Icon edge = font size x this.</summary>
    public const float TextImageSizeMultiplier = 1.1f;

    /// <summary>
    /// Six narrow no-break spaces: the room of one icon. Six of them are 1.2 em, the icon's edge
    /// and a pixel; six full no-break spaces (1.9 em) left a blank after every icon, so "(2 [icon])"
    /// read as if a space stood before the bracket.
    /// </summary>
    public const string UTF_CODE = "\u202F\u202F\u202F\u202F\u202F\u202F";

    private const string Token = "[img:";
    private const string HiddenOpen = "<color=#FFFFFF00>";
    private const string HiddenClose = "</color>";

    /// <summary>Texts already reported for bad markup: a text is reported once, however often it is shown.</summary>
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, int> _names = BuildNames();

    /// <summary>One icon of the last layout.</summary>
    public struct SpriteData
    {
        /// <summary>The glyph's code point (0xE000 + icon number).</summary>
        public int id;
        public bool visible;

        /// <summary>Width and height in the text's local units.</summary>
        public Vector2 size;

        /// <summary>Top-left corner relative to the text's pivot.</summary>
        public Vector2 pos;
    }

    /// <summary>One entry per icon glyph of the last layout, in text order.</summary>
    public readonly List<SpriteData> sprites = [];

    /// <summary>The pooled icon images; index i shows sprites[i]. Grows, never shrinks.</summary>
    public readonly List<TooltipableImageScript> images = [];

    private bool _rebuild;
    private Action? _rebuildCall;

    /// <summary>Shows a language key translated, or anything else literally (key "DYNAMIC").</summary>
    public void SetTextOrKey(string? textOrKey)
    {
        textOrKey ??= string.Empty;
        if (textOrKey.Length > 0 && Lang.IsKeyValid(textOrKey))
        {
            ChangeKey(textOrKey);
            return;
        }
        // Expanded before it is shown, so a text set again as it was changes nothing and asks for no layout.
        Content = Expand(textOrKey, out _);
        ChangeKey(Lang.KEY_DYNAMIC);
    }

    protected override void UpdateText(int lang)
    {
        base.UpdateText(lang);
        Content = Expand(Content, out var bad);
        if (bad && _reported.Add(Content))
        {
            Log.Warning("Text '" + Content + "' on " + GameObject.Name + " has an icon mark that names no icon or is not closed; it is shown as written.");
        }
    }

    /// <summary>
    /// The text with each icon token replaced by its hidden glyph and gap. Searching runs over the
    /// original text and replacing over the copy, so a replaced token is never read again.
    /// </summary>
    public static string Expand(string text, out bool bad)
    {
        bad = false;
        if (!text.Contains(Token, StringComparison.Ordinal))
        {
            return text;
        }
        var work = text;
        var at = 0;
        while (true)
        {
            var start = text.IndexOf(Token, at, StringComparison.Ordinal);
            if (start < 0)
            {
                break;
            }
            at = start + Token.Length;
            var end = text.IndexOf(']', at);
            if (end < 0)
            {
                bad = true;
                continue;
            }
            var x = text[at..end];
            if (!TryIconNumber(x, out var n) || n < 0 || n > 0x10FFFF - Constants.FIRST_UTF_CUSTOM_CODE)
            {
                bad = true;
                continue;
            }
            work = work.Replace(Token + x + "]", Hidden(n), StringComparison.Ordinal);
        }
        return work;
    }

    /// <summary>What one icon becomes in the text: 32 characters for any icon of the glyph alphabet.</summary>
    public static string Hidden(int iconNumber) => HiddenOpen + char.ConvertFromUtf32(Constants.FIRST_UTF_CUSTOM_CODE + iconNumber) + UTF_CODE + HiddenClose;

    private static bool TryIconNumber(string x, out int n)
    {
        // Digits with an optional sign only: blanks or a thousands mark make it no number.
        if (int.TryParse(x, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n))
        {
            return true;
        }
        return _names.TryGetValue(x, out n);
    }

    private static Dictionary<string, int> BuildNames()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var v in Enum.GetValues<InTextIconName>())
        {
            names[v.ToString()] = (int)v;
        }
        return names;
    }

    protected override void OnLayoutBuilt(TextLayout layout)
    {
        sprites.Clear();
        var s = layout.FontSize * TextImageSizeMultiplier;
        // The icon's middle sits halfway up the letters, whatever the line's font.
        var lift = (layout.FontSize * (layout.Font.Ascent - layout.Font.Descent) * 0.5f) + (s * 0.5f);
        var n = Math.Min(layout.VisibleCharacterCount, layout.Characters.Count);
        for (var i = 0; i < n; i++)
        {
            var c = layout.Characters[i];
            if (!IsCustomChar(c.Codepoint))
            {
                continue;
            }
            sprites.Add(new SpriteData { id = c.Codepoint, visible = true, size = new Vector2(s, s), pos = c.Cursor + new Vector2(1f, lift) });
        }
        if (IsAlive)
        {
            _rebuildCall ??= RebuildIcons;
            TimerManager.CallOnceNextUpdate(_rebuildCall);
        }
    }

    private static bool IsCustomChar(int codepoint)
        => codepoint >= Constants.FIRST_UTF_CUSTOM_CODE && codepoint < Constants.FIRST_UTF_CUSTOM_CODE + Constants.CUSTOM_CHARS.Length;

    /// <summary>Lays the icons unless this text is already doing so.</summary>
    public void RebuildIcons()
    {
        if (!_rebuild)
        {
            ForceRebuild();
        }
    }

    /// <summary>Lays the pooled images over the icon gaps of the current layout at once.</summary>
    public void ForceRebuild()
    {
        _rebuild = true;
        try
        {
            _ = Layout;
            images.RemoveAll(static i => !i.IsAlive);
            while (images.Count < sprites.Count)
            {
                images.Add(NewImage());
            }
            for (var i = 0; i < sprites.Count; i++)
            {
                var sprite = sprites[i];
                var holder = images[i];
                if (!SIconBank.inTextIconByCode.TryGetValue(sprite.id, out var icon) || icon.icon is null)
                {
                    // The gap stays; with nothing to show the image is hidden.
                    holder.GameObject.SetActive(false);
                    continue;
                }
                holder.GameObject.SetActive(sprite.visible);
                if (!ReferenceEquals(holder.img!.OverrideSprite, icon.icon))
                {
                    holder.img.OverrideSprite = icon.icon;
                }
                holder.tooltip!.tooltipKey = string.IsNullOrEmpty(icon.tooltipKey) ? icon.name.ToString() : icon.tooltipKey;
                var rt = (RectTransform)holder.Transform;
                var pivot = RectTransform.Pivot;
                // PERF: a list re-filled with the same texts keeps its icons where they are, with no layout work.
                if (rt.AnchorMin != pivot || rt.AnchorMax != pivot || rt.AnchoredPosition != sprite.pos || rt.SizeDelta != sprite.size || rt.Pivot != new Vector2(0f, 1f))
                {
                    rt.Set(pivot, pivot, new Vector2(0f, 1f), sprite.pos, sprite.size);
                }
            }
            for (var i = sprites.Count; i < images.Count; i++)
            {
                images[i].GameObject.SetActive(false);
            }
        }
        finally
        {
            _rebuild = false;
        }
    }

    private TooltipableImageScript NewImage()
    {
        var go = new GameObject("img", new RectTransform(), active: false);
        go.Transform.SetParent(Transform, false);
        var holder = go.AddComponent<TooltipableImageScript>();
        holder.img = go.AddComponent<Image>();
        holder.img.PreserveAspect = true;
        holder.tooltip = go.AddComponent<Tooltipable>();
        go.Transform.LocalScale = Vector3.One;
        return holder;
    }

    protected override void OnDestroy()
    {
        if (_rebuildCall is not null)
        {
            TimerManager.removeAction(_rebuildCall);
        }
        base.OnDestroy();
    }

    /// <summary>Forgets which texts were reported (tests).</summary>
    internal static void Reset() => _reported.Clear();
}
