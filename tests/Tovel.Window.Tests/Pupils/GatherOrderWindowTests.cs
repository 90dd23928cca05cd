using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Window.Tests.Pupils;

/// <summary>
/// A gather order given through the wheel in the real window: from the boot a quick game, the
/// caravan settled with its key, a click on a pupil's body, a tap on a wood cell, which opens the
/// wheel at the pointer, a click on its wood entry, then the day key until the load is delivered.
/// The same run built here headless says where the body, the cell, the entry and the wood counter
/// are drawn and how many days the delivery takes; the pictures show the wheel open after the tap
/// and gone after the click and the wood counter changed, and the last day's autosave holds the
/// order and the stock up by the load, as headless.
/// </summary>
[Collection("Window")]
public sealed class GatherOrderWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 6;
    private const int MapFrame = 200;
    private const int SettleFrame = 210;
    private const int PupilFrame = 224;
    private const int BeforeFrame = 229;
    private const int CellFrame = 230;
    private const int WheelFrame = 238;
    private const int EntryFrame = 240;
    private const int AfterFrame = 248;
    private const int DayFrame = 252;

    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_tap_on_a_wood_cell_opens_the_wheel_and_its_wood_entry_sets_the_pupil_gathering_for_the_caravan()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var plan = BuildHeadless(run.PathOf("headless"));
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGameSettled(Width, Height, MapFrame, SettleFrame)
            + Shell.MenuScript.Click(PupilFrame, plan.Body) + Shell.MenuScript.Click(CellFrame, plan.Cell)
            + Shell.MenuScript.Click(EntryFrame, plan.Entry)
            + string.Concat(Enumerable.Range(0, plan.Days).Select(d => Shell.MenuScript.Press(DayFrame + (d * plan.DayFrames), "N"))));
        var lastFrame = DayFrame + (plan.Days * plan.DayFrames);
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", lastFrame.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', new[] { BeforeFrame, WheelFrame, AfterFrame, lastFrame - 1 }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        // The wheel is drawn at the pointer after the tap, its move and wood entries in their slots, and is gone after the click.
        var before = Png.Load(Shot(BeforeFrame));
        var wheel = Png.Load(Shot(WheelFrame));
        var after = Png.Load(Shot(AfterFrame));
        foreach (var slot in new[] { plan.Move, plan.Entry })
        {
            Assert.True(Png.Differs(before, wheel, slot, 3), $"the wheel shows an entry at {slot}");
            Assert.True(Png.Differs(wheel, after, slot, 3), $"the wheel is closed after the click at {slot}");
        }
        Assert.False(Png.Differs(before, wheel, new Vector2(Width - 60, 60), 2), "the view away from the wheel is unchanged");

        // The wood counter of the resource bar shows the delivered load.
        var delivered = Png.Load(Shot(lastFrame - 1));
        Assert.True(Png.Differs(after, delivered, plan.Counter, 6), $"the wood counter at {plan.Counter} changed with the delivery");

        // The last day's autosave: the pupil works in the caravan's wood spot, and the stock holds its load.
        var save = SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(run.PathOf("data"), SaveFileNames.Prefix + Constants.saveName)));
        var caravan = save.cells.Select(static c => c.building).Single(static b => b is { type: (int)BuildingType.caravan })!;
        var spot = caravan.subBuildings.SingleOrDefault(s => s.workers.Contains(plan.PupilId));
        Assert.True(spot != null, $"pupil {plan.PupilId} works in none of the caravan's spots");
        Assert.Equal((int)BuildingType.smallSawmill, spot.type);
        var stock = save.stockByResourceKey!.Zip(save.stockByResourceValue!).ToDictionary(static p => p.First, static p => p.Second);
        Assert.True(plan.Delivered > plan.Wood);
        Assert.Equal(plan.Delivered, stock.GetValueOrDefault((int)ResourceType.wood));
    }

    private readonly record struct Plan(int PupilId, Vector2 Body, Vector2 Cell, Vector2 Move, Vector2 Entry, int Wood, int Delivered, Vector2 Counter, int Days, int DayFrames);

    /// <summary>
    /// The same run without a window: the quick game, the caravan settled, a pupil and a wood cell
    /// on screen whose wheel offers the pupil wood gathering, the tap on it as the click sends it
    /// and the entry clicked on the wheel's own button, which must give the order; then the days,
    /// at the window's frame rate, until the load reaches the stock.
    /// </summary>
    private static Plan BuildHeadless(string dataDir)
    {
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            // The journey map a new game opens holds the game still until it closes, as Escape does in the window.
            var pupil = TestGame.SettleAndFirstPupil();
            var camera = Camera.Main!;
            var map = GameManager.currentGame!.map!;
            var body = Png.OnScreen(camera, pupil.Transform.Position + new Vector3(0f, 0.5f, 0f));
            static bool Inside(Vector2 s) => s.X > 150 && s.X < Width - 150 && s.Y > 150 && s.Y < Height - 150;
            var target = map.cells!
                .Where(c => c != null && c.explored && c.building == null && c.poi == null && c.UnitCount == 0 && c.quantityByResource.ContainsKey(ResourceType.wood))
                .Where(c => Inside(Png.OnScreen(camera, c.Transform.Position)) && Vector2.Distance(Png.OnScreen(camera, c.Transform.Position), body) > 60)
                .Where(c => WoodEntry(pupil, c) is { available: true })
                .OrderBy(c => Vector2.Distance(Png.OnScreen(camera, c.Transform.Position), new Vector2(Width / 2f, Height / 2f)))
                .First();
            ChoiceWheelScript.StaticClose();
            var cell = Png.OnScreen(camera, target.Transform.Position);

            // The tap as the window sends it, the pointer on the cell, with the pupil selected.
            var wheel = HeadlessQuickGame.TapForWheel(pupil, target, cell);
            var entries = new List<UActionInfo>();
            UnitManager.CellActions(pupil, target, entries);
            var slot = entries.FindIndex(static e => e.nameKey == UnitManager.GatherKey(ResourceType.wood));
            Assert.True(slot > 0 && slot < wheel.buttons.Length, "the wood entry is on none of the wheel's slots headless");
            var move = wheel.buttons[0].RectTransform.WorldRect.Center;
            var entry = wheel.buttons[slot].RectTransform.WorldRect.Center;
            var wood = Tovel.Buildings.ResourceManager.GetResource(ResourceType.wood);
            wheel.buttons[slot].Click();
            Assert.True(pupil.workingBuilding is { type: BuildingType.smallSawmill }, $"the wood entry gave no gathering order headless ({pupil.workingBuilding?.type})");
            Assert.Same(target, pupil.workingBuilding!.exploitedCell);
            Assert.False(wheel.IsVisible, "the wheel stayed open after the entry headless");

            var counter = SceneObjects.FindAll<Tovel.Hud.ResourceDisplay>().Single(static d => d.type == ResourceType.wood);
            var count = counter.textIcon!.text!.RectTransform.WorldRect.Center;
            var days = 0;
            var longest = 0;
            while (Tovel.Buildings.ResourceManager.GetResource(ResourceType.wood) == wood && days < 8)
            {
                var frames = 0;
                var day = TurnManager.currentMapTurnCount;
                Assert.True(GameScene.ConfirmNextDay(), "the day could not be ended headless");
                Assert.True(EngineLoop.RunUntil(() => ++frames > 0 && TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount > day, 20_000, 1f / 240f),
                    "the day did not end headless");
                longest = Math.Max(longest, frames);
                days++;
            }
            var stocked = Tovel.Buildings.ResourceManager.GetResource(ResourceType.wood);
            Assert.True(stocked > wood, $"after {days} days no load reached the stock headless");
            // Room beyond the longest day headless: the window's frames are not quite as even.
            return new Plan(pupil.id, body, cell, move, entry, wood, stocked, count, days, longest + 240);
        }
    }

    private static UActionInfo? WoodEntry(UnitData u, CellInfo c)
    {
        var entries = new List<UActionInfo>();
        UnitManager.CellActions(u, c, entries);
        return entries.FirstOrDefault(static e => e.nameKey == "RESOURCETYPE_WOOD");
    }
}
