using System.Diagnostics;
using Tovel.Campaign;
using Tovel.Engine.Loop;
using Tovel.Flow;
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

    public static int Run(string[] args)
    {
        _ = args;
        return MenuWaits.Measure("campaign", Runs, Once,
            ("chapter 1 Play to the first playable frame", 1000),
            ("chapter 1's second halt loaded", 500));
    }

    private static (double ToChapter, double ToHalt) Once()
    {
        MenuWaits.Fresh();
        var menu = MenuWaits.BootToMenu();
        if (menu?.campaignDisplay is not { } list)
        {
            throw new InvalidOperationException("the main menu did not come up with its chapter list");
        }
        menu.CampaignClick();
        list.SelectChapter(0);
        list.ShowCampaignLore();
        EngineLoop.RunFrame(MenuWaits.Frame);

        var sw = Stopwatch.StartNew();
        var started = MenuWaits.PlayToFirstFrame(list.Begin);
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
        var frames = 0;
        while (frames++ < MenuWaits.MaxFrames && system.haltLoad is not { IsCompleted: true })
        {
            EngineLoop.RunFrame(MenuWaits.Frame);
        }
        var toHalt = sw.Elapsed.TotalMilliseconds;
        if (system.haltLoad is not { IsCompletedSuccessfully: true })
        {
            throw new InvalidOperationException("the second halt did not load");
        }
        return (toChapter, toHalt);
    }
}
