namespace Tovel.Effects;

/// <summary>
/// Switches a renderer between designer-set materials by index. Only held by the point of
/// interest so far (an aura shows index 1 while calmed, 0 otherwise).
/// </summary>
[StandIn("Audio and visual effects")]
public class MaterialSwapperScript : Behaviour
{
}
