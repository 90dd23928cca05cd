using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The labels over the map and the HUD's tribe counters and goal panel, laid out as a designer
/// would: the health label and the resource pin templates on a layer under the rest of the game
/// screen, the population and housing counters right of the journey button, and the goal panel
/// under the menu button. A click on a counter of the resource bar pins that resource's cells.
/// </summary>
public static class OverlayWidgets
{
    /// <summary>The key that shows or hides the wood pins, as a click on the wood counter does.</summary>
    public const Key PinKey = Key.P;

    public static readonly Vector2 LabelSize = new(112f, 34f);
    public static readonly Vector2 BarSize = new(70f, 12f);
    public static readonly Vector2 PinSize = new(46f, 46f);
    public static readonly Color LabelColor = new(0.08f, 0.08f, 0.1f, 0.85f);
    public static readonly Color BarBack = new(0.25f, 0.1f, 0.1f, 1f);
    public static readonly Color PinColor = new(0.98f, 0.93f, 0.8f, 0.95f);
    public static readonly Vector2 TribeSize = new(330f, 52f);

    /// <summary>Where the tribe counters stand, from the canvas' top-left corner.</summary>
    public static readonly Vector2 TribeAt = new((4 * HudWidgets.CounterSize.X) + 340f, -12f);
    public static readonly Vector2 GoalSize = new(520f, 86f);

    /// <summary>Where the goal panel's top-right corner stands, from the canvas' top-right corner.</summary>
    public static readonly Vector2 GoalAt = new(-24f, -104f);

    /// <summary>Units above a unit's or building's foot that its health label stands at.</summary>
    public static readonly Vector3 LabelLift = new(0f, 1.1f, 0f);

    /// <summary>Units above a cell's middle that its pin stands at.</summary>
    public static readonly Vector3 PinLift = new(0f, 0.35f, 0f);

    /// <summary>
    /// The goal panel under <paramref name="root"/>, made the panel of <paramref name="ui"/> (a
    /// panel without a look it held goes).
    /// </summary>
    public static GoalDisplay GoalPanel(GameUIScript ui, Transform root)
    {
        var rt = ShellWidgets.Child(root, "GoalPanel", active: false);
        rt.Set(Vector2.One, Vector2.One, Vector2.One, GoalAt, GoalSize);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = HudWidgets.BarColor;
        var group = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(8f, 8f, 6f, 6f);
        group.ChildControlWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 4f;
        var fitter = rt.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;

        var line = ShellWidgets.Button(rt, "Line", Vector2.Zero, new Vector2(GoalSize.X - 16f, 74f), 20);
        line.buttonBg!.Color = Color.Clear;
        line.buttonBg.RaycastTarget = false;
        line.labelIconInset = 0f;
        if (line.buttonLabel is { } label)
        {
            label.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(-16f, 0f));
            label.HorizontalOverflow = HorizontalWrapMode.Wrap;
            label.Alignment = TextAnchor.UpperLeft;
            label.RaycastTarget = false;
            label.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        line.GameObject.SetActive(false);

        var panel = rt.GameObject.AddComponent<GoalDisplay>();
        panel.goalPrefab = line;
        panel.panel = rt.GameObject;
        if (ui.goalDisplay is { } old && !ReferenceEquals(old, panel))
        {
            Tovel.Engine.Core.EngineObject.DestroyImmediate(old);
        }
        ui.goalDisplay = panel;
        rt.GameObject.SetActive(true);
        return panel;
    }

    /// <summary>The population and housing counters, made the tribe counters of <paramref name="ui"/>.</summary>
    public static TribeInfoDisplay TribeCounters(GameUIScript ui, Transform root)
    {
        var rt = ShellWidgets.TopLeft(root, "TribeCounters", TribeAt, TribeSize, active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = HudWidgets.BarColor;
        bg.RaycastTarget = false;
        var population = Counter(rt, "Population", new Vector2(8f, 0f), 90f, "icon_pupil", nameof(LangKeys.GAMEPLAY_POP));
        var workers = Counter(rt, "Workers", new Vector2(104f, 0f), 220f, "icon_buildings", nameof(LangKeys.GAMEPLAY_WORKERSHOUSING));
        // The root's counters, awake with the game's own subscriptions, get their drawn face.
        var display = ui.tribeInfoDisplay ??= rt.GameObject.AddComponent<TribeInfoDisplay>();
        display.population = population;
        display.workers = workers;
        display.root = rt.GameObject;
        rt.GameObject.SetActive(true);
        display.RefreshPop();
        return display;
    }

    private static TextIconScript Counter(Transform parent, string name, Vector2 at, float width, string icon, string tooltip)
    {
        var rt = ShellWidgets.TopLeft(parent, name, at, new Vector2(width, TribeSize.Y));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var textIcon = rt.GameObject.AddComponent<TextIconScript>();
        textIcon.tr = rt;
        var iconRt = ShellWidgets.TopLeft(rt, "Icon", new Vector2(0f, -8f), new Vector2(36f, 36f));
        textIcon.icon = iconRt.GameObject.AddComponent<Image>();
        textIcon.icon.Sprite = ShellSprites.Find(icon);
        textIcon.icon.PreserveAspect = true;
        textIcon.icon.RaycastTarget = false;
        var countRt = ShellWidgets.TopLeft(rt, "Count", new Vector2(42f, 0f), new Vector2(width - 42f, TribeSize.Y));
        var count = countRt.GameObject.AddComponent<Text>();
        count.FontSize = 24;
        count.Color = ResourceDisplay.Ink;
        count.Alignment = TextAnchor.MiddleLeft;
        count.RaycastTarget = false;
        textIcon.text = count;
        textIcon.tooltip = rt.GameObject.AddComponent<Tooltipable>();
        textIcon.tooltip.tooltipKey = tooltip;
        return textIcon;
    }

    /// <summary>
    /// The labels' layer as the first child of <paramref name="root"/> (under every other piece of
    /// the game screen), its two templates, the manager made that of <paramref name="ui"/>, and the
    /// resource bar's counters bound to their pins.
    /// </summary>
    public static MapInfoManager MapLabels(GameUIScript ui, Transform root, ResourcesAllDisplay bar)
    {
        var layer = ShellWidgets.Child(root, "MapLabels", active: false);
        layer.Stretch();
        layer.SetSiblingIndex(0);
        // The root's manager, awake with the game's own subscriptions, gets its drawn templates.
        var manager = ui.mapInfoManager ??= layer.GameObject.AddComponent<MapInfoManager>();
        manager.pool = [HealthLabel(layer)];
        manager.pins = [Pin(layer)];
        foreach (var counter in bar.resourcesArray)
        {
            var type = counter.type;
            if (!ResourcesAllDisplay.IsSpecial(type))
            {
                counter.InitCallback(() => manager.ShowResource(type));
            }
        }
        layer.GameObject.AddComponent<PinKeyReader>().manager = manager;
        layer.GameObject.SetActive(true);
        manager.RefreshBars();
        manager.RefreshResource();
        return manager;
    }

    /// <summary>A health label: the job or building icon left of the bar, the status icon and count right of it.</summary>
    public static EntityUIInfo HealthLabel(Transform layer)
    {
        var rt = Anchored(layer, "HealthLabel", LabelSize);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = LabelColor;
        bg.RaycastTarget = false;
        var iconRt = ShellWidgets.TopLeft(rt, "Icon", new Vector2(3f, -3f), new Vector2(28f, 28f));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var barRt = ShellWidgets.TopLeft(rt, "Bar", new Vector2(34f, -(LabelSize.Y - BarSize.Y) / 2f), BarSize);
        var back = barRt.GameObject.AddComponent<Image>();
        back.Color = BarBack;
        back.RaycastTarget = false;
        var maskRt = ShellWidgets.TopLeft(barRt, "Mask", Vector2.Zero, BarSize);
        var fill = maskRt.GameObject.AddComponent<Image>();
        fill.RaycastTarget = false;
        var progress = barRt.GameObject.AddComponent<ProgressBarDisplay>();
        progress.tr = barRt;
        progress.bar = fill;
        progress.mask = maskRt;
        progress.width = BarSize.X;

        var statusRt = ShellWidgets.TopLeft(rt, "Status", new Vector2(34f + BarSize.X + 2f, -5f), new Vector2(LabelSize.X - BarSize.X - 38f, 24f));
        var status = statusRt.GameObject.AddComponent<TextIconScript>();
        status.tr = statusRt;
        var statusIcon = ShellWidgets.TopLeft(statusRt, "Icon", Vector2.Zero, new Vector2(22f, 22f));
        status.icon = statusIcon.GameObject.AddComponent<Image>();
        status.icon.PreserveAspect = true;
        status.icon.RaycastTarget = false;
        var countRt = ShellWidgets.TopLeft(statusRt, "Count", new Vector2(-2f, 8f), new Vector2(20f, 20f));
        var count = countRt.GameObject.AddComponent<Text>();
        count.FontSize = 16;
        count.Color = Color.White;
        count.Alignment = TextAnchor.MiddleRight;
        count.RaycastTarget = false;
        status.text = count;
        progress.icon = status;

        var label = rt.GameObject.AddComponent<EntityUIInfo>();
        label.icon = icon;
        label.bar = progress;
        label.follow = Follower(rt, LabelLift);
        return label;
    }

    /// <summary>A resource pin: the resource's icon on a light disc.</summary>
    public static EntityUIInfo Pin(Transform layer)
    {
        var rt = Anchored(layer, "ResourcePin", PinSize);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = ShellWidgets.Frame;
        bg.Type = ImageType.Sliced;
        bg.Color = PinColor;
        bg.RaycastTarget = false;
        var iconRt = ShellWidgets.Child(rt, "Icon");
        iconRt.Stretch(5f, 5f, 5f, 5f);
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var label = rt.GameObject.AddComponent<EntityUIInfo>();
        label.icon = icon;
        label.follow = Follower(rt, PinLift);
        return label;
    }

    // A label placed from the screen's bottom-left corner by its follower, its bottom middle on the point.
    private static RectTransform Anchored(Transform layer, string name, Vector2 size)
    {
        var rt = ShellWidgets.Child(layer, name, active: false);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, size);
        return rt;
    }

    private static ObjectFollower Follower(RectTransform rt, Vector3 lift)
    {
        var follow = rt.GameObject.AddComponent<ObjectFollower>();
        follow.tr = rt;
        follow.worldOffset = lift;
        return follow;
    }

    /// <summary>Reads <see cref="PinKey"/> over the map: the wood pins shown or hidden.</summary>
    public sealed class PinKeyReader : Behaviour
    {
        public MapInfoManager? manager;

        /// <inheritdoc/>
        protected override void OnFrame()
        {
            if (manager is { } m && InputSystem.on && LoadingCanvas.instance is not { IsShown: true }
                && Tovel.Engine.Input.InputState.WasPressed(PinKey))
            {
                m.ShowResource(ResourceType.wood);
            }
        }
    }
}
