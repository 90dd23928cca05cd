/*
 * Builds one object graph for a run and one for a profile, purely in memory. Game works from the
 * inside out: modifiers first, then the units and buildings that hold them, then the cells, and
 * last the root save. The helpers Unit and Building fill in common values, and Game then changes
 * or adds to what they return. Records are tied together either by sharing one instance or by
 * plain id numbers, and nothing here checks that those ids agree, so change them together. Every
 * call builds new records, so a caller may alter its result freely.
 */
using System.Numerics;
using Tovel.World;

namespace Tovel.Rules.Saves;

/// <summary>
/// Small but complete save and profile records, for looking at a file's layout and for tests: a
/// run of tribe 2 on a three-cell map with a border cell, a cell with free and taken unit places,
/// a caravan with nested work spots, a point of interest, an encounter, and modifier records
/// shared between several holders.
/// </summary>
public static class SaveSamples
{
    // Unit type values of a pupil and of an encounter's unit.
    private const int PupilUnit = 1;
    private const int EncounterUnit = 3;

    /// <summary>A sample save of a run under way.</summary>
    public static GameSaveData Game()
    {
        // Seed and number of draws are constants, so no input varies between calls. The draws come
        // before the save takes the generator, so it is stored as one already in use.
        var rng = new CustomRandom(1234);
        for (var i = 0; i < 5; i++)
        {
            rng.Next();
        }

        // One flood reaches every unit, one cell and the journey: the same record, counted down once a day for all.
        var flood = new ModifierData { type = ModifierType.alea, id = 7, duration = 3 };
        var trait = new ModifierData { type = ModifierType.trait, id = 12 };

        // The alpha of 0.5 is there to be lost: SavedColor keeps only red, green and blue, so this
        // colour comes back with alpha 1.
        var pupil = Unit(1, "Ilse", new Color(0.9f, 0.4f, 0.2f, 0.5f), flood, trait);
        var visitor = Unit(2, "Odo", new Color(0.2f, 0.5f, 0.9f), flood);
        var stranger = Unit(9, "Wanderer", Color.Black, flood);
        // Unit makes every unit an owned, coloured pupil, so these three assignments turn the
        // result into an encounter's unit. The black passed above only satisfies the parameter;
        // the stored colour is null.
        stranger.type = EncounterUnit;
        stranger.owned = false;
        stranger.color = null;

        // Buildings nest two deep: hut 12 inside work spot 11 inside caravan 10. Workers are unit
        // ids, so the pupil (1) works in the spot and the visitor (2) in the caravan itself.
        var spot = Building(11, BuildingType.smallCaravanBeast, workers: [1]);
        spot.subBuildings.Add(Building(12, BuildingType.smallHut, workers: []));
        var caravan = Building(10, BuildingType.caravan, workers: [2]);
        caravan.subBuildings.Add(spot);
        caravan.activeMods.Add(flood);
        caravan.cost.Add(new ResourceQuantity(ResourceType.wood, -8));

        // A border cell is written under the one address the map loader takes for the border, whatever the tribe.
        var border = new CellSaveData { path = CellManager.BORDER_PATH, yAngle = 60f };
        // The resource keys and values are parallel lists matched by index: fruits has 6 and
        // length has 2. The exploiting building's id, 10, is that of the caravan on this same
        // cell.
        var camp = new CellSaveData
        {
            path = "Set3/plain/none/4",
            yAngle = 120f,
            mpCost = 1,
            explored = true,
            building = caravan,
            quantityByResourceKey = [(int)ResourceType.fruits, (int)ResourceType.length],
            quantityByResourceValue = [6, 2],
            exploitingBuildingId = 10,
        };
        // A unit's place is its index in the list, so the nulls must stay: pupil at 1, visitor at
        // 3, stranger at 6.
        camp.units.AddRange([null, pupil, null, visitor, null, null, stranger]);
        camp.burning.Add(flood);
        // Links here are by id: the analyzer is pupil 1, whose name is repeated as analyst, and
        // the encounter's unit 9 is the stranger standing in the camp cell.
        var remains = new CellSaveData
        {
            path = "Set3/remains/none/0",
            mpCost = 2,
            explored = true,
            poi = new POISaveData
            {
                id = 1,
                type = (int)PoIType.remains,
                variation = 2,
                effectIdList = { 2003001 },
                analyzerId = 1,
                analystName = "Ilse",
                analyzed = true,
            },
            encounter = new EncounterSaveData
            {
                effectsId = [1000001, 1000004],
                spawnTurn = 3,
                scripted = true,
                campaignCoord = new SavedVector4(new Vector4(1f, 2f, 0f, 5f)),
                unitId = 9,
            },
            pregatheredResourcesKey = [(int)ResourceType.venison],
            pregatheredResourcesValue = [3],
        };
        remains.unexploitable.Add(new ModifierData { type = ModifierType.poi, id = 1 });
        // Six nulls give a list with places but no units, which differs from an empty list.
        remains.units.AddRange([null, null, null, null, null, null]);

        // The encounter is the very instance held by the remains cell, not a copy. Lists in Key
        // and Value pairs, and the three event lists, match by index: event 7 falls on turn 2 and
        // is known, as the current major id and turn repeat. Trigger 5 has an empty step list.
        var save = new GameSaveData
        {
            tribeId = 2,
            rng = rng,
            currentPhase = 1,
            maxTurn = 130,
            currentMapTurnCount = 4,
            unitIndex = 10,
            caravanName = "Wandering Hearth",
            buildingIndex = 13,
            poiIndex = 2,
            camCenterY = 45f,
            camOrthoSize = 12.5f,
            camCenterPos = new SavedVector3(new Vector3(3.46f, 0f, -6f)),
            stockByResourceKey = [(int)ResourceType.wood, (int)ResourceType.ration],
            stockByResourceValue = [14, 30],
            packedBuildingCount = 1,
            packedBuildings = [Building(13, BuildingType.smallSawmill, workers: [])],
            indicesX = 1,
            indicesY = 2,
            haltLenght = 9,
            firstHaltLenght = 1,
            currentGoal = 3,
            nextCostMult = 1f,
            permanentCostMult = 1f,
            mapHeight = 1,
            mapWidth = 3,
            eventAleaId = [7, 104],
            eventTurn = [2, 9],
            eventKnown = [true, false],
            currentMajorId = 7,
            currentMajorTurn = 2,
            encounters = [remains.encounter],
            windowsActive = [true, false],
            windowsId = [4, 0],
            stepsByTriggerKey = [1, 5],
            stepsByTriggerValue = [[10, 11], []],
            tmpStackMultByResourceKey = [(int)ResourceType.fish],
            tmpStackMultByResourceValue = [1.5f],
            canTakeBuildings = 1,
            stats = new GameStats { karma = 3, deaths = 1, permAndAppenBuilt = { BuildingType.farm, BuildingType.camp } },
        };
        save.globalUnitMods.Add(trait);
        // Sixth holder of the one flood instance, after three units, the caravan and the camp's
        // burning list. An equal copy here would be a separate record with its own duration.
        save.globalJourneyMods.Add(flood);
        save.nextCostMod.Add(new ResourceQuantity(ResourceType.ration, -4));
        save.boughtKnowledge.Add(1002100);
        // Three cells agree with the map's width of 3 and height of 1.
        save.cells.AddRange([border, camp, remains]);
        save.halts.Add(new HaltSaveData { isActive = true, connectionsId = [2], connectionsPosX = [0], connectionsPosY = [1], x = -1, y = 2, id = 1 });
        // A halt left entirely at its defaults, beside the filled one.
        save.halts.Add(new HaltSaveData());
        save.notifSaveData.Add(new NotifSaveData { type = (int)SideNotifType.poiExplored, poi = 1, unitsCount = 1, units = [1], desc = "Remains explored" });
        // The occupied list has 2 × 3 = 6 entries, the product of the two lengths, so change all
        // three together.
        save.inventoryCells.Add(new InventorySaveData { type = 1, cellsLenght = 2, firstCellLenght = 3, cellOccupied = [true, false, false, true, false, false], canContainResource = true, isActive = true });
        return save;
    }

    /// <summary>
    /// A sample profile as the game writes one: an entry for each of the eight tribes, three of
    /// them played.
    /// </summary>
    public static ProfileSaveData Profile() => new()
    {
        gameWon = 2,
        winStreak = 1,
        highScore = 4120,
        totalPupilSaved = 7,
        totalPupilDeath = 3,
        harmony = 11,
        statsByTribeIdCount = 8,
        gameWonPerTribe = [1, 0, 1, 0, 0, 0, 0, 0],
        winStreakPerTribe = [0, 0, 1, 0, 0, 0, 0, 0],
        highScorePerTribe = [2900, 0, 4120, 0, 0, 0, 0, 0],
        totalPupilSavedPerTribe = [3, 0, 4, 0, 0, 0, 0, 0],
        totalPupilDeathPerTribe = [1, 2, 0, 0, 0, 0, 0, 0],
        harmonyPerTribe = [5, 0, 6, 0, 0, 0, 0, 0],
        mobileBuilt = 9,
        permaBuild = 4,
        remainsAnalyzed = 2,
        unlockedTribes = [0, 1, 2],
        unlockedTraits = [1, 2, 3, 12],
        chapterDone = [],
        bonusesSaved = [1101],
        currentGameTravelCount = 2,
    };

    /// <summary>
    /// The position follows from the id, so units with different ids stand apart: unit 1 at x 0.5,
    /// unit 9 at x 4.5. Job keys and values match by index, giving gatherer 40 and hunter 5.
    /// </summary>
    private static UnitSaveData Unit(int id, string name, Color color, params ModifierData[] mods)
    {
        var unit = new UnitSaveData
        {
            id = id,
            type = PupilUnit,
            pos = new SavedVector3(new Vector3(id * 0.5f, 0f, 1f)),
            isActive = true,
            jobKey = [(int)Job.gatherer, (int)Job.hunter],
            jobValue = [40, 5],
            unitName = name,
            color = new SavedColor(color),
            owned = true,
            currentJob = (int)Job.gatherer,
            targetCell = new SavedVector2Int(new Vector2Int(2, 0)),
            currentActionKey = "GAMEPLAY_ACTION_NOTHING",
        };
        // Adds the references, not copies, which is what keeps one modifier shared between units.
        unit.activeMods.AddRange(mods);
        return unit;
    }

    private static BuildingSaveData Building(int id, BuildingType type, List<int> workers)
    {
        var building = new BuildingSaveData
        {
            id = id,
            type = (int)type,
            proximityBonus = 0.05f,
            owned = true,
            tier = 1,
            deployedThisHalt = true,
        };
        // The ids are copied into the building's own list, so the caller's list is not kept.
        building.workers.AddRange(workers);
        return building;
    }
}
