using Tovel.Engine.UI;

namespace Tovel.Hud;

/// <summary>
/// The drag handle on one resource counter of the packing screen: a drag begun, moved or ended
/// on the counter is passed on with the counter's resource to whoever listens.
/// </summary>
public class InventoryResourceDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The resource of the counter.</summary>
    public ResourceType _resourceType;

    /// <summary>Raised when a drag begins on the counter.</summary>
    public Action<PointerEventData, ResourceType>? OnBeginDragAction;

    /// <summary>Raised as the drag moves.</summary>
    public Action<PointerEventData, ResourceType>? OnDragAction;

    /// <summary>Raised when the drag ends, wherever the pointer is.</summary>
    public Action<PointerEventData, ResourceType>? OnEndDragAction;

    /// <summary>The resource of the counter.</summary>
    public ResourceType ResourceType => _resourceType;

    public void OnBeginDrag(PointerEventData e) => OnBeginDragAction?.Invoke(e, _resourceType);

    public void OnDrag(PointerEventData e) => OnDragAction?.Invoke(e, _resourceType);

    public void OnEndDrag(PointerEventData e) => OnEndDragAction?.Invoke(e, _resourceType);
}
