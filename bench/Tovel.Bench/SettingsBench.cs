using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Scenes;

namespace Tovel.Bench;

/// <summary>
/// <c>settings</c>: on the main menu in the window at 1920x1080, the time to open the settings
/// (the rebuild with its twelve languages and the frame that lays it out and draws it) and to
/// switch the language (the texts loaded, the rebuild, the frame), each against 50 ms; then the
/// frames of the credits scrolling by themselves, against 60 frames per second.
/// </summary>
public static class SettingsBench
{
    private const int Width = 1920;
    private const int Height = 1080;

    private static int Runs => Program.Frames(20);

    private static int Measured => Program.Frames(240);

    public static int Run(string[] args)
    {
        _ = args;
        if (!Program.HasDisplay("settings"))
        {
            return 1;
        }
        return Program.InDataFolder("settings", Measure);
    }

    private static int Measure()
    {
        ApplicationInstaller.Boot();
        Screen.TargetFrameRate = 0;
        Screen.VSync = false;
        using var window = new GameWindow { ReadInput = false };
        window.Open("Tovel bench", Width, Height);
        GameBoot.RegisterScenes();
        GameBoot.Start(MainScene.Name).Forget("the main menu");
        var frames = 0;
        while (MainScene.Current is null || SceneObjects.Find<Tovel.Shell.MainMenuScript>() is null)
        {
            window.RunFrame();
            if (++frames > 600)
            {
                Console.Error.WriteLine("settings: the main menu did not come up");
                return 1;
            }
        }
        window.RunFrame();
        var menu = SceneObjects.Find<Tovel.Shell.MainMenuScript>()!;
        var settings = menu.settingsScript!;
        var open = new List<double>();
        var language = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i <= Runs; i++)
        {
            sw.Restart();
            settings.Rebuild(BrixTools.Lang.Current);
            settings.Open();
            window.RunFrame();
            open.Add(sw.Elapsed.TotalMilliseconds);
            settings.OpenTab(1);
            window.RunFrame();
            sw.Restart();
            // French and English in turn, so every switch loads a language.
            settings.language!.Value = i % 2 == 0 ? 0 : 1;
            window.RunFrame();
            language.Add(sw.Elapsed.TotalMilliseconds);
            settings.OpenTab(0);
            settings.Close();
            window.RunFrame();
        }
        Print("settings opened (rebuild with 12 languages, one frame)", open, 50);
        Print("language switched (texts, rebuild, one frame)", language, 50);

        settings.language!.Value = 1;
        menu.CreditsClick();
        for (var i = 0; i < Program.Frames(20); i++)
        {
            window.RunFrame();
        }
        var times = new List<double>();
        for (var i = 0; i < Measured; i++)
        {
            sw.Restart();
            window.RunFrame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var median = Program.Median(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"credits scrolling, {Width}x{Height}: median {Program.F(median)} ms/frame = {Program.F(1000.0 / median)} fps (target 60 fps): {(1000.0 / median >= 60 ? "within" : "OVER")}"));
        return 0;
    }

    private static void Print(string what, List<double> ms, double limit)
    {
        var warm = ms.Skip(1).Order().ToList();
        var median = warm[warm.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: first {ms[0]:0.0} ms, median {median:0.0} ms (max {warm[^1]:0.0}) against {limit:0} ms: {(ms[0] < limit && median < limit ? "within" : "OVER")}"));
    }
}
