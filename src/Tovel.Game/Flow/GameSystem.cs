namespace Tovel.Flow;

/// <summary>
/// The "Game" scene's link to the game flow. So far only the entry points the running game calls;
/// the new game, the load and the autosave come with the game flow.
/// </summary>
public class GameSystem : Behaviour
{
    /// <summary>The scene's game system, set when it wakes.</summary>
    public static GameSystem? instance;

    /// <summary>The autosave.</summary>
    [StandIn("Game flow and turn engine")]
    public void SaveGame()
    {
        // TODO: the profile update and the save itself come with the save rules.
    }

    /// <summary>Loads the autosave if it exists.</summary>
    [StandIn("Game flow and turn engine")]
    public void LoadLast()
    {
        // TODO: the load of the autosave comes with the save rules.
    }

    /// <inheritdoc/>
    protected override void OnAwake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
