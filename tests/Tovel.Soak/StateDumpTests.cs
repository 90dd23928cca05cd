/*
 * Checks the text dump that soak runs compare. One test starts a seeded game, dumps it, alters one
 * piece of static state and looks for that change in the first difference; the other checks the
 * lists of dumped and left-out types against what GameState resets. Both work on static game
 * state, so each test resets it before relying on it and Dispose resets it again.
 */
using Tovel.Buildings;
using Tovel.Engine.Loop;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Soak.Harness;

namespace Tovel.Soak;

/// <summary>
/// The dump the soak compares: the same text for the same state, and a change of any kind the
/// rules keep (a unit's health, the stock, a cell's resource, the day) shows on the line that names it.
/// </summary>
public sealed class StateDumpTests : IDisposable
{
    /// <summary>
    /// Field initializers run for each test instance before its body, so this holds the path from
    /// before the test redirects it.
    /// </summary>
    private readonly string? _previous = DataFolder.CommandLinePath;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tovel-soak-dump-");

    public void Dispose()
    {
        GameState.Reset();
        DataFolder.CommandLinePath = _previous;
        _folder.Delete(recursive: true);
    }

    public static TheoryData<string, string> Changes => new()
    {
        { "health", "unit#0.damage = " },
        { "stock", "stockByResource = " },
        { "cell", ".quantityByResource = " },
        { "unit order", "in == units: before `unit#0." },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_change_of_the_rules_state_shows_on_the_line_that_names_it(string change, string line)
    {
        DataFolder.CommandLinePath = _folder.FullName;
        GameState.Reset();
        Assert.Equal(0, DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()));
        MainThreadContext.Install();
        var started = HeadlessGame.Build().NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(9));
        // Nothing else drives the loop here, so it is run by hand until the start completes, with
        // 600 as the limit; the await below then surfaces an exception from the start.
        Assert.True(EngineLoop.RunUntil(() => started.IsCompleted, 600, SoakRun.FrameDelta));
        Assert.True(await started);
        var before = StateDump.Take();
        // Two dumps with no change between them must match, or the difference found below could
        // come from the dump itself.
        Assert.Equal(before, StateDump.Take());

        switch (change)
        {
            case "health":
                UnitManager.units[0].damage += 5;
                break;
            case "stock":
                ResourceManager.stockByResource[ResourceType.wood] += 1;
                break;
            case "cell":
                // Needs a cell that already holds a resource, so that an existing amount changes
                // and no new key appears.
                var cell = GameManager.currentGame!.map!.cells!.First(static c => c != null && c.quantityByResource.Count > 0);
                cell.quantityByResource[cell.quantityByResource.Keys.First()] += 1;
                break;
            case "unit order":
                var first = UnitManager.units[0];
                // Same unit, same key: only its place in the enumeration moves, from first to
                // last. This relies on the registry keeping insertion order after a removal; a
                // plain Dictionary may reuse the freed slot.
                UnitManager.units.Remove(0);
                UnitManager.units.Add(0, first);
                break;
        }

        var difference = StateDump.FirstDifference(before, StateDump.Take());
        Assert.NotNull(difference);
        Assert.Contains(line, difference, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_manager_the_reset_brings_back_is_dumped_or_left_out_with_its_reason()
    {
        var reset = GameState.ResetTypes.ToHashSet();
        Assert.All(StateDump.NotDumped, static p => Assert.False(string.IsNullOrWhiteSpace(p.Value), p.Key.Name + " is left out without a reason"));
        Assert.All(StateDump.NotDumped.Keys, t => Assert.Contains(t, reset));
        Assert.All(StateDump.Managers, t => Assert.Contains(t, reset));
        // Named outright, so dropping one of these from the dumped list fails here even though the
        // checks above would still pass.
        foreach (var rules in new[] { typeof(TurnManager), typeof(GameManager), typeof(UnitManager), typeof(BuildingManager), typeof(ResourceManager) })
        {
            Assert.Contains(rules, StateDump.Managers);
        }

        // Dumps with no game started: each manager must still get its header. The newline in the
        // searched text stops a longer type name with the same beginning from matching.
        GameState.Reset();
        var dump = StateDump.Take();
        Assert.All(StateDump.Managers, t => Assert.Contains("== " + t.Name + "\n", dump, StringComparison.Ordinal));
    }
}
