using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>Data of a non-pointer event (selection, submit, cancel). A handler may mark it used.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reuse() => Used = false;

    /// <summary>The selected object when the event was sent.</summary>
    public GameObject? SelectedObject => EventSystem.CurrentSelected;
}

/// <summary>A navigation direction.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>A navigation event.</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection MoveDir { get; internal set; }
}

/// <summary>
/// The state of one pointer (a mouse button or a finger), as the handlers see it. Positions are
/// window pixels from the bottom left, y up.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Which pointer: -1, -2, -3 for the mouse's left, right and middle buttons, 0 and up for fingers.</summary>
    public int PointerId { get; internal set; }

    public MouseButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (y: positive away from the player).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer that the current hit names.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its press and up handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that a release over it would click.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object the raycast hit first (a UI graphic's object or a world object).</summary>
    public GameObject? RaycastTarget { get; internal set; }

    /// <summary>The first hit under the pointer this frame (default when nothing is under it).</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>The first hit under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The camera of the world ray caster whose hit the pointer is over, or null.</summary>
    public Rendering.Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The camera of the world ray caster whose hit the pointer was pressed on, or null.</summary>
    public Rendering.Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    /// <summary>World distance of the hit when a world ray caster took the pointer.</summary>
    public float WorldDistance { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether the held pointer has moved the drag threshold from where it was pressed: its release clicks nothing.</summary>
    public bool MovedPastThreshold { get; internal set; }

    /// <summary>Whether the button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks in a row with this button.</summary>
    public int ClickCount { get; internal set; }

    internal double ClickTime { get; set; }

    /// <summary>The objects the pointer is inside of, innermost first.</summary>
    public IReadOnlyList<GameObject> Hovered => HoveredList;

    internal List<GameObject> HoveredList { get; } = [];
}
