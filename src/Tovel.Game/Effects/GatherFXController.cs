using System.Numerics;

namespace Tovel.Effects;

/// <summary>
/// A unit's gathering effect, switched on toward the cell while it gathers. So far it switches its
/// object (and the particles the template gives it, in the resource's colour) on and off, turned
/// toward the cell, and keeps what it was switched on for.
/// </summary>
[StandIn("Audio and visual effects")]
public class GatherFXController : Behaviour
{
    /// <summary>The resource gathered while the effect is on; none while off.</summary>
    public ResourceType resource = ResourceType.none;

    /// <summary>The world position the effect points to.</summary>
    public Vector3 target;

    /// <summary>The colour of the chips for each resource gathered; the unit template fills it.</summary>
    public Dictionary<ResourceType, Color> colorByResource = [];

    /// <summary>Switches the effect on toward a position for the resource.</summary>
    public void Enable(ResourceType resource, Vector3 position)
    {
        this.resource = resource;
        target = position;
        GameObject.SetActive(true);
        if (colorByResource.TryGetValue(resource, out var color) && GameObject.GetComponent<ParticleSystem>() is { } chips)
        {
            chips.Main.StartColor = color;
        }
        var here = Transform.Position;
        var flat = new Vector3(position.X, here.Y, position.Z);
        if (Vector3.DistanceSquared(flat, here) > 1e-6f)
        {
            Transform.LookAt(flat);
        }
    }

    /// <summary>Switches the effect off.</summary>
    public void Disable()
    {
        resource = ResourceType.none;
        GameObject.SetActive(false);
    }
}
