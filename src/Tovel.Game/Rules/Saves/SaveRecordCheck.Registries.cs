/*
 * Resolves the ids, types and sizes in a loaded save against the static banks and prefab
 * templates, and bounds the map and journey dimensions. CheckRegistries drives it from the global
 * lists through packed buildings, the journey and the cells to the current event, handing nested
 * records to helpers that end in CheckModifiers. Nothing is changed or collected: the first
 * mismatch throws, and a normal return means every lookup succeeded. The banks must be filled
 * beforehand, and Check must have passed, because lists and their entries are used here without
 * null tests, apart from the unit slots of a cell.
 */
using System.Globalization;
using Tovel.Engine.Serialization;

namespace Tovel.Rules.Saves;

// The second half of the check, against what the data has loaded: everything a restore looks up
// by id or builds from a template must be there, so a load that passes it never stops halfway
// through the managers with the running game already torn down.
internal static partial class SaveRecordCheck
{
    // Far above the largest halt and journey the data can make; a record past it is no game of ours.
    private const int MaxMapSide = 1024;
    /// <summary>
    /// Inclusive, like the map limit. With both sides at most 256, a journey has at most 65,536
    /// slots, so the slot number of an in-range place stays far inside an int.
    /// </summary>
    private const int MaxJourneySide = 256;

    /// <summary>Throws when the save names something the loaded data does not have.</summary>
    /// <exception cref="NrbfFormatException">The first fault found, with where it is.</exception>
    public static void CheckRegistries(GameSaveData save)
    {
        // A negative tribe id skips the lookup and is accepted; 0 and above must be in the bank.
        if (save.tribeId >= 0 && !STribesBank.tribeById.ContainsKey(save.tribeId))
        {
            throw Fault("GameSaveData.tribeId", Invariant($"names tribe {save.tribeId}, which the data does not have"));
        }

        // May be null. The helpers then treat every unit or building type as lacking a template,
        // so only a save holding neither can pass.
        var templates = GameplayPrefabBank.instance;
        CheckModifiers(save.globalUnitMods, "GameSaveData.globalUnitMods");
        CheckModifiers(save.foodConsumptionMods, "GameSaveData.foodConsumptionMods");
        CheckModifiers(save.permaBuildPreventionSources, "GameSaveData.permaBuildPreventionSources");
        CheckModifiers(save.mobileBuildPreventionSources, "GameSaveData.mobileBuildPreventionSources");
        CheckModifiers(save.appendBuildPreventionSources, "GameSaveData.appendBuildPreventionSources");
        CheckModifiers(save.disabledResourceTypes, "GameSaveData.disabledResourceTypes");
        CheckModifiers(save.globalBuildingMods, "GameSaveData.globalBuildingMods");
        CheckModifiers(save.settleableMods, "GameSaveData.settleableMods");
        CheckModifiers(save.globalPoIMods, "GameSaveData.globalPoIMods");
        CheckModifiers(save.globalJourneyMods, "GameSaveData.globalJourneyMods");
        CheckModifiers(save.effectMods, "GameSaveData.effectMods");
        CheckModifiers(save.globalEventMods, "GameSaveData.globalEventMods");

        // A null array counts as no packed buildings, since Check demands presence of lists but
        // not of arrays.
        var packed = save.packedBuildings ?? [];
        for (var i = 0; i < packed.Length; i++)
        {
            // The nested paths print as GameSaveData.packedBuildings[2] for i = 2; the text is
            // only put together if a fault is raised.
            CheckBuilding(packed[i], templates, new RecordPath(new RecordPath(null, "GameSaveData.packedBuildings", -1), null, i));
        }

        CheckJourney(save);

        // Zero is accepted for either side, and so is 1024; -1 and 1025 are refused.
        if (save.mapWidth is < 0 or > MaxMapSide || save.mapHeight is < 0 or > MaxMapSide)
        {
            throw Fault("GameSaveData", Invariant($"has a map of {save.mapWidth} by {save.mapHeight} cells"));
        }

        var cells = new RecordPath(null, "GameSaveData.cells", -1);
        for (var i = 0; i < save.cells.Count; i++)
        {
            CheckCell(save.cells[i], templates, new RecordPath(cells, null, i));
        }

        // 0 stands for no current event, so it is not looked up.
        if (save.currentMajorId != 0 && !SGameEffectBank.aleaById.ContainsKey(save.currentMajorId))
        {
            throw Fault("GameSaveData.currentMajorId", Invariant($"names event {save.currentMajorId}, which the data does not have"));
        }
    }

    private static void CheckCell(CellSaveData cell, GameplayPrefabBank? templates, RecordPath path)
    {
        for (var u = 0; u < cell.units.Count; u++)
        {
            // The pattern skips both a null slot, which Check allows in this list, and a unit
            // record with id -1.
            if (cell.units[u] is { id: not -1 } unit)
            {
                CheckUnit(unit, templates, new RecordPath(new RecordPath(path, "units", -1), null, u));
            }
        }

        // A building record with id 0 counts as no building, so its type and modifiers go unread;
        // the point of interest below follows the same rule.
        if (cell.building is { id: not 0 } building)
        {
            CheckBuilding(building, templates, new RecordPath(path, "building", -1));
        }

        if (cell.poi is { id: not 0 } poi)
        {
            // Both ends are exclusive: none and length are themselves refused.
            if (poi.type <= (int)PoIType.none || poi.type >= (int)PoIType.length)
            {
                throw Fault(path + ".poi.type", Invariant($"is {poi.type}, no kind of point of interest"));
            }

            CheckModifiers(poi.activeMods, new RecordPath(new RecordPath(path, "poi", -1), "activeMods", -1));
        }

        CheckModifiers(cell.unexploitable, new RecordPath(path, "unexploitable", -1));
        CheckModifiers(cell.infected, new RecordPath(path, "infected", -1));
        CheckModifiers(cell.burning, new RecordPath(path, "burning", -1));
        CheckModifiers(cell.frozen, new RecordPath(path, "frozen", -1));
    }

    private static void CheckUnit(UnitSaveData unit, GameplayPrefabBank? templates, RecordPath path)
    {
        // The cast accepts any number; the template lookup is what turns away a value with no
        // matching kind.
        var type = (UnitType)unit.type;
        if (templates is null || !templates.unitPrefabByType.ContainsKey(type))
        {
            throw Fault(path + ".type", Invariant($"is {unit.type}, a unit kind without a template"));
        }

        if (!IsJob(unit.currentJob))
        {
            throw Fault(path + ".currentJob", Invariant($"is {unit.currentJob}, no job"));
        }

        // A unit without a job array is accepted; otherwise each key must be a job, in the same
        // range as currentJob.
        foreach (var job in unit.jobKey ?? [])
        {
            if (!IsJob(job))
            {
                throw Fault(path + ".jobKey", Invariant($"holds {job}, no job"));
            }
        }

        CheckModifiers(unit.activeMods, new RecordPath(path, "activeMods", -1));
    }

    private static void CheckBuilding(BuildingSaveData building, GameplayPrefabBank? templates, RecordPath path)
    {
        var type = (BuildingType)building.type;
        // none is refused outright, whether or not a template is registered under it.
        if (type is BuildingType.none || templates is null || !templates.buildings.ContainsKey(type))
        {
            throw Fault(path + ".type", Invariant($"is {building.type}, a building type without a template"));
        }

        CheckModifiers(building.activeMods, new RecordPath(path, "activeMods", -1));
        CheckModifiers(building.stopped, new RecordPath(path, "stopped", -1));
        // The first check refused a building nested inside itself, so this ends.
        for (var i = 0; i < building.subBuildings.Count; i++)
        {
            // Unlike a cell's building, a sub-building is checked even when its id is 0.
            CheckBuilding(building.subBuildings[i], templates, new RecordPath(new RecordPath(path, "subBuildings", -1), null, i));
        }
    }

    private static void CheckJourney(GameSaveData save)
    {
        // At least one slot each way is required, because the caravan must stand on one.
        if (save.haltLenght is < 1 or > MaxJourneySide || save.firstHaltLenght is < 1 or > MaxJourneySide)
        {
            throw Fault("GameSaveData", Invariant($"has a journey of {save.haltLenght} by {save.firstHaltLenght} halts"));
        }

        for (var i = 0; i < save.halts.Count; i++)
        {
            var halt = save.halts[i];
            // An empty slot has no meaningful ids, so looking them up could refuse a sound save.
            if (!halt.isActive)
            {
                continue;
            }

            var path = Invariant($"GameSaveData.halts[{i}]");
            if (!SHaltBank.typeById.ContainsKey(halt.id))
            {
                throw Fault(path + ".id", Invariant($"names halt type {halt.id}, which the data does not have"));
            }

            // The halt's type field holds its size; its kind is the id looked up just above.
            if (!SHaltBank.sizeBySizeId.ContainsKey((HaltSize)halt.type))
            {
                throw Fault(path + ".type", Invariant($"names halt size {halt.type}, which the data does not have"));
            }

            foreach (var road in halt.connectionsId ?? [])
            {
                if (!SHaltBank.pathById.ContainsKey(road))
                {
                    throw Fault(path + ".connectionsId", Invariant($"names road {road}, which the data does not have"));
                }
            }
        }

        // The caravan stands on a halt of the grid: without one the journey cannot be rebuilt.
        var slot = (save.indicesX * save.firstHaltLenght) + save.indicesY;
        // Slots run column by column: with 3 rows, place (2, 1) is slot 2 * 3 + 1 = 7. Place (1,
        // 4) also gives 7, so the row and column must be tested separately from the slot. The
        // order matters too: the list is indexed only after every range test has passed.
        if (save.indicesX < 0 || save.indicesY < 0 || save.indicesX >= save.haltLenght || save.indicesY >= save.firstHaltLenght
            || slot >= save.halts.Count || !save.halts[slot].isActive)
        {
            throw Fault("GameSaveData", Invariant($"has no halt at the caravan's place ({save.indicesX}, {save.indicesY}) of the journey"));
        }
    }

    // Modifiers that name a definition must name one the data has; those that name a live entity
    // (a neighbouring building, a point of interest) are looked up when used and may be gone.
    private static void CheckModifiers(List<ModifierData> modifiers, RecordPath path)
    {
        for (var i = 0; i < modifiers.Count; i++)
        {
            var m = modifiers[i];
            // The type picks the bank, so the same id can be valid for a trait and unknown for a
            // job. A type outside the listed ones throws from within the switch, before known is
            // set.
            var known = m.type switch
            {
                ModifierType.none or ModifierType.building or ModifierType.poi => true,
                ModifierType.alea => SGameEffectBank.aleaById.ContainsKey(m.id),
                ModifierType.knowledge => SKnowledgeAssetBank.knowledgeById.ContainsKey(m.id),
                ModifierType.job => SJobsAssetBank.jobBonusById.ContainsKey(m.id),
                ModifierType.upgrade => SBuildingsAssetBank.buildingBonusById.ContainsKey(m.id),
                ModifierType.encounter => SEncounterEffectBank.encounterEffectByFullId.ContainsKey(m.id),
                ModifierType.trait => SJobsAssetBank.traitById.ContainsKey(m.id),
                _ => throw Fault(Invariant($"{path}[{i}].type"), Invariant($"is {(int)m.type}, no kind of modifier")),
            };
            if (!known)
            {
                throw Fault(Invariant($"{path}[{i}]"), Invariant($"names {m.type} {m.id}, which the data does not have"));
            }
        }
    }

    /// <summary>
    /// Accepts 0 up to length - 1; length itself is not a job.
    /// </summary>
    private static bool IsJob(int value) => value >= 0 && value < (int)Job.length;

    /// <summary>
    /// Taking a FormattableString delays the formatting until here, so numbers in a fault read the
    /// same under any system culture; a string parameter would arrive already formatted with the
    /// current one.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
