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

        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGameSettled(Width, Height, MapFrame, SettleFrame)
            + Shell.MenuScript.Click(PupilFrame, plan.Body) + Shell.MenuScript.Click(CellFrame, plan.Cell)
            + Shell.MenuScript.Click(MoveEntryFrame, plan.MoveEntry)
            + Shell.MenuScript.Press(FirstDayFrame, "N") + Shell.MenuScript.Press(SecondDayFrame, "N"));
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
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            var pupil = TestGame.SettleAndFirstPupil();
            var camera = Camera.Main!;
            var target = HeadlessQuickGame.TwoCellsOff(pupil, camera, Width, Height);
            var cell = Png.OnScreen(camera, target.Transform.Position);
            var wheel = HeadlessQuickGame.TapForWheel(pupil, target, cell);
            return new Orders(pupil.id, target.xy, Png.OnScreen(camera, pupil.Transform.Position + new Vector3(0f, 0.5f, 0f)), cell, wheel.buttons[0].RectTransform.WorldRect.Center);
        }
    }
}
