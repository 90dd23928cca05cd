using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Buildings;

/// <summary>
/// What a new game and a halt change ask of the building rules: the registry's reset, the packed
/// buildings a tribe starts with, the clearing between halts, and the event that tells the rest
/// of the game a building is gone.
/// </summary>
public static partial class BuildingManager
{
    /// <summary>Raised with a building once it has been removed from the map.</summary>
    public static Action<BuildingData> onBuildingDestroyed = static _ => { };

    /// <summary>A new game (no record) or a load: every live building's object goes and the registry empties.</summary>
    // TODO: the building phase calls, the tribe-wide modifiers and the restore of the record come with the building rules.
    [StandIn("Buildings, resources and caravan packing")]
    public static void Init(GameSaveData? save)
    {
        _ = save;
        foreach (var b in buildings.Values)
        {
            if (b)
            {
                EngineObject.Destroy(b.GameObject);
            }
        }
        buildings = [];
    }

    /// <summary>A packed building of the type, carried by the caravan: made from its template, hidden, under the running game.</summary>
    // TODO: the packed state, the inventory shape and the restore of the record come with the building rules.
    [StandIn("Buildings, resources and caravan packing")]
    public static BuildingData NewPackedBuilding(BuildingType type, BuildingSaveData? save, int tier)
    {
        _ = save;
        var bank = GameplayPrefabBank.instance
            ?? throw new InvalidOperationException("No gameplay template bank is awake: the buildings' templates are missing.");
        var b = EngineObject.Instantiate(bank.LoadBuilding(type), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, GameManager.currentGame?.Transform);
        b.id = buildings.Count == 0 ? 1 : buildings.Keys.Max() + 1;
        b.tier = tier;
        b.GameObject.SetActive(false);
        buildings[b.id] = b;
        return b;
    }

    /// <summary>Before the next halt: buildings that are neither packed nor kept go; so far every building on the old map goes.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void ClearForNextHalt()
    {
        foreach (var b in buildings.Values.ToList())
        {
            if (b.currentCell != null)
            {
                RemoveBuilding(b, true);
            }
        }
    }
}
