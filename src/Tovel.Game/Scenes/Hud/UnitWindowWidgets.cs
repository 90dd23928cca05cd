using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The unit window laid out as a designer would: a panel at the bottom left of the screen with the
/// unit's picture (a pupil's job icon on its background, or the caravan's), its name and activity,
/// its colour, its health bar, its movement points and transport, its traits in a frame, the
/// settle, build and workplace entries with the frame of the keyboard focus, and twenty job
/// entries; and the top bar's tribe button. The window sits on a canvas under the game screen's,
/// so the wheel and the journey map draw over it.
/// </summary>
public static class UnitWindowWidgets
{
    /// <summary>Under the game screen's canvas (the wheel, the bar and the journey map), above the map.</summary>
    public const int SortingOrder = 5;

    /// <summary>One entry per job a pupil can list: every specialisation and every base job.</summary>
    public const int JobEntries = 20;

    public static readonly Vector2 WindowSize = new(560f, 372f);
    public static readonly Vector2 WindowPosition = new(24f, 24f);
    public static readonly Vector2 PictureSize = new(120f, 120f);
    public static readonly Vector2 EntrySize = new(72f, 72f);
    public static readonly Vector2 TraitSize = new(36f, 36f);
    public static readonly Vector2 JobSize = new(36f, 60f);
    public static readonly Vector2 TribeButtonSize = new(64f, 64f);
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.15f, 0.94f);
    public static readonly Color FrameColor = new(0.2f, 0.23f, 0.28f, 1f);
    public static readonly Color BarBack = new(0.05f, 0.05f, 0.06f, 1f);
    public static readonly Color MarkColor = new(0.98f, 0.78f, 0.3f, 1f);

    /// <summary>The parts built, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required UnitWindowScript Window { get; init; }
        public required DynamicButtonScript TribeButton { get; init; }
    }

    /// <summary>
    /// Builds the window for the in-game root and makes it the root's unit window (a window-less one
    /// it held goes), with the root's build menu; draws the tribe button when the root has none.
    /// </summary>
    public static Parts Attach(GameUIScript ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ShellWidgets.Canvas("UnitWindowCanvas", SortingOrder);
        var window = Build(canvas.Transform, ui.buildPanel);
        if (ui.unitWindowScript is { } old && !ReferenceEquals(old, window))
        {
            Tovel.Engine.Core.EngineObject.DestroyImmediate(old);
        }
        ui.unitWindowScript = window;
        ui.tribeButton ??= TribeButton(canvas.Transform, ui);
        return new Parts { Window = window, TribeButton = ui.tribeButton };
    }

    /// <summary>
    /// The window under <paramref name="parent"/>, awake and hidden; with <paramref name="register"/>
    /// false it never follows the game start (a copy another window fills itself).
    /// </summary>
    public static UnitWindowScript Build(Transform parent, BuildPanel? buildPanel = null, bool register = true)
    {
        var holder = ShellWidgets.Child(parent, "UnitWindow", active: false);
        holder.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, WindowPosition, WindowSize);
        var w = holder.GameObject.AddComponent<UnitWindowScript>();
        w.buildPanel = buildPanel;
        w.doNotRegister = !register;

        var panel = ShellWidgets.Child(holder, "Panel");
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        w.window = panel.GameObject;

        w.maskedMainIcon = IconButton(panel, "JobIcon", new Vector2(16f, -16f), PictureSize, 14f);
        w.overMainIcon = IconButton(panel, "UnitIcon", new Vector2(16f, -16f), PictureSize, 14f);

        w.title = Text(panel, "Title", new Vector2(150f, -14f), new Vector2(300f, 40f), 30);
        w.time = Text(panel, "Time", new Vector2(456f, -14f), new Vector2(88f, 40f), 20);
        w.color = IconButton(panel, "Colour", new Vector2(150f, -62f), new Vector2(28f, 28f), 4f);
        w.color.buttonIcon!.Color = Color.White;
        w.color.Interactable = false;
        w.subtitle = Text(panel, "Subtitle", new Vector2(188f, -58f), new Vector2(356f, 36f), 20);

        w.health = HealthBar(panel);

        var stats = ShellWidgets.TopLeft(panel, "Stats", new Vector2(16f, -150f), new Vector2(270f, 44f));
        w.statPanel = stats;
        w.stats = [Stat(stats, "Movement", new Vector2(0f, 0f)), Stat(stats, "Transport", new Vector2(136f, 0f))];

        var frame = ShellWidgets.TopLeft(panel, "Traits", new Vector2(290f, -152f), new Vector2(UnitWindowScript.TraitFrameMargin, UnitWindowScript.TraitFrameHeight));
        frame.GameObject.AddComponent<Image>().Color = FrameColor;
        w.traitFrame = frame;
        w.traits = [.. Enumerable.Range(0, UnitManager.MAX_TRAITS).Select(i =>
            IconButton(frame, "Trait" + i, new Vector2((UnitWindowScript.TraitFrameMargin / 2f) + (i * (TraitSize.X + 1f)), -2f), TraitSize, 2f))];

        var focus = ShellWidgets.TopLeft(panel, "Focus", new Vector2(10f, -206f), new Vector2(164f, 84f), active: false);
        var focusImage = focus.GameObject.AddComponent<Image>();
        focusImage.Sprite = ShellWidgets.Frame;
        focusImage.Type = ImageType.Sliced;
        focusImage.Color = ShellWidgets.HighlightColor;
        focusImage.RaycastTarget = false;
        w.settleParent = focus.GameObject;
        w.settle = IconButton(panel, "Settle", new Vector2(16f, -212f), EntrySize, 8f);
        w.actions = [IconButton(panel, "Build", new Vector2(16f, -212f), EntrySize, 8f), IconButton(panel, "Workplace", new Vector2(96f, -212f), EntrySize, 8f)];

        var jobs = ShellWidgets.TopLeft(panel, "Jobs", new Vector2(184f, -210f), new Vector2(360f, 2 * (JobSize.Y + 8f)));
        w.jobPanel = jobs;
        w.jobs = [.. Enumerable.Range(0, JobEntries).Select(i => JobIcon(jobs, i))];

        holder.GameObject.SetActive(true);
        return w;
    }

    /// <summary>The top bar's tribe button (the pupil icon), left of the menu button; it opens the jobs window on the selected unit.</summary>
    public static DynamicButtonScript TribeButton(Transform parent, GameUIScript ui)
    {
        var b = IconButton(parent, "TribeButton", Vector2.Zero, TribeButtonSize, 8f);
        b.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-24f - GameUIWidgets.TopButtonSize.X - 16f, -24f), TribeButtonSize);
        b.Set(() => ui.jobsWindow?.Toggle(SelectionManager.selectedUnit), null, SIconBank.genericIconByType.GetValueOrDefault(IconType.pupil), true,
            null, false, null, ShellWidgets.ButtonColor);
        return b;
    }

    // A universal button that shows only a picture: background, icon inset by the margin, highlight frame.
    private static DynamicButtonScript IconButton(Transform parent, string name, Vector2 position, Vector2 size, float margin)
    {
        var rt = ShellWidgets.TopLeft(parent, name, position, size, active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = ShellWidgets.ButtonColor;

        var frame = ShellWidgets.Child(rt, "Highlight");
        frame.Stretch(-3f, -3f, -3f, -3f);
        var highlight = frame.GameObject.AddComponent<Image>();
        highlight.Sprite = ShellWidgets.Frame;
        highlight.Type = ImageType.Sliced;
        highlight.Color = ShellWidgets.HighlightColor;
        highlight.RaycastTarget = false;

        var iconRt = ShellWidgets.Child(rt, "Icon");
        iconRt.Stretch(margin, margin, margin, margin);
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Color = Color.Clear;

        var button = rt.GameObject.AddComponent<DynamicButtonScript>();
        button.TargetGraphic = bg;
        button.buttonBg = bg;
        button.buttonIcon = icon;
        button.highlight = highlight;
        button.Colors = new ColorBlock
        {
            HighlightedColor = new Color(1.25f, 1.25f, 1.25f),
            PressedColor = new Color(0.7f, 0.7f, 0.7f),
            SelectedColor = new Color(1.15f, 1.15f, 1.3f),
        };
        // The pointer over an entry shows what it does, or why it is refused, as the focus does.
        button.onPointerEnter = button.ShowTooltip;
        button.onPointerExit = () => TooltipScript.close(button.GameObject);
        frame.GameObject.SetActive(false);
        rt.GameObject.SetActive(true);
        return button;
    }

    private static ImagedTextScript Text(Transform parent, string name, Vector2 position, Vector2 size, int fontSize)
    {
        var rt = ShellWidgets.TopLeft(parent, name, position, size);
        var text = ShellWidgets.Label(rt, string.Empty, fontSize);
        text.RaycastTarget = false;
        return text;
    }

    private static ProgressBarDisplay HealthBar(Transform parent)
    {
        var rt = ShellWidgets.TopLeft(parent, "Health", new Vector2(150f, -102f), new Vector2(280f, 32f), active: false);
        rt.GameObject.AddComponent<Image>().Color = BarBack;
        var bar = rt.GameObject.AddComponent<ProgressBarDisplay>();
        bar.tr = rt;
        bar.mask = ShellWidgets.TopLeft(rt, "Mask", Vector2.Zero, new Vector2(280f, 32f));
        bar.width = 280f;
        bar.bar = bar.mask.GameObject.AddComponent<Image>();
        bar.bar.RaycastTarget = false;
        bar.barTooltip = rt.GameObject.AddComponent<Tooltipable>();
        bar.label = ShellWidgets.Label(rt, string.Empty, 20, TextAnchor.MiddleCenter);
        bar.label.Color = BarBack;
        bar.label.RaycastTarget = false;
        bar.icon = Stat(rt, "Status", new Vector2(288f, 0f));
        rt.GameObject.SetActive(true);
        return bar;
    }

    // An icon with a value beside it and its tooltip.
    private static TextIconScript Stat(Transform parent, string name, Vector2 position)
    {
        var rt = ShellWidgets.TopLeft(parent, name, position, new Vector2(128f, 36f), active: false);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var stat = rt.GameObject.AddComponent<TextIconScript>();
        stat.tr = rt;
        stat.icon = ShellWidgets.TopLeft(rt, "Icon", Vector2.Zero, new Vector2(36f, 36f)).GameObject.AddComponent<Image>();
        stat.icon.PreserveAspect = true;
        stat.icon.RaycastTarget = false;
        var text = ShellWidgets.TopLeft(rt, "Value", new Vector2(42f, 0f), new Vector2(86f, 36f)).GameObject.AddComponent<Text>();
        text.FontSize = 24;
        text.Color = ShellWidgets.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        stat.text = text;
        stat.tooltip = rt.GameObject.AddComponent<Tooltipable>();
        rt.GameObject.SetActive(true);
        return stat;
    }

    // A job entry: the icon, the best-job mark at its corner, three level marks under it.
    private static JobIconDisplay JobIcon(Transform parent, int index)
    {
        var column = index % (JobEntries / 2);
        var row = index / (JobEntries / 2);
        var rt = ShellWidgets.TopLeft(parent, "Job" + index, new Vector2(column * JobSize.X, -row * (JobSize.Y + 8f)), JobSize, active: false);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var job = rt.GameObject.AddComponent<JobIconDisplay>();
        job.icon = ShellWidgets.TopLeft(rt, "Icon", new Vector2(1f, 0f), new Vector2(34f, 34f)).GameObject.AddComponent<Image>();
        job.icon.PreserveAspect = true;
        job.icon.RaycastTarget = false;
        job.tooltip = rt.GameObject.AddComponent<Tooltipable>();
        var best = ShellWidgets.TopLeft(rt, "Best", new Vector2(24f, 2f), new Vector2(12f, 12f));
        var bestImage = best.GameObject.AddComponent<Image>();
        bestImage.Color = MarkColor;
        bestImage.RaycastTarget = false;
        job.best = best.GameObject;
        // Three marks of 10 with a gap of 2: the panel moves a step right per missing level, so the marks stay centred.
        job.distance = 6f;
        var marks = ShellWidgets.TopLeft(rt, "Levels", new Vector2(0f, -40f), new Vector2(36f, 10f));
        job.levelPanel = marks;
        job.levels = [.. Enumerable.Range(0, 3).Select(i =>
        {
            var mark = ShellWidgets.TopLeft(marks, "Level" + i, new Vector2(i * 12f, 0f), new Vector2(10f, 10f));
            var image = mark.GameObject.AddComponent<Image>();
            image.Color = MarkColor;
            image.RaycastTarget = false;
            return mark.GameObject;
        })];
        rt.GameObject.SetActive(true);
        return job;
    }
}
