namespace Tovel.World;

/// <summary>
/// Makes a body that stands anywhere on the map pickable, such as a unit off its cell's centre: an
/// upright cylinder from the object's feet, held in the map's ray caster while it is enabled. The
/// ray caster tests these before the hex under the pointer, so the nearer body takes the click.
/// </summary>
public class BodyCollider : Behaviour
{
    /// <summary>The cylinder's radius in the ground plane's units.</summary>
    public float Radius = 0.4f;

    /// <summary>The cylinder's height above the object's position.</summary>
    public float Height = 1f;

    /// <summary>The ray caster found on the object or its parents when the component wakes.</summary>
    public MapRaycaster? _raycaster;

    protected override void OnAwake() => _raycaster = GetComponentInParent<MapRaycaster>();

    protected override void OnEnable() => _raycaster?.RegisterBody(this);

    protected override void OnDisable()
    {
        if (_raycaster is { IsAlive: true } raycaster)
        {
            raycaster.UnregisterBody(this);
        }
    }
}
