using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// The one tooltip window of the interface, on a canvas drawn above every other. Any element asks
/// for it through the static slots, naming itself as its owner: only the owner closes it again, and
/// anyone may ask whether a given element's tooltip is the one on screen. The window stands over its
/// owner's rectangle (under it when there is no room above, at the pointer for an owner that is not
/// an interface element) and is kept inside the screen at every window size.
/// </summary>
public class TooltipScript : Behaviour
{
    /// <summary>Single-line texts shorter than this get the short box.</summary>
    public const int ShortLength = 30;

    /// <summary>Longer texts get the widest box (trait tooltips have their own, lower threshold).</summary>
    public const int WideLength = 250;

    public const int TraitWideLength = 150;
    public const float NarrowWidth = 384f;
    public const float WideWidth = 1024f;
    public const float ShortHeight = 27f;

    /// <summary>Units between the owner and the window.</summary>
    public const float Gap = 6f;

    /// <summary>Tooltips show only while true.</summary>
    public static bool enable = true;

    /// <summary>Shows a tooltip for an owner: a language key or a ready text.</summary>
    public static Action<object, string> openTooltip = static (_, _) => { };

    /// <summary>Hides the tooltip if that owner's is the one shown.</summary>
    public static Action<object> close = static _ => { };

    /// <summary>Whether the tooltip on screen belongs to that object.</summary>
    public static Func<object, bool> tooltipTargetMatch = static _ => false;

    private static TooltipScript? _instance;

    public RectTransform? window;
    public RectTransform? content;
    public ContentSizeFitter? contentFitter;
    public ImagedTextScript? text;

    /// <summary>The variant for trait texts, wide from a shorter length.</summary>
    public bool isTrait;

    /// <summary>Owner of the tooltip on screen, or null.</summary>
    public object? current;

    private (Rect Owner, Vector2 Size, Rect Screen)? _placedFor;

    /// <summary>The tooltip component that serves the slots now, if any.</summary>
    public static TooltipScript? Instance => _instance is { IsAlive: true } t ? t : null;

    protected override void OnAwake()
    {
        // One tooltip at a time: a newer component takes the slots over.
        Instance?.Unhook();
        _instance = this;
        openTooltip += Open;
        close += Close;
        tooltipTargetMatch = TargetEquals;
        window?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            Unhook();
            _instance = null;
        }
    }

    private void Unhook()
    {
        openTooltip = (openTooltip - Open) ?? (static (_, _) => { });
        close = (close - Close) ?? (static _ => { });
        tooltipTargetMatch = static _ => false;
    }

    public void Open(object target, string key)
    {
        if (string.IsNullOrEmpty(key) || !enable || window is null || content is null || text is null)
        {
            return;
        }
        current = target;
        window.GameObject.SetActive(true);
        text.SetTextOrKey(key);
        Size(text.Content);
        LayoutRebuilder.ForceRebuildAll();
        Place();
    }

    public void Close(object target)
    {
        if (current is not null && ReferenceEquals(current, target))
        {
            window?.GameObject.SetActive(false);
            current = null;
        }
    }

    public bool TargetEquals(object target) => current is not null && ReferenceEquals(current, target);

    /// <summary>The box for a text of that length: the short single line, or a fixed width with the height following the wrapped text.</summary>
    public static (Vector2 Size, FitMode Horizontal, FitMode Vertical) SizeFor(string shown, bool trait)
    {
        var length = shown.Length;
        if (length >= ShortLength || shown.Contains('\n', StringComparison.Ordinal))
        {
            var wide = length > (trait ? TraitWideLength : WideLength);
            return (new Vector2(wide ? WideWidth : NarrowWidth, 0f), FitMode.Unconstrained, FitMode.PreferredSize);
        }
        return (new Vector2(0f, ShortHeight), FitMode.PreferredSize, FitMode.Unconstrained);
    }

    private void Size(string shown)
    {
        var (size, h, v) = SizeFor(shown, isTrait);
        content!.SizeDelta = size;
        if (contentFitter is not null)
        {
            contentFitter.HorizontalFit = h;
            contentFitter.VerticalFit = v;
        }
    }

    protected override void OnFrame()
    {
        if (current is not null && window is { } w && w.GameObject.ActiveSelf)
        {
            Place();
        }
    }

    /// <summary>Puts the window by its owner, inside the screen; does nothing when neither moved.</summary>
    private void Place()
    {
        if (window is null || content is null || window.Parent is not RectTransform parent)
        {
            return;
        }
        var scale = parent.LossyScale.X <= 0f ? 1f : parent.LossyScale.X;
        var screen = parent.WorldRect;
        Rect anchor;
        var beside = false;
        if (current is GameObject { IsAlive: true, Transform: RectTransform owner } go)
        {
            anchor = owner.WorldRect;
            beside = go.GetComponent<TooltipBeside>() is not null;
        }
        else
        {
            var p = EventSystem.GetPointer(Tovel.Engine.Input.MouseButton.Left).Position;
            anchor = new Rect(p.X, p.Y, 0f, 0f);
        }
        var size = content.Size;
        if (_placedFor == (anchor, size, screen))
        {
            return;
        }
        _placedFor = (anchor, size, screen);
        window.AnchoredPosition = beside ? PlaceBeside(anchor, size, screen, scale) : PlaceInside(anchor, size, screen, scale);
    }

    /// <summary>
    /// Where the window's bottom-left corner goes for an owner that wants it beside itself: to the
    /// owner's right at its middle height, to its left when the right has no room, then pushed
    /// inside the screen.
    /// </summary>
    public static Vector2 PlaceBeside(Rect owner, Vector2 size, Rect screen, float scale)
    {
        var w = screen.Width / scale;
        var h = screen.Height / scale;
        var right = (owner.XMax - screen.X) / scale + Gap;
        var left = (owner.X - screen.X) / scale - Gap - size.X;
        var x = right + size.X <= w || left < 0f ? right : left;
        var y = (owner.Y + owner.Height * 0.5f - screen.Y) / scale - size.Y * 0.5f;
        x = Math.Clamp(x, 0f, MathF.Max(0f, w - size.X));
        y = Math.Clamp(y, 0f, MathF.Max(0f, h - size.Y));
        return new Vector2(x, y);
    }

    /// <summary>
    /// Where the window's bottom-left corner goes, in canvas units from the screen's bottom left:
    /// centred above the owner, under it when the top has no room, then pushed inside the screen.
    /// </summary>
    public static Vector2 PlaceInside(Rect owner, Vector2 size, Rect screen, float scale)
    {
        var w = screen.Width / scale;
        var h = screen.Height / scale;
        var centreX = (owner.X + owner.Width * 0.5f - screen.X) / scale;
        var above = (owner.YMax - screen.Y) / scale + Gap;
        var below = (owner.Y - screen.Y) / scale - Gap - size.Y;
        var y = above + size.Y <= h || below < 0f ? above : below;
        var x = centreX - size.X * 0.5f;
        x = Math.Clamp(x, 0f, MathF.Max(0f, w - size.X));
        y = Math.Clamp(y, 0f, MathF.Max(0f, h - size.Y));
        return new Vector2(x, y);
    }

    /// <summary>As at process start (tests).</summary>
    internal static void Reset()
    {
        enable = true;
        openTooltip = static (_, _) => { };
        close = static _ => { };
        tooltipTargetMatch = static _ => false;
        _instance = null;
    }
}
