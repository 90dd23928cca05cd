using System.Text;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Buildings;

/// <summary>
/// The buildings' small map with the in-game UI root and its caravan inventory, and a few hand-made
/// pieces: wood as shipped (one column of three), stone 2 × 2, fish 2 × 1, potions 1 × 1, beasts
/// of a 3 × 2 or a holed 2 × 2 shape, a sawmill 3 × 2 (2 × 2 when smaller packed).
/// </summary>
public abstract class CaravanInventoryFixture : BuildingsFixture
{
    protected readonly CaravanInventoryManager Inv;

    protected CaravanInventoryFixture()
    {
        var ui = new GameObject("UI");
        Game.gameUI = ui.AddComponent<GameUIScript>();
        Inv = ui.AddComponent<CaravanInventoryManager>();
        Game.gameUI.caravanInventoryManager = Inv;
        Game.gameUI.victoryDisplay = ui.AddComponent<Tovel.Flow.VictoryDisplay>();
        Piece(ResourceType.wood, 1, 3);
        Piece(ResourceType.stone, 2, 2);
        Piece(ResourceType.fish, 2, 1);
        Piece(ResourceType.potion, 1, 1);
        SInventoryBank.inventoryShapes.Add(new InventoryObjectSO { name = "beast", invShape = Shape(3, 2, "######") });
        SInventoryBank.inventoryShapes.Add(new InventoryObjectSO { name = "holed beast", invShape = Shape(2, 2, "#.##") });
        SInventoryBank.inventoryObjectByBuilding[BuildingType.sawmill] =
            new InventoryObjectSO { name = "sawmill", icon = "sawmill", building = BuildingType.sawmill, invShape = Shape(3, 2, "######") };
        SInventoryBank.smallInventoryObjectByBuilding[BuildingType.sawmill] =
            new InventoryObjectSO { name = "small sawmill", building = BuildingType.sawmill, invShape = Shape(2, 2, "####") };
    }

    protected static Vector2Int V(int x, int y) => new(x, y);

    protected static readonly Vector2Int First = new(-1, 0);

    protected Inventory Caravan => Inv.Inventories[0];

    protected static void Stock(ResourceType t, int q) => ResourceManager.stockByResource[t] = q;

    protected static int Get(ResourceType t) => ResourceManager.GetResource(t);

    /// <summary>A flat designer shape, column after column as the loader reads it ('#' a slot, '.' none).</summary>
    protected static InventoryShape Shape(int columns, int rows, string flat) =>
        new() { size = new Vector2Int(columns, rows), shape = [.. flat.Select(static c => c == '#')] };

    protected static void Piece(ResourceType r, int columns, int rows) =>
        SInventoryBank.inventoryObjectByResource[r] = new InventoryObjectSO
        {
            name = "inv_" + r, icon = r.ToString(), resource = r, invShape = Shape(columns, rows, new string('#', columns * rows)),
        };

    /// <summary>A piece's slots, row by row separated by '/': '#' occupied, '.' empty.</summary>
    protected static string Picture(bool[][] shape)
    {
        var rows = shape.Length > 0 ? shape[0].Length : 0;
        var sb = new StringBuilder();
        for (var y = 0; y < rows; y++)
        {
            if (y > 0)
            {
                sb.Append('/');
            }
            for (var x = 0; x < shape.Length; x++)
            {
                sb.Append(shape[x][y] ? '#' : '.');
            }
        }
        return sb.ToString();
    }

    /// <summary>A grid row by row separated by '/': '.' a free cell, ' ' a hole, a digit the piece's index in <paramref name="pieces"/>, '?' another piece.</summary>
    protected static string Picture(Inventory grid, params InventoryObject[] pieces)
    {
        var rows = grid.cells.Max(static c => c.Length);
        var sb = new StringBuilder();
        for (var y = 0; y < rows; y++)
        {
            if (y > 0)
            {
                sb.Append('/');
            }
            for (var x = 0; x < grid.Columns; x++)
            {
                var cell = y < grid.cells[x].Length ? grid.cells[x][y] : null;
                sb.Append(cell is null ? ' ' : cell.obj is null ? '.' : Array.IndexOf(pieces, cell.obj) is var i and >= 0 ? (char)('0' + i) : '?');
            }
        }
        return sb.ToString();
    }

    /// <summary>An owned pupil holding a permanent shepherd bonus; <paramref name="set"/> fills the bonus.</summary>
    protected static UnitData PupilWithBonus(int id, Action<JobBonusSO> set)
    {
        var u = Pupil();
        var bonus = new JobBonusSO { name = "bonus " + id, job = Job.shepherd, level = 1, id = id, permanent = true };
        set(bonus);
        SJobsAssetBank.jobBonusById[bonus.GetFullId] = bonus;
        u.activeMods.Add(UnitManager.GetModData(bonus));
        return u;
    }

    /// <summary>A mobile building deployed during this halt.</summary>
    protected BuildingData Deployed(int x, int y) => Built(BuildingType.sawmill, Cell(x, y), permanent: false);
}
