namespace Tovel.Flow;

/// <summary>
/// The save and load sequences. So far only the event that restored cells wait on to link the
/// buildings that exploit them, and the profile write the journey asks for, which writes nothing
/// yet; the sequences themselves come with saving and loading.
/// </summary>
public static class Loader
{
    /// <summary>Raised once every building of a load exists, then emptied.</summary>
    public static Action onBuildingsReady = static () => { };

    /// <summary>Raises <see cref="onBuildingsReady"/> and empties it, as the end of a load does.</summary>
    public static void BuildingsReady()
    {
        var ready = onBuildingsReady;
        onBuildingsReady = static () => { };
        ready();
    }

    /// <summary>Writes the player profile.</summary>
    // TODO: the profile file comes with saving and loading.
    [StandIn("Game flow and turn engine")]
    public static void SaveProfile()
    {
    }
}
