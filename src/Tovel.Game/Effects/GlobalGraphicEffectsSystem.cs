namespace Tovel.Effects;

/// <summary>The global weather effects on the cells. Only held by the running game so far.</summary>
[StandIn("Audio and visual effects")]
public class GlobalGraphicEffectsSystem : Behaviour
{
}
