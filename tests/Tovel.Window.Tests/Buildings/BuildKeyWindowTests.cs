using System.Globalization;
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Window.Tests.Buildings;

/// <summary>
/// A building placed with the build key in the real window: from the boot a quick game, the
/// caravan settled with its key, the build key and a click on a wheel entry, then a click on a lit
/// cell. The same run built here headless says where the entry and the cells are drawn; the
/// pictures show the lit cells and their ghosts after the entry, and the site after the click.
/// </summary>
[Collection("Window")]
public sealed class BuildKeyWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int MapFrame = 200;
    private const int SettleFrame = 210;
    private const int PointerFrame = 214;
    private const int BeforeFrame = 218;
    private const int BuildFrame = 220;
    private const int EntryFrame = 226;
    private const int LitFrame = 240;
    private const int CellFrame = 244;
    private const int SiteFrame = 260;
    private const int LastFrame = 264;
    private static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    public void Dispose() => GameState.Reset();

    [Fact]
    public void The_build_key_lights_the_cells_with_ghosts_and_a_click_on_one_puts_up_the_site()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var plan = BuildHeadless(run.PathOf("headless"));
        static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGame(Width, Height) + string.Create(CultureInfo.InvariantCulture, $"""
            {MapFrame - 2} keydown Escape
            {MapFrame - 1} keyup Escape
            {SettleFrame} keydown C
            {SettleFrame + 1} keyup C
            {PointerFrame} move {F(Centre.X)} {F(Centre.Y)}
            {BuildFrame} keydown B
            {BuildFrame + 1} keyup B
            {EntryFrame} move {F(plan.Entry.X)} {F(plan.Entry.Y)}
            {EntryFrame + 1} down left
            {EntryFrame + 2} up left
            {CellFrame} move {F(plan.Cell.X)} {F(plan.Cell.Y)}
            {CellFrame + 1} down left
            {CellFrame + 2} up left
            """));
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', new[] { BeforeFrame, LitFrame, SiteFrame }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        var before = Png.Load(Shot(BeforeFrame));
        var lit = Png.Load(Shot(LitFrame));
        var site = Png.Load(Shot(SiteFrame));
        Assert.True(Png.Differs(before, lit, plan.Other, 3), $"a lit cell shows its highlight and ghost at {plan.Other}");
        Assert.True(Png.Differs(before, lit, plan.Cell, 3), $"the chosen cell shows its highlight and ghost at {plan.Cell}");
        Assert.True(Png.Differs(before, site, plan.Cell, 3), $"the site stands on its cell at {plan.Cell}");
        foreach (var far in new[] { new Vector2(60, 60), new Vector2(Width - 60, Height - 60) })
        {
            Assert.False(Png.Differs(before, site, far, 2), $"the view away from the placement is unchanged at {far}");
        }
    }

    private readonly record struct Plan(Vector2 Entry, Vector2 Cell, Vector2 Other);

    /// <summary>
    /// The same run without a window: the quick game, the caravan settled, the wheel opened at the
    /// middle of the view, the first entry with a valid cell started, and two lit cells that ask
    /// nothing chosen, the one to click nearest the middle, the other away from it.
    /// </summary>
    private static Plan BuildHeadless(string dataDir)
    {
        using (HeadlessQuickGame.Start(dataDir, Width, Height, Seed))
        {
            GameManager.currentGame!.gameUI!.journeyDisplay!.Close();
            Assert.NotNull(GameScene.SettleCaravan());
            EngineLoop.RunFrames(6);
            InputState.Queue(InputEvent.Move(Centre));
            EngineLoop.RunFrames(2);
            Assert.True(BuildKeyWheel.Open(), "the build key offered nothing headless");
            EngineLoop.RunFrames(2);
            var wheel = ChoiceWheelScript.Instance!;
            var entries = BuildKeyWheel.Entries(BuildKeyWheel.Builder());
            var map = GameManager.currentGame!.map;
            var index = Array.FindIndex(entries, e => e.available && Enum.TryParse<BuildingType>(e.nameKey[Constants.buildingAffix.Length..], true, out var t)
                && Tovel.World.MapManager.FindAllCells(map, c => BuildingManager.IsValidBuildLocation(t, c)).Count > 1);
            Assert.True(index >= 0 && index < wheel.buttons.Length, "no entry of the wheel has two valid cells headless");
            var entry = wheel.buttons[index].RectTransform.WorldRect.Center;
            // The entry as the wheel's click runs it: the wheel closes, the placement starts on the next frame.
            ChoiceWheelScript.StaticClose();
            entries[index].action!();
            EngineLoop.RunFrames(2);
            Assert.True(BuildingManager.IsPlacing, "the entry started no placement headless");
            var type = Enum.Parse<BuildingType>(entries[index].nameKey[Constants.buildingAffix.Length..], true);
            var camera = Camera.Main!;
            static bool Inside(Vector2 s) => s.X > 100 && s.X < Width - 100 && s.Y > 100 && s.Y < Height - 100;
            var quiet = BuildingManager.PreviewCells.Where(c => !BuildingManager.NeedsWarning(type, c) && Inside(Png.OnScreen(camera, c.Transform.Position)))
                .OrderBy(c => Vector2.Distance(Png.OnScreen(camera, c.Transform.Position), Centre)).ToList();
            var others = BuildingManager.PreviewCells.Where(c => Inside(Png.OnScreen(camera, c.Transform.Position))).ToList();
            Assert.True(quiet.Count > 0 && others.Count > 1, "no lit cell on screen asks nothing headless");
            var target = quiet[0];
            var other = others.OrderByDescending(c => Vector2.Distance(Png.OnScreen(camera, c.Transform.Position), Png.OnScreen(camera, target.Transform.Position))).First();
            return new Plan(entry, Png.OnScreen(camera, target.Transform.Position), Png.OnScreen(camera, other.Transform.Position));
        }
    }
}
