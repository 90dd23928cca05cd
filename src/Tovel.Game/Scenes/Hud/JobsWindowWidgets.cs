using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The jobs window laid out as a designer would: a veil over the game and a panel with the seven
/// root-job icons along its top, the close button at its top right, the embedded unit panel at
/// its bottom left and the three job-bonus trees beside it, each a title with the job's small icon
/// over three rows (levels 1 to 3) of two bonus buttons. A bonus button is the universal button
/// with three extra graphics: a shade, the frame and the fill.
/// </summary>
public static class JobsWindowWidgets
{
    /// <summary>Above the rest of the in-game interface, below the pause menu, pop-ups and tooltips.</summary>
    public const int SortingOrder = 160;

    /// <summary>The bonus buttons of one level row: the most bonuses a job has at a level.</summary>
    public const int BonusesPerLevel = 2;

    /// <summary>The navigation group of the window's controls, so the arrows stay inside it.</summary>
    public const string Group = "JobsWindow";

    public static readonly Vector2 PanelSize = new(1800f, 960f);
    public static readonly Vector2 IconSize = new(104f, 104f);
    public static readonly Vector2 TreeSize = new(380f, 600f);
    public static readonly Vector2 BonusSize = new(112f, 112f);
    public static readonly Vector2 CloseSize = new(180f, 64f);
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.14f, 0.97f);
    public static readonly Color TreeColor = new(0.14f, 0.17f, 0.21f, 1f);
    public static readonly Color FillColor = new(0.98f, 0.78f, 0.3f, 0.6f);
    public static readonly Color ShadeColor = new(0.02f, 0.03f, 0.05f, 1f);

    /// <summary>The parts built, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required JobsWindow Window { get; init; }
        public required DynamicButtonScript CloseButton { get; init; }
    }

    /// <summary>Builds the window for the in-game root and makes it the root's jobs window (a window-less one it held goes).</summary>
    public static Parts Attach(GameUIScript ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ShellWidgets.Canvas("JobsWindowCanvas", SortingOrder);
        var parts = Build(canvas.Transform);
        if (ui.jobsWindow is { } old && !ReferenceEquals(old, parts.Window))
        {
            Tovel.Engine.Core.EngineObject.DestroyImmediate(old);
        }
        ui.jobsWindow = parts.Window;
        return parts;
    }

    /// <summary>The window under <paramref name="parent"/>, awake and hidden.</summary>
    public static Parts Build(Transform parent)
    {
        var holder = ShellWidgets.Child(parent, "JobsWindow", active: false);
        holder.Stretch();
        var w = holder.GameObject.AddComponent<JobsWindow>();

        var shown = ShellWidgets.Child(holder, "Window");
        shown.Stretch();
        w.window = shown.GameObject;
        var veil = ShellWidgets.Child(shown, "Veil");
        veil.Stretch();
        veil.GameObject.AddComponent<Image>().Color = PopupWidgets.Veil;
        var panel = ShellWidgets.Child(shown, "Panel");
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PanelSize);
        panel.GameObject.AddComponent<Image>().Color = PanelColor;

        var iconsWidth = (SJobsAssetBank.childrenByJob.Count * (IconSize.X + 24f)) - 24f;
        var iconsX = (PanelSize.X - iconsWidth) / 2f;
        w.jobIcons = [.. Enumerable.Range(0, SJobsAssetBank.childrenByJob.Count).Select(i =>
            JobIcon(panel, w, i, new Vector2(iconsX + (i * (IconSize.X + 24f)), -48f)))];

        var close = ShellWidgets.Button(panel, "Close", new Vector2(PanelSize.X - CloseSize.X - 24f, -24f), CloseSize, 26);
        close.Set(w.Close, nameof(LangKeys.GENERIC_CLOSE), null, true, null);

        var info = UnitWindowWidgets.Build(panel, null, register: false);
        w.infoWindow = info;

        var treesX = 24f + UnitWindowWidgets.WindowSize.X + 40f;
        w.jobs = [.. Enumerable.Range(0, 3).Select(k => Tree(panel, "Tree" + k, new Vector2(treesX + (k * (TreeSize.X + 20f)), -220f)))];

        foreach (var s in holder.GameObject.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            s.NavigationGroup = Group;
        }
        holder.GameObject.SetActive(true);
        return new Parts { Window = w, CloseButton = close };
    }

    // A root-job icon: an invisible hit area whose first child (the face) the window raises; the face
    // holds the border, the coloured background and the picture.
    private static JobIconView JobIcon(Transform parent, JobsWindow w, int index, Vector2 position)
    {
        var rt = ShellWidgets.TopLeft(parent, "JobIcon" + index, position, IconSize, active: false);
        var face = ShellWidgets.Child(rt, "Face");
        face.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, IconSize);
        var border = ShellWidgets.Child(face, "Border");
        border.Stretch();
        var borderImage = border.GameObject.AddComponent<Image>();
        borderImage.RaycastTarget = false;
        var bg = ShellWidgets.Child(face, "Bg");
        bg.Stretch(6f, 6f, 6f, 6f);
        var bgImage = bg.GameObject.AddComponent<Image>();
        bgImage.RaycastTarget = false;
        var icon = ShellWidgets.Child(face, "Icon");
        icon.Stretch(12f, 12f, 12f, 12f);
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(() => w.ScrollToCell(index));
        var view = rt.GameObject.AddComponent<JobIconView>();
        view.icon = iconImage;
        view.bg = bgImage;
        view.border = borderImage;
        view.index = index;
        rt.GameObject.SetActive(true);
        return view;
    }

    // A tree: its background in the job's colour, the title with the job's small icon, three rows of bonus buttons.
    private static JobProgressionDisplay Tree(Transform parent, string name, Vector2 position)
    {
        var rt = ShellWidgets.TopLeft(parent, name, position, TreeSize, active: false);
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = TreeColor;
        var tree = rt.GameObject.AddComponent<JobProgressionDisplay>();
        var band = ShellWidgets.TopLeft(rt, "Band", Vector2.Zero, new Vector2(TreeSize.X, 8f));
        var bandImage = band.GameObject.AddComponent<Image>();
        bandImage.RaycastTarget = false;
        tree.backgrounds = [bandImage];
        var deco = ShellWidgets.TopLeft(rt, "Deco", new Vector2(12f, -20f), new Vector2(72f, 72f));
        var decoImage = deco.GameObject.AddComponent<Image>();
        decoImage.RaycastTarget = false;
        decoImage.Color = new Color(1f, 1f, 1f, 0.5f);
        tree.decoration = [decoImage];
        tree.jobIcon = SmallIcon(rt);
        var titleRt = ShellWidgets.TopLeft(rt, "Title", new Vector2(96f, -20f), new Vector2(TreeSize.X - 108f, 72f));
        tree.label = ShellWidgets.Label(titleRt, string.Empty, 30);
        tree.label.RaycastTarget = false;
        tree.tooltip = titleRt.GameObject.AddComponent<Tooltipable>();
        titleRt.GameObject.AddComponent<Image>().Color = Color.Clear;

        var rows = new DynamicButtonScript[3][];
        for (var r = 0; r < 3; r++)
        {
            var y = -120f - (r * (BonusSize.Y + 40f));
            var rowWidth = (BonusesPerLevel * BonusSize.X) + ((BonusesPerLevel - 1) * 48f);
            var x = (TreeSize.X - rowWidth) / 2f;
            rows[r] = [.. Enumerable.Range(0, BonusesPerLevel).Select(k =>
                Bonus(rt, "Level" + (r + 1) + "Bonus" + k, new Vector2(x + (k * (BonusSize.X + 48f)), y)))];
        }
        tree.lvl1Buttons = rows[0];
        tree.lvl2Buttons = rows[1];
        tree.lvl3Buttons = rows[2];
        rt.GameObject.SetActive(true);
        return tree;
    }

    private static DynamicButtonScript SmallIcon(Transform parent)
    {
        var rt = ShellWidgets.TopLeft(parent, "JobIcon", new Vector2(24f, -32f), new Vector2(48f, 48f), active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        var iconRt = ShellWidgets.Child(rt, "Icon");
        iconRt.Stretch(6f, 6f, 6f, 6f);
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var b = rt.GameObject.AddComponent<DynamicButtonScript>();
        b.TargetGraphic = bg;
        b.buttonBg = bg;
        b.buttonIcon = icon;
        b.Navigation = new Navigation { Mode = NavigationMode.None };
        b.onPointerEnter = b.ShowTooltip;
        b.onPointerExit = () => TooltipScript.close(b.GameObject);
        rt.GameObject.SetActive(true);
        return b;
    }

    // A bonus button: background, shade, fill, frame, icon and the highlight; the shade, the frame
    // and the fill are its extra graphics in that order, so the fill is the one never dimmed.
    private static DynamicButtonScript Bonus(Transform parent, string name, Vector2 position)
    {
        var rt = ShellWidgets.TopLeft(parent, name, position, BonusSize, active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = Constants.blue;

        var shade = Layer(rt, "Shade", 8f);
        shade.Color = ShadeColor;
        var fill = Layer(rt, "Fill", 8f);
        fill.Sprite = ShellSprites.Find(BonusFill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.Color = FillColor;
        var frame = Layer(rt, "Frame", 0f);
        frame.Sprite = ShellSprites.Find(BonusFrame);
        frame.Color = Color.White;

        var iconRt = ShellWidgets.Child(rt, "Icon");
        iconRt.Stretch(22f, 22f, 22f, 22f);
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Color = Color.Clear;

        var hl = ShellWidgets.Child(rt, "Highlight");
        hl.Stretch(-4f, -4f, -4f, -4f);
        var highlight = hl.GameObject.AddComponent<Image>();
        highlight.Sprite = ShellWidgets.Frame;
        highlight.Type = ImageType.Sliced;
        highlight.Color = ShellWidgets.HighlightColor;
        highlight.RaycastTarget = false;

        var button = rt.GameObject.AddComponent<DynamicButtonScript>();
        button.TargetGraphic = bg;
        button.buttonBg = bg;
        button.buttonIcon = icon;
        button.highlight = highlight;
        button.otherGraphics = [shade, frame, fill];
        button.Colors = new ColorBlock
        {
            HighlightedColor = new Color(1.25f, 1.25f, 1.25f),
            PressedColor = new Color(0.7f, 0.7f, 0.7f),
            SelectedColor = new Color(1.3f, 1.3f, 1.5f),
        };
        button.onPointerEnter = button.ShowTooltip;
        button.onPointerExit = () => TooltipScript.close(button.GameObject);
        hl.GameObject.SetActive(false);
        rt.GameObject.SetActive(true);
        return button;
    }

    /// <summary>The atlas sprite of a bonus button's frame.</summary>
    public const string BonusFrame = "job_bonus_frame";

    /// <summary>The atlas sprite of a bonus button's fill.</summary>
    public const string BonusFill = "job_bonus_fill";

    private static Image Layer(Transform parent, string name, float inset)
    {
        var rt = ShellWidgets.Child(parent, name);
        rt.Stretch(inset, inset, inset, inset);
        var image = rt.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
