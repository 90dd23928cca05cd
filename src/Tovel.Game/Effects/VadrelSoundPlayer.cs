namespace Tovel.Effects;

/// <summary>A unit's sound player. Only held by the unit so far.</summary>
[StandIn("Audio and visual effects")]
public class VadrelSoundPlayer : Behaviour
{
}
