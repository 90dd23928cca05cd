namespace Tovel.Buildings;

/// <summary>
/// The caravan's packing grids and every rule of packing: how a stack or a building becomes a
/// piece, how a piece is placed, lifted and given back, how the grids grow and shrink, what
/// opening, closing and leaving do, and what of the grids is saved. It lives in the game scene for
/// the whole run. The widgets and pointer handlers of the packing screen are in
/// CaravanInventoryManager.Screen.cs; they meet the rules through the partial hooks at the end of
/// this file.
/// </summary>
public partial class CaravanInventoryManager : Behaviour
{
    /// <summary>The caravan grid's size at the start of a run.</summary>
    public static readonly Vector2Int StartCaravanSize = new(8, 6);

    // Every grid; index 0 is always the caravan grid, then the beast and pupil grids.
    private readonly List<Inventory> _inventories = [CreateEmptyInventory(StartCaravanSize, InventoryType.caravan, true, true)];

    // Units one stack of a type may hold before the temporary multiplier; keys 0 to 18.
    private readonly Dictionary<ResourceType, int> _stackSizeByResource = DefaultStackSizes();

    // A negative length makes every stack of the type take its full designer shape; keys 0 to 18.
    private readonly Dictionary<ResourceType, int> _stackLengthByResource = DefaultStackLengths();

    // The packed list as the screen found it, to give it back in that order.
    private List<BuildingData> _packedAtOpen = [];

    // The piece carried by the pointer.
    private InventoryObject? _objectOnMouse;

    /// <summary>Multiplier of the stack size for the coming departure only: 2 doubles a stack, 0 means the type cannot be packed.</summary>
    public static Dictionary<ResourceType, float> tmpStackMultByResource = [];

    /// <summary>0 normally; 1 when every building offered at the departure travels without being packed.</summary>
    public static int canTakeBuildings;

    /// <summary>The departure continuation given to <see cref="Open"/>; an empty handler otherwise.</summary>
    public static Action onValidate = static () => { };

    /// <summary>Raised when the packing screen opens.</summary>
    public static Action onOpenInventory = static () => { };

    /// <summary>Raised by the departure, just before the screen closes.</summary>
    public static Action onLeave = static () => { };

    /// <summary>Raised by a grid's refresh while no stock is left.</summary>
    public static Action onInventoryEmpty = static () => { };

    /// <summary>Raised by a grid's refresh while the packed list is empty.</summary>
    public static Action onBuildingsPacked = static () => { };

    /// <summary>Raised by every successful placement.</summary>
    public static Action onSomethingPacked = static () => { };

    /// <summary>The closing continuation given to <see cref="Open"/>; an empty handler otherwise.</summary>
    public Action onClose = static () => { };

    /// <summary>The packing screen is shown and waits for the player.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>How many times a job bonus asked for the beasts to be shaved.</summary>
    public int shavings;

    /// <summary>Every grid, the caravan's first.</summary>
    public IReadOnlyList<Inventory> Inventories => _inventories;

    /// <summary>The piece the pointer carries, or null.</summary>
    public InventoryObject? ObjectOnMouse => _objectOnMouse;

    /// <summary>How many units one stack of <paramref name="r"/> holds before the temporary multiplier.</summary>
    public int StackSize(ResourceType r) => _stackSizeByResource.GetValueOrDefault(r);

    /// <summary>The stack length modifier of <paramref name="r"/>.</summary>
    public int StackLength(ResourceType r) => _stackLengthByResource.GetValueOrDefault(r);

    /// <summary>Brings the static rules back to a new process's state.</summary>
    public static void ResetStatics()
    {
        tmpStackMultByResource = [];
        canTakeBuildings = 0;
        onValidate = static () => { };
        onOpenInventory = static () => { };
        onLeave = static () => { };
        onInventoryEmpty = static () => { };
        onBuildingsPacked = static () => { };
        onSomethingPacked = static () => { };
    }

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        PrepareScreen();
        Clear();
        ShowScreen(false);
    }

    private static Dictionary<ResourceType, int> DefaultStackSizes()
    {
        var sizes = new Dictionary<ResourceType, int>();
        for (var t = ResourceType.none; t < ResourceType.length; t++)
        {
            sizes[t] = t == ResourceType.potion ? 10 : 100;
        }
        return sizes;
    }

    private static Dictionary<ResourceType, int> DefaultStackLengths()
    {
        var lengths = new Dictionary<ResourceType, int>();
        for (var t = ResourceType.none; t < ResourceType.length; t++)
        {
            lengths[t] = 0;
        }
        return lengths;
    }

    // ---- Hooks the packing screen fills in (CaravanInventoryManager.Screen.cs) -----------------

    /// <summary>Start-up of the screen's widgets, before the first <see cref="Clear"/>.</summary>
    partial void PrepareScreen();

    /// <summary>Shows or hides the screen.</summary>
    partial void ShowScreen(bool shown);

    /// <summary>Lays out and refreshes the whole screen as it opens: one widget per grid, the strip, the building list, the counters.</summary>
    partial void LayOutScreen();

    /// <summary>Forgets every grid widget: the grid list was reset.</summary>
    partial void ClearScreen();

    /// <summary>Redraws the widget of grid <paramref name="inventory"/>, if it has one.</summary>
    partial void RefreshInventory(Inventory inventory);

    /// <summary>Redraws the list of packable buildings: the packed list changed.</summary>
    partial void RefreshPackedList();

    /// <summary>Shows <paramref name="o"/> under the pointer held by its slot <paramref name="grab"/>; null hides the carried piece.</summary>
    partial void ShowCarried(InventoryObject? o, Vector2Int grab);
}
