namespace Tovel.Flow;

/// <summary>The loading screen. So far it only asks the engine for the scene; the bar and the modes come later.</summary>
public class LoadingCanvas : Behaviour
{
    /// <summary>The loading screen of the process.</summary>
    public static LoadingCanvas? instance;

    /// <summary>The id of the tribe the run starts with.</summary>
    public int tribe;

    /// <summary>Loads a scene by name.</summary>
    [StandIn("Game flow and turn engine")]
    public void LoadScene(string sceneName)
    {
        // TODO: the loading bar and the start modes of the "Game" scene come with the loading screen.
        _ = SceneManager.LoadAsync(sceneName);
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
