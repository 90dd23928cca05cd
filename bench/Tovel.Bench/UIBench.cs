/*
 * Measures what a canvas of 500 widgets costs per frame and per language change, and prints the
 * results to the console. Run opens a window, has the scene system call Build, which fills a
 * shared list of labels, and then makes three passes over the unchanged screen: wall time of a
 * frame, CPU time of the calling thread, and the engine loop alone. After that SetLanguage
 * rewrites the labels once per further language, each switch timed together with the frame that
 * shows it. Engine loop and UI state is static, so it is reset before the window opens and again
 * at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Raylib.UI;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Showcase;

namespace Tovel.Bench;

/// <summary>
/// The interface in the window: a screen of 500 widgets (buttons with labels, toggles, sliders
/// and images in a grid), the frame time with nothing changing, and the time of a language switch
/// that gives every label a text in another language (layout again, glyph atlases grown).
/// </summary>
public static class UIBench
{
    /// <summary>
    /// With the cell size and spacing set in Build, 25 columns take 25 * 70 + 24 * 6 = 1894 units
    /// and 20 rows take 20 * 48 + 19 * 5 = 1055, so changing a count changes the grid's extent too.
    /// </summary>
    private const int Columns = 25;
    private const int Rows = 20;
    private static int Warmup => Program.Frames(30);
    private static int Measured => Program.Frames(200);

    public static int Run(string[] args)
    {
        _ = args;
        // Checked before any engine state is touched; the non-zero result tells the caller that
        // nothing was measured.
        if (!Program.HasDisplay("ui"))
        {
            return 1;
        }
        EngineLoop.Reset();
        UISystem.Reset();
        // A frame cap or vertical sync would add waiting to the wall times below.
        Screen.TargetFrameRate = 0;
        Screen.VSync = false;
        using var window = new GameWindow { ReadInput = false };
        window.Open("Tovel bench", 1280, 720);
        var labels = new List<Text>();
        SceneManager.Register("ui-bench", _ => Build(labels));
        SceneManager.LoadAsync("ui-bench");
        window.RunFrame();
        // Build must have filled the list by now, or this loop has nothing to write to. Language 0
        // is set here, outside the timings, which is why the switches start at 1.
        SetLanguage(labels, 0);

        var frame = new List<double>();
        var cpu = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < Warmup + Measured; i++)
        {
            sw.Restart();
            window.RunFrame();
            // Warm-up frames run like the others but are not recorded; each of the three passes
            // has its own.
            if (i >= Warmup)
            {
                frame.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        // The CPU time of the main thread in a whole frame: the loop, the UI pass and what the
        // software renderer does on the calling thread (its rasteriser threads are not counted).
        for (var i = 0; i < Warmup + Measured; i++)
        {
            var before = ThreadCpu.Milliseconds();
            window.RunFrame();
            if (i >= Warmup)
            {
                cpu.Add(ThreadCpu.Milliseconds() - before);
            }
        }

        // Calling the engine loop directly leaves out the window's own frame work, and the fixed
        // step gives every iteration the same delta time.
        var loop = new List<double>();
        for (var i = 0; i < Warmup + Measured; i++)
        {
            sw.Restart();
            EngineLoop.RunFrame(1f / 60f);
            if (i >= Warmup)
            {
                loop.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        Console.WriteLine($"ui: {Columns * Rows} widgets ({labels.Count} with labels) on one canvas, 1280x720");
        Console.WriteLine($"  frame, nothing changing           median {Program.F(Program.Median(frame))} ms = {Program.F(1000.0 / Program.Median(frame))} fps");
        Console.WriteLine($"  main thread CPU per frame           median {Program.F(Program.Median(cpu))} ms (target under 4 ms)");
        Console.WriteLine($"    of which the loop (events, layout) median {Program.F(Program.Median(loop))} ms");

        // Each switch is a new glyph set: Latin with accents, Cyrillic, then each CJK script.
        var worst = 0.0;
        for (var lang = 1; lang < WidgetGallery.Samples.Count; lang++)
        {
            sw.Restart();
            // The new texts and the frame that follows are timed as one. Each language gets a
            // single sample, and the slowest is reported, not a median.
            SetLanguage(labels, lang);
            window.RunFrame();
            var ms = sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            Console.WriteLine($"  switch to {WidgetGallery.Samples[lang].Locale}: {Program.F(ms)} ms ({UIDrawPass.GlyphCount} glyphs in the atlases)");
        }
        Console.WriteLine($"  slowest language switch: {Program.F(worst)} ms (target under 200 ms)");
        // The window is still open here: its using declaration disposes it only as the method
        // returns.
        EngineLoop.Reset();
        UISystem.Reset();
        return 0;
    }

    /// <summary>
    /// Labels are appended in cell order, but slider cells add none, so a list index is not a cell
    /// index: cell 4 owns label 3. The 500 cells give 375 labels.
    /// </summary>
    private static void Build(List<Text> labels)
    {
        var canvas = new GameObject("Bench", new RectTransform()).AddComponent<Canvas>();
        var grid = Child(canvas.RectTransform, "Grid");
        grid.Stretch(10f, 10f, 10f, 10f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(70f, 48f);
        layout.Spacing = new Vector2(6f, 5f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
        for (var i = 0; i < Columns * Rows; i++)
        {
            var cell = Child(grid, "Cell " + i.ToString(CultureInfo.InvariantCulture));
            var image = cell.GameObject.AddComponent<Image>();
            image.Color = new Color(0.25f + 0.1f * (i % 3), 0.3f, 0.4f);
            // Of every four cells two are buttons, one is a toggle and one a slider, so 250, 125
            // and 125 in all.
            switch (i % 4)
            {
                case 0 or 1:
                    cell.GameObject.AddComponent<Button>();
                    labels.Add(Label(cell));
                    break;
                case 2:
                    var toggle = cell.GameObject.AddComponent<Toggle>();
                    // Toggles sit at 2, 6, 10, 14 and so on; bit 3 leaves 2 and 6 off and turns 10
                    // and 14 on, so both states are drawn.
                    toggle.IsOn = (i & 8) != 0;
                    labels.Add(Label(cell));
                    break;
                default:
                    var fill = Child(cell, "Fill");
                    fill.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
                    fill.GameObject.AddComponent<Image>().Color = new Color(0.95f, 0.7f, 0.25f);
                    var slider = cell.GameObject.AddComponent<Slider>();
                    slider.FillRect = fill;
                    // The remainder is taken first, so values run from 0 to 6/7: cell 3 gives
                    // about 0.43, cell 7 gives 0.
                    slider.Value = i % 7 / 7f;
                    break;
            }
        }
    }

    /// <summary>Every label gets a few characters of one language's sample, different from cell to cell.</summary>
    private static void SetLanguage(List<Text> labels, int language)
    {
        var sample = WidgetGallery.Samples[language].Text.Replace(" ", "", StringComparison.Ordinal);
        for (var i = 0; i < labels.Count; i++)
        {
            // With 20 characters the start wraps at 16, so label 6 starts at 18 % 16 = 2 and takes
            // four characters. A sample of four or fewer always starts at 0 and is used whole.
            var start = i * 3 % Math.Max(1, sample.Length - 4);
            labels[i].Content = sample.Substring(start, Math.Min(4, sample.Length - start));
        }
    }

    private static Text Label(RectTransform parent)
    {
        var rt = Child(parent, "Label");
        rt.Stretch(4f, 0f, 4f, 0f);
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = 20;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>The CPU time the calling thread has used.</summary>
    private static unsafe class ThreadCpu
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, long* timespec);

        /// <summary>
        /// The call fills seconds, then nanoseconds: 1 and 500000000 give 1500 ms. Only the
        /// difference of two readings on the same thread is meaningful; a failed call reads as 0.
        /// </summary>
        public static double Milliseconds()
        {
            const int ThreadCpuClock = 3;
            var ts = stackalloc long[2];
            return ClockGetTime(ThreadCpuClock, ts) == 0 ? ts[0] * 1000.0 + ts[1] / 1e6 : 0.0;
        }
    }

    private static RectTransform Child(RectTransform parent, string name)
    {
        var go = new GameObject(name, new RectTransform());
        // The cast holds because the object was constructed with a RectTransform as its transform.
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        return rt;
    }
}
