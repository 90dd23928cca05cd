/*
 * Builds a campaign chapter step by step on the running game root: campaign state and managers
 * first, then stock and journey grid, the start halt's map, its units and buildings, and last the
 * game flow and goal chains. LaunchTutorial checks the chapter index, clears launchLog and awaits
 * Launch; an exception thrown here ends up there, where the campaign state is released and the
 * launch reported as false. Steps build on earlier ones: roads need the halts, and units and
 * buildings need the finished map. Step records each stage once its work is done, using the small
 * formatting helpers at the end.
 */
using System.Globalization;
using Tovel.Buildings;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Campaign;

public partial class CampaignSystem
{
    // The chapter built in place of a new game, in the order the goal chains and windows expect
    // it; every step writes its line to the launch log.
    private async Task Launch(int stepIndex)
    {
        var chapter = Campaign.chapters[stepIndex];
        var game = GameManager.currentGame ?? throw new InvalidOperationException("A chapter needs a running game root.");
        var tribe = chapter.tribe ?? throw new InvalidOperationException("The chapter has no tribe.");

        // Comes before the other campaign work so that the flag and the next-halt and death
        // subscriptions are in place from here on. Unregister takes them off again if a later step
        // throws.
        Register();
        Step(1, "registered");

        CampaignManager.currentChapter = stepIndex;
        CampaignManager.currentGoal = 0;
        CampaignManager.currentBonusGoals.Clear();
        foreach (var _ in chapter.bonusGoals)
        {
            // One zero per bonus chain, the index of its current goal. Unregister also reads the
            // length of this list to know how many chains to release, so it must match the
            // chapter's bonus chains.
            CampaignManager.currentBonusGoals.Add(0);
        }
        Step(2, "chapter " + Num(stepIndex) + ", bonus chains " + Num(chapter.bonusGoals.Count));

        game.gameName = CampaignManager.saveName;
        game.stats = new Tovel.Rules.Saves.GameStats();
        game.tribe = tribe;
        game.rng = new CustomRandom(Campaign.seed);
        Step(3, "game '" + game.gameName + "', tribe " + Num(tribe.id) + ", seed " + Num(Campaign.seed));

        InputManager.Init();
        Step(4, "input open");

        // Several halt records may share a position, so the first one at the start position with a
        // positive day limit wins. If none qualifies, record 0 is played with DefaultTurnLimit,
        // 500 days. LoadHalt, by contrast, takes the last record at a position.
        var startIndex = chapter.halts.FindIndex(h => h.xy == chapter.startHaltIndex && h.turnLimit > 0);
        var limit = startIndex >= 0 ? chapter.halts[startIndex].turnLimit : DefaultTurnLimit;
        if (startIndex < 0)
        {
            startIndex = 0;
        }
        var start = chapter.halts[startIndex];
        Step(5, "start halt " + Num(startIndex) + " at " + Xy(start.xy) + ", " + Num(limit) + " days");

        TurnManager.Init((int)TurnPhase.planning, limit);
        SelectionManager.Init();
        UnitManager.Init(null);
        BuildingManager.Init(null);
        PointOfInterestManager.Init(null);
        ResourceManager.InitCampaign();
        game.gameUI?.caravanInventoryManager?.Clear();
        Step(6, "managers");

        if (chapter.startResources is { } startResources)
        {
            for (var i = 0; i < startResources.Length; i++)
            {
                // The position in the array is the numeric value of the resource type, so entry 3
                // goes to (ResourceType)3. The order of the chapter's array therefore has to
                // follow the enum.
                _ = ResourceManager.ModResource((ResourceType)i, startResources[i], false);
            }
        }
        Step(7, "stock " + Stock());

        // The grid has 9 columns (X 0 to 8) and 5 rows (Y 0 to 4); a slot stays null where the
        // chapter has no halt. A halt outside these ranges throws an index error and fails the
        // launch.
        var journey = new JourneyData { halts = new HaltData?[9][] };
        for (var x = 0; x < 9; x++)
        {
            journey.halts[x] = new HaltData?[5];
        }
        foreach (var h in chapter.halts)
        {
            // A halt the data leaves open is drawn once and kept for the rest of the process.
            h.size ??= SHaltBank.GetRandomSize();
            h.type ??= SHaltBank.GetRandomType();
            // A later record at the same position replaces the earlier one in the grid.
            // Connections start empty because roads can only be linked once every halt has its
            // slot.
            journey.halts[h.xy.X][h.xy.Y] = new HaltData { xy = h.xy, size = h.size, type = h.type, connections = [] };
        }
        Step(8, "halts " + string.Join(" ", chapter.halts.Select(h => Xy(h.xy) + " " + h.type!.name + " " + h.size!.name)));

        foreach (var p in chapter.paths)
        {
            var origin = journey.halts[p.startCoord.X][p.startCoord.Y]
                ?? throw new InvalidOperationException("No halt at the road's start " + Xy(p.startCoord) + ".");
            // A road whose destination column is beyond the grid, such as X = 9, has no
            // destination halt and is logged as "end". Without this test the lookup would run past
            // the array.
            var dest = p.destCoord.X > 8 ? null : journey.halts[p.destCoord.X][p.destCoord.Y];
            origin.connections.Add(new Connection { origin = origin, destxy = p.destCoord, destination = dest, path = p.pathSO ?? SHaltBank.GetRandomPath() });
        }
        Step(9, "roads " + string.Join(" ", chapter.paths.Select(p => Xy(p.startCoord) + ">" + (p.destCoord.X > 8 ? "end" : Xy(p.destCoord)))));

        // Two positions are kept: indices is the slot in the grid, currentPos the position shown.
        // They differ only for a start in the corner slot, handled next.
        journey.currentPos = chapter.startHaltIndex;
        journey.indices = chapter.startHaltIndex;
        if (journey.halts[0][0] is { } corner)
        {
            // Only the halt's stored position changes; it remains in slot [0][0] of the grid.
            corner.xy = new Vector2Int(-1, 2);
            // The current position is the current halt's own: a start in the corner slot is now
            // shown at (-1, 2), and the journey's roads only leave the halt whose position it holds.
            if (journey.indices == new Vector2Int(0, 0))
            {
                journey.currentPos = corner.xy;
            }
        }
        game.journey = journey;
        Step(10, "journey at " + Xy(journey.indices) + ", shown at " + Xy(journey.currentPos));

        NewMapRoot(game);
        Step(11, "map root");

        InGameEventManager.GenerateCampaignEvents(start.aleas);
        var encounters = GetHaltEncounters(stepIndex, startIndex);
        EncounterManager.GenerateCampaignEncounters(encounters);
        PointOfInterestManager.Init(null);
        Step(12, "events " + Num(start.aleas.Count) + ", encounters " + Num(encounters.Count));

        // The only await of the launch. The cell lookups below and InstantiateCampaignUnit read
        // game.map, so nothing can be placed before this assignment.
        game.map = await MapManager.GenerateHandCraftedMap(tribe.id, start);
        Step(13, "map " + Num(game.map.width) + "x" + Num(game.map.height));

        var travelling = false;
        CampaignUnit? lastPlaced = null;
        foreach (var u in chapter.units)
        {
            // A negative cell index marks a unit that is not on the map at the start. An index
            // past the map's cells is an error instead: CellAt throws and the launch fails.
            if (u.startingCellIndex < 0)
            {
                continue;
            }
            var cell = CellAt(game.map, u.startingCellIndex);
            lastPlaced = u;
            switch (u.type)
            {
                case UnitType.pupil:
                    // InstantiateCampaignUnit logs its own failures and may return null, so one
                    // bad pupil record does not stop the launch.
                    if (InstantiateCampaignUnit(u) is { } pupil && !pupil.owned && !cell.explored)
                    {
                        pupil.GameObject.SetActive(false);
                    }
                    break;
                // The guarded case must stand before the plain caravan case. A deployed caravan
                // becomes a building on the cell, while one that is not deployed becomes a unit
                // and marks the tribe as travelling.
                case UnitType.caravan when u.deployedAtStart:
                    var camp = BuildingManager.NewBuilding(BuildingType.caravan, cell);
                    camp.owned = u.controlledAtStart;
                    if (!cell.explored)
                    {
                        camp.GameObject.SetActive(false);
                    }
                    break;
                case UnitType.caravan:
                    var caravan = UnitManager.NewUnit(UnitTemplate(UnitType.caravan), cell);
                    caravan.owned = u.controlledAtStart;
                    caravan.GameObject.Name = u.name;
                    cell.units.Add(caravan);
                    if (!caravan.owned && !cell.explored)
                    {
                        caravan.GameObject.SetActive(false);
                    }
                    travelling = true;
                    break;
            }
        }
        Step(14, "units " + string.Join(" ", UnitManager.units.Values.Where(static u => u).Select(DescribeUnit)));

        if (lastPlaced is not null)
        {
            Selector.SetPositionToCell(CellAt(game.map, lastPlaced.startingCellIndex));
        }
        if (travelling)
        {
            // Runs after the loop, since the caravan may be listed before pupils that are yet to
            // be created.
            UnitManager.DisableOwned();
        }
        Step(15, travelling ? "travelling: pupils in the caravan" : "settled");

        foreach (var b in chapter.buildingsAtStart)
        {
            // A building without a cell goes to the packed stock, always owned and with the damage
            // and tier of its record. A building on the map starts at tier 1.
            if (b.startingCellIndex < 0)
            {
                var packed = BuildingManager.NewPackedBuilding(b.type, null, 0);
                packed.permanent = false;
                packed.owned = true;
                packed.damage = b.damage;
                packed.tier = b.tier;
                ResourceManager.packedBuildings.Add(packed);
                continue;
            }
            var cell = CellAt(game.map, b.startingCellIndex);
            var placed = BuildingManager.NewBuilding(b.type, cell);
            placed.permanent = b.permanent;
            placed.owned = b.owned;
            placed.damage = b.damage;
            placed.tier = 1;
            placed.constructing = false;
            placed.packed = false;
            // The first tier's look of its set, the other set hidden.
            var shown = placed.permanent ? placed.staticTierRoots : placed.mobileTierRoots;
            var other = placed.permanent ? placed.mobileTierRoots : placed.staticTierRoots;
            for (var r = 0; r < shown.Length; r++)
            {
                // Only root 0, the look of tier 1, is switched on; empty entries are skipped.
                shown[r]?.SetActive(r < 1);
            }
            foreach (var root in other)
            {
                root?.SetActive(false);
            }
            cell.building = placed;
            if (!placed.owned && !cell.explored)
            {
                placed.GameObject.SetActive(false);
            }
        }
        Step(16, "buildings " + string.Join(" ", BuildingManager.buildings.Values.Where(static b => b && b.currentCell != null).Select(DescribeBuilding))
            + " | packed " + string.Join(" ", ResourceManager.packedBuildings.Select(static b => b.type + " tier " + Num(b.tier))));

        GameManager.RefreshCurrentMap(true);
        Step(17, "visibility");

        var system = GameSystem.instance;
        system?.StartGame();
        Step(18, "game started");

        if (system is not null)
        {
            // The save is left to the next update instead of being made here, ahead of the
            // windows, restrictions and goals still to be set.
            TimerManager.CallNextUpdate(system.SaveGame);
        }
        Step(19, "save queued");

        var ui = game.gameUI;
        (_unitWindow ?? ui?.unitWindowScript)?.Init();
        ui?.journeyDisplay?.Close();
        (_unitWindow ?? ui?.unitWindowScript)?.Clear();
        Step(20, "windows");

        InitAllRestrictions(chapter.startUiRestrictions);
        Step(21, "restrictions " + Num(chapter.startUiRestrictions.Count));

        for (var i = 1; i <= chapter.bonusGoals.Count; i++)
        {
            // Chain numbers start at 1 for bonus chains because 0 is the main chain. With two
            // bonus chains, i = 1 and 2 read entries 0 and 1; a chain without goals is skipped.
            if (chapter.bonusGoals[i - 1].goals is { Count: > 0 } chain)
            {
                InitializeNewGoal(chain[0], i);
                InitializeNewConditions(chain[0], i);
            }
        }
        Step(22, "bonus chains");

        if (chapter.goals.Count > CampaignManager.currentGoal)
        {
            InitializeNewGoal(chapter.goals[CampaignManager.currentGoal], 0);
            InitializeNewConditions(chapter.goals[CampaignManager.currentGoal], 0);
        }
        Step(23, "main chain at goal " + Num(CampaignManager.currentGoal));

        // Raised last, so listeners find the map, units, restrictions and goals already set up.
        GameSystem.onMapGenerated?.Invoke();
        Step(24, "ready");
    }

    /// <summary>
    /// Called after the work it names, so when a launch fails the last line in launchLog is the
    /// last step completed.
    /// </summary>
    private void Step(int step, string what)
    {
        var line = Num(step) + ". " + what;
        launchLog.Add(line);
        Log.Info("[CAMPAIGN] " + line);
    }

    /// <summary>
    /// Leaves out resources at zero and sorts by enum value, so equal stocks give the same text
    /// whatever the dictionary's order.
    /// </summary>
    private static string Stock() => string.Join(" ", ResourceManager.stockByResource
        .Where(static p => p.Value != 0).OrderBy(static p => (int)p.Key).Select(static p => p.Key + " " + Num(p.Value)));

    /// <summary>
    /// Units store damage, not health, so current health is the maximum minus damage: a maximum of
    /// 150 with damage 30 reads "120/150".
    /// </summary>
    private static string DescribeUnit(UnitData u) => u.GameObject.Name + " (" + u.type + ") at "
        + (u.currentCell is { } c ? Xy(c.xy) : "none") + " health " + Num(UnitManager.GetMaxHealth(u) - u.damage) + "/" + Num(UnitManager.GetMaxHealth(u))
        + (u.owned ? " owned" : "") + (u.GameObject.ActiveSelf ? "" : " hidden");

    private static string DescribeBuilding(BuildingData b) => b.type + " tier " + Num(b.tier) + " at "
        + (b.currentCell is { } c ? Xy(c.xy) : "none") + (b.owned ? " owned" : "");

    /// <summary>
    /// The invariant culture keeps log lines identical on every machine, including the minus sign
    /// of positions such as (-1, 2).
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Xy(Vector2Int v) => "(" + Num(v.X) + ", " + Num(v.Y) + ")";
}
