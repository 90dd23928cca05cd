namespace Tovel.Effects;

/// <summary>The global weather effects on the cells. Only held by the running game so far, with its path preview.</summary>
[StandIn("Audio and visual effects")]
public class GlobalGraphicEffectsSystem : Behaviour
{
    /// <summary>The wind path that previews a unit's path.</summary>
    public WindPath? pathPreview;
}
