using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;

namespace Tovel.Engine.UI;

/// <summary>
/// Sends pointer, selection and navigation events to UI elements. Each frame it finds the topmost
/// element under each pointer (or, when no UI element takes it, the first hit of the world ray
/// casters) and sends enter, exit, down, up, click, drag and scroll events to the handlers on that
/// object or its nearest ancestor that has one, so a click reaches a map object while its drags and
/// the wheel reach the camera on an ancestor. The mouse's buttons are pointers -1 to -3, each finger
/// a pointer of its own (0 and up); a press that moves <see cref="DragThreshold"/> pixels is never a click,
/// and with a drag handler above it becomes a drag. One object is selected at a time; arrow keys, Tab,
/// Enter, Escape and a gamepad's d-pad, left stick, south and east buttons move, submit and cancel.
/// </summary>
public static class EventSystem
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatRate = 0.1f;
    private const float StickDeadZone = 0.5f;

    private static readonly PointerEventData[] _pointers = NewMousePointers();
    private static readonly Dictionary<int, PointerEventData> _touchPointers = [];
    private static readonly List<RaycastResult> _results = [];
    private static readonly List<GameObject> _hovered = [];
    private static readonly List<GameObject> _newHovered = [];
    private static readonly List<IWorldRaycaster> _worldRaycasters = [];
    private static readonly List<Graphic> _hits = [];
    private static readonly List<Component> _handlerScratch = [];
    private static readonly BaseEventData _baseData = new();
    private static readonly AxisEventData _axisData = new();
    private static GameObject? _selected;
    private static bool _selecting;
    private static MoveDirection _heldDirection = MoveDirection.None;
    private static double _nextRepeat;

    /// <summary>The selected object, or null.</summary>
    public static GameObject? CurrentSelected => _selected is { IsAlive: true } s ? s : null;

    /// <summary>Selected when navigation starts with nothing selected.</summary>
    public static GameObject? FirstSelected { get; set; }

    /// <summary>Whether keys and the gamepad drive the selection.</summary>
    public static bool SendNavigationEvents { get; set; } = true;

    /// <summary>Pixels the pointer must move with a button held before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The object under the pointer this frame (UI element or world object), or null.</summary>
    public static GameObject? PointerTarget { get; private set; }

    /// <summary>Whether a UI element took the pointer this frame.</summary>
    public static bool IsPointerOverUI { get; private set; }

    /// <summary>The pointer id of a mouse button: -1 left, -2 right, -3 middle (fingers are 0 and up).</summary>
    public static int MousePointerId(MouseButton button) => -1 - (int)button;

    /// <summary>The state of a pointer button.</summary>
    public static PointerEventData GetPointer(MouseButton button) => _pointers[(int)button];

    /// <summary>The state of a finger while it is on the screen, or null.</summary>
    public static PointerEventData? GetTouch(int finger) => _touchPointers.GetValueOrDefault(finger);

    /// <summary>Adds a world caster; the event dispatch runs from then on even in a scene without a canvas.</summary>
    public static void AddWorldRaycaster(IWorldRaycaster caster)
    {
        UISystem.Install();
        if (!_worldRaycasters.Contains(caster))
        {
            _worldRaycasters.Add(caster);
            _worldRaycasters.Sort(static (a, b) => a.Priority.CompareTo(b.Priority));
        }
    }

    public static void RemoveWorldRaycaster(IWorldRaycaster caster) => _worldRaycasters.Remove(caster);

    /// <summary>Makes <paramref name="go"/> the selected object (null deselects); the old one gets its deselect hook first.</summary>
    public static void SetSelected(GameObject? go)
    {
        if (_selecting)
        {
            return;
        }
        var old = CurrentSelected;
        if (ReferenceEquals(old, go))
        {
            return;
        }
        _selecting = true;
        try
        {
            _selected = go;
            if (old is not null)
            {
                _baseData.Reuse();
                Execute<IDeselectHandler>(old, h => h.OnDeselect(_baseData));
            }
            if (go is not null)
            {
                _baseData.Reuse();
                Execute<ISelectHandler>(go, h => h.OnSelect(_baseData));
            }
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>One frame of event dispatch; the loop runs it in its input phase.</summary>
    public static void Process()
    {
        UISystem.UpdateCanvases();
        ProcessPointer();
        if (SendNavigationEvents)
        {
            ProcessNavigation();
        }
    }

    internal static void Reset()
    {
        var fresh = NewMousePointers();
        for (var i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = fresh[i];
        }
        _touchPointers.Clear();
        _results.Clear();
        _hovered.Clear();
        _worldRaycasters.Clear();
        _selected = null;
        _selecting = false;
        FirstSelected = null;
        SendNavigationEvents = true;
        DragThreshold = 10f;
        PointerTarget = null;
        IsPointerOverUI = false;
        _heldDirection = MoveDirection.None;
        _nextRepeat = 0;
    }

    private static void ProcessPointer()
    {
        var pos = InputState.MousePosition;
        var hit = Raycast(pos, out var current);
        IsPointerOverUI = _hits.Count > 0;
        PointerTarget = hit;

        var primary = _pointers[0];
        foreach (var p in _pointers)
        {
            p.Delta = pos - p.Position;
            p.Position = pos;
            p.PointerEnter = hit;
            p.RaycastTarget = hit;
            p.PointerCurrentRaycast = current;
            p.WorldDistance = IsPointerOverUI ? 0f : current.Distance;
        }
        UpdateHover(hit, primary);

        for (var b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            var data = _pointers[b];
            data.Button = button;
            ProcessButton(data, hit, current, InputState.WasPressed(button), InputState.WasReleased(button), button == MouseButton.Left);
        }

        var wheel = InputState.Wheel;
        if (wheel != 0f && hit is not null)
        {
            primary.Reuse();
            primary.ScrollDelta = new Vector2(0f, wheel);
            ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(primary));
        }
        else
        {
            primary.ScrollDelta = Vector2.Zero;
        }
        ProcessTouches();
    }

    // Every finger is a pointer of its own, pressing, dragging and clicking as the left button
    // does; it has no hover, a finger being nowhere between touches.
    private static void ProcessTouches()
    {
        foreach (var touch in InputState.Touches)
        {
            if (!_touchPointers.TryGetValue(touch.Finger, out var data))
            {
                if (!touch.Pressed)
                {
                    continue;
                }
                data = new PointerEventData { PointerId = touch.Finger, Button = MouseButton.Left };
                _touchPointers[touch.Finger] = data;
            }
            var hit = Raycast(touch.Position, out var current);
            data.Delta = touch.Pressed ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.PointerEnter = hit;
            data.RaycastTarget = hit;
            data.PointerCurrentRaycast = current;
            data.WorldDistance = _hits.Count > 0 ? 0f : current.Distance;
            ProcessButton(data, hit, current, touch.Pressed, touch.Released, true);
            if (touch.Released)
            {
                _touchPointers.Remove(touch.Finger);
            }
        }
    }

    /// <summary>
    /// Every object under a window point, in order: the UI elements that take the pointer,
    /// topmost first; or, when none does, the hits of the world ray casters, the casters in their
    /// priority order and each one's hits nearest first (equal distances in the caster's order).
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        UISystem.RaycastAll(screenPoint, _hits);
        foreach (var g in _hits)
        {
            results.Add(new RaycastResult(g.GameObject, null, 0f, results.Count, default, screenPoint));
        }
        if (_hits.Count > 0)
        {
            return;
        }
        // PERF: read by index, no copy a frame: a caster only appends, it never joins or leaves while it casts.
        for (var i = 0; i < _worldRaycasters.Count; i++)
        {
            var start = results.Count;
            _worldRaycasters[i].Raycast(screenPoint, results);
            SortByDistance(results, start);
        }
    }

    // A stable insertion sort of the caster's own hits: a handful each, never worth a delegate.
    private static void SortByDistance(List<RaycastResult> results, int start)
    {
        for (var i = start + 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= start && results[j].Distance > item.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    // The first live hit under the point, and its result.
    private static GameObject? Raycast(Vector2 pos, out RaycastResult current)
    {
        RaycastAll(pos, _results);
        foreach (var r in _results)
        {
            if (r.GameObject is { IsAlive: true })
            {
                current = r;
                return r.GameObject;
            }
        }
        current = default;
        return null;
    }

    private static void UpdateHover(GameObject? hit, PointerEventData data)
    {
        _newHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            _newHovered.Add(t.GameObject);
        }
        foreach (var old in _hovered)
        {
            if (old.IsAlive && !_newHovered.Contains(old))
            {
                data.Reuse();
                Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
            }
        }
        foreach (var now in _newHovered)
        {
            if (!_hovered.Contains(now))
            {
                data.Reuse();
                Execute<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
        data.HoveredList.Clear();
        data.HoveredList.AddRange(_hovered);
    }

    private static void ProcessButton(PointerEventData data, GameObject? hit, RaycastResult current, bool pressed, bool released, bool selects)
    {
        if (pressed)
        {
            data.Reuse();
            data.PressPosition = data.Position;
            data.PointerPressRaycast = current;
            data.IsPressed = true;
            data.Dragging = false;
            data.MovedPastThreshold = false;
            if (selects)
            {
                DeselectIfSelectionChanged(hit);
            }
            var press = hit is null ? null : ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
            var click = GetEventHandler<IPointerClickHandler>(hit);
            press ??= click;
            var now = Time.UnscaledElapsed;
            data.ClickCount = press is not null && ReferenceEquals(press, data.PointerPress) && now - data.ClickTime < 0.3 ? data.ClickCount + 1 : 1;
            data.PointerPress = press;
            data.PointerClick = click;
            data.PointerDrag = GetEventHandler<IDragHandler>(hit);
        }

        // A press that wandered past the threshold is no click, whether or not anything drags
        // (a map whose camera is switched off still must not take a drag for a tap).
        if (data.IsPressed && (data.Position - data.PressPosition).Length() >= DragThreshold)
        {
            data.MovedPastThreshold = true;
        }
        if (data.IsPressed && data.PointerDrag is { IsAlive: true } drag)
        {
            if (!data.Dragging && (data.Position - data.PressPosition).Length() >= DragThreshold)
            {
                data.Reuse();
                Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
                data.Dragging = true;
                // A press that became a drag of another element lets go of the pressed one.
                if (data.PointerPress is { } pressedObject && !ReferenceEquals(pressedObject, drag))
                {
                    data.Reuse();
                    Execute<IPointerUpHandler>(pressedObject, h => h.OnPointerUp(data));
                    data.PointerPress = null;
                }
            }
            else if (data.Dragging && data.Delta != Vector2.Zero)
            {
                data.Reuse();
                Execute<IDragHandler>(drag, h => h.OnDrag(data));
            }
        }

        if (released && data.IsPressed)
        {
            if (data.PointerPress is { IsAlive: true } pressedObject)
            {
                data.Reuse();
                Execute<IPointerUpHandler>(pressedObject, h => h.OnPointerUp(data));
            }
            var clickNow = GetEventHandler<IPointerClickHandler>(hit);
            if (!data.Dragging && !data.MovedPastThreshold && data.PointerClick is { IsAlive: true } click && ReferenceEquals(clickNow, click))
            {
                data.ClickTime = Time.UnscaledElapsed;
                data.Reuse();
                Execute<IPointerClickHandler>(click, h => h.OnPointerClick(data));
            }
            if (data.Dragging && data.PointerDrag is { IsAlive: true } dragged)
            {
                data.Reuse();
                Execute<IEndDragHandler>(dragged, h => h.OnEndDrag(data));
            }
            data.IsPressed = false;
            data.Dragging = false;
            data.PointerDrag = null;
            data.PointerClick = null;
        }
    }

    private static PointerEventData[] NewMousePointers() =>
    [
        new() { PointerId = MousePointerId(MouseButton.Left), Button = MouseButton.Left },
        new() { PointerId = MousePointerId(MouseButton.Right), Button = MouseButton.Right },
        new() { PointerId = MousePointerId(MouseButton.Middle), Button = MouseButton.Middle },
    ];

    private static void DeselectIfSelectionChanged(GameObject? hit)
    {
        var selectHandler = GetEventHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectHandler, CurrentSelected))
        {
            SetSelected(null);
        }
    }

    private static void ProcessNavigation()
    {
        var selected = CurrentSelected;
        if (selected is not null && !selected.ActiveInHierarchy)
        {
            selected = null;
        }
        var shift = InputState.IsDown(Key.LeftShift) || InputState.IsDown(Key.RightShift);
        var tab = InputState.WasPressed(Key.Tab);
        var dir = ReadDirection(out var pressedNow);
        var move = MoveDirection.None;
        var now = Time.UnscaledElapsed;
        if (dir != MoveDirection.None)
        {
            if (pressedNow || dir != _heldDirection)
            {
                move = dir;
                _nextRepeat = now + RepeatDelay;
            }
            else if (now >= _nextRepeat)
            {
                move = dir;
                _nextRepeat = now + RepeatRate;
            }
        }
        // A tap pressed and released within one frame leaves nothing held.
        _heldDirection = pressedNow ? HeldDirection() : dir;

        if (selected is null)
        {
            if (move != MoveDirection.None || tab)
            {
                var first = FirstSelected is { IsAlive: true, ActiveInHierarchy: true } f ? f : Selectable.FirstInReadingOrder()?.GameObject;
                SetSelected(first);
            }
            return;
        }
        if (tab)
        {
            var next = Selectable.NextInReadingOrder(selected.GetComponent<Selectable>(), shift ? -1 : 1);
            if (next is not null)
            {
                SetSelected(next.GameObject);
            }
        }
        else if (move != MoveDirection.None)
        {
            _axisData.Reuse();
            _axisData.MoveDir = move;
            ExecuteHierarchy<IMoveHandler>(selected, h => h.OnMove(_axisData));
        }
        selected = CurrentSelected;
        if (selected is null)
        {
            return;
        }
        if (InputState.WasPressed(Key.Enter) || InputState.WasPressed(Key.KeypadEnter) || InputState.WasPressed(GamepadButton.South))
        {
            _baseData.Reuse();
            ExecuteHierarchy<ISubmitHandler>(selected, h => h.OnSubmit(_baseData));
        }
        selected = CurrentSelected;
        if (selected is not null && (InputState.WasPressed(Key.Escape) || InputState.WasPressed(GamepadButton.East)))
        {
            _baseData.Reuse();
            ExecuteHierarchy<ICancelHandler>(selected, h => h.OnCancel(_baseData));
        }
    }

    private static MoveDirection ReadDirection(out bool pressedNow)
    {
        pressedNow = true;
        if (InputState.WasPressed(Key.Up) || InputState.WasPressed(GamepadButton.DpadUp)) { return MoveDirection.Up; }
        if (InputState.WasPressed(Key.Down) || InputState.WasPressed(GamepadButton.DpadDown)) { return MoveDirection.Down; }
        if (InputState.WasPressed(Key.Left) || InputState.WasPressed(GamepadButton.DpadLeft)) { return MoveDirection.Left; }
        if (InputState.WasPressed(Key.Right) || InputState.WasPressed(GamepadButton.DpadRight)) { return MoveDirection.Right; }
        pressedNow = false;
        return HeldDirection();
    }

    private static MoveDirection HeldDirection()
    {
        if (InputState.IsDown(Key.Up) || InputState.IsDown(GamepadButton.DpadUp)) { return MoveDirection.Up; }
        if (InputState.IsDown(Key.Down) || InputState.IsDown(GamepadButton.DpadDown)) { return MoveDirection.Down; }
        if (InputState.IsDown(Key.Left) || InputState.IsDown(GamepadButton.DpadLeft)) { return MoveDirection.Left; }
        if (InputState.IsDown(Key.Right) || InputState.IsDown(GamepadButton.DpadRight)) { return MoveDirection.Right; }
        var x = InputState.Axis(GamepadAxis.LeftX);
        var y = InputState.Axis(GamepadAxis.LeftY);
        if (MathF.Abs(x) < StickDeadZone && MathF.Abs(y) < StickDeadZone)
        {
            return MoveDirection.None;
        }
        if (MathF.Abs(x) > MathF.Abs(y))
        {
            return x > 0f ? MoveDirection.Right : MoveDirection.Left;
        }
        return y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>Runs <paramref name="call"/> on every enabled handler of type T on the object; returns whether there was one.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go is null || !go.IsAlive || !go.ActiveInHierarchy)
        {
            return false;
        }
        _handlerScratch.Clear();
        foreach (var c in go.Components)
        {
            if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                _handlerScratch.Add(c);
            }
        }
        if (_handlerScratch.Count == 0)
        {
            return false;
        }
        var handlers = _handlerScratch.ToArray();
        foreach (var h in handlers)
        {
            if (h.IsAlive)
            {
                call((T)(object)h);
            }
        }
        return true;
    }

    /// <summary>Sends to the nearest object at or above <paramref name="go"/> that handles T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject go, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target is not null)
        {
            Execute(target, call);
        }
        return target;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled))
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }
}
