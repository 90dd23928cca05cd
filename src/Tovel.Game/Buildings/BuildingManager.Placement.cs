using System.Globalization;
using Tovel.Effects;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;
using Selectable = Tovel.World.Selectable;

namespace Tovel.Buildings;

// Placing a building: the preview of every cell where it may stand with a ghost on each, the
// choice of one cell (with a warning first when the cell's resources would be lost), the payment
// and the construction site; the rules of where each type may stand; the neighbour records.
public static partial class BuildingManager
{
    /// <summary>The building being placed: the ghost template of the type, or the packed building redeployed; none when no placement is active.</summary>
    internal static BuildingData? _currentPreviewBuildingType;

    /// <summary>The type being placed; <see cref="BuildingType.none"/> when no placement is active.</summary>
    internal static BuildingType _currentPreviewType;

    /// <summary>The cost of the placement: the caller's list, read and never changed.</summary>
    internal static List<ResourceQuantity> _currentPreviewResourceQuantity = [];

    /// <summary>Whether the placement makes a permanent building.</summary>
    internal static bool _currentPreviewPermanent;

    /// <summary>The pupil who builds what the placement starts; none for a redeploy (the selected unit builds it).</summary>
    internal static UnitData? _currentPreviewBuilder;

    /// <summary>The ghosts shown on the valid cells.</summary>
    internal static List<BuildingData> _currentPreviewBuildingsData = [];

    /// <summary>The cells highlighted for the placement.</summary>
    internal static List<CellInfo> _currentPreviewHighlightedCells = [];

    /// <summary>The last cell that received a ghost.</summary>
    public static CellInfo? previewedCell;

    /// <summary>The cell whose warning pop-up waits for the player's answer; none otherwise.</summary>
    internal static CellInfo? _pendingWarningCell;

    /// <summary>A placement is shown and waits for a cell.</summary>
    public static bool IsPlacing => _currentPreviewType != BuildingType.none;

    /// <summary>The cells highlighted for the placement shown now, in map order.</summary>
    public static IReadOnlyList<CellInfo> PreviewCells => _currentPreviewHighlightedCells;

    /// <summary>The ghosts shown now.</summary>
    public static IReadOnlyList<BuildingData> PreviewGhosts => _currentPreviewBuildingsData;

    /// <summary>
    /// Starts placing a new building of the type for the builder: refused when events forbid
    /// building it or the stock cannot pay (the stock says which resource), or when no cell can
    /// take it; otherwise every valid cell is highlighted with a ghost and the next cell chosen
    /// starts the site. The cost list is read, never changed.
    /// </summary>
    public static void PreviewBuildingPlacement(BuildingType type, List<ResourceQuantity> cost, UnitData? builder, bool permanent)
    {
        var blocked = GetBuildBlockingReason(type, permanent, builder);
        if (blocked.Length > 0)
        {
            Log.Info("The placement of a " + type + " is refused:" + blocked.Replace('\n', ' '));
            return;
        }
        if (!ResourceManager.CheckCost(cost, false, true, false))
        {
            return;
        }
        var cells = ValidCells(type);
        if (cells.Count == 0)
        {
            return;
        }
        CancelPlacement();
        _currentPreviewType = type;
        _currentPreviewBuilder = builder;
        SelectionManager.onHighlighPrimaryClick = OnPlacementTap;
        _currentPreviewResourceQuantity = cost;
        _currentPreviewPermanent = permanent;
        SubscribeSelect();
        foreach (var cell in cells)
        {
            HighlightCell(cell);
            PreviewBuilding(type, cell, cost);
        }
        SelectionManager.onSecondaryOnBuilding = OnBuildingTapDuringPlacement;
        onBuildingPreview(type, permanent);
    }

    /// <summary>
    /// Starts redeploying a building carried packed: free, mobile, and with no cost test or preview
    /// event; the cell is chosen as for a new building, its warning included; nothing
    /// unless it is in the packed list, no event forbids mobile buildings for the selected pupil,
    /// and some cell can take it.
    /// </summary>
    public static void PreviewPackedBuildingPlacement(BuildingData buildingData)
    {
        if (!ResourceManager.packedBuildings.Contains(buildingData))
        {
            return;
        }
        var blocked = GetDeployBlockingReason(SelectionManager.selectedUnit);
        if (blocked.Length > 0)
        {
            Log.Info("The redeploy of a " + buildingData.type + " is refused:" + blocked.Replace('\n', ' '));
            return;
        }
        var cells = ValidCells(buildingData.type);
        if (cells.Count == 0)
        {
            return;
        }
        CancelPlacement();
        _currentPreviewBuildingType = buildingData;
        _currentPreviewType = buildingData.type;
        _currentPreviewBuilder = null;
        _currentPreviewResourceQuantity = buildingData.cost;
        _currentPreviewPermanent = false;
        // The order tap that follows a click is the placement's too: while the cell's warning is
        // open it must not become an order for the selected pupil.
        SelectionManager.onHighlighPrimaryClick = OnPlacementTap;
        SubscribeSelect();
        foreach (var cell in cells)
        {
            HighlightCell(cell);
            PreviewBuilding(buildingData.type, cell, buildingData.cost);
        }
        SelectionManager.onSecondaryOnBuilding = OnBuildingTapDuringPlacement;
    }

    private static List<CellInfo> ValidCells(BuildingType type) =>
        MapManager.FindAllCells(GameManager.currentGame?.map, c => IsValidBuildLocation(type, c));

    private static void SubscribeSelect()
    {
        UnsubscribeSelect();
        SelectionManager.onSelect += SelectionManager_OnSelect;
    }

    private static void UnsubscribeSelect() =>
        SelectionManager.onSelect = (Action?)Delegate.RemoveAll(SelectionManager.onSelect, (Action)SelectionManager_OnSelect) ?? (static () => { });

    // A building tapped during a placement selects again what is selected, so the chosen cell is
    // the one still selected; a named method so that it can be told apart and removed.
    private static void OnBuildingTapDuringPlacement(BuildingData b)
    {
        _ = b;
        SelectionManager.Reselect();
    }

    private static void HighlightCell(CellInfo cell)
    {
        cell.GetComponent<Selectable>()?.Highlight();
        _currentPreviewHighlightedCells.Add(cell);
    }

    /// <summary>The resource a cell may hold without a warning when the type is placed on it.</summary>
    public static ResourceType ToleratedResource(BuildingType type) => type == BuildingType.farm ? ResourceType.cereals : ResourceType.none;

    /// <summary>The warning shown before a placement destroys the cell's resources.</summary>
    public static string WarningKey(BuildingType type) =>
        type == BuildingType.farm ? nameof(LangKeys.GAMEPLAY_WARNING_BULDING_FARM) : nameof(LangKeys.GAMEPLAY_WARNING_BUILDING);

    /// <summary>Placing the type would destroy resources of the cell: it holds one other than the tolerated one.</summary>
    public static bool NeedsWarning(BuildingType type, CellInfo c)
    {
        var tolerated = ToleratedResource(type);
        return c.quantityByResource.Count != 0 && !(c.quantityByResource.Count == 1 && c.quantityByResource.ContainsKey(tolerated));
    }

    /// <summary>A ghost of the type on the cell, the cell's resource props but the tolerated one hidden under it.</summary>
    public static void PreviewBuilding(BuildingType type, CellInfo cell, List<ResourceQuantity> resourceQuantities)
    {
        SelectionManager.onHoverCell = static _ => { };
        if (_currentPreviewBuildingType == null && GameplayPrefabBank.instance is { } bank)
        {
            _currentPreviewBuildingType = bank.LoadGhostBuilding(type);
        }
        SetPreviewBuilding(type, cell, resourceQuantities);
        if (previewedCell != null && previewedCell != cell)
        {
            CellManager.ShowResources(previewedCell);
        }
        previewedCell = cell;
        CellManager.HideResources(cell, ToleratedResource(type));
    }

    /// <summary>Makes one ghost of the type on a highlighted cell, facing a hex side; nothing on any other cell.</summary>
    public static void SetPreviewBuilding(BuildingType type, CellInfo cell, List<ResourceQuantity> resourceQuantities)
    {
        _ = resourceQuantities;
        if (!_currentPreviewHighlightedCells.Contains(cell) || GameplayPrefabBank.instance is not { } bank)
        {
            return;
        }
        SelectionManager.onNextUnselect += RemoveBuildingPreviews;
        previewedCell = cell;
        var ghost = EngineObject.Instantiate(bank.LoadGhostBuilding(type), cell.Transform.Position, YawRotation(RandomYaw()), GameRoot());
        ghost.GameObject.SetActive(true);
        CellManager.HideResources(cell, ToleratedResource(type));
        _currentPreviewBuildingsData.Add(ghost);
    }

    /// <summary>
    /// The selection handler of a placement: the selected cell, when it is one of the highlighted
    /// ones, receives the building (after the player's answer when its resources would be lost);
    /// any other selection ends the placement and gives the map back as it was.
    /// </summary>
    public static void SelectionManager_OnSelect()
    {
        UnsubscribeSelect();
        if (!IsPlacing)
        {
            return;
        }
        var cell = SelectionManager.selectedCell;
        if (cell == null || !_currentPreviewHighlightedCells.Contains(cell))
        {
            EndPlacement();
            return;
        }
        PlaceOn(cell, SelectionManager.selectedUnit);
    }

    // The order-tap handler: reached after the tap's selection, which has already placed the
    // building or asked first; it acts only when a tap comes without a selection.
    private static void OnPlacementTap(CellInfo cell)
    {
        if (!IsPlacing || _pendingWarningCell != null)
        {
            return;
        }
        if (!_currentPreviewHighlightedCells.Contains(cell))
        {
            EndPlacement();
            return;
        }
        UnsubscribeSelect();
        PlaceOn(cell, SelectionManager.selectedUnit);
    }

    // The cell is chosen: at once when nothing of value stands on it, otherwise once the player
    // has said yes to the warning. Nothing changes until then; a no ends the placement.
    private static void PlaceOn(CellInfo cell, UnitData? selected)
    {
        if (!NeedsWarning(_currentPreviewType, cell))
        {
            Confirm(cell, selected);
            return;
        }
        _pendingWarningCell = cell;
        ConfigurablePopupScript.openPopup(nameof(LangKeys.GENERIC_WARNING), WarningKey(_currentPreviewType),
        [
            new UActionInfo
            {
                nameKey = nameof(LangKeys.GENERIC_OK),
                available = true,
                action = () =>
                {
                    if (_pendingWarningCell == cell && IsPlacing)
                    {
                        _pendingWarningCell = null;
                        Confirm(cell, selected);
                    }
                },
            },
            new UActionInfo
            {
                nameKey = nameof(LangKeys.GENERIC_CANCEL),
                available = true,
                action = static () =>
                {
                    _pendingWarningCell = null;
                    EndPlacement();
                },
            },
        ]);
    }

    private static void Confirm(CellInfo cell, UnitData? selected)
    {
        var type = _currentPreviewType;
        var cost = _currentPreviewResourceQuantity;
        var builder = _currentPreviewBuilder ?? selected;
        if (_currentPreviewBuildingType is { IsPacked: true } packed && ResourceManager.packedBuildings.Contains(packed))
        {
            // A redeploy is free: a new site takes the packed object's place. The old object goes
            // with it: hidden and unlisted, it would only be lost at the next save or departure.
            ResourceManager.packedBuildings.Remove(packed);
            if (buildings.TryGetValue(packed.id, out var registered) && registered == packed)
            {
                buildings.Remove(packed.id);
            }
            EngineObject.Destroy(packed.GameObject);
            cost = [];
        }
        StartBuilding(cell, type, cost, builder, _currentPreviewPermanent);
        RemoveBuildingPreviews();
        UnlightCells();
        ForgetPlacement();
    }

    /// <summary>The selected unit's order for a tap on a building: that unit's workplace choices there.</summary>
    public static void PreviewAvalaibleBuildings(UnitData unit) =>
        SelectionManager.onSecondaryOnBuilding = b => UnitManager.ViewWorkplaceChoices(unit, b);

    /// <summary>
    /// Pays the cost and starts a construction site of the type on the cell for the builder: the
    /// cell cleared (a farm keeps its cereals), a point of interest there removed. Nothing happens
    /// when the stock cannot pay. The site records its own copy of the cost for a refund.
    /// </summary>
    public static BuildingData? StartBuilding(CellInfo cell, BuildingType type, List<ResourceQuantity> cost, UnitData? builder, bool permanent)
    {
        if (!ResourceManager.CheckCost(cost, true, true, false))
        {
            return null;
        }
        ResourceManager.onResourceSpent(cost, cell.Transform.Position);
        PrepareCell(cell, type);
        Poof(cell);
        var b = NewBuilding(type, cell);
        b.cost = [.. cost];
        b.permanent = permanent;
        b.constructing = true;
        b.foundations?.SetActive(true);
        if (builder != null)
        {
            UnitManager.SetWorkplace(builder, b, string.Empty);
        }
        UI_SoundPlayer.PlaySound(UISound.buildStart);
        SelectionManager.onHoverCell = static _ => { };
        _currentPreviewBuildingType = null;
        ChoiceWheelScript.StaticClose();
        return b;
    }

    /// <summary>While ghosts are shown: the highlighted cells show their resources again and every ghost goes; the highlight stays.</summary>
    public static void RemoveBuildingPreviews()
    {
        if (_currentPreviewBuildingsData.Count == 0)
        {
            return;
        }
        foreach (var cell in _currentPreviewHighlightedCells)
        {
            if (cell)
            {
                CellManager.ShowResources(cell);
            }
        }
        foreach (var ghost in _currentPreviewBuildingsData)
        {
            if (ghost)
            {
                EngineObject.Destroy(ghost.GameObject);
            }
        }
        previewedCell = null;
        _currentPreviewBuildingsData.Clear();
        SelectionManager.onNextUnselect = (Action?)Delegate.RemoveAll(SelectionManager.onNextUnselect, (Action)RemoveBuildingPreviews) ?? (static () => { });
    }

    /// <summary>Every cell of the placement that still exists loses its highlight; the list is emptied.</summary>
    public static void UnlightCells()
    {
        foreach (var cell in _currentPreviewHighlightedCells)
        {
            if (cell)
            {
                cell.GetComponent<Selectable>()?.RemoveHighlight();
            }
        }
        _currentPreviewHighlightedCells.Clear();
    }

    /// <summary>Ends a placement without building: the ghosts go and the pending cell tap is forgotten.</summary>
    public static void CancelPlacement()
    {
        RemoveBuildingPreviews();
        SelectionManager.onHighlighPrimaryClick = null;
        EndPlacement();
    }

    // The placement ends without a building: ghosts and highlights go, the handlers are taken off,
    // and the caller's cost list is let go, never emptied.
    private static void EndPlacement()
    {
        RemoveBuildingPreviews();
        UnlightCells();
        if (SelectionManager.onHighlighPrimaryClick == OnPlacementTap)
        {
            SelectionManager.onHighlighPrimaryClick = null;
        }
        ForgetPlacement();
    }

    private static void ForgetPlacement()
    {
        UnsubscribeSelect();
        SelectionManager.onSecondaryOnBuilding = (Action<BuildingData>?)Delegate.RemoveAll(SelectionManager.onSecondaryOnBuilding,
            (Action<BuildingData>)OnBuildingTapDuringPlacement) ?? (static _ => { });
        _currentPreviewBuildingType = null;
        _currentPreviewType = BuildingType.none;
        _currentPreviewBuilder = null;
        _currentPreviewResourceQuantity = [];
        _currentPreviewPermanent = false;
        _pendingWarningCell = null;
    }

    /// <summary>
    /// Whether the type may stand on the cell: an explored cell without building or point of
    /// interest; an appendix building on a settleable cell next to the settled caravan; a farm on a
    /// plain holding cereals; any other building on a plain, whatever it holds.
    /// </summary>
    public static bool IsValidBuildLocation(BuildingType type, CellInfo c)
    {
        if (!c || !c.explored || c.building != null || c.poi != null)
        {
            return false;
        }
        if (Constants.appendixBuildings.Contains(type))
        {
            return GetSettleables().Contains(c.type) && IsCellNearCaravan(c);
        }
        if (type == BuildingType.farm)
        {
            return c.type == CellType.plain && c.quantityByResource.ContainsKey(ResourceType.cereals);
        }
        return c.type == CellType.plain;
    }

    /// <summary>The cell types a building may be settled on: the fixed ones, then each cell type a knowledge adds, in order.</summary>
    public static List<CellType> GetSettleables()
    {
        var types = new List<CellType>(Constants.settleableCellTypes);
        foreach (var m in settleableMods)
        {
            if (m.type == ModifierType.knowledge && Knowledge(m) is { } k)
            {
                types.Add(k.addSettelable);
            }
        }
        return types;
    }

    /// <summary>A neighbouring cell holds the settled caravan.</summary>
    public static bool IsCellNearCaravan(CellInfo c) =>
        c.neighbourCells.Any(static n => n && n!.building is { } b && b && b.type == BuildingType.caravan);

    /// <summary>
    /// Why the type cannot be built now, as the build menu shows it: the titles of the events that
    /// forbid appendix, permanent or mobile buildings (a builder who may always build and deploy
    /// ignores the mobile ones), after "can't build"; empty when nothing forbids it.
    /// </summary>
    public static string GetBuildBlockingReason(BuildingType type, bool permanent, UnitData? builder)
    {
        if (Constants.appendixBuildings.Contains(type))
        {
            return BlockingText(appendBuildPreventionSources);
        }
        if (permanent)
        {
            return BlockingText(permaBuildPreventionSources);
        }
        return builder != null && UnitManager.CanAlwaysBuildAndDeploy(builder) ? string.Empty : BlockingText(mobileBuildPreventionSources);
    }

    /// <summary>Why a packed building cannot be deployed now: the mobile prevention's blocking text; empty when nothing forbids it.</summary>
    public static string GetDeployBlockingReason(UnitData? builder) =>
        builder != null && UnitManager.CanAlwaysBuildAndDeploy(builder) ? string.Empty : BlockingText(mobileBuildPreventionSources);

    private static string BlockingText(List<ModifierData> sources)
    {
        var lines = string.Empty;
        foreach (var m in sources)
        {
            var title = Alea(m) is { } alea ? alea.nameKey : m.id.ToString(CultureInfo.InvariantCulture);
            lines += "\n" + Lang.GetText("ALEA_TITLE_" + title);
        }
        return lines.Length == 0 ? string.Empty : Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_CANTBUILD)) + " " + lines;
    }

    /// <summary>
    /// Rebuilds the neighbour records: every root building but the caravan and appendix buildings
    /// gets one per finished building on a neighbouring cell, and shows its fence while it has any.
    /// </summary>
    public static void RefreshProximityBonus()
    {
        foreach (var b in buildings.Values)
        {
            if (!b || b.parentBuilding != null || b.type == BuildingType.caravan || b.IsAppendix)
            {
                continue;
            }
            b.activeMods.RemoveAll(static m => m.type == ModifierType.building);
            var count = 0;
            if (b.currentCell != null)
            {
                foreach (var n in b.currentCell.neighbourCells)
                {
                    if (n?.building is { constructing: false } other)
                    {
                        b.activeMods.Add(GetModData(other));
                        count++;
                    }
                }
            }
            b.proximityFence?.SetActive(count > 0);
            if (GameManager.currentGame is { } game && count > game.stats.highestProxy)
            {
                game.stats.highestProxy = count;
            }
        }
    }

    /// <summary>No placement shown and no ghost listed; for tests and commands.</summary>
    internal static void ResetPlacement()
    {
        _currentPreviewBuildingType = null;
        _currentPreviewType = BuildingType.none;
        _currentPreviewResourceQuantity = [];
        _currentPreviewPermanent = false;
        _currentPreviewBuilder = null;
        _currentPreviewBuildingsData = [];
        _currentPreviewHighlightedCells = [];
        _pendingWarningCell = null;
        previewedCell = null;
    }
}
