/*
 * Plays the end of a run frame by frame and checks when the wave, the damage, the pop-up and the
 * end of the run come. StartRun must be the first call of a test, since it makes the game, the
 * pupils and the save that the later steps use. Lose then notes the frame of the defeat, and waits
 * are measured from it. Handlers on the end of the run and on the save's deletion record what
 * happened, so the checks can tell once from twice.
 */
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Shell;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// The end of a run on the loop, one fixed step per frame, with a window pausing the game
/// throughout (the delays run on unscaled timers): the three defeats' timings, a second cause, the
/// save deleted at once, and the victory.
/// </summary>
[Collection("Static")]
public sealed class DefeatTests : SceneStepTest, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-defeat-").FullName;
    /// <summary>
    /// Kept so that Dispose can put the process-wide data folder back for the tests that follow.
    /// </summary>
    private readonly string? _previousFolder = DataFolder.CommandLinePath;
    /// <summary>
    /// Collects the number passed with each deletion. A single 2 means that the save of tribe 2 was
    /// deleted once.
    /// </summary>
    private readonly List<int> _deleted = [];
    private GameData? _game;
    private UnitData[] _pupils = [];
    private int _startedAt;
    private int _runEnds;

    /// <summary>
    /// One frame lasts one fixed step, which lets a frame count be compared directly with the
    /// result of StepsToFire.
    /// </summary>
    protected override float FrameDelta => Time.FixedStep;

    void IDisposable.Dispose()
    {
        // The scene is torn down first, then the data folder setting is restored, and only then is
        // the temporary folder deleted, so the setting no longer points to it.
        Dispose();
        DataFolder.CommandLinePath = _previousFolder;
        Directory.Delete(_folder, recursive: true);
    }

    private static string SavePath => Constants.savePath + Constants.saveName;

    // The fixed steps an unscaled timer of this many seconds needs: the countdown is single
    // precision, and 6 s of 0.02 s steps leaves a sliver above 0 after 300 steps, so it fires on the 301st.
    private static int StepsToFire(float seconds)
    {
        // Repeats the timer's subtraction instead of dividing, since a division would hide the
        // rounding remainder that costs an extra step. The loop tests after subtracting, so even 0
        // seconds takes one step.
        var left = seconds;
        var steps = 0;
        do
        {
            left -= Time.FixedStep;
            steps++;
        }
        while (left > 0f);
        return steps;
    }

    private int FramesSinceTheDefeat => Time.FrameCount - _startedAt;

    // A running game with two pupils, its autosave of a run of tribe 2 on disk, and the save's
    // deletion wired to the end of the run as the game scene wires it; a window is open.
    private void StartRun()
    {
        Step("a run with two pupils and its autosave, a window open", () =>
        {
            // Comes before the save is written, so the run's files go to this test's folder.
            DataFolder.CommandLinePath = _folder;
            TimeSystem.Ensure();
            _game = new GameObject("Game").AddComponent<GameData>();
            _game.gameName = Constants.saveName;
            // Starts inactive, so finding it active later shows that the defeat raised it.
            _game.wave = new GameObject("Wave", null, active: false);
            // This handler runs again when the player confirms a defeat, after the save has
            // already gone. The tests rely on that second call adding nothing to the deleted list.
            _game.onDefeat += () => Loader.DeleteSave(_game.gameName, false);
            _game.onDefeat += () => _runEnds++;
            GameManager.currentGame = _game;
            _pupils = [new GameObject("Ana").AddComponent<UnitData>(), new GameObject("Bo").AddComponent<UnitData>()];
            UnitManager.units[1] = _pupils[0];
            UnitManager.units[2] = _pupils[1];
            var save = SaveSamples.Game();
            save.tribeId = 2;
            File.WriteAllBytes(SavePath, SaveRecords.Write(save));
            Loader.onSaveDeleted += _deleted.Add;
            TurnManager.Init((int)TurnPhase.action, 30);
            // Pausing the timers stands for the open window; the defeat's delays have to elapse
            // regardless.
            TimerManager.paused = true;
        });
    }

    private void Lose(LangKeys cause) => Step("the tribe loses: " + cause, () =>
    {
        // Taken in the same step as the defeat, so the frame of the defeat itself counts as 0.
        _startedAt = Time.FrameCount;
        GameManager.Defeat(cause);
    });

    /// <summary>
    /// The values are the cause, whether the wave rises, and the seconds until the pop-up. The lost
    /// campaign takes 6 s and the other two 14 s, though starvation shows no wave.
    /// </summary>
    public static TheoryData<LangKeys, bool, float> Causes => new()
    {
        { LangKeys.GAMEPLAY_DEFEAT_DROWNED, true, 14f },
        { LangKeys.CAMPAIGN_DEFEAT, false, 6f },
        { LangKeys.GAMEPLAY_DEFEAT_STARVED, false, 14f },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void Each_defeat_shows_its_wave_its_damage_and_its_pop_up_at_its_time(LangKeys cause, bool drowned, float popupDelay)
    {
        StartRun();
        Lose(cause);
        Check("the run stopped and its save went at once", () =>
        {
            Assert.True(GameManager.defeat);
            Assert.False(File.Exists(SavePath));
            Assert.Equal([2], _deleted);
            Assert.Equal(drowned, _game!.wave!.ActiveSelf);
        });
        if (drowned)
        {
            Until("the wave strikes", () => _pupils.All(static p => p.damage == 1000), 400);
            // Until stops at the first frame on which both pupils have 1000 damage, so equality
            // here pins the exact frame of the strike.
            Check("the wave struck after 6 s", () => Assert.Equal(StepsToFire(6f), FramesSinceTheDefeat));
        }
        Until("the defeat pop-up opens", () => ConfigurablePopupScript.current is not null, 800);
        Check("it opened at its time, with the cause as its text and one OK", () =>
        {
            Assert.Equal(StepsToFire(popupDelay), FramesSinceTheDefeat);
            var popup = ConfigurablePopupScript.current!;
            Assert.Equal((nameof(LangKeys.GAMEPLAY_DEFEAT), cause.ToString()), (popup.title, popup.text));
            Assert.Equal([nameof(LangKeys.GENERIC_OK)], popup.ButtonKeys);
            // Checks the other causes as well: without a wave the pupil must still have no damage.
            Assert.Equal(drowned ? 1000 : 0, _pupils[0].damage);
            Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
        });
        Step("the player confirms", () => Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK))));
        Check("the run ended on the next frame and found no save left to delete", () =>
        {
            // Confirming raises the end of the run, which also calls the deletion handler again;
            // the list still holds one entry because the file was gone.
            Assert.Equal(1, _runEnds);
            Assert.Equal([2], _deleted);
        });
        RunSteps();
    }

    [Fact]
    public void A_second_cause_during_a_defeat_changes_nothing()
    {
        StartRun();
        Lose(LangKeys.GAMEPLAY_DEFEAT_DROWNED);
        // No pupil really dies here; the call reports the cause that such a death would bring.
        Step("the last pupil dies of the wave's damage a little later", () => GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_STARVED));
        Step("and the campaign loses a unit", () => GameManager.Defeat(LangKeys.CAMPAIGN_DEFEAT));
        // The two are the strike at 6 s and the pop-up at 14 s. A second cause that was accepted
        // would have added its own.
        Check("only the drowning's two timers run", () => Assert.Equal(2, TimerManager.timers.Count));
        Until("the pop-up opens", () => ConfigurablePopupScript.current is not null, 800);
        Step("a few seconds more", () => { });
        // Counted from the defeat, 24 s is ten seconds past the pop-up. One started by the later
        // causes, a few frames behind, would have opened by then.
        Until("ten seconds more", () => FramesSinceTheDefeat > StepsToFire(24f), 600);
        Check("one pop-up, for the drowning, at 14 s", () =>
        {
            var popup = Assert.Single(ConfigurablePopupScript.shown);
            Assert.Equal(nameof(LangKeys.GAMEPLAY_DEFEAT_DROWNED), popup.text);
            Assert.Equal([2], _deleted);
            Assert.Empty(TimerManager.timers);
        });
        RunSteps();
    }

    [Fact]
    public void Quitting_before_the_defeat_pop_up_leaves_no_run_to_continue()
    {
        StartRun();
        Lose(LangKeys.GAMEPLAY_DEFEAT_STARVED);
        // The quit comes while the 14 s pop-up timer is still pending, so an empty timer list
        // shows that it was cancelled.
        Step("the player quits to the menu at once", () => _game!.Quit());
        Check("no save is left and no defeat timer follows to the menu", () =>
        {
            Assert.False(File.Exists(SavePath));
            Assert.Empty(TimerManager.timers);
            Assert.Equal([2], _deleted);
        });
        RunSteps();
    }

    [Fact]
    public void Victory_opens_its_pop_up_and_its_OK_ends_the_run_on_the_next_frame()
    {
        StartRun();
        Step("the journey is over", GameManager.Victory);
        Check("the victory pop-up", () =>
        {
            var popup = ConfigurablePopupScript.current!;
            Assert.Equal((nameof(LangKeys.GAMEPLAY_VICTORY), nameof(LangKeys.GAMEPLAY_VICTORY_TEXT)), (popup.title, popup.text));
            Assert.Equal([nameof(LangKeys.GENERIC_OK)], popup.ButtonKeys);
            Assert.False(GameManager.defeat);
        });
        Check("OK queues the end of the run", () =>
        {
            // The press is accepted, yet the counter is still 0 within the same step: the end of
            // the run is queued, not called directly.
            Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK)));
            Assert.Equal(0, _runEnds);
        });
        // An empty step gives the loop a frame in which to run the queued end.
        Step("one frame", () => { });
        Check("the run ended and its save went", () =>
        {
            Assert.Equal(1, _runEnds);
            Assert.False(File.Exists(SavePath));
        });
        RunSteps();
    }
}
