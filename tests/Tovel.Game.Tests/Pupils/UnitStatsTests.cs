/*
 * Checks how UnitManager folds a unit's modifiers into one number, flag, reason or list. A test
 * makes a unit with Pupil, attaches modifiers to its activeMods or to the tribe's
 * UnitManager.globalUnitMods, then asks one getter; where the condition itself is the subject,
 * ValidMod is asked directly. Event and knowledge modifiers carry only an id, so their asset must
 * be put in its static bank before the getter runs. The banks, the tribe's modifiers, the
 * buildings and the current major event are static, so the expected numbers hold only if nothing
 * from another test is left in them.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Events;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>The statistic folds: which modifiers count for a unit now, the limits, and the tribe-wide sums.</summary>
public sealed class UnitStatsTests : PupilsFixture
{
    [Fact]
    public void An_empty_set_gives_the_start_values_after_their_limits()
    {
        var u = Pupil();
        // Both start values are negative, so the 0 asserted for each can only come from the lower
        // limit; a start of 0 would pass without one.
        u.viewDistance = -2;
        u.resourceEfficiencyMultiplier = -0.5f;

        Assert.Equal(0, UnitManager.GetViewDistance(u));
        Assert.Equal(1, UnitManager.GetRemainsAnalysisTime(u));
        Assert.Equal(1, UnitManager.GetSacredSiteAnalysisTime(u));
        Assert.Equal(0f, UnitManager.GetResourceEfficiencyMult(u));
        Assert.Equal(20, UnitManager.GetAuraCalmedTime(u));
        Assert.Equal(1f, UnitManager.GetEncounterCostMult(u));
        Assert.Equal(1f, UnitManager.GetBurningDamageMult(u));
        // Not every statistic stops at 0: with no modifier at all this one is -1, so a common
        // floor for all getters would break it.
        Assert.Equal(-1, UnitManager.GetMPModIfTransporting(u));
        Assert.True(UnitManager.CanBuild(u, out var reason));
        Assert.Equal(string.Empty, reason);
        Assert.Empty(UnitManager.GetInventories(u));
    }

    /// <summary>
    /// The first row has neutral factors and shows the base of 40. The unit's own amount is added
    /// before the factor: 0.5 × (40 − 15) = 12.5 and 0.5 × (40 − 13) = 13.5. The two halves are
    /// needed together: 12 rules out rounding halves up, and 14 rules out cutting the fraction off.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0, 40)]
    [InlineData(0.5f, 0.25f, 0, 25)] // 0.5 × 1.25 × 40
    [InlineData(0.5f, 0f, -15, 12)] // 12.5 rounds to the even 12
    [InlineData(0.5f, 0f, -13, 14)] // 13.5 rounds to 14
    public void The_transport_capacity_folds_bonuses_then_the_traits_factor(float gatherMult, float gatherMultiplier, int own, int capacity)
    {
        var u = Pupil(job: Job.gatherer);
        u.transportCapacityByResource[ResourceType.wood] = own;
        u.activeMods.Add(TraitMod(Trait(1, t => t.gatherMult = gatherMult)));
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, 0, b => b.gatherMultiplier = gatherMultiplier)));

        Assert.Equal(capacity, UnitManager.GetTransportCapacity(u, ResourceType.wood));
    }

    [Fact]
    public void Transport_modifiers_count_for_their_resource_or_any()
    {
        var u = Pupil(job: Job.gatherer);
        // ResourceType.length serves as "any resource" here, so wood takes 10 + 5 = 15. The 100
        // for stone is large enough to show at once if it leaked into the wood capacity.
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, 0, b => b.transportModifiers =
            [new ResourceQuantity(ResourceType.wood, 10), new ResourceQuantity(ResourceType.length, 5), new ResourceQuantity(ResourceType.stone, 100)])));
        // The flat loss is taken before the percentage: 40 + 15 − 20 = 35, then half of it is
        // 17.5, which rounds to the even 18. Halving first and then taking off 20 would give 7.5.
        SGameEffectBank.aleaById[120] = new AleaSO { id = 120, reducedResource = -20, reducedResourcePercent = -0.5f };
        u.activeMods.Add(new ModifierData { type = ModifierType.alea, id = 120, duration = 1 });

        Assert.Equal(18, UnitManager.GetTransportCapacity(u, ResourceType.wood)); // 0.5 × (40 + 15 − 20)
    }

    // Each row: the trait's conditions, the unit's state, whether the trait counts.
    [Theory]
    [InlineData("sick notSick", "sick", false)]
    [InlineData("sick notSick", "", false)]
    [InlineData("working notWorking", "working", false)]
    [InlineData("working notWorking", "", false)]
    [InlineData("sick", "sick", true)]
    [InlineData("notSick", "sick", false)]
    [InlineData("working", "working", true)]
    [InlineData("working", "healing", false)] // healed at the workplace is not work
    [InlineData("notWorking", "meeting", true)] // on the way to another unit is not work
    [InlineData("sleeping", "", true)]
    [InlineData("sleeping", "working", false)]
    [InlineData("duringMajorAlea", "", false)]
    [InlineData("duringMajorAlea", "major", true)]
    [InlineData("workingWithOther", "working", false)]
    [InlineData("workingWithOther", "working together", true)]
    [InlineData("workingInPoi", "poi", true)]
    public void A_trait_counts_only_while_its_conditions_hold(string conditions, string state, bool counts)
    {
        var trait = Trait(5, t =>
        {
            // Each word of the row is the name of a bool field of TraitSO, set by reflection. A
            // renamed field makes GetField return null, so the row throws here instead of passing
            // without its condition. With two words both conditions must hold, which is why "sick
            // notSick" fails for a sick unit and a healthy one alike.
            foreach (var c in conditions.Split(' '))
            {
                typeof(TraitSO).GetField(c)!.SetValue(t, true);
            }
            // Gives the trait a visible effect: the burning damage is 2 when the trait counts and
            // stays at the neutral 1 when it does not.
            t.fireDamageMult = 2f;
        });
        var u = Pupil();
        u.activeMods.Add(TraitMod(trait));
        var farm = new GameObject("Farm").AddComponent<BuildingData>();
        if (state.Contains("sick", StringComparison.Ordinal))
        {
            u.sick = 2;
        }
        // The prefix also matches "working together", so that row gets the farm and its worker
        // here and the colleague further down.
        if (state.StartsWith("working", StringComparison.Ordinal) || state == "healing")
        {
            u.workingBuilding = farm;
            farm.workers.Add(u);
            u.currentActionKey = "GAMEPLAY_ACTION_GATHER";
            // The recipe key is all that separates "healing" from "working"; the building, the
            // worker list and the action key are the same, so this key alone must stop the work
            // from counting.
            u.currentRecipeKey = state == "healing" ? "healp" : string.Empty;
        }
        if (state == "working together")
        {
            // The colleague works in a sub-building and not in the farm itself, so the search for
            // others has to go through the farm's subBuildings. In the plain "working" row the
            // farm's only worker is the unit, which does not count as its own company.
            var sub = new GameObject("Field").AddComponent<BuildingData>();
            sub.parentBuilding = farm;
            farm.subBuildings.Add(sub);
            sub.workers.Add(Pupil("Other"));
        }
        if (state == "meeting")
        {
            u.targetUnit = Pupil("Stranger");
        }
        if (state == "major")
        {
            InGameEventManager.currentMajor = new InGameEventData();
        }
        if (state == "poi")
        {
            u.workingPoI = new GameObject("Remains").AddComponent<PointOfInterestData>();
            u.workingTime = 1;
        }

        // The condition is checked twice, directly and through a getter, so a getter that folded
        // the trait without asking ValidMod would fail the rows that expect false.
        Assert.Equal(counts, UnitManager.ValidMod(u, trait));
        Assert.Equal(counts ? 2f : 1f, UnitManager.GetBurningDamageMult(u));
    }

    [Theory]
    [InlineData(true, true, false)] // the explorer of its point of interest is not at work
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // a hidden pupil never is
    public void At_work_means_busy_and_not_exploring(bool shown, bool explorer, bool atWork)
    {
        var u = Pupil();
        u.workingPoI = new GameObject("Temple").AddComponent<PointOfInterestData>();
        // The unit keeps its workingPoI in all three rows; being named as that place's explorer is
        // what takes it out of work. The hidden row has no explorer, so only the hiding can
        // explain its false.
        u.workingPoI.explorer = explorer ? u : null;
        u.GameObject.SetActive(shown);

        Assert.Equal(atWork, UnitManager.HasJob(u));
    }

    // The count includes the asking unit, the caravan and foreign units in range, and nobody on a
    // cell of no type.
    [Theory]
    [InlineData(0, "caravan", true)]
    [InlineData(0, "", false)]
    [InlineData(1, "neighbour", true)]
    [InlineData(1, "border", false)]
    [InlineData(0, "neighbour", false)]
    public void Pupils_in_range_count_every_unit_on_typed_cells(int range, string company, bool counts)
    {
        var cells = Map(3);
        // The limit is strict: the unit alone makes a count of 1, which is not greater than 1, and
        // a single companion brings it to 2.
        var trait = Trait(6, t => { t.pupilInRangeGreater = 1; t.range = range; });
        var u = Pupil();
        // The middle cell has a neighbour on each side at distance 1, so range 1 reaches both and
        // range 0 sees only the unit's own cell.
        Stand(u, cells[1]);
        u.activeMods.Add(TraitMod(trait));
        if (company == "caravan")
        {
            var caravan = new GameObject("Caravan").AddComponent<UnitData>();
            caravan.type = UnitType.caravan;
            Stand(caravan, cells[1]);
        }
        if (company == "neighbour")
        {
            var stranger = new GameObject("Stranger").AddComponent<UnitData>();
            stranger.type = UnitType.encounter;
            stranger.owned = false;
            Stand(stranger, cells[2]);
        }
        if (company == "border")
        {
            // The lost pupil is within range 1, so the count stays at 1 only because its cell has
            // no type.
            cells[0].type = CellType.none;
            Stand(Pupil("Lost"), cells[0]);
        }

        Assert.Equal(counts, UnitManager.ValidMod(u, trait));
    }

    /// <summary>
    /// Trapper is the parent job of hunter. The third and fourth rows use that pair both ways
    /// round, which fixes the direction in which a bonus is inherited.
    /// </summary>
    [Theory]
    [InlineData(Job.hunter, Job.hunter, true)]
    [InlineData(Job.hunter, Job.length, true)] // any job
    [InlineData(Job.hunter, Job.trapper, true)] // the parent's bonus counts for its children
    [InlineData(Job.trapper, Job.hunter, false)] // not the reverse
    [InlineData(Job.none, Job.gatherer, false)]
    public void A_bonus_counts_for_its_job_any_job_or_a_child_job(Job current, Job bonusJob, bool counts)
    {
        var u = Pupil(job: current);
        var bonus = Bonus(bonusJob, 1);

        Assert.Equal(counts, UnitManager.ValidMod(u, bonus));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)] // a mobile building site needs an engineer's bonus
    [InlineData(true, false, false)] // not under construction
    public void A_building_site_bonus_follows_the_site_not_the_unit(bool permanentSite, bool constructing, bool counts)
    {
        // A cook has no claim to an architect's bonus by job, so a true result can only come from
        // the site's permanent and constructing flags.
        var u = Pupil(job: Job.cook);
        var site = new GameObject("Site").AddComponent<BuildingData>();
        site.permanent = permanentSite;
        site.constructing = constructing;
        u.workingBuilding = site;
        var bonus = Bonus(Job.architect, 1, 0, b => b.whenBuilding = true);

        Assert.Equal(counts, UnitManager.ValidMod(u, bonus));
    }

    [Theory]
    [InlineData(UnitType.pupil, "caravanOnly", false)]
    [InlineData(UnitType.caravan, "caravanOnly", true)]
    [InlineData(UnitType.caravan, "pupilOnly", false)]
    [InlineData(UnitType.pupil, "whenRepairing", false)]
    public void A_bonus_counts_only_for_its_kind_of_unit_and_work(UnitType type, string condition, bool counts)
    {
        var u = Pupil();
        u.type = type;
        // The bonus is for any job, so the job cannot refuse it; the one condition set by name
        // decides the row.
        var bonus = Bonus(Job.length, 0, 1, b =>
        {
            b.permanent = true;
            typeof(JobBonusSO).GetField(condition)!.SetValue(b, true);
        });

        Assert.Equal(counts, UnitManager.ValidMod(u, bonus));
    }

    [Theory]
    [InlineData(true, 0.5f)] // the architect's bonus counts for permanent buildings whatever the unit's job
    [InlineData(false, 0.75f)] // the engineer's for mobile ones
    public void The_build_cost_takes_the_specialists_bonus_for_its_kind_of_building(bool permanent, float mult)
    {
        var u = Pupil(job: Job.cook);
        // The cook carries both bonuses in both rows, so each row also shows the other one left
        // out: 1 − 0.5 = 0.5 for a permanent building and 1 − 0.25 = 0.75 for a mobile one. Adding
        // both would give 0.25.
        u.activeMods.Add(BonusMod(Bonus(Job.architect, 1, 0, b => b.buildCostMultiplier = -0.5f)));
        u.activeMods.Add(BonusMod(Bonus(Job.engineer, 1, 0, b => b.buildCostMultiplier = -0.25f)));

        Assert.Equal(mult, UnitManager.GetBuildCostMult(u, permanent));
    }

    [Theory]
    [InlineData(UnitType.caravan, 0, 1)]
    [InlineData(UnitType.caravan, 1, 1)]
    [InlineData(UnitType.caravan, 2, 2)]
    [InlineData(UnitType.pupil, 2, 1)] // never a pupil's view
    public void Council_knowledge_widens_the_caravans_view_only_while_the_council_stands(UnitType type, int councilTier, int view)
    {
        // The knowledge is of level 2, and a council of tier 1 still leaves the view at 1: a
        // standing council is not enough, its tier has to reach the level of the knowledge.
        var knowledge = new KnowledgeSO { type = KnowledgeType.council, level = 2, caravanVisionMod = 1, auraCalmTimeMod = 3 };
        SKnowledgeAssetBank.knowledgeById[knowledge.GetFullId] = knowledge;
        // Tier 0 means no council: none is put among the buildings.
        if (councilTier > 0)
        {
            var council = new GameObject("Council").AddComponent<BuildingData>();
            council.type = BuildingType.council;
            council.tier = councilTier;
            BuildingManager.buildings[1] = council;
        }
        var u = Pupil();
        u.type = type;
        u.activeMods.Add(new ModifierData { type = ModifierType.knowledge, id = knowledge.GetFullId, duration = -1 });

        Assert.Equal(view, UnitManager.GetViewDistance(u));
        Assert.Equal(3, UnitManager.GetAuraCalmTime(u)); // without the council test
    }

    [Fact]
    public void The_view_takes_job_bonuses_and_every_events_loss()
    {
        var u = Pupil(job: Job.hunter);
        u.viewDistance = 2;
        u.activeMods.Add(BonusMod(Bonus(Job.hunter, 1, 0, b => b.viewDistance = 2)));
        u.activeMods.Add(BonusMod(Bonus(Job.cook, 1, 0, b => b.viewDistance = 5)));
        SGameEffectBank.aleaById[130] = new AleaSO { id = 130, reduceVision = -1 };
        UnitManager.globalUnitMods.Add(new ModifierData { type = ModifierType.alea, id = 130, duration = 1 });

        // 2 of its own + 2 from the hunter's bonus − 1 from the event = 3. The cook's 5 stays out
        // because the unit is a hunter, while the event reaches the unit through the tribe's set.
        Assert.Equal(3, UnitManager.GetViewDistance(u));
    }

    [Fact]
    public void A_refusal_names_every_refusing_trait_in_set_order()
    {
        // The key is the trait's id padded to three digits, so id 11 reads TRAIT_011.
        Lang.texts["TRAIT_011"] = "Clumsy";
        Lang.texts["TRAIT_012"] = "Lazy";
        var u = Pupil();
        u.activeMods.Add(TraitMod(Trait(11, t => t.cannotBuild = true)));
        // This trait sits between the two refusing ones and refuses nothing, so it must add
        // neither a name nor an empty line. Each name brings its own leading line break, hence the
        // one at the start of the reason.
        u.activeMods.Add(TraitMod(Trait(13)));
        u.activeMods.Add(TraitMod(Trait(12, t => t.cannotBuild = true)));

        Assert.False(UnitManager.CanBuild(u, out var reason));
        Assert.Equal("\nClumsy\nLazy", reason);
    }

    [Fact]
    public void The_movement_cost_folds_terrain_bonuses_and_the_knowledge_of_each_kind_of_unit()
    {
        var cell = new GameObject("Hill").AddComponent<CellInfo>();
        cell.type = CellType.hill;
        cell.MPCost = 2;
        var knowledge = new KnowledgeSO
        {
            type = KnowledgeType.caravan,
            id = 1,
            pupilsMovementMods = [new MovementMod { type = CellType.hill, modifier = -1 }],
            caravanMovementMods = [new MovementMod { type = CellType.hill, modifier = 5 }],
        };
        SKnowledgeAssetBank.knowledgeById[knowledge.GetFullId] = knowledge;
        // The knowledge is in the tribe's set and so reaches the unit whatever its type; the type
        // then picks which of the two movement lists is read.
        UnitManager.globalUnitMods.Add(new ModifierData { type = ModifierType.knowledge, id = knowledge.GetFullId });
        var u = Pupil(job: Job.gatherer);
        u.movementModifiers[CellType.hill] = -1;
        // Only entries for the cell's own type are added, so the 3 for forest must not show in the
        // cost of a hill.
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, 0, b => b.movementModifiers =
            [new MovementMod { type = CellType.hill, modifier = -1 }, new MovementMod { type = CellType.forest, modifier = 3 }])));

        Assert.Equal(0, UnitManager.GetMPCost(u, cell)); // 2 − 1 − 1 − 1, never below 0
        u.type = UnitType.caravan;
        Assert.Equal(5, UnitManager.GetMPCost(u, cell)); // 2 − 1 − 1 + 5: the caravan's list
        u.type = UnitType.encounter;
        Assert.Equal(0, UnitManager.GetMPCost(u, cell)); // an encounter unit takes neither list
    }

    [Fact]
    public void List_folds_keep_the_set_order_and_skip_what_does_not_count()
    {
        // Each grid has a size of its own, so the sizes in the result tell which modifiers were
        // taken and in what order.
        static InventoryInfo Grid(int w, int h) => new() { invShape = new InventoryShape { size = new Vector2Int(w, h) } };
        var council = new KnowledgeSO { type = KnowledgeType.council, level = 3, id = 2, newInventory = Grid(1, 2) };
        SKnowledgeAssetBank.knowledgeById[council.GetFullId] = council;
        var u = Pupil(job: Job.farmer);
        u.activeMods.Add(BonusMod(Bonus(Job.farmer, 1, 0, b =>
        {
            b.newInventory = Grid(2, 2);
            b.transfomationsOnResourceDepleted = [new TransformChance()];
        })));
        // An inventory of size 0 × 0 counts as none and is left out of the list, although its
        // bonus fits the unit's job.
        u.activeMods.Add(BonusMod(Bonus(Job.farmer, 2, 0, b => b.newInventory = Grid(0, 0))));
        u.activeMods.Add(BonusMod(Bonus(Job.cook, 1, 0, b => b.newInventory = Grid(3, 3)))); // not the unit's job
        // This test builds no council, yet the knowledge still gives its 1 × 2 grid: inventories
        // do not ask for a standing council as the caravan's view does.
        u.activeMods.Add(new ModifierData { type = ModifierType.knowledge, id = council.GetFullId });
        u.activeMods.Add(new ModifierData { type = ModifierType.job, id = 99999 }); // unregistered: counts for nothing

        Assert.Equal([new Vector2Int(2, 2), new Vector2Int(1, 2)], UnitManager.GetInventories(u).Select(static i => i.invShape.size));
        Assert.Single(UnitManager.GetDepletedTransformationChance(u));
        Assert.Empty(UnitManager.GetBuildingBuiltBonus(u));
    }

    [Fact]
    public void Taming_takes_council_knowledge_only_while_the_council_stands()
    {
        var knowledge = new KnowledgeSO { type = KnowledgeType.council, level = 1, id = 3, tamingTimeMod = -2 };
        SKnowledgeAssetBank.knowledgeById[knowledge.GetFullId] = knowledge;
        UnitManager.globalUnitMods.Add(new ModifierData { type = ModifierType.knowledge, id = knowledge.GetFullId });
        var u = Pupil();
        u.tamingTimeMod = 1;

        Assert.Equal(1, UnitManager.GetTamingTimeMod(u));

        var hall = new GameObject("Council").AddComponent<BuildingData>();
        hall.type = BuildingType.council;
        BuildingManager.buildings[1] = hall;

        // 1 − 2 = −1, with no floor at 0. The modifiers have not changed since the first call, so
        // the council is looked up at each call and not when the knowledge is added.
        Assert.Equal(-1, UnitManager.GetTamingTimeMod(u));
    }

    [Fact]
    public void The_conductor_is_the_last_owned_unit_that_attracts_lightning()
    {
        var rod = Trait(20, t => t.attractLightning = true);
        Assert.Null(UnitManager.GetConductor());
        var first = Pupil("First");
        var second = Pupil("Second");
        var hidden = Pupil("Hidden");
        foreach (var u in new[] { first, second, hidden })
        {
            u.activeMods.Add(TraitMod(rod));
        }
        // The hidden pupil was made last and carries the trait too, so it would be the answer if
        // hidden units were not skipped.
        hidden.GameObject.SetActive(false);

        Assert.Same(second, UnitManager.GetConductor());
    }

    [Fact]
    public void A_tribe_wide_bonus_counts_once_per_shown_owned_unit()
    {
        // The bonus is stored once but folded for each unit that counts: 2 for A and 2 for B make
        // 4. The hidden pupil and the stranger that is not owned would each add another 2.
        UnitManager.globalUnitMods.Add(BonusMod(Bonus(Job.length, 0, 9, b => { b.majorAleaPredictionMod = 2; b.permanent = true; })));
        Pupil("A");
        Pupil("B");
        Pupil("Hidden").GameObject.SetActive(false);
        var stranger = Pupil("Stranger");
        stranger.owned = false;

        Assert.Equal(4, UnitManager.GetTotalMajorPrevision());
    }

    [Fact]
    public void A_hidden_pupil_can_fill_a_roads_jobs_but_adds_no_market_tier()
    {
        var guide = Trait(30, t => { t.fillPathJobRequirement = true; t.marketTierIncrease = 1; });
        var u = Pupil();
        u.activeMods.Add(TraitMod(guide));
        u.GameObject.SetActive(false);

        Assert.True(UnitManager.CanFillAnyPathJob());
        Assert.Equal(0, UnitManager.GetMarketTierBonus());

        // Showing the same unit with the same trait brings the tier to 1, so the 0 before came
        // from the hiding alone. The road jobs make no such test.
        u.GameObject.SetActive(true);
        Assert.Equal(1, UnitManager.GetMarketTierBonus());
    }

    [Fact]
    public void A_day_ages_the_modifiers_and_counts_down_the_job_lock()
    {
        var u = Pupil();
        u.cannotChangeJob = 2;
        // Starts at duration 0 and is gone after the ticks, while the tribe's modifier goes 3, 2,
        // 1, 0 and is still in its set. A modifier that has just reached 0 is therefore not
        // removed by the same tick.
        u.activeMods.Add(new ModifierData { type = ModifierType.alea, id = 1, duration = 0 });
        UnitManager.globalUnitMods.Add(new ModifierData { type = ModifierType.alea, id = 1, duration = 3 });

        UnitManager.TicTempMods(false);
        UnitManager.TicTempMods(false);
        // One tick more than the job lock of 2 needs, which shows that the lock stops at 0 and
        // does not turn negative.
        UnitManager.TicTempMods(false);

        Assert.Equal(0, u.cannotChangeJob);
        Assert.True(UnitManager.CanChangeJob(u));
        Assert.Empty(u.activeMods);
        Assert.Equal(0, UnitManager.globalUnitMods[0].duration);
    }

    // A row of cells 0, 1, 2 on one map line, six empty standing places each.
    private CellInfo[] Map(int width)
    {
        var cells = new CellInfo[width];
        for (var x = 0; x < width; x++)
        {
            cells[x] = new GameObject($"Cell {x}").AddComponent<CellInfo>();
            cells[x].xy = new Vector2Int(x, 0);
            cells[x].type = CellType.plain;
            // The places must exist and be null, because Stand looks for the first null one.
            cells[x].units = [null, null, null, null, null, null];
        }
        // The map holds the same cell objects that are returned, so a test can still change a cell
        // afterwards, as the "border" row does with its type.
        Game.map = new MapData { cells = cells, width = width, height = 1 };
        return cells;
    }

    /// <summary>
    /// Links unit and cell both ways, as the count by range starts from the unit's cell and finds
    /// others in the cells' places. The unit takes the first free place; on a full cell IndexOf
    /// gives -1 and the assignment throws.
    /// </summary>
    private static void Stand(UnitData u, CellInfo cell)
    {
        u.currentCell = cell;
        cell.units[cell.units.IndexOf(null)] = u;
    }
}
