using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// The base of every window the player can drag: the window follows the pointer unless locked,
/// and never leaves the screen, so a window dragged against an edge can always be caught again.
/// </summary>
public class DraggableWindow : Behaviour, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private bool _locked;

    /// <summary>While true the window keeps its place.</summary>
    public bool Lock { get => _locked; set => _locked = value; }

    public virtual void OnDrag(PointerEventData e)
    {
        if (_locked || Transform is not RectTransform rt)
        {
            return;
        }
        rt.Position += new Vector3(e.Delta.X, e.Delta.Y, 0f);
        KeepOnScreen(rt);
    }

    public virtual void OnBeginDrag(PointerEventData e) { }

    public virtual void OnEndDrag(PointerEventData e) { }

    /// <summary>Moves the window back inside its canvas when part of it went past an edge.</summary>
    public static void KeepOnScreen(RectTransform rt)
    {
        var root = rt.GameObject.GetComponentInParent<Canvas>()?.RectTransform;
        if (root is null || ReferenceEquals(root, rt))
        {
            return;
        }
        var screen = root.WorldRect;
        var r = rt.WorldRect;
        var dx = r.Width > screen.Width ? screen.X - r.X : Math.Clamp(r.X, screen.X, screen.XMax - r.Width) - r.X;
        var dy = r.Height > screen.Height ? screen.YMax - r.YMax : Math.Clamp(r.Y, screen.Y, screen.YMax - r.Height) - r.Y;
        if (dx != 0f || dy != 0f)
        {
            rt.Position += new Vector3(dx, dy, 0f);
        }
    }
}
