namespace Tovel.Flow;

/// <summary>Saving and loading. Only the profile write that the journey asks for is here so far, and it writes nothing yet.</summary>
public static class Loader
{
    /// <summary>Writes the player profile.</summary>
    // TODO: the profile file comes with saving and loading.
    public static void SaveProfile()
    {
    }
}
