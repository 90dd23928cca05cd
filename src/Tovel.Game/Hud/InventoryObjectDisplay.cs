using System.Globalization;
using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The piece the player carries on the packing screen, drawn under the pointer: one image per
/// occupied slot of its shape, the slot it is held by under the pointer, and the stack's amount.
/// None of it takes the pointer, so the cells under it still see the pointer come and go.
/// </summary>
public class InventoryObjectDisplay : Behaviour
{
    /// <summary>Follows the pointer.</summary>
    public RectTransform? tr;

    /// <summary>The template of one drawn slot; itself the first pooled image.</summary>
    public Image? cell;

    /// <summary>The stack's amount; empty for a building.</summary>
    public Text? quantity;

    /// <summary>The pool of slot images.</summary>
    public List<Image> cells = [];

    /// <summary>The size of one slot image, from the template.</summary>
    public Vector2 cDim;

    /// <summary>The slot of the piece held under the pointer; the manager reads it when the piece is dropped.</summary>
    public Vector2Int grab { get; private set; } = new(-1, 0);

    protected override void OnAwake()
    {
        tr ??= Transform as RectTransform;
        if (cell is not null)
        {
            if (cDim == Vector2.Zero)
            {
                cDim = cell.RectTransform.SizeDelta;
            }
            if (cells.Count == 0)
            {
                cells.Add(cell);
            }
        }
        Hide();
    }

    // The frames the pointer last moved and the focus last changed: a piece moved with the keys
    // is drawn on the focused cell until the pointer moves again.
    [NotCopied] private Vector2 _pointer;
    [NotCopied] private int _movedFrame;
    [NotCopied] private int _focusFrame;
    [NotCopied] private GameObject? _focus;

    protected override void OnFrame()
    {
        if (tr is null)
        {
            return;
        }
        var pointer = InputState.MousePosition;
        if (pointer != _pointer)
        {
            _pointer = pointer;
            _movedFrame = Time.FrameCount;
        }
        var focus = EventSystem.CurrentSelected;
        if (!ReferenceEquals(focus, _focus))
        {
            _focus = focus;
            _focusFrame = Time.FrameCount;
        }
        var scale = CanvasData.CanvasScale();
        tr.AnchoredPosition = _focusFrame > _movedFrame && focus?.Transform is RectTransform cell && focus.GetComponentInParent<InventoryDisplay>() is not null
            ? cell.WorldRect.Center / scale
            : pointer / scale;
    }

    /// <summary>Hides every slot and the amount.</summary>
    public void Hide()
    {
        foreach (var image in cells)
        {
            image.GameObject.SetActive(false);
        }
        if (quantity is not null)
        {
            quantity.Content = string.Empty;
        }
    }

    /// <summary>Shows <paramref name="o"/> held by its first occupied slot.</summary>
    public void DisplayObject(InventoryObject? o) => DisplayObject(o, new Vector2Int(-1, 0));

    /// <summary>
    /// Shows <paramref name="o"/> held by its slot <paramref name="grabCell"/> (its first occupied
    /// slot in shape order when grabCell.x is negative); none hides the display.
    /// </summary>
    public void DisplayObject(InventoryObject? o, Vector2Int grabCell)
    {
        if (o is null)
        {
            Hide();
            return;
        }
        var used = 0;
        var held = grabCell;
        var icon = CaravanInventoryManager.IconOf(o);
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
            var image = Pooled(used++);
            if (image is null)
            {
                return;
            }
            image.RectTransform.AnchoredPosition = new Vector2(cDim.X * (x - held.X), cDim.Y * (held.Y - y));
            image.Sprite = icon;
            image.GameObject.SetActive(true);
        });
        for (var i = used; i < cells.Count; i++)
        {
            cells[i].GameObject.SetActive(false);
        }
        grab = held;
        if (quantity is not null)
        {
            quantity.Content = o.building is null ? o.resource.quantity.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    private Image? Pooled(int n)
    {
        if (cell is null)
        {
            return null;
        }
        while (n >= cells.Count)
        {
            cells.Add(Instantiate(cell, cell.Transform.Parent));
        }
        return cells[n];
    }
}
