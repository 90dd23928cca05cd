using System.Diagnostics;
using Tovel.Engine.Loop;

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

    public static int Run(string[] args)
    {
        _ = args;
        return MenuWaits.Measure("menu", Runs, Once,
            ("start-up to the interactive main menu (splash excluded)", 1500),
            ("quick game Play to the first playable frame", 1000));
    }

    private static (double ToMenu, double ToRun) Once()
    {
        MenuWaits.Fresh();
        var sw = Stopwatch.StartNew();
        var menu = MenuWaits.BootToMenu();
        var toMenu = sw.Elapsed.TotalMilliseconds;
        if (menu?.quick is not { } window)
        {
            throw new InvalidOperationException("the main menu did not come up");
        }

        menu.StandardClick();
        EngineLoop.RunFrame(MenuWaits.Frame);
        sw.Restart();
        var started = MenuWaits.PlayToFirstFrame(window.Play);
        var toRun = sw.Elapsed.TotalMilliseconds;
        if (!started)
        {
            throw new InvalidOperationException("the quick game did not start");
        }
        return (toMenu, toRun);
    }
}
