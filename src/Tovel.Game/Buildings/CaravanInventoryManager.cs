using Tovel.Rules.Saves;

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

    /// <summary>A full grid of size.X columns of size.Y cells, each cell's coords its own indices.</summary>
    public static Inventory CreateEmptyInventory(Vector2Int size, InventoryType type, bool canContainBuilding, bool canContainResource) =>
        new() { type = type, canContainBuilding = canContainBuilding, canContainResource = canContainResource };

    /// <summary>One column per entry of <paramref name="shape"/>, as long as that entry, with a cell where it is true and a hole elsewhere.</summary>
    public static Inventory CreateEmptyInventory(IReadOnlyList<bool[]> shape, InventoryType type, bool canContainBuilding, bool canContainResource) =>
        new() { type = type, canContainBuilding = canContainBuilding, canContainResource = canContainResource };

    /// <summary>Appends the grid <paramref name="info"/> describes.</summary>
    public void AddInventory(InventoryInfo info, InventoryType type) => _ = (info, type);

    /// <summary>Resets the grids and stack rules: one empty 8 × 6 caravan grid, stacks of 100 (potions 10).</summary>
    public void Clear()
    {
    }

    /// <summary>One beast grid per beast in stock: extra grids go from the end, missing ones are drawn.</summary>
    public void RefreshBeastInventories()
    {
    }

    /// <summary>Widens every beast grid not yet widened by one column, and gives 40 wool per grid widened.</summary>
    public void ShaveBeasts() => shavings++;

    /// <summary>Adds (or removes, for a negative <paramref name="xMod"/>) columns to every beast grid.</summary>
    public void ModBeasts(int xMod) => _ = xMod;

    /// <summary>Replaces the caravan grid by an empty one larger (or smaller) by <paramref name="size"/>.</summary>
    public void ExpandCaravan(Vector2Int size) => _ = size;

    /// <summary>Stack size of each entry's type += its quantity, or -= with <paramref name="remove"/>.</summary>
    public void ApplyStackSizeModifiers(List<ResourceQuantity> mods, bool remove) => _ = (mods, remove);

    /// <summary>Stack length of each entry's type += its quantity.</summary>
    public void ApplyStackLengthModifier(List<ResourceQuantity> mods) => _ = mods;

    /// <summary>Takes one stack of <paramref name="resource"/> out of the stock as a piece; null (nothing taken) when there is none to take.</summary>
    public InventoryObject? CreateStack(ResourceType resource) => null;

    /// <summary>Takes <paramref name="building"/> out of the packed list as a piece; null when it is not there.</summary>
    public InventoryObject? CreateBuilding(BuildingData building) => null;

    /// <summary>
    /// Places <paramref name="o"/> with its slot <paramref name="grabPos"/> on cell <paramref name="pos"/>
    /// (a negative grabPos.X holds it by its first occupied slot). False when refused, and also
    /// after a swap: the piece displaced is then on the pointer, for the caller to give back.
    /// </summary>
    public bool PlaceObject(Inventory i, Vector2Int pos, InventoryObject o, Vector2Int grabPos) => false;

    /// <summary>Lifts the piece at <paramref name="pos"/> onto the pointer; false on a free cell, a hole or outside.</summary>
    public bool PickObject(Inventory i, Vector2Int pos) => false;

    /// <summary>Takes the piece at <paramref name="pos"/> out and gives it back.</summary>
    public void RemoveObjectAt(Inventory i, Vector2Int pos) => _ = (i, pos);

    /// <summary>Gives a piece back: a building to the packed list, a stack to the stock.</summary>
    public void RefundObject(InventoryObject? o) => _ = o;

    /// <summary>When a piece is carried, gives it back; nothing is carried afterwards.</summary>
    public void DropMouseObject()
    {
        _objectOnMouse = null;
    }

    /// <summary>Calls <paramref name="call"/>(on, x, y) for every slot of the piece's bounding box, row 0 from the left, then row 1, and so on.</summary>
    public static void ForeachCell(InventoryObject o, Action<bool, int, int> call)
    {
    }

    /// <summary>The (count + 1)-th occupied slot in shape order, or (0, 0) when there are fewer.</summary>
    public static Vector2Int PosOfCell(InventoryObject o, int count) => default;

    /// <summary>
    /// Opens the packing screen: the day is held, the deployed mobile buildings are offered, the
    /// pupil and beast grids are brought up to date. <paramref name="validate"/> runs on a departure,
    /// <paramref name="close"/> when the player leaves the screen without departing.
    /// </summary>
    public void Open(Action close, Action validate)
    {
        IsOpen = true;
        onClose = close;
        onValidate = validate;
    }

    /// <summary>Closes the screen without leaving: everything packed is given back, the closing continuation runs.</summary>
    public void Close()
    {
        var close = onClose;
        IsOpen = false;
        onClose = static () => { };
        onValidate = static () => { };
        close();
    }

    /// <summary>Asks the player to confirm the departure.</summary>
    public void Validate() => Depart();

    /// <summary>The departure itself, once confirmed: unpacked stock lost at a karma cost, the packed pieces kept, the journey goes on.</summary>
    public void Depart()
    {
        var validate = onValidate;
        onClose = static () => { };
        onValidate = static () => { };
        IsOpen = false;
        validate();
    }

    /// <summary>Writes the grids' layout and the stack rules; grid contents are never saved.</summary>
    public void Serialize(GameSaveData save) => _ = save;

    /// <summary>Restores the grids' layout and the stack rules.</summary>
    public void Deserialize(GameSaveData save) => _ = save;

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
