namespace Tovel.Effects;

/// <summary>A unit's crafting effect, switched on while it makes a recipe. Only held by the unit so far.</summary>
[StandIn("Audio and visual effects")]
public class CraftFXController : Behaviour
{
}
