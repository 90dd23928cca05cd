/*
 * Tests the map manager on small seeded maps: where cells stand and which are linked, the ring of
 * border cells, loading one cell at a time, points of interest, lookups, exploration, and saving
 * and reloading. Tests of plain geometry and lookups pass a bare MapData; the others build a real
 * map through the fixture, then read its cells by index, column plus width times row. Cells of
 * type none are the trimmed places, so nearly every check first separates them from the typed
 * ones. The asset catalogue, the engine loop and the cell list are static, and the fixture's reset
 * around each test keeps one test's templates and cells out of the next.
 */
using System.Numerics;
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;
using static Map.MapGenerator;

namespace Tovel.Game.Tests.World.MapGen;

/// <summary>
/// xUnit never runs classes of one collection in parallel, which these tests need because they
/// change static state such as the asset catalogue.
/// </summary>
[Collection("Static")]
public sealed class MapManagerTests : MapFixture
{
    /// <summary>
    /// Every slot of the array is null. Positions and borders need only the width and height, but a
    /// test that looks cells up must fill the slots first.
    /// </summary>
    private static MapData Empty(int width, int height) =>
        new() { width = width, height = height, cells = new CellInfo[width * height] };

    /// <summary>
    /// Columns are 3.46 apart and rows 3 apart, with z falling as the row number grows. In the 5 ×
    /// 5 map the cell at row 0, column 0 is two columns left of the middle (−6.92) and two rows up
    /// (6), while row 1 is shifted half a column, −1.73.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 2, 2, 0f, 0f)]
    [InlineData(5, 5, 1, 2, -1.73f, 3f)]
    [InlineData(5, 5, 0, 0, -6.92f, 6f)]
    [InlineData(10, 7, 3, 5, 0f, 0f)]        // the middle row of an odd half-height is not the shifted one
    [InlineData(10, 7, 2, 5, 1.73f, 3f)]        // and every row moves right with it
    public void CellsAreLaidOutAroundTheMiddleRow(int width, int height, int row, int col, float x, float z)
    {
        var position = MapManager.GetPosFromId(col + (row * width), Empty(width, height));

        Assert.Equal(x, position.X, 4);
        Assert.Equal(0f, position.Y);
        Assert.Equal(z, position.Z, 4);
    }

    /// <summary>
    /// The ring and the map share 25 × 25 = 625 slots, and the map's own slots are left out: 625 −
    /// 25 = 600 for 5 × 5. A map wider than the grid takes only the 25 columns that overlap it, so
    /// 30 × 4 gives 625 − 100 = 525.
    /// </summary>
    [Theory]
    [InlineData(25, 25, 0)]
    [InlineData(5, 5, 600)]
    [InlineData(16, 14, 625 - 224)]
    [InlineData(30, 4, 525)]
    public void TheBorderRingFillsTheSlotsOutsideTheMap(int width, int height, int expected)
    {
        var root = new GameObject("Map").Transform;

        MapManager.GenerateBorders(root, Empty(width, height));

        Assert.Equal(expected, root.ChildCount);
        Assert.All(root.Children, c => Assert.Equal(CellType.none, c.GameObject.GetComponent<CellInfo>()!.type));
    }

    [Fact]
    public async Task CellsAreMadeOneAfterAnotherInIndexOrderEachAfterItsLoad()
    {
        var config = Config(8, CellType.plain, CellType.forest, CellType.lake);
        // Templates read from disk: every terrain look this map uses (any variation) becomes an
        // asynchronous source, so each cell waits a frame for its own load.
        var looks = Build(config, 8, 6).cells!.Where(c => c.type != CellType.none).Select(c => (c.type, (int)c.combinaison)).Distinct().ToList();
        // The address includes the variation a cell picks, so all ten are tried and those without
        // a template are passed over. The template is loaded before its address is registered
        // again, so that the asynchronous source can hand back the same object.
        foreach (var (type, combination) in looks)
        {
            for (var v = 0; v < 10; v++)
            {
                var address = Tovel.Scenes.Templates.TemplateAddresses.Terrain(1, type, combination, v);
                if (AssetCatalogue.TryLoad<CellInfo>(address) is { } held)
                {
                    AssetCatalogue.RegisterAsync(address, () => Task.FromResult<object?>(held));
                }
            }
        }
        var root = new GameObject("Map").Transform;
        Task<MapData> task;
        var previous = SynchronizationContext.Current;
        // The context must be in place when Generate starts, so that its awaits resume inside
        // EngineLoop.RunFrame. It is put back straight after, so the test's own code does not
        // depend on it.
        MainThreadContext.Install();
        try
        {
            task = MapManager.Generate(config, new Vector2Int(8, 6), root);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var seen = new List<int>();
        for (var frame = 0; frame < 100 && !task.IsCompleted; frame++)
        {
            EngineLoop.RunFrame(0f);
            // Children are read in the order they were attached, and each cell is turned back into
            // its index on the 8-wide map; cells of type none are left out.
            var typed = root.Children.Select(c => c.GameObject.GetComponent<CellInfo>()!)
                .Where(c => c.type != CellType.none).Select(c => c.x + (8 * c.y)).ToList();
            // At most one typed cell may appear per frame, and those already seen must remain the
            // start of the list. Loads started together would add several cells in one frame and
            // fail here.
            Assert.InRange(typed.Count - seen.Count, 0, 1);
            Assert.Equal(seen, typed.Take(seen.Count));
            seen = typed;
        }

        Assert.True(task.IsCompletedSuccessfully);
        var map = await task;
        // The indices from Enumerable.Range ascend, so this equality proves both that no typed
        // cell is missing and that they were made in index order.
        Assert.Equal(Enumerable.Range(0, 48).Where(i => map.cells![i].type != CellType.none), seen);
        Assert.All(map.cells!, (c, i) => Assert.Equal(new Vector2Int(i % 8, i / 8), c.xy));
    }

    [Fact]
    public void EveryTypedCellIsLinkedToItsTypedNeighboursAndNeverToABorderCell()
    {
        var map = Build(Config(21, CellType.plain, CellType.hill), 12, 10);

        for (var i = 0; i < map.cells!.Length; i++)
        {
            var cell = map.cells[i];
            if (cell.type == CellType.none)
            {
                Assert.All(cell.neighbourCells, Assert.Null);
                continue;
            }
            var (x, y) = (i % 12, i / 12);
            // Odd rows sit half a column to the left, so their diagonal neighbours are in columns
            // x − 1 and x, against x and x + 1 for even rows. For cell (4, 3), upper is 3 and the
            // row above gives (3, 2) and (4, 2).
            var upper = y % 2 == 1 ? x - 1 : x;
            // The order of the sides is part of what is checked: each even side is followed by its
            // opposite, left then right, upper left then lower right, upper right then lower left.
            var expected = new (int X, int Y)[] { (x - 1, y), (x + 1, y), (upper, y - 1), (upper + 1, y + 1), (upper + 1, y - 1), (upper, y + 1) };
            for (var side = 0; side < 6; side++)
            {
                var (ex, ey) = expected[side];
                var inside = ex >= 0 && ex < 12 && ey >= 0 && ey < 10;
                var other = inside ? map.cells[ex + (ey * 12)] : null;
                Assert.Same(other != null && other.type != CellType.none ? other : null, cell.neighbourCells[side]);
            }
        }
    }

    [Theory]
    [InlineData(ResourceType.wood, ResourceType.fruits, CellType.forest)]
    [InlineData(ResourceType.fruits, ResourceType.wood, CellType.plain)]
    public void AForestWhoseFirstRollIsNotWoodTurnsPlainAndKeepsBoth(ResourceType first, ResourceType second, CellType expected)
    {
        var config = Config(4, CellType.forest);
        // Ranges exclude their upper bound, so 10 to 11 always draws 10 and 20 to 21 always draws
        // 20. Only the order of the two resources differs between the cases.
        config.resourceSpawnData = new ResourceSpawnData
        {
            cellResourceSpawnData = [new CellResourceSpawnData { cell = CellType.forest, guaranteed = [Chance(first, 1, 10, 11), Chance(second, 1, 20, 21)] }],
        };

        var map = Build(config, 6, 5);

        var forests = map.cells!.Where(c => c.type != CellType.none).ToList();
        Assert.NotEmpty(forests);
        Assert.All(forests, c =>
        {
            Assert.Equal(expected, c.type);
            Assert.Equal([(first, 10), (second, 20)], c.quantityByResource.Select(p => (p.Key, p.Value)));
        });
    }

    [Fact]
    public void PointsOfInterestStandOnTheirOwnTerrainAndExplorationFollowsTheConfiguration()
    {
        var config = Config(6, CellType.remains, CellType.plain) with { explored = true };

        var map = Build(config, 8, 6);

        var remains = map.cells!.Where(c => c.poi != null).ToList();
        Assert.NotEmpty(remains);
        Assert.All(remains, c => Assert.Equal((PoIType.remains, CellType.plain, Constants.baseMpCostByCellType[CellType.plain]), (c.poi!.type, c.type, c.MPCost)));
        Assert.All(map.cells!.Where(c => c.type != CellType.none), c => Assert.True(c.explored));
        // Cells explored from the start are still counted in cellsToExplore, which holds one entry
        // for each typed cell.
        Assert.Equal(map.cells!.Count(c => c.type != CellType.none), CellManager.cellsToExplore.Count);
    }

    [Fact]
    public void AMissingTemplateFaultsTheMap()
    {
        // This removes the templates the fixture registered, so the first terrain load has nothing
        // to find.
        AssetCatalogue.Reset();

        var error = Assert.ThrowsAny<Exception>(() => Build(Config(2, CellType.plain), 6, 5));

        // The load error may arrive bare or wrapped in an AggregateException, and both forms are
        // accepted.
        Assert.IsType<AssetLoadException>(error is AggregateException a ? a.InnerException : error);
    }

    [Fact]
    public void LookupsPastTheMapLogAndGiveNothing()
    {
        var map = Empty(10, 10);
        for (var i = 0; i < 100; i++)
        {
            map.cells![i] = new GameObject("Cell").AddComponent<CellInfo>();
        }
        using var log = Log.Capture();

        // Both coordinates are out of range here, yet only the row message is logged, so the row
        // is tested before the column.
        Assert.Null(MapManager.GetCellFromCoords(12, 10, map));
        Assert.Null(MapManager.GetCellFromCoords(new Vector2Int(10, 3), map));
        // Before the first column or row: not the last cell of the row above, not a fault.
        Assert.Null(MapManager.GetCellFromCoords(-1, 1, map));
        // Without the check for negatives, (−1, 1) would give index −1 + 10 = 9, a real cell at
        // the end of row 0.
        Assert.Null(MapManager.GetCellFromCoords(3, -1, map));
        Assert.Null(MapManager.GetCellFromCoords(new Vector2Int(-1, -1), map));

        Assert.Equal(["Trying to access a cell of a row greater than map height", "Trying to access a cell of a column greater than map width",
            "Trying to access a cell of a negative row or column", "Trying to access a cell of a negative row or column",
            "Trying to access a cell of a negative row or column"], log.Errors);
        Assert.Same(map.cells![85], MapManager.GetStartingCell(map));
        Assert.Same(map.cells[37], MapManager.GetCellFromCoords(7, 3, map));
    }

    [Fact]
    public void TheClosestMatchingCellWinsAndTiesKeepIndexOrder()
    {
        var map = Build(Config(3, CellType.plain), 8, 6);
        var typed = map.cells!.Where(c => c.type != CellType.none).ToList();
        var a = typed[0];
        var b = typed[1];
        // The midpoint is equally far from both cells, so only index order can decide between
        // them.
        var between = (a.Transform.Position + b.Transform.Position) / 2f;

        Assert.Same(a, MapManager.FindClosestCell(map, c => c == a || c == b, between));
        Assert.Same(b, MapManager.FindClosestCell(map, c => c == b || c == typed[^1], b.Transform.Position + new Vector3(0f, 0f, 0.1f)));
        Assert.Null(MapManager.FindClosestCell(map, _ => false, between));
        Assert.Empty(MapManager.FindAllCells(null, _ => true));
    }

    [Fact]
    public void OnlyTheTribesBuildingsAndUnitsExploreAroundThem()
    {
        var map = Build(Config(12, CellType.plain), 10, 8);
        var start = MapManager.GetStartingCell(map);
        // A distance of 14 is about four columns, out of reach of the hut and of the pupil, so
        // this cell could only be explored by the stranger standing on it.
        var other = map.cells!.First(c => c.type != CellType.none && Vector3.Distance(c.Transform.Position, start.Transform.Position) > 14f);
        var stranger = new GameObject("Stranger").AddComponent<UnitData>();
        stranger.owned = false;
        other.units[0] = stranger;

        var building = new GameObject("Hut").AddComponent<BuildingData>();
        start.building = building;
        MapManager.RefreshMapVisibility(map, true);

        // The building shows its own cell and no neighbour.
        Assert.Equal([start], map.cells!.Where(c => c.explored));

        start.building = null;
        var pupil = new GameObject("Pupil").AddComponent<UnitData>();
        pupil.viewDistance = 1;
        start.units[2] = pupil;
        MapManager.RefreshMapVisibility(map, true);

        // A view distance of 1 reaches the linked neighbours. Null sides are not counted, because
        // the starting cell may lie beside an edge or a trimmed place.
        Assert.Equal(start.neighbourCells.Count(n => n != null) + 1, map.cells!.Count(c => c.explored));
        Assert.False(other.explored);
    }

    [Fact]
    public void AnEmptySlotKeepsItsPlaceInTheSaveSoLaterCellsComeBackWhereTheyWere()
    {
        var map = Build(Config(9, CellType.plain, CellType.lake), 8, 6);
        var gap = Array.FindIndex(map.cells!, c => c.type != CellType.none);
        // The emptied slot is that of a typed cell, so it can be told apart from a trimmed one,
        // which is saved under the border path instead of a null path.
        map.cells![gap] = null!;
        var save = new GameSaveData();

        MapManager.Serialize(save, map);
        var back = RunToEnd(() => MapManager.Deserialize(save, new GameObject("Map again").Transform));

        Assert.Equal(48, save.cells.Count);
        Assert.Null(save.cells[gap].path);
        // For the emptied slot c?.type is null, which does not equal none, so the filter passes
        // over it.
        Assert.All(map.cells.Where(c => c?.type == CellType.none), c => Assert.Equal(CellManager.BORDER_PATH, save.cells[c.x + (8 * c.y)].path));
        Assert.Null(back.cells![gap]);
        for (var i = 0; i < 48; i++)
        {
            if (i == gap)
            {
                continue;
            }
            Assert.Equal((map.cells[i].type, map.cells[i].xy, map.cells[i].Transform.Position), (back.cells[i].type, back.cells[i].xy, back.cells[i].Transform.Position));
            Assert.Equal(map.cells[i].Transform.EulerAngles.Y, back.cells[i].Transform.EulerAngles.Y, 2);
        }
    }

    [Fact]
    public void AReloadedMapLinksItsCellsAsTheGeneratedOneAndNoCellToAHole()
    {
        var map = Build(Config(9, CellType.plain, CellType.lake), 8, 6);
        var save = new GameSaveData();
        MapManager.Serialize(save, map);

        var back = RunToEnd(() => MapManager.Deserialize(save, new GameObject("Map again").Transform)).cells!;

        // A route's cost counts a cell's sides, so a hole beside a typed cell must be no side of
        // it after a load either: every link is the generated map's, by place.
        var holes = 0;
        for (var i = 0; i < 48; i++)
        {
            holes += back[i].type == CellType.none ? 1 : 0;
            for (var side = 0; side < 6; side++)
            {
                // The two maps hold different objects, so links are compared by coordinates; a
                // missing side must be missing in both.
                Assert.Equal(map.cells![i]!.neighbourCells[side]?.xy, back[i].neighbourCells[side]?.xy);
                Assert.NotEqual(CellType.none, back[i].neighbourCells[side]?.type ?? CellType.plain);
            }
        }
        // Without at least one hole in the map, the checks above would pass without testing
        // anything about holes.
        Assert.True(holes > 0);
    }
}
