/*
 * Loads templates by address and compares what comes back with what the address says.
 * AddressSource derives from the shipped data the terrain addresses, cell types and sets the game
 * can ask for, and the first three tests walk those. The others use fixed addresses and numbers to
 * pin the spelling, the limits and the way a resource mix is written and read back.
 */
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Rules;
using Tovel.Scenes.Templates;

namespace Tovel.Game.Tests.Scenes.Templates;

[Collection("Static")]
public sealed class TemplateAddressTests : TemplateFixture
{
    [Fact]
    public void Every_terrain_address_the_rule_tables_and_halt_types_can_ask_for_resolves_to_a_cell_of_that_kind()
    {
        var source = AddressSource.FromShippedData();
        // Fixed samples guard the loop below, which would pass without testing anything if the
        // source came back empty. Sets are tribe ids plus one, and 6 is the last variation of a
        // plain without resources.
        Assert.Contains("Set1/plain/none/6", source.Terrain);
        Assert.Contains("Set1/forest/woodmeat/0", source.Terrain);
        Assert.Contains("Set2/lake/fish/0", source.Terrain);
        // A forest that loses its wood is saved as a plain with its combination unchanged, which
        // is one way a plain with wood gets into the source.
        Assert.Contains("Set4/plain/wood/0", source.Terrain);

        // Capturing starts after the source is built, so the final check on errors covers the
        // loads alone.
        using var log = Log.Capture();
        foreach (var address in source.Terrain)
        {
            var cell = AssetCatalogue.Load<CellInfo>(address);
            Assert.True(cell is not null, address);
            // Set, cell type, combination and variation: "Set1/forest/woodmeat/0" must give a
            // forest whose combination is named woodmeat and whose variation is 0.
            var parts = address.Split('/');
            Assert.Equal(parts[1], TemplateAddresses.CellTypeName(cell.type));
            Assert.Equal(parts[2], TemplateAddresses.CombinationName((int)cell.combinaison));
            Assert.Equal(parts[3], cell.variationID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Each kind of the mix has its props, each listed once, with a trap of its own.
            var kinds = cell.resources.Select(r => r.resource).ToList();
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
            // Compares sequences, so the traps must also stand in the same order as the resources.
            Assert.Equal(kinds, cell.traps.Select(r => r.resource));
            // Tests containment, not equality, because a cell may show more kinds than its mix
            // names: venison also brings venison2.
            foreach (var kind in TemplateAddresses.Decode((int)cell.combinaison)!)
            {
                Assert.Contains(kind, kinds);
            }
            Assert.All(cell.resources, r => Assert.True(r.root is { IsAlive: true } && r.root.Transform.IsChildOf(cell.Transform), address));
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_set_has_its_aura_cell_encounter_and_points_of_interest_and_the_border_stands_alone()
    {
        var source = AddressSource.FromShippedData();
        Assert.Equal(CellType.none, AssetCatalogue.Load<CellInfo>(TemplateAddresses.Border)!.type);
        // The border must be the catalogue's one shared instance, not merely an equal cell.
        Assert.Same(TemplateCatalogue.BorderCell, AssetCatalogue.Load<CellInfo>(TemplateAddresses.Border));
        foreach (var set in source.Sets)
        {
            Assert.Equal(CellType.plain, AssetCatalogue.Load<CellInfo>(TemplateAddresses.AuraCell(set))!.type);
            Assert.NotNull(AssetCatalogue.Load<EncounterData>(TemplateAddresses.Encounter(set)));
            // Variations count from 0, so the last ones are 4, 4 and 6. The unknown addresses
            // tested further down include Remains_5 and Aura_7, each one past the end.
            foreach (var (kind, count) in new[] { (PoIType.remains, 5), (PoIType.temple, 5), (PoIType.aura, 7) })
            {
                for (var v = 0; v < count; v++)
                {
                    var poi = AssetCatalogue.Load<PointOfInterestData>(TemplateAddresses.PointOfInterest(set, kind, v));
                    Assert.True(poi is not null, TemplateAddresses.PointOfInterest(set, kind, v));
                    Assert.Equal((kind, v), (poi.type, poi.variation));
                    Assert.NotEqual(CellType.none, poi.cellType);
                }
            }
        }
        Assert.Equal("Set3/Remains_4", TemplateAddresses.PointOfInterest(3, PoIType.remains, 4));
        Assert.Equal("Set3/plain/none/0", TemplateAddresses.AuraCell(3));
    }

    [Fact]
    public async Task A_point_of_interest_of_every_kind_is_found_by_the_terrain_of_every_cell_that_can_turn_into_one()
    {
        var source = AddressSource.FromShippedData();
        foreach (var kind in new[] { PoIType.remains, PoIType.aura, PoIType.temple })
        {
            // Cells that are already points of interest are left out, since the terrain in
            // question is the one underneath.
            foreach (var cellType in source.CellTypes.Where(t => t is not CellType.remains and not CellType.temple and not CellType.aura))
            {
                foreach (var set in source.Sets)
                {
                    // The load by terrain asks for a random variation's address and the cell type's name; the first that matches wins.
                    var task = AssetCatalogue.LoadAllAsync<PointOfInterestData>([TemplateAddresses.PointOfInterest(set, kind, 2), cellType.ToString()]);
                    Frames(2);
                    // The two keys can bring back templates of another kind or terrain, so both
                    // are matched here, as either alone could pick the wrong one.
                    var found = (await task).FirstOrDefault(p => p.type == kind && p.cellType == cellType);
                    Assert.True(found is not null, $"{kind} on {cellType}, set {set}");
                    // Its variation is saved and loads the same template back in any set.
                    var again = AssetCatalogue.Load<PointOfInterestData>(TemplateAddresses.PointOfInterest(set, kind, found.variation));
                    // Holds only if the variation number by itself determines the terrain within a
                    // kind, since the address carries no cell type.
                    Assert.Equal((kind, cellType), (again!.type, again.cellType));
                }
            }
        }
    }

    /// <summary>
    /// The cases break one part at a time: a set outside the known ones or written with a leading
    /// zero, a variation past the last, wrong letter case, an unknown type or mix, a missing part,
    /// and an empty address. Set1/plain/none/7, for instance, is one past the last plain.
    /// </summary>
    [Theory]
    [InlineData("Set0/plain/none/0")]
    [InlineData("Set9/plain/none/0")]
    [InlineData("Set01/plain/none/0")]
    [InlineData("Set1/plain/none/7")]
    [InlineData("Set1/forest/wood/1")]
    [InlineData("Set1/Plain/none/0")]
    [InlineData("Set1/lava/none/0")]
    [InlineData("Set1/length/none/0")]
    [InlineData("Set2/none/none/0")]
    [InlineData("Set1/plain/gold/0")]
    [InlineData("Set1/plain/6002/0")]
    [InlineData("Set1/plain/12345/0")]
    [InlineData("Set1/plain/none")]
    [InlineData("Set1/Remains_5")]
    [InlineData("Set1/Temple_19")]
    [InlineData("Set1/Aura_7")]
    [InlineData("Set1/Aura_29")]
    [InlineData("Set1/remains_0")]
    [InlineData("Set1/Encounter_1")]
    [InlineData("Set9/Encounter_0")]
    [InlineData("")]
    public async Task An_unknown_address_fails_the_load_that_waits_and_logs_for_the_one_that_does_not(string address)
    {
        var task = AssetCatalogue.LoadAsync<Component>(address);
        Frames(2);
        await Assert.ThrowsAsync<AssetLoadException>(() => task);

        // Capturing begins after the awaited load has failed, so the single error counted below
        // belongs to the direct load, which returns null instead of throwing.
        using var log = Log.Capture();
        Assert.Null(AssetCatalogue.Load<CellInfo>(address));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// A combination without a name, such as 16, is written as its digits. Parsing must return the
    /// same number, and combining the parsed kinds must give it once more, so a wrong split into
    /// kinds fails as well.
    /// </summary>
    [Theory]
    [InlineData(0, "none")]
    [InlineData(2, "wood")]
    [InlineData(14010, "woodstone")]
    [InlineData(58210, "poisonration")]
    [InlineData(16, "16")]
    public void A_resource_mix_is_written_by_its_name_or_by_its_number_and_read_back(int combination, string text)
    {
        Assert.Equal(text, TemplateAddresses.CombinationName(combination));
        Assert.True(TemplateAddresses.TryParseCombination(text, out var back, out var kinds));
        Assert.Equal(combination, back);
        Assert.Equal(combination, Helper.GetResourceCombinedId(kinds));
    }

    [Fact]
    public void A_mix_of_three_kinds_is_written_as_its_number_and_shows_all_three()
    {
        var combination = Helper.GetResourceCombinedId([ResourceType.fruits, ResourceType.venison, ResourceType.cereals]);
        var address = TemplateAddresses.Terrain(1, CellType.plain, combination, 0);
        Assert.Equal("Set1/plain/28030/0", address);
        var cell = AssetCatalogue.Load<CellInfo>(address)!;
        // Three kinds give four entries because venison is followed by venison2. The order is part
        // of the check.
        Assert.Equal([ResourceType.fruits, ResourceType.venison, ResourceType.venison2, ResourceType.cereals], cell.resources.Select(r => r.resource));
    }
}
