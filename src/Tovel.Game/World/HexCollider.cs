namespace Tovel.World;

/// <summary>Makes an object that stands on a cell centre pickable: it holds its hex in the map's ray caster while it is enabled.</summary>
public class HexCollider : Behaviour
{
    /// <summary>The ray caster found on the object or its parents when the component wakes.</summary>
    public MapRaycaster? _raycaster;

    protected override void OnAwake() => _raycaster = GetComponentInParent<MapRaycaster>();

    protected override void OnEnable() => _raycaster?.RegisterCollider(this);

    protected override void OnDisable()
    {
        if (_raycaster is { IsAlive: true } raycaster)
        {
            raycaster.UnregisterCollider(this);
        }
    }
}
