using System.Globalization;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Flow;

/// <summary>
/// The "Game" scene's link to the game flow. When it wakes it loads the settings, sets the run's
/// generation ranges and makes the scene's game root the running game; it starts a new game,
/// starts any game (new, loaded, campaign) and makes the autosave.
/// </summary>
public class GameSystem : Behaviour
{
    /// <summary>The scene's game system, set when it wakes.</summary>
    public static GameSystem? instance;

    /// <summary>Raised after a new game has been generated and started; null without subscribers.</summary>
    public static Action? onMapGenerated;

    /// <summary>The scene's game root; looked up in the scene when not set.</summary>
    public GameData? game;

    /// <summary>The halt type of the scene's default maps.</summary>
    public HaltTypeSO? defaultMapType;

    /// <summary>The settings component.</summary>
    public SettingsScript? settingsScript;

    /// <summary>
    /// A new game: the save it replaces is deleted as a lost run, the run is built and started,
    /// and the first autosave follows on the next frame. False, with the error logged and the
    /// unfinished map taken away, when the run could not be built.
    /// </summary>
    public async Task<bool> NewGame(string gameName, TribeSO tribe)
    {
        if (LoadingCanvas.instance is { } loading)
        {
            loading.tribe = tribe.id;
        }
        Loader.DeleteSave(gameName, false);
        try
        {
            await GameManager.NewGame(gameName, tribe);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, "[GAME] The new game of tribe " + tribe.id.ToString(CultureInfo.InvariantCulture) + " could not be built");
            GameManager.AbandonMap();
            return false;
        }
        StartGame();
        TimerManager.CallNextUpdate(SaveGame);
        foreach (var cell in CellManager.cellsToExplore)
        {
            if (cell != null && cell.baseMesh != null)
            {
                cell.baseMesh.SharedMaterial = cell.baseMat;
                cell.baseMesh.Mesh = cell.originalMesh;
            }
        }
        CellManager.cellsToExplore.Clear();
        onMapGenerated?.Invoke();
        return true;
    }

    /// <summary>
    /// The common start of a new, loaded or campaign game: the game flow's phase calls, the start
    /// bonus offer, the wave hidden, then the scene components' own start through
    /// <see cref="GameManager.onGameStart"/>.
    /// </summary>
    public void StartGame()
    {
        DaySchedule.Register(nameof(GameSystem), SaveGame, GameManager.TicTempMods, (Action)GameManager.RefreshCurrentMap);

        var current = GameManager.currentGame;
        // A run that follows one lost after travelling is offered a start bonus on its first halt,
        // once the first new day has come.
        if (current?.tribe is { id: >= 0 } && current.journey is { } journey && journey.indices == new Vector2Int(0, 0)
            && GameManager.profile.lastGameTravelCount > 0)
        {
            if (TurnManager.currentMapTurnCount == 0)
            {
                TurnManager.NewTurnCounter(OpenStartBonus, 1, false);
            }
            else if (TurnManager.currentMapTurnCount == 1)
            {
                OpenStartBonus();
            }
        }
        current?.wave?.SetActive(false);

        GameManager.onGameStart();
        var next = GameManager.onNextGameStart;
        GameManager.onNextGameStart = static () => { };
        next();
    }

    /// <summary>
    /// The autosave. Once a predefined tribe has played a day the start-bonus offer is over and the
    /// run's counters go to the profile, and the profile is written together with the save; then
    /// the run is saved (refused in a campaign or a defeat). A lost run left through the menu keeps
    /// its profile as the loss left it: the start bonus the loss offers the next run stays.
    /// The records are taken now; their writing runs off the frame.
    /// </summary>
    public void SaveGame()
    {
        if (GameManager.currentGame is not { } current)
        {
            return;
        }
        if (current.tribe is { id: >= 0 } && TurnManager.currentMapTurnCount > 0 && !GameManager.defeat)
        {
            GameManager.profile.lastGameTravelCount = 0;
            VictoryDisplay.saveStateIntoProfile(false, 0);
            Loader.SaveWithProfile(current.gameName);
            return;
        }
        Loader.Save(current.gameName);
    }

    /// <summary>
    /// Loads the autosave if it exists. The task ends with whether the run was restored (false when
    /// there is no save or it did not pass the checks, and the running game is then untouched).
    /// </summary>
    public async Task<bool> LoadLast() => Loader.SaveExists() && await LoadGame(Constants.saveName);

    /// <summary>
    /// Loads the save of <paramref name="gameName"/> in place of the running game. The whole file
    /// is read, decoded and checked first: a file that cannot be restored leaves the running game
    /// and its map as they are, with a warning and a message to the player, and no file at all
    /// changes nothing. Then what the run left is cleared, the map root replaced, and the loader
    /// restores every manager and starts the loaded game (<see cref="LoadSaveGame"/>). The task ends
    /// with whether the game was restored.
    /// </summary>
    public async Task<bool> LoadGame(string gameName)
    {
        if (Loader.Read(gameName, out var problem) is not { } save)
        {
            if (problem != null)
            {
                ShowLoadFailure(problem);
            }
            return false;
        }
        if ((game ?? GameManager.currentGame) is not { } current)
        {
            Log.Warning("[SAVE] The save " + gameName + " cannot be loaded without a running game.");
            return false;
        }

        GameManager.Cleanup();
        if (current.mapRoot != null)
        {
            EngineObject.Destroy(current.mapRoot.GameObject);
        }
        var root = new GameObject("Map").Transform;
        root.SetParent(current.Transform, false);
        current.mapRoot = root;
        current.gameName = gameName;

        // Taken off first and again after: whatever happens to this load, the next one starts the
        // game exactly once.
        Loader.onLoadDone = (Loader.onLoadDone - LoadSaveGame) + LoadSaveGame;
        bool loaded;
        try
        {
            loaded = await Loader.Load(save);
        }
        finally
        {
            Loader.onLoadDone = (Loader.onLoadDone - LoadSaveGame) ?? (static () => { });
        }
        if (!loaded)
        {
            ShowLoadFailure("the saved game could not be rebuilt (the log says where)");
        }
        return loaded;
    }

    /// <summary>The end of a load: this continuation is taken off the loader's event and the loaded game starts.</summary>
    public void LoadSaveGame()
    {
        Loader.onLoadDone = (Loader.onLoadDone - LoadSaveGame) ?? (static () => { });
        StartGame();
    }

    // What the player reads when the autosave cannot be continued; the fixed texts have no key
    // for it, so the reason is shown as it is.
    private static void ShowLoadFailure(string reason) =>
        ConfigurablePopupScript.openPopup(nameof(LangKeys.MENU_LOAD), "The saved journey cannot be continued: " + reason,
            [new UActionInfo { nameKey = nameof(LangKeys.GENERIC_OK) }]);

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        instance = this;
        settingsScript?.LoadSettings();
        GameSettings.Set(defaultMapType);
        if (game == null)
        {
            game = SceneObjects.Find<GameData>();
            Constants.Log("Game root found in the scene: " + (game?.GameObject.Name ?? "none"));
        }
        GameManager.currentGame = game;
        if (game != null)
        {
            game.onDefeat += DeleteRunSave;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        onMapGenerated = null;
        if (game != null)
        {
            game.onDefeat = (game.onDefeat - DeleteRunSave) ?? (static () => { });
        }
        if (GameManager.currentGame == game)
        {
            GameManager.currentGame = null;
        }
        if (instance == this)
        {
            instance = null;
        }
    }

    private void DeleteRunSave()
    {
        if (GameManager.currentGame is { } current)
        {
            Loader.DeleteSave(current.gameName, false);
        }
    }

    private static void OpenStartBonus()
    {
        if (GameManager.currentGame?.gameUI?.encounterWindow is not { } window)
        {
            return;
        }
        try
        {
            window.Open(SGameEffectBank.GetRandomGameStartBonus(3));
        }
        catch (InvalidOperationException e)
        {
            Log.Error("[GAME] No start bonus can be offered: " + e.Message);
        }
    }
}
