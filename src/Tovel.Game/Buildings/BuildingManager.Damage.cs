using Tovel.Effects;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.World;

namespace Tovel.Buildings;

// Damage and repair, fire, packing a building back into the caravan and putting it out again, and
// what a departure does to the buildings of the halt left behind.
public static partial class BuildingManager
{
    /// <summary>Damage a burning building takes per day, and the health an owned unit on its cell loses before its own fire factor.</summary>
    public const int FIRE_DAMAGE = 10;

    /// <summary>Chance per day that a building's fire goes out before its days are over.</summary>
    public const float FIRE_STOP_CHANCE = 0.1f;

    /// <summary>The reason under which a building lost to lightning is counted in the run's records.</summary>
    public const string LIGHTNING_REASON = "ALEA_TITLE_LIGHTNING";

    // Whether a fire goes out early is not drawn from the run's generator but from the day's own,
    // which a load makes again (DayDraws). Tests replace it to pick the outcome.
    internal static Func<float> fireRandom = DayDraws.Value;

    /// <summary>
    /// Damage (negative) or repair (positive). A repair lifts the event stops that last until a
    /// repair; damage that reaches the maximum health destroys the building: its global bonuses
    /// are withdrawn, a ruin is left on its cell, and it leaves the halt on the next frame. Nothing
    /// happens for 0, for the caravan itself, or for a building already destroyed.
    /// </summary>
    public static void ModHealth(BuildingData b, int value, string reason)
    {
        if (value == 0 || !b || b.type == BuildingType.caravan || b.damage >= GetMaxHealth(b))
        {
            return;
        }
        if (value > 0)
        {
            b.stopped.RemoveAll(static m => m.type == ModifierType.alea && Alea(m) is { stopWorkingUntilRepair: true });
        }
        b.damage = Math.Max(0, b.damage - value);
        if (b.damage < GetMaxHealth(b))
        {
            return;
        }
        // Destroyed from here on: what it alone gave the tribe goes now, not with its object.
        RefreshGlobalBonuses();
        if (reason == LIGHTNING_REASON && GameManager.currentGame is { } game)
        {
            game.stats.buildingsDestroyedByLight++;
        }
        UI_SoundPlayer.PlaySound(UISound.buildingDestroyed);
        if (b.currentCell is { } cell && GameplayPrefabBank.instance?.burnedBuildingPrefab is { } ruinTemplate)
        {
            var parent = cell.decoration != null ? cell.decoration.Transform : cell.Transform;
            var ruin = EngineObject.Instantiate(ruinTemplate, b.Transform.Position, b.Transform.Rotation, parent);
            destroyedBuildings.Add(ruin);
        }
        TimerManager.CallNextUpdate(() =>
        {
            // The halt may have been left, or the building removed another way, in between.
            if (b && buildings.TryGetValue(b.id, out var registered) && registered == b)
            {
                RemoveBuilding(b, true);
            }
        });
    }

    /// <summary>Shows the fire of the building's current tier, when it has fire effects.</summary>
    public static void Burn(BuildingData b)
    {
        if (b.fireFX.Length == 0)
        {
            return;
        }
        var i = Math.Clamp(b.tier - 1, 0, b.fireFX.Length - 1);
        b.fireFX[i]?.SetActive(true);
    }

    /// <summary>Hides every fire effect of the building.</summary>
    public static void StopFire(BuildingData b)
    {
        foreach (var fx in b.fireFX)
        {
            fx?.SetActive(false);
        }
    }

    /// <summary>
    /// One day (or, with <paramref name="clear"/>, the arrival at a new halt) of the buildings'
    /// timed modifiers and fires: the tribe-wide lists and each building's own modifiers and stops
    /// age; a burning building takes its fire damage and hurts the owned units on its cell, a packed
    /// one burns out at once; ruins whose cell is built on again go.
    /// </summary>
    public static void TicTempMods(bool clear)
    {
        Helper.Tic(permaBuildPreventionSources, clear);
        Helper.Tic(mobileBuildPreventionSources, clear);
        Helper.Tic(appendBuildPreventionSources, clear);
        Helper.Tic(disabledResourceTypes, clear);
        Helper.Tic(globalBuildingMods, clear);
        foreach (var b in buildings.Values.ToList())
        {
            if (!b)
            {
                continue;
            }
            Helper.Tic(b.activeMods, clear);
            Helper.Tic(b.stopped, clear);
            if (b.IsBurning)
            {
                BurnOneDay(b);
            }
        }
        for (var i = destroyedBuildings.Count - 1; i >= 0; i--)
        {
            var ruin = destroyedBuildings[i];
            if (!ruin)
            {
                destroyedBuildings.RemoveAt(i);
            }
            else if (!ruin.ActiveInHierarchy)
            {
                EngineObject.Destroy(ruin);
                destroyedBuildings.RemoveAt(i);
            }
        }
    }

    private static void BurnOneDay(BuildingData b)
    {
        var max = GetMaxHealth(b);
        if (b.packed && b.currentCell == null)
        {
            // Nothing puts out a fire in the caravan: it burns all its days, or until it ends by chance.
            while (b.IsBurning && b.damage < max)
            {
                ModHealth(b, -FIRE_DAMAGE, string.Empty);
                b.burning--;
                EndFireMaybe(b);
            }
            return;
        }
        Burn(b);
        ModHealth(b, -FIRE_DAMAGE, string.Empty);
        if (b.currentCell is { } cell)
        {
            foreach (var u in cell.units.ToList())
            {
                if (u && u!.owned)
                {
                    if (GameManager.currentGame is { } game)
                    {
                        game.stats.fireDamageTaken = true;
                    }
                    UnitManager.ModHealth(u, -Helper.RoundToInt(FIRE_DAMAGE * UnitManager.GetBurningDamageMult(u)),
                        Lang.GetText(nameof(LangKeys.GAMEPLAY_BURN)));
                }
            }
        }
        if (b.damage < max)
        {
            b.burning--;
            EndFireMaybe(b);
        }
    }

    private static void EndFireMaybe(BuildingData b)
    {
        if (b.burning <= 0 || fireRandom() < FIRE_STOP_CHANCE)
        {
            b.burning = 0;
            StopFire(b);
        }
    }

    /// <summary>
    /// Packs a deployed mobile building back into the caravan: workers sent away when asked, the
    /// cell freed, hidden, listed once among the packed buildings, its global bonuses withdrawn.
    /// Nothing for no building, a permanent one, or one already packed (a packed construction site
    /// is packed again).
    /// </summary>
    public static void Repack(BuildingData? b, bool removeWorkers, bool unselect)
    {
        if (b == null || !b || b.permanent || b.IsPacked)
        {
            return;
        }
        if (removeWorkers)
        {
            RemoveAllWorkers(b);
        }
        b.workers.Clear();
        if (b.currentCell is { } cell)
        {
            Poof(cell);
            if (cell.building == b)
            {
                cell.building = null;
                cell.decoration?.SetActive(true);
            }
            b.currentCell = null;
        }
        if (b.exploitedCell != null)
        {
            CellManager.SetExploitingBuilding(b.exploitedCell, null);
        }
        b.packed = true;
        b.GameObject.SetActive(false);
        RefreshProximityBonus();
        SetRoots(b.mobileTierRoots, 0);
        foreach (var prop in b.resourceObjects)
        {
            prop?.SetActive(true);
        }
        b.totem?.SetActive(false);
        if (!ResourceManager.packedBuildings.Contains(b))
        {
            ResourceManager.packedBuildings.Add(b);
        }
        if (unselect)
        {
            SelectionManager.Unselect();
        }
        b.constructing = false;
        RefreshGlobalBonuses();
        onBuildingRepack(b);
    }

    /// <summary>
    /// Puts a packed building back on a cell as a construction site for the unit to build: the
    /// cell cleared as for a placement, the building out of the packed list, facing a hex side.
    /// </summary>
    public static void Unpack(CellInfo cell, BuildingData b, UnitData u)
    {
        PrepareCell(cell, b.type);
        b.Transform.Position = cell.Transform.Position;
        b.Transform.Rotation = YawRotation(RandomYaw());
        ResourceManager.packedBuildings.Remove(b);
        SetCurrentCell(b, cell);
        b.GameObject.SetActive(true);
        b.constructing = true;
        b.foundations?.SetActive(true);
        UI_SoundPlayer.PlaySound(UISound.buildStart);
        UnitManager.SetWorkplace(u, b, string.Empty);
        SelectionManager.onHoverCell = static _ => { };
        SelectionManager.Unselect();
    }

    /// <summary>
    /// The cell a building goes up on: a farm keeps only its cereals, any other building gets bare
    /// plain ground; destroyed resources cost karma; a point of interest there is gone.
    /// </summary>
    private static void PrepareCell(CellInfo cell, BuildingType type)
    {
        if (type == BuildingType.farm)
        {
            CellManager.ClearResources(cell, ResourceType.cereals, true);
        }
        else
        {
            CellManager.DowngradeToPlain(cell, true, true);
        }
        if (cell.poi != null)
        {
            PointOfInterestManager.RemovePoI(cell.poi);
        }
        // A building that exploited the cleared cell looks for another and, finding none, loses
        // its workers, as when a cell runs out.
        ResetExploitedCell(cell.exploitingBuilding);
    }

    /// <summary>
    /// The packing screen opens: every mobile building that is not a site (a packed site counts as
    /// packed) joins the packed list, in registry order, so the screen can offer it; those left
    /// deployed keep <c>packed</c> false and leave the list again when the screen closes. The
    /// settled caravan is not among them: it has no piece to pack, is never carried along (not even
    /// when every offered building travels unpacked), and the next halt brings a new caravan.
    /// </summary>
    public static void ClearForInventory()
    {
        foreach (var b in buildings.Values)
        {
            if (!b || b.permanent || b.type == BuildingType.caravan || (b.constructing && !b.packed)
                || ResourceManager.packedBuildings.Contains(b))
            {
                continue;
            }
            ResourceManager.packedBuildings.Add(b);
        }
    }

    /// <summary>
    /// The arrival at a new halt, before its map is made: what can travel (appendix buildings and
    /// the packed list) is packed, the rest is left behind without a trace (its global bonuses with it); the registry starts
    /// again from id 1 with the packed buildings, in their list's order.
    /// </summary>
    public static void ClearForNextHalt()
    {
        foreach (var b in buildings.Values.ToList())
        {
            if (!b)
            {
                continue;
            }
            var listed = ResourceManager.packedBuildings.Contains(b);
            if (!b.IsAppendix && !listed)
            {
                EngineObject.Destroy(b.GameObject);
            }
            else if (!b.IsPacked)
            {
                // A packed building put up again as a site travels packed, off the old map.
                Repack(b, true, false);
            }
            else if (!listed)
            {
                // A packed object that was redeployed as a new building: nothing carries it on.
                EngineObject.Destroy(b.GameObject);
            }
        }
        index = 1;
        buildings.Clear();
        foreach (var b in ResourceManager.packedBuildings)
        {
            if (b)
            {
                b.id = AddBuilding(b);
            }
        }
        // What stood on the old map and stays behind gives the tribe nothing more.
        RefreshGlobalBonuses();
    }
}
