using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Buildings;

// The packing screen's side of the caravan inventory: its widgets, its layout when it opens and its
// pointer handlers. The rules of the grids live in CaravanInventoryManager.cs.
public partial class CaravanInventoryManager
{
    /// <summary>Packable-building buttons per row of the list.</summary>
    public const int RowCount = 4;

    /// <summary>Buttons per row of the strip of buildings that travel without packing.</summary>
    public const int TakenRowCount = 13;

    /// <summary>The top margin of the grid column, and the bottom margin added to its content height.</summary>
    public const int InventoryMinHeight = 80;

    /// <summary>The strip's buttons are drawn half as large again as the list's.</summary>
    public const float TakenScale = 1.5f;

    /// <summary>The distance between two strip slots, across and down.</summary>
    public const float TakenStep = 100f;

    /// <summary>The room under the strip before the next grid.</summary>
    public const float TakenMargin = 50f;

    /// <summary>The strip fills from the middle outwards: the k-th button of a row takes this slot.</summary>
    public static readonly IReadOnlyList<int> TakenSlots = [6, 7, 5, 8, 4, 9, 3, 10, 2, 11, 1, 12, 0];

    /// <summary>
    /// What the screen takes while it is open: the map camera, the wheel, the selection and the
    /// world input. It does not pause the timers: the day is held by the turn block instead.
    /// </summary>
    public const ModalClaim ScreenClaims = ModalClaim.camera | ModalClaim.wheel | ModalClaim.selection | ModalClaim.gate;

    /// <summary>The screen's root, shown while it is open; none in the headless game.</summary>
    public GameObject? screen;

    /// <summary>The carried-piece display.</summary>
    public InventoryObjectDisplay? onMouseDisplay;

    /// <summary>The template of a grid widget; copies are made under its parent. It is itself the first pooled widget.</summary>
    public InventoryDisplay? displayPrefab;

    /// <summary>The content of the scrolling column of grid widgets.</summary>
    public RectTransform? inventoriesScrollContent;

    /// <summary>The template of a building button; itself the first pooled packable-building button.</summary>
    public DynamicButtonScript? buildingButtonPrefab;

    /// <summary>The content of the scrolling list of packable buildings.</summary>
    public RectTransform? buildingsScrollContent;

    /// <summary>The screen's resource counters; each carries an <see cref="InventoryResourceDrag"/>.</summary>
    public ResourceDisplay[] resources = [];

    /// <summary>The window's rectangle.</summary>
    public RectTransform? wdwRect;

    /// <summary>The leave button.</summary>
    public RectTransform? leaveButton;

    /// <summary>The close button.</summary>
    public RectTransform? closeButton;

    private readonly List<InventoryDisplay> _inventoryDisplays = [];
    private readonly List<DynamicButtonScript> _buildingsButtons = [];
    private readonly List<DynamicButtonScript> _buildingsButtonsTaken = [];
    private readonly Dictionary<Inventory, InventoryDisplay> _displaysByInventory = [];
    private float _buttonPrefabInitialWidth;
    private InventoryDisplay? _currentInventoryDisplay;
    private int _currentInventoryIndex;
    private Vector2Int _cellEnterPosition;
    private Vector2Int _carriedGrab = new(-1, 0);
    private bool _screenPrepared;

    /// <summary>The pool of grid widgets, in layout order.</summary>
    public IReadOnlyList<InventoryDisplay> InventoryDisplays => _inventoryDisplays;

    /// <summary>The pool of packable-building buttons.</summary>
    public IReadOnlyList<DynamicButtonScript> BuildingsButtons => _buildingsButtons;

    /// <summary>The pool of strip buttons (buildings that travel without packing).</summary>
    public IReadOnlyList<DynamicButtonScript> BuildingsButtonsTaken => _buildingsButtonsTaken;

    /// <summary>How many packable-building buttons the last refresh filled.</summary>
    public int BuildingsShown { get; private set; }

    /// <summary>How many strip buttons the last layout filled.</summary>
    public int TakenShown { get; private set; }

    /// <summary>The width of the building button template + 8.</summary>
    public float ButtonPrefabInitialWidth => _buttonPrefabInitialWidth;

    /// <summary>The grid widget the pointer last entered while carrying a piece.</summary>
    public InventoryDisplay? CurrentInventoryDisplay => _currentInventoryDisplay;

    /// <summary>The widget laid out for <paramref name="inventory"/>, or null.</summary>
    public InventoryDisplay? DisplayOf(Inventory inventory) => _displaysByInventory.GetValueOrDefault(inventory);

    /// <summary>The slot the carried piece is held by.</summary>
    private Vector2Int CarriedGrab => onMouseDisplay is { } d ? d.grab : _carriedGrab;

    /// <summary>The sprite of a piece: its own, else its building's or its resource's icon.</summary>
    internal static Sprite? IconOf(InventoryObject o)
        => ShellSprites.Find(o.icon)
            ?? (o.building is { } b ? SIconBank.buildingIconByType.GetValueOrDefault(b.type) : SIconBank.resourceIconByType.GetValueOrDefault(o.resource.resource));

    /// <summary>
    /// Runs the screen's start-up once its widgets are set (the scene hangs them in after the
    /// component woke): the building template becomes the first pooled button, every counter's
    /// drag is wired, and the screen is hidden.
    /// </summary>
    public void AttachScreen()
    {
        PrepareScreen();
        ShowScreen(false);
    }

    partial void PrepareScreen()
    {
        if (_screenPrepared || (buildingButtonPrefab is null && displayPrefab is null && resources.Length == 0))
        {
            return;
        }
        _screenPrepared = true;
        if (buildingButtonPrefab is not null)
        {
            _buttonPrefabInitialWidth = buildingButtonPrefab.RectTransform.SizeDelta.X + 8f;
            _buildingsButtons.Add(buildingButtonPrefab);
        }
        if (displayPrefab is not null)
        {
            _inventoryDisplays.Add(displayPrefab);
        }
        foreach (var counter in resources)
        {
            if (counter.GameObject.GetComponent<InventoryResourceDrag>() is { } drag)
            {
                InitializeResourceDragComponent(drag);
            }
            // Without a pointer a stack is taken by pressing the counter (Enter, the gamepad's
            // confirm button, or a plain click), then carried to a cell as a dragged one is.
            var type = counter.type;
            counter.InitCallback(() => ResourceItem_OnBeginDragAction(null, type));
        }
    }

    partial void ShowScreen(bool shown)
    {
        if (shown)
        {
            screen?.SetActive(true);
            ModalStack.Open(this, ScreenClaims);
            return;
        }
        ModalStack.Close(this);
        onMouseDisplay?.Hide();
        screen?.SetActive(false);
    }

    partial void ClearScreen() => _displaysByInventory.Clear();

    partial void RefreshInventory(Inventory inventory)
    {
        if (_displaysByInventory.TryGetValue(inventory, out var display))
        {
            display.Refresh();
        }
    }

    partial void RefreshPackedList() => RefreshBuildings();

    partial void ShowCarried(InventoryObject? o, Vector2Int grab)
    {
        _carriedGrab = grab;
        onMouseDisplay?.DisplayObject(o, grab);
    }

    partial void LayOutScreen()
    {
        _displaysByInventory.Clear();
        float y = InventoryMinHeight;
        var used = 0;
        for (var n = 0; n < _inventories.Count; n++)
        {
            var grid = _inventories[n];
            if (Display(n) is { } widget)
            {
                ((RectTransform)widget.Transform).AnchoredPosition = new Vector2(0f, -y);
                widget.GameObject.SetActive(true);
                var h = widget.Init(grid, OnInventoryCellClick, OnInventoryCellEnter, OnInventoryCellExit);
                _displaysByInventory[grid] = widget;
                y += h;
                widget.Refresh();
                used = n + 1;
            }
            if (n == 0)
            {
                y = LayOutStrip(y);
            }
        }
        for (var i = used; i < _inventoryDisplays.Count; i++)
        {
            _inventoryDisplays[i].GameObject.SetActive(false);
        }
        inventoriesScrollContent?.SetHeight(y + InventoryMinHeight);

        RefreshBuildings();
        foreach (var counter in resources)
        {
            counter.Refresh();
        }
        LinkNavigation();
        if (resources.Length > 0)
        {
            EventSystem.SetSelected(resources[0].button is { } b ? b.GameObject : resources[0].GameObject);
        }
    }

    // Widget n of the pool; a copy of the template under its parent when the pool is short.
    private InventoryDisplay? Display(int n)
    {
        if (displayPrefab is null)
        {
            return null;
        }
        while (n >= _inventoryDisplays.Count)
        {
            _inventoryDisplays.Add(Instantiate(displayPrefab, displayPrefab.Transform.Parent));
        }
        return _inventoryDisplays[n];
    }

    // The buildings that travel without packing, right under the caravan grid: the appendix
    // buildings, or every offered one while they may all be taken along. Returns the new y.
    private float LayOutStrip(float y)
    {
        var k = 0;
        foreach (var b in ResourceManager.packedBuildings)
        {
            if (!b.IsAppendix && canTakeBuildings != 1)
            {
                continue;
            }
            if (TakenButton(k) is { } button)
            {
                button.Transform.LocalScale = new Vector3(TakenScale, TakenScale, 1f);
                button.RectTransform.AnchoredPosition = new Vector2(TakenSlots[k % TakenRowCount] * TakenStep, (-(k / TakenRowCount) * TakenStep) - y);
                button.Set(null, string.Empty, SIconBank.buildingIconByType.GetValueOrDefault(b.type), false, BuildingManager.GetTooltipData(b), false, null, null, false);
                button.ShowAllGraphics();
                // Greyed: it is only shown, it does nothing.
                button.SetIconAlpha(0.6f);
            }
            k++;
        }
        for (var i = k; i < _buildingsButtonsTaken.Count; i++)
        {
            _buildingsButtonsTaken[i].Hide();
        }
        TakenShown = k;
        if (k >= 1)
        {
            y += ((k - 1) / TakenRowCount * TakenStep) + TakenStep;
        }
        return y + TakenMargin;
    }

    private DynamicButtonScript? TakenButton(int k)
    {
        if (buildingButtonPrefab is null)
        {
            return null;
        }
        var parent = displayPrefab?.Transform.Parent ?? inventoriesScrollContent ?? buildingButtonPrefab.Transform.Parent;
        while (k >= _buildingsButtonsTaken.Count)
        {
            var copy = Instantiate(buildingButtonPrefab, parent);
            if (copy.GameObject.GetComponent<InventoryBuildingDrag>() is { } drag)
            {
                // Only shown: a strip button is never dragged.
                drag.Enabled = false;
            }
            _buildingsButtonsTaken.Add(copy);
        }
        return _buildingsButtonsTaken[k];
    }

    /// <summary>
    /// Fills the list of packable buildings: one button per building of the packed list that is
    /// not an appendix (four to a row), unless every offered building travels without packing.
    /// </summary>
    public void RefreshBuildings()
    {
        var k = 0;
        var w = _buttonPrefabInitialWidth;
        if (canTakeBuildings == 0 && buildingButtonPrefab is not null)
        {
            foreach (var b in ResourceManager.packedBuildings)
            {
                if (b.IsAppendix)
                {
                    continue;
                }
                while (k >= _buildingsButtons.Count)
                {
                    var copy = Instantiate(buildingButtonPrefab, buildingButtonPrefab.Transform.Parent);
                    copy.RectTransform.AnchoredPosition = new Vector2(w * (_buildingsButtons.Count % RowCount), -w * (_buildingsButtons.Count / RowCount));
                    _buildingsButtons.Add(copy);
                }
                var button = _buildingsButtons[k];
                var building = b;
                button.Set(() => BuildingClick(building), string.Empty, SIconBank.buildingIconByType.GetValueOrDefault(b.type), true,
                    BuildingManager.GetTooltipData(b), false, null, null, true);
                if (button.GameObject.GetComponent<InventoryBuildingDrag>() is { } drag)
                {
                    InitializeBuildingDragComponent(drag, b);
                }
                k++;
            }
            buildingsScrollContent?.SetHeight((w + 3f) * ((k + RowCount - 1) / RowCount));
        }
        foreach (var button in _buildingsButtons)
        {
            button.ShowAllGraphics();
        }
        for (var i = k; i < _buildingsButtons.Count; i++)
        {
            _buildingsButtons[i].HideAllGraphics();
        }
        BuildingsShown = k;
    }

    /// <summary>Makes a counter's drag take stacks: its begin and end are passed to the handlers, never twice.</summary>
    public void InitializeResourceDragComponent(InventoryResourceDrag component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.OnBeginDragAction -= ResourceItem_OnBeginDragAction;
        component.OnBeginDragAction += ResourceItem_OnBeginDragAction;
        component.OnEndDragAction -= ResourceItem_OnEndDragAction;
        component.OnEndDragAction += ResourceItem_OnEndDragAction;
    }

    /// <summary>Makes a building button's drag carry <paramref name="building"/>: its begin and end are passed to the handlers, never twice.</summary>
    public void InitializeBuildingDragComponent(InventoryBuildingDrag component, BuildingData building)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.BuildingData = building;
        component.OnBeginDragAction -= BuildingDrag_OnBeginDragAction;
        component.OnBeginDragAction += BuildingDrag_OnBeginDragAction;
        component.OnEndDragAction -= BuildingDrag_OnEndDragAction;
        component.OnEndDragAction += BuildingDrag_OnEndDragAction;
    }

    /// <summary>
    /// A drag begins on a resource counter (or the counter is pressed): a stack of it is carried,
    /// unless the type cannot be packed this time; a piece already carried is given back instead.
    /// </summary>
    public void ResourceItem_OnBeginDragAction(PointerEventData? eventData, ResourceType resource) => TakeStack(resource);

    /// <summary>A drag from a resource counter ends.</summary>
    public void ResourceItem_OnEndDragAction(PointerEventData? eventData, ResourceType resource) => EndDrag(eventData);

    /// <summary>A drag begins on a packable-building button: as a click on it.</summary>
    public void BuildingDrag_OnBeginDragAction(PointerEventData? eventData, BuildingData? building)
    {
        if (building is not null)
        {
            BuildingClick(building);
        }
    }

    /// <summary>A drag from a packable-building button ends.</summary>
    public void BuildingDrag_OnEndDragAction(PointerEventData? eventData, BuildingData? building) => EndDrag(eventData);

    /// <summary>A building of the list is picked: it is carried, or the piece already carried is given back.</summary>
    public void BuildingClick(BuildingData building)
    {
        if (_objectOnMouse is not null)
        {
            DropMouseObject();
        }
        else
        {
            PlaceObjectOnMouse(CreateBuilding(building));
        }
        RefreshBuildings();
    }

    private void EndDrag(PointerEventData? eventData)
    {
        // A drag released away from the grids gives the piece back, even after a cell was entered
        // on the way: it lands only on the cell it is released over.
        if (_objectOnMouse is not null && eventData is not null && _currentInventoryDisplay is { } widget
            && !IsUnder(eventData.PointerEnter, widget))
        {
            DropMouseObject();
            return;
        }
        Item_OnEndDrag();
    }

    private static bool IsUnder(GameObject? go, InventoryDisplay widget)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, widget.Transform))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The end of a drag from a counter or a building button: the carried piece is dropped on the
    /// cell last entered; when none was entered, or that widget's grid is gone since (the grid list
    /// changed between openings), it is given back.
    /// </summary>
    public void Item_OnEndDrag()
    {
        if (_objectOnMouse is null)
        {
            return;
        }
        if (_currentInventoryDisplay is not { } widget || _currentInventoryIndex < 0 || _currentInventoryIndex >= _inventories.Count
            || !ReferenceEquals(_inventories[_currentInventoryIndex], widget.inventory))
        {
            DropMouseObject();
            return;
        }
        OnInventoryCellClick(_inventories[_currentInventoryIndex], _cellEnterPosition);
        widget.RemoveHighlight();
    }

    /// <summary>
    /// A click on a cell (or a drop on it): with nothing carried the piece there is given back;
    /// otherwise the carried piece is placed there, and whatever is then still carried (the piece
    /// refused, or the one a swap lifted) is given back.
    /// </summary>
    public void OnInventoryCellClick(Inventory grid, Vector2Int pos)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (_objectOnMouse is not { } carried)
        {
            RemoveObjectAt(grid, pos);
            return;
        }
        if (!PlaceObject(grid, pos, carried, CarriedGrab))
        {
            RefundObject(_objectOnMouse);
        }
        onMouseDisplay?.Hide();
        _objectOnMouse = null;
        _carriedGrab = new Vector2Int(-1, 0);
        _currentInventoryDisplay?.RemoveHighlight();
    }

    /// <summary>The pointer (or the focus) comes onto a cell: with a piece carried, the cell shows where it would land.</summary>
    public void OnInventoryCellEnter(InventoryDisplay widget, Vector2Int pos)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (_objectOnMouse is null)
        {
            return;
        }
        _currentInventoryIndex = widget.inventory is { } grid ? _inventories.IndexOf(grid) : -1;
        widget.Highlight(pos, _objectOnMouse, CarriedGrab);
        _currentInventoryDisplay = widget;
        _cellEnterPosition = pos;
    }

    /// <summary>The pointer (or the focus) leaves a cell: its widget's preview goes.</summary>
    public static void OnInventoryCellExit(InventoryDisplay widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.RemoveHighlight();
    }

    /// <summary>Carries <paramref name="o"/> under the pointer by its first occupied slot; none carries nothing.</summary>
    public void PlaceObjectOnMouse(InventoryObject? o)
    {
        _objectOnMouse = o;
        _carriedGrab = new Vector2Int(-1, 0);
        onMouseDisplay?.DisplayObject(o);
    }

    // The focus links between the parts of the screen: the counters in a column, left of the
    // grids; each grid's cells among themselves, its top row up to the grid above and its bottom
    // row down to the one below; the building list right of the grids; leave and close under it.
    private void LinkNavigation()
    {
        var counters = resources.Select(static c => c.button).OfType<DynamicButtonScript>().ToArray();
        ConsoleUtils.SetVerticalNavigation(counters, counters.Length);
        var grids = _inventoryDisplays.Where(static d => d.GameObject.ActiveSelf && d.inventory is not null).ToList();
        var firstCell = grids.Count > 0 ? FirstCell(grids[0]) : null;
        var buildings = _buildingsButtons.Take(BuildingsShown).ToArray();
        var leave = leaveButton?.GameObject.GetComponent<DynamicButtonScript>();
        var close = closeButton?.GameObject.GetComponent<DynamicButtonScript>();
        var right = buildings.Length > 0 ? buildings[0] : (Selectable?)leave;
        foreach (var c in counters)
        {
            c.Navigation.SelectOnRight = firstCell;
        }
        for (var g = 0; g < grids.Count; g++)
        {
            var above = g > 0 ? FirstCell(grids[g - 1]) : null;
            var below = g < grids.Count - 1 ? FirstCell(grids[g + 1]) : null;
            foreach (var column in grids[g].cells)
            {
                foreach (var b in column)
                {
                    if (b is null || !b.GameObject.ActiveSelf)
                    {
                        continue;
                    }
                    var nav = b.Navigation;
                    nav.SelectOnUp ??= above;
                    nav.SelectOnDown ??= below;
                    nav.SelectOnLeft ??= counters.Length > 0 ? counters[0] : null;
                    nav.SelectOnRight ??= right;
                }
            }
        }
        if (buildings.Length > 0)
        {
            var rows = buildings.Chunk(RowCount).ToArray();
            ConsoleUtils.SetGridNavigation(rows);
            foreach (var b in buildings)
            {
                b.Navigation.SelectOnLeft ??= firstCell;
                b.Navigation.SelectOnDown ??= leave;
            }
        }
        if (leave is not null)
        {
            leave.Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = buildings.Length > 0 ? buildings[0] : null,
                SelectOnLeft = firstCell,
                SelectOnRight = close,
            };
        }
        if (close is not null)
        {
            close.Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = buildings.Length > 0 ? buildings[0] : null,
                SelectOnLeft = leave,
            };
        }
    }

    private static DynamicButtonScript? FirstCell(InventoryDisplay widget)
    {
        foreach (var column in widget.cells)
        {
            foreach (var b in column)
            {
                if (b is not null && b.GameObject.ActiveSelf)
                {
                    return b;
                }
            }
        }
        return null;
    }
}
