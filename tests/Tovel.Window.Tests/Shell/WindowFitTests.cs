using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// Every window of the menu and of a run, laid out headless at the smallest and the largest
/// window the game supports and at the default one: each drawn part of an open window lies on
/// the screen, the game's name stays clear of the menu's picture, the quick game window covers the
/// menu's emblem, and the resource bar and the day box do not overlap.
/// </summary>
[Collection("Window")]
public sealed class WindowFitTests : HeadlessModelTest
{
    // The shown canvases of that name (the pop-up's lives for the process: an earlier scene's may linger hidden).
    private static IEnumerable<Canvas> CanvasesNamed(string name) => SceneObjects.FindAll<Canvas>(includeInactive: false).Where(c => c.GameObject.Name == name);

    private static Rect RectOf(string name) => SceneObjects.FindAll<RectTransform>(includeInactive: false).First(r => r.GameObject.Name == name).WorldRect;

    // Every drawn part under a canvas that is shown, which does not lie on the screen; the parts
    // under an object named in away are left off the screen on purpose while that window is open.
    private static void ExpectOnScreen(List<string> problems, string what, string canvas, int width, int height, string? away = null)
    {
        LayoutRebuilder.ForceRebuildAll();
        var canvases = CanvasesNamed(canvas).ToList();
        Assert.True(canvases.Count > 0, $"{what}: no canvas {canvas} is shown");
        foreach (var g in canvases.SelectMany(static c => c.GameObject.GetComponentsInChildren<Graphic>(includeInactive: false)))
        {
            if (!g.Enabled || g.Color.A <= 0f || (away is not null && Path(g.Transform).StartsWith(away + "/", StringComparison.Ordinal)) || g.GameObject.Name == away)
            {
                continue;
            }
            var r = g.RectTransform.WorldRect;
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }
            if (r.X < -1f || r.Y < -1f || r.XMax > width + 1f || r.YMax > height + 1f)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{what}: {Path(g.Transform)} at {r} is off the {width}x{height} screen"));
            }
        }
    }

    private static string Path(Transform t) => t.Parent is { } p && p.GameObject.GetComponent<Canvas>() is null ? Path(p) + "/" + t.GameObject.Name : t.GameObject.Name;

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 1f && b.X < a.XMax - 1f && a.Y < b.YMax - 1f && b.Y < a.YMax - 1f;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_menu_and_the_quick_game_window_fit_the_screen(int width, int height)
    {
        var menu = MainMenuModel(width, height);
        var problems = new List<string>();
        ExpectOnScreen(problems, "the main menu", "MainMenuCanvas", width, height);
        var name = SceneObjects.FindAll<RectTransform>().First(r => r.GameObject.Name == "GameName");
        var title = name.GetComponentInChildren<Text>()!;
        var written = name.WorldRect.X + (title.PreferredWidth * name.LossyScale.X);
        var picture = RectOf("Landscape");
        Assert.True(written < picture.X, $"the game's name ends at {written}, into the menu's picture from {picture.X}");

        menu.Script.StandardClick();
        EngineLoop.RunFrames(3);
        ExpectOnScreen(problems, "the quick game window", "MainMenuCanvas", width, height);
        var window = ((RectTransform)menu.Quick.Transform).WorldRect;
        var logo = menu.Canvas.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == "Logo").WorldRect;
        Assert.True(window.X <= logo.X && window.YMax >= logo.YMax && window.XMax >= logo.XMax && window.Y <= logo.Y, $"the quick game window {window} covers the emblem {logo}");
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_window_of_a_run_fits_the_screen(int width, int height)
    {
        var problems = new List<string>();
        using (TestGame.StartQuickGame(System.IO.Path.Combine(Data, "run"), width, height, 5))
        {
            var ui = GameManager.currentGame!.gameUI!;
            Assert.True(ui.journeyDisplay!.IsOpen);
            // The journey window moves the goal panel off the screen while it is open.
            ExpectOnScreen(problems, "the journey window", "GameScreenCanvas", width, height, away: "GoalPanel");
            Assert.False(Overlap(RectOf("ResourceBar"), RectOf("DayCounter")), $"the resource bar {RectOf("ResourceBar")} and the day box {RectOf("DayCounter")} overlap");

            var pupil = TestGame.SettleAndFirstPupil();
            ExpectOnScreen(problems, "the game screen", "GameScreenCanvas", width, height);
            ExpectOnScreen(problems, "the top bar", "GameUICanvas", width, height);
            ExpectOnScreen(problems, "the unit window", "UnitWindowCanvas", width, height);

            ui.buildPanel!.Open(pupil);
            EngineLoop.RunFrames(3);
            ExpectOnScreen(problems, "the build menu", "BuildPanelCanvas", width, height);
            ui.buildPanel.Close();
            EngineLoop.RunFrames(2);

            ui.caravanInventoryManager!.Open(static () => { }, static () => { });
            EngineLoop.RunFrames(3);
            ExpectOnScreen(problems, "the packing screen", "PackingCanvas", width, height);
            ui.caravanInventoryManager.Close();
            EngineLoop.RunFrames(2);

            ui.OpenMenu();
            EngineLoop.RunFrames(2);
            ExpectOnScreen(problems, "the pause menu", "PauseMenuCanvas", width, height);
            ui.CloseMenu();
            EngineLoop.RunFrames(2);

            ConfigurablePopupScript.openPopup(nameof(LangKeys.GAMEPLAY_NEXTDAY), nameof(LangKeys.GAMEPLAY_NEXTDAYCONFIRM),
            [
                new UActionInfo { nameKey = nameof(LangKeys.GENERIC_CONTINUE) },
                new UActionInfo { nameKey = nameof(LangKeys.GENERIC_CANCEL) },
                new UActionInfo { nameKey = nameof(LangKeys.GENERIC_SELECT) },
            ]);
            EngineLoop.RunFrames(2);
            ExpectOnScreen(problems, "a pop-up", "PopupLayer", width, height);
            ConfigurablePopupScript.Instance!.Close();

            // The victory window with everything it can show.
            var victory = ui.victoryDisplay!;
            victory.window!.SetActive(true);
            victory.tribeButton!.GameObject.SetActive(true);
            foreach (var b in victory.traitButtons)
            {
                b.GameObject.SetActive(true);
            }
            victory.plusMarker!.SetActive(true);
            EngineLoop.RunFrames(2);
            ExpectOnScreen(problems, "the victory window", "VictoryCanvas", width, height);
        }
        Assert.Empty(problems);
    }
}
