/*
 * Checks BuildingManager as the keeper of live buildings: how ids are given, which buildings
 * count, what they add to the shared modifier lists and take away again, what a day earns, and
 * what Init and a save do to it all. Tests call Built for a finished building, or NewBuilding and
 * then Build when something has to be set in between. The registry, the global modifiers and the
 * stock are static, so the checks read them after each call. Event handlers are attached before
 * the call that raises them.
 */
using Tovel.Buildings;
using Tovel.Effects;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Buildings;

/// <summary>The building registry: ids, building, tiers, removal, queries and the day's knowledge.</summary>
public sealed class BuildingRegistryTests : BuildingsFixture
{
    [Fact]
    public void Ids_start_at_1_follow_each_other_and_a_removed_id_is_never_given_again()
    {
        var destroyed = new List<BuildingData>();
        BuildingManager.onBuildingDestroyed += destroyed.Add;
        var a = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(1, 1));
        var b = BuildingManager.NewBuilding(BuildingType.farm, Cell(3, 3));

        BuildingManager.RemoveBuilding(b, true);
        // Placed on the cell the farm has just left, which shows that removal frees the cell but
        // not the id: the ids run 1, 2 and then 3.
        var c = BuildingManager.NewBuilding(BuildingType.quarry, Cell(3, 3));

        Assert.Equal([1, 2, 3], [a.id, b.id, c.id]);
        Assert.Equal([b], destroyed);
        Assert.Equal([1, 3], BuildingManager.buildings.Keys);
        Assert.Same(c, Cell(3, 3).building);
        Assert.Same(Cell(1, 1), a.currentCell);
        Assert.Same(a, Cell(1, 1).building);
        Assert.Equal(Cell(1, 1).Transform.Position, a.Transform.Position);
    }

    /// <summary>
    /// Each of the first three rows turns one condition against a tier 2 council, and any one of
    /// them is enough to bring the result down to 0.
    /// </summary>
    [Theory]
    [InlineData("site", 0)]
    [InlineData("packed", 0)]
    [InlineData("unowned", 0)]
    [InlineData("built", 2)]
    public void The_highest_tier_counts_only_active_buildings(string state, int tier)
    {
        var b = BuildingManager.NewBuilding(BuildingType.council, Cell(2, 2));
        b.tier = 2;
        // Each flag comes from comparing the row's text, so a row changes one condition and leaves
        // the other two as an active building has them.
        b.constructing = state == "site";
        b.packed = state == "packed";
        b.owned = state != "unowned";

        // With no active building of the type the highest tier is 0, and IsConstructed must give
        // the matching answer.
        Assert.Equal(tier, BuildingManager.GetMaxCurrentTier(BuildingType.council));
        Assert.Equal(tier > 0, BuildingManager.IsConstructed(BuildingType.council));
    }

    [Fact]
    public void A_building_with_two_sub_buildings_counts_once()
    {
        var caravan = Built(BuildingType.caravan, Cell(3, 3), permanent: false);
        var fruit = Cell(3, 2);
        // Both small buildings get a cell worth exploiting before they are asked for: fruits for
        // the hut, and a forest for the sawmill.
        fruit.quantityByResource[ResourceType.fruits] = 5;
        Forest(Cell(4, 3));
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallHut, caravan, Pupil(), fruit);
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallSawmill, caravan, Pupil(), Cell(4, 3));

        Assert.Equal(2, caravan.subBuildings.Count);
        // Sub-buildings are left out of the owned count, so the answer is 1 and not 3.
        Assert.Equal(1, BuildingManager.GetOwnedCount());
    }

    [Fact]
    public void Building_a_permanent_tier_2_shows_its_first_two_static_looks_and_adds_its_global_bonuses_once()
    {
        // Four bonuses are prepared and only two may arrive: the building stands at tier 2, so the
        // tier 3 one is out of reach, and the last one is not global.
        var g1 = Bonus(BuildingType.sawmill, 1, set: static b => b.global = true);
        var g2 = Bonus(BuildingType.sawmill, 2, set: static b => b.global = true);
        Bonus(BuildingType.sawmill, 3, set: static b => b.global = true);
        Bonus(BuildingType.sawmill, 2, id: 2);
        var built = new List<BuildingData>();
        BuildingManager.onBuildingConstructed += built.Add;
        var b = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(2, 2));
        // Raised while still a site, so Build has to apply the looks and global bonuses of tiers 1
        // and 2 together.
        b.tier = 2;
        b.constructing = true;

        BuildingManager.Build(b);

        Assert.False(b.constructing);
        Assert.Equal([true, true, false], b.staticTierRoots.Select(static r => r!.ActiveSelf));
        Assert.All(b.mobileTierRoots, static r => Assert.False(r!.ActiveSelf));
        Assert.True(b.totem!.ActiveSelf);
        Assert.Equal([g1.GetFullId, g2.GetFullId], BuildingManager.globalBuildingMods.Select(static m => m.id));
        Assert.Equal([b], built);
        // Finishing a building plays the one first-level sound, even at tier 2.
        Assert.Equal([UISound.buildLvl1], Sounds);

        // Destroyed and built again: still one copy of each global bonus.
        BuildingManager.RemoveBuilding(b, true);
        // The new sawmill takes the same cell and tier, so a bonus left behind by the first would
        // now appear twice.
        var again = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(2, 2));
        again.tier = 2;
        BuildingManager.Build(again);
        Assert.Equal([g1.GetFullId, g2.GetFullId], BuildingManager.globalBuildingMods.Select(static m => m.id));
    }

    // A global bonus is held once exactly while a building of its type stands at its tier. Steps,
    // each on sawmill A or B (mobile, built at tier 1): + built, ^ raised a tier, x destroyed by
    // damage, r removed, p repacked.
    [Theory]
    [InlineData("A+ A^", 1)]
    [InlineData("A+ B+ A^ B^", 1)]
    [InlineData("A+ B+ A^ B^ Ax", 1)]
    [InlineData("A+ B+ A^ B^ Ax Bx", 0)]
    [InlineData("A+ B+ A^ B^ Ar Bp", 0)]
    [InlineData("A+ A^ Ap", 0)]
    [InlineData("A+ B+ A^ Bx", 1)]
    [InlineData("A+ B+ B^ Ax", 1)]
    public void A_types_global_bonus_is_held_once_exactly_while_a_building_of_the_type_stands_at_its_tier(string steps, int copies)
    {
        // The tier's first bonus, the one a tier-up attaches.
        var global = Bonus(BuildingType.sawmill, 2, id: 0, set: static b => b.global = true);
        // A modifier of another kind in the same list, to show that taking out a type's bonus does
        // not clear the rest.
        var knowledge = new ModifierData { type = ModifierType.knowledge, id = 9, duration = -1 };
        BuildingManager.globalBuildingMods.Add(knowledge);
        var sawmills = new Dictionary<char, BuildingData>();
        foreach (var step in steps.Split(' '))
        {
            // A step is two characters, the building's letter and then the action. "A+ A^ Ap"
            // builds A at tier 1, raises it to tier 2, which brings the bonus, and repacks it,
            // which takes the bonus away: 0 copies.
            var name = step[0];
            switch (step[1])
            {
                case '+':
                    // A stands at (1, 3) and B at (5, 3), so the two never compete for a cell.
                    sawmills[name] = Built(BuildingType.sawmill, Cell(name == 'A' ? 1 : 5, 3), permanent: false);
                    break;
                case '^':
                    BuildingManager.IncreaseTier(sawmills[name]);
                    break;
                case 'x':
                    // A loss this large is meant to finish the building off, so the bonus is
                    // tested through the damage path and not only through direct removal.
                    BuildingManager.ModHealth(sawmills[name], -1000, "");
                    break;
                case 'r':
                    BuildingManager.RemoveBuilding(sawmills[name], true);
                    break;
                case 'p':
                    BuildingManager.Repack(sawmills[name], true, false);
                    break;
            }
        }

        // Counted by value against a record made from the bonus. After "A+ B+ A^ Bx" one copy
        // remains, because the sawmill still standing is the one at tier 2.
        Assert.Equal(copies, BuildingManager.globalBuildingMods.Count(m => m.Equals(BuildingManager.GetModData(global))));
        Assert.Contains(knowledge, BuildingManager.globalBuildingMods);
    }

    [Fact]
    public void A_council_raised_to_tier_3_in_place_holds_the_global_bonus_one_built_at_tier_3_holds()
    {
        // Tier 3 has two bonuses: the first, with id 0, belongs to the council itself, while the
        // global one must reach the shared list even though it is not the tier's first.
        var tier3 = Bonus(BuildingType.council, 3, id: 0);
        var global = Bonus(BuildingType.council, 3, id: 1, set: static b => b.global = true);
        var council = Built(BuildingType.council, Cell(2, 2));

        BuildingManager.IncreaseTier(council);
        // At tier 2 there is no global bonus for this type yet, so the list must still be empty.
        Assert.Empty(BuildingManager.globalBuildingMods);
        BuildingManager.IncreaseTier(council);

        Assert.Equal([global.GetFullId], BuildingManager.globalBuildingMods.Select(static m => m.id));
        Assert.Contains(tier3.GetFullId, council.activeMods.Select(static m => m.id));
        // Removal takes the bonus out with the council, so the copy found at the end can only come
        // from building at tier 3.
        BuildingManager.RemoveBuilding(council, true);
        var built = BuildingManager.NewBuilding(BuildingType.council, Cell(2, 2));
        built.tier = 3;
        BuildingManager.Build(built);
        Assert.Equal([global.GetFullId], BuildingManager.globalBuildingMods.Select(static m => m.id));
    }

    [Fact]
    public void Raising_the_tier_adds_its_bonus_plays_its_sound_and_keeps_the_run_record()
    {
        var tier2 = Bonus(BuildingType.dispensary, 2, id: 0);
        var tier3 = Bonus(BuildingType.dispensary, 3, id: 0);
        var b = Built(BuildingType.dispensary, Cell(2, 2), permanent: false);
        // Finishing a building plays a sound of its own; emptying the list leaves only those of
        // the tier changes.
        Sounds.Clear();

        BuildingManager.IncreaseTier(b);
        Assert.Equal(2, Game.stats.highestDispensary);
        BuildingManager.IncreaseTier(b);
        BuildingManager.IncreaseTier(b); // at the top tier nothing changes

        Assert.Equal(3, b.tier);
        Assert.Equal([UISound.buildLvl2, UISound.buildLvl3], Sounds);
        Assert.Equal([tier2.GetFullId, tier3.GetFullId], b.activeMods.Where(static m => m.type == ModifierType.upgrade).Select(static m => m.id));
        // At tier 3 a mobile building shows the mobile looks of all its tiers together, not just
        // the newest.
        Assert.All(b.mobileTierRoots, static r => Assert.True(r!.ActiveSelf));
        Assert.Equal(3, Game.stats.highestDispensary);
        // The record is kept per type, so raising a dispensary must not touch the workshop's
        // figure.
        Assert.Equal(0, Game.stats.highestWorkshop);
    }

    [Fact]
    public void Making_a_mobile_building_permanent_swaps_its_look_and_a_permanent_one_stays()
    {
        var mobile = Built(BuildingType.sawmill, Cell(2, 2), permanent: false);
        var permanent = Built(BuildingType.farm, Cell(4, 4));
        // ToList reads the flags now. A lazy query would read them after MakePermanent and compare
        // the looks with themselves.
        var rootsBefore = permanent.staticTierRoots.Select(static r => r!.ActiveSelf).ToList();

        BuildingManager.MakePermanent(mobile);
        BuildingManager.MakePermanent(permanent);

        Assert.True(mobile.permanent);
        Assert.Equal([true, false, false], mobile.staticTierRoots.Select(static r => r!.ActiveSelf));
        Assert.All(mobile.mobileTierRoots, static r => Assert.False(r!.ActiveSelf));
        Assert.Equal(rootsBefore, permanent.staticTierRoots.Select(static r => r!.ActiveSelf));
    }

    // A working building with worker slots earns knowledge only while staffed; without slots always.
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 3)]
    [InlineData(0, 0, 3)]
    public void A_building_earns_its_day_s_knowledge_only_while_staffed_unless_it_has_no_slot(int slots, int workers, int knowledge)
    {
        var b = Built(BuildingType.council, Cell(2, 2));
        // Set after the building is made, so that the row's numbers replace whatever the type
        // brought with it.
        b.maxWorkers = slots;
        b.KPPerTurn = 3;
        for (var i = 0; i < workers; i++)
        {
            b.workers.Add(Pupil());
        }
        var gains = new List<List<ResourceQuantity>>();
        BuildingManager.onOtherResourceGain += (_, g) => gains.Add(g);

        BuildingManager.EarnTurnKnowledge();

        Assert.Equal(knowledge, ResourceManager.GetResource(ResourceType.knowledge));
        // A day without a gain raises no event at all, rather than one with an empty or zero
        // amount.
        Assert.Equal(knowledge > 0 ? 1 : 0, gains.Count);
    }

    /// <summary>
    /// Wood and knowledge follow different rules here: the adjacency bonus needs no worker, while
    /// knowledge needs one and can also be stopped by an event.
    /// </summary>
    [Fact]
    public void Adjacency_resources_are_paid_per_neighbour_of_the_listed_terrain_even_unstaffed_and_an_event_stops_knowledge()
    {
        var bonus = Bonus(BuildingType.sawmill, 1, set: static b => b.bonusResourcePerTurnPerAdjacentCelltype =
            [new ResourceQuantityPerCelltype { cells = [CellType.forest], resources = [new ResourceQuantity(ResourceType.wood, 2)] }]);
        var alea = new AleaSO { id = 7, disableKPGains = true };
        SGameEffectBank.aleaById[7] = alea;
        var b = Built(BuildingType.sawmill, Cell(3, 3));
        b.KPPerTurn = 4;
        b.activeMods.Add(BuildingManager.GetModData(bonus));
        // The list of neighbours can hold nulls, so these are dropped before three cells are
        // chosen to become forest.
        var neighbours = Cell(3, 3).neighbourCells.Where(static n => n != null).Take(3).ToList();
        neighbours.ForEach(n => n!.type = CellType.forest);
        var gains = new List<List<ResourceQuantity>>();
        BuildingManager.onOtherResourceGain += (_, g) => gains.Add(g);

        BuildingManager.EarnTurnKnowledge();
        // Three forest neighbours at 2 wood each give 6, reported as a single gain. The sawmill
        // has no worker yet, so its 4 knowledge are not earned.
        Assert.Equal(6, ResourceManager.GetResource(ResourceType.wood));
        Assert.Equal(0, ResourceManager.GetResource(ResourceType.knowledge));
        Assert.Equal([new ResourceQuantity(ResourceType.wood, 6)], Assert.Single(gains));

        b.workers.Add(Pupil());
        Assert.Equal(4, BuildingManager.GetKPPerTurn(b));
        // The worker is still there, so the drop from 4 to 0 comes from the event's disableKPGains
        // alone.
        b.activeMods.Insert(0, new ModifierData { type = ModifierType.alea, id = 7, duration = 2 });
        Assert.Equal(0, BuildingManager.GetKPPerTurn(b));
    }

    [Fact]
    public void Init_ages_what_is_registered_once_then_forgets_it_and_without_a_save_keeps_the_modifier_lists()
    {
        var b = Built(BuildingType.sawmill, Cell(2, 2));
        // Starts at 2 and must read 1 after Init, which shows that the building's modifiers were
        // aged exactly once before it was forgotten.
        var timed = new ModifierData { type = ModifierType.alea, id = 1, duration = 2 };
        b.activeMods.Add(timed);
        var global = new ModifierData { type = ModifierType.knowledge, id = 5, duration = -1 };
        BuildingManager.globalBuildingMods.Add(global);
        BuildingManager.paidBuildings.Add(b);

        BuildingManager.Init(null);

        Assert.Equal(1, timed.duration);
        Assert.Empty(BuildingManager.buildings);
        Assert.Empty(BuildingManager.paidBuildings);
        // A frame is run before the object is checked, so that a pending destroy has taken effect.
        Tovel.Engine.Loop.EngineLoop.RunFrame(0f);
        Assert.False(b.IsAlive);
        Assert.Equal([global], BuildingManager.globalBuildingMods);
        // Without a save the numbering starts again at 1; with one it continues from
        // buildingIndex, so the next Init leads to id 9.
        Assert.Equal(1, BuildingManager.NewBuilding(BuildingType.farm, Cell(4, 4)).id);

        // A save replaces the modifier lists with its own. This one carries none, so the global
        // modifier that outlived Init(null) is now gone.
        BuildingManager.Init(new GameSaveData { buildingIndex = 9 });
        Assert.Empty(BuildingManager.globalBuildingMods);
        Assert.Equal(9, BuildingManager.NewBuilding(BuildingType.farm, Cell(4, 4)).id);
    }

    [Fact]
    public void A_packed_building_is_hidden_mobile_and_without_a_cell()
    {
        // No record is given, and 0 as the id asks for the next free one, which is 1 in an empty
        // registry.
        var b = BuildingManager.NewPackedBuilding(BuildingType.gathererHut, null, 0);

        Assert.True(b.packed);
        Assert.False(b.permanent);
        Assert.Null(b.currentCell);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(b.IsPacked);
        Assert.Equal(1, b.id);
    }

    [Fact]
    public void Packed_buildings_are_saved_and_made_again_hidden_under_their_ids_in_order()
    {
        var hut = BuildingManager.NewPackedBuilding(BuildingType.gathererHut, null, 0);
        var camp = BuildingManager.NewPackedBuilding(BuildingType.camp, null, 0);
        // Only the camp is raised, so the two records differ in tier as well as type, and a mix-up
        // between them would show.
        camp.tier = 2;
        ResourceManager.packedBuildings.AddRange([hut, camp]);
        var save = new GameSaveData();

        // The order is essential: the buildings are written first, then Init empties the registry,
        // and only then are they made again from the save.
        ResourceManager.Serialize(save);
        BuildingManager.Init(null);
        ResourceManager.Deserialize(save);

        Assert.Equal(2, save.packedBuildingCount);
        Assert.Equal([(1, BuildingType.gathererHut, 1), (2, BuildingType.camp, 2)],
            ResourceManager.packedBuildings.Select(static b => (b.id, b.type, b.tier)));
        Assert.All(ResourceManager.packedBuildings, static b => Assert.True(b.packed && !b.GameObject.ActiveSelf && b.currentCell == null));
        Assert.Equal([1, 2], BuildingManager.buildings.Keys);
        // Init set the numbering back to the start, so restoring ids 1 and 2 has to move it on;
        // otherwise the farm would take an id already in use.
        Assert.Equal(3, BuildingManager.NewBuilding(BuildingType.farm, Cell(1, 1)).id);
    }

    [Fact]
    public void The_tooltip_shows_a_site_as_constructing_and_a_building_with_its_tier_and_workers()
    {
        var b = Built(BuildingType.sawmill, Cell(2, 2));
        b.workers.Add(Pupil());

        var lines = BuildingManager.GetTooltipData(b).Split('\n');
        // The same building is turned back into a site after its first text was taken, so this
        // flag alone explains the drop from four lines to two.
        b.constructing = true;
        var site = BuildingManager.GetTooltipData(b).Split('\n');

        Assert.Equal(4, lines.Length);
        // The second line ends with the tier, and the third gives the workers present over the
        // slots, here one of one.
        Assert.EndsWith(" 1", lines[1], StringComparison.Ordinal);
        Assert.Equal("1/1", lines[2]);
        Assert.Equal(2, site.Length);
    }
}
