using Tovel.Engine.UI;

namespace Tovel.Hud;

/// <summary>
/// The drag handle on one button of the packing screen's list of packable buildings: a drag
/// begun, moved or ended on the button is passed on with the button's building to whoever listens.
/// </summary>
public class InventoryBuildingDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The building the button stands for.</summary>
    public BuildingData? BuildingData { get; set; }

    /// <summary>Raised when a drag begins on the button.</summary>
    public Action<PointerEventData, BuildingData?>? OnBeginDragAction;

    /// <summary>Raised as the drag moves.</summary>
    public Action<PointerEventData, BuildingData?>? OnDragAction;

    /// <summary>Raised when the drag ends, wherever the pointer is.</summary>
    public Action<PointerEventData, BuildingData?>? OnEndDragAction;

    public void OnBeginDrag(PointerEventData e) => OnBeginDragAction?.Invoke(e, BuildingData);

    public void OnDrag(PointerEventData e) => OnDragAction?.Invoke(e, BuildingData);

    public void OnEndDrag(PointerEventData e) => OnEndDragAction?.Invoke(e, BuildingData);
}
