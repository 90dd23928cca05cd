/*
 * Checks what BuildingData, PointOfInterestData and EncounterData work out from their raw fields,
 * the values they start with, and what a building copied from a template keeps or resets. Most
 * tests put a bare component on a new GameObject, set fields by hand and read a property, so no
 * map, turn or manager call is involved. NewBuilding does this for buildings through the With
 * extension at the end, which sets the type inside a single expression.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules.Components;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other, which matters for
/// tests that touch static state.
/// </summary>
[Collection("Static")]
public sealed class BuildingAndPointOfInterestTests : ComponentFixture
{
    private static BuildingData NewBuilding(BuildingType type = BuildingType.sawmill) =>
        new GameObject(type.ToString()).AddComponent<BuildingData>().With(b => b.type = type);

    /// <summary>
    /// The rows bear out three rules. Active means owned, not under construction and not packed;
    /// working means active with nothing in the stopped list; packed means packed and not under
    /// construction, whoever owns the building. The third row, constructing and packed together, is
    /// therefore none of the three.
    /// </summary>
    [Theory]
    // owned, constructing, packed, stopped -> IsWorking, IsActive, IsPacked
    [InlineData(true, false, false, false, true, true, false)]
    [InlineData(true, false, false, true, false, true, false)]
    [InlineData(true, true, true, false, false, false, false)]
    [InlineData(true, false, true, false, false, false, true)]
    [InlineData(true, true, false, false, false, false, false)]
    [InlineData(false, false, false, false, false, false, false)]
    [InlineData(false, false, true, false, false, false, true)]
    public void Working_active_and_packed(bool owned, bool constructing, bool packed, bool stopped,
        bool expectWorking, bool expectActive, bool expectPacked)
    {
        var b = NewBuilding();
        b.owned = owned;
        b.constructing = constructing;
        b.packed = packed;
        if (stopped)
        {
            b.stopped.Add(new ModifierData { type = ModifierType.alea, id = 3, duration = 2 });
        }

        Assert.Equal(expectWorking, b.IsWorking);
        Assert.Equal(expectActive, b.IsActive);
        Assert.Equal(expectPacked, b.IsPacked);
    }

    /// <summary>
    /// Only a positive count burns, so a counter that drops below zero reads as out.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void Burning_while_days_of_fire_are_left(int burning, bool expected)
    {
        var b = NewBuilding();
        b.burning = burning;
        Assert.Equal(expected, b.IsBurning);
    }

    /// <summary>
    /// No type listed here is both appendix and virtual, and the sawmill and caravan are neither.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.camp, true, false)]
    [InlineData(BuildingType.council, true, false)]
    [InlineData(BuildingType.smallHut, false, true)]
    [InlineData(BuildingType.remains, false, true)]
    [InlineData(BuildingType.sawmill, false, false)]
    [InlineData(BuildingType.caravan, false, false)]
    public void Appendix_and_virtual_types(BuildingType type, bool appendix, bool isVirtual)
    {
        var b = NewBuilding(type);
        Assert.Equal(appendix, b.IsAppendix);
        Assert.Equal(isVirtual, b.IsVirtual);
    }

    /// <summary>
    /// The check looks at the parent's type and not at the parent's own IsCaravan. The workshop
    /// counts because its parent is the caravan, but the hut below it does not, although IsCaravan
    /// is true for the workshop.
    /// </summary>
    [Fact]
    public void The_caravan_and_its_direct_sub_buildings_count_as_caravan_one_level_only()
    {
        var caravan = NewBuilding(BuildingType.caravan);
        var spot = NewBuilding(BuildingType.workshop);
        spot.parentBuilding = caravan;
        var spotOfSpot = NewBuilding(BuildingType.smallHut);
        spotOfSpot.parentBuilding = spot;

        Assert.True(caravan.IsCaravan);
        Assert.True(spot.IsCaravan);
        Assert.False(spotOfSpot.IsCaravan);
        Assert.False(NewBuilding().IsCaravan);
    }

    /// <summary>
    /// Owned, not constructing and not packed is the first row of the table above, so a new
    /// building is active without further set-up.
    /// </summary>
    [Fact]
    public void A_fresh_building_has_the_initial_values()
    {
        var b = NewBuilding(BuildingType.none);

        Assert.Equal(BuildingType.none, b.type);
        Assert.Equal((100, 1, 1, 99, 1), (b.maxHealth, b.viewDistance, b.maxWorkers, b.exploitRange, b.tier));
        Assert.Equal(0.05f, b.proximityBonus);
        Assert.True(b.owned && b.permanent && b.deployedThisHalt);
        Assert.False(b.constructing || b.packed || b.forcedExploitingCell);
        Assert.Empty(b.cost);
        Assert.Empty(b.workers);
        Assert.Empty(b.subBuildings);
        Assert.Null(b.parentBuilding);
    }

    /// <summary>
    /// The cost list and type come from the template, while fire and stops belong to a running game
    /// and begin empty in each copy.
    /// </summary>
    [Fact]
    public void A_building_copy_keeps_its_designer_costs_apart_and_starts_its_run_state_fresh()
    {
        var template = GameObject.CreateTemplate("Sawmill");
        var t = template.AddComponent<BuildingData>();
        t.type = BuildingType.sawmill;
        t.cost.Add(new ResourceQuantity(ResourceType.wood, -4));
        t.burning = 2;
        t.stopped.Add(new ModifierData());

        var a = EngineObject.Instantiate(t);
        // Replaces an entry in the copy's list. Were the list shared, the template would now read
        // -9 instead of -4.
        a.cost[0] = new ResourceQuantity(ResourceType.wood, -9);

        Assert.Equal(-4, t.cost[0].quantity);
        Assert.Equal(BuildingType.sawmill, a.type);
        Assert.Equal(0, a.burning);
        // Also proves that the stop was not carried over, since one entry in the stopped list
        // would make this false.
        Assert.True(a.IsWorking);
    }

    /// <summary>
    /// Any calmed value other than 0 counts, so -1 shows the calmed icon too, unlike burning, where
    /// a negative value means no. Other types keep the plain icon whatever the value.
    /// </summary>
    [Theory]
    [InlineData(PoIType.aura, 0, "aura")]
    [InlineData(PoIType.aura, 3, "calmedAura")]
    [InlineData(PoIType.aura, -1, "calmedAura")]
    [InlineData(PoIType.remains, 3, "aura")]
    [InlineData(PoIType.temple, 0, "aura")]
    public void The_icon_shows_calm_only_on_a_calmed_aura(PoIType type, int calmed, string expected)
    {
        var poi = new GameObject("Poi").AddComponent<PointOfInterestData>();
        poi.type = type;
        poi.calmed = calmed;
        poi.Icon = new Sprite("aura", UITexture.White);
        poi.calmedIcon = new Sprite("calmedAura", UITexture.White);

        Assert.Equal(expected, poi.CurrentIcon?.Name);
    }

    [Fact]
    public void Fresh_point_of_interest_and_encounter_records()
    {
        var poi = new GameObject("Poi").AddComponent<PointOfInterestData>();
        Assert.Equal((PoIType.none, CellType.none, AuraShape.line, 5), (poi.type, poi.cellType, poi.shape, poi.analyzeTime));
        Assert.Equal("", poi.analystName);
        Assert.Empty(poi.effectIdList);

        // A scheduled encounter is a bare record until its unit exists.
        var encounter = new EncounterData { spawnTurn = 12 };
        encounter.effects.Add(2000001);
        Assert.Null(encounter.unit);
        Assert.False(encounter.met || encounter.scripted);
        Assert.Equal(System.Numerics.Vector4.Zero, encounter.scripted_campaignCoord);
    }
}

internal static class ComponentExtensions
{
    /// <summary>
    /// Returns the same instance it was given, so it suits classes such as components. A struct
    /// would reach the action as a copy and its changes would be lost.
    /// </summary>
    public static T With<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
