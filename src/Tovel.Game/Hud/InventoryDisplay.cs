using System.Globalization;
using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The widget of one packing grid on the packing screen: one button per cell (holes left out),
/// the icon of the piece on every cell it occupies and the amount of a stack once, the markers
/// saying whether the grid takes resources and buildings, and the preview of where a carried
/// piece would land. Its cell buttons are pooled and reused from one opening to the next.
/// </summary>
public class InventoryDisplay : Behaviour
{
    /// <summary>A widget is never shorter than this, whatever its grid.</summary>
    public const int MinHeight = 300;

    /// <summary>Room under the cells for the markers.</summary>
    public const int BottomMargin = 50;

    /// <summary>The background of a cell the carried piece would take.</summary>
    public static readonly Color ValidColor = new(1f, 1f, 1f, 0.1f);

    /// <summary>The background of a cell of a placement that would be refused.</summary>
    public static readonly Color InvalidColor = new(1f, 0f, 0f, 0.2f);

    /// <summary>The widget's own rectangle.</summary>
    public RectTransform? tr;

    /// <summary>Shown when the grid takes resource stacks.</summary>
    public GameObject? canContainResources;

    /// <summary>Shown when the grid takes packed buildings.</summary>
    public GameObject? canContainBuildings;

    /// <summary>The area holding the cell buttons.</summary>
    public RectTransform? area;

    /// <summary>The template of a cell button; itself the first pooled cell.</summary>
    public DynamicButtonScript? cell;

    /// <summary>The pool of cell buttons, reused in order.</summary>
    public List<DynamicButtonScript> cellPool = [];

    /// <summary>The cell buttons of the current grid, [column][row]; a hole's button is hidden.</summary>
    public DynamicButtonScript[][] cells = [];

    /// <summary>The grid shown.</summary>
    public Inventory? inventory;

    /// <summary>The size of one cell button, from the template.</summary>
    public Vector2 cDim;

    protected override void OnAwake() => Wake();

    private void Wake()
    {
        tr ??= Transform as RectTransform;
        if (cell is not null)
        {
            if (cDim == Vector2.Zero)
            {
                cDim = cell.RectTransform.SizeDelta;
            }
            if (cellPool.Count == 0)
            {
                cellPool.Add(cell);
            }
        }
    }

    /// <summary>
    /// Builds the cell buttons of <paramref name="inv"/>: each calls <paramref name="clickAction"/>
    /// when clicked, <paramref name="pointerEnterAction"/> when the pointer or the focus comes onto it
    /// and <paramref name="pointerExitAction"/> when it leaves. Returns the widget's height.
    /// </summary>
    public int Init(Inventory inv, Action<Inventory, Vector2Int> clickAction, Action<InventoryDisplay, Vector2Int> pointerEnterAction,
        Action<InventoryDisplay> pointerExitAction)
    {
        ArgumentNullException.ThrowIfNull(inv);
        Wake();
        inventory = inv;
        var columns = inv.cells.Length;
        var rows = columns > 0 ? inv.cells[0].Length : 0;
        cells = new DynamicButtonScript[columns][];
        var used = 0;
        var navigation = new List<DynamicButtonScript>[rows];
        for (var r = 0; r < rows; r++)
        {
            navigation[r] = [];
        }
        for (var c = 0; c < columns; c++)
        {
            cells[c] = new DynamicButtonScript[rows];
            for (var r = 0; r < rows; r++)
            {
                var b = Pooled(used++);
                if (b is null)
                {
                    continue;
                }
                cells[c][r] = b;
                b.GameObject.SetActive(true);
                b.RectTransform.AnchoredPosition = new Vector2(cDim.X * c, -cDim.Y * r);
                var at = r < inv.cells[c].Length ? inv.cells[c][r] : null;
                if (at is null)
                {
                    b.GameObject.SetActive(false);
                    continue;
                }
                var coords = at.coords;
                b.Set(() => clickAction(inv, coords), string.Empty, null, true, string.Empty, false, null, null, false);
                b.SetBgAlpha(0f);
                b.onPointerEnter = () => pointerEnterAction(this, coords);
                b.onPointerExit = () => pointerExitAction(this);
                navigation[r].Add(b);
            }
        }
        ConsoleUtils.SetGridNavigation([.. navigation.Where(static row => row.Count > 0).Select(static row => row.ToArray())]);
        for (var i = used; i < cellPool.Count; i++)
        {
            cellPool[i].GameObject.SetActive(false);
        }

        var areaHeight = MathF.Round(cDim.Y * rows);
        if (area is not null)
        {
            area.SizeDelta = new Vector2(cDim.X * columns, areaHeight);
        }
        var height = Math.Max(MinHeight, (int)areaHeight + BottomMargin);
        tr?.SetHeight(height);
        canContainBuildings?.SetActive(inv.canContainBuilding);
        canContainResources?.SetActive(inv.canContainResource);
        return height;
    }

    // The n-th pooled cell button; a copy of the template under its parent when the pool is short.
    private DynamicButtonScript? Pooled(int n)
    {
        if (cell is null)
        {
            return null;
        }
        while (n >= cellPool.Count)
        {
            cellPool.Add(Instantiate(cell, cell.Transform.Parent));
        }
        return cellPool[n];
    }

    /// <summary>
    /// Draws every piece's icon on its cells and each stack's amount once, on its first cell walking
    /// the grid column by column from the top; false, drawing nothing, when the grid was replaced
    /// since <see cref="Init"/> (its size no longer matches).
    /// </summary>
    public bool Refresh()
    {
        if (inventory is null || !Matches(inventory))
        {
            return false;
        }
        foreach (var column in cells)
        {
            foreach (var b in column)
            {
                b?.SetText(string.Empty);
                b?.SetIcon(null);
            }
        }
        var counted = new HashSet<InventoryObject>();
        for (var c = 0; c < cells.Length; c++)
        {
            for (var r = 0; r < cells[c].Length && r < inventory.cells[c].Length; r++)
            {
                if (inventory.cells[c][r]?.obj is not { } o || cells[c][r] is not { } b)
                {
                    continue;
                }
                b.SetIcon(CaravanInventoryManager.IconOf(o));
                if (o.building is null && counted.Add(o))
                {
                    b.SetText(o.resource.quantity.ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        // Campaign goals watch these at every refresh, for as long as they hold.
        if (ResourceManager.packedBuildings.Count == 0)
        {
            CaravanInventoryManager.onBuildingsPacked();
        }
        if (ResourceManager.stockByResource.Values.All(static v => v <= 0))
        {
            CaravanInventoryManager.onInventoryEmpty();
        }
        return true;
    }

    private bool Matches(Inventory inv)
        => cells.Length == inv.cells.Length && (cells.Length == 0 || cells[0].Length == inv.cells[0].Length);

    /// <summary>
    /// Previews the carried piece <paramref name="o"/> held by its slot <paramref name="grab"/> (its
    /// first occupied slot when grab.x is negative) over the cell <paramref name="coords"/>: the
    /// cells it would take light up, in red when a slot falls outside the grid or on a hole, or when
    /// it would cover more than one other piece.
    /// </summary>
    public void Highlight(Vector2Int coords, InventoryObject o, Vector2Int grab)
    {
        RemoveHighlight();
        if (inventory is null || !Matches(inventory))
        {
            return;
        }
        var inv = inventory;
        var valid = true;
        var met = new HashSet<InventoryObject>();
        var noted = new List<DynamicButtonScript>();
        var held = grab;
        CaravanInventoryManager.ForeachCell(o, (on, x, y) =>
        {
            if (!on)
            {
                return;
            }
            if (held.X < 0)
            {
                held = new Vector2Int(x, y);
            }
            var tx = coords.X + x - held.X;
            var ty = coords.Y + y - held.Y;
            if (tx < 0 || ty < 0 || tx >= cells.Length || ty >= cells[tx].Length || ty >= inv.cells[tx].Length
                || inv.cells[tx][ty] is not { } target || cells[tx][ty] is not { } b)
            {
                valid = false;
                return;
            }
            noted.Add(b);
            if (target.obj is { } piece)
            {
                met.Add(piece);
            }
        });
        valid &= met.Count <= 1;
        foreach (var b in noted)
        {
            Highlight(b, valid);
        }
    }

    /// <summary>Paints one cell of the preview.</summary>
    public void Highlight(DynamicButtonScript c, bool valid) => c.SetBgColor(valid ? ValidColor : InvalidColor);

    /// <summary>Clears the preview and draws the grid again.</summary>
    public void RemoveHighlight()
    {
        foreach (var b in cellPool)
        {
            b.SetBgAlpha(0f);
        }
        Refresh();
    }
}
