/*
 * Follows a building through being hurt, burning, being packed and travelling to the next halt.
 * ModHealth takes negative amounts as damage and positive ones as repair; TicTempMods(false) ages
 * fires and timed records by a day, and TicTempMods(true) clears them for a new halt. A destroyed
 * building stays registered until the next frame, so tests run NextFrame before they look for its
 * absence. The registry, the global bonuses, the ruins and the packed list are static and are
 * compared directly. Where chance could end a fire early and change the result, fireRandom is
 * replaced by a fixed draw.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Rules;

namespace Tovel.Game.Tests.Buildings;

/// <summary>Damage and repair, fire, packing and unpacking, and what a departure leaves of the halt's buildings.</summary>
[Collection("Static")]
public sealed class BuildingDamageTests : BuildingsFixture
{
    /// <summary>
    /// Files the event in the bank under its id, because a modifier record carries only type and id
    /// and its properties have to be looked up there.
    /// </summary>
    private static AleaSO Alea(int id, bool untilRepair = false)
    {
        var alea = new AleaSO { id = id, name = $"alea_{id}", nameKey = $"EVENT{id}", stopWorkingUntilRepair = untilRepair };
        SGameEffectBank.aleaById[id] = alea;
        return alea;
    }

    /// <summary>
    /// Records compare by value, so a freshly made one can stand as the expected entry of a list.
    /// </summary>
    private static ModifierData Mod(ModifierType type, int id, int duration) => new() { type = type, id = id, duration = duration };

    /// <summary>
    /// Runs a frame of zero length: pending removals are carried out while no game time passes.
    /// </summary>
    private static void NextFrame() => EngineLoop.RunFrame(0f);

    [Theory]
    [InlineData("ALEA_TITLE_LIGHTNING", 1)]
    [InlineData("ALEA_TITLE_STORM", 0)]
    [InlineData("", 0)]
    public void A_hit_that_reaches_the_maximum_destroys_the_building_leaving_a_ruin_and_it_goes_on_the_next_frame(string reason, int byLight)
    {
        var global = Bonus(BuildingType.sawmill, 1, set: static b => b.global = true);
        // A second global bonus from a quarry that stays up, to show that only the destroyed
        // building's bonus is withdrawn.
        var other = Bonus(BuildingType.quarry, 1, set: static b => b.global = true);
        var decoration = new GameObject("Decoration");
        // The ruin is attached to the cell's decoration, so the cell needs one for a ruin to
        // appear.
        Cell(3, 3).decoration = decoration;
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3), permanent: false);
        Built(BuildingType.quarry, Cell(5, 5));
        sawmill.damage = 95;
        var destroyed = new List<BuildingData>();
        BuildingManager.onBuildingDestroyed += destroyed.Add;

        BuildingManager.ModHealth(sawmill, -10, reason);

        // The damage is kept as summed, 95 + 10 = 105, and is not cut to the maximum of 100.
        Assert.Equal(105, sawmill.damage);
        Assert.DoesNotContain(BuildingManager.GetModData(global), BuildingManager.globalBuildingMods);
        Assert.Contains(BuildingManager.GetModData(other), BuildingManager.globalBuildingMods);
        Assert.Equal(byLight, Game.stats.buildingsDestroyedByLight);
        Assert.Contains(Effects.UISound.buildingDestroyed, Sounds);
        var ruin = Assert.Single(BuildingManager.destroyedBuildings);
        Assert.Same(decoration.Transform, ruin.Transform.Parent);
        Assert.True(BuildingManager.buildings.ContainsKey(sawmill.id));

        // Hits the building while it is destroyed but still registered. The damage must stay at
        // 105, and the destroyed event must still come only once after the frame.
        BuildingManager.ModHealth(sawmill, -10, reason);
        Assert.Equal(105, sawmill.damage);
        NextFrame();

        Assert.False(BuildingManager.buildings.ContainsKey(sawmill.id));
        Assert.Equal([sawmill], destroyed);
        Assert.Null(Cell(3, 3).building);
        Assert.True(ruin.ActiveInHierarchy);
    }

    [Fact]
    public void Damage_of_0_to_the_caravan_or_to_a_destroyed_building_is_ignored()
    {
        var caravan = Built(BuildingType.caravan, Cell(1, 1));
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3));

        // 500 is far above any health the building could have left, so the caravan is spared for
        // what it is and not for its reserves.
        BuildingManager.ModHealth(caravan, -500, "");
        BuildingManager.ModHealth(sawmill, 0, "");

        Assert.Equal(0, caravan.damage);
        Assert.Equal(0, sawmill.damage);
        Assert.Empty(BuildingManager.destroyedBuildings);
    }

    [Fact]
    public void A_repair_never_goes_below_0_and_lifts_only_the_stops_that_last_until_a_repair()
    {
        var untilRepair = Alea(1, untilRepair: true);
        var timed = Alea(2);
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3));
        sawmill.damage = 20;
        sawmill.stopped.Add(Mod(ModifierType.alea, untilRepair.id, -1));
        sawmill.stopped.Add(Mod(ModifierType.alea, timed.id, 3));

        // Repairing 30 on a damage of 20 stops at 0. The stop whose event has
        // stopWorkingUntilRepair is lifted; the timed one keeps its 3 days, since a repair does
        // not age it.
        BuildingManager.ModHealth(sawmill, 30, "");

        Assert.Equal(0, sawmill.damage);
        Assert.Equal([Mod(ModifierType.alea, timed.id, 3)], sawmill.stopped);
    }

    [Theory]
    [InlineData(1, 0.5f, 10, 0)]
    [InlineData(3, 0.5f, 10, 2)]
    [InlineData(3, 0.05f, 10, 0)]
    public void A_burning_building_takes_10_a_day_and_its_fire_ends_with_its_days_or_by_chance(int days, float draw, int damage, int left)
    {
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3));
        var fire = new GameObject("Fire");
        sawmill.fireFX = [fire];
        sawmill.burning = days;
        // A low draw puts the fire out. With 3 days left, 0.5 leaves 2 and 0.05 leaves 0, but the
        // day's damage of 10 is taken in both cases.
        BuildingManager.fireRandom = () => draw;

        BuildingManager.TicTempMods(false);

        Assert.Equal(damage, sawmill.damage);
        Assert.Equal(left, sawmill.burning);
        Assert.Equal(left > 0, fire.ActiveSelf);
    }

    [Fact]
    public void The_owned_pupils_on_a_burning_building_s_cell_lose_10_times_their_fire_factor_and_others_nothing()
    {
        // The factor multiplies the 10 that a pupil takes: 10 × 1.5 = 15 for the one carrying the
        // trait.
        var trait = new TraitSO { id = 7, name = "trait_7", fireDamageMult = 1.5f };
        SJobsAssetBank.traitById[trait.id] = trait;
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3));
        sawmill.burning = 2;
        BuildingManager.fireRandom = static () => 0.5f;
        var plain = Pupil();
        var frail = Pupil();
        var stranger = Pupil();
        foreach (var u in new[] { plain, frail, stranger })
        {
            u.type = UnitType.pupil;
        }
        frail.activeMods.Add(Mod(ModifierType.trait, trait.id, -1));
        stranger.owned = false;
        // The pupils are only placed on the cell and not listed as workers, so standing there is
        // enough to be burned.
        Cell(3, 3).units.AddRange([plain, frail, stranger]);

        BuildingManager.TicTempMods(false);

        Assert.Equal(10, plain.damage);
        Assert.Equal(15, frail.damage);
        Assert.Equal(0, stranger.damage);
        Assert.True(Game.stats.fireDamageTaken);
    }

    [Theory]
    [InlineData(0.5f, 40)]
    [InlineData(0.05f, 10)]
    public void A_building_packed_while_burning_burns_out_at_the_next_ageing(float draw, int damage)
    {
        var camp = BuildingManager.NewPackedBuilding(BuildingType.camp, null, 0);
        ResourceManager.packedBuildings.Add(camp);
        // A packed building takes its remaining fire in one ageing, with a draw after each day: 4
        // days × 10 = 40 when the draw stays at 0.5, but only 10 when 0.05 ends the fire after the
        // first day.
        camp.burning = 4;
        BuildingManager.fireRandom = () => draw;

        BuildingManager.TicTempMods(false);

        Assert.Equal(damage, camp.damage);
        Assert.Equal(0, camp.burning);
    }

    [Fact]
    public void A_packed_building_destroyed_by_its_fire_leaves_the_packed_list_without_a_ruin()
    {
        var camp = BuildingManager.NewPackedBuilding(BuildingType.camp, null, 0);
        ResourceManager.packedBuildings.Add(camp);
        // Two of the five days bring 80 to 100 and destroy the camp. The rest is no longer
        // applied, otherwise the damage would be 130.
        camp.damage = 80;
        camp.burning = 5;
        BuildingManager.fireRandom = static () => 0.5f;

        BuildingManager.TicTempMods(false);
        NextFrame();

        Assert.Equal(100, camp.damage);
        Assert.Empty(ResourceManager.packedBuildings);
        Assert.False(BuildingManager.buildings.ContainsKey(camp.id));
        Assert.Empty(BuildingManager.destroyedBuildings);
    }

    [Fact]
    public void Clearing_at_a_new_halt_keeps_tier_bonuses_and_neighbour_records_and_drops_timed_ones_the_settleable_list_never_ages()
    {
        var stop = Alea(3);
        var tierBonus = Bonus(BuildingType.sawmill, 2);
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3));
        var farm = Built(BuildingType.farm, Cell(3, 4));
        sawmill.activeMods.Add(BuildingManager.GetModData(tierBonus));
        sawmill.stopped.Add(Mod(ModifierType.alea, stop.id, 3));
        BuildingManager.permaBuildPreventionSources.Add(Mod(ModifierType.alea, stop.id, 2));
        // A duration of 0 is removed at the next ageing. The same 0 in the settleable list below
        // survives, which shows that this list is not aged.
        BuildingManager.mobileBuildPreventionSources.Add(Mod(ModifierType.alea, stop.id, 0));
        BuildingManager.settleableMods.Add(Mod(ModifierType.knowledge, 5, 0));

        BuildingManager.TicTempMods(false);
        Assert.Equal(1, BuildingManager.permaBuildPreventionSources[0].duration);
        Assert.Empty(BuildingManager.mobileBuildPreventionSources);
        Assert.Equal(2, sawmill.stopped[0].duration);

        // Clearing drops the stop and the building ban although days were left on both, but keeps
        // the tier bonus and the neighbour's record.
        BuildingManager.TicTempMods(true);

        Assert.Empty(sawmill.stopped);
        Assert.Empty(BuildingManager.permaBuildPreventionSources);
        Assert.Contains(BuildingManager.GetModData(tierBonus), sawmill.activeMods);
        Assert.Contains(BuildingManager.GetModData(farm), sawmill.activeMods);
        Assert.Single(BuildingManager.settleableMods);
    }

    [Fact]
    public void Repacking_a_mobile_tier_2_building_twice_lists_it_once_and_withdraws_the_global_bonuses_no_other_building_holds()
    {
        var level1 = Bonus(BuildingType.sawmill, 1, set: static b => b.global = true);
        var level2 = Bonus(BuildingType.sawmill, 2, set: static b => b.global = true);
        var level3 = Bonus(BuildingType.sawmill, 3, set: static b => b.global = true);
        var sawmill = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(3, 3));
        sawmill.permanent = false;
        // The tier is set before Build so that the building goes up at tier 2 and brings the
        // global bonuses of levels 1 and 2, but not that of level 3.
        sawmill.tier = 2;
        BuildingManager.Build(sawmill);
        var knowledge = Mod(ModifierType.knowledge, 9, -1);
        BuildingManager.globalBuildingMods.Add(knowledge);
        // Another sawmill still stands at tier 1: the level-1 bonus stays, held once.
        Built(BuildingType.sawmill, Cell(5, 5));
        var repacked = new List<BuildingData>();
        BuildingManager.onBuildingRepack += repacked.Add;

        BuildingManager.Repack(sawmill, true, false);
        // The second call must do nothing: one entry in the packed list and one event.
        BuildingManager.Repack(sawmill, true, false);

        Assert.Equal([sawmill], ResourceManager.packedBuildings);
        Assert.Equal([sawmill], repacked);
        // The order matters as well: level 1 stands before the knowledge record because it was
        // never taken out and added again.
        Assert.Equal([BuildingManager.GetModData(level1), knowledge], BuildingManager.globalBuildingMods);
        Assert.DoesNotContain(BuildingManager.GetModData(level3), BuildingManager.globalBuildingMods);
        Assert.True(sawmill.packed);
        Assert.False(sawmill.GameObject.ActiveSelf);
        Assert.Null(sawmill.currentCell);
        Assert.Null(Cell(3, 3).building);
    }

    [Fact]
    public void Repacking_a_permanent_building_changes_nothing_and_a_bonus_another_building_still_gives_stays()
    {
        var global = Bonus(BuildingType.sawmill, 1, set: static b => b.global = true);
        var permanent = Built(BuildingType.sawmill, Cell(1, 1));
        var mobile = Built(BuildingType.sawmill, Cell(5, 5), permanent: false);

        BuildingManager.Repack(permanent, true, false);
        Assert.False(permanent.packed);
        Assert.Same(permanent, Cell(1, 1).building);

        BuildingManager.Repack(mobile, true, false);
        // The permanent sawmill still gives the same bonus, so packing the mobile one must not
        // withdraw it.
        Assert.Contains(BuildingManager.GetModData(global), BuildingManager.globalBuildingMods);
    }

    [Fact]
    public void Unpacking_puts_the_building_on_the_cleared_cell_as_a_site_for_the_pupil()
    {
        var camp = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        ResourceManager.packedBuildings.Add(camp);
        var cell = Cell(2, 2);
        cell.quantityByResource[ResourceType.fruits] = 20;
        var karma = Game.stats.karma;
        var builder = Pupil();

        BuildingManager.Unpack(cell, camp, builder);

        Assert.Empty(ResourceManager.packedBuildings);
        Assert.Same(camp, cell.building);
        Assert.Same(cell, camp.currentCell);
        Assert.True(camp.constructing);
        // While the site is under construction the building is still marked as packed; Build
        // clears the mark at the end.
        Assert.True(camp.packed);
        Assert.True(camp.GameObject.ActiveSelf);
        Assert.True(camp.foundations!.ActiveSelf);
        Assert.Empty(cell.quantityByResource);
        Assert.True(Game.stats.karma < karma);
        Assert.Same(camp, builder.workingBuilding);
        Assert.Contains(Effects.UISound.buildStart, Sounds);

        BuildingManager.Build(camp);
        Assert.False(camp.packed);
    }

    [Fact]
    public void The_packing_screen_is_offered_every_mobile_finished_building_and_packed_site_in_registry_order()
    {
        var site = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(1, 1));
        site.permanent = false;
        site.constructing = true;
        var permanent = Built(BuildingType.quarry, Cell(2, 2));
        var mobile = Built(BuildingType.farm, Cell(3, 3), permanent: false);
        var packedSite = BuildingManager.NewPackedBuilding(BuildingType.mine, null, 0);
        BuildingManager.Unpack(Cell(4, 4), packedSite, Pupil());
        var packed = BuildingManager.NewPackedBuilding(BuildingType.pasture, null, 0);
        ResourceManager.packedBuildings.Add(packed);

        BuildingManager.ClearForInventory();

        // The building packed earlier keeps its place at the front, and the others follow as
        // registered. The unfinished site that was never packed and the permanent quarry are left
        // out.
        Assert.Equal([packed, mobile, packedSite], ResourceManager.packedBuildings);
        // Being offered on the screen only lists the building; it is not packed yet.
        Assert.False(mobile.packed);
        _ = permanent;
    }

    [Fact]
    public void At_a_departure_a_mobile_sawmill_is_left_the_camp_repacked_and_the_packed_list_registered_again_from_1()
    {
        var caravan = Built(BuildingType.caravan, Cell(3, 3), permanent: false);
        var sawmill = Built(BuildingType.sawmill, Cell(1, 1), permanent: false);
        var camp = Built(BuildingType.camp, Cell(3, 4), permanent: false);
        var farm = BuildingManager.NewPackedBuilding(BuildingType.farm, null, 0);
        ResourceManager.packedBuildings.Add(farm);
        _ = caravan;

        BuildingManager.ClearForNextHalt();
        NextFrame();

        // A destroyed object converts to false, so this checks that the sawmill itself is gone.
        Assert.False(sawmill);
        Assert.True(camp.packed);
        Assert.Equal([farm, camp], ResourceManager.packedBuildings);
        // Ids are given again in the order of the packed list: the farm, created last, becomes 1
        // and the camp 2. The index then stands at 3, the next free id.
        Assert.Equal([1, 2], BuildingManager.buildings.Keys);
        Assert.Equal(1, farm.id);
        Assert.Equal(2, camp.id);
        Assert.Same(camp, BuildingManager.buildings[2]);
        Assert.Equal(3, BuildingManager.index);
    }

    [Fact]
    public void A_packed_building_put_up_again_as_a_site_travels_packed_without_its_old_cell()
    {
        var hut = BuildingManager.NewPackedBuilding(BuildingType.gathererHut, null, 0);
        BuildingManager.Unpack(Cell(2, 2), hut, Pupil());
        // Lists the hut while it still stands on its cell as a site. The departure must therefore
        // undo the link on both sides, hut to cell and cell to hut.
        BuildingManager.ClearForInventory();

        BuildingManager.ClearForNextHalt();

        Assert.Equal([hut], ResourceManager.packedBuildings);
        Assert.True(hut.IsPacked);
        Assert.Null(hut.currentCell);
        Assert.Null(Cell(2, 2).building);
        Assert.Equal(1, hut.id);
    }

    [Fact]
    public void A_ruin_stays_until_a_building_hides_its_cell_s_decoration_and_a_building_burned_down_leaves_none()
    {
        var decoration = new GameObject("Decoration");
        decoration.SetActive(true);
        Cell(3, 3).decoration = decoration;
        var hit = Built(BuildingType.sawmill, Cell(3, 3));
        hit.damage = 99;
        BuildingManager.ModHealth(hit, -10, "");
        NextFrame();
        // An ageing alone does not remove the ruin as long as the cell's decoration is showing.
        BuildingManager.TicTempMods(false);
        Assert.Single(BuildingManager.destroyedBuildings);

        Built(BuildingType.quarry, Cell(3, 3));
        BuildingManager.TicTempMods(false);
        Assert.Empty(BuildingManager.destroyedBuildings);

        var burned = new GameObject("Decoration 2");
        Cell(5, 5).decoration = burned;
        var burning = Built(BuildingType.farm, Cell(5, 5));
        burning.damage = 95;
        burning.burning = 2;
        // The draw is not fixed here because the day's 10 is taken whatever it is: 95 + 10 = 105
        // destroys the farm. Its cell has a decoration too, so the missing ruin is due to the
        // fire.
        BuildingManager.TicTempMods(false);
        NextFrame();
        Assert.False(BuildingManager.buildings.ContainsKey(burning.id));
        Assert.Empty(BuildingManager.destroyedBuildings);
    }
}
