using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Bench;

/// <summary>
/// The two waits a player feels at the menu, headless, in a data folder of its own: from the
/// process's boot (the scenes registered, "Preload" reading the designer data) to the main menu
/// taking the keyboard focus, as the splash's end asks for it (the splash's own timing left out);
/// and from the quick game's Play to the first frame of the run with its map. Each is measured in a
/// fresh state <c>Runs</c> times after one warm-up; the first run of the process (cold) is printed
/// too, as the player's real start-up.
/// </summary>
public static class MenuBench
{
    private static int Runs => Program.Frames(5);
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 600;

    public static int Run(string[] args)
    {
        _ = args;
        var folder = Directory.CreateTempSubdirectory("tovel-bench-menu-").FullName;
        DataFolder.CommandLinePath = folder;
        try
        {
            var menu = new List<double>();
            var quick = new List<double>();
            for (var i = 0; i <= Runs; i++)
            {
                var (toMenu, toRun) = Once();
                menu.Add(toMenu);
                quick.Add(toRun);
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }
            }
            Print("start-up to the interactive main menu (splash excluded)", menu, 1500);
            Print("quick game Play to the first playable frame", quick, 1000);
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Print(string what, List<double> ms, double limit)
    {
        var warm = ms.Skip(1).Order().ToList();
        var median = warm[warm.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: cold {ms[0]:0.0} ms, warm median {median:0.0} ms (min {warm[0]:0.0}, max {warm[^1]:0.0}) against {limit:0} ms: {(ms[0] < limit && median < limit ? "within" : "OVER")}"));
    }

    private static (double ToMenu, double ToRun) Once()
    {
        GameState.Reset();
        Screen.Width = 1920;
        Screen.Height = 1080;
        var sw = Stopwatch.StartNew();
        GameBoot.RegisterScenes();
        GameBoot.Start(MainScene.Name).Forget();
        var frames = 0;
        MainMenuScript? menu = null;
        while (frames++ < MaxFrames && (menu is null || EventSystem.CurrentSelected != menu.campaingButton?.GameObject))
        {
            EngineLoop.RunFrame(Frame);
            menu ??= SceneObjects.Find<MainMenuScript>();
        }
        var toMenu = sw.Elapsed.TotalMilliseconds;
        if (menu?.quick is not { } window)
        {
            throw new InvalidOperationException("the main menu did not come up");
        }

        var started = false;
        void Started() => started = true;
        GameSystem.onMapGenerated += Started;
        menu.StandardClick();
        EngineLoop.RunFrame(Frame);
        sw.Restart();
        window.Play();
        frames = 0;
        while (frames++ < MaxFrames && !(started && LoadingCanvas.instance is { IsShown: false }))
        {
            EngineLoop.RunFrame(Frame);
        }
        // The first frame of the run with everything in place.
        EngineLoop.RunFrame(Frame);
        var toRun = sw.Elapsed.TotalMilliseconds;
        if (!started)
        {
            throw new InvalidOperationException("the quick game did not start");
        }
        return (toMenu, toRun);
    }
}
