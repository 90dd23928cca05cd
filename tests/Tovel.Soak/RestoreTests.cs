using Tovel.Engine.Loop;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Soak.Harness;

namespace Tovel.Soak;

/// <summary>
/// What the soak's dumps found missing after a load, each kept mended: the unit registry in the
/// order the units were made, the settled caravan's name never offered to a new pupil nor a loaded
/// pupil's colour; and
/// loads one after another keep no old game alive.
/// </summary>
public sealed class RestoreTests : IDisposable
{
    private readonly string? _previous = DataFolder.CommandLinePath;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tovel-soak-restore-");

    public void Dispose()
    {
        GameState.Reset();
        DataFolder.CommandLinePath = _previous;
        _folder.Delete(recursive: true);
    }

    // A new game of the first tribe on seed 5, as the player's, in the test's data folder.
    private async Task<GameSystem> NewGame()
    {
        DataFolder.CommandLinePath = _folder.FullName;
        GameState.Reset();
        Assert.Equal(0, DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()));
        MainThreadContext.Install();
        var system = HeadlessGame.Build();
        var started = system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(5));
        Assert.True(EngineLoop.RunUntil(() => started.IsCompleted, 600, SoakRun.FrameDelta));
        Assert.True(await started);
        return system;
    }

    [Fact]
    public async Task A_load_keeps_the_registry_in_making_order_and_the_caravans_name_and_the_pupils_colours_out_of_the_pools()
    {
        var system = await NewGame();
        var caravan = UnitManager.units.Values.Single(static u => u.type == UnitType.caravan);
        Assert.NotNull(UnitWindowScript.OnClickCaravan(caravan));
        // The last pupil walks to a cell a load restores before the camp's, so the cells no longer
        // list the units in their making order.
        var last = UnitManager.units.Values.Last(static u => u.type == UnitType.pupil);
        var home = last.currentCell!;
        var away = home.neighbourCells.First(c => c != null && c.type != CellType.none && (c.xy.Y < home.xy.Y || (c.xy.Y == home.xy.Y && c.xy.X < home.xy.X)))!;
        UnitManager.SetTargetCell(last, away);
        GameManager.ConfirmNextTurn();
        if (Tovel.Shell.ConfigurablePopupScript.current != null)
        {
            Tovel.Shell.ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
        }
        Assert.True(EngineLoop.RunUntil(() => TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount == 1, 3000, SoakRun.FrameDelta));
        var order = UnitManager.units.Keys.ToList();

        var load = system.LoadGame(Constants.saveName);
        Assert.True(load.IsCompleted, "the load waited for a frame");
        Assert.True(await load);

        Assert.Equal(order, UnitManager.units.Keys.ToList());
        Assert.DoesNotContain(UnitManager.caravanName, UnitManager.names);
        // A new pupil never wears a loaded pupil's colour.
        Assert.All(UnitManager.units.Values.Where(static u => u.type == UnitType.pupil), static u => Assert.DoesNotContain(UnitManager.GetColor(u), UnitManager.colors));
    }

    [Fact]
    public async Task Fifty_loads_in_one_process_keep_no_old_game_alive()
    {
        var system = await NewGame();
        EngineLoop.RunFrame(SoakRun.FrameDelta);

        long first = 0;
        for (var i = 1; i <= 50; i++)
        {
            Assert.True(await system.LoadGame(Constants.saveName));
            EngineLoop.RunFrame(SoakRun.FrameDelta);
            EngineLoop.RunFrame(SoakRun.FrameDelta);
            if (i == 1)
            {
                first = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        var last = GC.GetTotalMemory(forceFullCollection: true);

        // A load that keeps the old game alive keeps megabytes a load; what may grow is the log's text.
        Assert.True(last - first < 10L * 1024 * 1024, $"the heap grew by {(last - first) / 1024.0 / 1024.0:0.0} MB over 49 loads ({first / 1024 / 1024} MB after the first)");
    }
}
