using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The game screen's own pieces put together as a designer would in an editor: the choice wheel
/// with its ring of slots, the resource bar and the day counter, the journey map window with its
/// halt markers, the caravan pin and the goal selector. <see cref="Attach"/> hangs them all into an
/// in-game interface.
/// </summary>
public static class HudWidgets
{
    /// <summary>How many slots the wheel has: the most entries it shows.</summary>
    public const int WheelSlots = 8;

    public static readonly Vector2 WheelSize = new(720f, 430f);
    public static readonly Vector2 WheelSlotSize = new(190f, 52f);

    /// <summary>Half-axes of the ring the wheel's slots stand on: wide enough that no two slots overlap.</summary>
    public static readonly Vector2 WheelRing = new(260f, 185f);

    /// <summary>The gathered and crafted resources of the bar, in their order, four to a row.</summary>
    public static readonly IReadOnlyList<ResourceType> ClassicResources =
    [
        ResourceType.ration, ResourceType.fruits, ResourceType.wood, ResourceType.stone,
        ResourceType.venison, ResourceType.fish, ResourceType.ore, ResourceType.cereals,
        ResourceType.wool, ResourceType.spice, ResourceType.potion,
    ];

    /// <summary>The beasts and knowledge points, below the others.</summary>
    public static readonly IReadOnlyList<ResourceType> SpecialResources = [ResourceType.beast, ResourceType.knowledge];

    /// <summary>Every resource the bar counts.</summary>
    public static IEnumerable<ResourceType> BarResources => ClassicResources.Concat(SpecialResources);

    public static readonly Vector2 CounterSize = new(108f, 40f);
    public static readonly Color BarColor = new(0.08f, 0.08f, 0.1f, 0.88f);
    public static readonly Color MapColor = new(0.16f, 0.2f, 0.19f);
    public static readonly Color MarkerColor = new(0.42f, 0.34f, 0.25f);
    public static readonly Color SelectorColor = new(0.98f, 0.78f, 0.3f);
    public static readonly Vector2 JourneySize = new(1800f, 820f);

    /// <summary>The journey window's centre below the screen's: the top bar with the stock stays in view above it.</summary>
    public static readonly Vector2 JourneyOffset = new(0f, -80f);
    public static readonly Vector2 MarkerSize = new(90f, 90f);

    /// <summary>Where the journey grid's origin sits in the journey window, from its top-left corner.</summary>
    public static readonly Vector2 GridOrigin = new(30f, -115f);

    /// <summary>Path meshes placed on every marker; a halt with more roads gets copies.</summary>
    public const int PathsPerMarker = 6;

    /// <summary>Icon slots on every marker: a big halt shows six.</summary>
    public const int IconsPerMarker = 6;

    /// <summary>The game screen's pieces, for whoever hooks them up and for tests that find them on screen.</summary>
    public sealed class Hud
    {
        public required ChoiceWheelScript Wheel { get; init; }
        public required ResourcesAllDisplay Bar { get; init; }
        public required TurnDisplay Day { get; init; }
        public required JourneyDisplay Journey { get; init; }
        public required DynamicButtonScript JourneyButton { get; init; }
        public required TurnProgressionDisplay TurnBar { get; init; }
    }

    /// <summary>
    /// Puts the resource bar, the day counter, the journey button and the journey window under
    /// <paramref name="root"/> (the in-game canvas) and the wheel on top of them; the goal panel's
    /// rectangle, when given, is moved off-screen while the journey window is open.
    /// </summary>
    public static Hud Attach(Transform root, RectTransform? goals = null)
    {
        var bar = ResourceBar(root);
        var day = DayCounter(root);
        var turnBar = TurnBarWidgets.Build(root);
        var journey = JourneyWindow(root, goals);
        var button = JourneyButton(root, journey);
        var wheel = ChoiceWheel(root);
        return new Hud { Wheel = wheel, Bar = bar, Day = day, Journey = journey, JourneyButton = button, TurnBar = turnBar };
    }

    /// <summary>The game screen's canvas: above the map, under the pop-ups and the tooltip.</summary>
    public const int CanvasSortingOrder = 10;

    /// <summary>
    /// The game screen of a scene without an in-game canvas yet: a canvas of its own (the main
    /// canvas, for the pointer's scale) and the tooltip window when none exists, with the pieces
    /// hung into <paramref name="ui"/>.
    /// </summary>
    public static Hud AttachToScene(GameUIScript ui)
    {
        var canvas = ShellWidgets.Canvas("GameScreenCanvas", CanvasSortingOrder);
        if (CanvasData.instance is null)
        {
            canvas.GameObject.AddComponent<CanvasData>().canvas = canvas.RectTransform;
        }
        if (TooltipScript.Instance is null)
        {
            ShellWidgets.Tooltip();
        }
        return Attach(ui, canvas.Transform);
    }

    /// <summary>
    /// Hangs the game screen's pieces under <paramref name="root"/> (the in-game canvas) for the
    /// in-game interface <paramref name="ui"/>: its journey map becomes this one (a window-less one
    /// it held goes), and its goal panel leaves the screen while the map is open.
    /// </summary>
    public static Hud Attach(GameUIScript ui, Transform root)
    {
        ArgumentNullException.ThrowIfNull(ui);
        OverlayWidgets.GoalPanel(ui, root);
        var hud = Attach(root, ui.goalDisplay?.Transform as RectTransform);
        OverlayWidgets.TribeCounters(ui, root);
        OverlayWidgets.MapLabels(ui, root, hud.Bar);
        if (ui.journeyDisplay is { } old && !ReferenceEquals(old, hud.Journey))
        {
            Tovel.Engine.Core.EngineObject.DestroyImmediate(old);
        }
        ui.journeyDisplay = hud.Journey;
        ui.turnProgressionDisplay = hud.TurnBar;
        return hud;
    }

    /// <summary>The wheel: an invisible box placed at the pointer, its slots on a ring around its middle.</summary>
    public static ChoiceWheelScript ChoiceWheel(Transform parent)
    {
        var rt = ShellWidgets.Child(parent, "ChoiceWheel", active: false);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, WheelSize);
        var hub = ShellWidgets.Child(rt, "Hub");
        hub.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(18f, 18f));
        var dot = hub.GameObject.AddComponent<Image>();
        dot.Color = SelectorColor;
        dot.RaycastTarget = false;
        var buttons = new DynamicButtonScript[WheelSlots];
        for (var j = 0; j < WheelSlots; j++)
        {
            // Clockwise from the top.
            var a = (90f - (360f / WheelSlots * j)) * MathF.PI / 180f;
            var centre = new Vector2(WheelSize.X / 2f + (WheelRing.X * MathF.Cos(a)), -WheelSize.Y / 2f + (WheelRing.Y * MathF.Sin(a)));
            var topLeft = centre + new Vector2(-WheelSlotSize.X / 2f, WheelSlotSize.Y / 2f);
            buttons[j] = ShellWidgets.Button(rt, "Slot" + j, topLeft, WheelSlotSize, 22);
            buttons[j].GameObject.SetActive(false);
        }
        var wheel = rt.GameObject.AddComponent<ChoiceWheelScript>();
        wheel.tr = rt;
        wheel.buttons = buttons;
        rt.GameObject.SetActive(true);
        return wheel;
    }

    /// <summary>The resource bar in the top-left corner: the classic counters four to a row, the special ones below.</summary>
    public static ResourcesAllDisplay ResourceBar(Transform parent)
    {
        var width = (4 * CounterSize.X) + 24f;
        var rt = ShellWidgets.TopLeft(parent, "ResourceBar", new Vector2(12f, -12f), new Vector2(width, 196f), active: false);
        var window = ShellWidgets.Child(rt, "Window");
        window.Stretch();
        var bg = window.GameObject.AddComponent<Image>();
        bg.Color = BarColor;
        bg.RaycastTarget = false;
        var classic = ShellWidgets.TopLeft(window, "Classic", new Vector2(12f, -8f), new Vector2(width - 24f, 3 * (CounterSize.Y + 4f)));
        var special = ShellWidgets.Child(window, "Special");
        special.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(12f, ResourcesAllDisplay.SpecialY(ClassicResources.Count) + 14f), new Vector2(width - 24f, CounterSize.Y));
        var counters = new List<ResourceDisplay>();
        for (var i = 0; i < ClassicResources.Count; i++)
        {
            counters.Add(Counter(classic, ClassicResources[i], new Vector2((i % 4) * CounterSize.X, -(i / 4) * (CounterSize.Y + 4f))));
        }
        for (var i = 0; i < SpecialResources.Count; i++)
        {
            counters.Add(Counter(special, SpecialResources[i], new Vector2(i * CounterSize.X, 0f)));
        }
        var bar = rt.GameObject.AddComponent<ResourcesAllDisplay>();
        bar.tr = rt;
        bar.wdwRoot = window.GameObject;
        bar.classicRoot = classic.GameObject;
        bar.specialRoot = special.GameObject;
        bar.specialRect = special;
        bar.resourcesArray = [.. counters];
        var links = counters.Select(static c => c.button!).ToArray();
        ConsoleUtils.SetHorizontalNavigation(links, links.Length);
        rt.GameObject.SetActive(true);
        return bar;
    }

    // One counter of the bar; its focus frame: the counter's box lights up, and its number turns black on it.
    private static ResourceDisplay Counter(Transform parent, ResourceType type, Vector2 position)
    {
        var counter = ResourceCounter(parent, type, position, BarCounter, new ColorBlock
        {
            NormalColor = Color.Clear,
            HighlightedColor = new Color(1f, 1f, 1f, 0.12f),
            PressedColor = new Color(1f, 1f, 1f, 0.2f),
            SelectedColor = new Color(0.98f, 0.85f, 0.45f, 1f),
        });
        counter.GameObject.SetActive(true);
        return counter;
    }

    /// <summary>
    /// The sizes of a resource counter: its box and the box's colour, where the icon sits and its
    /// side, where the number starts, how much narrower than the box it is, and its font size.
    /// </summary>
    internal sealed record CounterLook(Vector2 Size, Color Box, Vector2 IconAt, float IconSide, float CountX, float CountInset, int FontSize);

    private static readonly CounterLook BarCounter = new(CounterSize, Color.Clear, new Vector2(2f, -4f), 32f, 38f, 40f, 24);

    /// <summary>
    /// A resource counter, as the bar and the packing screen draw it at their own sizes: the
    /// resource's icon and its value on a box that takes the pointer, focusable for the keyboard and
    /// gamepad with <paramref name="colors"/>, its tooltip the resource's. It is left inactive, so
    /// its owner adds what it needs before it wakes.
    /// </summary>
    internal static ResourceDisplay ResourceCounter(Transform parent, ResourceType type, Vector2 position, CounterLook look, ColorBlock colors)
    {
        var rt = ShellWidgets.TopLeft(parent, "Counter_" + type, position, look.Size, active: false);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = look.Box;
        var textIcon = rt.GameObject.AddComponent<TextIconScript>();
        textIcon.tr = rt;
        var iconRt = ShellWidgets.TopLeft(rt, "Icon", look.IconAt, new Vector2(look.IconSide, look.IconSide));
        textIcon.icon = iconRt.GameObject.AddComponent<Image>();
        textIcon.icon.PreserveAspect = true;
        textIcon.icon.RaycastTarget = false;
        var countRt = ShellWidgets.TopLeft(rt, "Count", new Vector2(look.CountX, 0f), new Vector2(look.Size.X - look.CountInset, look.Size.Y));
        var count = countRt.GameObject.AddComponent<Text>();
        count.FontSize = look.FontSize;
        count.Color = ResourceDisplay.Ink;
        count.Alignment = TextAnchor.MiddleLeft;
        count.RaycastTarget = false;
        textIcon.text = count;
        textIcon.tooltip = rt.GameObject.AddComponent<Tooltipable>();
        var button = rt.GameObject.AddComponent<DynamicButtonScript>();
        button.TargetGraphic = hit;
        button.showTooltipOnSelect = true;
        button.Colors = colors;
        button.SetClickCall(null);
        button.tooltipKey = ResourceDisplay.TooltipKey(type);
        var counter = rt.GameObject.AddComponent<ResourceDisplay>();
        counter.type = type;
        counter.textIcon = textIcon;
        counter.button = button;
        return counter;
    }

    /// <summary>The day counter, right of the resource bar.</summary>
    public static TurnDisplay DayCounter(Transform parent)
    {
        var rt = ShellWidgets.TopLeft(parent, "DayCounter", new Vector2((4 * CounterSize.X) + 48f, -12f), new Vector2(200f, 52f), active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = BarColor;
        bg.RaycastTarget = false;
        var label = ShellWidgets.Label(rt, "", 24, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        var day = rt.GameObject.AddComponent<TurnDisplay>();
        day.text = label;
        rt.GameObject.SetActive(true);
        return day;
    }

    /// <summary>The top bar's journey button, right of the day counter: it opens and closes the journey map.</summary>
    public static DynamicButtonScript JourneyButton(Transform parent, JourneyDisplay journey)
    {
        var b = ShellWidgets.Button(parent, "JourneyButton", new Vector2((4 * CounterSize.X) + 260f, -12f), new Vector2(64f, 52f));
        b.Set(journey.Toggle, null, ShellSprites.Find("txt_map"), true, "JOURNEY_LEAVE");
        return b;
    }

    /// <summary>
    /// The journey map window, hidden: the grid with the start marker, a pool of one halt marker,
    /// the end-of-journey marker, the caravan pin and the goal selector, the tip and the close
    /// button.
    /// </summary>
    public static JourneyDisplay JourneyWindow(Transform parent, RectTransform? goals = null)
    {
        var holder = ShellWidgets.Child(parent, "Journey", active: false);
        holder.Stretch();
        var window = ShellWidgets.Child(holder, "Window");
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), JourneyOffset, JourneySize);
        var bg = window.GameObject.AddComponent<Image>();
        bg.Color = MapColor;

        var grid = ShellWidgets.TopLeft(window, "Grid", GridOrigin, new Vector2(JourneySize.X - 60f, 650f));
        var start = Marker(grid, "Start");
        var template = Marker(grid, "Halt");
        var eye = Marker(grid, "Eye");
        eye.endMarker = true;
        eye.Tr.AnchoredPosition = HaltDisplay.GridPosition(World.JourneyManager.EndPos);
        eye.button!.SetIcon(ShellSprites.Find("icon_wave"));
        eye.button.buttonIcon!.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));

        var pin = ShellWidgets.Child(grid, "Pin", active: false);
        pin.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var pinImage = ShellWidgets.Child(pin, "Caravan");
        pinImage.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 64f), new Vector2(48f, 48f));
        var pinIcon = pinImage.GameObject.AddComponent<Image>();
        pinIcon.Sprite = ShellSprites.Find("icon_caravan");
        pinIcon.PreserveAspect = true;
        pinIcon.RaycastTarget = false;

        var selector = ShellWidgets.Child(grid, "Selector", active: false);
        selector.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, MarkerSize + new Vector2(22f, 22f));
        var frame = selector.GameObject.AddComponent<Image>();
        frame.Sprite = ShellWidgets.Frame;
        frame.Type = ImageType.Sliced;
        frame.Color = SelectorColor;
        frame.RaycastTarget = false;
        foreach (var m in new[] { start, template, eye })
        {
            m.pin = pin;
            m.selector = selector;
        }

        var tipRt = ShellWidgets.TopLeft(window, "Tip", new Vector2(60f, -JourneySize.Y + 60f), new Vector2(JourneySize.X - 120f, 54f));
        var tip = ShellWidgets.Label(tipRt, "", 24, TextAnchor.MiddleCenter);
        tip.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var journey = holder.GameObject.AddComponent<JourneyDisplay>();
        journey.window = window.GameObject;
        journey.tips = tip;
        journey.start = start;
        journey.eye = eye;
        journey.halts = [template];
        journey.goals = goals;
        journey.defaultWdwTr = window;
        var close = ShellWidgets.Button(window, "Close", new Vector2(JourneySize.X - 210f, -16f), new Vector2(190f, 52f));
        close.Set(journey.Close, "GENERIC_CLOSE", ShellSprites.Find("icon_close"), true, "");
        holder.GameObject.SetActive(true);
        return journey;
    }

    // A halt marker: the path meshes under everything, the button, the icons over it, centred on
    // the marker's place on the grid.
    private static HaltDisplay Marker(Transform grid, string name)
    {
        var rt = ShellWidgets.TopLeft(grid, name, Vector2.Zero, MarkerSize, active: false);
        rt.Pivot = new Vector2(0.5f);
        var paths = new CustomUIMesh[PathsPerMarker];
        for (var i = 0; i < paths.Length; i++)
        {
            var p = ShellWidgets.Child(rt, "Path" + i);
            p.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
            paths[i] = p.GameObject.AddComponent<CustomUIMesh>();
            paths[i].RaycastTarget = false;
            paths[i].SetColor(HaltDisplay.basic);
        }
        var scaling = ShellWidgets.Child(rt, "Scaling");
        scaling.Stretch();
        var button = ShellWidgets.Button(scaling, "Button", Vector2.Zero, MarkerSize);
        button.buttonBg!.Color = MarkerColor;
        button.buttonLabel!.GameObject.SetActive(false);
        var icons = new List<Image>();
        for (var k = 0; k < HudWidgets.IconsPerMarker; k++)
        {
            var icon = ShellWidgets.TopLeft(scaling, "Icon" + k, new Vector2(6f + ((k % 3) * 27f), -18f - ((k / 3) * 28f)), new Vector2(26f, 26f), active: false);
            var image = icon.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            icons.Add(image);
        }
        var marker = rt.GameObject.AddComponent<HaltDisplay>();
        marker.tr = rt;
        marker.button = button;
        marker.scaling = scaling;
        marker.typeIcons = icons;
        marker.paths = paths;
        rt.GameObject.SetActive(true);
        return marker;
    }
}
