using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>boot</c>: the game from its own start in the window, in a data folder of its own. Times the
/// start-up to the first interactive frame of the menu (the menu's buttons there, the loading screen
/// hidden; target under 1.5 s, from the process's start and from the boot), the quick game from its
/// button's click to the first interactive frame of the map (target under 1 s), then the frames per
/// second of the largest map with the largest tribe's units drawn, the caravan settled and the
/// pupils out (target 60).
/// </summary>
public static class BootBench
{
    private static int Warmup => Program.Frames(30);
    private static int Measured => Program.Frames(240);
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run()
    {
        if (!Program.HasDisplay("boot"))
        {
            return 1;
        }
        var folder = Directory.CreateTempSubdirectory("tovel-bench-boot-");
        try
        {
            DataFolder.CommandLinePath = folder.FullName;
            return Measure();
        }
        finally
        {
            DataFolder.CommandLinePath = null;
            folder.Delete(recursive: true);
        }
    }

    private static int Measure()
    {
        var sinceBoot = Stopwatch.StartNew();
        GameManager.profile = Loader.LoadProfile();
        ApplicationInstaller.Boot();
        // Frames as fast as they come: the pacing would hide the time the frames take.
        Screen.TargetFrameRate = 0;
        using var window = new GameWindow { ReadInput = false };
        window.Open("Tovel bench", Width, Height);
        GameBoot.RegisterScenes();
        GameBoot.Start(MainScene.Name).Forget("the boot");
        var frames = 0;
        while (!MenuInteractive())
        {
            window.RunFrame();
            if (++frames > 600)
            {
                Console.Error.WriteLine("boot: the menu did not open");
                return 1;
            }
        }
        var bootMs = sinceBoot.Elapsed.TotalMilliseconds;
        var processMs = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot: menu interactive after {frames} frames, {Program.F(bootMs)} ms from the boot (window, data, scenes), {Program.F(processMs)} ms from the process's start (target 1500 ms)"));

        // The quick game entry opens its window; the click on its play button, as the window would
        // deliver it, starts the game and the clock.
        var play = MainScene.Current!.Play;
        Click(window, MainScene.Current!.QuickGame);
        frames = 0;
        while (!play.IsActiveAndEnabled || !play.Interactable)
        {
            window.RunFrame();
            if (++frames > 600)
            {
                Console.Error.WriteLine("boot: the quick game window did not open");
                return 1;
            }
        }
        InputState.Queue(InputEvent.Move(play.RectTransform.WorldRect.Center));
        window.RunFrame();
        var sinceClick = Stopwatch.StartNew();
        InputState.Queue(InputEvent.Down(MouseButton.Left));
        InputState.Queue(InputEvent.Up(MouseButton.Left));
        frames = 0;
        do
        {
            window.RunFrame();
            if (++frames > 600)
            {
                Console.Error.WriteLine("boot: the quick game did not start");
                return 1;
            }
        }
        while (GameManager.currentGame?.map == null || LoadingCanvas.instance is not { IsShown: false });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot: quick game clicked to the map interactive in {frames} frames, {Program.F(sinceClick.Elapsed.TotalMilliseconds)} ms (target 1000 ms)"));

        // The frames per second with the largest tribe, on the start halt's map (the largest size).
        var largest = STribesBank.tribeById.Values.MaxBy(static t => t.numberOfPupil)!;
        var loading = LoadingCanvas.instance!;
        loading.tribe = largest.id;
        loading.LoadScene(GameScene.Name, GameModeEnum.QUICK);
        frames = 0;
        do
        {
            window.RunFrame();
            if (++frames > 600)
            {
                Console.Error.WriteLine("boot: the largest tribe's game did not start");
                return 1;
            }
        }
        while (GameManager.currentGame?.map == null || loading.IsShown);
        // The journey map a new game opens is closed: the map itself is timed. The camera's glide to
        // the start cell is over before the frames are timed.
        GameManager.currentGame!.gameUI?.journeyDisplay?.Close();
        var glide = Stopwatch.StartNew();
        while (glide.Elapsed.TotalSeconds < CameraControlsScript.MoveDuration + 0.2)
        {
            window.RunFrame();
        }
        if (GameScene.SettleCaravan() is null)
        {
            Console.Error.WriteLine("boot: the caravan could not be settled");
            return 1;
        }
        var map = GameManager.currentGame!.map!;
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
        }
        var shown = UnitManager.units.Values.Count(u => u.GameObject.ActiveInHierarchy);
        var median = Program.Median(times);
        var counts = window.Renderer.LastCounts;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot: {map.width}x{map.height} map with {shown} units drawn, {Width}x{Height}: median {Program.F(median)} ms/frame = {Program.F(1000.0 / median)} fps ({counts.Static} baked renderers in {counts.Batches} meshes, {counts.Dynamic} drawn alone; target 60 fps)"));
        GameState.Reset();
        return 0;
    }

    // A click as the window delivers it: the pointer over the button for a frame, then down and up.
    private static void Click(GameWindow window, DynamicButtonScript button)
    {
        InputState.Queue(InputEvent.Move(button.RectTransform.WorldRect.Center));
        window.RunFrame();
        InputState.Queue(InputEvent.Down(MouseButton.Left));
        InputState.Queue(InputEvent.Up(MouseButton.Left));
        window.RunFrame();
    }

    private static bool MenuInteractive()
        => MainScene.Current is { QuickGame: { } quick } && quick.IsActiveAndEnabled && LoadingCanvas.instance is { IsShown: false }
            && SceneManager.ActiveScene.Name == MainScene.Name;
}
