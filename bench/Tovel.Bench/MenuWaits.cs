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
/// The headless steps of the cases that time the waits from the menu to a run: each run in a
/// fresh state and a data folder of its own (emptied between runs), the main menu booted until it
/// takes the keyboard focus, a run started until its first playable frame, and the waits printed.
/// </summary>
internal static class MenuWaits
{
    public const float Frame = 1f / 60f;
    public const int MaxFrames = 600;

    /// <summary>
    /// <paramref name="once"/> <paramref name="runs"/> times after one warm-up in the folder
    /// <paramref name="folderName"/>, then the two waits it returns printed against their limits.
    /// </summary>
    public static int Measure(string folderName, int runs, Func<(double First, double Second)> once, (string What, double Limit) first, (string What, double Limit) second)
    {
        var folder = Directory.CreateTempSubdirectory("tovel-bench-" + folderName + "-").FullName;
        DataFolder.CommandLinePath = folder;
        try
        {
            var firsts = new List<double>();
            var seconds = new List<double>();
            for (var i = 0; i <= runs; i++)
            {
                var (a, b) = once();
                firsts.Add(a);
                seconds.Add(b);
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }
            }
            Print(first.What, firsts, first.Limit);
            Print(second.What, seconds, second.Limit);
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A fresh state on a 1920x1080 screen.</summary>
    public static void Fresh()
    {
        GameState.Reset();
        Screen.Width = 1920;
        Screen.Height = 1080;
    }

    /// <summary>The scenes registered and the menu scene started until its main menu has the focus; null if it never came.</summary>
    public static MainMenuScript? BootToMenu()
    {
        GameBoot.RegisterScenes();
        GameBoot.Start(MainScene.Name).Forget();
        var frames = 0;
        MainMenuScript? menu = null;
        while (frames++ < MaxFrames && (menu is null || EventSystem.CurrentSelected != menu.campaingButton?.GameObject))
        {
            EngineLoop.RunFrame(Frame);
            menu ??= SceneObjects.Find<MainMenuScript>();
        }
        return menu;
    }

    /// <summary>
    /// <paramref name="play"/> called, then frames until the run's map is made and the loading
    /// screen gone, and one more: the first frame of the run with everything in place. False if
    /// the map never came.
    /// </summary>
    public static bool PlayToFirstFrame(Action play)
    {
        var started = false;
        void Started() => started = true;
        GameSystem.onMapGenerated += Started;
        play();
        var frames = 0;
        while (frames++ < MaxFrames && !(started && LoadingCanvas.instance is { IsShown: false }))
        {
            EngineLoop.RunFrame(Frame);
        }
        EngineLoop.RunFrame(Frame);
        return started;
    }

    private static void Print(string what, List<double> ms, double limit)
    {
        var warm = ms.Skip(1).Order().ToList();
        var median = warm[warm.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: cold {ms[0]:0.0} ms, warm median {median:0.0} ms (min {warm[0]:0.0}, max {warm[^1]:0.0}) against {limit:0} ms: {(ms[0] < limit && median < limit ? "within" : "OVER")}"));
    }
}
