using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>How a selectable finds its neighbour for a navigation direction.</summary>
public enum NavigationMode
{
    None,
    Horizontal,
    Vertical,
    /// <summary>The nearest selectable in the direction, by position.</summary>
    Automatic,
    /// <summary>The links set on the selectable; a direction without a link goes nowhere.</summary>
    Explicit,
}

/// <summary>Navigation settings of a selectable.</summary>
public sealed class Navigation
{
    public NavigationMode Mode { get; set; } = NavigationMode.Automatic;
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }
}

/// <summary>The look of a selectable's state.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>The tints of the states.</summary>
public sealed class ColorBlock
{
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier { get; set; } = 1f;
}

/// <summary>The sprites of the states (null keeps the image's own sprite).</summary>
public sealed class SpriteState
{
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? SelectedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }
}

/// <summary>
/// An element the player can point at, press and select: normal, highlighted (pointer over),
/// pressed, selected (keyboard and gamepad focus) and disabled looks, and navigation links.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private static readonly List<Selectable> _all = [];
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private SelectionState _shownState = (SelectionState)(-1);

    /// <summary>Every enabled selectable.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => _all;

    /// <summary>
    /// The controls of one screen share a group name: where an explicit link leaves a direction
    /// empty, the arrow goes on to the nearest selectable of the same group that way, so rows
    /// linked among themselves still reach the screen's other controls. None by default.
    /// </summary>
    public string? NavigationGroup { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value && EventSystem.CurrentSelected == GameObjectOrNull && GameObjectOrNull is not null)
            {
                EventSystem.SetSelected(null);
            }
            ApplyState();
        }
    }

    public Navigation Navigation { get; set; } = new();
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = new();
    public SpriteState SpriteState { get; set; } = new();

    /// <summary>The graphic the transition tints or swaps.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The image sprite swaps act on.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>Interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Whether this is the selected object.</summary>
    public bool IsSelected() => _hasSelection;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (_pointerDown && _pointerInside)
            {
                return SelectionState.Pressed;
            }
            if (_hasSelection)
            {
                return SelectionState.Selected;
            }
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        if (IsInteractable() && GameObject.ActiveInHierarchy)
        {
            EventSystem.SetSelected(GameObject);
        }
    }

    protected override void OnAwake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        if (!_all.Contains(this))
        {
            _all.Add(this);
        }
        _hasSelection = EventSystem.CurrentSelected == GameObject;
        _shownState = (SelectionState)(-1);
        ApplyState();
    }

    protected override void OnDisable()
    {
        _all.Remove(this);
        _pointerInside = false;
        _pointerDown = false;
        if (_hasSelection && EventSystem.CurrentSelected == GameObject)
        {
            EventSystem.SetSelected(null);
        }
        _hasSelection = false;
        if (TargetGraphic is { } g)
        {
            g.StateTint = Color.White;
        }
    }

    protected override void OnFrame()
    {
        // Canvas groups above may switch interaction without telling the selectable.
        ApplyState();
    }

    internal static void ResetAll() => _all.Clear();

    /// <summary>Shows the current state through the transition.</summary>
    protected void ApplyState()
    {
        var state = CurrentSelectionState;
        if (state == _shownState)
        {
            return;
        }
        _shownState = state;
        OnStateChanged(state);
        switch (Transition)
        {
            case Transition.ColorTint when TargetGraphic is { } g:
                var c = state switch
                {
                    SelectionState.Highlighted => Colors.HighlightedColor,
                    SelectionState.Pressed => Colors.PressedColor,
                    SelectionState.Selected => Colors.SelectedColor,
                    SelectionState.Disabled => Colors.DisabledColor,
                    _ => Colors.NormalColor,
                };
                g.StateTint = c * Colors.ColorMultiplier;
                break;
            case Transition.SpriteSwap when Image is { } img:
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Selected => SpriteState.SelectedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    /// <summary>Runs when the shown state changes (before the transition is applied).</summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _pointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != MouseButton.Left)
        {
            return;
        }
        if (IsInteractable() && Navigation.Mode != NavigationMode.None)
        {
            EventSystem.SetSelected(GameObject);
        }
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != MouseButton.Left)
        {
            return;
        }
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData e)
    {
        _hasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData e)
    {
        _hasSelection = false;
        ApplyState();
    }

    public virtual void OnMove(AxisEventData e)
    {
        var target = e.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (target is not null && target.IsActiveAndEnabled && target.IsInteractable())
        {
            e.Use();
            EventSystem.SetSelected(target.GameObject);
        }
    }

    public virtual Selectable? FindSelectableOnLeft() => Navigation.Mode switch
    {
        NavigationMode.Explicit => Navigation.SelectOnLeft ?? FindInGroup(-Vector2.UnitX),
        NavigationMode.Automatic or NavigationMode.Horizontal => FindSelectable(-Vector2.UnitX),
        _ => null,
    };

    public virtual Selectable? FindSelectableOnRight() => Navigation.Mode switch
    {
        NavigationMode.Explicit => Navigation.SelectOnRight ?? FindInGroup(Vector2.UnitX),
        NavigationMode.Automatic or NavigationMode.Horizontal => FindSelectable(Vector2.UnitX),
        _ => null,
    };

    public virtual Selectable? FindSelectableOnUp() => Navigation.Mode switch
    {
        NavigationMode.Explicit => Navigation.SelectOnUp ?? FindInGroup(Vector2.UnitY),
        NavigationMode.Automatic or NavigationMode.Vertical => FindSelectable(Vector2.UnitY),
        _ => null,
    };

    public virtual Selectable? FindSelectableOnDown() => Navigation.Mode switch
    {
        NavigationMode.Explicit => Navigation.SelectOnDown ?? FindInGroup(-Vector2.UnitY),
        NavigationMode.Automatic or NavigationMode.Vertical => FindSelectable(-Vector2.UnitY),
        _ => null,
    };

    /// <summary>
    /// The nearest other interactable selectable in a direction (window pixels): measured from the
    /// edge of this rectangle that faces the direction, the candidates in front are scored by how
    /// straight ahead and how near they are.
    /// </summary>
    public Selectable? FindSelectable(Vector2 dir) => FindSelectable(dir, null);

    private Selectable? FindSelectable(Vector2 dir, string? group)
    {
        var r = RectTransform.WorldRect;
        var from = r.Center + dir * (r.Size * 0.5f);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var s in _all)
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.Navigation.Mode == NavigationMode.None || !s.GameObject.ActiveInHierarchy
                || (group is not null && s.NavigationGroup != group))
            {
                continue;
            }
            var v = s.RectTransform.WorldRect.Center - from;
            var dot = Vector2.Dot(dir, v);
            if (dot <= 0f)
            {
                continue;
            }
            var score = dot / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    // The group's nearest member the arrow points at; none without a group.
    private Selectable? FindInGroup(Vector2 dir) => NavigationGroup is null ? null : FindSelectable(dir, NavigationGroup);

    /// <summary>The first interactable selectable reading top to bottom, then left to right.</summary>
    public static Selectable? FirstInReadingOrder()
    {
        var list = ReadingOrder();
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>The selectable after (or before, for a negative step) <paramref name="current"/> in reading order, wrapping.</summary>
    public static Selectable? NextInReadingOrder(Selectable? current, int step)
    {
        var list = ReadingOrder();
        if (list.Count == 0)
        {
            return null;
        }
        var i = current is null ? -1 : list.IndexOf(current);
        if (i < 0)
        {
            return list[0];
        }
        return list[((i + step) % list.Count + list.Count) % list.Count];
    }

    private static List<Selectable> ReadingOrder()
    {
        var list = new List<Selectable>();
        foreach (var s in _all)
        {
            if (s.IsInteractable() && s.Navigation.Mode != NavigationMode.None && s.GameObject.ActiveInHierarchy)
            {
                list.Add(s);
            }
        }
        list.Sort(static (a, b) =>
        {
            var ra = a.RectTransform.WorldRect;
            var rb = b.RectTransform.WorldRect;
            var ya = ra.YMax;
            var yb = rb.YMax;
            if (MathF.Abs(ya - yb) > 1f)
            {
                return yb.CompareTo(ya);
            }
            return ra.X.CompareTo(rb.X);
        });
        return list;
    }
}
