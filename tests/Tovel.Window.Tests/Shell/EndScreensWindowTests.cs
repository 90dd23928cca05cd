using System.Globalization;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// The pause menu over a quick game and the defeat pop-up over a starved run, in the real window at
/// three sizes: the box is drawn with its title, and everything outside it is the run under the veil,
/// so no pixel there is brighter than the veil lets through (a glyph atlas once covered a quarter of
/// the screen at one size).
/// </summary>
[Collection("Window")]
public sealed class EndScreensWindowTests : HeadlessModelTest
{
    // The box and its title laid out headless at the window's size.
    private (Rect Box, Rect Title) Model(string screen, string box, int width, int height)
    {
        PreviewModel(screen, width, height);
        LayoutRebuilder.ForceRebuildAll();
        var rt = SceneObjects.FindAll<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == box);
        var title = (RectTransform)rt.Find("Title")!;
        var rects = (rt.WorldRect, title.WorldRect);
        GameState.Reset();
        UISystem.Reset();
        Screen.Reset();
        return rects;
    }

    // What the veil lets through of a white pixel, and a little for filtering at the box's edge.
    private static readonly int Brightest = (int)MathF.Ceiling((1f - PopupWidgets.Veil.A) * 255f) + 10;

    private static void ExpectBoxOverVeil(Png png, Rect box, Rect title, Color boxColor)
    {
        var bright = 0;
        var first = "";
        var rim = 8f;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (x >= box.X - rim && x <= box.XMax + rim && y >= box.Y - rim && y <= box.YMax + rim)
                {
                    continue;
                }
                var p = Gallery.At(png, x, y);
                if (Math.Max(p.R, Math.Max(p.G, p.B)) > Brightest)
                {
                    if (bright++ == 0)
                    {
                        first = string.Create(CultureInfo.InvariantCulture, $"({x}, {y}) {p}");
                    }
                }
            }
        }
        Assert.True(bright == 0, $"{bright} pixels outside the box are brighter than the veil lets through, first {first}");
        var inside = Gallery.At(png, box.X + 6f, box.Y + (box.Height * 0.3f));
        Assert.True(Gallery.Near(inside, boxColor, 10), $"the box is drawn: {inside}");
        var ink = 0;
        for (var y = (int)title.Y; y < (int)title.YMax; y++)
        {
            for (var x = (int)title.X; x < (int)title.XMax; x++)
            {
                ink += Gallery.Near(Gallery.At(png, x, y), PopupWidgets.TitleColor, 40) ? 1 : 0;
            }
        }
        Assert.True(ink > 20, $"the title is written in its colour ({ink} pixels)");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_pause_menu_over_a_quick_game_is_its_box_over_the_veiled_run(int width, int height)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var (box, title) = Model("pause", "Panel", width, height);
        using var run = new TovelRun();
        var script = run.PathOf("pause.txt");
        File.WriteAllText(script, MenuScript.QuickGame(width, height) + "20 move 2 2\n" + MenuScript.Press(44, "Escape") + MenuScript.Press(60, "Escape"));
        var shot = run.PathOf("pause.png");
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", "5", "--fps", "240", "--window", Gallery.Size(width, height),
            "--script", script, "--frames", "90", "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        ExpectBoxOverVeil(Png.Load(shot), box, title, GameUIWidgets.MenuColor);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_defeat_pop_up_of_a_starved_run_is_its_box_over_the_veiled_night(int width, int height)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var (box, title) = Model("popup", "Box", width, height);
        using var run = new TovelRun();
        // A run of the day command that starves on its thirtieth day, kept the day before.
        var days = run.PathOf("days");
        GameState.Reset();
        var ran = CommandRegistry.TryRun(["days", "--seed", "5", "--days", "29", "--dir", days], TextWriter.Null, TextWriter.Null, out var exit);
        GameState.Reset();
        Assert.True(ran && exit == 0, $"the days command exited {exit}");
        Directory.CreateDirectory(run.PathOf("data"));
        File.Copy(Path.Combine(days, SaveFileNames.Save), Path.Combine(run.PathOf("data"), SaveFileNames.Save));

        // The next day until the last pupil is gone (the idle pupils' question answered with
        // continue); the pop-up follows the defeat by 14 s of real time.
        var script = run.PathOf("defeat.txt");
        File.WriteAllText(script, "40 move 2 2\n" + string.Concat(new[] { 60, 200, 340 }.Select(f => MenuScript.Press(f, "N") + MenuScript.Press(f + 10, "Enter"))));
        var shot = run.PathOf("defeat.png");
        var (code, output) = run.Run("--scene", GameScene.Name, "--fps", "60", "--window", Gallery.Size(width, height),
            "--script", script, "--frames", "1500", "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        ExpectBoxOverVeil(Png.Load(shot), box, title, PopupWidgets.BoxColor);
    }
}
