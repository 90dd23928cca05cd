using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Buildings;

// What later building rules own (the settleable terrains of knowledge, the daily ageing with fire,
// the save of a building), each with the least behaviour its callers need; and the neighbour
// records every placement, build and removal refreshes.
public static partial class BuildingManager
{
    /// <summary>The cell types a building may be settled on: the fixed ones so far, without the knowledge that adds more.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static List<CellType> GetSettleables() => [.. Constants.settleableCellTypes];

    /// <summary>One day of every building's modifiers and stops; with <paramref name="clear"/> every timed one goes.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void TicTempMods(bool clear)
    {
        // TODO: the build-prevention sources, the disabled resource types, the tribe-wide modifiers and the burning of buildings come with the building rules.
        foreach (var b in buildings.Values)
        {
            if (b)
            {
                Helper.Tic(b.activeMods, clear);
                Helper.Tic(b.stopped, clear);
            }
        }
    }

    /// <summary>Fills one building record; so far the members the cell and packed restores read back.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void Serialize(BuildingSaveData save, BuildingData b)
    {
        save.id = b.id;
        save.type = (int)b.type;
        save.owned = b.owned;
        save.tier = b.tier;
        save.damage = b.damage;
        save.permanent = b.permanent;
        save.packed = b.packed;
        save.constructing = b.constructing;
    }

    /// <summary>Restores a building from its record under its id; so far the members <see cref="Serialize"/> writes.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void Deserialize(BuildingSaveData save, BuildingData b, int id)
    {
        b.id = id;
        b.owned = save.owned;
        b.tier = save.tier;
        b.damage = save.damage;
        b.permanent = save.permanent;
        b.packed = save.packed;
        b.constructing = save.constructing;
        buildings[id] = b;
        // An id restored is never given again, whatever the record's next id said.
        index = Math.Max(index, id + 1);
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
}
