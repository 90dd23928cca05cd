using Tovel.Buildings;
using Tovel.Engine.UI;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// One small label over the map: an icon and, for a health label, the health bar with its status
/// icon and count. It stands over its world object on screen; once that object is gone or put
/// away, the label hides rather than stay where the object was.
/// </summary>
public class EntityUIInfo : Behaviour
{
    /// <summary>The label's icon.</summary>
    public Image? icon;

    /// <summary>The health bar with its status icon and count; pins have none.</summary>
    public ProgressBarDisplay? bar;

    /// <summary>Keeps the label over its world object.</summary>
    public ObjectFollower? follow;

    // What the label stands for: a unit or building component, or the cell of a pin.
    [NotCopied] private Behaviour? _target;

    /// <summary>The unit, building or cell the label stands over now; null when it stands over nothing.</summary>
    public Behaviour? Target => _target;

    /// <summary>A health label over a unit: its job's icon, its health, and its status (sick, in a fire, or none).</summary>
    public void Set(UnitData u)
    {
        ArgumentNullException.ThrowIfNull(u);
        var sprite = SIconBank.jobIconByJob.TryGetValue(u.currentJob, out var j) ? j.icon : null;
        var max = UnitManager.GetMaxHealth(u);
        var status = UnitWindowScript.GetHealthStatus(u);
        Show(u, sprite, max - u.damage, max, status.color, status.icon, status.count, status.tooltip);
    }

    /// <summary>A health label over a building: the permanent or mobile icon, its health, and its status (burning, stopped, or none).</summary>
    public void Set(BuildingData b)
    {
        ArgumentNullException.ThrowIfNull(b);
        var sprite = SIconBank.genericIconByType.GetValueOrDefault(b.permanent ? IconType.perma : IconType.mobile);
        var max = BuildingManager.GetMaxHealth(b);
        var (color, statusIcon, count, tooltip) = BuildingStatus(b);
        Show(b, sprite, max - b.damage, max, color, statusIcon, count, tooltip);
    }

    /// <summary>A resource pin over a cell: the resource's icon alone.</summary>
    public void SetPin(CellInfo cell, ResourceType resource)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (icon is not null)
        {
            icon.OverrideSprite = SIconBank.resourceIconByType.GetValueOrDefault(resource);
        }
        Follow(cell);
    }

    /// <summary>A building's status, first match: burning, stopped, else plain.</summary>
    public static (Color Color, IconType? Icon, int Count, string Tooltip) BuildingStatus(BuildingData b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (b.IsBurning)
        {
            return (Constants.fire, IconType.fire, b.burning, nameof(LangKeys.ALEA_DESC_FIRE));
        }
        if (b.stopped.Count > 0)
        {
            return (Constants.broken, IconType.broken, -1, nameof(LangKeys.ALEA_DESC_MALFUNCTION));
        }
        return (Constants.normal, null, 0, string.Empty);
    }

    /// <summary>Hides the label when it still exists.</summary>
    public void Hide()
    {
        if (!IsAlive)
        {
            return;
        }
        _target = null;
        if (follow is not null)
        {
            follow.follow = null;
        }
        GameObject.SetActive(false);
    }

    private void Show(Behaviour target, Sprite? sprite, int health, int max, Color color, IconType? status, int count, string tooltip)
    {
        if (icon is not null)
        {
            icon.OverrideSprite = sprite;
        }
        bar?.Set(health, max, Lang.KEY_DYNAMIC, color, status is { } s ? SIconBank.genericIconByType.GetValueOrDefault(s) : null, count, tooltip);
        Follow(target);
    }

    private void Follow(Behaviour target)
    {
        _target = target;
        GameObject.SetActive(true);
        follow?.SetFollow(target.Transform);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        // A building destroyed or packed between two refreshes takes its label with it at once.
        if (_target is not null && (!_target.IsAlive || !_target.GameObject.ActiveInHierarchy))
        {
            Hide();
        }
    }
}
