using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Window.Tests.World;

/// <summary>
/// A pupil ordered with the pointer in the real window: from the boot a quick game, the caravan
/// settled with its key, a click on a pupil's body, a click on a cell two cells off, and the day
/// key. The same run built here headless says where the body and the cell are drawn; the day's
/// autosave says on which cell the pupil ended its walk, and the last picture shows it there.
/// </summary>
[Collection("Window")]
public sealed class UnitPickingWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 6;
    private const int MapFrame = 200;
    private const int SettleFrame = 210;
    private const int SettledFrame = 222;
    private const int PupilFrame = 224;
    private const int CellFrame = 230;
    private const int MoveEntryFrame = 236;
    private const int DayFrame = 242;
    private const int LastFrame = 1200;

    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_pupil_clicked_then_sent_to_a_cell_ends_the_days_walk_on_that_cell()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var plan = BuildHeadless(run.PathOf("headless"));
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGameSettled(Width, Height, MapFrame, SettleFrame)
            + Shell.MenuScript.Click(PupilFrame, plan.Body) + Shell.MenuScript.Click(CellFrame, plan.Cell)
            + Shell.MenuScript.Click(MoveEntryFrame, plan.MoveEntry) + Shell.MenuScript.Press(DayFrame, "N"));
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', new[] { SettledFrame, LastFrame - 1 }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        // The day's autosave keeps each unit under the cell it stands on, cells in the map's order.
        var save = SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(run.PathOf("data"), SaveFileNames.Prefix + Constants.saveName)));
        var cellOfPupil = save.cells.FindIndex(c => c.units.Any(u => u != null && u.id == plan.PupilId));
        Assert.True(cellOfPupil == plan.CellIndex, $"the pupil ended on cell {cellOfPupil}, sent to {plan.CellIndex}");

        // The body is drawn where the cell was bare before the order.
        var before = Png.Load(Shot(SettledFrame));
        var after = Png.Load(Shot(LastFrame - 1));
        Assert.True(Png.Differs(before, after, plan.Arrived, 3), $"the pupil's body is drawn on its cell at {plan.Arrived}");
        foreach (var far in new[] { new Vector2(60, 60), new Vector2(Width - 60, 60), new Vector2(60, Height - 60), new Vector2(Width - 60, Height - 60) })
        {
            Assert.False(Png.Differs(before, after, far, 2), $"the view away from the walk is unchanged at {far}");
        }
    }

    private readonly record struct Plan(int PupilId, Vector2 Body, int CellIndex, Vector2 Cell, Vector2 MoveEntry, Vector2 Arrived);

    /// <summary>
    /// The same run without a window: the quick game, the caravan settled, a pupil and a bare cell
    /// two cells from it chosen, and the order played through the day, which must bring it there.
    /// </summary>
    private static Plan BuildHeadless(string dataDir)
    {
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            // The journey map a new game opens holds the game still until it closes, as Escape does in the window.
            var pupil = TestGame.SettleAndFirstPupil();
            var camera = Camera.Main!;
            var map = GameManager.currentGame!.map!;
            var start = pupil.currentCell!;
            var target = HeadlessQuickGame.TwoCellsOff(pupil, camera, Width, Height);
            var plan = new Plan(pupil.id, Png.OnScreen(camera, pupil.Transform.Position + new Vector3(0f, 0.5f, 0f)), map.cells!.IndexOf(target), Png.OnScreen(camera, target.Transform.Position), default, default);

            // The order as the clicks give it: the tap opens the wheel at the pointer, its move entry
            // comes first; then the day.
            var wheel = HeadlessQuickGame.TapForWheel(pupil, target, plan.Cell);
            plan = plan with { MoveEntry = wheel.buttons[0].RectTransform.WorldRect.Center };
            wheel.buttons[0].Click();
            Assert.Equal(target.xy, pupil.targetCell);
            var mpBefore = UnitManager.MP(pupil);
            Assert.True(GameScene.ConfirmNextDay(), "the day could not be ended headless");
            Assert.True(EngineLoop.RunUntil(() => TurnManager.CurrentPhase != TurnPhase.planning, 60, 1f / 60f), "the day did not begin its phases headless");
            Assert.True(EngineLoop.RunUntil(() => TurnManager.CurrentPhase == TurnPhase.planning && !UnitSystemWalking(), 2000, 1f / 60f), "the day did not end headless");
            Assert.True(ReferenceEquals(target, pupil.currentCell), $"the pupil sent from {start.xy} to {target.xy} ended headless on {pupil.currentCell?.xy} with {mpBefore} movement points");
            return plan with { Arrived = Png.OnScreen(camera, pupil.Transform.Position + new Vector3(0f, 0.5f, 0f)) };
        }
    }

    private static bool UnitSystemWalking() => UnitManager.units.Values.Any(static u => u.Active && Vector3.DistanceSquared(u.Transform.Position, u.targetPos) > 1e-6f);
}
