/*
 * Holds the enabled toggles that share one choice and switches the others off when one reports
 * itself on. Toggles register themselves and ask IsOnlyOn before going off; the group writes back
 * through their IsOn or SetIsOnWithoutNotify. It does not turn a toggle on by itself.
 */
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>Keeps at most one of its toggles on; with switch-off not allowed, exactly one stays on once one was.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Looks only at the others, so the caller must know that the toggle itself is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles)
        {
            if (!ReferenceEquals(o, t) && o.IsOn)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Loops over a copy, because listeners may disable toggles or change their group, which
        // alters the list.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || !t.IsOn)
            {
                continue;
            }
            var allow = AllowSwitchOff;
            // Lifted so that the toggle's own Set cannot refuse to go off; listeners called
            // meanwhile read it as true.
            AllowSwitchOff = true;
            if (sendCallback)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
            AllowSwitchOff = allow;
        }
    }

    /// <summary>
    /// Evaluated lazily over the live list, so registering or removing a toggle during the loop
    /// makes the enumeration throw.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                yield return t;
            }
        }
    }

    public bool AnyTogglesOn() => ActiveToggles().Any();

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        // Without this the last toggle still on would refuse and stay on.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
        AllowSwitchOff = allow;
    }
}
