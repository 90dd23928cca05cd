using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>Drags a panel with the pointer, its whole rectangle kept inside the 1920 x 1080 reference screen.</summary>
public class MovableUI : Behaviour, IBeginDragHandler, IDragHandler
{
    public RectTransform? toMove;
    public bool draggable;
    public Vector2 offset;
    public Vector2 min;
    public Vector2 max = new(1920f, 1080f);

    public void OnBeginDrag(PointerEventData e) => Begin(e.Position);

    public void OnDrag(PointerEventData e) => DragTo(e.Position);

    /// <summary>The drag starts at a screen point: the grip offset and the bounds for the panel's size and pivot.</summary>
    public void Begin(Vector2 pointer)
    {
        if (toMove is null || !draggable)
        {
            return;
        }
        var s = CanvasData.CanvasScale();
        offset = toMove.AnchoredPosition - (pointer / s);
        var scale = toMove.LossyScale;
        // The world scale includes the canvas's; in reference units only the panel's own counts.
        var w = toMove.Size.X * (scale.X / s);
        var h = toMove.Size.Y * (scale.Y / s);
        var p = toMove.Pivot;
        min = new Vector2(w * p.X, h * p.Y);
        max = new Vector2((w * p.X) - w + 1920f, (h * p.Y) - h + 1080f);
    }

    public void DragTo(Vector2 pointer)
    {
        if (toMove is null || !draggable)
        {
            return;
        }
        var position = (pointer / CanvasData.CanvasScale()) + offset;
        Extensions.Clamp(ref position, min, max);
        toMove.AnchoredPosition = position;
    }
}
