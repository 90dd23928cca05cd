using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// What the build key offers until the build menu and the building card exist: the choice wheel at
/// the pointer with one entry per building type the tribe can put up (mobile, at the builder's
/// cost) and one per packed building, each starting that placement. The builder is the selected
/// pupil, else the first free pupil of the tribe.
/// </summary>
[StandIn("In-game windows and HUD")]
public static class BuildKeyWheel
{
    private static Action? _pending;

    /// <summary>The builder the entries are for: the selected pupil, else the first free owned pupil, else any owned pupil.</summary>
    public static UnitData? Builder()
    {
        if (SelectionManager.selectedUnit is { owned: true, type: UnitType.pupil } selected)
        {
            return selected;
        }
        var pupils = UnitManager.units.Values.Where(static u => u && u.owned && u.type == UnitType.pupil).ToList();
        return pupils.FirstOrDefault(static u => u.workingBuilding == null) ?? pupils.FirstOrDefault();
    }

    /// <summary>The entries for the builder: the buildable types in the build menu's order, then the packed buildings.</summary>
    public static UActionInfo[] Entries(UnitData? builder)
    {
        var entries = new List<UActionInfo>();
        foreach (var type in Constants.materialBuildings.Concat(Constants.foodBuildings).Concat(Constants.appendixBuildings))
        {
            if (!SBuildingsAssetBank.buildingDataByType.ContainsKey(type))
            {
                continue;
            }
            var reason = BuildingManager.GetBuildBlockingReason(type, false, builder);
            entries.Add(new UActionInfo
            {
                nameKey = Constants.buildingAffix + type.ToString().ToUpperInvariant(),
                available = reason.Length == 0,
                descKey = reason,
                action = () => Later(() => BuildingManager.PreviewBuildingPlacement(type, SBuildingsAssetBank.GetBuildCost(type, builder, false), builder, false)),
            });
        }
        var deploy = BuildingManager.GetDeployBlockingReason(builder);
        foreach (var packed in ResourceManager.packedBuildings)
        {
            entries.Add(new UActionInfo
            {
                nameKey = Constants.buildingAffix + packed.type.ToString().ToUpperInvariant(),
                available = deploy.Length == 0,
                descKey = deploy,
                action = () => Later(() => BuildingManager.PreviewPackedBuildingPlacement(packed)),
            });
        }
        return [.. entries];
    }

    /// <summary>Opens the running game's wheel at the pointer with the builder's entries; false when there is nothing to offer.</summary>
    public static bool Open()
    {
        var builder = Builder();
        if (builder != null)
        {
            SelectionManager.Select(builder);
        }
        var entries = Entries(builder);
        if (entries.Length == 0)
        {
            return false;
        }
        ChoiceWheelScript.StaticOpen(entries);
        return true;
    }

    // The wheel selects the relevant unit after an entry's action, and a selection ends a
    // placement: the chosen placement starts on the next frame, once the wheel has closed.
    private static void Later(Action start) => _pending = start;

    /// <summary>Forgets a chosen placement not started yet.</summary>
    public static void Reset() => _pending = null;

    /// <summary>Starts the placement chosen on an earlier frame, if any; the scene's keys call it every frame.</summary>
    public static void RunPending()
    {
        var start = _pending;
        _pending = null;
        start?.Invoke();
    }
}
