using System.Diagnostics;
using System.Globalization;
using Tovel.Campaign;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// The two waits of a campaign chapter, headless, in a data folder of its own: from the chapter
/// list's Play on chapter 1 to the first frame of the playable chapter, and the second halt's
/// hand-drawn map loading when the caravan arrives there. Each is measured in a fresh state
/// <c>Runs</c> times after one warm-up; the first run (cold) is printed too.
/// </summary>
public static class CampaignBench
{
    private static int Runs => Program.Frames(5);
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 600;

    public static int Run(string[] args)
    {
        _ = args;
        var folder = Directory.CreateTempSubdirectory("tovel-bench-campaign-").FullName;
        DataFolder.CommandLinePath = folder;
        try
        {
            var launch = new List<double>();
            var halt = new List<double>();
            for (var i = 0; i <= Runs; i++)
            {
                var (toChapter, toHalt) = Once();
                launch.Add(toChapter);
                halt.Add(toHalt);
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }
            }
            Print("chapter 1 Play to the first playable frame", launch, 1000);
            Print("chapter 1's second halt loaded", halt, 500);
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

    private static (double ToChapter, double ToHalt) Once()
    {
        GameState.Reset();
        Screen.Width = 1920;
        Screen.Height = 1080;
        GameBoot.RegisterScenes();
        GameBoot.Start(MainScene.Name).Forget();
        var frames = 0;
        MainMenuScript? menu = null;
        while (frames++ < MaxFrames && (menu is null || EventSystem.CurrentSelected != menu.campaingButton?.GameObject))
        {
            EngineLoop.RunFrame(Frame);
            menu ??= SceneObjects.Find<MainMenuScript>();
        }
        if (menu?.campaignDisplay is not { } list)
        {
            throw new InvalidOperationException("the main menu did not come up with its chapter list");
        }
        menu.CampaignClick();
        list.SelectChapter(0);
        list.ShowCampaignLore();
        EngineLoop.RunFrame(Frame);

        var started = false;
        void Started() => started = true;
        GameSystem.onMapGenerated += Started;
        var sw = Stopwatch.StartNew();
        list.Begin();
        frames = 0;
        while (frames++ < MaxFrames && !(started && LoadingCanvas.instance is { IsShown: false }))
        {
            EngineLoop.RunFrame(Frame);
        }
        EngineLoop.RunFrame(Frame);
        var toChapter = sw.Elapsed.TotalMilliseconds;
        if (!started || CampaignManager.system is not { } system)
        {
            throw new InvalidOperationException("the chapter did not start");
        }

        // The arrival at the second halt, as the journey's departure starts it.
        var journey = GameManager.currentGame!.journey!;
        var next = journey.CurrentHalt!.connections[0].destination!;
        JourneyManager.currentGoalData = next;
        sw.Restart();
        _ = GameManager.StartHaltGuarded(next);
        frames = 0;
        while (frames++ < MaxFrames && system.haltLoad is not { IsCompleted: true })
        {
            EngineLoop.RunFrame(Frame);
        }
        var toHalt = sw.Elapsed.TotalMilliseconds;
        if (system.haltLoad is not { IsCompletedSuccessfully: true })
        {
            throw new InvalidOperationException("the second halt did not load");
        }
        return (toChapter, toHalt);
    }
}
