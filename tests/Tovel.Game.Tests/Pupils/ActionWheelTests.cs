/*
 * Tests which entries the action wheel offers a selected pupil for a cell or building, and what
 * clicking one does. Each test places pupils, terrain and buildings with inherited helpers, then
 * gets the entries through Tap or straight from UnitManager.WorkplaceChoices and
 * GetMoveActionInfo. It compares name keys, availability and description, and after Click reads
 * the order back from the pupil, the building and the cell. Stock, campaign flags, asset banks and
 * handlers such as the popup opener are static, so the class belongs to the "Static" collection,
 * whose tests xUnit runs one after another.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The wheel a tap opens for a selected pupil: which entries it holds, in which order, which are
/// refused and why, and that a refused entry changes nothing when it is clicked.
/// </summary>
[Collection("Static")]
public sealed class ActionWheelTests : OrdersFixture
{
    /// <summary>
    /// These are the names of the language keys, not translated text, because entries are matched
    /// by nameKey. Resource and cell type entries have no constant here and are written out, such
    /// as "RESOURCETYPE_WOOD".
    /// </summary>
    private const string Move = nameof(LangKeys.GAMEPLAY_MOVE);
    private const string Release = nameof(LangKeys.GAMEPLAY_REMOVEWORKPLACE_TITLE);
    private const string Trap = nameof(LangKeys.GAMEPLAY_TRAP);

    [Fact]
    public void Selecting_a_pupil_installs_its_order_slots_and_a_tap_on_a_cell_opens_its_wheel()
    {
        var u = PupilAt(3, 3);
        Forest(Cell(3, 4));
        Built(BuildingType.sawmill, Cell(2, 4));

        SelectionManager.Select(u);
        SelectionManager.Secondary(Cell(3, 4));

        Assert.True(Wheel.IsVisible);
        // The wheel keeps more button objects than it shows, so an entry counts as shown only when
        // its object is active. The inactive third button proves that there are exactly two
        // entries, the move and the wood gathering.
        Assert.Equal([true, true, false], Wheel.buttons.Take(3).Select(static b => b.GameObject.ActiveSelf));
        Assert.All(Wheel.buttons.Take(2), static b => Assert.True(b.available));

        // A tap on a building opens the building wheel: its move entry, then its gathering.
        SelectionManager.Secondary(Cell(2, 4).building!);
        Assert.True(Wheel.IsVisible);
        Assert.Equal([true, true, false], Wheel.buttons.Take(3).Select(static b => b.GameObject.ActiveSelf));

        // The building order on its own fills the emptied slot again: a tap opens the wheel.
        ChoiceWheelScript.StaticClose();
        // The handler is replaced by one that does nothing, so the next tap on the building can
        // open the wheel only if PreviewAvalaibleBuildings installs the real handler again. The
        // wheel was closed first, because otherwise IsVisible would still be true from the tap
        // before.
        SelectionManager.onSecondaryOnBuilding = static _ => { };
        BuildingManager.PreviewAvalaibleBuildings(u);
        SelectionManager.Secondary(Cell(2, 4).building!);
        Assert.True(Wheel.IsVisible);
    }

    [Fact]
    public void An_unexplored_cell_offers_only_the_move_entry_whatever_its_cost()
    {
        var u = PupilAt(3, 3);
        // The cell has wood and a sawmill close by, which would give a gather entry if it were
        // explored. Its cost of 100 is far above the 10 that is refused for an explored cell in
        // the next test, so only the unexplored state can explain an available move.
        var fog = Cell(3, 4);
        Forest(fog);
        fog.explored = false;
        fog.MPCost = 100;
        Built(BuildingType.sawmill, Cell(2, 4));

        var entries = Tap(u, fog);

        var move = Assert.Single(entries);
        Assert.Equal(Move, move.nameKey);
        Assert.True(move.available);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_MOVETOWARD), move.descKey);
    }

    /// <summary>
    /// A cost of 10 refuses the move and a cost of 1 allows it. The lock of 2 refuses it only
    /// together with current work: the third and fourth rows differ in nothing but the working
    /// flag, and only the fourth is refused.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0, true, nameof(LangKeys.GAMEPLAY_MOVETOWARD))]
    [InlineData(false, 10, 0, false, nameof(LangKeys.GAMEPLAY_ERROR_CANTMOVETHERE))]
    [InlineData(false, 1, 2, true, nameof(LangKeys.GAMEPLAY_MOVETOWARD))] // locked, but idle
    [InlineData(true, 1, 2, false, nameof(LangKeys.GAMEPLAY_ERROR_CANNOTCHANGEJOB))]
    public void The_move_entry_is_refused_for_a_costly_explored_cell_or_a_working_pupil_locked_in_its_job(bool working, int cost, int locked, bool available, string reason)
    {
        var u = PupilAt(3, 3);
        u.cannotChangeJob = locked;
        // A recipe key alone makes the pupil count as working here; it is given no building.
        if (working)
        {
            u.currentRecipeKey = "venison";
        }
        Cell(3, 5).MPCost = cost;

        var move = UnitManager.GetMoveActionInfo(u, Cell(3, 5));

        Assert.Equal(available, move.available);
        Assert.Equal(reason, move.descKey);
    }

    [Fact]
    public void A_trait_forbidding_move_orders_names_itself_before_the_cost_of_the_cell()
    {
        var u = PupilAt(3, 3);
        var trait = new TraitSO { id = 901, name = "trait_901", cannotMoveOrder = true };
        // The modifier added below carries only the trait's type and id, so the trait must be in
        // the bank for its rule and its name to be found.
        SJobsAssetBank.traitById[trait.id] = trait;
        u.activeMods.Add(new ModifierData { type = ModifierType.trait, id = trait.id, duration = -1 });
        // On its own this cost would give the "can't move there" reason, as the test above shows.
        // Finding the trait's text instead proves that the trait is checked first.
        Cell(3, 5).MPCost = 10;

        var move = UnitManager.GetMoveActionInfo(u, Cell(3, 5));

        Assert.False(move.available);
        // For this refusal descKey holds finished text of three lines, ending with the trait's
        // name, and not a language key as in the other refusals. The expected value is therefore
        // built from translated parts.
        Assert.Equal(Text(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED) + "\n" + Text(LangKeys.GENERIC_REASON) + "\n" + SJobsAssetBank.GetTraitName(trait), move.descKey);
    }

    [Fact]
    public void The_pupil_s_own_cell_offers_the_release_of_its_work_always_available()
    {
        var u = PupilAt(3, 3);
        // The lock together with a current recipe would refuse a move to another cell. Releasing
        // the work is not held back by it: the entry comes first, is available, and its click
        // clears the recipe and sets the action to nothing.
        u.cannotChangeJob = 3;
        u.currentRecipeKey = "venison";
        Forest(Cell(3, 3));

        var entries = Tap(u, Cell(3, 3));

        Assert.Equal(Release, entries[0].nameKey);
        Assert.True(entries[0].available);
        Click(entries, Release);
        Assert.Equal(string.Empty, u.currentRecipeKey);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_NOTHING), u.currentActionKey);
    }

    /// <summary>
    /// A sawmill under construction is still a building on the cell, but it adds no work entries.
    /// The list is compared as a whole, so an additional entry would fail the test as well.
    /// </summary>
    [Fact]
    public void A_building_under_construction_offers_only_the_move_entry()
    {
        var u = PupilAt(3, 3);
        var site = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(4, 4));
        site.constructing = true;

        var entries = Tap(u, Cell(4, 4));

        Assert.Equal([Move], Names(entries));
    }

    /// <summary>
    /// One cell is made to give each kind of entry, which fixes the order: move, trap, gathering by
    /// resource, then transformation. The caravan stands next to the cell as a workplace for both
    /// fruits and wood.
    /// </summary>
    [Fact]
    public void The_entries_come_in_order_and_a_campaign_s_flags_leave_hidden_entries_out()
    {
        var u = PupilAt(3, 3);
        var c = Cell(3, 4);
        c.type = CellType.forest;
        c.quantityByResource[ResourceType.fruits] = 10;
        c.quantityByResource[ResourceType.wood] = 10;
        Built(BuildingType.caravan, Cell(3, 2), permanent: false);
        Give(u, PupilBonus(1, static b =>
        {
            b.enabledTraps = [ResourceType.fruits];
            b.enabledMorphing = [new CellMorphing { id = 7, condition = CellType.forest, result = CellType.lake, resources = [ResourceType.fish] }];
        }));

        Assert.Equal([Move, Trap, "RESOURCETYPE_FRUITS", "RESOURCETYPE_WOOD", "CELLTYPE_LAKE"], Names(Tap(u, c)));

        CampaignManager.currentGameIsCampaign = true;
        // The flags are read by position. The two that are set, at indexes 1 and 7, remove exactly
        // two of the five entries, and the others keep their order. The fruit trap is not tied to
        // the flag for gathering fruits, although both concern the same resource.
        ChoiceWheelScript.blockedActions = [false, true, false, false, false, false, false, true];
        // Fruit gathering and the move are hidden; the fruit trap stays.
        Assert.Equal([Trap, "RESOURCETYPE_WOOD", "CELLTYPE_LAKE"], Names(Tap(u, c)));
        // Outside a campaign the same flags hide nothing.
        CampaignManager.currentGameIsCampaign = false;
        Assert.Equal(5, Tap(u, c).Count);
    }

    [Fact]
    public void A_wildcard_cell_offers_eight_gather_entries_without_cereals_and_no_trap()
    {
        var u = PupilAt(3, 3);
        var c = Cell(3, 4);
        // A single quantity under the wildcard key stands for all eight resources listed below.
        // The pupil's bonus allows traps for three of them, so a missing trap entry comes from the
        // cell and not from the pupil. No building is placed, which does not matter here: gather
        // entries without a workplace are listed but refused, and only names are compared.
        c.quantityByResource[CellInfo.WildcardResource] = 100;
        Give(u, PupilBonus(2, static b => b.enabledTraps = [ResourceType.venison, ResourceType.fish, ResourceType.fruits]));

        var entries = Tap(u, c);

        Assert.Equal([Move, "RESOURCETYPE_FRUITS", "RESOURCETYPE_WOOD", "RESOURCETYPE_VENISON", "RESOURCETYPE_FISH",
            "RESOURCETYPE_STONE", "RESOURCETYPE_ORE", "RESOURCETYPE_SPICE", "RESOURCETYPE_WOOL"], Names(entries));
    }

    [Fact]
    public void Two_pupils_with_venison_trap_bonuses_let_the_tribe_keep_two_venison_traps()
    {
        var hunter = PupilBonus(3, static b => b.enabledTraps = [ResourceType.venison]);
        var a = PupilAt(3, 3);
        var b = PupilAt(3, 3, 1);
        Give(a, hunter);
        Give(b, hunter);
        var venison = new[] { Cell(1, 1), Cell(2, 1), Cell(4, 1) };
        foreach (var c in venison)
        {
            c.quantityByResource[ResourceType.venison] = 10;
        }
        // The limit belongs to the tribe: each pupil's bonus adds one, so two pupils give two.
        // Either pupil may set either trap, which is why the checks below switch between them.
        Assert.Equal(2, UnitManager.GetTotalTraps(ResourceType.venison));

        Assert.Contains(Trap, Names(Tap(b, venison[1])));
        SetTrap(venison[0]);
        Assert.Contains(Trap, Names(Tap(a, venison[1])));
        // Never on a cell that holds a venison trap already.
        Assert.DoesNotContain(Trap, Names(Tap(a, venison[0])));
        // Now two of two traps stand, on the first and third cells. The second cell has venison
        // and no trap, yet neither pupil is offered one, so the refusal comes from the limit and
        // not from the cell.
        SetTrap(venison[2]);
        Assert.DoesNotContain(Trap, Names(Tap(a, venison[1])));
        Assert.DoesNotContain(Trap, Names(Tap(b, venison[1])));

        // The trap order: the pupil heads for the cell with the resource as its key.
        SetTrapGone(venison[2]);
        // With one trap gone the count is back to one of two, so the entry returns. Clicking it
        // sets a target cell and a recipe key but no working building, since a trap needs no
        // workplace.
        var entries = Tap(a, venison[1]);
        Assert.Equal(UnitManager.TrapDescription(ResourceType.venison), entries.Single(static e => e.nameKey == Trap).descKey);
        Click(entries, Trap);
        Assert.Equal(venison[1].xy, a.targetCell);
        Assert.Equal("venison", a.currentRecipeKey);
        Assert.Null(a.workingBuilding);
    }

    /// <summary>
    /// Puts a trap on the cell directly, without a pupil's order. Both records are written, the
    /// gathered amount, which starts at 0, and the trap object, so that the cell looks like one
    /// where a trap was set.
    /// </summary>
    private static void SetTrap(CellInfo c)
    {
        c.pregatheredResources[ResourceType.venison] = 0;
        c.trapByResource[ResourceType.venison] = new GameObject("Trap");
    }

    /// <summary>
    /// Undoes SetTrap and must follow it for the same cell, because it uses the stored trap object.
    /// That object stays in the dictionary and is only made inactive, while the gathered amount is
    /// removed.
    /// </summary>
    private static void SetTrapGone(CellInfo c)
    {
        c.pregatheredResources.Remove(ResourceType.venison);
        c.trapByResource[ResourceType.venison]!.SetActive(false);
    }

    [Fact]
    public void The_morph_entry_writes_each_short_cost_in_red_and_is_refused_while_the_stock_does_not_cover_it()
    {
        var u = PupilAt(3, 3);
        var plain = Cell(3, 4);
        var forest = Cell(2, 4);
        Forest(forest);
        // Costs are negative quantities. With 4 rations against 10 and 5 wood against 5, the
        // rations are written in red and the wood in white: a stock equal to the cost covers it.
        // The second transformation applies to forest and also results in forest, which lets the
        // test check that a cell is not offered what it already is.
        Give(u, PupilBonus(4, static b => b.enabledMorphing =
        [
            new CellMorphing
            {
                id = 1, actionKey = nameof(LangKeys.GAMEPLAY_ACTION_PLANTING), condition = CellType.plain, result = CellType.forest,
                resources = [ResourceType.wood], cost = [new ResourceQuantity(ResourceType.ration, -10), new ResourceQuantity(ResourceType.wood, -5)],
            },
            new CellMorphing { id = 2, condition = CellType.forest, result = CellType.forest, resources = [ResourceType.wood] },
        ]));
        ResourceManager.stockByResource[ResourceType.ration] = 4;
        ResourceManager.stockByResource[ResourceType.wood] = 5;

        var entry = Tap(u, plain).Single(static e => e.nameKey == "CELLTYPE_FOREST");

        Assert.False(entry.available);
        Assert.Equal(Helper.CFormat(Text(LangKeys.GAMEPLAY_MORPHING), Lang.GetText("CELLTYPE_FOREST"), "[img:wood]",
            "<color=red>10\u00A0[img:ration]</color> <color=white>5\u00A0[img:wood]</color>"), entry.descKey);
        // A transformation whose result the cell already holds is not offered.
        Assert.DoesNotContain("CELLTYPE_FOREST", Names(Tap(u, forest)));

        // A refused entry clicked changes nothing.
        Click(Tap(u, plain), "CELLTYPE_FOREST");
        // An id of 0 means that no transformation is ordered, and a target equal to the pupil's
        // own cell means that it is not sent anywhere. Both must be unchanged after clicking the
        // refused entry.
        Assert.Equal(0, u.cellMorphingId);
        Assert.Equal(u.currentCell!.xy, u.targetCell);

        // Ten rations cover the cost exactly. The entries are fetched again after the change,
        // because those read earlier keep the availability they had then.
        ResourceManager.stockByResource[ResourceType.ration] = 10;
        var entries = Tap(u, plain);
        Assert.True(entries.Single(static e => e.nameKey == "CELLTYPE_FOREST").available);
        Click(entries, "CELLTYPE_FOREST");
        Assert.Equal(1, u.cellMorphingId);
        Assert.Equal(plain.xy, u.targetCell);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_PLANTING), u.currentActionKey);
    }

    /// <summary>
    /// A pending transformation is known from the order of the pupil that has it. The same pupil
    /// and another one are both refused, each with its own reason, and clicking the refused entry
    /// changes neither pupil's order.
    /// </summary>
    [Fact]
    public void A_morph_order_cannot_be_given_twice_for_one_cell_while_its_transformation_is_pending()
    {
        var morph = PupilBonus(5, static b => b.enabledMorphing =
            [new CellMorphing { id = 3, condition = CellType.plain, result = CellType.lake, resources = [ResourceType.fish] }]);
        var a = PupilAt(3, 3);
        var b = PupilAt(3, 3, 1);
        Give(a, morph);
        Give(b, morph);
        var plain = Cell(3, 4);

        var entries = Tap(a, plain);
        Click(entries, "CELLTYPE_LAKE");
        Assert.Equal(3, a.cellMorphingId);

        var again = Tap(a, plain).Single(static e => e.nameKey == "CELLTYPE_LAKE");
        Assert.False(again.available);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_ALREADYDOINGTHAT), again.descKey);
        var other = Tap(b, plain);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_OTHERALREADYDOING), other.Single(static e => e.nameKey == "CELLTYPE_LAKE").descKey);
        Click(other, "CELLTYPE_LAKE");
        Assert.Equal(0, b.cellMorphingId);
        Assert.Equal(3, a.cellMorphingId);
        // Another cell is free for the other pupil.
        Assert.True(Tap(b, Cell(4, 4)).Single(static e => e.nameKey == "CELLTYPE_LAKE").available);
    }

    [Fact]
    public void Gathering_a_cell_another_building_exploits_asks_first_and_cancelling_leaves_every_order_unchanged()
    {
        var u = PupilAt(3, 3);
        var forest = Cell(3, 4);
        Forest(forest);
        var mine = Built(BuildingType.sawmill, Cell(2, 4));
        // Another forest in reach, so the nearer sawmill can take a gatherer at all.
        Forest(Cell(1, 4));
        var theirs = Built(BuildingType.sawmill, Cell(6, 6));
        CellManager.SetExploitingBuilding(forest, theirs);
        var asked = new List<(string Title, string Text, UActionInfo[] Buttons)>();
        // The popup opener is replaced by one that records title, text and buttons, so the test
        // can press a button by invoking its action.
        ConfigurablePopupScript.openPopup = (title, text, buttons) => asked.Add((title, text, buttons));

        var entries = Tap(u, forest);
        var cand = entries.Single(static e => e.nameKey == "RESOURCETYPE_WOOD");
        Assert.True(cand.available);
        Click(entries, "RESOURCETYPE_WOOD");

        var popup = Assert.Single(asked);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_CELLALREADYEXPLOIT), popup.Title);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_ALREADYEXPLOITED_MESSAGE), popup.Text);
        Assert.Equal([nameof(LangKeys.GENERIC_CONTINUE), nameof(LangKeys.GENERIC_CANCEL)], popup.Buttons.Select(static b => b.nameKey));
        // Cancel and then Continue are invoked on the same recorded popup. Cancel must leave the
        // pupil without work and the cell with the other sawmill; Continue then gives the order
        // that was held back and passes the cell to the nearer sawmill.
        popup.Buttons[1].action?.Invoke();
        Assert.Null(u.workingBuilding);
        Assert.Same(theirs, forest.exploitingBuilding);

        popup.Buttons[0].action!.Invoke();
        Assert.Same(mine, u.workingBuilding);
        Assert.Contains(u, mine.workers);
        Assert.Same(mine, forest.exploitingBuilding);
    }

    [Fact]
    public void A_pupil_gathering_wood_moves_its_building_s_work_to_another_wood_cell_with_an_empty_description()
    {
        // The sawmill stands at (0, 0) and works the forest beside it, while the tapped forest
        // lies at (6, 6). Because the pupil already works there, the entry redirects its own
        // sawmill to the far cell instead of looking for a building near that cell.
        var u = PupilAt(3, 3);
        var sawmill = Built(BuildingType.sawmill, Cell(0, 0));
        Forest(Cell(0, 1));
        var far = Cell(6, 6);
        Forest(far);
        UnitManager.SetWorkplace(u, sawmill, string.Empty);
        Assert.Same(sawmill, u.workingBuilding);

        var entries = Tap(u, far);
        var gather = entries.Single(static e => e.nameKey == "RESOURCETYPE_WOOD");
        Assert.True(gather.available);
        Assert.Equal(string.Empty, gather.descKey);

        Click(entries, "RESOURCETYPE_WOOD");
        Assert.Same(sawmill, u.workingBuilding);
        Assert.Same(far, sawmill.exploitedCell);
    }

    /// <summary>
    /// The entry stays in the list so that the player can read the reason for the refusal. The
    /// click must leave the workplace, the target and the cell's exploiting building untouched.
    /// </summary>
    [Fact]
    public void Without_a_building_in_reach_the_gather_entry_is_refused_and_its_click_gives_no_order()
    {
        var u = PupilAt(3, 3);
        Forest(Cell(3, 4));

        var entries = Tap(u, Cell(3, 4));
        var gather = entries.Single(static e => e.nameKey == "RESOURCETYPE_WOOD");

        Assert.False(gather.available);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_NOBUILDINGAVAILABLE), gather.descKey);
        Click(entries, "RESOURCETYPE_WOOD");
        Assert.Null(u.workingBuilding);
        Assert.Equal(u.currentCell!.xy, u.targetCell);
        Assert.Null(Cell(3, 4).exploitingBuilding);
    }

    [Fact]
    public void The_caravan_s_heal_entry_stays_offered_without_a_potion_and_says_so_and_a_campaign_can_hide_it()
    {
        var u = PupilAt(3, 3);
        var caravan = Built(BuildingType.caravan, Cell(4, 4), permanent: false);
        // The base text states the effect and the price, 20 health for 1 potion. Without a potion
        // a further line names the shortage, but the entry stays available, unlike a gather entry
        // without a building.
        var heal = Text(LangKeys.GAMEPLAY_HEAL) + "\n+20 " + Text(LangKeys.GAMEPLAY_HEALTH) + " : 1[img:potion]";

        var entries = UnitManager.WorkplaceChoices(u, caravan);
        Assert.Equal([Move, "RESOURCETYPE_FRUITS", "RESOURCETYPE_WOOD", "RESOURCETYPE_BEAST", nameof(LangKeys.GAMEPLAY_HEAL)], Names(entries));
        var entry = entries[^1];
        Assert.True(entry.available);
        Assert.Equal(heal + "\n" + Helper.CFormat(Text(LangKeys.GAMEPLAY_ERROR_NOTENOUGHRES), "potion"), entry.descKey);

        ResourceManager.stockByResource[ResourceType.potion] = 1;
        Assert.Equal(heal, UnitManager.WorkplaceChoices(u, caravan)[^1].descKey);

        CampaignManager.currentGameIsCampaign = true;
        // The flags at indexes 0 and 3 take out the wood and heal entries. The list comes straight
        // from WorkplaceChoices, so the filter already applies there and not only when the wheel
        // is drawn.
        ChoiceWheelScript.blockedActions = [true, false, false, true, false, false, false, false];
        Assert.Equal([Move, "RESOURCETYPE_FRUITS", "RESOURCETYPE_BEAST"], Names(UnitManager.WorkplaceChoices(u, caravan)));
    }

    [Fact]
    public void A_recipe_of_the_pupil_s_bonus_is_offered_in_its_building_and_its_entry_makes_the_pupil_craft_there()
    {
        var u = PupilAt(3, 3);
        var recipe = new Recipe
        {
            nameKey = "RECIPE_TEST", building = BuildingType.cookhouse,
            ingredients = [new ResourceQuantity(ResourceType.fruits, -10)], result = [new ResourceQuantity(ResourceType.ration, 8)],
        };
        // The pupil's order keeps only the recipe's name, so the recipe is registered in the bank
        // under that name as well as given through the bonus.
        SJobsAssetBank.recipeByName[recipe.nameKey] = recipe;
        Give(u, PupilBonus(6, b => b.recipes = [recipe]));
        var cookhouse = Built(BuildingType.cookhouse, Cell(4, 4));
        var hut = Built(BuildingType.gathererHut, Cell(1, 1));

        Assert.DoesNotContain("RECIPE_TEST", Names(UnitManager.WorkplaceChoices(u, hut)));
        var entries = Tap(u, Cell(4, 4));
        var craft = entries.Single(static e => e.nameKey == "RECIPE_TEST");
        // The description is passed as the failure message, so a refused entry shows its reason in
        // the test result.
        Assert.True(craft.available, craft.descKey);

        Click(entries, "RECIPE_TEST");
        Assert.Same(cookhouse, u.workingBuilding);
        Assert.Equal("RECIPE_TEST", u.currentRecipeKey);
        Assert.Equal(Cell(4, 4).xy, u.targetCell);
    }

    [Fact]
    public void A_damaged_building_s_wheel_ends_with_the_repair_entry_whose_cost_never_shows_beasts()
    {
        var u = PupilAt(3, 3);
        // The shipped buildings cost no beasts: the hut is given a cost that does.
        if (!SBuildingsAssetBank.buildingDataByType.TryGetValue(BuildingType.gathererHut, out var definition))
        {
            definition = new BuildingDataSO { type = BuildingType.gathererHut, name = "gathererHut" };
            SBuildingsAssetBank.buildingDataByType[BuildingType.gathererHut] = definition;
        }
        // The definition is shared by every hut, so its cost is put back in the finally block even
        // when an assertion fails.
        var saved = definition.pBuildCost;
        definition.pBuildCost = [new ResourceQuantity(ResourceType.wood, -100), new ResourceQuantity(ResourceType.beast, -30)];
        try
        {
            var hut = Built(BuildingType.gathererHut, Cell(4, 4));
            hut.damage = 35;

            var entries = UnitManager.WorkplaceChoices(u, hut);

            var repair = entries[^1];
            Assert.Equal(nameof(LangKeys.GAMEPLAY_REPAIR), repair.nameKey);
            Assert.True(repair.available);
            // Repairing 10 points costs 10 of 100 parts of the build cost: 100 wood gives 10. The
            // same share of 30 beasts would be 3, but beasts are left out of both the cost and the
            // text. The entry offers 10 points although the damage is 35.
            Assert.Equal([new ResourceQuantity(ResourceType.wood, -10)], UnitManager.RepairCost(u, hut, 10));
            Assert.Equal(Text(LangKeys.GAMEPLAY_REPAIR) + "\n+10 " + Text(LangKeys.GAMEPLAY_HEALTH) + " : 10\u00A0[img:wood]", repair.descKey);
            Assert.DoesNotContain("beast", repair.descKey, StringComparison.Ordinal);

            // WorkplaceChoices only returned a list, so the wheel is opened here before its entry
            // is clicked. Repairing makes the hut the pupil's working building but does not add
            // the pupil to the hut's workers.
            UnitManager.ViewWorkplaceChoices(u, hut);
            Click(entries, nameof(LangKeys.GAMEPLAY_REPAIR));
            Assert.Same(hut, u.workingBuilding);
            Assert.Equal(Constants.REPAIR_RECIPEKEY, u.currentRecipeKey);
            Assert.DoesNotContain(u, hut.workers);
        }
        finally
        {
            definition.pBuildCost = saved;
        }
    }
}
