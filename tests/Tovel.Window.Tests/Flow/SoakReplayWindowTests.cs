using System.Globalization;
using System.Numerics;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Soak.Harness;
using Tovel.World;

namespace Tovel.Window.Tests.Flow;

/// <summary>
/// The same seed and the same orders give the same game in the window as headless: a short run's
/// orders (the caravan settled, a pupil sent two cells off, two days ended) are played by the soak
/// headless and by the real window through its keys and clicks; both runs' last autosaves, loaded
/// as the menu's continue loads them, give the same state dump.
/// </summary>
[Collection("Window")]
public sealed class SoakReplayWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int MapFrame = 200;
    private const int SettleFrame = 210;
    private const int PupilFrame = 224;
    private const int CellFrame = 230;
    private const int MoveEntryFrame = 236;
    private const int FirstDayFrame = 242;
    private const int SecondDayFrame = FirstDayFrame + 1500;
    private const int LastFrame = SecondDayFrame + 1500;

    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_short_runs_orders_replayed_in_the_window_end_in_the_same_state_as_headless()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var plan = Plan(run.PathOf("plan"));
        string[] orders = ["settle", SoakOrders.Move(plan.PupilId, plan.Target), "next", "next"];

        var headlessSave = run.PathOf("headless_save");
        var headless = SoakRun.Play(new SoakOptions(Seed, MainScene.QuickGameTribe) { Replay = orders, CheckSaves = false, StopAfterDays = 2, KeepSave = headlessSave });
        Assert.True(headless.Passed, headless.ToString());
        Assert.Equal(orders, headless.Orders.Take(orders.Length));

        static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGame(Width, Height) + string.Create(CultureInfo.InvariantCulture, $"""
            {MapFrame - 2} keydown Escape
            {MapFrame - 1} keyup Escape
            {SettleFrame} keydown C
            {SettleFrame + 1} keyup C
            {PupilFrame} move {F(plan.Body.X)} {F(plan.Body.Y)}
            {PupilFrame + 1} down left
            {PupilFrame + 2} up left
            {CellFrame} move {F(plan.Cell.X)} {F(plan.Cell.Y)}
            {CellFrame + 1} down left
            {CellFrame + 2} up left
            {MoveEntryFrame} move {F(plan.MoveEntry.X)} {F(plan.MoveEntry.Y)}
            {MoveEntryFrame + 1} down left
            {MoveEntryFrame + 2} up left
            {FirstDayFrame} keydown N
            {FirstDayFrame + 1} keyup N
            {SecondDayFrame} keydown N
            {SecondDayFrame + 1} keyup N
            """));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        var windowSave = Path.Combine(run.PathOf("data"), SaveFileNames.Save);
        Assert.Equal(1, SaveRecords.ReadGame(File.ReadAllBytes(windowSave)).currentMapTurnCount);
        var inWindow = SoakRun.DumpOfSave(windowSave, out var windowProblem);
        Assert.True(inWindow != null, "the window's autosave did not load: " + windowProblem);
        var alone = SoakRun.DumpOfSave(headlessSave, out var headlessProblem);
        Assert.True(alone != null, "the headless autosave did not load: " + headlessProblem);
        var difference = StateDump.FirstDifference(alone, inWindow);
        Assert.True(difference == null, "headless and in the window differ: " + difference);
    }

    private readonly record struct Orders(int PupilId, Vector2Int Target, Vector2 Body, Vector2 Cell, Vector2 MoveEntry);

    /// <summary>
    /// The run's start headless at the window's size, as the picking test plans it: the caravan
    /// settled, a pupil and a bare open cell two cells from it on screen, where both are drawn, and
    /// where the wheel that a tap on the cell opens shows its move entry.
    /// </summary>
    private static Orders Plan(string dataDir)
    {
        using (HeadlessQuickGame.Start(dataDir, Width, Height, Seed))
        {
            GameManager.currentGame!.gameUI!.journeyDisplay!.Close();
            Assert.NotNull(GameScene.SettleCaravan());
            EngineLoop.RunFrames(6);
            var camera = Camera.Main!;
            var map = GameManager.currentGame!.map!;
            var pupil = UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.Active && u.GameObject.ActiveInHierarchy);
            var start = pupil.currentCell!;
            static bool Open(CellInfo? c) => c != null && c.type is not (CellType.none or CellType.lake) && c.MPCost == 1;
            var target = map.cells!
                .Where(c => Open(c) && c.UnitCount == 0 && c.building == null && c != start && !start.neighbourCells.Contains(c))
                .Where(c => c.neighbourCells.Any(n => Open(n) && start.neighbourCells.Contains(n)))
                .Where(c => Png.OnScreen(camera, c.Transform.Position) is var s && s.X > 100 && s.X < Width - 100 && s.Y > 100 && s.Y < Height - 100)
                .OrderBy(c => c.xy.X).ThenBy(c => c.xy.Y)
                .First();
            var cell = Png.OnScreen(camera, target.Transform.Position);
            SelectionManager.Select(pupil);
            Tovel.Engine.Input.InputState.Queue(Tovel.Engine.Input.InputEvent.Move(cell));
            EngineLoop.RunFrames(2);
            target.GetComponent<Selectable>()!.OnPointerClick(null!);
            EngineLoop.RunFrames(2);
            var wheel = Tovel.Shell.ChoiceWheelScript.Instance!;
            Assert.True(wheel.IsVisible, "the tap opened no wheel headless");
            return new Orders(pupil.id, target.xy, Png.OnScreen(camera, pupil.Transform.Position + new Vector3(0f, 0.5f, 0f)), cell, wheel.buttons[0].RectTransform.WorldRect.Center);
        }
    }
}
