using System.Globalization;
using System.Numerics;
using System.Text;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;
using Tovel.Foundation;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Window.Tests.Hud;

/// <summary>
/// Leaving the first halt in the real window: a quick game, the caravan settled with its key, the
/// journey window opened with its button, the goal halt tapped twice, then the packing screen.
/// The same input is played first on the run built headless, which says where every control is
/// drawn and proves what the input does; the window's pictures then show it as the player sees it.
/// </summary>
[Collection("Window")]
public sealed class PackingScreenWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;

    // The map is up (see the other quick-game window tests); the timeline starts here.
    private const int StartFrame = 198;

    public void Dispose() => GameState.Reset();

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static Vector2 Centre(RectTransform rt) => rt.WorldRect.Center;

    private static Vector2 Centre(DynamicButtonScript b) => b.RectTransform.WorldRect.Center;

    private static CaravanInventoryManager Packing => GameManager.currentGame!.gameUI!.caravanInventoryManager!;

    private static T Find<T>(Func<T, bool> match) where T : class =>
        SceneObjects.FindAll<T>(includeInactive: true).First(match);

    /// <summary>
    /// From the map: Escape closes the journey window, the settle key puts up the caravan, the
    /// journey button opens the window again and the first halt a road leads to whose cost the
    /// tribe pays is tapped twice: the packing screen opens.
    /// </summary>
    private static void ToPacking(Timeline t)
    {
        var game = GameManager.currentGame!;
        t.Key(Key.Escape);
        Assert.False(game.gameUI!.journeyDisplay!.IsOpen, "Escape closed the journey window headless");
        t.To(t.Frame + 8);
        t.Key(GameScene.SettleKey);
        t.To(t.Frame + 8);
        Assert.NotEmpty(BuildingManager.buildings);
        t.Click(Centre(Find<DynamicButtonScript>(static b => b.GameObject.Name == "JourneyButton")));
        var journey = game.gameUI.journeyDisplay!;
        Assert.True(journey.IsOpen, "the journey button opened the window headless");
        var from = game.journey!.CurrentHalt!;
        var road = from.connections.First(c => c.destination is not null && !c.path.requiredJobs.Any()
            && ResourceManager.CheckCost(JourneyManager.TotalCost(c), false, false, false));
        var marker = journey.halts.Single(m => ReferenceEquals(m.currentData, road.destination));
        t.To(t.Frame + 4);
        t.Click(Centre(marker.button!));
        Assert.False(Packing.IsOpen, "the first tap only chose the goal");
        t.To(t.Frame + 4);
        t.Click(Centre(marker.button!));
        Assert.True(Packing.IsOpen, "the second tap on the goal opened the packing screen headless");
        t.To(t.Frame + 6);
    }

    private static (string Script, T Plan) Plan<T>(string dataDir, Func<Timeline, T> play)
    {
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            var t = new Timeline(StartFrame);
            var plan = play(t);
            return (t.Script, plan);
        }
    }

    private static (Png[] Shots, string Output) RunWindow(TovelRun run, string script, int last, params int[] shots)
    {
        var path = run.PathOf("play.txt");
        File.WriteAllText(path, Shell.MenuScript.QuickGame(Width, Height) + script);
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", path,
            "--frames", last.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', shots.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var error = output.IndexOf("[error]", StringComparison.Ordinal);
        Assert.True(error < 0, "the run logged an error:\n" + (error < 0 ? "" : output[error..Math.Min(output.Length, error + 3000)]));
        return ([.. shots.Select(f => Png.Load(Shot(f)))], output);
    }

    private readonly record struct KeyPlan(int Before, int After, Vector2 Cell);

    [Fact]
    public void The_keyboard_alone_takes_a_stack_from_a_counter_and_places_it_in_the_caravan()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var (script, plan) = Plan(run.PathOf("headless"), t =>
        {
            ToPacking(t);
            var packing = Packing;
            Assert.Same(packing.resources[0].button!.GameObject, EventSystem.CurrentSelected);
            var wood = Array.FindIndex(packing.resources, static r => r.type == ResourceType.wood);
            var stock = ResourceManager.GetResource(ResourceType.wood);
            Assert.True(stock > 0, "the tribe has wood to pack");
            var before = t.Frame;
            for (var i = 0; i < wood; i++)
            {
                t.Key(Key.Down);
            }
            Assert.Same(packing.resources[wood].button!.GameObject, EventSystem.CurrentSelected);
            t.Key(Key.Enter);
            Assert.Equal(ResourceType.wood, packing.ObjectOnMouse?.resource.resource);
            t.Key(Key.Right);
            var caravan = packing.Inventories[0];
            var first = packing.DisplayOf(caravan)!.cells[0][0];
            Assert.Same(first.GameObject, EventSystem.CurrentSelected);
            t.Key(Key.Enter);
            Assert.Null(packing.ObjectOnMouse);
            Assert.NotNull(caravan.cells[0][0]!.obj);
            Assert.Equal(ResourceType.wood, caravan.cells[0][0]!.obj!.resource.resource);
            t.To(t.Frame + 6);
            return new KeyPlan(before, t.Frame, Centre(first));
        });

        var (shots, _) = RunWindow(run, script, plan.After + 4, plan.Before, plan.After);
        Assert.True(Png.Differs(shots[0], shots[1], plan.Cell, 4), $"the wood stack is drawn on the caravan's first cell at {plan.Cell}");
    }

    // Whether the building's packed shape, held by its first slot on the top-row cell of column c, lies on free cells only.
    private static bool Fits(Inventory grid, BuildingData b, int c)
    {
        var d = SInventoryBank.inventoryObjectByBuilding[b.type];
        var shape = Helper.OneDimToTwoDim(d.invShape.shape, d.invShape.size);
        Vector2Int? grab = null;
        var fits = true;
        for (var y = 0; y < (shape.Length > 0 ? shape[0].Length : 0); y++)
        {
            for (var x = 0; x < shape.Length; x++)
            {
                if (!shape[x][y])
                {
                    continue;
                }
                grab ??= new Vector2Int(x, y);
                fits &= grid.CellAt(new Vector2Int(c + x - grab.Value.X, y - grab.Value.Y)) is { obj: null };
            }
        }
        return fits;
    }

    private readonly record struct DonePlan(int Map, int Open, int Packed, int Arrived, Vector2 WoodCell, Vector2 BuildingCell, Vector2 Window);

    [Fact]
    public void Wood_and_a_building_dragged_into_the_caravan_travel_and_the_next_halts_map_is_drawn()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var (script, plan) = Plan(run.PathOf("headless"), t =>
        {
            var game = GameManager.currentGame!;
            var firstMap = game.map;
            ToPacking(t);
            var map = StartFrame + 12;
            var open = t.Frame;
            var packing = Packing;
            var caravan = packing.Inventories[0];
            var display = packing.DisplayOf(caravan)!;

            // Wood, held by its first slot, onto the first cell.
            var woodCounter = packing.resources.Single(static r => r.type == ResourceType.wood);
            var woodCell = Centre(display.cells[0][0]);
            t.Drag(Centre(woodCounter.button!), woodCell);
            Assert.Null(packing.ObjectOnMouse);
            Assert.Equal(ResourceType.wood, caravan.cells[0][0]!.obj?.resource.resource);

            // The first packable building that has a packed shape, held by its first slot, onto the
            // cell furthest right of the top row where the whole shape lies on free cells.
            var index = Enumerable.Range(0, packing.BuildingsShown).First(i =>
                SInventoryBank.inventoryObjectByBuilding.ContainsKey(packing.BuildingsButtons[i].GameObject.GetComponent<InventoryBuildingDrag>()!.BuildingData!.type));
            var building = packing.BuildingsButtons[index].GameObject.GetComponent<InventoryBuildingDrag>()!.BuildingData!;
            var column = Enumerable.Range(0, caravan.Columns).Reverse().First(c => Fits(caravan, building, c));
            t.Drag(Centre(packing.BuildingsButtons[index]), Centre(display.cells[column][0]));
            Assert.Same(building, caravan.cells[column][0]!.obj?.building);
            Assert.DoesNotContain(building, ResourceManager.packedBuildings);
            t.To(t.Frame + 6);
            var packed = t.Frame;

            // Leave, and yes to the question.
            t.Click(Centre(packing.leaveButton!));
            Assert.Equal("JOURNEY_TRAVEL_CONFIRMTITLE", ConfigurablePopupScript.current?.title);
            var popup = ConfigurablePopupScript.Instance!;
            var yes = popup.buttons[Array.FindIndex(ConfigurablePopupScript.current!.buttons, static b => b.nameKey == "GENERIC_YES")];
            t.Click(Centre(yes));
            t.To(t.Frame + 90);
            Assert.False(packing.IsOpen);
            Assert.NotSame(firstMap, game.map);
            Assert.Contains(building, ResourceManager.packedBuildings);
            // The journey window opens on the new halt's first morning: Escape shows the map.
            if (game.gameUI!.journeyDisplay!.IsOpen)
            {
                t.Key(Key.Escape);
            }
            t.To(t.Frame + 30);
            return new DonePlan(map, open, packed, t.Frame, woodCell, Centre(display.cells[column][0]), Centre(packing.wdwRect!));
        });

        var (shots, _) = RunWindow(run, script, plan.Arrived + 4, plan.Map, plan.Open, plan.Packed, plan.Arrived);
        var (map, open, packed, arrived) = (shots[0], shots[1], shots[2], shots[3]);
        Assert.True(Png.Differs(open, packed, plan.WoodCell, 4), $"the wood is drawn in its cell at {plan.WoodCell}");
        Assert.True(Png.Differs(open, packed, plan.BuildingCell, 4), $"the building is drawn in its cell at {plan.BuildingCell}");

        // The next halt: the packing window is gone and a map of its own is drawn, not the first one.
        var differing = 0;
        var colours = new HashSet<(int, int, int)>();
        for (var y = 60; y < Height - 60; y += 40)
        {
            for (var x = 60; x < Width - 60; x += 40)
            {
                var at = new Vector2(x, y);
                differing += Png.Differs(map, arrived, at, 0) ? 1 : 0;
                var (r, g, b) = arrived[x, Height - 1 - y];
                colours.Add((r / 16, g / 16, b / 16));
            }
        }
        Assert.True(differing > 40, $"the new map differs from the first halt's at {differing} points");
        Assert.True(colours.Count > 6, $"the new halt's map is drawn ({colours.Count} kinds of colour)");
        Assert.True(Png.Differs(packed, arrived, plan.Window, 2), "the packing window is gone");
    }
}
