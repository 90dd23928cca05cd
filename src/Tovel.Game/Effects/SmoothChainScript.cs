namespace Tovel.Effects;

/// <summary>A unit's balloon string. Only held by the unit so far; the effects give it its motion.</summary>
[StandIn("Audio and visual effects")]
public class SmoothChainScript : Behaviour
{
}
