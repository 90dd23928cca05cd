namespace Tovel.Effects;

/// <summary>A job attachment (head piece, tail piece, hand tool) with the renderers it highlights.</summary>
public class AttachableHighlightable : Behaviour
{
}
