/*
 * Checks pictures of the widget gallery, taken from the real program, against the same gallery
 * laid out in the test process. Shoot starts the program with a pointer script and loads its
 * screenshot; Model builds the scene headless at the same size, and its rectangles say which
 * pixels to read. Both tests therefore need equal sizes on the two sides, and a script that aims
 * at widgets needs Model to run before Shoot. Model works on static engine state, which it resets
 * before building and Dispose resets again after the test.
 */
using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// The game's own widgets in the real window at two sizes: every button state in its colour, the
/// refused entry's reason in the tooltip above everything, icons drawn inside the texts of all
/// twelve languages, the curved label bent, the quad path, the camera picture inside its window,
/// and, driven through the input path, a hovered and a pressed button and a dragged window. Where
/// each widget lies comes from the same gallery laid out without a window.
/// </summary>
[Collection("Window")]
public sealed class ShellGalleryWindowTests : IDisposable
{
    /// <summary>
    /// A corner point where the pointer waits, so that it does not rest on a button and change its
    /// colour.
    /// </summary>
    private static readonly Vector2 Parked = new(2f, 2f);

    public void Dispose()
    {
        GameState.Reset();
        UISystem.Reset();
        Screen.Reset();
    }

    /// <summary>
    /// Lays the gallery out without a window and returns its parts. The screen size is set before
    /// the build, and the frames run afterwards so that the rectangles are settled when the tests
    /// read them.
    /// </summary>
    private static ShellGalleryScene.Parts Model(int width, int height)
    {
        GameState.Reset();
        UISystem.Reset();
        Screen.Width = width;
        Screen.Height = height;
        var parts = ShellGalleryScene.Build();
        EngineLoop.RunFrames(3);
        // Headless nothing draws, so the icons are laid as the window's first drawn frame lays them.
        foreach (var line in parts.Lines)
        {
            line.ForceRebuild();
        }
        return parts;
    }

    /// <summary>
    /// Plays a script in the program and returns its last picture. The name keeps the script and
    /// the picture of each shot apart within one run: with a repeated name, the picture of the
    /// earlier shot could satisfy the existence check.
    /// </summary>
    private static Png Shoot(TovelRun run, string name, string script, int width, int height, int frames)
    {
        var scriptPath = run.PathOf(name + ".txt");
        File.WriteAllText(scriptPath, script);
        var shot = run.PathOf(name + ".png");
        var (code, output) = run.Run("--scene", ShellGalleryScene.Name, "--window", Gallery.Size(width, height),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", scriptPath, "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        var png = Png.Load(shot);
        // Model coordinates are used directly as pixel coordinates, so a picture of another size
        // would shift the sampled points.
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }

    /// <summary>A point of a button's background clear of its icon and label.</summary>
    private static Vector2 BackgroundPoint(Rect r) => new(r.X + (r.Width * 0.96f), r.Y + (r.Height * 0.12f));

    /// <summary>
    /// Tints channel by channel and caps at 1: 0.5 by 1.2 gives 0.6, while 0.9 by 1.2 stays at 1
    /// instead of 1.08.
    /// </summary>
    private static Color Times(Color c, Color tint) => new(Math.Min(1f, c.R * tint.R), Math.Min(1f, c.G * tint.G), Math.Min(1f, c.B * tint.B));

    /// <summary>
    /// Counts the pixels that pass the test, leaving out those the rectangle's edges cut and those
    /// outside the picture. From X 10.4 to 14.7 it reads columns 11, 12 and 13.
    /// </summary>
    private static int Count(Png png, Rect r, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = (int)MathF.Ceiling(r.Y); y < (int)r.YMax; y++)
        {
            for (var x = (int)MathF.Ceiling(r.X); x < (int)r.XMax; x++)
            {
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && test(Gallery.At(png, x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Sums the differences of the three channels. The limit itself is not far: 20 off in each
    /// channel makes 60, which fails a distance of 60.
    /// </summary>
    private static bool Far((byte R, byte G, byte B) p, Color c, int distance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > distance;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_widget_is_drawn_in_its_state_with_icons_in_every_language_and_the_reason_on_top(int width, int height)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Shoot(run, "still", Gallery.Move(1, Parked), width, height, 12);
        var g = Model(width, height);
        var problems = new List<string>();

        // Notes a mismatch instead of throwing, so one run can report several widgets together at
        // the final assert.
        void Expect(string what, Vector2 at, Color color, int tolerance = 10)
        {
            var p = Gallery.At(png, at.X, at.Y);
            if (!Gallery.Near(p, color, tolerance))
            {
                problems.Add($"{what} at {at}: {p} is not {color}");
            }
        }

        var baseColor = Scenes.ShellWidgets.ButtonColor;
        var b = g.Buttons;
        Expect("normal button", BackgroundPoint(b["normal"].RectTransform.WorldRect), baseColor);
        Expect("unavailable button", BackgroundPoint(b["unavailable"].RectTransform.WorldRect), ShellGalleryScene.Unavailable);
        Expect("focused button", BackgroundPoint(b["focused"].RectTransform.WorldRect), Times(baseColor, b["focused"].Colors.SelectedColor));
        var lit = b["highlighted"].RectTransform.WorldRect;
        // Sampled 1.5 to the left of the button, because the frame lies outside its rectangle.
        Expect("highlight frame", new Vector2(lit.X - 1.5f, lit.Y + (lit.Height / 2f)), Scenes.ShellWidgets.HighlightColor, 40);

        // The reason of the refused entry: a dark box with light writing, over the buttons' panel.
        var tip = g.Tooltip.content!.WorldRect;
        Assert.True(g.Tooltip.text!.Content == ShellGalleryScene.Reason, "the tooltip holds the reason");
        var dark = Count(png, tip, p => p.R < 30 && p.G < 30 && p.B < 35);
        var ink = Count(png, tip, p => p.R > 150 && p.G > 150);
        // Both parts are needed: the dark share proves the box covers the panel, the light pixels
        // prove there is writing on it. A tip of 200 by 50 needs 4000 dark pixels.
        if (dark < tip.Width * tip.Height * 0.4f || ink < 20)
        {
            problems.Add($"tooltip at {tip}: {dark} dark and {ink} light pixels");
        }

        // Every icon laid over its gap draws its picture there.
        var icons = 0;
        foreach (var line in g.Lines)
        {
            foreach (var img in line.images.Where(i => i.GameObject.ActiveSelf))
            {
                icons++;
                var r = ((RectTransform)img.Transform).WorldRect;
                var drawn = Count(png, r, p => Far(p, ShellGalleryScene.Panel, 60));
                if (drawn < r.Width * r.Height * 0.1f)
                {
                    problems.Add($"{line.GameObject.Name}: icon at {r} drew {drawn} pixels");
                }
            }
        }
        // Pins the number of icons, since a line without active images would pass the loop above
        // with nothing checked.
        Assert.Equal(24, icons);

        // The curved label's first and last letters are drawn where the arc takes them.
        var curved = g.Curved;
        Span<Vector2> q = stackalloc Vector2[4];
        foreach (var i in new[] { 0, curved.Layout.Characters.Count - 1 })
        {
            curved.GetCharacterQuad(i, q);
            var m = curved.Transform.LocalToWorld;
            // The letter is turned by the arc, so its box spans the least and greatest of all four
            // corners before it goes to world space.
            var lo = Vector3.Transform(new Vector3(Vector2.Min(Vector2.Min(q[0], q[1]), Vector2.Min(q[2], q[3])), 0f), m);
            var hi = Vector3.Transform(new Vector3(Vector2.Max(Vector2.Max(q[0], q[1]), Vector2.Max(q[2], q[3])), 0f), m);
            var cell = Rect.FromMinMax(new Vector2(lo.X, lo.Y), new Vector2(hi.X, hi.Y));
            var yellow = Count(png, cell, p => p.R > 150 && p.G > 120 && p.B < 140);
            if (yellow < 3)
            {
                problems.Add($"curved letter {i} at {cell}: no ink");
            }
        }
        // The loop left the last letter's corners in the shared buffer, so the first letter's are
        // fetched again.
        curved.GetCharacterQuad(0, q);
        Assert.True(q[0].Y < curved.Layout.Characters[0].Cursor.Y - 5f, "the first letter sits lower than the straight line");

        var path = g.Path.RectTransform.WorldRect;
        // The search area reaches 5 beyond each side and 40 above and below, as the stroke may
        // leave the rectangle.
        var orange = Count(png, new Rect(path.X - 5f, path.Y - 40f, path.Width + 10f, path.Height + 80f), p => p.R > 200 && p.G > 100 && p.G < 180 && p.B < 90);
        if (orange < 30)
        {
            problems.Add($"quad path near {path}: {orange} orange pixels");
        }

        var picture = g.Picture.RectTransform.WorldRect;
        var blue = Count(png, picture, p => p.B > 180 && p.R < 120);
        if (blue < picture.Width * picture.Height * 0.05f)
        {
            problems.Add($"camera picture at {picture}: {blue} blue pixels of the box");
        }

        var bar = g.Bar.mask!.WorldRect;
        // Close to the left end, so the point lies in the fill even when the bar is only partly
        // full.
        Expect("bar fill", new Vector2(bar.X + 4f, bar.Y + 3f), ShellGalleryScene.BarColor);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_hovered_and_a_pressed_button_show_their_looks_and_a_dragged_window_follows_the_pointer()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        const int w = 1920, h = 1080;
        using var run = new TovelRun();
        var g = Model(w, h);
        var title = g.WindowTitle.WorldRect;
        var grip = new Vector2(title.X + (title.Width * 0.8f), title.Y + (title.Height / 2f));
        var delta = new Vector2(420f, 60f);
        var hover = g.Buttons["hovered"].RectTransform.WorldRect;
        // The button goes down on the title, the pointer travels by half of delta and then all of
        // it, and the release comes before the move to the hovered button, which would otherwise
        // drag the window along.
        var script = Gallery.Move(3, Parked) + Gallery.Move(5, grip)
            + $"6 down left\n"
            + Gallery.Move(8, grip + (delta * 0.5f)) + Gallery.Move(10, grip + delta)
            + "12 up left\n"
            + Gallery.Move(14, new Vector2(hover.X + (hover.Width * 0.5f), hover.Y + (hover.Height * 0.3f)));
        var png = Shoot(run, "drag", script, w, h, 20);

        var normal = Gallery.At(png, BackgroundPoint(g.Buttons["normal"].RectTransform.WorldRect).X, BackgroundPoint(g.Buttons["normal"].RectTransform.WorldRect).Y);
        var hovered = Gallery.At(png, BackgroundPoint(hover).X, BackgroundPoint(hover).Y);
        Assert.True(hovered.B > normal.B + 15 && hovered.R > normal.R + 10, $"hovered {hovered} is brighter than normal {normal}");

        var window = g.Window.WorldRect;
        var windowColor = new Color(0.22f, 0.2f, 0.28f);
        // The model's window was never dragged, so its new place is the old rectangle plus delta.
        var movedBody = new Vector2(window.X + (window.Width * 0.5f) + delta.X, window.Y + 30f + delta.Y);
        Assert.True(Gallery.Near(Gallery.At(png, movedBody.X, movedBody.Y), windowColor, 8), $"the window's body under the pointer's new place: {Gallery.At(png, movedBody.X, movedBody.Y)}");
        // Only 20 in from the old left edge, while the window moved 420 to the right, so the
        // background must show here.
        var left = new Vector2(window.X + 20f, window.Y + 30f);
        Assert.True(Gallery.Near(Gallery.At(png, left.X, left.Y), ShellGalleryScene.Background, 8), $"the window has left its old place: {Gallery.At(png, left.X, left.Y)}");

        var pressedRect = g.Buttons["pressed"].RectTransform.WorldRect;
        // The script has no release, so the button is still held when the picture is taken.
        var press = Gallery.Move(3, new Vector2(pressedRect.X + (pressedRect.Width * 0.5f), pressedRect.Y + (pressedRect.Height * 0.3f))) + "5 down left\n";
        var held = Shoot(run, "press", press, w, h, 12);
        var pressed = Gallery.At(held, BackgroundPoint(pressedRect).X, BackgroundPoint(pressedRect).Y);
        // The normal button is read from this same picture, so the comparison does not depend on
        // the first shot.
        var calm = Gallery.At(held, BackgroundPoint(g.Buttons["normal"].RectTransform.WorldRect).X, BackgroundPoint(g.Buttons["normal"].RectTransform.WorldRect).Y);
        Assert.True(pressed.B + 15 < calm.B, $"pressed {pressed} is darker than normal {calm}");
    }
}
