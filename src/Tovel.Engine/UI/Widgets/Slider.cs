/*
 * Holds a clamped number and mirrors it into the anchors of a fill and a handle rectangle. Pointer
 * presses, drags and arrow moves along the slider's axis become a new value, which goes through
 * Set; that stores it, redraws, then tells the listeners. NormalizedValue is the bridge between
 * the value range and the 0 to 1 track position, and the direction matters only where that
 * position is drawn, read from the pointer or stepped.
 */
using System.Numerics;
using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>The way a slider grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging on the track or with the
/// navigation keys along its axis. The change listeners run whenever the value changes, also when
/// it is set from code (use <see cref="SetValueWithoutNotify"/> to avoid that).
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Set pulls the current value into the new range but returns early when the value stays the
    /// same. The extra UpdateVisuals is for that case: value 5 in 0 to 10 sits at 0.5, and raising
    /// the maximum to 20 moves it to 0.25.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    /// <summary>Placed at the value; its parent is the track the pointer is measured on.</summary>
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // A range of no width gives 0 instead of a division by zero. Bounds may run backwards:
        // from 10 to 0, value 10 gives 0 and value 0 gives 1.
        get => MathF.Abs(_maxValue - _minValue) < 1e-9f ? 0f : (Value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int AxisIndex => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound is above its upper one, so the bounds are ordered
        // first.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }
        // An unchanged value ends here without a notification, so a listener that sets the same
        // value again does not loop.
        if (v == _value)
        {
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            // Runs last, so listeners find the new value stored and the rectangles already moved.
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var a = AxisIndex;
        if (_fillRect is not null)
        {
            var min = _fillRect.AnchorMin;
            var max = _fillRect.AnchorMax;
            // Only the anchors on the slider's axis change. At 0.25 a reversed fill spans 0.75 to
            // 1, a normal one 0 to 0.25.
            if (Reversed)
            {
                min = a == 0 ? min with { X = 1f - n } : min with { Y = 1f - n };
                max = a == 0 ? max with { X = 1f } : max with { Y = 1f };
            }
            else
            {
                min = a == 0 ? min with { X = 0f } : min with { Y = 0f };
                max = a == 0 ? max with { X = n } : max with { Y = n };
            }
            _fillRect.Set(min, max, _fillRect.Pivot, _fillRect.AnchoredPosition, _fillRect.SizeDelta);
        }
        if (_handleRect is not null)
        {
            // The handle's two anchors meet at one point on the axis, so there its size comes from
            // SizeDelta alone.
            var p = Reversed ? 1f - n : n;
            var min = a == 0 ? _handleRect.AnchorMin with { X = p } : _handleRect.AnchorMin with { Y = p };
            var max = a == 0 ? _handleRect.AnchorMax with { X = p } : _handleRect.AnchorMax with { Y = p };
            _handleRect.Set(min, max, _handleRect.Pivot, _handleRect.AnchoredPosition, _handleRect.SizeDelta);
        }
    }

    /// <summary>
    /// Without a handle that has a parent rectangle, the fill's parent is measured, and failing
    /// that the slider's own rectangle.
    /// </summary>
    private RectTransform Track => _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform ?? RectTransform;

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        var local = track.WorldToLocalPoint(screen);
        var r = track.Rect;
        var a = AxisIndex;
        // Subtracting the rectangle's start makes the position relative to the track's edge: with
        // X -50 and width 200, local x 100 gives 0.75, or 0.25 once reversed. A track without size
        // gives 0.
        var t = a == 0 ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // The base call comes first, so selection and the pressed look are handled before value
        // listeners run.
        base.OnPointerDown(e);
        if (e.Button == MouseButton.Left && IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public virtual void OnBeginDrag(PointerEventData e) { }

    public virtual void OnDrag(PointerEventData e)
    {
        if (e.Button == MouseButton.Left && IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public override void OnMove(AxisEventData e)
    {
        if (!IsInteractable())
        {
            base.OnMove(e);
            return;
        }
        // A tenth of the range keeps the range's sign, so with bounds 10 to 0 the step is -1 and
        // still leads towards the maximum.
        var step = _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;
        var horizontal = AxisIndex == 0;
        var sign = e.MoveDir switch
        {
            MoveDirection.Right when horizontal => 1f,
            MoveDirection.Left when horizontal => -1f,
            MoveDirection.Up when !horizontal => 1f,
            MoveDirection.Down when !horizontal => -1f,
            _ => 0f,
        };
        if (sign == 0f)
        {
            base.OnMove(e);
            return;
        }
        // An arrow along the axis is used up even when the value is already at its end, so focus
        // leaves the slider only across the axis.
        e.Use();
        Value = Value + (Reversed ? -sign : sign) * step;
    }
}
