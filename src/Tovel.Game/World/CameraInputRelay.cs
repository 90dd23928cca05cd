using Tovel.Engine.UI;

namespace Tovel.World;

/// <summary>
/// On an ancestor of every map object where the camera controls sit elsewhere (the game scene
/// keeps them on the camera rig): passes the map's drags and wheel on to them, so the map pans,
/// pinches and zooms as if they sat here. A disabled camera takes nothing.
/// </summary>
public class CameraInputRelay : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The camera controls the events go to.</summary>
    public CameraControlsScript? controls;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Takes(out var c))
        {
            c.OnBeginDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Takes(out var c))
        {
            c.OnDrag(eventData);
        }
    }

    // A drag's end always arrives, so a camera switched off mid-drag forgets its pointer.
    public void OnEndDrag(PointerEventData eventData)
    {
        if (controls is { IsAlive: true } c)
        {
            c.OnEndDrag(eventData);
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Takes(out var c))
        {
            c.OnScroll(eventData);
        }
    }

    private bool Takes(out CameraControlsScript c)
    {
        c = controls!;
        return controls is { IsActiveAndEnabled: true };
    }
}
