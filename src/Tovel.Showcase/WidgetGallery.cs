/*
 * Builds a canvas in code, with a column of sample lines on the left and a panel of widgets on the
 * right. Build creates both panels, then passes the right one to one Make method per widget, which
 * places a rectangle through TopLeft, adds graphics and behaviour to it and returns the component.
 * The references gathered on the way go into a Parts object, which the button's listener also
 * writes to. A layout rebuild comes last, once the whole tree exists. No built object is kept in a
 * static field, so a second call of Build makes a second canvas with its own Parts.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.UI;

namespace Tovel.Showcase;

/// <summary>
/// A canvas that shows every widget of the toolkit with sample texts in all the game's languages:
/// for looking at the toolkit in the window and for its screenshot tests.
/// </summary>
public static class WidgetGallery
{
    /// <summary>One sentence per language of the game.</summary>
    public static readonly IReadOnlyList<(string Locale, string Text)> Samples =
    [
        ("en_US", "The caravan moves at dawn."),
        ("fr_FR", "Élève, où est la forêt ? Ça, c'est l'œuvre « déjà » !"),
        ("de_DE", "Größe, Übermaß, Äpfel und Öfen sind schön."),
        ("es_ES", "¿Dónde está el niño? ¡Mañana, señor!"),
        ("pt_BR", "Não há ação; a canção é lição de coração."),
        ("pl_PL", "Zażółć gęślą jaźń. Łódź, Śląsk, ŻÓŁW."),
        ("ro_RO", "Știință și țară: îngheață, ăsta, Ș Ț Â Î Ă."),
        ("ru_RU", "Съешь же ещё этих мягких французских булок. Ёж."),
        ("zh_CN", "商队在黎明出发，寻找新的家园。"),
        ("zh_TW", "商隊在黎明出發，尋找新的家園。"),
        ("ja_JP", "キャラバンは夜明けに出発し、新しい故郷を探します。"),
        ("ko_KR", "대상은 새벽에 출발하여 새로운 고향을 찾습니다."),
    ];

    /// <summary>The widgets built, by name, for tests that drive them.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        public required Button Button { get; init; }
        public required Text ButtonLabel { get; init; }
        public required Toggle Toggle { get; init; }
        public required Slider Slider { get; init; }
        public required Dropdown Dropdown { get; init; }
        public required InputField InputField { get; init; }
        public required ScrollRect ScrollRect { get; init; }
        /// <summary>
        /// The same object as ScrollRect.Content, and the parent of the twenty rows.
        /// </summary>
        public required RectTransform ScrollContent { get; init; }
        /// <summary>
        /// In the order of Samples, so SampleTexts[i] shows Samples[i]. The texts inside the scroll
        /// rows are not in this list.
        /// </summary>
        public required List<Text> SampleTexts { get; init; }
        /// <summary>
        /// Raised by the button's listener, which then writes the new value into ButtonLabel. The
        /// setter is open, and the listener counts on from whatever it finds: after setting 5, the
        /// next click shows "Clicked 6".
        /// </summary>
        public int Clicks { get; set; }
    }

    private static readonly Color Panel = new(0.16f, 0.17f, 0.2f);
    private static readonly Color Control = new(0.3f, 0.34f, 0.42f);
    /// <summary>
    /// The colour tag in the sample lines repeats this colour as hex: 0.95, 0.7 and 0.25 of 255 are
    /// about 242, 179 and 64, or F2, B3 and 40. Change both together.
    /// </summary>
    private static readonly Color Accent = new(0.95f, 0.7f, 0.25f);

    /// <summary>Builds the gallery canvas in the active scene.</summary>
    public static Parts Build()
    {
        var canvasGo = new GameObject("Gallery", new RectTransform());
        var canvas = canvasGo.AddComponent<Canvas>();
        var root = canvas.RectTransform;
        var background = Child(root, "Background");
        background.Stretch();
        background.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.11f);

        // Left column: one sample line per language.
        var samples = Child(root, "Samples");
        // Anchors and pivot sit at the top left corner, so the panel hangs 40 units in from both
        // edges and grows downwards. The height of 10 is only a starting value; the
        // ContentSizeFitter below replaces it with the height the lines need.
        samples.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(1000f, 10f));
        samples.GameObject.AddComponent<Image>().Color = Panel;
        var column = samples.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(20f, 20f, 16f, 16f);
        column.Spacing = 6f;
        column.ChildForceExpandHeight = false;
        samples.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var texts = new List<Text>();
        foreach (var (locale, sentence) in Samples)
        {
            var line = Child(samples, locale);
            var t = line.GameObject.AddComponent<Text>();
            t.FontSize = 30;
            t.Color = Color.White;
            t.Content = $"<color=#F2B340>{locale}</color>  {sentence}";
            texts.Add(t);
        }

        // Right column: the widgets.
        var widgets = Child(root, "Widgets");
        // Anchored to the top right, hence the negative x. The height is fixed, with no fitter, so
        // a widget added here has to fit by hand: the scroll view starts at 340 and is 620 high,
        // ending at 960 of 1000, and the rightmost widgets end at x = 720 of 780.
        widgets.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(780f, 1000f));
        widgets.GameObject.AddComponent<Image>().Color = Panel;

        var button = MakeButton(widgets, "Button", new Vector2(40f, -40f), new Vector2(320f, 70f), "Click me", out var label);
        var toggle = MakeToggle(widgets, new Vector2(400f, -40f));
        var slider = MakeSlider(widgets, new Vector2(40f, -150f));
        var dropdown = MakeDropdown(widgets, new Vector2(40f, -240f));
        var input = MakeInput(widgets, new Vector2(400f, -240f));
        var (scroll, content) = MakeScroll(widgets, new Vector2(40f, -340f));

        var fill = Child(widgets, "RadialFill");
        fill.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(560f, -340f), new Vector2(160f, 160f));
        var pie = fill.GameObject.AddComponent<Image>();
        pie.Color = Accent;
        // Only the type and amount are set, so the shape and direction of the fill are whatever
        // Image uses by default. This image is not in Parts and has to be found through the
        // canvas.
        pie.Type = ImageType.Filled;
        pie.FillAmount = 0.7f;

        var parts = new Parts
        {
            Canvas = canvas,
            Button = button,
            ButtonLabel = label,
            Toggle = toggle,
            Slider = slider,
            Dropdown = dropdown,
            InputField = input,
            ScrollRect = scroll,
            ScrollContent = content,
            SampleTexts = texts,
        };
        // Attached only now because the lambda captures parts, which needs every widget before it
        // can be created.
        button.OnClick.AddListener(() =>
        {
            parts.Clicks++;
            label.Content = "Clicked " + parts.Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        // Runs the layout at once, so that callers get final sizes, such as the fitted heights of
        // the sample panel and the scroll content, without waiting for a frame. Objects added
        // after this line would miss it.
        LayoutRebuilder.ForceRebuildAll();
        return parts;
    }

    private static RectTransform Child(RectTransform parent, string name)
    {
        // Passing a RectTransform to the constructor is what makes the cast on the next line
        // valid.
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Anchors and pivot are all the top left corner, so pos runs from the parent's corner to the
    /// child's own, with y negative going down. The button at y = -40 with height 70 ends at -110,
    /// which leaves 40 units above the slider at -150.
    /// </summary>
    private static RectTransform TopLeft(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = Child(parent, name);
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), pos, size);
        return rt;
    }

    /// <summary>
    /// Fills the parent apart from 12 units at each side. Each object made here is named "Label",
    /// so the two under the input field can be told apart only by reference, not by name.
    /// </summary>
    private static Text Label(RectTransform parent, string text, int size, TextAnchor align)
    {
        var rt = Child(parent, "Label");
        rt.Stretch(12f, 0f, 12f, 0f);
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = size;
        t.Alignment = align;
        t.Content = text;
        return t;
    }

    private static Button MakeButton(RectTransform parent, string name, Vector2 pos, Vector2 size, string text, out Text label)
    {
        var rt = TopLeft(parent, name, pos, size);
        rt.GameObject.AddComponent<Image>().Color = Control;
        var b = rt.GameObject.AddComponent<Button>();
        label = Label(rt, text, 30, TextAnchor.MiddleCenter);
        return b;
    }

    private static Toggle MakeToggle(RectTransform parent, Vector2 pos)
    {
        var rt = TopLeft(parent, "Toggle", pos, new Vector2(320f, 70f));
        var box = TopLeft(rt, "Box", new Vector2(0f, -10f), new Vector2(50f, 50f));
        box.GameObject.AddComponent<Image>().Color = Control;
        var check = Child(box, "Check");
        check.Stretch(10f, 10f, 10f, 10f);
        var checkImage = check.GameObject.AddComponent<Image>();
        checkImage.Color = Accent;
        // The clear image spans the full 320 by 70 area, so the toggle's own object has a graphic
        // under the words too and not just in the box.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var t = rt.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = box.GameObject.GetComponent<Image>();
        t.Graphic = checkImage;
        t.IsOn = true;
        var label = Label(rt, "Toggle", 30, TextAnchor.MiddleLeft);
        // Replaces the insets set by Label: the box is 50 wide, so a left inset of 70 leaves a gap
        // of 20 before the text.
        label.RectTransform.Stretch(70f, 0f, 0f, 0f);
        return t;
    }

    private static Slider MakeSlider(RectTransform parent, Vector2 pos)
    {
        var rt = TopLeft(parent, "Slider", pos, new Vector2(680f, 40f));
        rt.GameObject.AddComponent<Image>().Color = Control;
        var fillArea = Child(rt, "FillArea");
        fillArea.Stretch();
        var fill = Child(fillArea, "Fill");
        // The right anchor at 0.5 matches the starting value of 0.5, and the zero size makes the
        // fill exactly as large as its anchored span.
        fill.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>().Color = Accent;
        var handleArea = Child(rt, "HandleArea");
        handleArea.Stretch();
        var handle = Child(handleArea, "Handle");
        // The vertical anchors are apart, so the 16 is added to the bar's height: the handle is 40
        // + 16 = 56 high and stands out 8 units above and below.
        handle.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(24f, 16f));
        handle.GameObject.AddComponent<Image>().Color = Color.White;
        var s = rt.GameObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.Value = 0.5f;
        return s;
    }

    private static Dropdown MakeDropdown(RectTransform parent, Vector2 pos)
    {
        var rt = TopLeft(parent, "Dropdown", pos, new Vector2(320f, 60f));
        rt.GameObject.AddComponent<Image>().Color = Control;
        var d = rt.GameObject.AddComponent<Dropdown>();
        d.CaptionText = Label(rt, "", 28, TextAnchor.MiddleLeft);
        // These follow the order of Samples, but nothing here links the two: picking an entry
        // changes no text in the gallery, and a new language has to be added in both places.
        d.AddOptions(["English", "Français", "Deutsch", "Español", "Português", "Polski", "Română", "Русский", "简体中文", "繁體中文", "日本語", "한국어"]);
        return d;
    }

    private static InputField MakeInput(RectTransform parent, Vector2 pos)
    {
        var rt = TopLeft(parent, "InputField", pos, new Vector2(320f, 60f));
        rt.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.06f);
        var f = rt.GameObject.AddComponent<InputField>();
        var placeholder = Label(rt, "Seed…", 28, TextAnchor.MiddleLeft);
        placeholder.Color = new Color(1f, 1f, 1f, 0.4f);
        f.Placeholder = placeholder;
        // Built by the same helper with the same size and alignment as the placeholder, so typed
        // text appears exactly where the hint stood.
        f.TextComponent = Label(rt, "", 28, TextAnchor.MiddleLeft);
        f.CharacterLimit = 12;
        return f;
    }

    private static (ScrollRect, RectTransform) MakeScroll(RectTransform parent, Vector2 pos)
    {
        var rt = TopLeft(parent, "ScrollView", pos, new Vector2(480f, 620f));
        rt.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f);
        rt.GameObject.AddComponent<Mask>();
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Child(rt, "Content");
        // Anchored across the full width of the view with no extra width, and pivoted at the top
        // so that it grows downwards as the fitter sets its height.
        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 10f));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(10f, 10f, 10f, 10f);
        column.Spacing = 8f;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Twenty rows overfill the view on purpose: 20 * 60 + 19 * 8 spacing + 20 padding = 1372
        // units against 620 visible. Fewer than nine rows would leave nothing to scroll.
        for (var i = 0; i < 20; i++)
        {
            var row = Child(content, "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
            row.GameObject.AddComponent<Image>().Color = i % 2 == 0 ? Control : new Color(0.24f, 0.27f, 0.33f);
            // Wraps round the twelve samples, so Row12 shows the first sentence again. Object
            // names count from 0 and the printed numbers from 1, so Row12 reads 13.
            var (locale, text) = Samples[i % Samples.Count];
            // Overflow keeps a long sentence on one line, since the row's height is fixed at 60
            // and does not grow with wrapped text.
            Label(row, $"<b>{i + 1}</b> {locale}: {text}", 22, TextAnchor.MiddleLeft).HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        scroll.Content = content;
        return (scroll, content);
    }
}
