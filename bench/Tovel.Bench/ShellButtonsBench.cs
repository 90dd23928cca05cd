/*
 * Builds a headless canvas with a grid of buttons, then runs two timed loops over it. The first
 * gives every button new text on each pass and splits the cost into four laps; the second leaves
 * the buttons alone and counts layout rebuilds. The second loop relies on the first having ended
 * with a frame after its last layouts, so no work is left pending. Only the rebuild count decides
 * the exit code; the times are printed for reading.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Bench;

/// <summary>
/// A window filling its list: 200 universal buttons re-configured in one frame with rich-text
/// labels holding icons, headless. Measured: the configuration calls, the frame after them, every
/// label's layout (as drawing asks for it) and the next frame, which lays the icons; then a frame
/// with nothing changed, which must do no layout work.
/// </summary>
public static class ShellButtonsBench
{
    private const int Buttons = 200;
    private static int Warmup => Program.Frames(20);
    private static int Measured => Program.Frames(100);

    public static int Run(string[] args)
    {
        _ = args;
        // The game and UI state is static, so both are cleared before the scene objects are made.
        GameState.Reset();
        UISystem.Reset();
        Screen.Width = 1920;
        Screen.Height = 1080;
        MapPreviewScene.EnsureData();
        new GameObject("Time").AddComponent<BrixTools.TimeSystem>();
        var canvas = ShellWidgets.Canvas("Bench");
        var list = ShellWidgets.TopLeft(canvas.Transform, "List", new Vector2(20f, -20f), new Vector2(1880f, 1040f));
        var buttons = new DynamicButtonScript[Buttons];
        for (var i = 0; i < Buttons; i++)
        {
            // Five columns, filled row by row: button 7 is column 2, row 1, so x = 20 + 740 = 760
            // and y = -10 - 26 = -36.
            buttons[i] = ShellWidgets.Button(list, "B" + i, new Vector2(20f + (370f * (i % 5)), -10f - (26f * (i / 5))), new Vector2(360f, 24f), 14);
        }
        var icon = ShellSprites.Find("txt_wood");
        // Two sets used in turn, so each pass hands a button a different text from the one it
        // holds. They are formatted here to keep string building out of the measured time.
        string[][] labels =
        [
            [.. Enumerable.Range(0, Buttons).Select(i => string.Create(CultureInfo.InvariantCulture, $"Gather {i} [img:wood] and [img:fish]"))],
            [.. Enumerable.Range(0, Buttons).Select(i => string.Create(CultureInfo.InvariantCulture, $"Build {i} with [img:stone] [img:pupil]"))],
        ];
        EngineLoop.RunFrames(3);
        var orders = 0;
        void Order() => orders++;

        var fill = new List<double>();
        var parts = new List<double>[] { [], [], [], [] };
        var sw = new Stopwatch();
        var lap = new Stopwatch();
        for (var n = 0; n < Warmup + Measured; n++)
        {
            var texts = labels[n % 2];
            sw.Restart();
            lap.Restart();
            for (var i = 0; i < Buttons; i++)
            {
                buttons[i].Set(Order, texts[i], icon, i % 7 != 0, "ORDER_DESC");
            }
            // The lap watch keeps running, so t0 to t3 are cumulative and each later part is the
            // difference of two neighbours.
            var t0 = lap.Elapsed.TotalMilliseconds;
            EngineLoop.RunFrame(1f / 60f);
            var t1 = lap.Elapsed.TotalMilliseconds;
            foreach (var b in buttons)
            {
                // The value is discarded; the property is read to make the layout happen inside
                // this lap.
                _ = b.buttonLabel!.Layout;
            }
            var t2 = lap.Elapsed.TotalMilliseconds;
            EngineLoop.RunFrame(1f / 60f);
            var t3 = lap.Elapsed.TotalMilliseconds;
            if (n >= Warmup)
            {
                fill.Add(sw.Elapsed.TotalMilliseconds);
                parts[0].Add(t0);
                parts[1].Add(t1 - t0);
                parts[2].Add(t2 - t1);
                parts[3].Add(t3 - t2);
            }
        }
        var icons = buttons.Sum(b => b.buttonLabel!.images.Count(i => i.GameObject.ActiveSelf));

        var idle = new List<double>();
        // Taken before the warm-up, so a rebuild in an unmeasured idle frame also fails the run,
        // though its time is not recorded.
        var before = LayoutRebuilder.RebuildCount;
        for (var n = 0; n < Warmup + Measured; n++)
        {
            sw.Restart();
            EngineLoop.RunFrame(1f / 60f);
            foreach (var b in buttons)
            {
                _ = b.buttonLabel!.Layout;
            }
            if (n >= Warmup)
            {
                idle.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        var idleRebuilds = LayoutRebuilder.RebuildCount - before;
        Console.WriteLine($"shell-buttons: {Buttons} buttons re-configured with rich-text labels ({icons} icons shown), headless");
        Console.WriteLine($"  fill the list (configure, frame, layouts, icons)  median {Program.F(Program.Median(fill))} ms (target under 4 ms)");
        Console.WriteLine($"    of which: configure {Program.F(Program.Median(parts[0]))}, frame {Program.F(Program.Median(parts[1]))}, layouts {Program.F(Program.Median(parts[2]))}, icons frame {Program.F(Program.Median(parts[3]))} ms");
        Console.WriteLine($"  a frame with nothing changed                      median {Program.F(Program.Median(idle))} ms, {idleRebuilds} layout rebuilds (target 0)");
        return idleRebuilds == 0 ? 0 : 1;
    }
}
