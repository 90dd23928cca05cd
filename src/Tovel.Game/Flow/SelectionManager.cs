using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Flow;

/// <summary>
/// What the player has selected on the map. Taps become selections, or, through the order slots
/// that previews fill, orders for the selected unit; at every phase change it picks the unit to
/// show in planning and, in action and cleanup, arms the automatic end of the phase. A destroyed
/// unit, building, cell, point of interest or encounter counts as not selected.
/// </summary>
public static class SelectionManager
{
    /// <summary>The selected unit; only <see cref="Select(UnitData)"/> changes it, so taps on targets after <see cref="Unselect"/> become its orders.</summary>
    public static UnitData? selectedUnit;

    /// <summary>The selected building.</summary>
    public static BuildingData? selectedBuilding;

    /// <summary>The selected cell.</summary>
    public static CellInfo? selectedCell;

    /// <summary>The selected point of interest.</summary>
    public static PointOfInterestData? selectedPoI;

    /// <summary>The selected encounter.</summary>
    public static EncounterData? selectedEncounter;

    /// <summary>Raised by every select: the selection changed.</summary>
    public static Action onSelect = static () => { };

    /// <summary>Raised by <see cref="Unselect"/>.</summary>
    public static Action onUnselect = static () => { };

    /// <summary>Raised once by the next <see cref="Unselect"/>, then emptied: placement previews remove themselves through it.</summary>
    public static Action onNextUnselect = static () => { };

    /// <summary>Order slot for a unit tapped as a target.</summary>
    public static Action<UnitData> onSecondaryOnUnit = static _ => { };

    /// <summary>Order slot for a building tapped as a target.</summary>
    public static Action<BuildingData> onSecondaryOnBuilding = static _ => { };

    /// <summary>Order slot for a point of interest tapped as a target.</summary>
    public static Action<PointOfInterestData> onSecondaryOnPoI = static _ => { };

    /// <summary>Order slot for an encounter tapped as a target.</summary>
    public static Action<EncounterData> onSecondaryOnEncounter = static _ => { };

    /// <summary>Order slot for a cell tapped as a target.</summary>
    public static Action<CellInfo> onSecondaryOnCell = static _ => { };

    /// <summary>A one-shot handler that takes the next cell tap instead of <see cref="onSecondaryOnCell"/>; none when null.</summary>
    public static Action<CellInfo>? onHighlighPrimaryClick;

    /// <summary>Raised by map picking when a cell is highlighted.</summary>
    public static Action<CellInfo> onHoverCell = static _ => { };

    static SelectionManager() => InitStatics();

    /// <summary>
    /// The subscriptions that last as long as the process, made by the static constructor and
    /// again after a process reset has emptied the events; each is taken off first, so it is there
    /// exactly once.
    /// </summary>
    internal static void InitStatics()
    {
        BuildingManager.onBuildingDestroyed = (BuildingManager.onBuildingDestroyed - OnBuildingDestroyed) + OnBuildingDestroyed;
        GameManager.onReturnToMain = (GameManager.onReturnToMain - ToMain) + ToMain;
        GameManager.onGameStart = (GameManager.onGameStart - SelectRelevantUnit) + SelectRelevantUnit;
        GameManager.onHaltStart = (GameManager.onHaltStart - OnNewHalt) + OnNewHalt;
    }

    /// <summary>
    /// Start of a run (after the turn engine's own start dropped its subscribers): the selection
    /// events are emptied, the phase changes pick the relevant unit, a language change redraws the
    /// selection.
    /// </summary>
    public static void Init()
    {
        onSelect = static () => { };
        onUnselect = static () => { };
        DaySchedule.Register(nameof(SelectionManager), (Action<TurnPhase>)SelectRelevantUnit);
        // Taken off first: a load or an undo starts a run again without leaving the game, and the
        // language change must still redraw the selection once.
        Lang.onLangChange = (Lang.onLangChange - OnLangChange) + OnLangChange;
    }

    /// <summary>Return to the main menu: every order slot and selection event emptied, the selection cleared, the language handler gone.</summary>
    public static void ToMain()
    {
        onSelect = static () => { };
        onUnselect = static () => { };
        onNextUnselect = static () => { };
        onSecondaryOnUnit = static _ => { };
        onSecondaryOnBuilding = static _ => { };
        onSecondaryOnPoI = static _ => { };
        onSecondaryOnCell = static _ => { };
        onHoverCell = static _ => { };
        onHighlighPrimaryClick = null;
        Unselect();
        Lang.onLangChange = (Lang.onLangChange - OnLangChange) ?? (static _ => { });
    }

    /// <summary>A new halt: the cell order slot of the old map is emptied and the relevant unit selected.</summary>
    public static void OnNewHalt()
    {
        onSecondaryOnCell = static _ => { };
        SelectRelevantUnit();
    }

    /// <summary>Selects an entity of any kind: unit, encounter, cell, building or point of interest, tested in that order; nothing for anything else.</summary>
    public static void Select(object? entity)
    {
        switch (entity)
        {
            case UnitData u:
                Select(u);
                break;
            case EncounterData e:
                Select(e);
                break;
            case CellInfo c:
                Select(c);
                break;
            case BuildingData b:
                Select(b);
                break;
            case PointOfInterestData p:
                Select(p);
                break;
        }
    }

    /// <summary>Selects a unit: everything else is unselected and the unit's previews are drawn.</summary>
    public static void Select(UnitData? unit)
    {
        Unselect();
        selectedUnit = unit;
        FullRefresh(unit);
        onSelect();
    }

    /// <summary>Selects an encounter alone; the selected unit stays for orders.</summary>
    public static void Select(EncounterData? encounter)
    {
        Unselect();
        selectedEncounter = encounter;
        ShortRefresh(selectedUnit);
        onSelect();
    }

    /// <summary>Selects a building alone; the selected unit stays for orders.</summary>
    public static void Select(BuildingData? building)
    {
        Unselect();
        selectedBuilding = building;
        ShortRefresh(selectedUnit);
        onSelect();
    }

    /// <summary>Selects a point of interest alone; the selected unit stays for orders.</summary>
    public static void Select(PointOfInterestData? poi)
    {
        Unselect();
        selectedPoI = poi;
        ShortRefresh(selectedUnit);
        onSelect();
    }

    /// <summary>
    /// Selects a cell. Only an earlier cell is unselected first, so a building selected alone
    /// stays beside it. On an explored cell the selection then moves on to what the cell holds:
    /// its encounter, else its point of interest, else its building.
    /// </summary>
    public static void Select(CellInfo? cell)
    {
        if (selectedCell != null)
        {
            Unselect();
        }
        selectedCell = cell;
        onSelect();
        FullRefresh(selectedUnit);
        if (cell == null || !cell.explored)
        {
            return;
        }
        if (cell.encounter != null)
        {
            Select(cell.encounter);
        }
        else if (cell.poi != null)
        {
            Select(cell.poi);
        }
        else if (cell.building != null)
        {
            Select(cell.building);
        }
    }

    /// <summary>Clears every selection but the unit's, closes the wheel and the path preview, and empties the order slots of buildings, points of interest and encounters.</summary>
    public static void Unselect()
    {
        ChoiceWheelScript.StaticClose();
        onSecondaryOnBuilding = static _ => { };
        onSecondaryOnPoI = static _ => { };
        onSecondaryOnEncounter = static _ => { };
        GameManager.currentGame?.globalFX?.pathPreview?.Clear();
        selectedBuilding = null;
        selectedPoI = null;
        selectedCell = null;
        selectedEncounter = null;
        onUnselect();
        // Emptied before it runs: a handler that unselects again must not run itself once more.
        var next = onNextUnselect;
        onNextUnselect = static () => { };
        next();
    }

    /// <summary>Selects again what is selected (building, point of interest, cell, encounter, each read after the one before), so what it shows is redrawn.</summary>
    public static void Reselect()
    {
        if (selectedBuilding != null)
        {
            Select(selectedBuilding);
        }
        if (selectedPoI != null)
        {
            Select(selectedPoI);
        }
        if (selectedCell != null)
        {
            Select(selectedCell);
        }
        if (selectedEncounter != null)
        {
            Select(selectedEncounter);
        }
    }

    /// <summary><see cref="SelectRelevantUnit(TurnPhase)"/> for the turn engine's current phase.</summary>
    public static void SelectRelevantUnit() => SelectRelevantUnit(TurnManager.CurrentPhase);

    /// <summary>
    /// In planning, selects a random idle unit (the caravan always counts, and is never dropped
    /// for being selected already); in action and cleanup selects nothing and arms the automatic
    /// end of the phase.
    /// </summary>
    public static void SelectRelevantUnit(TurnPhase phase)
    {
        if (phase == TurnPhase.planning)
        {
            var candidates = UnitManager.GetMatchingUnits(static u => u.type == UnitType.caravan || IsIdle(u));
            if (selectedUnit != null && selectedUnit.type != UnitType.caravan)
            {
                candidates.Remove(selectedUnit);
            }
            // Which idle unit is shown is presentation: the engine's unseeded shuffle.
            if (Extensions.Shuffle(candidates).FirstOrDefault() is { } unit)
            {
                Select(unit);
                return;
            }
        }
        if (phase is TurnPhase.action or TurnPhase.cleanup)
        {
            TurnManager.SoftNextPhase();
        }
    }

    /// <summary>
    /// Selects a random idle pupil, or the caravan, which always counts, and looks at it; without
    /// any, selects again what is selected and looks at the selected unit only when it is idle.
    /// </summary>
    public static void SelectInactive()
    {
        var candidates = UnitManager.GetMatchingUnits(static u => u.type == UnitType.caravan || (IsIdle(u) && u != selectedUnit));
        if (Extensions.Shuffle(candidates).FirstOrDefault() is { } unit)
        {
            Select(unit);
            FocusOnSelected();
            return;
        }
        Reselect();
        if (selectedUnit != null && IsIdle(selectedUnit))
        {
            FocusOnSelected();
        }
    }

    /// <summary>Moves the camera, without zooming, to the first selected thing: unit, encounter, building, cell, point of interest; the origin with nothing selected.</summary>
    public static void FocusOnSelected()
    {
        var position = selectedUnit != null ? selectedUnit.Transform.Position
            : selectedEncounter != null ? selectedEncounter.Transform.Position
            : selectedBuilding != null ? selectedBuilding.Transform.Position
            : selectedCell != null ? selectedCell.Transform.Position
            : selectedPoI != null ? selectedPoI.Transform.Position
            : System.Numerics.Vector3.Zero;
        if (GameManager.currentGame?.cam is CameraControlsScript camera)
        {
            camera.FocusOnPos(position, false);
        }
    }

    /// <summary>A building tapped as the target of an order.</summary>
    public static void Secondary(BuildingData building)
    {
        ShortRefresh(selectedUnit);
        onSecondaryOnBuilding(building);
    }

    /// <summary>A point of interest tapped as the target of an order.</summary>
    public static void Secondary(PointOfInterestData poi)
    {
        ShortRefresh(selectedUnit);
        onSecondaryOnPoI(poi);
    }

    /// <summary>An encounter tapped as the target of an order.</summary>
    public static void Secondary(EncounterData encounter)
    {
        ShortRefresh(selectedUnit);
        onSecondaryOnEncounter(encounter);
    }

    /// <summary>A cell tapped as a target: to the one-shot handler when one is installed, else to the cell order slot.</summary>
    public static void Secondary(CellInfo cell)
    {
        if (onHighlighPrimaryClick is { } once)
        {
            // Cleared before it runs, so a handler may install the next one-shot handler.
            onHighlighPrimaryClick = null;
            once(cell);
            return;
        }
        onSecondaryOnCell(cell);
    }

    /// <summary>Forgets the selection and every subscriber; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        selectedUnit = null;
        selectedBuilding = null;
        selectedCell = null;
        selectedPoI = null;
        selectedEncounter = null;
        onSelect = static () => { };
        onUnselect = static () => { };
        onNextUnselect = static () => { };
        onSecondaryOnUnit = static _ => { };
        onSecondaryOnBuilding = static _ => { };
        onSecondaryOnPoI = static _ => { };
        onSecondaryOnEncounter = static _ => { };
        onSecondaryOnCell = static _ => { };
        onHighlighPrimaryClick = null;
        onHoverCell = static _ => { };
    }

    // Owned, not working, standing on its target cell, with movement points left.
    private static bool IsIdle(UnitData u) => u.Owned && !u.IsWorking && OnTargetCell(u) && UnitManager.MP(u) > 0;

    private static bool OnTargetCell(UnitData u) => u.currentCell != null && u.currentCell.xy == u.targetCell;

    // The owned unit's previews in planning: the path still to walk, then its working places
    // (a pupil) or its moves (any other unit).
    private static void FullRefresh(UnitData? u)
    {
        if (!CanPreview(u))
        {
            return;
        }
        if (!OnTargetCell(u!) && GameManager.currentGame?.map is { } map)
        {
            UnitManager.PreviewPath(u!, MapManager.GetCellFromCoords(u!.targetCell, map));
        }
        if (u!.type == UnitType.pupil)
        {
            UnitManager.PreviewWorkingPlaces(u);
        }
        else
        {
            UnitManager.PreviewMovements(u);
        }
    }

    private static void ShortRefresh(UnitData? u)
    {
        if (CanPreview(u) && u!.type == UnitType.pupil)
        {
            UnitManager.PreviewWorkingPlaces(u);
        }
    }

    private static bool CanPreview(UnitData? u) => u != null && u.Owned && TurnManager.CurrentPhase == TurnPhase.planning;

    private static void OnBuildingDestroyed(BuildingData b)
    {
        if (ReferenceEquals(selectedBuilding, b))
        {
            Unselect();
        }
    }

    private static void OnLangChange(int language) => Reselect();
}
