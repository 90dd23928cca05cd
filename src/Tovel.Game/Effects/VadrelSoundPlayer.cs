namespace Tovel.Effects;

/// <summary>A unit's sound player. Only held by the unit so far.</summary>
public class VadrelSoundPlayer : Behaviour
{
}
