namespace Tovel.Effects;

/// <summary>A job attachment (head piece, tail piece, hand tool) with the renderers it highlights. Only held by the unit so far.</summary>
[StandIn("Audio and visual effects")]
public class AttachableHighlightable : Behaviour
{
}
