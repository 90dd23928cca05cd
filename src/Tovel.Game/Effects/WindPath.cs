namespace Tovel.Effects;

/// <summary>The wind path that previews where a unit goes. So far it only counts how often it was cleared.</summary>
[StandIn("Audio and visual effects")]
public class WindPath : Behaviour
{
    /// <summary>How many times the preview was cleared.</summary>
    public int clears;

    /// <summary>The objects of the cells the preview runs through, in order: the unit's cell first.</summary>
    public List<GameObject> points = [];

    /// <summary>Shows the preview through the cells' objects, in order.</summary>
    public void Init(List<GameObject> cells) => points = [.. cells];

    /// <summary>Stops and hides the preview.</summary>
    public void Clear()
    {
        clears++;
        points = [];
    }
}
