namespace Tovel.Effects;

/// <summary>A unit's gathering effect, switched on while it gathers. Only held by the unit so far.</summary>
public class GatherFXController : Behaviour
{
}
