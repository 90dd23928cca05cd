namespace Tovel.Effects;

/// <summary>A unit's gathering effect, switched on while it gathers. Only held by the unit so far.</summary>
[StandIn("Audio and visual effects")]
public class GatherFXController : Behaviour
{
    /// <summary>Switches the effect off.</summary>
    public void Disable() => GameObject.SetActive(false);
}
