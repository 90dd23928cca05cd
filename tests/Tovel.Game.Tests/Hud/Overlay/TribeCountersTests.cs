/*
 * Tests the tribe counters as a plain text function, then as widgets on a bare UI object, then
 * inside a played game. The first two need no running game: the text comes from four numbers, and
 * visibility from a list of calls to ShowTextIcon. The last builds its scenario from steps that
 * share captured locals, so a step that assigns the display or the new game's task must stand
 * before those that read it, with RunSteps at the end.
 */
using System.Globalization;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Game.Tests.Shell;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud.Overlay;

/// <summary>
/// The tribe counters: the workers value's text, the counters and their block hidden and shown by
/// the campaign, and the daily refresh still running on the second run of a process.
/// </summary>
[Collection("Static")]
public sealed class TribeCountersTests() : SceneStepTest(ownDataFolder: true)
{
    /// <summary>
    /// Housing used turns red only once it exceeds the total: 6 of 4 is red, 4 of 4 stays white.
    /// The number in brackets is owned minus working, so 5 owned with 3 working give 2.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 6, 4, "<color=red>6</color>/4 5 (2)")]
    [InlineData(5, 3, 4, 4, "<color=white>4</color>/4 5 (2)")]
    [InlineData(3, 3, 0, 8, "<color=white>0</color>/8 3 (0)")]
    public void The_workers_value_is_the_housing_used_red_above_the_housing_then_the_pupils_and_the_idle_ones(int owned, int working, int used, int total, string text) =>
        Assert.Equal(text, TribeInfoDisplay.WorkersText(owned, working, used, total));

    /// <summary>
    /// Index 0 acts on the population counter, 1 on the workers counter and 2 on both. The block
    /// shows as long as one counter does: 2:0 hides everything, and 0:1 after it brings back the
    /// block with the population alone.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Sequences => new()
    {
        // Each step "index:shown"; then whether the block, the population and the workers counters are shown.
        { "0:0 1:0", false, false, false },
        { "0:0 1:0 1:1", true, false, true },
        { "2:0", false, false, false },
        { "2:0 2:1", true, true, true },
        { "1:0", true, true, false },
        { "2:0 0:1", true, true, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_block_follows_its_counters_as_the_campaign_hides_and_shows_them(string steps, bool block, bool population, bool workers)
    {
        using var fixture = new ShellFixture();
        var ui = new Tovel.Engine.Core.GameObject("UI").AddComponent<GameUIScript>();
        var display = OverlayWidgets.TribeCounters(ui, ShellWidgets.Canvas("Screen").Transform);
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            display.ShowTextIcon(int.Parse(parts[0], CultureInfo.InvariantCulture), parts[1] == "1");
        }
        Assert.Equal((block, population, workers), (display.root!.ActiveSelf, display.population!.GameObject.ActiveSelf, display.workers!.GameObject.ActiveSelf));
    }

    [Fact]
    public void On_the_second_run_of_the_process_the_counters_still_follow_each_new_day()
    {
        Task<bool>? second = null;
        TribeInfoDisplay display = null!;
        NewGame(seed: 3, pupils: 4);
        Step("the counters drawn", () =>
        {
            var ui = GameManager.currentGame!.gameUI!;
            display = OverlayWidgets.TribeCounters(ui, ShellWidgets.Canvas("Screen").Transform);
        });
        EndDay();
        Step("a second run on the same game objects", () => second = TestGame.System!.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(4).WithPupilCount(4)));
        Until("it has started", () => second!.IsCompleted);
        Check("it shows its tribe", () => Assert.Equal("4", display.population!.text!.Content));
        // The flag is written directly, so the drop from 4 to 3 has to reach the counter through
        // the refresh of the new day.
        Step("a pupil leaves the tribe unseen by any event", () =>
            UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.owned).owned = false);
        EndDay();
        Check("the second day shows it", () => Assert.Equal("3", display.population!.text!.Content));
        RunSteps();
    }
}
