/*
 * Applies made-up aleas to a game started from the real data files and checks what changes in
 * units, buildings, cells, statistics and saves. The constructor builds the game and empties the
 * schedule; a test then makes aleas with Alea and either applies them directly with ApplyAlea,
 * resolves them with ResolveAlea, or queues them with Due and lets CheckEvents act. Hooks such as
 * onResolved, onEventApplied and chanceRandom let a test observe or steer the manager. Nearly
 * everything touched is static, so GameState.Reset brackets each test.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Events;

/// <summary>
/// Aleas striking a real new game with the caravan settled: the cleanup's order, running aleas,
/// the chance, the targets by kind and their filters, the effects and their signs, the records a
/// strike keeps, the pop-up, and the schedule carried through a save.
/// </summary>
[Collection("Static")]
public sealed class AleaResolutionTests : IDisposable
{
    private readonly BuildingData _camp;
    /// <summary>
    /// Names of aleas in the order in which onResolved reported them; the hook is set in the
    /// constructor.
    /// </summary>
    private readonly List<string> _resolved = [];

    /// <summary>
    /// The order matters: the data must be loaded before tribe 0 can be looked up, and the game
    /// must exist before the caravan can settle as a camp.
    /// </summary>
    public AleaResolutionTests()
    {
        GameState.Reset();
        Assert.True(CommandData.Load(DataLoader.DefaultDataDir(), TextWriter.Null, "test"));
        MapGenCommand.SetUpTemplates();
        CommandData.StartNewGame(STribesBank.tribeById[0], 2);
        _camp = BuildingsCommand.Settle()!;
        Assert.NotNull(_camp);
        EngineLoop.RunFrames(6, 1f / 60f);
        // Drops whatever the new game scheduled, so that only the aleas a test adds can strike.
        InGameEventManager.events.Clear();
        InGameEventManager.onResolved = (a, _) => _resolved.Add(a.name);
    }

    public void Dispose()
    {
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Static, because xUnit makes a new instance for each test: ids and the names built from them
    /// stay distinct over the whole class.
    /// </summary>
    private static int _nextId = 5000;

    /// <summary>
    /// Registers the alea in the bank after set has run, so that code finding aleas by id, such as
    /// loading a save, can find it. The name follows the id, so expected lists can be compared by
    /// name.
    /// </summary>
    private static AleaSO Alea(Action<AleaSO>? set = null)
    {
        var a = new AleaSO { id = _nextId++, nameKey = "STORM" };
        a.name = "test_" + a.id;
        set?.Invoke(a);
        SGameEffectBank.aleaById[a.id] = a;
        return a;
    }

    /// <summary>
    /// The turn counts from the current day, so the default of 0 is due at once.
    /// </summary>
    private static InGameEventData Due(AleaSO a, int inDays = 0) => new() { alea = a, turn = TurnManager.currentMapTurnCount + inDays };

    private static List<UnitData> Pupils() => [.. UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.Owned)];

    [Fact]
    public void Only_the_head_resolves_on_its_day_others_due_are_dropped_and_running_aleas_act_from_that_cleanup()
    {
        var head = Alea();
        var behind = Alea();
        var later = Alea();
        var once = Alea(static a => { a.applyEachTurn = true; a.duration = 0; });
        var thrice = Alea(static a => { a.applyEachTurn = true; a.duration = 3; });
        // Two aleas are due today and one in five days. CheckEvents applies the first, drops the
        // second without applying it and keeps the third.
        InGameEventManager.events.AddRange([Due(head), Due(behind), Due(later, 5)]);
        var applied = new List<string>();
        InGameEventManager.onEventApplied = e => applied.Add(e.alea!.name);

        InGameEventManager.CheckEvents();

        Assert.Equal([head.name], applied);
        Assert.Equal([later], InGameEventManager.events.Select(static e => e.alea));
        // Forgets what the check above reported, so the list holds only the running aleas.
        _resolved.Clear();
        InGameEventManager.ResolveAlea(Due(once), false);
        InGameEventManager.ResolveAlea(Due(thrice), false);
        for (var i = 0; i < 4; i++)
        {
            InGameEventManager.CheckEvents();
        }
        // The alea resolved last comes first. A duration of 0 still acts once and a duration of 3
        // acts three times; neither is reported at the moment of ResolveAlea, or once would lead
        // the list.
        Assert.Equal([thrice.name, once.name, thrice.name, thrice.name], _resolved);
        Assert.Empty(InGameEventManager.ongoingEvents);
    }

    /// <summary>
    /// The alea acts when the draw is at most the chance, so 0.3 against 0.3 acts and 0.31 does
    /// not. A chance of 0 means that no chance applies: it acts even at 0.99.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, true)]
    [InlineData(0.3f, 0.3f, true)]
    [InlineData(0.3f, 0.31f, false)]
    [InlineData(0f, 0.99f, true)]
    public void The_chance_of_an_alea_is_the_engine_s_draw_not_the_run_s(float chance, float drawn, bool acts)
    {
        var a = Alea(x => { x.chance = chance; x.targetWorkers = [Job.length]; x.targetCount = 1; x.damage = -5; });
        InGameEventManager.chanceRandom = () => drawn;
        foreach (var p in Pupils())
        {
            // Job.length as a target stands for any job, but a pupil without a job does not match,
            // so each gets one to make sure there is a target.
            p.currentJob = Job.gatherer;
        }
        var before = GameManager.currentGame!.rng.inext;

        var hit = InGameEventManager.ApplyAlea(a);

        Assert.Equal(acts ? 1 : 0, hit.Count);
        if (!acts)
        {
            // An unmoved index shows that the failed chance took no number from the run's own
            // generator, which would have shifted its later draws.
            Assert.Equal(before, GameManager.currentGame!.rng.inext);
        }
    }

    [Fact]
    public void A_listed_building_type_is_hit_even_packed_or_virtual_and_other_packed_buildings_are_not()
    {
        var packedSawmill = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        var packedHut = BuildingManager.NewPackedBuilding(BuildingType.gathererHut, null, 0);
        var virtualOne = BuildingManager.NewBuilding(BuildingType.virtualArchitect, _camp.currentCell!);
        // The count of 20 is more than the listed buildings present, so all of them are hit and
        // the result does not depend on which are picked.
        var a = Alea(static x =>
        {
            x.targetBuildings = [BuildingType.sawmill, BuildingType.virtualArchitect];
            x.targetCount = 20;
            x.stopWorking = true;
            x.duration = 2;
        });

        var hit = InGameEventManager.ApplyAlea(a);

        Assert.Contains(packedSawmill, hit);
        Assert.Contains(virtualOne, hit);
        Assert.DoesNotContain(packedHut, hit);
        Assert.NotEmpty(packedSawmill.stopped);
        Assert.NotEmpty(virtualOne.stopped);
    }

    /// <summary>
    /// With a change of -0.25 the loss is 0.75 of the damage: 20 gives 15, 10 gives 7.5 and rounds
    /// to 8, 30 gives 22.5 and rounds to 22. Halves go to the even number, which is why one goes up
    /// and the other down. Damage is negative in the alea and positive on the building.
    /// </summary>
    [Theory]
    [InlineData(-20, 0f, 20)]
    [InlineData(-20, -0.25f, 15)]
    [InlineData(-10, -0.25f, 8)]
    [InlineData(-30, -0.25f, 22)]
    public void Damage_is_the_half_even_product_with_the_knowledge_s_damage_change(int damage, float knowledgeMult, int lost)
    {
        if (knowledgeMult != 0f)
        {
            var k = new KnowledgeSO { id = 77, name = "k_test", type = KnowledgeType.caravan, aleaDamageMult = knowledgeMult };
            SKnowledgeAssetBank.knowledgeById[77] = k;
            // The modifier carries only the id; the multiplier is found through the knowledge
            // registered under 77 in the line before.
            InGameEventManager.globalEventMods.Add(new ModifierData { type = ModifierType.knowledge, id = 77 });
        }
        var a = Alea(x => x.damage = damage);
        var target = BuildingManager.NewBuilding(BuildingType.sawmill, _camp.currentCell!.neighbourCells.First(static n => n != null && n.building == null)!);
        // Enough health for the building to survive the largest loss, so damage can be read
        // afterwards.
        target.maxHealth = 100;

        InGameEventManager.ApplyAlea(a, [target], false);

        Assert.Equal(lost, target.damage);
    }

    [Fact]
    public void A_target_listed_twice_is_hit_twice_and_sub_effects_act_on_the_targets_they_accept()
    {
        var forestOnly = Alea(static x => { x.targetTerrains = [CellType.forest]; x.targetCount = 5; x.makeSickWhenTraversed = 2; x.duration = 2; });
        // CellType.length accepts any terrain, so the main effect takes both cells, while its
        // sub-effect takes forest alone.
        var a = Alea(x => { x.subEffects = [forestOnly]; x.targetTerrains = [CellType.length]; x.targetCount = 5; x.freezeWater = true; x.duration = 2; });
        var map = GameManager.currentGame!.map!;
        var forest = MapManager.FindAllCells(map, static c => c.type == CellType.forest).First();
        var plain = MapManager.FindAllCells(map, static c => c.type == CellType.plain).First();

        // The plain is passed twice on purpose: it gets two frozen entries, the forest one. The
        // infection comes from the sub-effect and so reaches the forest only.
        InGameEventManager.ApplyAlea(a, [forest, plain, plain], false);

        Assert.Equal(2, plain.frozen.Count);
        Assert.Single(forest.frozen);
        Assert.Single(forest.infected);
        Assert.Empty(plain.infected);
    }

    [Fact]
    public void Water_spreading_twice_on_a_plain_makes_a_bog_then_a_lake()
    {
        var map = GameManager.currentGame!.map!;
        var plain = MapManager.FindAllCells(map, static c => c.type == CellType.plain && c.building == null && c.poi == null && c.UnitCount == 0).First();
        // The coordinates are kept because the cell is looked up afresh on each check, which holds
        // even if the change of terrain puts another object in its place.
        var xy = plain.xy;
        var a = Alea(static x => x.waterSpread = true);

        InGameEventManager.ApplyAlea(a, [plain, plain], false);

        // The terrain is not expected to have changed when ApplyAlea returns, so frames are run
        // until the lake appears. On failure the message names the type reached, which tells a
        // stop at bog from no change.
        Assert.True(EngineLoop.RunUntil(() => MapManager.GetCellFromCoords(xy, map)?.type == CellType.lake, 300, 1f / 60f),
            "the cell became " + MapManager.GetCellFromCoords(xy, map)?.type);
    }

    [Fact]
    public void A_cell_struck_by_lightning_counts_the_building_it_destroys_and_a_worked_building_hit_is_recorded()
    {
        var site = MapManager.FindAllCells(GameManager.currentGame!.map, static c => c.building == null && c.poi == null && c.type == CellType.plain).First();
        var hut = BuildingManager.NewBuilding(BuildingType.gathererHut, site);
        // Only the nameKey marks this alea as lightning here, and the damage is far beyond what
        // the hut can bear.
        var lightning = Alea(static x => { x.nameKey = "LIGHTNING"; x.damage = -10_000; });
        var stats = GameManager.currentGame!.stats;

        InGameEventManager.ApplyAlea(lightning, [site], false);
        EngineLoop.RunFrames(2, 1f / 60f);

        Assert.Equal(1, stats.buildingsDestroyedByLight);
        // The destroyed hut had no workers, so the strike does not count as one on a worked
        // building.
        Assert.False(stats.aleaOnWorking);
        // A strike on a worked building is recorded, through the visual hand-over as directly.
        var worked = BuildingManager.NewBuilding(BuildingType.sawmill, MapManager.FindAllCells(GameManager.currentGame!.map,
            static c => c.building == null && c.poi == null && c.type == CellType.plain).First());
        worked.workers.Add(Pupils().First());
        InGameEventManager.ApplyAlea(Alea(static x => { x.damage = -1; x.graphicEffectId = Tovel.Effects.GlobalEffects.lightning; x.targetedEffect = true; }), [worked], false);
        Assert.True(stats.aleaOnWorking);
        // The flag stays set once raised, so it is cleared to make the second strike, which has no
        // graphic effect, raise it by itself.
        stats.aleaOnWorking = false;
        InGameEventManager.ApplyAlea(Alea(static x => x.damage = -1), [worked], false);
        Assert.True(stats.aleaOnWorking);
    }

    [Fact]
    public void Effects_on_pupils_and_the_tribe_follow_the_rules_signs()
    {
        var pupil = Pupils().First();
        var limit = TurnManager.maxTurn;
        var knowledge = ResourceManager.GetResource(ResourceType.knowledge);
        // Gives the tribe 30 knowledge to lose from. The starting amount was read before this, so
        // after a loss of 10 it stands 20 higher.
        ResourceManager.ModResource(ResourceType.knowledge, 30, true);
        // Losses are written as negative numbers and added: -10 lowers knowledge by 10 and -4
        // takes four days off the turn limit. The travel cost is a factor, 1.5, multiplied into
        // the current one.
        var a = Alea(static x =>
        {
            x.targetWorkers = [Job.length];
            x.targetCount = 1;
            x.becomeSick = 2;
            x.MPLoss = -1;
            x.cantChangeJob = true;
            x.duration = 3;
            x.KPLoss = -10;
            x.reducedHaltTime = -4;
            x.increaseNextTravelCost = 1.5f;
        });
        var costMult = JourneyManager.nextCostMult;
        pupil.currentJob = pupil.currentJob == Job.none ? Job.gatherer : pupil.currentJob;
        // Taking the job from the other pupils leaves one candidate, so the random pick can only
        // fall on pupil.
        foreach (var other in Pupils().Where(p => p != pupil))
        {
            other.currentJob = Job.none;
        }

        var hit = InGameEventManager.ApplyAlea(a);

        Assert.Equal([pupil], hit);
        Assert.Equal(2, pupil.sick);
        // The ban on changing jobs lasts as long as the alea's duration, 3, while the sickness
        // takes its own number, 2.
        Assert.Equal(3, pupil.cannotChangeJob);
        Assert.Contains(pupil.activeMods, m => m.type == ModifierType.alea && m.id == a.id);
        Assert.Equal(knowledge + 20, ResourceManager.GetResource(ResourceType.knowledge));
        Assert.Equal(limit - 4, TurnManager.maxTurn);
        Assert.Equal(costMult * 1.5f, JourneyManager.nextCostMult);
    }

    [Fact]
    public void A_resolved_alea_with_one_visible_target_offers_to_see_it_a_running_one_does_not_and_the_survival_is_counted()
    {
        var shown = new List<ConfigurablePopupScript.Shown>();
        // Both ways of opening a pop-up are captured in one list, so shown keeps the order of the
        // three aleas resolved below. A plain message is stored with no buttons.
        ConfigurablePopupScript.openPopup = (t, x, b) => shown.Add(new ConfigurablePopupScript.Shown(t, x, b));
        ConfigurablePopupScript.openMessage = (t, x) => shown.Add(new ConfigurablePopupScript.Shown(t, x, []));
        var one = Alea(static x => { x.targetBuildings = [BuildingType.caravan, BuildingType.smallHut]; x.targetCount = 1; x.damage = -1; });
        var running = Alea(static x => { x.applyEachTurn = true; x.duration = 3; x.targetBuildings = [BuildingType.smallHut]; x.targetCount = 1; x.damage = -1; });
        var overwork = SGameEffectBank.aleaById[InGameEventManager.OVERWORK_ALEA];
        var stats = GameManager.currentGame!.stats;

        InGameEventManager.ResolveAlea(Due(one), true);
        InGameEventManager.ResolveAlea(Due(running), true);
        InGameEventManager.ResolveAlea(Due(overwork), true);

        Assert.Equal("ALEA_TITLE_STORM", shown[0].title);
        Assert.Equal([nameof(LangKeys.GENERIC_OK), nameof(LangKeys.GENERIC_SEE)], shown[0].ButtonKeys);
        Assert.DoesNotContain(nameof(LangKeys.GENERIC_SEE), shown[1].ButtonKeys);
        // All three resolutions count as survived, the running one included.
        Assert.Equal(3, stats.aleaSurvived);
        Assert.True(stats.overworkedResolved);
    }

    [Fact]
    public void A_cell_alea_with_a_radius_hits_only_valid_neighbours_without_damage_and_every_typed_one_with_it()
    {
        // The centre needs six real neighbours, so that the area has a known size, and at least
        // one that is not forest, so that the terrain filter has something to refuse.
        var map = GameManager.currentGame!.map!;
        var centre = MapManager.FindAllCells(map, static c => c.type == CellType.forest
            && c.neighbourCells.All(static n => n != null && n.type != CellType.none) && c.neighbourCells.Any(static n => n!.type != CellType.forest)).First();
        InGameEventManager.chanceRandom = static () => 0f;
        var burn = Alea(static x => { x.targetTerrains = [CellType.forest]; x.targetCount = 1; x.cellRadius = 1; x.startBurning = true; x.duration = 2; });
        var around = new List<CellInfo>([centre]);

        // Extends the list in place by one ring: the centre and its six neighbours make the seven
        // expected below.
        InGameEventManager.AddCellsNeighbours(1, around);
        InGameEventManager.ApplyAlea(burn, around, true);

        Assert.Equal(7, around.Count);
        // Being inside the radius is not enough for an alea without damage: a cell burns only if
        // its terrain is among the targets.
        Assert.All(around, c => Assert.Equal(c.type == CellType.forest ? 1 : 0, c.burning.Count));
    }

    [Fact]
    public void The_schedule_running_aleas_and_the_current_major_come_back_from_a_save_and_an_unknown_alea_is_skipped()
    {
        var a = Alea();
        var r = Alea(static x => x.applyEachTurn = true);
        var major = SGameEffectBank.aleaById.Values.First(static x => x.IsMajor);
        InGameEventManager.events.AddRange([Due(a, 3), new InGameEventData { alea = major, turn = 20, known = true }]);
        InGameEventManager.ongoingEvents.Add(new RunningEvent { alea = r, turnLeft = 2 });
        InGameEventManager.currentMajor = new InGameEventData { alea = major, turn = 4 };
        var save = new GameSaveData();
        InGameEventManager.Serialize(save);
        // The schedule is saved as parallel arrays, so the added entry must extend all three. No
        // alea has this id, and loading must skip the entry without losing or shifting the others.
        save.eventAleaId = [.. save.eventAleaId!, 999_999];
        save.eventTurn = [.. save.eventTurn!, 30];
        save.eventKnown = [.. save.eventKnown!, false];
        // Clears the manager, so what is checked afterwards can only have come from the save.
        InGameEventManager.Reset();

        InGameEventManager.Deserialize(save);

        Assert.Equal([(a, TurnManager.currentMapTurnCount + 3, false), (major, 20, true)],
            InGameEventManager.events.Select(static e => (e.alea, e.turn, e.known)));
        Assert.Equal((r, 2), (InGameEventManager.ongoingEvents[0].alea, InGameEventManager.ongoingEvents[0].turnLeft));
        Assert.Equal((major, 4), (InGameEventManager.currentMajor!.alea, InGameEventManager.currentMajor.turn));
        // A save made without a current major must also load as none, rather than as some default
        // alea.
        var none = new GameSaveData();
        InGameEventManager.currentMajor = null;
        InGameEventManager.Serialize(none);
        InGameEventManager.Deserialize(none);
        Assert.Null(InGameEventManager.currentMajor);
    }

    [Fact]
    public void A_description_fills_its_placeholders_with_duration_value_and_the_target_jobs_or_resources()
    {
        // The text is found under "ALEA_DESC_" followed by the nameKey. [0] is the duration, [1]
        // the value, [8] the targets, and [2], for which these aleas have nothing, becomes
        // "missing".
        Lang.texts["ALEA_DESC_TESTDESC"] = "[0] days, [1], [2], [8].";
        var jobs = Alea(static x => { x.nameKey = "TESTDESC"; x.duration = 3; x.value = 2.5f; x.targetWorkers = [Job.hunter, Job.length]; });
        var resources = Alea(static x => { x.nameKey = "TESTDESC"; x.duration = 1; x.targetResources = [ResourceType.wood, ResourceType.length]; });

        // The length entry that closes the target list is not printed; only the hunter is named.
        Assert.Equal("3 days, 2.5, missing, " + Lang.GetText("JOB_HUNTER") + ".", InGameEventManager.GetDesc(jobs));
        Assert.Equal("1 days, 0, missing, [img:wood].", InGameEventManager.GetDesc(resources));
    }
}
