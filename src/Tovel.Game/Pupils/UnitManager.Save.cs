using System.Numerics;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Pupils;

// The registry in the save file: the manager's own state in the game's record, and one record per
// unit inside the record of the cell that holds it.
public static partial class UnitManager
{
    /// <summary>Writes the manager's state: the next id, the tribe-wide lists (the live ones), the tribe's shield and double damage, the caravan's name.</summary>
    public static void Save(GameSaveData save)
    {
        save.unitIndex = index;
        save.globalUnitMods = globalUnitMods;
        save.foodConsumptionMods = foodConsumptionMods;
        save.tribeShield = tribeShield;
        save.tribeDoubleDamage = tribeDoubleDamage;
        save.caravanName = caravanName;
    }

    /// <summary>Fills a unit's record from the unit, every member; a foreign unit keeps no colour.</summary>
    public static void Serialize(UnitSaveData save, UnitData u)
    {
        save.id = u.id;
        save.type = (int)u.type;
        save.pos = new SavedVector3(u.Transform.Position);
        save.isActive = u.Active;
        save.jobKey = [.. u.xpByJob.Keys.Select(static j => (int)j)];
        save.jobValue = [.. u.xpByJob.Values];
        save.unitName = u.GameObject.Name;
        if (u.type != UnitType.encounter)
        {
            save.color = new SavedColor(GetColor(u));
        }
        save.owned = u.owned;
        save.sick = u.sick;
        save.MPSpent = u.MPSpent;
        save.damage = u.damage;
        save.shield = u.shield;
        save.doubleDamage = u.doubleDamage;
        save.workingTime = u.workingTime;
        save.resourceTransported = u.resourceTransported;
        save.cellMorphingId = u.cellMorphingId;
        save.currentJob = (int)u.currentJob;
        save.targetPos = new SavedVector3(u.targetPos);
        save.targetCell = new SavedVector2Int(u.targetCell);
        save.currentActionKey = u.currentActionKey;
        save.currentRecipeKey = u.currentRecipeKey;
        if (u.targetUnit != null)
        {
            save.targetUnitId = u.targetUnit.id;
        }
        save.activeMods = u.activeMods;
        save.cannotChangeJob = u.cannotChangeJob;
    }

    /// <summary>
    /// Rebuilds a unit just made on its cell from its record, under the given id. Its job look,
    /// action text, work pose and load come back on the next frame; its target unit once every
    /// unit of the load exists. A foreign unit on a cell not explored yet stays hidden.
    /// </summary>
    public static void Deserialize(UnitSaveData save, UnitData u, int id)
    {
        u.id = id;
        if (save.pos is { } pos)
        {
            u.Transform.Position = pos.ToVector3();
        }
        u.GameObject.SetActive(save.isActive);

        if (save.jobKey != null && save.jobValue != null)
        {
            for (var i = 0; i < save.jobKey.Length && i < save.jobValue.Length; i++)
            {
                u.xpByJob[(Job)save.jobKey[i]] = save.jobValue[i];
            }
        }
        foreach (var cellType in CellTypes)
        {
            u.movementModifiers[cellType] = 0;
        }
        foreach (var resource in ResourceTypes)
        {
            u.transportCapacityByResource[resource] = 0;
        }
        FillBalloons(u);
        u.GameObject.Name = save.unitName ?? string.Empty;

        if (u.type != UnitType.encounter)
        {
            DetachFlag(u);
            u.pupilColor = u.pupilColor?.Clone();
            SetColor(u, save.color?.ToColor() ?? new Color(0f, 0f, 0f, 1f));
        }

        u.owned = save.owned;
        u.sick = save.sick;
        if (u.sick > 0)
        {
            SetSickFx(u, true);
        }
        u.MPSpent = save.MPSpent;
        u.damage = save.damage;
        u.shield = save.shield;
        u.doubleDamage = save.doubleDamage;
        u.workingTime = save.workingTime;
        u.resourceTransported = save.resourceTransported;
        u.cellMorphingId = save.cellMorphingId;
        u.currentRecipeKey = save.currentRecipeKey ?? string.Empty;

        var job = (Job)save.currentJob;
        var actionKey = save.currentActionKey ?? nameof(LangKeys.GAMEPLAY_ACTION_NOTHING);
        // The job and the action are the record's at once, so a save made before the next frame
        // writes them back; their look waits for the frame after the load, when the unit's parts
        // and its workplace links exist, and is put on without the change's animation, which would
        // hold the unit's walk where the saved game's was free.
        var templateJob = u.currentJob;
        u.currentJob = job;
        u.currentActionKey = actionKey;
        TimerManager.CallNextUpdate(() =>
        {
            if (u)
            {
                TakeJobLook(u, templateJob, job);
                SetActionKey(u, actionKey);
            }
        });

        if (save.targetPos is { } targetPos)
        {
            u.targetPos = targetPos.ToVector3();
        }
        if (save.targetCell is { } targetCell)
        {
            u.targetCell = targetCell.ToVector2();
        }
        if (save.targetUnitId != 0)
        {
            var targetId = save.targetUnitId;
            Loader.onUnitsReady += loaded =>
            {
                if (u && loaded.TryGetValue(targetId, out var target))
                {
                    u.targetUnit = target;
                }
            };
        }
        u.activeMods = save.activeMods;
        u.cannotChangeJob = save.cannotChangeJob;

        // TODO: a caravan makes the HUD's tribe button non-interactive once the HUD exists.
        units[id] = u;
        FaceCellCentre(u);

        if (u.workingTime > 0)
        {
            TimerManager.CallNextUpdate(() => RestoreWorkingLook(u));
        }
        if (u.resourceTransported != 0)
        {
            TimerManager.CallNextUpdate(() => RestoreBalloon(u));
        }
        if (!u.owned && u.currentCell is { explored: false })
        {
            u.GameObject.SetActive(false);
        }
    }

    // The pose of a unit that was at work when the game was saved, once its workplace is linked again.
    private static void RestoreWorkingLook(UnitData u)
    {
        if (!u)
        {
            return;
        }
        SetAnimBool(u, Constants.actionHash, true);
        var resource = ResourceType.none;
        var workplace = GetWorkplace(u);
        // The gathering cycle runs at the building the unit was sent to (one of the caravan's small
        // buildings, say), on the cell that one exploits, for the first thing it gathers: the pose
        // and the effect come back as that cycle left them.
        var gathers = u.workingBuilding is { exploitedCell: not null } own ? own : workplace;
        if (gathers is { exploitedCell: { } exploited })
        {
            resource = BuildingManager.GetGatherable(gathers) is [var first, ..] ? first : ResourceType.none;
            SetAnimInt(u, Constants.jobidHash, (int)resource);
            var towards = exploited.Transform.Position;
            var flat = new Vector3(towards.X, u.Transform.Position.Y, towards.Z);
            if (Vector3.DistanceSquared(flat, u.Transform.Position) > 1e-6f)
            {
                u.Transform.LookAt(flat);
            }
            u.gatherFx?.Enable(resource, towards);
        }
        else if (workplace is { } building && (building.constructing || building.packed))
        {
            SetAnimInt(u, Constants.jobidHash, building.permanent ? -1 : -2);
            building.buildFX?.SetActive(true);
        }
        else if (workplace == null && u.workingPoI != null)
        {
            SetAnimInt(u, Constants.jobidHash, 8);
        }
        onJobActionBegin(u, u.currentJob, resource);
    }

    // The load a unit was carrying: the balloon the gathering cycle showed, that of the first
    // resource of the building it gathers for (a caravan's small sawmill, not the caravan).
    private static void RestoreBalloon(UnitData u)
    {
        if (!u || u.workingBuilding is not { } gathers || !gathers || BuildingManager.GetGatherable(gathers) is not [var first, ..])
        {
            return;
        }
        if (u.balloonByResource.TryGetValue(FinalResource(first), out var balloon) && balloon != null)
        {
            u.currentBalloon = balloon;
            balloon.SetActive(true);
        }
    }
}
