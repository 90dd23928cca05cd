using System.Globalization;
using System.Numerics;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Window.Tests.Hud;

/// <summary>
/// The caravan settled from the unit window in the real window: from the boot a quick game, the
/// journey map closed, the caravan shown in the window and its settle entry used, with the pointer
/// (a click on the caravan's body, then on the entry) or with the keyboard alone (the window's
/// focus key, then Enter). The same run built here headless says where the body, the window and
/// its entries are drawn, and what the window shows of the pupil selected after the settling; the
/// pictures show the window with the caravan, then with a pupil's health bar, the camp standing on
/// the caravan's cell and the tribe button working; the next day's autosave says the camp stands
/// on a plain cell with the pupils on it.
/// </summary>
[Collection("Window")]
public sealed class UnitWindowWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int MapFrame = 200;
    private const int ClosedFrame = 206;
    private const int ShowFrame = 210;
    private const int ShownFrame = 220;
    private const int SettleFrame = 224;
    private const int SettledFrame = 240;
    private const int DayFrame = 246;
    private const int LastFrame = 1200;

    public void Dispose() => GameState.Reset();

    [Fact]
    public void Clicking_the_caravan_shows_it_and_its_settle_entry_puts_up_the_camp_and_shows_a_pupil()
        => Play(keyboard: false);

    [Fact]
    public void The_keyboard_alone_shows_the_caravan_and_settles_it_with_the_focus_and_Enter()
        => Play(keyboard: true);

    private static void Play(bool keyboard)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var plan = BuildHeadless(run.PathOf("headless"), keyboard);
        static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        var key = UnitWindowScript.FocusKey.ToString();
        var show = keyboard
            ? $"""
              {ShowFrame} keydown {key}
              {ShowFrame + 1} keyup {key}
              {SettleFrame} keydown Enter
              {SettleFrame + 1} keyup Enter
              """
            : $"""
              {ShowFrame} move {F(plan.Body.X)} {F(plan.Body.Y)}
              {ShowFrame + 1} down left
              {ShowFrame + 2} up left
              {SettleFrame} move {F(plan.Settle.X)} {F(plan.Settle.Y)}
              {SettleFrame + 1} down left
              {SettleFrame + 2} up left
              """;
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGame(Width, Height) + string.Create(CultureInfo.InvariantCulture, $"""
            {MapFrame - 2} keydown Escape
            {MapFrame - 1} keyup Escape
            {show}
            {DayFrame} keydown N
            {DayFrame + 1} keyup N
            """));
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', new[] { ClosedFrame, ShownFrame, SettledFrame }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        var closed = Png.Load(Shot(ClosedFrame));
        var shown = Png.Load(Shot(ShownFrame));
        var settled = Png.Load(Shot(SettledFrame));
        // The window appears over the map with the caravan's picture and its settle entry.
        Assert.True(Near(shown, plan.Panel, UnitWindowWidgets.PanelColor), $"the panel has its colour at {plan.Panel}: {shown[(int)plan.Panel.X, Height - 1 - (int)plan.Panel.Y]}");
        Assert.False(Near(shown, plan.Settle, UnitWindowWidgets.PanelColor), $"the settle entry is drawn at {plan.Settle}");
        Assert.False(Near(shown, plan.Picture, UnitWindowWidgets.PanelColor), $"the caravan's picture is drawn at {plan.Picture}");
        // The keyboard's focus shows as a frame around the entries, and goes once the caravan has settled.
        Assert.Equal(keyboard, Near(shown, plan.Focus, ShellWidgets.HighlightColor));
        Assert.False(Near(settled, plan.Focus, ShellWidgets.HighlightColor), $"the focus frame is still drawn at {plan.Focus}");
        // After the settling: the camp on the caravan's cell, a pupil's health bar, the tribe button no longer dimmed.
        Assert.True(Png.Differs(shown, settled, plan.Cell, 4), $"the camp stands on the caravan's cell at {plan.Cell}");
        Assert.True(Near(settled, plan.Health, Constants.normal), $"a full health bar is drawn at {plan.Health}: {settled[(int)plan.Health.X, Height - 1 - (int)plan.Health.Y]}");
        Assert.False(Near(shown, plan.Health, Constants.normal), "the caravan shows no health bar");
        Assert.True(Png.Differs(shown, settled, plan.Tribe, 1), $"the tribe button is no longer dimmed at {plan.Tribe}");
        foreach (var far in new[] { new Vector2(Width - 60, Height / 2f), new Vector2(Width / 2f, Height - 140) })
        {
            Assert.False(Png.Differs(closed, settled, far, 2), $"the view away from the window and the camp is unchanged at {far}");
        }

        // The next day's autosave: the camp on a plain cell, the pupils on it, no caravan unit left.
        var save = SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(run.PathOf("data"), SaveFileNames.Prefix + Constants.saveName)));
        var cell = save.cells[plan.CellIndex];
        const int Camp = (int)BuildingType.caravan;
        Assert.True(cell.building?.type == Camp, $"the caravan's cell holds building type {cell.building?.type}");
        Assert.Equal(plan.Pupils, cell.units.Count(static u => u?.type == (int)UnitType.pupil));
        Assert.DoesNotContain(save.cells, static c => c.units.Any(static u => u?.type == (int)UnitType.caravan));
        Assert.Single(save.cells, static c => c.building?.type == Camp);
    }

    private static bool Near(Png png, Vector2 at, Tovel.Engine.Core.Color color)
    {
        var (r, g, b) = png[(int)at.X, png.Height - 1 - (int)at.Y];
        static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return Math.Abs(r - C(color.R)) + Math.Abs(g - C(color.G)) + Math.Abs(b - C(color.B)) < 36;
    }

    private readonly record struct Plan(Vector2 Body, Vector2 Settle, Vector2 Focus, Vector2 Panel, Vector2 Picture, Vector2 Health, Vector2 Tribe, Vector2 Cell, int CellIndex, int Pupils);

    /// <summary>
    /// The same run without a window, with the same input: the caravan shown by a click on its
    /// body or by the focus key, the settle entry used by a click or by Enter; the window must then
    /// show an idle pupil with movement points left, its name, movement points, health, traits,
    /// jobs and activity, and the tribe button must open the jobs window.
    /// </summary>
    private static Plan BuildHeadless(string dataDir, bool keyboard)
    {
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            var ui = GameManager.currentGame!.gameUI!;
            InputState.Queue(InputEvent.Down(Key.Escape));
            EngineLoop.RunFrames(1);
            InputState.Queue(InputEvent.Up(Key.Escape));
            EngineLoop.RunFrames(4);
            Assert.False(ui.journeyDisplay!.IsOpen, "Escape left the journey map open headless");
            var window = ui.unitWindowScript!;
            var camera = Camera.Main!;
            var caravan = UnitManager.units.Values.Single(static u => u.type == UnitType.caravan);
            var cell = caravan.currentCell!;
            // The caravan the game start selected is shown from the start.
            Assert.True(window.IsShown && window.u == caravan, "the window does not show the caravan selected at the start");
            var body = Png.OnScreen(camera, caravan.Transform.Position + new Vector3(0f, 0.5f, 0f));
            var tribe = ui.tribeButton!;
            Assert.False(tribe.Interactable, "the tribe button works while the caravan travels");

            if (keyboard)
            {
                Press(UnitWindowScript.FocusKey);
            }
            else
            {
                HeadlessInput.Click(body);
            }
            Assert.True(window.IsShown, "the caravan was not shown headless");
            Assert.Same(caravan, window.u);
            Assert.True(window.settle!.GameObject.ActiveInHierarchy && window.settle.available, "the settle entry is not offered");
            Assert.Equal(nameof(LangKeys.GAMEPLAY_SETTLE), window.settle.tooltipKey);
            Assert.True(UnitWindowScript.IsSettleable(cell), $"the start cell {cell.xy} ({cell.type}) cannot be settled");
            var settle = window.settle.RectTransform.WorldRect.Center;
            var panelRect = ((Tovel.Engine.UI.RectTransform)window.window!.Transform).WorldRect;
            var panel = new Vector2(panelRect.XMax - 20f, panelRect.YMax - 60f);
            var picture = window.overMainIcon!.RectTransform.WorldRect.Center;
            var focusRect = ((Tovel.Engine.UI.RectTransform)window.settleParent!.Transform).WorldRect;
            var focus = new Vector2(focusRect.X + 1f, focusRect.Center.Y);

            if (keyboard)
            {
                Assert.Same(window.settle.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected);
                Press(Key.Enter);
            }
            else
            {
                HeadlessInput.Click(settle);
            }
            EngineLoop.RunFrames(4);
            Assert.False(UnitManager.units.ContainsKey(caravan.id), "the caravan unit is still registered");
            Assert.Equal(CellType.plain, cell.type);
            Assert.True(cell.building is { type: BuildingType.caravan }, "no camp stands on the caravan's cell");
            var pupils = UnitManager.units.Values.Where(static u => u.type == UnitType.pupil).ToList();
            Assert.All(pupils, p => Assert.Same(cell, p.currentCell));
            var pupil = SelectionManager.selectedUnit!;
            Assert.Contains(pupil, pupils);
            Assert.True(UnitManager.MP(pupil) > 0);
            Assert.Same(pupil, window.u);
            Assert.True(window.IsShown);
            Assert.Equal(pupil.GameObject.Name, window.title!.Content);
            Assert.Equal(UnitWindowScript.MovementText(UnitManager.MP(pupil), UnitManager.GetMaxMP(pupil)), window.stats[0].text!.Content);
            Assert.True(window.health!.GameObject.ActiveSelf);
            Assert.Equal(UnitWindowScript.GetTraits(pupil).Count, window.traits.Count(static t => t.GameObject.ActiveSelf));
            Assert.Equal(UnitWindowScript.GetJobEntries(pupil).Count, window.jobs.Count(static j => j.GameObject.ActiveSelf));
            Assert.True(window.subtitle!.GameObject.ActiveSelf);
            Assert.Equal(pupil.currentActionKey, window.subtitle.locKey);
            Assert.True(window.actions[0].GameObject.ActiveSelf, "the build entry is not offered");
            Assert.True(tribe.Interactable, "the tribe button still waits");
            var healthRect = window.health.tr!.WorldRect;
            var health = new Vector2(healthRect.X + 6f, healthRect.Y + 4f);
            var tribeRect = tribe.RectTransform.WorldRect;
            var tribeEdge = new Vector2(tribeRect.X + 3f, tribeRect.Center.Y);

            tribe.Click();
            Assert.True(ui.jobsWindow!.isOpen, "the tribe button opened no jobs window");
            tribe.Click();
            var camp = Png.OnScreen(camera, cell.Transform.Position + new Vector3(0f, 0.5f, 0f));
            return new Plan(body, settle, focus, panel, picture, health, tribeEdge, camp, GameManager.currentGame!.map!.cells!.IndexOf(cell), pupils.Count);
        }
    }

    private static void Press(Key key)
    {
        InputState.Queue(InputEvent.Down(key));
        EngineLoop.RunFrames(1);
        InputState.Queue(InputEvent.Up(key));
        EngineLoop.RunFrames(2);
    }
}
