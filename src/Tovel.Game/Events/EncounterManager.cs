using Tovel.Engine.Assets;
using System.Globalization;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Events;

/// <summary>
/// The encounters with other caravans. So far only the cell record of an encounter and its
/// restore from the encounter template; the schedule and the offers come with the encounter rules.
/// </summary>
public static class EncounterManager
{
    /// <summary>A pupil joined the tribe (a recruit, a point of interest's gift, a rebirth); nothing listens yet.</summary>
    [StandIn("World events")]
    public static Action<UnitData> onNewUnit = static _ => { };

    /// <summary>An encounter's unit stepped from one cell to another: the encounter follows it.</summary>
    [StandIn("World events")]
    public static void ChangeCell(CellInfo old, CellInfo cell)
    {
        if (old.encounter is not { } encounter)
        {
            return;
        }
        old.encounter = null;
        cell.encounter = encounter;
        encounter.currentCell = cell;
    }

    /// <summary>A scheduled encounter entered the map (its unit is passed); nothing raises it until the schedule exists.</summary>
    [StandIn("World events")]
    public static Action<UnitData> onEncounterSpawn = static _ => { };

    /// <summary>A pupil met an encounter (the pupil is passed).</summary>
    public static Action<UnitData> onMeet = static _ => { };

    /// <summary>The walking encounter of the unit: the encounter of its cell whose traveller it is; none otherwise.</summary>
    [StandIn("World events")]
    public static EncounterData? GetEncounter(UnitData unit) =>
        unit.currentCell?.encounter is { } e && e.unit == unit ? e : null;

    /// <summary>A pupil meets the encounter: nothing once it was met; otherwise <see cref="onMeet"/> is raised (the offers' window comes with the encounter rules).</summary>
    [StandIn("World events")]
    public static void Meet(EncounterData encounter, UnitData pupil)
    {
        if (encounter.met)
        {
            return;
        }
        onMeet(pupil);
    }

    /// <summary>Nobody listening for new pupils or meetings, as at process start; for tests and commands.</summary>
    internal static void Reset()
    {
        onNewUnit = static _ => { };
        onMeet = static _ => { };
    }

    /// <summary>Fills the encounter record of a cell; an encounter without a unit keeps -1.</summary>
    public static void Serialize(EncounterSaveData save, EncounterData e)
    {
        save.effectsId = [.. e.effects];
        save.spawnTurn = e.spawnTurn;
        save.met = e.met;
        save.scripted = e.scripted;
        save.unitId = e.unit != null ? e.unit.id : -1;
    }

    /// <summary>Writes the encounter schedule; nothing is planned yet, so it is written empty.</summary>
    [StandIn("World events")]
    public static void Serialize(GameSaveData save)
    {
        // TODO: the planned encounters come with the encounter rules.
        save.encounters = [];
    }

    /// <summary>Restores the encounter schedule; nothing is planned yet, so nothing is read.</summary>
    [StandIn("World events")]
    public static void Deserialize(GameSaveData save) => _ = save;

    /// <summary>Plans <paramref name="count"/> encounters for the current halt; none are planned yet, and no draw is made.</summary>
    [StandIn("World events")]
    public static void GenerateEncounters(int count)
    {
        // TODO: the encounters' days, cells and offers come with the encounter rules.
        _ = count;
    }

    /// <summary>Makes a chapter's scheduled encounters the halt's schedule; nothing is scheduled yet.</summary>
    [StandIn("World events")]
    public static void GenerateCampaignEncounters(List<EncounterData> encounters)
    {
        // TODO: the scripted encounters arrive on their day with the encounter rules.
        _ = encounters;
    }

    /// <summary>Recreates a saved encounter on the cell, so far always from the tribe's first encounter template; its unit is linked at the end of the load.</summary>
    [StandIn("World events")]
    public static async Task<EncounterData> NewEncounter(CellInfo cell, EncounterSaveData save)
    {
        var tribe = TerrainAssetBank.TerrainTribeId(GameManager.currentGame?.tribe);
        var template = await AssetCatalogue.LoadAsync<EncounterData>("Set" + (tribe + 1).ToString(CultureInfo.InvariantCulture) + "/Encounter_0");
        var encounter = EngineObject.Instantiate(template, cell.Transform.Position, cell.Transform.Rotation, cell.Transform);
        encounter.effects = [.. save.effectsId ?? []];
        encounter.spawnTurn = save.spawnTurn;
        encounter.met = save.met;
        encounter.scripted = save.scripted;
        encounter.currentCell = cell;
        // The encounter's traveller is restored by its cell like any unit; it is linked once every unit exists.
        var unitId = save.unitId;
        Loader.onUnitsReady += units =>
        {
            if (encounter && units.TryGetValue(unitId, out var unit))
            {
                encounter.unit = unit;
            }
        };
        return encounter;
    }
}
