namespace Tovel.Flow;

/// <summary>The loading screen. So far it only asks the engine for the scene; the bar and the modes come later.</summary>
public class LoadingCanvas : Behaviour
{
    /// <summary>The loading screen of the process.</summary>
    public static LoadingCanvas? instance;

    /// <summary>The id of the predefined tribe a quick game starts with.</summary>
    public int tribe;

    /// <summary>The tribe a custom game starts with.</summary>
    public Rules.TribeSO? tribeSO;

    /// <summary>The campaign chapter a campaign game plays.</summary>
    public int chapterId;

    /// <summary>How the "Game" scene starts when it has loaded.</summary>
    public GameModeEnum gameModeEnum;

    /// <summary>Loads a scene by name, keeping the start mode.</summary>
    [StandIn("Game flow and turn engine")]
    public void LoadScene(string sceneName)
    {
        // TODO: the loading bar and the start modes of the "Game" scene come with the loading screen.
        _ = SceneManager.LoadAsync(sceneName);
    }

    /// <summary>Loads a scene by name with the mode the "Game" scene starts in.</summary>
    [StandIn("Game flow and turn engine")]
    public void LoadScene(string sceneName, GameModeEnum mode)
    {
        gameModeEnum = mode;
        LoadScene(sceneName);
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
