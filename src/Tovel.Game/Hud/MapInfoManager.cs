using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>
/// The labels over the map: a health bar over every damaged unit and building of the tribe, and,
/// on the player's request, a pin over every explored cell that holds a chosen resource. Both are
/// pools whose first element is the template of the others; they only grow, and the elements not
/// needed are hidden. The health bars are recomputed at the start of every planning phase (damage
/// taken during the day shows then) and when the tribe changes; every label shrinks as the camera
/// zooms out.
/// </summary>
public class MapInfoManager : Behaviour
{
    /// <summary>The labels' scale with the camera zoomed out fully (1 zoomed in fully).</summary>
    public float scaleMin = 0.5f;

    /// <summary>The health labels; element 0 is the template of new ones.</summary>
    public List<EntityUIInfo> pool = [];

    /// <summary>The resource pins; element 0 is the template of new ones.</summary>
    public List<EntityUIInfo> pins = [];

    /// <summary>Which health bars show: 1 for the damaged entities only.</summary>
    public int mode = 1;

    /// <summary>The resource whose pins show; none shows no pin.</summary>
    public ResourceType resource = ResourceType.none;

    [NotCopied] private Action? _register;
    [NotCopied] private Action? _refreshBars;
    [NotCopied] private Action? _refreshResource;
    [NotCopied] private Action? _onHaltStart;
    [NotCopied] private Action<BuildingData>? _onBuilding;
    [NotCopied] private Action<BuildingData>? _onDestroyed;
    [NotCopied] private Action<UnitData, string>? _onDeath;
    [NotCopied] private Action<CellInfo, ResourceType>? _onDepleted;

    /// <summary>The label scale at a zoom ratio (0 zoomed in fully, 1 zoomed out fully).</summary>
    public float ScaleAt(float zoom) => scaleMin + ((1f - scaleMin) * (1f - zoom));

    protected override void OnAwake()
    {
        _register ??= Register;
        _refreshBars ??= RefreshBars;
        _refreshResource ??= RefreshResource;
        _onHaltStart ??= OnHaltStart;
        _onBuilding ??= _ => RefreshBars();
        _onDestroyed ??= HideLabelOf;
        _onDeath ??= (_, _) => RefreshBars();
        _onDepleted ??= (_, _) => RefreshResource();
        GameManager.onGameStart = (GameManager.onGameStart - _register) + _register;
        GameManager.onHaltStart = (GameManager.onHaltStart - _onHaltStart) + _onHaltStart;
        BuildingManager.onBuildingRepack += _onBuilding;
        BuildingManager.onCaravanSettled += _onBuilding;
        BuildingManager.onBuildingDestroyed += _onDestroyed;
        UnitManager.onUnitDeath += _onDeath;
        CellManager.onResourceDepleted += _onDepleted;
    }

    protected override void OnDestroy()
    {
        if (_register is null)
        {
            return;
        }
        GameManager.onGameStart = (GameManager.onGameStart - _register) ?? (static () => { });
        GameManager.onHaltStart = (GameManager.onHaltStart - _onHaltStart) ?? (static () => { });
        BuildingManager.onBuildingRepack = (BuildingManager.onBuildingRepack - _onBuilding) ?? (static _ => { });
        BuildingManager.onCaravanSettled = (BuildingManager.onCaravanSettled - _onBuilding) ?? (static _ => { });
        BuildingManager.onBuildingDestroyed = (BuildingManager.onBuildingDestroyed - _onDestroyed) ?? (static _ => { });
        UnitManager.onUnitDeath = (UnitManager.onUnitDeath - _onDeath) ?? (static (_, _) => { });
        CellManager.onResourceDepleted = (CellManager.onResourceDepleted - _onDepleted) ?? (static (_, _) => { });
        // The turn engine's lists die with the run; a manager that goes first leaves them its calls no longer.
        if (TurnManager.actionByPhase.TryGetValue(TurnPhase.planning, out var calls))
        {
            TurnManager.actionByPhase[TurnPhase.planning] = ((calls - _refreshBars) - _refreshResource) ?? (static () => { });
        }
    }

    // Every game start (the turn engine emptied its phase calls): both refreshes at every planning start again.
    private void Register()
    {
        mode = 1;
        resource = ResourceType.none;
        RefreshBars();
        RefreshResource();
        DaySchedule.Register(nameof(MapInfoManager), _refreshBars!, _refreshResource!);
    }

    private void OnHaltStart()
    {
        resource = ResourceType.none;
        RefreshResource();
        RefreshBars();
    }

    // A building destroyed between two refreshes takes its label with it at once; the others keep theirs.
    private void HideLabelOf(BuildingData b)
    {
        foreach (var label in pool)
        {
            if (label && ReferenceEquals(label.Target, b))
            {
                label.Hide();
            }
        }
    }

    /// <summary>Toggles the pins: the resource shown again hides them, any other shows its pins instead.</summary>
    public void ShowResource(ResourceType r)
    {
        resource = resource == r ? ResourceType.none : r;
        RefreshResource();
    }

    /// <summary>A health label over every damaged building, then every damaged unit, of the tribe; the rest hidden.</summary>
    public void RefreshBars()
    {
        var i = 0;
        foreach (var b in BuildingManager.buildings.Values)
        {
            if (b && b.type != BuildingType.caravan && !b.IsVirtual && b.GameObject.ActiveSelf && b.damage > 0 && At(pool, i) is { } label)
            {
                label.Set(b);
                i++;
            }
        }
        foreach (var u in UnitManager.units.Values)
        {
            if (u && u.Owned && u.type != UnitType.caravan && u.damage > 0 && At(pool, i) is { } label)
            {
                label.Set(u);
                i++;
            }
        }
        HideFrom(pool, i);
    }

    /// <summary>
    /// A pin over every explored cell that holds the chosen resource: first the cells holding only
    /// one of its variants (with the variant's icon), then those holding the resource itself or
    /// any resource (cereals excepted); the rest hidden.
    /// </summary>
    public void RefreshResource()
    {
        var i = 0;
        var r = resource;
        var map = GameManager.currentGame?.map;
        if (r != ResourceType.none && map?.cells is not null)
        {
            foreach (var (variant, baseResource) in Constants.finalResources)
            {
                if (baseResource != r)
                {
                    continue;
                }
                foreach (var cell in map.cells)
                {
                    if (cell && cell.explored && Holds(cell, variant) && !Holds(cell, r) && At(pins, i) is { } pin)
                    {
                        pin.SetPin(cell, variant);
                        i++;
                    }
                }
            }
            foreach (var cell in map.cells)
            {
                if (cell && cell.explored && (Holds(cell, r) || (r != ResourceType.cereals && cell.quantityByResource.ContainsKey(ResourceType.length)))
                    && At(pins, i) is { } pin)
                {
                    pin.SetPin(cell, r);
                    i++;
                }
            }
        }
        HideFrom(pins, i);
    }

    private static bool Holds(CellInfo cell, ResourceType r) => cell.quantityByResource.TryGetValue(r, out var q) && q > 0;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (GameManager.currentGame?.cam is not CameraControlsScript cam || !cam)
        {
            return;
        }
        ApplyScale(ScaleAt(cam.GetCurrentZoomRatio()));
    }

    /// <summary>Gives every label and pin the scale <paramref name="s"/>.</summary>
    public void ApplyScale(float s)
    {
        var scale = new System.Numerics.Vector3(s, s, s);
        // PERF: by index, no enumerator a frame.
        for (var i = 0; i < pool.Count; i++)
        {
            pool[i].Transform.LocalScale = scale;
        }
        for (var i = 0; i < pins.Count; i++)
        {
            pins[i].Transform.LocalScale = scale;
        }
    }

    // Element i of a list, copied from element 0 under the same parent when the list is that short;
    // null when the list has no template to copy.
    private static EntityUIInfo? At(List<EntityUIInfo> list, int i)
    {
        if (i < list.Count)
        {
            return list[i];
        }
        if (list.Count == 0 || !list[0])
        {
            return null;
        }
        var copy = Tovel.Engine.Core.EngineObject.Instantiate(list[0].GameObject, list[0].Transform.Parent);
        var label = copy.GetComponent<EntityUIInfo>()!;
        list.Add(label);
        return label;
    }

    private static void HideFrom(List<EntityUIInfo> list, int i)
    {
        for (; i < list.Count; i++)
        {
            if (list[i])
            {
                list[i].Hide();
            }
        }
    }
}
