/*
 * Drives the boot object's LoadingCanvas through its loads and watches when the screen shows and
 * hides. Some tests register the scenes and ask for the loads themselves, to slip in handlers
 * before anything loads; the others start from Boot. The steps are queued and played by RunSteps,
 * so handlers and flags set in one step are read in later ones. The loading screen, the scene
 * manager and the game's events are static, hence the shared collection and the teardown in
 * Dispose.
 */
using BrixTools;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Scenes;

/// <summary>
/// The boot and the loading screen as the game runs them: the boot's object that outlives every
/// scene, the screen over each load, the run started by mode once "Game" has loaded, the bar, and
/// a start that fails bringing the player back to the menu with a message.
/// </summary>
[Collection("Static")]
public sealed class LoadingScreenTests : SceneStepTest, IDisposable
{
    /// <summary>
    /// Given to the starts and compared with the tribe's seed at the end, which shows that it was
    /// carried through the loading screen.
    /// </summary>
    private const int Seed = 3;

    // The autosave and the settings of these runs go to a folder of the test's own.
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// Calls the inherited Dispose, not itself. The game is taken down first, so that what it still
    /// logs or writes finds the capture and the folder in place.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Read anew at each use, so it follows the current instance. It may only be used once the
    /// boot's object exists; the steps that come before that use the return value of
    /// EnsureBootObject.
    /// </summary>
    private static LoadingCanvas Loading => LoadingCanvas.instance!;

    [Fact]
    public void The_screen_hides_when_Preload_completes_and_again_when_Main_completes()
    {
        // Starts as true so that the check also fails if the wrapped build never ran.
        var shownWhileMainBuilds = true;
        // Main is registered again after RegisterScenes, so that the wrapper stands in for the
        // plain build. It reads the flag before building, at the moment between the two loads.
        Step("register the scenes, Main noting the screen as it is built", () =>
        {
            DataBanks.ResetAll();
            GameBoot.RegisterScenes();
            SceneManager.Register(MainScene.Name, _ =>
            {
                shownWhileMainBuilds = Loading.IsShown;
                MainScene.Build();
            });
        });
        // Both loads are asked for in one step, and the screen is already up when the calls
        // return, before either scene is built.
        Step("make the boot's object and ask for Preload and Main, as the start-up does", () =>
        {
            var loading = GameBoot.EnsureBootObject();
            loading.LoadPreloadScene();
            loading.LoadScene(MainScene.Name);
            Assert.True(loading.IsShown);
        });
        Check("Preload's completion hid the screen before Main was built, and Main's left it hidden", () =>
        {
            Assert.False(shownWhileMainBuilds);
            Assert.False(Loading.IsShown);
            Assert.Equal(MainScene.Name, SceneManager.ActiveScene.Name);
            Assert.Equal(1f, Loading.fillImage!.FillAmount);
        });
        Check("the boot's object holds the clock of the timers and outlives the loads", () =>
        {
            Assert.True(Loading.GameObject.IsPersistent);
            var time = Loading.GameObject.GetComponent<TimeSystem>();
            Assert.NotNull(time);
            Assert.True(time.IsRunning);
            // Ensure must hand back the clock that is there already; a second one would advance
            // the timers twice.
            Assert.Same(time, TimeSystem.Ensure());
        });
        RunSteps();
    }

    /// <summary>
    /// Scene arguments are text, so the count goes in as a string, written with the invariant
    /// culture to read the same on any machine. No menu is involved: the scene's own argument has
    /// to bring about the quick game.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(30)]
    public void The_game_scene_opened_alone_with_a_pupil_count_starts_a_quick_game_of_that_many_pupils(int pupils)
    {
        Boot(GameScene.Name, new Dictionary<string, string> { [LoadingCanvas.PupilsParameter] = pupils.ToString(System.Globalization.CultureInfo.InvariantCulture) }, Seed);
        Until("the quick game's map is up", static () => GameManager.currentGame?.map != null && !Loading.IsShown, 600);
        Check("the quick game's tribe, with the seed and that many pupils, no autosave asked for", () =>
        {
            Assert.Equal(GameModeEnum.QUICK, Loading.gameModeEnum);
            Assert.Equal(MainScene.QuickGameTribe, GameManager.currentGame!.tribe!.id);
            Assert.Equal(pupils, UnitManager.units.Values.Count(static u => u.type == UnitType.pupil && u.owned));
            Assert.DoesNotContain(_log.Warnings, static w => w.Contains("autosave", StringComparison.Ordinal));
        });
        RunSteps();
    }

    [Fact]
    public void A_quick_game_keeps_the_screen_up_through_the_map_generation_and_hides_it_once_the_game_has_started()
    {
        // Lists rather than flags, so that the later comparison with a single entry also proves
        // each event fired just once.
        var shownAtGameStart = new List<(bool Shown, bool MapThere)>();
        var shownAtMapGenerated = new List<bool>();
        Boot(MainScene.Name, seed: Seed);
        Step("note the screen when the game starts and when its map is announced", () =>
        {
            GameManager.onGameStart += () => shownAtGameStart.Add((Loading.IsShown, GameManager.currentGame?.map != null));
            // Subscribed before the click: the loading screen's own handler comes after it.
            GameSystem.onMapGenerated += () => shownAtMapGenerated.Add(Loading.IsShown);
        });
        // The screen must be up as soon as QuickGame returns, not a frame later. The mode is
        // checked here too, before the load has had a chance to run.
        Step("click the quick game", () =>
        {
            MainScene.QuickGame();
            Assert.True(Loading.IsShown);
            Assert.Equal(GameModeEnum.QUICK, Loading.gameModeEnum);
        });
        Until("the screen is hidden", () => !Loading.IsShown, 120);
        Check("it stayed up until the new game had started with its map", () =>
        {
            Assert.Equal([(true, true)], shownAtGameStart);
            Assert.Equal([true], shownAtMapGenerated);
            Assert.False(Loading.IsWaitingForRun);
            Assert.Equal(GameScene.Name, SceneManager.ActiveScene.Name);
        });
        Until("the camera has glided to the start cell", () =>
        {
            var controls = (CameraControlsScript)GameManager.currentGame!.cam!;
            var start = UnitManager.units.Values.Single(u => u.type == UnitType.caravan).currentCell!;
            return System.Numerics.Vector3.Distance(controls.Position, start.Transform.Position) < 0.01f;
        }, 60);
        // Pupils exist from the start but are inactive until the caravan is settled. That is why
        // they are counted in the unit list and tested with ActiveSelf, while the caravan must be
        // visible through its whole parent chain.
        Check("the caravan and the hidden pupils stand on the start cell, the camera's rig over it", () =>
        {
            var game = GameManager.currentGame!;
            var caravan = UnitManager.units.Values.Single(u => u.type == UnitType.caravan);
            var start = caravan.currentCell!;
            var pupils = UnitManager.units.Values.Where(u => u.type == UnitType.pupil).ToList();
            Assert.Equal(STribesBank.tribeById[0].numberOfPupil, pupils.Count);
            Assert.All(pupils, p => Assert.Same(start, p.currentCell));
            Assert.All(pupils, p => Assert.False(p.GameObject.ActiveSelf));
            Assert.True(caravan.GameObject.ActiveInHierarchy);
            var controls = (CameraControlsScript)game.cam!;
            Assert.Same(Camera.Main, controls.Camera);
            // The camera hangs below the controls' transform, so moving the rig moves the view
            // with it.
            Assert.Same(controls.CameraTransform, Camera.Main!.Transform.Parent);
            // Every object of the run passes its drags and the wheel up to the camera controls.
            Assert.Same(controls, caravan.GetComponentInParent<CameraControlsScript>());
            Assert.Same(controls, start.GetComponentInParent<CameraControlsScript>());
            Assert.Equal(Seed, game.tribe!.seed);
        });
        Step("go back to the menu", () => Loading.LoadScene(MainScene.Name));
        // Going to the menu without a mode leaves the last one in place, so QUICK here does not
        // mean that a run is waiting. Continue is on offer although no day was played in this
        // test.
        Check("the menu keeps the mode of the last start and the screen is hidden", () =>
        {
            Assert.Equal(GameModeEnum.QUICK, Loading.gameModeEnum);
            Assert.False(Loading.IsShown);
            Assert.Equal(MainScene.Name, SceneManager.ActiveScene.Name);
            Assert.NotNull(MainScene.Current!.Continue);
        });
        RunSteps();
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// A hundredth every tenth of a second makes 0.1 a second, times the time scale: 5 s give 0.5,
    /// 10 s give 1, and 5 s at half speed give 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 0.5f)]
    [InlineData(1f, 10f, 1f)]
    [InlineData(0.5f, 5f, 0.25f)]
    public void The_bar_gains_a_hundredth_every_tenth_of_a_scaled_second_and_shows_full_past_one(float timeScale, float seconds, float expected)
    {
        Boot();
        // The canvas is enabled and the routine started by hand, so the bar can be watched for
        // seconds without a load that takes that long.
        Step("show the screen over a long load", () =>
        {
            Time.TimeScale = timeScale;
            Loading.loadingCanvas!.Enabled = true;
            Loading.StartRoutine(Loading.UpdateFill());
        });
        // Empty steps let time pass at 60 frames a second. For 5 s the loop adds 299, which with
        // the step that started the routine makes 300.
        for (var i = 1; i < (int)(seconds * 60f); i++)
        {
            Step("frame " + i, () => { });
        }
        // The lower bound leaves room for waits that overrun a little each time, the upper one for
        // a single step too many. For an expected 0.5 the range is 0.425 to 0.511.
        Check("the bar", () =>
        {
            // A wait of 0.1 s ends on the first frame at or past it: a step every six or seven frames.
            Assert.InRange(Loading.fill, expected * 0.85f, expected + 0.011f);
            // The fill itself may run past 1, but the image is held at 1.
            Assert.Equal(Math.Min(1f, Loading.fill), Loading.fillImage!.FillAmount, 5);
        });
        Step("hide it", () => Loading.ResetFill());
        // The routine notices the hidden screen only when it next runs, so it is given a frame
        // before the fill is read.
        Step("the routine ends at its next step", () => { });
        Check("a hidden screen shows a full bar", () => Assert.Equal(1f, Loading.fill));
        RunSteps();
    }

    /// <summary>
    /// The mode QUICK is set while Preload and Main are still waiting. Their completions must not
    /// be taken for that of the game scene, or the run would start too early or more than once.
    /// </summary>
    [Fact]
    public void Loads_asked_back_to_back_complete_in_order_and_the_run_starts_once_in_the_game_scene()
    {
        var built = new List<string>();
        var starts = 0;
        Step("register the scenes, each noting its build", () =>
        {
            DataBanks.ResetAll();
            GameBoot.RegisterScenes();
            SceneManager.SceneLoaded += scene => built.Add(scene.Name);
            GameManager.onGameStart += () => starts++;
        });
        Step("ask for Preload, Main and a quick game in one frame", () =>
        {
            var loading = GameBoot.EnsureBootObject();
            loading.LoadPreloadScene();
            loading.LoadScene(MainScene.Name);
            // Tribe and seed are set before the load is asked for, so that they are in place
            // whenever the run starts.
            loading.tribe = 0;
            loading.runSeed = Seed;
            loading.LoadScene(GameScene.Name, GameModeEnum.QUICK);
        });
        Until("the screen is hidden", () => !Loading.IsShown, 120);
        Check("each load completed in the order asked, and one run started, in the game scene", () =>
        {
            Assert.Equal([PreloadScene.Name, MainScene.Name, GameScene.Name], built);
            Assert.Equal(1, starts);
            Assert.NotNull(GameManager.currentGame?.map);
        });
        RunSteps();
    }

    /// <summary>
    /// One row for each way of starting a run. The step below spoils all four at once, and the mode
    /// decides which obstacle is met; the message must name that mode.
    /// </summary>
    [Theory]
    [InlineData(GameModeEnum.LOAD, "Warning: Continue - ")]
    [InlineData(GameModeEnum.QUICK, "Warning: Quick game - ")]
    [InlineData(GameModeEnum.CUSTOM, "Warning: Custom game - ")]
    [InlineData(GameModeEnum.CAMPAIGN, "Warning: Campaign - ")]
    public void A_start_that_fails_hides_the_screen_and_returns_to_Main_with_a_message(GameModeEnum mode, string start)
    {
        Boot(MainScene.Name);
        Step("ask for a game that cannot start: no save, no such tribe, no custom tribe, no chapter", () =>
        {
            Loading.tribe = 999;
            Loading.tribeSO = null;
            // The last chapter has no data yet.
            Loading.chapterId = Constants.CAMPAIGN_CHAPTER_COUNT - 1;
            Loading.LoadScene(GameScene.Name, mode);
        });
        // Main is the active scene before the load has run, so its name alone would be met at
        // once. The screen, raised by LoadScene, is what makes this wait for the failure to play
        // out.
        Until("back on the menu with the screen hidden", () => SceneManager.ActiveScene.Name == MainScene.Name && !Loading.IsShown, 120);
        Check("the message says the start failed, the log why", () =>
        {
            var display = Loading.messageDisplay!;
            Assert.True(display.GameObject.ActiveInHierarchy);
            Assert.Equal(start + LoadingCanvas.FailedText, display.messageText!.Content);
            Assert.Equal(GameBoot.ErrorColor, display.messageText.Color);
            // The failure is expected as a warning in the log, and no half-made game may stay
            // behind as the current one.
            Assert.Contains(_log.Warnings, w => w.Contains("start of the game failed", StringComparison.Ordinal));
            Assert.False(Loading.IsWaitingForRun);
            Assert.Null(GameManager.currentGame);
        });
        Step("the next load takes the message away", () => Loading.LoadScene(MainScene.Name));
        Check("no message", () => Assert.False(Loading.messageDisplay!.GameObject.ActiveSelf));
        RunSteps();
    }

    [Fact]
    public void Timers_run_on_the_boots_clock_once_a_step_in_a_scene_that_brings_its_own()
    {
        // Minus one stands for not fired yet, as a frame number is never negative.
        var fired = -1;
        Boot(ShellGalleryScene.Name);
        Step("a one-second timer", () => TimerManager.NewTimer(1f, () => fired = Frame, false, true));
        Until("it fires", () => fired >= 0, 120);
        // A second is 60 steps, with a little slack for the frame on which the timer is made and
        // checked. Two clocks driving the same timers would fire it at about 30.
        Check("after a second of fixed steps, not half of one", () => Assert.InRange(fired, 59, 62));
        RunSteps();
    }
}
