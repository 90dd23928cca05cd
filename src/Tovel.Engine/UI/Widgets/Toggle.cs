/*
 * Keeps an on/off state that clicks, submits and code change through Set, which consults the
 * group, updates the graphic and then notifies. The toggle belongs to its group's list only while
 * active and enabled: OnEnable and the Group setter register it, OnDisable removes it. Whenever an
 * on toggle joins, the group turns the others off.
 */
using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>An on/off switch; its graphic (a check mark) shows while it is on. A group makes toggles exclusive.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // The old group is left before the new one is joined. An inactive toggle only stores
            // the group, and OnEnable registers it later.
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    /// <summary>Setting it runs the change listeners when the value changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        // The last toggle that is on refuses to go off, unless the group allows it or is lifting
        // the rule for the moment.
        if (!value && _group is not null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && IsActiveAndEnabled)
        {
            return;
        }
        // Stored before the group is told, so listeners of the toggles being switched off already
        // see this one on. With A on, turning B on runs A's listeners first, then B's.
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }
        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (_graphic is not null)
        {
            _graphic.Enabled = _isOn;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.RegisterToggle(this);
            if (_isOn)
            {
                // The on state survives disabling, so a toggle that returns on takes over from one
                // switched on meanwhile.
                _group.NotifyToggleOn(this);
            }
        }
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Left)
        {
            Flip();
        }
    }

    public virtual void OnSubmit(BaseEventData e) => Flip();

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }
}
