/*
 * Each test here skips itself without a display, has the game draw one preview screen in its own
 * process and save a screenshot, then builds the same screen in the test process to learn where
 * its parts lie. The model's rectangles serve directly as pixel positions in the screenshot, which
 * holds only because both sides use one window size. Colour checks gather mismatches in a list
 * that each test asserts empty at its end, while layout and pixel-count checks assert at once. The
 * headless screen has to stay alive until the last rectangle is read, and the base class tears it
 * down on dispose.
 */
using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// The main menu, the quick game window, a pop-up and the pause menu in the real window, read by
/// their pixels: each screen is shot from the menu preview scene, and where each part lies comes
/// from the same screen laid out without a window.
/// </summary>
[Collection("Window")]
public sealed class MenuWindowTests : HeadlessModelTest
{
    /// <summary>
    /// Shared by the window and the headless model: a size changed for only one of them would put
    /// every sample point in the wrong place.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    // The screen laid out headless at the window's size, in a data folder of its own (the menu reads the profile).
    private Dictionary<string, RectTransform> Model(string screen)
    {
        PreviewModel(screen, Width, Height);
        // Brings the layout up to date before the rectangles are read; the dictionary holds live
        // transforms, not copies of their positions.
        LayoutRebuilder.ForceRebuildAll();
        var parts = new Dictionary<string, RectTransform>();
        // Inactive objects are included so that a test can find where a hidden entry would be and
        // check that nothing is drawn there.
        foreach (var rt in SceneObjects.FindAll<RectTransform>(includeInactive: true))
        {
            // The first object of a name wins. Names that repeat, such as each tribe's "Chosen"
            // and "Status", must be looked up under their own parent with Part.
            parts.TryAdd(rt.GameObject.Name, rt);
        }
        return parts;
    }

    private static Png Shoot(TovelRun run, string screen)
    {
        var shot = run.PathOf(screen + ".png");
        var (code, output) = run.Run("--scene", MenuScenes.Preview, "--screen", screen, "--window", Gallery.Size(Width, Height),
            "--frames", 20.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var png = Png.Load(shot);
        // A screenshot of another size would make the model's coordinates point at the wrong
        // pixels, so this stops the test before any are sampled.
        Assert.Equal((Width, Height), (png.Width, png.Height));
        return png;
    }

    // A point inside a part, clear of its label and icon: near its right edge, low down.
    private static Vector2 Clear(RectTransform rt) => new(rt.WorldRect.X + (rt.WorldRect.Width * 0.97f), rt.WorldRect.Y + (rt.WorldRect.Height * 0.15f));

    private static RectTransform Part(RectTransform parent, string name) => (RectTransform)parent.Find(name)!;

    private static Vector2 Middle(RectTransform rt) => new(rt.WorldRect.X + (rt.WorldRect.Width / 2f), rt.WorldRect.Y + (rt.WorldRect.Height / 2f));

    /// <summary>
    /// Multiplies channel by channel and caps at 1: 0.9 tinted by 1.15 gives 1.035, which becomes
    /// 1.
    /// </summary>
    private static Color Times(Color c, Color tint) => new(Math.Min(1f, c.R * tint.R), Math.Min(1f, c.G * tint.G), Math.Min(1f, c.B * tint.B));

    /// <summary>
    /// Plain alpha blending: a channel of 0.5 under a black veil of alpha 0.6 becomes 0.5 × 0.4 + 0
    /// = 0.2.
    /// </summary>
    private static Color Over(Color below, Color veil) => new(
        (below.R * (1f - veil.A)) + (veil.R * veil.A), (below.G * (1f - veil.A)) + (veil.G * veil.A), (below.B * (1f - veil.A)) + (veil.B * veil.A));

    /// <summary>
    /// The focus tint lifts blue more than red and green: a button channel of 0.4 becomes 0.46 in
    /// red or green and 0.52 in blue.
    /// </summary>
    private static readonly Color Focused = Times(ShellWidgets.ButtonColor, new Color(1.15f, 1.15f, 1.3f));

    /// <summary>
    /// Records a mismatch instead of throwing, so one run reports all the wrong parts together. A
    /// caller must assert that the list is empty, or the mismatches go unnoticed.
    /// </summary>
    private static void Expect(List<string> problems, Png png, string what, Vector2 at, Color color, int tolerance = 12)
    {
        var p = Gallery.At(png, at.X, at.Y);
        if (!Gallery.Near(p, color, tolerance))
        {
            problems.Add($"{what} at {at}: {p} is not {color}");
        }
    }

    [Fact]
    public void The_main_menu_shows_the_focused_campaign_entry_the_quick_game_its_landscape_and_no_continue_without_a_save()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Shoot(run, "menu");
        var m = Model("menu");
        var problems = new List<string>();

        Expect(problems, png, "the focused campaign entry", Clear(m["Campaign"]), Focused);
        Expect(problems, png, "the quick game entry", Clear(m["QuickGame"]), ShellWidgets.ButtonColor);
        // The entry is absent when the bare backdrop shows at the spot where its button colour
        // would otherwise be.
        Expect(problems, png, "no continue entry", Clear(m["Continue"]), MenuWidgets.Backdrop);
        // The hidden statistics entry lies at the foot of the column, its top on screen.
        var stats = m["Statistics"].WorldRect;
        Expect(problems, png, "no statistics entry below", new Vector2(stats.X + (stats.Width * 0.97f), stats.Y + (stats.Height * 0.9f)), MenuWidgets.Backdrop);
        // The landscape's sky, in its top quarter.
        var land = m["Landscape"].WorldRect;
        var sky = Gallery.At(png, land.X + (land.Width * 0.3f), land.Y + (land.Height * 0.85f));
        // Compares channels rather than one exact colour, so shading is allowed: (120, 170, 210)
        // passes, while a greyish (200, 200, 220) fails because blue leads red by only 20.
        Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"the landscape's sky is blue: {sky}");
        Assert.Empty(problems);
    }

    [Fact]
    public void The_quick_game_window_tints_the_chosen_tribe_marks_the_locked_ones_and_offers_play()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Shoot(run, "quick");
        var m = Model("quick");
        var problems = new List<string>();

        // Y grows upwards, so YMax is the top edge and this point lies just below it.
        Expect(problems, png, "the window over the menu", new Vector2(m["QuickGame"].WorldRect.X + 20f, m["QuickGame"].WorldRect.YMax - 6f), MenuWidgets.WindowColor);
        Expect(problems, png, "tribe 0's chosen tint", Middle(Part(m["Tribe0"], "Chosen")), CustomGameDisplay.Chosen, 16);
        Expect(problems, png, "tribe 1 not chosen", Middle(Part(m["Tribe1"], "Chosen")), Color.White, 16);
        Expect(problems, png, "the play button", Clear(m["Play"]), ShellWidgets.ButtonColor);
        // The status marks: tribe 0's open padlock is green, tribe 1's closed one red.
        int Count(RectTransform mark, Func<(byte R, byte G, byte B), bool> test)
        {
            // Bounds are cut to whole pixels and the far edge is left out: an X from 10.6 to 14.2
            // reads columns 10 to 13.
            var r = mark.WorldRect;
            var n = 0;
            for (var y = (int)r.Y; y < (int)r.YMax; y++)
            {
                for (var x = (int)r.X; x < (int)r.XMax; x++)
                {
                    n += test(Gallery.At(png, x, y)) ? 1 : 0;
                }
            }
            return n;
        }
        // Asking for more than ten matching pixels keeps a few stray edge pixels from passing as a
        // mark.
        Assert.True(Count(Part(m["Tribe1"], "Status"), static p => p.R > 170 && p.G < 110) > 10, "tribe 1 shows the red locked mark");
        Assert.True(Count(Part(m["Tribe0"], "Status"), static p => p.G > 120 && p.R < 110) > 10, "tribe 0 shows the green unlocked mark");
        // The green count alone would still pass if a red mark were drawn as well, so red must be
        // wholly missing here.
        Assert.Equal(0, Count(Part(m["Tribe0"], "Status"), static p => p.R > 170 && p.G < 110));
        Assert.Empty(problems);
    }

    [Fact]
    public void A_pop_up_dims_the_menu_and_centres_its_two_buttons_one_button_and_a_gap_apart()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Shoot(run, "popup");
        var m = Model("popup");
        var problems = new List<string>();

        var box = m["Box"].WorldRect;
        Expect(problems, png, "the box", new Vector2(box.X + 12f, box.Y + (box.Height / 2f)), PopupWidgets.BoxColor);
        // The bottom-left corner lies outside the box, where the expected colour is the backdrop
        // blended with the veil.
        Expect(problems, png, "the menu under the veil", new Vector2(4f, 4f), Over(MenuWidgets.Backdrop, PopupWidgets.Veil));
        var first = m["Button0"];
        var second = m["Button1"];
        // The popup script's width is in layout units, so the scale turns it into pixels. With a
        // half width of 100 and a scale of 0.5, the first button starts 100 pixels left of the
        // second, hence the minus sign.
        Assert.Equal(-2f * ConfigurablePopupScript.Instance!.halfButtonWidth * first.LossyScale.X, first.WorldRect.X - second.WorldRect.X, 0.5f);
        Expect(problems, png, "the first (focused) button", Clear(first), Focused);
        Expect(problems, png, "the second button", Clear(second), ShellWidgets.ButtonColor);
        // The middle of the gap must be the middle of the box: inner edges at 620 and 660 give
        // 640, right for a box from 400 to 880.
        Assert.Equal(box.X + (box.Width / 2f), (first.WorldRect.XMax + second.WorldRect.X) / 2f, 1f);
        // The unused slots sit hidden at the centre: the gap between the two buttons is the box's.
        Expect(problems, png, "the gap, with no hidden slot drawn", new Vector2((first.WorldRect.XMax + second.WorldRect.X) / 2f, Clear(first).Y), PopupWidgets.BoxColor);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_pause_menu_covers_the_run_with_resume_focused_and_its_quit_button()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Shoot(run, "pause");
        var m = Model("pause");
        var problems = new List<string>();

        Expect(problems, png, "the panel", new Vector2(m["Panel"].WorldRect.X + 10f, m["Panel"].WorldRect.Y + 10f), GameUIWidgets.MenuColor);
        Expect(problems, png, "resume, focused", Clear(m["Resume"]), Focused);
        Expect(problems, png, "quit", Clear(m["Quit"]), ShellWidgets.ButtonColor);
        // This button belongs to the run's own interface, so finding its blended colour shows both
        // that the run is drawn and that the veil lies over it.
        Expect(problems, png, "the next-day button under the veil", Clear(m["NextDay"]), Over(GameUIWidgets.NextDayColor, PopupWidgets.Veil));
        Assert.Empty(problems);
    }
}
