using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>game-scene [--pupils N]</c>: frames per second of the "Game" scene in the window with the
/// HUD, on a quick game of N pupils (30 by default) opened as <c>tovel --scene Game --pupils N</c>
/// opens it, on the first halt (the largest map size), every cell explored, the caravan settled and
/// every pupil walking to a far cell of the map and back, so every timed frame draws the whole
/// tribe on its way. The view is the game's own at the start cell. Target: 60 frames per second.
/// </summary>
public static class GameSceneBench
{
    private const int Width = 1280;
    private const int Height = 720;

    private static int Warmup => Program.Frames(60);

    private static int Measured => Program.Frames(240);

    public static int Run(string[] args)
    {
        if (!Program.HasDisplay("game-scene"))
        {
            return 1;
        }
        var pupils = 30;
        if (args is ["--pupils", var n, ..])
        {
            pupils = int.Parse(n, NumberStyles.None, CultureInfo.InvariantCulture);
        }
        return Program.InDataFolder("game-scene", () => Measure(pupils), SceneArguments.Clear);
    }

    private static int Measure(int pupils)
    {
        GameManager.profile = Loader.LoadProfile();
        ApplicationInstaller.Boot();
        // Frames as fast as they come: the pacing would hide the time the frames take.
        Screen.TargetFrameRate = 0;
        Screen.VSync = false;
        using var window = new GameWindow { ReadInput = false };
        window.Open("Tovel bench", Width, Height);
        GameBoot.RegisterScenes();
        SceneArguments.Set([new(LoadingCanvas.PupilsParameter, pupils.ToString(CultureInfo.InvariantCulture))]);
        SceneArguments.Seed = 3;
        GameBoot.Start(GameScene.Name).Forget("the game scene");
        var frames = 0;
        while (GameManager.currentGame?.map == null || LoadingCanvas.instance is not { IsShown: false })
        {
            window.RunFrame();
            if (++frames > 600)
            {
                Console.Error.WriteLine("game-scene: the quick game did not start");
                return 1;
            }
        }
        var game = GameManager.currentGame!;
        game.gameUI?.journeyDisplay?.Close();
        if (GameScene.SettleCaravan() is null)
        {
            Console.Error.WriteLine("game-scene: the caravan could not be settled");
            return 1;
        }
        var map = game.map!;
        foreach (var c in map.cells!)
        {
            if (c != null)
            {
                c.explored = true;
            }
        }
        GameManager.RefreshCurrentMap(true);
        var walkers = Walkers(map);
        if (walkers.Count == 0)
        {
            Console.Error.WriteLine("game-scene: no pupil can walk");
            return 1;
        }

        // The camera's glide to the start cell and the first steps are over before the frames are timed.
        var times = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < Warmup + Measured; i++)
        {
            sw.Restart();
            window.RunFrame();
            if (i >= Warmup)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            TurnBack(walkers);
        }
        var walking = walkers.Count(static w => w.Unit.Transform.Position != w.Unit.targetPos);
        var median = Program.Median(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game-scene: {map.width}x{map.height} map explored, {walkers.Count} of {pupils} pupils walking ({walking} on their way at the end), HUD shown, {Width}x{Height}: median {Program.F(median)} ms/frame = {Program.F(1000.0 / median)} fps (target 60 fps)"));
        return 0;
    }

    // Every pupil off its workplace and on its way to a far cell it can reach, with movement
    // points that never run out: the frames measure walking, not the end of a day.
    private static List<(UnitData Unit, Vector2Int There, Vector2Int Back)> Walkers(MapData map)
    {
        var open = map.cells!.Where(static c => c != null && c.type != CellType.none && c.MPCost < Constants.MAX_VALID_MPCOST)
            .OrderBy(static c => c.x + c.y).ToList();
        var walkers = new List<(UnitData, Vector2Int, Vector2Int)>();
        var i = 0;
        foreach (var u in UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.owned).ToList())
        {
            UnitManager.RemoveWorkplace(u, false, false);
            var from = u.currentCell!;
            CellInfo? to = null;
            for (var k = 0; k < open.Count && to == null; k++)
            {
                var candidate = open[open.Count - 1 - (((i * 3) + k) % open.Count)];
                to = Pathfinder.FindPath(from, candidate, [], false, 1f) == null ? null : candidate;
            }
            i++;
            if (to == null)
            {
                continue;
            }
            u.maxMP = int.MaxValue / 2;
            u.targetCell = to.xy;
            UnitManager.Work(u);
            walkers.Add((u, to.xy, from.xy));
        }
        return walkers;
    }

    private static void TurnBack(List<(UnitData Unit, Vector2Int There, Vector2Int Back)> walkers)
    {
        foreach (var (unit, there, back) in walkers)
        {
            if (unit.currentCell!.xy == unit.targetCell)
            {
                unit.targetCell = unit.targetCell == there ? back : there;
                UnitManager.Work(unit);
            }
        }
    }
}
