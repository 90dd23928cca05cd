using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Foundation;
using Tovel.Game.Tests.Shell;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The packing screen's widgets as the game scene builds them, on hand-made grids and pieces: the
/// grid widget's figures, its pooled cells, what it draws and raises at a refresh, and the list
/// of packable buildings.
/// </summary>
[Collection("Static")]
public sealed class PackingScreenTests : IDisposable
{
    private readonly ShellFixture _fixture = new();
    private readonly CaravanInventoryManager _manager;
    private readonly PackingScreenWidgets.Parts _parts;
    private readonly List<string> _calls = [];

    public PackingScreenTests()
    {
        ResourceManager.Init();
        _manager = new GameObject("Packing").AddComponent<CaravanInventoryManager>();
        _parts = PackingScreenWidgets.Attach(_manager);
        ShellFixture.Frame();
    }

    public void Dispose() => _fixture.Dispose();

    private InventoryDisplay Widget => _parts.DisplayTemplate;

    /// <summary>A grid of whole columns without the cells named as holes.</summary>
    private static Inventory Grid(int columns, int rows, params (int X, int Y)[] holes)
    {
        var grid = new Inventory { type = InventoryType.caravan, canContainBuilding = true, canContainResource = true, cells = new InventoryCell?[columns][] };
        for (var c = 0; c < columns; c++)
        {
            grid.cells[c] = new InventoryCell?[rows];
            for (var r = 0; r < rows; r++)
            {
                grid.cells[c][r] = holes.Contains((c, r)) ? null : new InventoryCell { coords = new Vector2Int(c, r) };
            }
        }
        return grid;
    }

    /// <summary>Puts a piece on the named cells, as a placement leaves it.</summary>
    private static InventoryObject Put(Inventory grid, InventoryObject piece, params (int X, int Y)[] at)
    {
        foreach (var (x, y) in at)
        {
            var cell = grid.cells[x][y]!;
            cell.obj = piece;
            piece.cells.Add(cell);
        }
        return piece;
    }

    private int Init(Inventory grid) => Widget.Init(grid,
        (g, pos) => _calls.Add($"click {(ReferenceEquals(g, grid) ? "grid" : "other")} {pos.X},{pos.Y}"),
        (w, pos) => _calls.Add($"enter {(ReferenceEquals(w, Widget) ? "widget" : "other")} {pos.X},{pos.Y}"),
        w => _calls.Add("exit"));

    private static string Amount(DynamicButtonScript cell) => cell.buttonLabel!.Content;

    [Theory]
    [InlineData(3, 192f, 300)]
    [InlineData(6, 384f, 434)]
    [InlineData(5, 320f, 370)]
    [InlineData(1, 64f, 300)]
    public void A_grid_widget_is_as_high_as_its_cells_and_50_more_and_never_under_300(int rows, float area, int height)
    {
        Assert.Equal(height, Init(Grid(8, rows)));
        Assert.Equal(new Vector2(8 * 64f, area), Widget.area!.SizeDelta);
        Assert.Equal(height, Widget.tr!.SizeDelta.Y);
        Assert.Equal(PackingScreenWidgets.ColumnSize.X, Widget.tr.SizeDelta.X);
    }

    [Fact]
    public void Cells_stand_in_columns_from_the_top_left_holes_are_hidden_and_the_pool_is_reused()
    {
        var grid = Grid(3, 2, (1, 1));
        Init(grid);
        for (var c = 0; c < 3; c++)
        {
            for (var r = 0; r < 2; r++)
            {
                Assert.Equal(new Vector2(64f * c, -64f * r), Widget.cells[c][r].RectTransform.AnchoredPosition);
                Assert.Equal((c, r) != (1, 1), Widget.cells[c][r].GameObject.ActiveSelf);
            }
        }
        var pool = Widget.cellPool.ToList();
        Assert.Equal(6, pool.Count);

        // A smaller grid uses the first buttons and hides the others; a larger one copies only what it lacks.
        Init(Grid(2, 2));
        Assert.Equal(pool, Widget.cellPool);
        Assert.Equal([true, true, true, true, false, false], pool.Select(b => b.GameObject.ActiveSelf));
        Init(Grid(2, 4));
        Assert.Equal(8, Widget.cellPool.Count);
        Assert.Equal(pool, Widget.cellPool.Take(6));

        // The markers say what the grid takes.
        var beast = Grid(3, 2);
        beast.type = InventoryType.beast;
        beast.canContainBuilding = false;
        Init(beast);
        Assert.True(Widget.canContainResources!.ActiveSelf);
        Assert.False(Widget.canContainBuildings!.ActiveSelf);
    }

    [Fact]
    public void A_cells_click_enter_and_exit_name_its_grid_and_its_own_coordinates_and_focus_links_skip_holes()
    {
        var grid = Grid(3, 2, (1, 0));
        Init(grid);
        _parts.Screen.SetActive(true);
        Widget.GameObject.SetActive(true);
        Widget.cells[2][1].Click();
        Widget.cells[0][1].onPointerEnter();
        Widget.cells[0][1].onPointerExit();
        Assert.Equal(["click grid 2,1", "enter widget 0,1", "exit"], _calls);

        // Row 0 has no middle cell: its two cells link to each other; down from the left one is row 1.
        var nav = Widget.cells[0][0].Navigation;
        Assert.Same(Widget.cells[2][0], nav.SelectOnRight);
        Assert.Same(Widget.cells[0][1], nav.SelectOnDown);
        Assert.Same(Widget.cells[1][1], Widget.cells[0][1].Navigation.SelectOnRight);
    }

    [Fact]
    public void A_refresh_draws_each_pieces_icon_on_its_cells_and_a_stacks_amount_once_on_its_leftmost_top_cell()
    {
        SIconBank.resourceIconByType[ResourceType.wood] = ShellWidgets.Frame;
        var grid = Grid(4, 3);
        Init(grid);
        // Cells collected in shape order: the amount still goes to the first one walking column by column.
        Put(grid, new InventoryObject { resource = new ResourceQuantity(ResourceType.wood, 30) }, (2, 0), (1, 1), (2, 1));
        Put(grid, new InventoryObject { resource = new ResourceQuantity(ResourceType.wood, 100) }, (3, 1), (3, 2));
        var camp = new GameObject("Camp").AddComponent<BuildingData>();
        camp.type = BuildingType.camp;
        SIconBank.buildingIconByType[BuildingType.camp] = ShellWidgets.Frame;
        Put(grid, new InventoryObject { building = camp }, (0, 2));

        Assert.True(Widget.Refresh());
        var amounts = new[] { (1, 1, "30"), (3, 1, "100") };
        for (var c = 0; c < 4; c++)
        {
            for (var r = 0; r < 3; r++)
            {
                var cell = Widget.cells[c][r];
                Assert.Equal(grid.cells[c][r]!.obj is null ? null : ShellWidgets.Frame, cell.buttonIcon!.OverrideSprite);
                var expected = amounts.FirstOrDefault(a => a.Item1 == c && a.Item2 == r).Item3 ?? string.Empty;
                Assert.Equal(expected, Amount(cell));
            }
        }

        // The grid changed size since its layout (a beast grid widened): nothing is drawn.
        grid.cells = Grid(5, 3).cells;
        Widget.cells[1][1].SetText("stale");
        Assert.False(Widget.Refresh());
        Assert.Equal("stale", Amount(Widget.cells[1][1]));
    }

    [Fact]
    public void Every_refresh_raises_the_empty_stock_and_all_packed_events_while_they_hold()
    {
        var empty = 0;
        var packed = 0;
        CaravanInventoryManager.onInventoryEmpty += () => empty++;
        CaravanInventoryManager.onBuildingsPacked += () => packed++;
        Init(Grid(2, 2));
        Widget.Refresh();
        Widget.Refresh();
        Assert.Equal((2, 2), (empty, packed));

        // Beasts count as stock here, though they never need packing.
        ResourceManager.stockByResource[ResourceType.beast] = 1;
        ResourceManager.packedBuildings.Add(new GameObject("Sawmill").AddComponent<BuildingData>());
        Widget.Refresh();
        Assert.Equal((2, 2), (empty, packed));
        ResourceManager.stockByResource[ResourceType.beast] = 0;
        Widget.RemoveHighlight();
        Assert.Equal((3, 2), (empty, packed));
    }

    [Fact]
    public void Five_packable_buildings_fill_the_template_and_four_copies_four_to_a_row_and_appendices_are_left_out()
    {
        for (var i = 0; i < 6; i++)
        {
            var b = new GameObject("B" + i).AddComponent<BuildingData>();
            b.type = i == 2 ? BuildingType.camp : BuildingType.sawmill;
            b.constructing = true;
            ResourceManager.packedBuildings.Add(b);
        }
        _manager.RefreshBuildings();
        var w = _manager.ButtonPrefabInitialWidth;
        Assert.Equal(PackingScreenWidgets.BuildingButtonSize.X + 8f, w);
        var buttons = _manager.BuildingsButtons;
        Assert.Same(_parts.BuildingTemplate, buttons[0]);
        Assert.Equal(
            [Vector2.Zero, new Vector2(w, 0f), new Vector2(2f * w, 0f), new Vector2(3f * w, 0f), new Vector2(0f, -w)],
            buttons.Select(b => b.RectTransform.AnchoredPosition));
        Assert.Equal(2f * (w + 3f), _manager.buildingsScrollContent!.SizeDelta.Y);
        Assert.Equal(ResourceManager.packedBuildings.Where(b => !b.IsAppendix), buttons.Select(b => b.GameObject.GetComponent<InventoryBuildingDrag>()!.BuildingData));

        // Fewer buildings hide the buttons left over; nothing is destroyed.
        ResourceManager.packedBuildings.RemoveRange(3, 3);
        _manager.RefreshBuildings();
        Assert.Equal(5, _manager.BuildingsButtons.Count);
        Assert.Equal([true, true, false, false, false], buttons.Select(b => b.TargetGraphic!.Enabled));
        Assert.Equal(w + 3f, _manager.buildingsScrollContent.SizeDelta.Y);

        // While every offered building travels without packing, the list offers none.
        CaravanInventoryManager.canTakeBuildings = 1;
        _manager.RefreshBuildings();
        Assert.All(buttons, b => Assert.False(b.TargetGraphic!.Enabled));
        Assert.Equal(w + 3f, _manager.buildingsScrollContent.SizeDelta.Y);
    }

    [Fact]
    public void The_preview_lights_the_cells_a_carried_piece_would_take_in_red_when_it_falls_off_the_grid_or_covers_two_pieces()
    {
        var grid = Grid(4, 3, (3, 0));
        Init(grid);
        // An L of three slots whose slot (0, 0) is empty: held by its first slot, (1, 0).
        var piece = new InventoryObject { resource = new ResourceQuantity(ResourceType.wood, 10), shape = [[false, true], [true, true]] };
        Color Bg(int c, int r) => Widget.cells[c][r].buttonBg!.Color;
        Color Clear = Color.White with { A = 0f };

        Widget.Highlight(new Vector2Int(1, 0), piece, new Vector2Int(-1, 0));
        Assert.Equal([InventoryDisplay.ValidColor, InventoryDisplay.ValidColor, InventoryDisplay.ValidColor], new[] { Bg(1, 0), Bg(0, 1), Bg(1, 1) });
        Assert.Equal(Clear, Bg(0, 0));

        // One slot on the hole at (3, 0): every cell of the piece that lands turns red.
        Widget.Highlight(new Vector2Int(3, 0), piece, new Vector2Int(-1, 0));
        Assert.Equal([InventoryDisplay.InvalidColor, InventoryDisplay.InvalidColor], new[] { Bg(2, 1), Bg(3, 1) });
        Assert.Equal(Clear, Bg(1, 0));

        // Over one other piece it may go (that piece is swapped out); over two it may not.
        Put(grid, new InventoryObject { resource = new ResourceQuantity(ResourceType.fruits, 5) }, (0, 1));
        Widget.Highlight(new Vector2Int(1, 0), piece, new Vector2Int(1, 0));
        Assert.Equal(InventoryDisplay.ValidColor, Bg(0, 1));
        Put(grid, new InventoryObject { resource = new ResourceQuantity(ResourceType.stone, 5) }, (1, 1));
        Widget.Highlight(new Vector2Int(1, 0), piece, new Vector2Int(1, 0));
        Assert.Equal([InventoryDisplay.InvalidColor, InventoryDisplay.InvalidColor, InventoryDisplay.InvalidColor], new[] { Bg(1, 0), Bg(0, 1), Bg(1, 1) });

        Widget.RemoveHighlight();
        Assert.All(Widget.cellPool, b => Assert.Equal(0f, b.buttonBg!.Color.A));
    }
}
