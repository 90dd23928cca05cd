namespace Tovel.Effects;

/// <summary>A unit's balloon string. Only held by the unit so far; the effects give it its motion.</summary>
[StandIn("Audio and visual effects")]
public class SmoothChainScript : Behaviour
{
    /// <summary>How many times the chain was cut loose from its unit.</summary>
    public int detaches;

    /// <summary>Cuts the chain loose from its unit, as when the unit dies.</summary>
    public void Detach() => detaches++;
}
