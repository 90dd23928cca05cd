using System.Globalization;
using Tovel.Campaign;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Flow;

/// <summary>
/// The loading screen, and the one way the game changes scenes. It lives on the boot's object,
/// which survives every scene load; while a scene loads it shows its canvas with a bar that fills
/// slowly (it shows that something is happening, not how far the load is). When the "Game" scene
/// has loaded it starts the run in the mode the menu chose and stays up until the run has really
/// started: a new game hides it once its map is in place, a loaded or campaign game once the game
/// has started. A start that fails hides it and brings the player back to "Main" with a message.
/// </summary>
public class LoadingCanvas : Behaviour
{
    /// <summary>The scene of a run.</summary>
    public const string GameScene = "Game";

    /// <summary>
    /// The "Game" scene's parameter that gives a quick game's tribe this many pupils
    /// (<c>--scene Game --pupils N</c>); opened alone with it, the scene starts a quick game.
    /// </summary>
    public const string PupilsParameter = "pupils";

    /// <summary>The scene that fills the registries at start-up.</summary>
    public const string PreloadScene = "Preload";

    /// <summary>The main menu's scene.</summary>
    public const string MainScene = "Main";

    /// <summary>What the bar gains at each step.</summary>
    public const float FillStep = 0.01f;

    /// <summary>Scaled seconds between two steps of the bar.</summary>
    public const float FillInterval = 0.1f;

    /// <summary>What follows the mode's name in the message of a failed start.</summary>
    // TODO: a text key of its own once the game's list of texts has one for a start that failed.
    public const string FailedText = "the journey could not be started. The game's log (tovel.log) says why.";

    /// <summary>The loading screen of the process.</summary>
    public static LoadingCanvas? instance;

    /// <summary>The screen itself, enabled while loading.</summary>
    public Canvas? loadingCanvas;

    /// <summary>The bar; its fill goes from 0 to 1.</summary>
    public Image? fillImage;

    /// <summary>The line that tells the player a start failed; it outlives the loads, as the screen does.</summary>
    public InfoMessageDisplay? messageDisplay;

    /// <summary>The id of the predefined tribe a quick game starts with.</summary>
    public int tribe;

    /// <summary>The tribe a custom game starts with.</summary>
    public Rules.TribeSO? tribeSO;

    /// <summary>The campaign chapter a campaign game plays.</summary>
    public int chapterId;

    /// <summary>How the "Game" scene starts when it has loaded.</summary>
    public GameModeEnum gameModeEnum;

    /// <summary>The seed a quick game's run is given; 0 keeps the tribe's own (a random run for most tribes).</summary>
    public int runSeed;

    /// <summary>The bar's amount; past 1 it shows full.</summary>
    public float fill;

    private string _sceneToLoad = string.Empty;
    private string _completedScene = string.Empty;
    private Routine? _fillRoutine;

    // The event the current start waits on, to be taken off again when it is raised or the start fails.
    private bool _waitsOnGameStart;
    private bool _waitsOnMapGenerated;
    private bool _messageShown;

    /// <summary>The name of the scene being loaded, or the last one loaded.</summary>
    public string sceneToLoad => _sceneToLoad;

    /// <summary>Whether the screen is showing.</summary>
    public bool IsShown => loadingCanvas is { Enabled: true };

    /// <summary>Whether a start of the "Game" scene waits for the run to begin.</summary>
    public bool IsWaitingForRun => _waitsOnGameStart || _waitsOnMapGenerated;

    /// <summary>Shows the screen and loads "Preload"; the scene to load next is not changed.</summary>
    public void LoadPreloadScene() => Load(PreloadScene);

    /// <summary>Shows the screen and loads a scene by name, keeping the start mode.</summary>
    public void LoadScene(string sceneToLoad) => Request(sceneToLoad);

    /// <summary>Shows the screen and loads a scene by name with the mode the "Game" scene starts in.</summary>
    public void LoadScene(string sceneToLoad, GameModeEnum mode) => Request(sceneToLoad, mode);

    /// <summary>The load of <see cref="LoadScene(string)"/>, with the load's task (the scene built, or the fault of its build).</summary>
    public Task<Scene> Request(string sceneToLoad, GameModeEnum? mode = null)
    {
        _sceneToLoad = sceneToLoad;
        if (mode is { } m)
        {
            gameModeEnum = m;
        }
        return Load(sceneToLoad);
    }

    /// <summary>
    /// A scene has loaded: unless "Game" is the scene to load, the screen hides (so it does when
    /// "Preload" completes, since the scene to load then already names the next one); the "Game"
    /// scene's own completion starts the run by mode. An earlier load that completes while "Game"
    /// is still on its way leaves the screen up and starts nothing: the run starts only in a
    /// "Game" scene that is there.
    /// </summary>
    public void OnSceneLoadComplete()
    {
        if (_sceneToLoad != GameScene)
        {
            ResetFill();
            return;
        }
        if (_completedScene != GameScene)
        {
            return;
        }
        StopWaiting();
        var system = GameSystem.instance;
        switch (gameModeEnum)
        {
            case GameModeEnum.LOAD:
                WaitOnGameStart();
                if (system is null)
                {
                    Fail("no game system in the scene");
                    return;
                }
                Watch(system.LoadLast(), "there is no autosave, or it did not load");
                break;
            case GameModeEnum.CUSTOM:
                WaitOnMapGenerated();
                if (system is null || tribeSO is null)
                {
                    Fail(system is null ? "no game system in the scene" : "no custom tribe was set up");
                    return;
                }
                Watch(system.NewGame(Constants.saveName, tribeSO), "the new game could not be built");
                break;
            case GameModeEnum.CAMPAIGN:
                WaitOnGameStart();
                if (CampaignManager.system is not { } campaign)
                {
                    Fail("no campaign system in the scene");
                    return;
                }
                // Watched to its end, not only to its first wait: a chapter that fails after the
                // game has started is as lost as one that never began.
                WatchChapter(campaign.LaunchTutorial(chapterId), "chapter " + (chapterId + 1).ToString(CultureInfo.InvariantCulture) + " cannot be launched");
                break;
            case GameModeEnum.QUICK:
                WaitOnMapGenerated();
                if (system is null || !STribesBank.tribeById.TryGetValue(tribe, out var quick))
                {
                    Fail(system is null ? "no game system in the scene" : "no tribe has the id " + tribe.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                var run = runSeed != 0 ? quick.WithSeed(runSeed) : quick;
                if (SceneArguments.GetInt(PupilsParameter, 0) is > 0 and var pupils)
                {
                    run = run.WithPupilCount(pupils);
                }
                Watch(system.NewGame(Constants.saveName, run), "the new game could not be built");
                break;
            default:
                Fail("no such start mode: " + ((int)gameModeEnum).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>The run has started: stops waiting for it and hides the screen.</summary>
    public void OnLoadDone()
    {
        StopWaiting();
        ResetFill();
    }

    /// <summary>Hides the screen; the bar's routine ends at its next step.</summary>
    public void ResetFill()
    {
        fill = 1f;
        if (fillImage != null)
        {
            fillImage.FillAmount = fill;
        }
        if (loadingCanvas != null)
        {
            loadingCanvas.Enabled = false;
        }
    }

    /// <summary>The bar: from empty, one step every tenth of a scaled second, for as long as the screen shows.</summary>
    public IEnumerator<object?> UpdateFill()
    {
        // A load that completed before the routine's first step has hidden the screen with a full bar.
        if (!IsShown)
        {
            yield break;
        }
        SetFill(0f);
        while (IsShown)
        {
            SetFill(fill + FillStep);
            yield return new WaitSeconds(FillInterval);
        }
    }

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad();
        if (loadingCanvas != null)
        {
            loadingCanvas.Enabled = false;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        StopWaiting();
        if (instance == this)
        {
            instance = null;
        }
    }

    private Task<Scene> Load(string sceneName)
    {
        if (loadingCanvas != null)
        {
            loadingCanvas.Enabled = true;
        }
        // A new load takes the message of a failed start away: the player has moved on.
        HideMessage();
        SetFill(0f);
        var load = SceneManager.LoadAsync(sceneName, OnSceneLoaded);
        // One bar, whatever the number of loads asked for: a second routine would fill it twice as fast.
        StopRoutine(_fillRoutine);
        _fillRoutine = StartRoutine(UpdateFill());
        WatchLoad(load, sceneName).Forget("the load of scene " + sceneName);
        return load;
    }

    /// <summary>The completion of a scene's load: notes which scene it was, then <see cref="OnSceneLoadComplete"/>.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        _completedScene = scene.Name;
        OnSceneLoadComplete();
    }

    // A scene that fails to build (or is not registered) would leave the screen up over nothing.
    private async Task WatchLoad(Task<Scene> load, string sceneName)
    {
        try
        {
            await load;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The scene manager has logged the fault itself.
            Log.Warning("[LOADING] The scene " + sceneName + " did not load (" + e.Message + "); the loading screen is hidden.");
            if (this && sceneName == _sceneToLoad)
            {
                StopWaiting();
                ResetFill();
                if (sceneName != MainScene && SceneManager.IsRegistered(MainScene))
                {
                    _ = Request(MainScene);
                    ShowMessage();
                }
            }
        }
    }

    // The run's start reports false (or faults) when it did not happen: back to the menu then.
    private void Watch(Task<bool> start, string reason) => WatchStart(start, reason).Forget("the start of the game");

    private async Task WatchStart(Task<bool> start, string reason)
    {
        bool started;
        try
        {
            started = await start;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, "[LOADING] The game could not be started");
            started = false;
        }
        if (!started && this && IsWaitingForRun)
        {
            Fail(reason);
        }
    }

    private void WatchChapter(Task<bool> launch, string reason) => WatchChapterLaunch(launch, reason).Forget("the launch of a chapter");

    private async Task WatchChapterLaunch(Task<bool> launch, string reason)
    {
        bool started;
        try
        {
            started = await launch;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, "[LOADING] The chapter could not be launched");
            started = false;
        }
        if (!started && this)
        {
            Fail(reason);
        }
    }

    /// <summary>A run that failed after it started (a campaign halt that did not load): back to the menu with the message of a failed start.</summary>
    public void ReturnToMenuAfterFailure(string reason) => Fail(reason);

    // The mended failure: the screen never stays up over a game that did not start.
    private void Fail(string reason)
    {
        Log.Warning("[LOADING] The " + gameModeEnum + " start of the game failed: " + reason + "; back to the menu.");
        StopWaiting();
        ResetFill();
        if (SceneManager.IsRegistered(MainScene))
        {
            _ = Request(MainScene);
        }
        ShowMessage();
    }

    /// <summary>The message of a failed start in that mode: the warning, the menu's name of the mode, what happened.</summary>
    public static string FailureText(GameModeEnum mode)
    {
        var name = mode switch
        {
            GameModeEnum.LOAD => nameof(LangKeys.MENU_LOAD),
            GameModeEnum.CUSTOM => nameof(LangKeys.MENU_CUSTOM),
            GameModeEnum.CAMPAIGN => nameof(LangKeys.MENU_CAMPAIGN),
            _ => nameof(LangKeys.MENU_QUICKGAME),
        };
        return Lang.GetText(nameof(LangKeys.GENERIC_WARNING)) + ": " + Lang.GetText(name) + " - " + FailedText;
    }

    private void ShowMessage()
    {
        if (messageDisplay?.messageText is not { } text)
        {
            return;
        }
        _messageShown = true;
        text.Content = FailureText(gameModeEnum);
        messageDisplay.DisplayMessage(Lang.KEY_DYNAMIC, MessType.error, []);
    }

    // Only a message this screen showed: a display that has not started yet must stay active to start.
    private void HideMessage()
    {
        if (!_messageShown)
        {
            return;
        }
        _messageShown = false;
        messageDisplay?.GameObject.SetActive(false);
    }

    private void SetFill(float amount)
    {
        fill = amount;
        if (fillImage != null)
        {
            fillImage.FillAmount = amount;
        }
    }

    private void WaitOnGameStart()
    {
        GameManager.onGameStart = (GameManager.onGameStart - OnLoadDone) + OnLoadDone;
        _waitsOnGameStart = true;
    }

    private void WaitOnMapGenerated()
    {
        GameSystem.onMapGenerated = (GameSystem.onMapGenerated - OnLoadDone) + OnLoadDone;
        _waitsOnMapGenerated = true;
    }

    private void StopWaiting()
    {
        if (_waitsOnGameStart)
        {
            GameManager.onGameStart = (GameManager.onGameStart - OnLoadDone) ?? (static () => { });
            _waitsOnGameStart = false;
        }
        if (_waitsOnMapGenerated)
        {
            GameSystem.onMapGenerated -= OnLoadDone;
            _waitsOnMapGenerated = false;
        }
    }
}
