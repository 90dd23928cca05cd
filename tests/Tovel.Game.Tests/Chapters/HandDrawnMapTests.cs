using Tovel.Campaign;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Chapters;

/// <summary>
/// The hand-drawn map of a campaign halt on a small fixture halt: its size, terrains, resources,
/// sites and explored cells as drawn, rotations from the halt type's own seed so the map is the
/// same every time, and a site that does not load leaving the rest of the map in place.
/// </summary>
[Collection("Static")]
public sealed class HandDrawnMapTests : CampaignFixture
{
    // Four columns, three rows, one empty slot; sites on a remains and an aura cell.
    private static readonly string[] Rows = ["pfh ", "lmrb", "ppaf"];

    private static CampaignHalt Fixture(int seed = 0)
    {
        var type = new HaltTypeSO { name = "fixture", generatorConfig = SHaltBank.typeById[0].generatorConfig };
        type.generatorConfig.Seed = seed;
        var letters = new Dictionary<char, CellType>
        {
            ['p'] = CellType.plain, ['f'] = CellType.forest, ['h'] = CellType.hill, [' '] = CellType.none, ['l'] = CellType.lake,
            ['m'] = CellType.mountain, ['r'] = CellType.remains, ['b'] = CellType.bog, ['a'] = CellType.aura,
        };
        var cells = string.Concat(Rows).Select(c => new CampaignCell { type = letters[c] }).ToArray();
        cells[1].resourcesQuantities = [0, 4, 30];
        cells[8].resourcesQuantities = [0, 0, 0, 6];
        foreach (var i in new[] { 9, 0, 5 })
        {
            cells[i].explored = true;
        }
        return new CampaignHalt { xy = new Vector2Int(0, 0), type = type, size = new HaltSizeSO { name = "fixture", size = new Vector2Int(4, 3) }, cells = cells };
    }

    private static MapData Build(CampaignHalt halt)
    {
        var game = GameManager.currentGame!;
        if (game.mapRoot != null)
        {
            EngineObject.Destroy(game.mapRoot.GameObject);
        }
        var root = new GameObject("Map");
        root.Transform.SetParent(game.Transform, false);
        game.mapRoot = root.Transform;
        return Await(() => MapManager.GenerateHandCraftedMap(0, halt));
    }

    [Fact]
    public void The_map_is_the_halt_as_drawn_with_its_resources_sites_and_explored_cells()
    {
        CellManager.cellsToExplore.Add(null!);
        var map = Build(Fixture());

        Assert.Equal((4, 3, 12, false), (map.width, map.height, map.cells!.Length, map.useFoW));
        // A site's cell takes the terrain of its site.
        Assert.Equal("PFH.LM?BPP?F", string.Concat(map.cells.Select(static c => c.poi != null ? '?' : MapGenCommand.Letter(c.type))));
        Assert.All(new[] { map.cells[6], map.cells[10] }, static c => Assert.Equal(c.poi!.cellType, c.type));
        Assert.Equal(new Dictionary<ResourceType, int> { [ResourceType.fruits] = 4, [ResourceType.wood] = 30 }, map.cells[1].quantityByResource);
        Assert.Equal(new Dictionary<ResourceType, int> { [ResourceType.venison] = 6 }, map.cells[8].quantityByResource);
        Assert.Equal([0, 5, 9], Enumerable.Range(0, 12).Where(i => map.cells[i].explored));
        Assert.DoesNotContain(null, CellManager.cellsToExplore);
        // Linked as a map: the mountain's left neighbour is the lake, the empty slot links to nothing.
        Assert.Same(map.cells[4], map.cells[5].neighbourCells[(int)Map.Map.Coords.LEFT]);
        Assert.All(map.cells[3].neighbourCells, static n => Assert.Null(n));
        Assert.Empty(Logged.Errors);
    }

    [Fact]
    public void The_rotations_come_from_the_halt_type_s_seed_so_a_halt_is_the_same_map_every_time()
    {
        var first = MapGenCommand.Dump(Build(Fixture(seed: 3)));
        var again = MapGenCommand.Dump(Build(Fixture(seed: 3)));
        var other = MapGenCommand.Dump(Build(Fixture(seed: 4)));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal("85228484bbf8932b381a4eaec69ef8de02e574953bef6bdb2b045ffe905a74e7", MapGenCommand.Hash(first));
    }

    [Fact]
    public void A_site_that_does_not_load_is_logged_and_the_map_goes_on()
    {
        var halt = Fixture();
        halt.cells[6].poiPrefab = "Nowhere/poi";

        var map = Build(halt);

        Assert.Equal(CellType.remains, map.cells![6].type);
        Assert.Null(map.cells[6].poi);
        Assert.NotNull(map.cells[10].poi);
        Assert.Contains(Logged.Errors, static e => e.StartsWith("CAMPAIGN; error loading poi Nowhere/poi | ", StringComparison.Ordinal));
    }
}
