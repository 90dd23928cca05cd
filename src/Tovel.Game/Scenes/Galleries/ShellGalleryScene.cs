/*
 * Shows the interface widgets side by side on one canvas, in fixed states. Register ties the scene
 * name to a loader that hands over to HudGalleryPage when the arguments ask for one of its pages,
 * and otherwise calls Build. Build prepares the data, the time system, the canvas and the tooltip,
 * then calls one helper per panel and gathers what they return in Parts. Work that needs started
 * widgets is left to Driver.OnStart, which reads the same Parts. The helpers place things by
 * offsets from the parent's top left corner, so going down means a more negative y.
 */
using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The "shell-gallery" scene: every widget of the game's own interface in its states, for a person
/// to look at and for the window's screenshot tests: the universal button normal, hovered, pressed,
/// unavailable with its reason (in the tooltip), focused and highlighted; rich text with icons in
/// all twelve languages; a draggable window; a curved label; the small displays; a quad mesh path;
/// a camera's picture inside a window.
/// </summary>
public static class ShellGalleryScene
{
    public const string Name = "shell-gallery";

    /// <summary>One sentence per language of the game, each with inline icons.</summary>
    public static readonly IReadOnlyList<(string Locale, string Text)> Samples =
    [
        ("en_US", "The caravan moves at dawn [img:wood] 12 [img:pupil]"),
        ("fr_FR", "Élève, où est la forêt ? [img:fish] « déjà » [img:nextday]"),
        ("de_DE", "Größe, Übermaß, Äpfel [img:fruits] und Öfen [img:stone]"),
        ("es_ES", "¿Dónde está el niño? [img:venison] ¡Mañana! [img:ore]"),
        ("pt_BR", "Não há ação [img:spice]; a canção é lição [img:mush]"),
        ("pl_PL", "Zażółć gęślą jaźń [img:cereals] Łódź, Śląsk [img:wool]"),
        ("ro_RO", "Știință și țară [img:beast] îngheață, ăsta [img:potion]"),
        ("ru_RU", "Съешь же ещё этих булок [img:ration] Ёж [img:build]"),
        ("zh_CN", "商队在黎明出发 [img:move]，寻找新的家园 [img:knowledge]"),
        ("zh_HK", "商隊在黎明出發 [img:assign]，尋找新的家園 [img:kp]"),
        ("jp_JP", "キャラバンは夜明けに出発 [img:map] 新しい故郷 [img:lmb]"),
        ("ko_KR", "대상은 새벽에 출발 [img:rmb] 새로운 고향 [img:dpad]"),
    ];

    /// <summary>Button states in the order they stand in the gallery.</summary>
    public static readonly IReadOnlyList<string> ButtonStates = ["normal", "hovered", "pressed", "unavailable", "focused", "highlighted"];

    /// <summary>
    /// Buttons passes this as the tooltip of the unavailable button, where the other states get an
    /// ordinary hint; Driver.OnStart then puts it on screen.
    /// </summary>
    public const string Reason = "Too tired to work today";

    public static readonly Color Background = new(0.08f, 0.09f, 0.11f);
    /// <summary>
    /// Backs the language, button and display panels and the picture's frame, so a change here
    /// recolours four places.
    /// </summary>
    public static readonly Color Panel = new(0.16f, 0.17f, 0.2f);
    /// <summary>
    /// The hud page takes the same value for its refused wheel entry, so the two change together.
    /// </summary>
    public static readonly Color Unavailable = new(0.36f, 0.3f, 0.3f);
    public static readonly Color PathColor = new(0.95f, 0.55f, 0.2f);
    public static readonly Color BarColor = new(0.3f, 0.75f, 0.35f);
    public static readonly Color PictureBox = new(0.2f, 0.5f, 0.95f);

    /// <summary>The widgets built, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        /// <summary>
        /// Keyed by the names in ButtonStates, which Driver and Buttons also look up as literals.
        /// </summary>
        public required Dictionary<string, DynamicButtonScript> Buttons { get; init; }
        /// <summary>
        /// One label per entry of Samples, in the same order.
        /// </summary>
        public required List<ImagedTextScript> Lines { get; init; }
        public required TooltipScript Tooltip { get; init; }
        public required RectTransform Window { get; init; }
        public required RectTransform WindowTitle { get; init; }
        public required ImagedTextScript Curved { get; init; }
        public required CustomUIMesh Path { get; init; }
        public required RawImage Picture { get; init; }
        public required ProgressBarDisplay Bar { get; init; }
        /// <summary>
        /// Goes up by one when a button's action runs, whichever button it was; the callback added
        /// in Build does the counting.
        /// </summary>
        public int Clicks { get; set; }
    }

    /// <summary>
    /// The arguments are read when the scene loads, not when it is registered. The Parts that
    /// either Build returns are dropped here, so code that needs them has to call Build directly.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, static _ =>
    {
        // The game screen's pieces have pages of their own.
        if (HudGalleryPage.Asked())
        {
            HudGalleryPage.Build();
            return;
        }
        Build();
    });

    public static Parts Build()
    {
        MapPreviewScene.EnsureData();
        new GameObject("Time").AddComponent<TimeSystem>();
        var canvas = ShellWidgets.Canvas("ShellGallery");
        var data = canvas.GameObject.AddComponent<CanvasData>();
        data.canvas = canvas.RectTransform;
        var root = canvas.Transform;
        // Made before the panels, because earlier siblings are drawn behind later ones.
        var bg = ShellWidgets.Child(root, "Background");
        bg.Stretch();
        bg.GameObject.AddComponent<Image>().Color = Background;
        var tooltip = ShellWidgets.Tooltip();

        var lines = Languages(root);
        // The buttons get their actions before Parts exists, so Buttons hands out the list those
        // actions run through, and the click counter joins it further down.
        var buttons = Buttons(root, out var clicks);
        var (window, title) = Window(root);
        var curved = Curved(root);
        var path = Path(root);
        var bar = Displays(root);
        var picture = Picture(root);

        var result = new Parts
        {
            Canvas = canvas,
            Buttons = buttons,
            Lines = lines,
            Tooltip = tooltip,
            Window = window,
            WindowTitle = title,
            Curved = curved,
            Path = path,
            Picture = picture,
            Bar = bar,
        };
        // The actions walk this same list at the time of the click, so a callback added after the
        // buttons were set up is still called.
        clicks.Add(() => result.Clicks++);
        // Lays the widgets out now, so the caller can read sizes and positions from Parts without
        // waiting for a later layout pass.
        LayoutRebuilder.ForceRebuildAll();
        canvas.GameObject.AddComponent<Driver>().parts = result;
        return result;
    }

    /// <summary>What needs every widget awake: the bar's value, the focus and the refused entry's reason on screen.</summary>
    private sealed class Driver : Behaviour
    {
        public Parts? parts;

        protected override void OnStart()
        {
            // Build assigns parts just after adding the component; without it there is nothing to
            // fill in, and the widgets keep the look they were built with.
            if (parts is null)
            {
                return;
            }
            // Displays leaves the bar without a value; 5 of 10 shows it half full.
            parts.Bar.Set(5f, 10f, "Food 5 / 10", BarColor);
            var focused = parts.Buttons["focused"];
            // Turned off before the focus is given, because selecting the button could otherwise
            // bring up its own tooltip.
            focused.SetShowTooltipOnSelect(false);
            EventSystem.SetSelected(focused.GameObject);
            // The canvas has one tooltip, so this call comes last and its text is the one that
            // stays on screen.
            parts.Buttons["unavailable"].ShowTooltip();
        }
    }

    /// <summary>
    /// Stacks one row per sample, 48 units high, below a margin of 12. The panel's height is 12 *
    /// 48 + 24 = 600, and the last row runs from -540 to -588, which leaves the same margin below.
    /// The twelve is written out, so adding or removing a sample means changing the height too.
    /// </summary>
    private static List<ImagedTextScript> Languages(Transform root)
    {
        var panel = ShellWidgets.TopLeft(root, "Languages", new Vector2(40f, -40f), new Vector2(960f, 12f * 48f + 24f));
        panel.GameObject.AddComponent<Image>().Color = Panel;
        var lines = new List<ImagedTextScript>();
        for (var i = 0; i < Samples.Count; i++)
        {
            var (locale, text) = Samples[i];
            var holder = ShellWidgets.TopLeft(panel, locale, new Vector2(20f, -12f - (48f * i)), new Vector2(920f, 48f));
            lines.Add(ShellWidgets.Label(holder, $"<color=#F2B340>{locale}</color>  {text}", 28));
        }
        return lines;
    }

    /// <summary>
    /// Sets up one button per state and returns them by state name. Normal, hovered, pressed and
    /// focused are built alike apart from their captions: hovering and pressing are left to the
    /// pointer, and the focus is given later by Driver.OnStart. clicks is the live list that the
    /// actions run through, not a copy.
    /// </summary>
    private static Dictionary<string, DynamicButtonScript> Buttons(Transform root, out List<Action> clicks)
    {
        var panel = ShellWidgets.TopLeft(root, "Buttons", new Vector2(1040f, -40f), new Vector2(840f, 300f));
        panel.GameObject.AddComponent<Image>().Color = Panel;
        var icon = ShellSprites.Find("txt_wood");
        var buttons = new Dictionary<string, DynamicButtonScript>();
        var calls = new List<Action>();
        clicks = calls;
        for (var i = 0; i < ButtonStates.Count; i++)
        {
            var state = ButtonStates[i];
            // Three to a row: i % 3 picks the column and i / 3 the row. For i = 4 (focused) that
            // is column 1 of row 1, so x = 30 + 270 = 300 and y = -40 - 130 = -170.
            var b = ShellWidgets.Button(panel, state, new Vector2(30f + (270f * (i % 3)), -40f - (130f * (i / 3))), new Vector2(240f, 80f));
            var available = state != "unavailable";
            b.Set(() => calls.ForEach(c => c()), state, icon, available, available ? "Gather wood at the nearest camp" : Reason,
                highlight: state == "highlighted", bgColor: available ? ShellWidgets.ButtonColor : Unavailable);
            buttons[state] = b;
        }
        // Repeats the order on screen, so that moving the focus follows the layout. The buttons
        // are looked up by literal name, so a state renamed or removed in ButtonStates must be
        // changed here too, or the lookup throws.
        ConsoleUtils.SetGridNavigation([[buttons["normal"], buttons["hovered"], buttons["pressed"]], [buttons["unavailable"], buttons["focused"], buttons["highlighted"]]]);
        return buttons;
    }

    /// <summary>
    /// The drag component sits on the window itself and the title and body are its children, so
    /// they move along with it. The title's rectangle is returned too, so that a caller can find a
    /// place to grab.
    /// </summary>
    private static (RectTransform Window, RectTransform Title) Window(Transform root)
    {
        var window = ShellWidgets.TopLeft(root, "DraggedWindow", new Vector2(40f, -700f), new Vector2(560f, 300f));
        window.GameObject.AddComponent<Image>().Color = new Color(0.22f, 0.2f, 0.28f);
        window.GameObject.AddComponent<DraggableWindow>();
        var title = ShellWidgets.TopLeft(window, "Title", Vector2.Zero, new Vector2(560f, 56f));
        var titleBg = title.GameObject.AddComponent<Image>();
        titleBg.Color = new Color(0.36f, 0.3f, 0.48f);
        // Lets the pointer through to the window's own image behind the title strip, so the strip
        // does not take the hit itself.
        titleBg.RaycastTarget = false;
        ShellWidgets.Label(title, "Drag me by any part [img:move]", 26, TextAnchor.MiddleLeft, 16f);
        // Starts where the title ends and takes the rest of the height: 300 - 56 = 244.
        var body = ShellWidgets.TopLeft(window, "Body", new Vector2(0f, -56f), new Vector2(560f, 244f));
        var text = ShellWidgets.Label(body, "A window the player drags stays on screen. [img:lmb] drag, [img:rmb] inspect.", 24, TextAnchor.UpperLeft, 16f);
        text.RectTransform.Stretch(16f, 16f, 16f, 16f);
        return (window, title);
    }

    /// <summary>
    /// The bend comes from a CurvedText added to the label's own object, so the returned label is
    /// the one to inspect.
    /// </summary>
    private static ImagedTextScript Curved(Transform root)
    {
        var holder = ShellWidgets.TopLeft(root, "CurvedTitle", new Vector2(1080f, -420f), new Vector2(560f, 70f));
        var label = ShellWidgets.Label(holder, "The journey of the tribe", 30, TextAnchor.MiddleCenter);
        label.Color = new Color(0.98f, 0.85f, 0.45f);
        label.GameObject.AddComponent<CurvedText>().radius = 320f;
        return label;
    }

    /// <summary>
    /// Draws a dashed line as a single mesh. The loop starts a dash at x = 0, 40 and so on up to
    /// 320, which makes nine, each 24 wide and followed by a gap of 16.
    /// </summary>
    private static CustomUIMesh Path(Transform root)
    {
        var rt = ShellWidgets.TopLeft(root, "Path", new Vector2(650f, -860f), new Vector2(340f, 12f));
        var mesh = rt.GameObject.AddComponent<CustomUIMesh>();
        var quads = new List<UIVertex[]>();
        for (var x = 0f; x < 340f; x += 40f)
        {
            // The corners run bottom left, top left, top right, bottom right, with texture
            // coordinates to match. The vertices are white, so the colour is left to SetColor
            // below.
            quads.Add(
            [
                new(new Vector2(x, -6f), Color.White, Vector2.Zero), new(new Vector2(x, 6f), Color.White, Vector2.UnitY),
                new(new Vector2(x + 24f, 6f), Color.White, Vector2.One), new(new Vector2(x + 24f, -6f), Color.White, Vector2.UnitX),
            ]);
        }
        // The dashes start at x = 0 and reach from -6 to 6 in height, so the pivot goes to the
        // middle of the left edge to match that origin.
        rt.Pivot = new Vector2(0f, 0.5f);
        mesh.SetQuads(quads);
        mesh.SetColor(PathColor);
        mesh.SetTransform(340f, 12f, 8f);
        return mesh;
    }

    /// <summary>
    /// Builds three small displays but returns just the bar, because Driver.OnStart still has to
    /// set its value; the icon and the clickable line get their content here.
    /// </summary>
    private static ProgressBarDisplay Displays(Transform root)
    {
        var panel = ShellWidgets.TopLeft(root, "Displays", new Vector2(1040f, -620f), new Vector2(420f, 220f));
        panel.GameObject.AddComponent<Image>().Color = Panel;
        // Held inactive until the mask, fill, tooltip and label are assigned, so that the
        // component does not wake up with those fields empty.
        var barRt = ShellWidgets.TopLeft(panel, "Bar", new Vector2(20f, -20f), new Vector2(380f, 40f), active: false);
        barRt.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f);
        var bar = barRt.GameObject.AddComponent<ProgressBarDisplay>();
        bar.mask = ShellWidgets.TopLeft(barRt, "Mask", Vector2.Zero, new Vector2(380f, 40f));
        bar.bar = bar.mask.GameObject.AddComponent<Image>();
        bar.barTooltip = barRt.GameObject.AddComponent<Tooltipable>();
        bar.label = ShellWidgets.Label(barRt, "", 22, TextAnchor.MiddleCenter);
        barRt.GameObject.SetActive(true);

        var iconRt = ShellWidgets.TopLeft(panel, "TextIcon", new Vector2(20f, -80f), new Vector2(160f, 48f), active: false);
        var textIcon = iconRt.GameObject.AddComponent<TextIconScript>();
        textIcon.icon = ShellWidgets.TopLeft(iconRt, "Icon", Vector2.Zero, new Vector2(48f, 48f)).GameObject.AddComponent<Image>();
        var count = ShellWidgets.TopLeft(iconRt, "Count", new Vector2(56f, 0f), new Vector2(100f, 48f)).GameObject.AddComponent<Text>();
        count.FontSize = 28;
        count.Color = ShellWidgets.Ink;
        count.Alignment = TextAnchor.MiddleLeft;
        textIcon.text = count;
        textIcon.tooltip = iconRt.GameObject.AddComponent<Tooltipable>();
        textIcon.Set(ShellSprites.Find("txt_pupil"), "7", "Pupils");

        var lineRt = ShellWidgets.TopLeft(panel, "Clickable", new Vector2(20f, -150f), new Vector2(380f, 48f), active: false);
        var line = lineRt.GameObject.AddComponent<ClickableTextDisplay>();
        line.background = lineRt.GameObject.AddComponent<Image>();
        line.background.Color = new Color(0.4f, 0.45f, 0.6f);
        line.text = ShellWidgets.Label(lineRt, "", 22, TextAnchor.MiddleLeft, 12f);
        // Switched on before Init, so the component has its background and text in place when it
        // wakes and is awake when it gets its line.
        lineRt.GameObject.SetActive(true);
        line.Init("A line to click [img:lmb]", static () => { });
        line.SetBgOpacity(0.5f);
        return bar;
    }

    /// <summary>
    /// Films a lit box with a camera of its own into a texture and shows that texture in a framed
    /// window. The box stands at (100, 0, 100), away from the world's origin.
    /// </summary>
    private static RawImage Picture(Transform root)
    {
        var texture = new RenderTexture(320, 180) { ClearColor = new Color(0.12f, 0.16f, 0.22f) };
        var camGo = new GameObject("PictureCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 1.5f;
        cam.TargetTexture = texture;
        camGo.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(25f, 30f, 0f));
        // Backing off along the view direction from the box's position keeps the box in the middle
        // of the picture, whatever the rotation is set to.
        camGo.Transform.Position = new Vector3(100f, 0f, 100f) - (camGo.Transform.Forward * 20f);
        var box = new GameObject("PictureBox");
        box.Transform.Position = new Vector3(100f, 0f, 100f);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), PictureBox);
        renderer.SharedMaterial = new Material("PictureBox");
        var sun = new GameObject("PictureSun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, 20f, 0f));

        var frame = ShellWidgets.TopLeft(root, "PictureWindow", new Vector2(1500f, -620f), new Vector2(380f, 230f));
        frame.GameObject.AddComponent<Image>().Color = Panel;
        // The same size as the texture, so the picture is not stretched. Margins of 30 at the
        // sides and 25 above and below make up the 380 by 230 frame.
        var view = ShellWidgets.TopLeft(frame, "Picture", new Vector2(30f, -25f), new Vector2(320f, 180f));
        var raw = view.GameObject.AddComponent<RawImage>();
        raw.RenderTexture = texture;
        return raw;
    }
}
