using System.Globalization;
using Tovel.Campaign;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Pupils;

// The choice wheel of a pupil's orders: the entries for a tapped cell and for a tapped building,
// in their order, each with its availability, its reason or description and the order it gives.
// A refused entry stays on the wheel with its reason; the wheel's button refuses its click, so a
// refused order never runs. The entries are computed when the wheel opens and read the state of
// that moment; their callbacks run later and do not test eligibility again.
public static partial class UnitManager
{
    /// <summary>The campaign flags of the wheel this file reads: which entries a campaign hides.</summary>
    private const int HideWood = 0, HideFruits = 1, HideBeast = 2, HideHeal = 3, HideMove = 7;

    /// <summary>The cell wheel for the unit on the cell, opened at the pointer.</summary>
    public static void CellActions(UnitData u, CellInfo c) => CellActions(u, c, []);

    /// <summary>
    /// Fills <paramref name="choices"/> with the unit's entries for the cell and opens the wheel with
    /// them. A cell holding a building, or a point of interest without resources, hands over to that
    /// wheel: the entries gathered so far are dropped and <paramref name="choices"/> holds the other
    /// wheel's entries.
    /// </summary>
    public static void CellActions(UnitData u, CellInfo c, List<UActionInfo> choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        FillCellActions(u, c, choices);
        ChoiceWheelScript.StaticOpen([.. choices]);
    }

    /// <summary>The building wheel for the unit, opened at the pointer.</summary>
    public static void ViewWorkplaceChoices(UnitData u, BuildingData building)
    {
        var choices = new List<UActionInfo>();
        FillWorkplaceChoices(u, building, choices);
        ChoiceWheelScript.StaticOpen([.. choices]);
    }

    /// <summary>The entries of the building wheel, without opening it.</summary>
    public static List<UActionInfo> WorkplaceChoices(UnitData u, BuildingData building)
    {
        var choices = new List<UActionInfo>();
        FillWorkplaceChoices(u, building, choices);
        return choices;
    }

    /// <summary>
    /// The move entry toward the cell. On the unit's own cell it is the release of every order,
    /// always available. Elsewhere it is refused for a trait that forbids move orders, for a cell
    /// explored and too costly to enter, or for a working unit locked in its job.
    /// </summary>
    public static UActionInfo GetMoveActionInfo(UnitData u, CellInfo c)
    {
        if (c == u.currentCell)
        {
            return new UActionInfo
            {
                nameKey = nameof(LangKeys.GAMEPLAY_REMOVEWORKPLACE_TITLE),
                descKey = nameof(LangKeys.GAMEPLAY_REMOVEWORKPLACE_TITLE),
                icon = GenericIcon(IconType.close),
                bgColor = Constants.blue,
                action = () => RemoveWorkplace(u, true, true),
            };
        }
        var reason = string.Empty;
        if (!CanMoveOrder(u, out var names))
        {
            reason = NotQualified(names);
        }
        else if (c.explored && GetMPCost(u, c) >= Constants.MAX_VALID_MPCOST)
        {
            // An unexplored cell is never refused for its cost: the unit does not know it yet.
            reason = nameof(LangKeys.GAMEPLAY_ERROR_CANTMOVETHERE);
        }
        else if (u.IsWorking && u.cannotChangeJob != 0)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_CANNOTCHANGEJOB);
        }
        return new UActionInfo
        {
            nameKey = nameof(LangKeys.GAMEPLAY_MOVE),
            available = reason.Length == 0,
            descKey = reason.Length == 0 ? nameof(LangKeys.GAMEPLAY_MOVETOWARD) : reason,
            icon = GenericIcon(IconType.phaseMovement),
            bgColor = Constants.blue,
            action = () => SetTargetCell(u, c),
        };
    }

    /// <summary>The description of the trap entry for the resource: "set a trap" with the resource named.</summary>
    public static string TrapDescription(ResourceType r) =>
        Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_PLACETRAP)), r.ToString());

    /// <summary>The name key of a gather entry: the resource's name.</summary>
    public static string GatherKey(ResourceType r) => "RESOURCETYPE_" + r.ToString().ToUpperInvariant();

    /// <summary>The name key of a morph entry: the terrain it makes.</summary>
    public static string MorphKey(CellType result) => "CELLTYPE_" + result.ToString().ToUpperInvariant();

    // ---- The cell wheel ----------------------------------------------------------------------

    private static void FillCellActions(UnitData u, CellInfo c, List<UActionInfo> choices)
    {
        if (!Hidden(HideMove))
        {
            choices.Add(GetMoveActionInfo(u, c));
        }
        if (!c.explored)
        {
            return;
        }
        if (c.poi != null && c.quantityByResource.Count == 0)
        {
            choices.Clear();
            AssignPoIChoices(c.poi, u, c, choices);
            return;
        }
        if (c.building != null)
        {
            choices.Clear();
            FillWorkplaceChoices(u, c.building, choices);
            return;
        }
        // A wildcard cell stands for any gatherable resource but cereals, and holds no trap.
        var wildcard = c.quantityByResource.ContainsKey(CellInfo.WildcardResource);
        var resources = wildcard
            ? [.. Constants.gatherableResources.Where(static r => r != ResourceType.cereals)]
            : c.quantityByResource.Keys.ToList();
        foreach (var r in resources)
        {
            if (!wildcard && TrapAllowed(u, c, r))
            {
                var resource = r;
                choices.Add(new UActionInfo
                {
                    nameKey = nameof(LangKeys.GAMEPLAY_TRAP),
                    descKey = TrapDescription(r),
                    icon = SIconBank.trapIconByResource.GetValueOrDefault(r)?.Name,
                    bgColor = Constants.blue,
                    action = () => TrapOrder(u, c, resource),
                });
            }
            if (GatherHidden(r))
            {
                continue;
            }
            choices.Add(GatherOnCell(u, c, r));
        }
        foreach (var m in GetCellMorphingOptions(u, c.type))
        {
            // A transformation whose result the cell already fully holds is not offered.
            if (m.resources.All(c.quantityByResource.ContainsKey) && !m.resources.Contains(ResourceType.none))
            {
                continue;
            }
            choices.Add(MorphEntry(u, c, m));
        }
        if (c.encounter != null)
        {
            AssignEncounterChoices(c.encounter, u, choices);
        }
    }

    // The tribe may keep a trap for the resource when the unit's bonuses allow one, none is set on
    // this cell yet, and fewer stand on the map than the tribe's bonuses allow.
    private static bool TrapAllowed(UnitData u, CellInfo c, ResourceType r)
    {
        if (!GetPreGatherable(u).Contains(r) || c.pregatheredResources.ContainsKey(r))
        {
            return false;
        }
        var standing = MapManager.FindAllCells(GameManager.currentGame?.map,
            cell => cell.trapByResource.TryGetValue(r, out var trap) && trap != null && trap.ActiveSelf).Count;
        return standing < GetTotalTraps(r);
    }

    private static UActionInfo GatherOnCell(UnitData u, CellInfo c, ResourceType r)
    {
        var candidate = u.workingBuilding is { constructing: false } own && BuildingManager.GetGatherable(own).Contains(r)
            ? own
            : BuildingManager.NearestAvailable(c, r, u);
        bool available;
        string desc;
        if (!CellManager.GetExploitable(c, r))
        {
            available = false;
            desc = Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_UNEXPLOITABLETERRAIN));
            foreach (var m in c.unexploitable)
            {
                if (m.type == ModifierType.alea && SGameEffectBank.aleaById.TryGetValue(m.id, out var alea))
                {
                    desc += " " + Lang.GetText("ALEA_TITLE_" + alea.nameKey);
                }
            }
        }
        else if (PointOfInterestManager.GetAuraMultiplier(c, r) <= 0f)
        {
            available = false;
            desc = Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_UNEXPLOITABLERESOURCE)) + " " + Lang.GetText(nameof(LangKeys.POITYPE_AURA));
        }
        else if (BuildingManager.IsResourceDisabled(r, out var events))
        {
            available = false;
            desc = Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_UNEXPLOITABLERESOURCE)) + events;
        }
        else if (candidate == null)
        {
            available = false;
            desc = nameof(LangKeys.GAMEPLAY_ERROR_NOBUILDINGAVAILABLE);
        }
        else if (candidate == u.workingBuilding && candidate.exploitedCell != c)
        {
            // The order only moves the workplace's exploitation to this cell.
            available = true;
            desc = string.Empty;
        }
        else
        {
            available = CanWorkInBuilding(u, candidate, r, out desc);
        }
        return new UActionInfo
        {
            nameKey = GatherKey(r),
            available = available,
            descKey = desc,
            icon = SIconBank.gatherIconByType.GetValueOrDefault(r)?.Name,
            bgColor = Constants.blue,
            action = () => GatherOrder(u, c, r, candidate),
        };
    }

    private static UActionInfo MorphEntry(UnitData u, CellInfo c, CellMorphing m)
    {
        var result = Lang.GetText(MorphKey(m.result));
        var holds = m.resources.Contains(ResourceType.none)
            ? Lang.GetText(nameof(LangKeys.GAMEPLAY_NORESOURCES))
            : Extensions.List(m.resources, static r => string.Format(CultureInfo.InvariantCulture, "[img:{0}]", r),
                " " + Lang.GetText(nameof(LangKeys.GENERIC_AND)) + " ", string.Empty);
        var cost = Extensions.List(m.cost, static q => string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>",
            ResourceManager.GetResource(q.resource) < -q.quantity ? "red" : "white", q.MinusImagedDesc), " ", " ");
        var available = ResourceManager.CheckCost(m.cost, false, false, false);
        var desc = Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_MORPHING)), result, holds, cost);
        // One transformation at a time on a cell: a second order would pay for it again while the
        // first is still pending.
        if (MorphingOn(c, u) is { } other)
        {
            available = false;
            desc = other == u && u.cellMorphingId == m.id
                ? nameof(LangKeys.GAMEPLAY_ERROR_ALREADYDOINGTHAT)
                : nameof(LangKeys.GAMEPLAY_ERROR_OTHERALREADYDOING);
        }
        return new UActionInfo
        {
            nameKey = MorphKey(m.result),
            available = available,
            descKey = desc,
            icon = m.icon,
            bgColor = Constants.blue,
            action = () => MorphOrder(u, c, m),
        };
    }

    // The unit that already holds a transformation order for the cell, the asking unit first.
    private static UnitData? MorphingOn(CellInfo c, UnitData asking)
    {
        if (asking.cellMorphingId != 0 && asking.targetCell == c.xy)
        {
            return asking;
        }
        foreach (var other in units.Values)
        {
            if (other && other != asking && other.cellMorphingId != 0 && other.targetCell == c.xy)
            {
                return other;
            }
        }
        return null;
    }

    // ---- The building wheel ------------------------------------------------------------------

    private static void FillWorkplaceChoices(UnitData u, BuildingData b, List<UActionInfo> choices)
    {
        if (b.currentCell is { } cell)
        {
            choices.Add(GetMoveActionInfo(u, cell));
        }
        if (b.constructing)
        {
            return;
        }
        var recipes = GetAvailableRecipes(u, b);
        foreach (var r in BuildingManager.GetGatherable(b))
        {
            if (r == ResourceType.potion)
            {
                if (!Hidden(HideHeal))
                {
                    choices.Add(HealEntry(u, b));
                }
                continue;
            }
            if (GatherHidden(r))
            {
                continue;
            }
            bool available;
            string desc;
            if (BuildingManager.IsResourceDisabled(r, out var events) && !BuildingManager.GetGatherAleaImmune(b))
            {
                available = false;
                desc = Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_UNEXPLOITABLERESOURCE)) + events;
            }
            else
            {
                available = CanWorkInBuilding(u, b, r, out desc);
            }
            var resource = r;
            choices.Add(new UActionInfo
            {
                nameKey = GatherKey(r),
                available = available,
                descKey = desc,
                icon = SIconBank.gatherIconByType.GetValueOrDefault(r)?.Name,
                bgColor = Constants.blue,
                action = () => Join(u, b, resource, null),
            });
        }
        foreach (var recipe in recipes)
        {
            var available = CanWorkInBuilding(u, b, recipe, out var desc);
            choices.Add(new UActionInfo
            {
                nameKey = recipe.nameKey,
                available = available,
                descKey = desc,
                icon = recipe.icon,
                bgColor = Constants.blue,
                action = () => CraftOrder(u, b, recipe),
            });
        }
        if (b.damage >= 1)
        {
            choices.Add(RepairEntry(u, b));
        }
        if (b.currentCell?.encounter is { } encounter)
        {
            AssignEncounterChoices(encounter, u, choices);
        }
    }

    private static UActionInfo HealEntry(UnitData u, BuildingData b)
    {
        var hm = GetHealMult(u, out var text);
        var entry = new UActionInfo
        {
            nameKey = nameof(LangKeys.GAMEPLAY_HEAL),
            icon = GenericIcon(IconType.heal),
            bgColor = Constants.green,
            action = () => SetWorkplace(u, b, Constants.POTIONHEAL_RECIPEKEY),
        };
        if (hm <= 0f)
        {
            entry.available = false;
            entry.descKey = NotQualified(text);
            return entry;
        }
        var heal = (int)MathF.Round(hm * Constants.POTION_HEAL, MidpointRounding.ToEven);
        entry.descKey = string.Format(CultureInfo.InvariantCulture, "{0}\n+{1} {2} : 1[img:{3}]",
            Lang.GetText(nameof(LangKeys.GAMEPLAY_HEAL)), heal, Lang.GetText(nameof(LangKeys.GAMEPLAY_HEALTH)), ResourceType.potion);
        // Offered without a potion in stock too: the pupil waits for one at the workplace.
        if (!ResourceManager.CheckCost([new ResourceQuantity(ResourceType.potion, -1)], false, false, false))
        {
            entry.descKey += "\n" + Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOTENOUGHRES)), ResourceType.potion.ToString());
        }
        return entry;
    }

    private static UActionInfo RepairEntry(UnitData u, BuildingData b)
    {
        var efficiency = Math.Min(GetRepairEfficiency(u, b.permanent), b.damage);
        var cost = RepairCost(u, b, efficiency);
        var available = CanRepairBuilding(u, b, out var desc);
        if (available)
        {
            desc = string.Format(CultureInfo.InvariantCulture, "{0}\n+{1} {2} : {3}", Lang.GetText(nameof(LangKeys.GAMEPLAY_REPAIR)),
                efficiency, Lang.GetText(nameof(LangKeys.GAMEPLAY_HEALTH)), string.Join(" ", cost.Select(static q => q.MinusImagedDesc)));
        }
        return new UActionInfo
        {
            nameKey = nameof(LangKeys.GAMEPLAY_REPAIR),
            available = available,
            descKey = desc,
            icon = GenericIcon(IconType.repair),
            bgColor = Constants.green,
            action = () => SetWorkplace(u, b, Constants.REPAIR_RECIPEKEY),
        };
    }

    // ---- What picking an entry does ----------------------------------------------------------

    // A gather order on a cell for the building fixed when the wheel was built. A cell another
    // building exploits asks first, unless the unit's own workplace exploits it with fewer than two
    // gatherers.
    private static void GatherOrder(UnitData u, CellInfo c, ResourceType r, BuildingData? candidate)
    {
        if (candidate == null)
        {
            return;
        }
        if (c.exploitingBuilding is { } exploiting && exploiting != candidate
            && !(u.workingBuilding == exploiting && exploiting.workers.Count(static w => w.currentRecipeKey.Length == 0) < 2))
        {
            ConfigurablePopupScript.openPopup(nameof(LangKeys.GAMEPLAY_ERROR_CELLALREADYEXPLOIT), nameof(LangKeys.GAMEPLAY_ERROR_ALREADYEXPLOITED_MESSAGE),
            [
                new UActionInfo { nameKey = nameof(LangKeys.GENERIC_CONTINUE), action = () => ConfirmedGatherOrder(u, c, r, candidate) },
                new UActionInfo { nameKey = nameof(LangKeys.GENERIC_CANCEL) },
            ]);
            return;
        }
        if (u.workingBuilding != candidate || u.currentRecipeKey.Length > 0)
        {
            Join(u, candidate, r, c);
        }
        BuildingManager.ForceExploitedCell(u.workingBuilding, c);
    }

    private static void ConfirmedGatherOrder(UnitData u, CellInfo c, ResourceType r, BuildingData candidate)
    {
        if (u.workingBuilding != candidate)
        {
            Join(u, candidate, r, c);
        }
        BuildingManager.ForceExploitedCell(u.workingBuilding, c);
    }

    // The unit joins the building to gather the resource: a building gathering several resources
    // puts it in its one-cell spot for that resource, any other takes it on itself. The chosen
    // cell is the building's before the unit arrives: a building that finds no free cell of its
    // own would send a newcomer away at once.
    private static void Join(UnitData u, BuildingData b, ResourceType r, CellInfo? cell)
    {
        if (BuildingManager.GetGatherable(b).Count >= 2 && Constants.virtualBuildingByResource.TryGetValue(r, out var spot))
        {
            BuildingManager.SearchOrCreateTemporaryBuilding(spot, b, u, cell);
            return;
        }
        if (cell != null && b.subBuildings.Count == 0)
        {
            BuildingManager.ForceExploitedCell(b, cell);
        }
        SetWorkplace(u, b, string.Empty);
    }

    private static void CraftOrder(UnitData u, BuildingData b, Recipe recipe)
    {
        if (recipe.result.Count > 0 && Constants.virtualBuildingByResource.TryGetValue(recipe.result[0].resource, out var spot))
        {
            BuildingManager.SearchOrCreateTemporaryBuilding(spot, b, u, null);
            u.currentRecipeKey = recipe.nameKey;
            return;
        }
        SetWorkplace(u, b, recipe.nameKey);
    }

    private static void TrapOrder(UnitData u, CellInfo c, ResourceType r)
    {
        RemoveWorkplace(u, true, true);
        u.targetCell = c.xy;
        u.currentRecipeKey = r.ToString();
        SetActionKey(u, Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_ACTION_TRAP)), r.ToString()));
    }

    private static void MorphOrder(UnitData u, CellInfo c, CellMorphing m)
    {
        RemoveWorkplace(u, true, true);
        u.targetCell = c.xy;
        u.cellMorphingId = m.id;
        SetActionKey(u, m.actionKey);
    }

    // ---- The other wheels this one hands over to ---------------------------------------------

    /// <summary>The wheel of a point of interest without resources: until the points of interest offer their choices, only its move entry.</summary>
    [StandIn("World events")]
    private static void AssignPoIChoices(PointOfInterestData poi, UnitData u, CellInfo c, List<UActionInfo> choices)
    {
        _ = poi;
        choices.Add(GetMoveActionInfo(u, c));
    }

    /// <summary>The meeting entry of an encounter on the cell: none until the encounters offer it.</summary>
    [StandIn("World events")]
    private static void AssignEncounterChoices(EncounterData encounter, UnitData u, List<UActionInfo> choices)
    {
        _ = encounter;
        _ = u;
        _ = choices;
    }

    // ---- Small shared terms ------------------------------------------------------------------

    private static bool Hidden(int flag) =>
        CampaignManager.currentGameIsCampaign && ChoiceWheelScript.blockedActions is { } blocked && flag < blocked.Length && blocked[flag];

    private static bool GatherHidden(ResourceType r) => r switch
    {
        ResourceType.wood => Hidden(HideWood),
        ResourceType.fruits => Hidden(HideFruits),
        ResourceType.beast => Hidden(HideBeast),
        _ => false,
    };

    // "Not qualified", the reason line, then the refusing traits' names (each on a line of its own).
    private static string NotQualified(string names) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n{1}{2}", Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED)),
            Lang.GetText(nameof(LangKeys.GENERIC_REASON)), names);

    private static string? GenericIcon(IconType type) => SIconBank.genericIconByType.GetValueOrDefault(type)?.Name;
}
