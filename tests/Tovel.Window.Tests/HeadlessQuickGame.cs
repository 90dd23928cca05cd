using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using System.Numerics;
using Tovel.Engine.Input;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Window.Tests;

/// <summary>
/// The window tests' plan of a run: the same quick game as the real window plays, built headless
/// at the window's size, from the boot through the menu to the map with the camera arrived on the
/// start cell. Disposing gives the data folder back.
/// </summary>
internal sealed class HeadlessQuickGame : IDisposable
{
    private readonly string? _previous;

    private HeadlessQuickGame(string? previous) => _previous = previous;

    public static HeadlessQuickGame Start(string dataDir, int width, int height, int seed)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = width;
        Screen.Height = height;
        Directory.CreateDirectory(dataDir);
        var game = new HeadlessQuickGame(DataFolder.CommandLinePath);
        DataFolder.CommandLinePath = dataDir;
        GameBoot.RegisterScenes();
        SceneArguments.Seed = seed;
        GameBoot.Start(MainScene.Name);
        Assert.True(EngineLoop.RunUntil(() => MainScene.Current != null, 20, 1f / 60f), "the menu did not open headless");
        MainScene.QuickGame();
        Assert.True(EngineLoop.RunUntil(() => GameManager.currentGame?.map != null && !LoadingCanvas.instance!.IsShown, 120, 1f / 60f), "the quick game did not start headless");
        // The camera's glide to the start cell.
        EngineLoop.RunFrames(60);
        return game;
    }

    /// <summary>The "Game" scene opened alone on the autosave of the data folder, as the menu's continue opens it.</summary>
    public static HeadlessQuickGame Continue(string dataDir, int width, int height)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = width;
        Screen.Height = height;
        var game = new HeadlessQuickGame(DataFolder.CommandLinePath);
        DataFolder.CommandLinePath = dataDir;
        GameBoot.RegisterScenes();
        GameBoot.Start(GameScene.Name);
        Assert.True(EngineLoop.RunUntil(() => GameManager.currentGame?.map != null && LoadingCanvas.instance is { IsShown: false }, 300, 1f / 60f),
            "the autosave did not load headless");
        return game;
    }

    /// <summary>
    /// The journey map that a new game opens closed, as Escape does in the window, the caravan
    /// settled as the C key does, and the first pupil that stepped out.
    /// </summary>
    public static UnitData SettleAndFirstPupil()
    {
        GameManager.currentGame!.gameUI!.journeyDisplay!.Close();
        Assert.NotNull(GameScene.SettleCaravan());
        EngineLoop.RunFrames(6);
        return UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.Active && u.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A bare cell two cells from the pupil over open ground (so a day's two movement points reach
    /// it), drawn at least 100 pixels inside the window; the first in the map's order.
    /// </summary>
    public static CellInfo TwoCellsOff(UnitData pupil, Camera camera, int width, int height)
    {
        var start = pupil.currentCell!;
        static bool Open(CellInfo? c) => c != null && c.type is not (CellType.none or CellType.lake) && c.MPCost == 1;
        return GameManager.currentGame!.map!.cells!
            .Where(c => Open(c) && c.UnitCount == 0 && c.building == null && c != start && !start.neighbourCells.Contains(c))
            .Where(c => c.neighbourCells.Any(n => Open(n) && start.neighbourCells.Contains(n)))
            .Where(c => Png.OnScreen(camera, c.Transform.Position) is var s && s.X > 100 && s.X < width - 100 && s.Y > 100 && s.Y < height - 100)
            .OrderBy(c => c.xy.X).ThenBy(c => c.xy.Y)
            .First();
    }

    /// <summary>The tap on the cell as the window sends it (the pointer there, the pupil selected), and the wheel it opens.</summary>
    public static ChoiceWheelScript TapForWheel(UnitData pupil, CellInfo target, Vector2 at)
    {
        SelectionManager.Select(pupil);
        InputState.Queue(InputEvent.Move(at));
        EngineLoop.RunFrames(2);
        target.GetComponent<Selectable>()!.OnPointerClick(null!);
        EngineLoop.RunFrames(2);
        var wheel = ChoiceWheelScript.Instance!;
        Assert.True(wheel.IsVisible, "the tap opened no wheel headless");
        return wheel;
    }

    public void Dispose() => DataFolder.CommandLinePath = _previous;
}
