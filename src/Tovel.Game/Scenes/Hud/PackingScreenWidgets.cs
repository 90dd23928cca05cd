using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The packing screen put together as a designer would: over a veil, a window with one counter
/// per resource down its left side (drag one, or press it, to carry a stack), the scrolling column
/// of grid widgets in the middle (a template widget with one template cell), the list of packable
/// buildings on the right (a template button), the leave and close buttons under it, and the
/// carried piece drawn over everything. <see cref="Attach"/> hangs it into the caravan inventory.
/// </summary>
public static class PackingScreenWidgets
{
    /// <summary>Above the game screen and the in-game interface, below the pause menu, pop-ups and tooltips.</summary>
    public const int SortingOrder = 150;

    public static readonly Vector2 WindowSize = new(1880f, 1000f);
    public static readonly Vector2 CounterSize = new(240f, 56f);
    public const float CounterStep = 60f;
    public static readonly Vector2 CounterOrigin = new(20f, -80f);

    /// <summary>The grid column's viewport, from the window's top-left corner.</summary>
    public static readonly Vector2 ColumnOrigin = new(280f, -80f);
    public static readonly Vector2 ColumnSize = new(1300f, 900f);

    /// <summary>The size of one cell button and of one slot of the carried piece.</summary>
    public static readonly Vector2 CellSize = new(64f, 64f);

    public static readonly Vector2 BuildingsOrigin = new(1600f, -130f);
    public static readonly Vector2 BuildingsSize = new(264f, 600f);
    public static readonly Vector2 BuildingButtonSize = new(56f, 56f);
    public static readonly Vector2 LeaveOrigin = new(1600f, -820f);
    public static readonly Vector2 CloseOrigin = new(1600f, -904f);
    public static readonly Vector2 ActionSize = new(264f, 72f);

    public static readonly Color WindowColor = new(0.13f, 0.15f, 0.17f);
    public static readonly Color ColumnColor = new(0.09f, 0.1f, 0.12f);
    public static readonly Color SlotColor = new(0.3f, 0.27f, 0.22f);
    public static readonly Color LeaveColor = new(0.2f, 0.45f, 0.3f);
    public static readonly Color CarriedColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>The screen's pieces, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required CaravanInventoryManager Manager { get; init; }
        public required Canvas Canvas { get; init; }
        public required GameObject Screen { get; init; }
        public required RectTransform Window { get; init; }
        public required ResourceDisplay[] Counters { get; init; }
        public required InventoryDisplay DisplayTemplate { get; init; }
        public required ScrollRect Column { get; init; }
        public required DynamicButtonScript BuildingTemplate { get; init; }
        public required DynamicButtonScript Leave { get; init; }
        public required DynamicButtonScript Close { get; init; }
        public required InventoryObjectDisplay Carried { get; init; }
    }

    /// <summary>Builds the screen, hidden, on a canvas of its own and makes it the screen of <paramref name="manager"/>.</summary>
    public static Parts Attach(CaravanInventoryManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var canvas = ShellWidgets.Canvas("PackingCanvas", SortingOrder);
        var holder = ShellWidgets.Child(canvas.Transform, "Packing", active: false);
        holder.Stretch();
        var veil = ShellWidgets.Child(holder, "Veil");
        veil.Stretch();
        veil.GameObject.AddComponent<Image>().Color = PopupWidgets.Veil;

        var window = ShellWidgets.Child(holder, "Window");
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, WindowSize);
        window.GameObject.AddComponent<Image>().Color = WindowColor;
        var titleRt = ShellWidgets.TopLeft(window, "Title", new Vector2(0f, -10f), new Vector2(WindowSize.X, 60f));
        var title = ShellWidgets.Label(titleRt, nameof(LangKeys.GAMEPLAY_INVENTORY_STORAGE), 34, TextAnchor.MiddleCenter);
        title.Color = PopupWidgets.TitleColor;
        title.RaycastTarget = false;

        var counters = new ResourceDisplay[HudWidgets.BarResources.Count()];
        var i = 0;
        foreach (var type in HudWidgets.BarResources)
        {
            counters[i] = Counter(window, type, CounterOrigin + new Vector2(0f, -i * CounterStep));
            i++;
        }

        var (column, content) = Column(window);
        var template = GridWidget(content);

        var buildingsLabelRt = ShellWidgets.TopLeft(window, "BuildingsTitle", new Vector2(BuildingsOrigin.X, -80f), new Vector2(BuildingsSize.X, 44f));
        ShellWidgets.Label(buildingsLabelRt, nameof(LangKeys.GAMEPLAY_BUILDINGS), 24, TextAnchor.MiddleCenter).RaycastTarget = false;
        var buildingsView = ShellWidgets.TopLeft(window, "Buildings", BuildingsOrigin, BuildingsSize);
        var buildingsBg = buildingsView.GameObject.AddComponent<Image>();
        buildingsBg.Color = ColumnColor;
        buildingsView.GameObject.AddComponent<Mask>();
        var buildingsContent = ShellWidgets.TopLeft(buildingsView, "Content", Vector2.Zero, new Vector2(BuildingsSize.X, 0f));
        var buildingsScroll = buildingsView.GameObject.AddComponent<ScrollRect>();
        buildingsScroll.Content = buildingsContent;
        buildingsScroll.Viewport = buildingsView;
        buildingsScroll.Horizontal = false;
        var buildingTemplate = ShellWidgets.Button(buildingsContent, "Building", Vector2.Zero, BuildingButtonSize);
        buildingTemplate.buttonLabel!.GameObject.SetActive(false);
        buildingTemplate.buttonIcon!.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, BuildingButtonSize - new Vector2(8f, 8f));
        buildingTemplate.GameObject.AddComponent<InventoryBuildingDrag>();

        var leave = ShellWidgets.Button(window, "Leave", LeaveOrigin, ActionSize, 28);
        leave.Set(manager.Validate, nameof(LangKeys.GENERIC_START), ShellSprites.Find("icon_caravan"), true, nameof(LangKeys.JOURNEY_TRAVEL_CONFIRM));
        leave.SetBgColor(LeaveColor);
        var close = ShellWidgets.Button(window, "Close", CloseOrigin, ActionSize, 28);
        close.Set(manager.Close, nameof(LangKeys.GENERIC_CANCEL), ShellSprites.Find("icon_close"), true, string.Empty);

        var carried = Carried(holder);
        var input = holder.GameObject.AddComponent<PackingScreenInput>();
        input.manager = manager;
        input.column = column;

        manager.screen = holder.GameObject;
        manager.wdwRect = window;
        manager.leaveButton = leave.RectTransform;
        manager.closeButton = close.RectTransform;
        manager.resources = counters;
        manager.displayPrefab = template;
        manager.inventoriesScrollContent = content;
        manager.buildingButtonPrefab = buildingTemplate;
        manager.buildingsScrollContent = buildingsContent;
        manager.onMouseDisplay = carried;
        manager.AttachScreen();
        return new Parts
        {
            Manager = manager, Canvas = canvas, Screen = holder.GameObject, Window = window, Counters = counters, DisplayTemplate = template,
            Column = column, BuildingTemplate = buildingTemplate, Leave = leave, Close = close, Carried = carried,
        };
    }

    // The scrolling column of grid widgets: a masked viewport and its content, as tall as the layout makes it.
    private static (ScrollRect Scroll, RectTransform Content) Column(RectTransform window)
    {
        var view = ShellWidgets.TopLeft(window, "Inventories", ColumnOrigin, ColumnSize);
        view.GameObject.AddComponent<Image>().Color = ColumnColor;
        view.GameObject.AddComponent<Mask>();
        var content = ShellWidgets.TopLeft(view, "Content", Vector2.Zero, new Vector2(ColumnSize.X, ColumnSize.Y));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    // The template grid widget: its area with one template cell, and the two markers under it.
    private static InventoryDisplay GridWidget(RectTransform content)
    {
        var rt = ShellWidgets.TopLeft(content, "Grid", Vector2.Zero, new Vector2(ColumnSize.X, InventoryDisplay.MinHeight), active: false);
        var area = ShellWidgets.TopLeft(rt, "Area", new Vector2(20f, 0f), CellSize);
        var cell = Cell(area);
        var resources = Marker(rt, "Resources", nameof(LangKeys.GAMEPLAY_INVENTORY_RESOURCE), 20f);
        var buildings = Marker(rt, "Buildings", nameof(LangKeys.GAMEPLAY_INVENTORY_BUILDING), 260f);
        var display = rt.GameObject.AddComponent<InventoryDisplay>();
        display.tr = rt;
        display.area = area;
        display.cell = cell;
        display.cDim = CellSize;
        display.canContainResources = resources;
        display.canContainBuildings = buildings;
        rt.GameObject.SetActive(true);
        return display;
    }

    // A marker under the cells, at the widget's bottom.
    private static GameObject Marker(RectTransform widget, string name, string key, float x)
    {
        var rt = ShellWidgets.Child(widget, name);
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, 6f), new Vector2(230f, 36f));
        ShellWidgets.Label(rt, key, 20, TextAnchor.MiddleLeft).RaycastTarget = false;
        return rt.GameObject;
    }

    // One cell button: the slot (the graphic the focus tints), the preview colour over it, the
    // piece's icon and the stack's amount in the corner.
    private static DynamicButtonScript Cell(RectTransform area)
    {
        var rt = ShellWidgets.TopLeft(area, "Cell", Vector2.Zero, CellSize, active: false);
        var slot = rt.GameObject.AddComponent<Image>();
        slot.Sprite = ShellWidgets.Frame;
        slot.Type = ImageType.Sliced;
        slot.Color = SlotColor;
        var previewRt = ShellWidgets.Child(rt, "Preview");
        previewRt.Stretch(2f, 2f, 2f, 2f);
        var preview = previewRt.GameObject.AddComponent<Image>();
        preview.Color = Color.White with { A = 0f };
        preview.RaycastTarget = false;
        var iconRt = ShellWidgets.Child(rt, "Icon");
        iconRt.Stretch(8f, 8f, 8f, 8f);
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Color = Color.Clear;
        var label = ShellWidgets.Label(rt, string.Empty, 18, TextAnchor.LowerRight, 4f);
        label.RaycastTarget = false;
        var button = rt.GameObject.AddComponent<DynamicButtonScript>();
        button.TargetGraphic = slot;
        button.buttonBg = preview;
        button.buttonIcon = icon;
        button.buttonLabel = label;
        button.showTooltipOnSelect = false;
        button.Colors = new ColorBlock
        {
            HighlightedColor = new Color(1.4f, 1.4f, 1.4f),
            PressedColor = new Color(0.8f, 0.8f, 0.8f),
            SelectedColor = new Color(3f, 2.6f, 1.4f),
        };
        rt.GameObject.SetActive(true);
        return button;
    }

    private static readonly HudWidgets.CounterLook PackingCounter = new(CounterSize, SlotColor, new Vector2(8f, -6f), 44f, 64f, 72f, 28);

    // One counter: the resource's icon and its stock, focusable, and the handle a stack is dragged from.
    private static ResourceDisplay Counter(Transform parent, ResourceType type, Vector2 position)
    {
        var counter = HudWidgets.ResourceCounter(parent, type, position, PackingCounter, new ColorBlock
        {
            HighlightedColor = new Color(1.3f, 1.3f, 1.3f),
            PressedColor = new Color(0.8f, 0.8f, 0.8f),
            SelectedColor = new Color(3f, 2.6f, 1.4f),
        });
        counter.GameObject.AddComponent<InventoryResourceDrag>()._resourceType = type;
        counter.GameObject.SetActive(true);
        return counter;
    }

    // The carried piece: a box at the pointer, one template slot image and the amount over it;
    // nothing of it takes the pointer.
    private static InventoryObjectDisplay Carried(RectTransform holder)
    {
        var rt = ShellWidgets.Child(holder, "Carried", active: false);
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var slotRt = ShellWidgets.Child(rt, "Slot");
        slotRt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, CellSize);
        var slot = slotRt.GameObject.AddComponent<Image>();
        slot.Color = CarriedColor;
        slot.PreserveAspect = true;
        slot.RaycastTarget = false;
        var amountRt = ShellWidgets.Child(rt, "Amount");
        amountRt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(CellSize.X / 2f, CellSize.Y / 2f), new Vector2(120f, 36f));
        var amount = amountRt.GameObject.AddComponent<Text>();
        amount.FontSize = 24;
        amount.Color = ShellWidgets.Ink;
        amount.Alignment = TextAnchor.MiddleLeft;
        amount.RaycastTarget = false;
        var display = rt.GameObject.AddComponent<InventoryObjectDisplay>();
        display.tr = rt;
        display.cell = slot;
        display.quantity = amount;
        display.cDim = CellSize;
        rt.GameObject.SetActive(true);
        return display;
    }

    /// <summary>
    /// Escape or the gamepad's back button on the screen: a carried piece is given back, otherwise
    /// the screen closes without leaving. A cell that takes the focus is scrolled into view.
    /// </summary>
    internal sealed class PackingScreenInput : Behaviour, ICancelHandler
    {
        public CaravanInventoryManager? manager;
        public ScrollRect? column;
        private GameObject? _lastSelected;

        public void OnCancel(BaseEventData e)
        {
            if (manager is null)
            {
                return;
            }
            if (manager.ObjectOnMouse is not null)
            {
                manager.DropMouseObject();
                manager.onMouseDisplay?.Hide();
                return;
            }
            manager.Close();
        }

        protected override void OnFrame()
        {
            var selected = EventSystem.CurrentSelected;
            if (selected is null || ReferenceEquals(selected, _lastSelected) || column?.Content is not { } content || column.Viewport is not { } view)
            {
                return;
            }
            _lastSelected = selected;
            if (selected.Transform is not RectTransform rt || !IsUnder(rt, content))
            {
                return;
            }
            var scale = CanvasData.CanvasScale();
            var cell = rt.WorldRect;
            var shown = view.WorldRect;
            var shift = cell.Y < shown.Y ? (shown.Y - cell.Y) / scale : cell.YMax > shown.YMax ? (shown.YMax - cell.YMax) / scale : 0f;
            if (shift != 0f)
            {
                content.AnchoredPosition += new Vector2(0f, shift);
                column.ClampNow();
            }
        }

        private static bool IsUnder(Transform t, Transform parent)
        {
            for (var p = t.Parent; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, parent))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
