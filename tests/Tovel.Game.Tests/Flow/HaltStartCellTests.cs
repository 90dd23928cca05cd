using System.Numerics;
using Tovel.Engine.Logging;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// Halts whose map, for the run's fixed seed, has no valid start cell at the usual place nor
/// around it: the halt change still builds the map of that seed, with the tribe and a new caravan
/// on the valid start cell nearest the usual one.
/// </summary>
[Collection("Static")]
public sealed class HaltStartCellTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();

    void IDisposable.Dispose()
    {
        Dispose();
        _folder.Dispose();
    }

    // Tribe, seed and halt of runs whose map there had no start cell where the caravan usually
    // stands, nor on any side of it.
    public static TheoryData<int, int, int, int> BlockedStarts => new()
    {
        { 0, 51, 1, 2 },
        { 1, 48, 1, 4 },
        { 2, 59, 1, 3 },
        { 3, 18, 0, 3 },
        { 6, 13, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(BlockedStarts))]
    public void A_halt_whose_usual_start_is_blocked_starts_the_tribe_on_the_nearest_valid_cell_of_the_same_map(int tribeId, int seed, int haltX, int haltY)
    {
        using var log = Log.Capture();
        GameSystem system = null!;
        Task<bool>? started = null;
        Task? halt = null;
        HaltData next = null!;
        var position = new Vector2Int(haltX, haltY);
        var halts = 0;
        Boot();
        Step("build the game's objects", () => system = HeadlessGame.Build());
        Step("start a new game", () => started = system.NewGame(Constants.saveName, STribesBank.tribeById[tribeId].WithSeed(seed)));
        Until("the new game is built", () => started!.IsCompleted, 60);
        Step("travel to the halt", () =>
        {
            Assert.True(started!.Result);
            next = GameManager.currentGame!.journey!.halts.SelectMany(static column => column).OfType<HaltData>().Single(h => h.xy == position);
            GameManager.onHaltStart += () => halts++;
            halt = GameManager.StartHaltGuarded(next);
        });
        Until("the halt is built", () => halt!.IsCompleted, 60);
        Check("the map of the halt's seed, its usual start and every side blocked", () =>
        {
            var map = GameManager.currentGame!.map;
            Assert.NotNull(map);
            Assert.Equal(GameManager.MapSeed(seed, position), GameManager.currentMapSeed);
            var usual = MapManager.GetStartingCell(map);
            Assert.False(CellManager.IsValidSpawn(usual));
            Assert.All(usual.neighbourCells, n => Assert.False(CellManager.IsValidSpawn(n)));
        });
        Check("the tribe and a new caravan stand on the nearest valid cell, and nothing went wrong", () =>
        {
            var game = GameManager.currentGame!;
            Assert.Empty(log.Errors);
            Assert.Equal(1, halts);
            var map = game.map!;
            var usual = MapManager.GetStartingCell(map);
            var start = Assert.Single(map.cells!, static c => c.units.Any(static u => u != null && u.type == UnitType.caravan));
            Assert.True(CellManager.IsValidSpawn(start));
            Assert.NotEqual(CellType.none, start.type);
            Assert.All(UnitManager.units.Values, u => Assert.Same(start, u.currentCell));
            var distance = Vector3.Distance(start.Transform.Position, usual.Transform.Position);
            Assert.DoesNotContain(map.cells!, c => c.type != CellType.none && CellManager.IsValidSpawn(c)
                && Vector3.Distance(c.Transform.Position, usual.Transform.Position) < distance);
            Assert.Contains(log.Warnings, static w => w.Contains("nearest", StringComparison.Ordinal));
        });
        RunSteps();
    }
}
