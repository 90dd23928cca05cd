using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The game's own widgets put together as a designer would in an editor: the tooltip window on
/// its top canvas, labels with inline icons and the universal button with its background, icon,
/// label and highlight frame.
/// </summary>
public static class ShellWidgets
{
    /// <summary>The tooltip canvas draws above every other canvas.</summary>
    public const int TooltipSortingOrder = 32000;

    public static readonly Color Ink = new(0.96f, 0.93f, 0.86f);
    public static readonly Color ButtonColor = new(0.27f, 0.33f, 0.42f);
    public static readonly Color HighlightColor = new(0.98f, 0.78f, 0.3f);

    /// <summary>The frame of the keyboard and gamepad focus: bright, so it reads on any background.</summary>
    public static readonly Color FocusColor = new(1f, 0.93f, 0.55f);
    public static readonly Color TooltipColor = new(0.07f, 0.07f, 0.09f, 0.94f);

    /// <summary>A white rim four texels wide around a clear middle, sliced so the rim keeps its width.</summary>
    public static readonly Sprite Frame = MakeFrame();

    private static Sprite MakeFrame()
    {
        const int n = 12;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var rim = x < 4 || y < 4 || x >= n - 4 || y >= n - 4;
                var i = ((y * n) + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = rim ? (byte)255 : (byte)0;
            }
        }
        return new Sprite("frame", UITexture.FromPixels("frame", n, n, px), null, new Vector4(4f));
    }

    // Four solid bars 3 units thick, 2 units outside the element's edges, hidden until the focus comes.
    private static Image[] FocusBars(RectTransform parent)
    {
        const float gap = 2f;
        const float thick = 3f;
        var ring = Child(parent, "FocusRing");
        ring.Stretch(-(gap + thick), -(gap + thick), -(gap + thick), -(gap + thick));
        (Vector2 Min, Vector2 Max, Vector2 Size)[] bars =
        [
            (new Vector2(0f, 1f), Vector2.One, new Vector2(0f, thick)),
            (Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, thick)),
            (Vector2.Zero, new Vector2(0f, 1f), new Vector2(thick, 0f)),
            (new Vector2(1f, 0f), Vector2.One, new Vector2(thick, 0f)),
        ];
        var images = new Image[bars.Length];
        for (var i = 0; i < bars.Length; i++)
        {
            var (min, max, size) = bars[i];
            var bar = Child(ring, "Bar" + i);
            bar.Set(min, max, new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f), Vector2.Zero, size);
            var image = bar.GameObject.AddComponent<Image>();
            image.Color = FocusColor;
            image.RaycastTarget = false;
            image.Enabled = false;
            images[i] = image;
        }
        return images;
    }

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name, new RectTransform()).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // Every window is laid out in the 1920x1080 units: a window of another shape (4:3, 16:10)
        // gets more room along its longer side instead of losing the ends of the wider windows.
        canvas.Expand = true;
        return canvas;
    }

    public static RectTransform Child(Transform parent, string name, bool active = true)
    {
        var go = new GameObject(name, new RectTransform(), active);
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A child placed from its parent's top-left corner (position y negative downwards).</summary>
    public static RectTransform TopLeft(Transform parent, string name, Vector2 position, Vector2 size, bool active = true)
    {
        var rt = Child(parent, name, active);
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), position, size);
        return rt;
    }

    /// <summary>The tooltip window, hidden, on its own canvas above every other.</summary>
    public static TooltipScript Tooltip()
    {
        var canvas = Canvas("TooltipCanvas", TooltipSortingOrder);
        var host = new GameObject("Tooltip", new RectTransform(), active: false);
        host.Transform.SetParent(canvas.Transform, false);
        var window = Child(canvas.Transform, "Window");
        window.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var content = Child(window, "Content");
        content.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, TooltipScript.ShortHeight));
        var bg = content.GameObject.AddComponent<Image>();
        bg.Color = TooltipColor;
        bg.RaycastTarget = false;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10f, 10f, 4f, 4f);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        var textRt = Child(content, "Text", active: false);
        var text = textRt.GameObject.AddComponent<ImagedTextScript>();
        text.FontSize = 18;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        // The short box is one line tall and no more: the line must not be cut for a pixel.
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.locKey = Lang.KEY_DYNAMIC;
        textRt.GameObject.SetActive(true);

        var tooltip = host.AddComponent<TooltipScript>();
        tooltip.window = window;
        tooltip.content = content;
        tooltip.contentFitter = fitter;
        tooltip.text = text;
        host.SetActive(true);
        return tooltip;
    }

    /// <summary>A label with inline icons filling its parent less a margin.</summary>
    public static ImagedTextScript Label(Transform parent, string textOrKey, int fontSize, TextAnchor alignment = TextAnchor.MiddleLeft, float margin = 0f)
    {
        var rt = Child(parent, "Label", active: false);
        rt.Stretch(margin, 0f, margin, 0f);
        var text = rt.GameObject.AddComponent<ImagedTextScript>();
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Alignment = alignment;
        text.locKey = Lang.KEY_DYNAMIC;
        text.SetTextOrKey(textOrKey);
        rt.GameObject.SetActive(true);
        return text;
    }

    /// <summary>A universal button: background (the tinted graphic), icon on the left, label, highlight frame (hidden).</summary>
    public static DynamicButtonScript Button(Transform parent, string name, Vector2 position, Vector2 size, int fontSize = 24)
    {
        var rt = TopLeft(parent, name, position, size, active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = ButtonColor;

        var frame = Child(rt, "Highlight");
        frame.Stretch(-3f, -3f, -3f, -3f);
        var highlight = frame.GameObject.AddComponent<Image>();
        highlight.Sprite = Frame;
        highlight.Type = ImageType.Sliced;
        highlight.Color = HighlightColor;
        highlight.RaycastTarget = false;

        var iconRt = Child(rt, "Icon");
        var edge = size.Y - 16f;
        iconRt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(edge, edge));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Color = Color.Clear;

        var label = Label(rt, string.Empty, fontSize, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(10f, 0f, 10f, 0f);

        var button = rt.GameObject.AddComponent<DynamicButtonScript>();
        button.TargetGraphic = bg;
        button.buttonBg = bg;
        button.buttonIcon = icon;
        button.buttonLabel = label;
        button.highlight = highlight;
        button.labelIconInset = edge + 16f;
        button.Colors = new ColorBlock
        {
            HighlightedColor = new Color(1.25f, 1.25f, 1.25f),
            PressedColor = new Color(0.7f, 0.7f, 0.7f),
            SelectedColor = new Color(1.15f, 1.15f, 1.3f),
        };
        rt.GameObject.AddComponent<HoverTooltip>().button = button;
        rt.GameObject.AddComponent<FocusRing>().ring = FocusBars(rt);
        frame.GameObject.SetActive(false);
        rt.GameObject.SetActive(true);
        return button;
    }
}
