namespace Tovel.Shell;

/// <summary>What the gamepad's cell cursor highlights on the map.</summary>
public interface ICellHighlight
{
    void Highlight();
    void RemoveHighlight();

    /// <summary>Clears the map selection while map selection is enabled.</summary>
    void Deselect();
}

/// <summary>The gamepad's cell cursor on the map: the cell under it becomes the selection and is highlighted.</summary>
public static class Selector
{
    /// <summary>The cell under the cursor, or null.</summary>
    public static CellInfo? cellInfo;

    /// <summary>That cell's highlight while the cursor lights it, or null.</summary>
    public static ICellHighlight? selectable;

    public static void SetPositionToCell(CellInfo? cell)
    {
        if (cell is null)
        {
            return;
        }
        cellInfo = cell;
        SelectCell();
    }

    public static void SelectCell()
    {
        if (cellInfo is null || ReferenceEquals(Tovel.Flow.SelectionManager.selectedCell, cellInfo))
        {
            return;
        }
        Tovel.Flow.SelectionManager.Select(cellInfo);
        selectable = cellInfo.GetComponent<ICellHighlight>();
        selectable?.Highlight();
    }

    public static void UnlightCell()
    {
        if (selectable is null)
        {
            return;
        }
        selectable.Deselect();
        selectable.RemoveHighlight();
        selectable = null;
    }

    internal static void Reset()
    {
        cellInfo = null;
        selectable = null;
    }
}
