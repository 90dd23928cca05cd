namespace Tovel.Effects;

/// <summary>A unit's balloon string. Only held by the unit so far; the effects give it its motion.</summary>
public class SmoothChainScript : Behaviour
{
}
