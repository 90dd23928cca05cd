using Tovel.Engine.Logging;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// The autosave's save and profile written as one: a process that dies at any point of the pair
/// (inside the journal's write, with the journal in place, between the save and the profile,
/// inside the profile's write) leaves files that a continue plays on from with the day's counters
/// counted once, never twice and never lost; a lost run left through the menu keeps the start
/// bonus its loss offered.
/// </summary>
[Collection("Static")]
public sealed class SaveCommitTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();
    private GameSystem _system = null!;
    private Task<bool>? _task;

    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    // Where the dying process stops: a write's temporary file complete but not renamed, or a step of the pair done.
    public static TheoryData<string> KillPoints => ["journal write", "journal in place", "save in place", "profile write", "no kill"];

    // The second day's counters are in the save of a decision made that day (a knowledge purchase,
    // say) when its end's autosave is killed: counted in the profile as well as in that save, a
    // continue would add them again at the end of the day it plays.
    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_process_killed_anywhere_in_the_autosave_counts_the_day_s_counters_once_after_a_continue(string point)
    {
        StartRun(4);
        // The day the run starts on (day 0) writes only the save.
        Step("the start day ends", EndDay);
        Until("the first day has come", () => TurnManager.currentMapTurnCount == 1 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Step("the first day ends and its autosave writes the day's counters into the profile", () =>
        {
            GameManager.currentGame!.stats.remainsAnalyzed = 3;
            GameManager.currentGame.stats.deaths = 2;
            EndDay();
        });
        Until("the next day has come", () => TurnManager.currentMapTurnCount == 2 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Check("the profile holds the first day's counters, the save none", () =>
        {
            Assert.Equal((3, 2, 0), Counted());
        });
        Step("a decision of the second day is saved, then the day's autosave is killed at " + point, () =>
        {
            GameManager.currentGame!.stats.remainsAnalyzed = 5;
            Loader.Save(Constants.saveName);
            Kill(point);
            EndDay();
        });
        Until("the second day's end is over", () => TurnManager.currentMapTurnCount == 3 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Step("the process dies", () =>
        {
            Loader.WaitForWrites();
            GameState.Reset();
        });
        Check("what it left counts every counter once, in the profile or still in the save", () =>
        {
            var (analyzed, deaths, inSave) = Counted();
            Assert.Equal(8, analyzed + inSave);
            Assert.Equal(2, deaths);
        });
        Boot();
        Step("a new process continues the run", () =>
        {
            GameManager.profile = Loader.LoadProfile();
            _system = HeadlessGame.Build();
            _task = _system.LoadLast();
        });
        Until("the run is loaded", () => _task!.IsCompleted, 600);
        Step("and plays a day to its autosave", () =>
        {
            Assert.True(_task!.Result);
            EndDay();
        });
        Until("the day is over", () => TurnManager.CurrentPhase == TurnPhase.planning && !Loader.Writing, 600);
        Check("the profile counts the two days' counters once", () =>
        {
            Assert.Equal((8, 2, 0), Counted());
            Assert.Equal(8, Loader.LoadProfile().remainsAnalyzed);
        });
        RunSteps();
    }

    [Fact]
    public void An_autosave_that_fails_is_written_by_the_next_write_so_the_profile_never_gets_ahead_of_the_save()
    {
        StartRun(6);
        Step("the start day ends", EndDay);
        Until("the first day has come", () => TurnManager.currentMapTurnCount == 1 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Step("the first day's autosave cannot be written: the disk is full", () =>
        {
            GameManager.currentGame!.stats.remainsAnalyzed = 4;
            DataFiles.BeforeRename = static _ => throw new IOException("No space left on device");
            EndDay();
        });
        Until("the next day has come", () => TurnManager.currentMapTurnCount == 2 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Check("nothing of it reached the disk, and the log says why", () =>
        {
            Loader.WaitForWrites();
            Assert.Contains(_log.Warnings, static w => w.StartsWith("[SAVE] The save tovel could not be written: ", StringComparison.Ordinal));
            Assert.False(File.Exists(DataFiles.PathOf(SaveFileNames.Profile)));
        });
        Step("room again: the next profile write (a halt change, say) takes the save with it", () =>
        {
            DataFiles.BeforeRename = null;
            Loader.SaveProfile();
            Loader.WaitForWrites();
        });
        Check("the save of that day's end and its profile are on disk together", () =>
        {
            Assert.Equal((4, 0, 0), Counted());
            Assert.Equal(1, SaveRecords.ReadGame(File.ReadAllBytes(DataFiles.PathOf(SaveFileNames.Save))).currentMapTurnCount);
        });
        RunSteps();
    }

    [Fact]
    public void A_lost_run_left_through_the_menu_keeps_the_start_bonus_its_loss_offered()
    {
        StartRun(5);
        Step("a day is played after travelling, then the tribe drowns", () =>
        {
            GameManager.profile.currentGameTravelCount = 2;
            EndDay();
        });
        Until("the next day has come", () => TurnManager.currentMapTurnCount == 1 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Step("the defeat deletes the save, and the player quits through the menu", () =>
        {
            GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_DROWNED);
            Assert.Equal(2, GameManager.profile.lastGameTravelCount);
            GameManager.currentGame!.Quit();
            Loader.WaitForWrites();
        });
        Check("the next run is offered its start bonus", () =>
        {
            Assert.Equal(2, GameManager.profile.lastGameTravelCount);
            Assert.Equal(2, Loader.LoadProfile().lastGameTravelCount);
            Assert.False(Loader.SaveExists());
        });
        RunSteps();
    }

    private void StartRun(int seed)
    {
        Boot();
        Step("build the game's objects", () => _system = HeadlessGame.Build());
        Step("start a new game", () => _task = _system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(seed)));
        Until("the new game is built and autosaved", () => _task!.IsCompleted && Loader.saveCount == 1, 60);
        Check("the game started", () => Assert.True(_task!.Result));
    }

    // The next-day button; idle pupils are confirmed as the player would.
    private static void EndDay()
    {
        GameManager.ConfirmNextTurn();
        if (ConfigurablePopupScript.current is not null)
        {
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
        }
    }

    // The remains analysed and deaths the profile file holds, and the remains analysed still in the save's run.
    // The files are read as the game reads them: a pair left half written is finished first.
    private static (int Analyzed, int Deaths, int InSave) Counted()
    {
        Assert.True(Loader.SaveExists());
        Assert.False(File.Exists(DataFiles.PathOf(SaveFileNames.Commit)));
        var profile = SaveRecords.ReadProfile(File.ReadAllBytes(DataFiles.PathOf(SaveFileNames.Profile)));
        var save = SaveRecords.ReadGame(File.ReadAllBytes(DataFiles.PathOf(SaveFileNames.Save)));
        return (profile.remainsAnalyzed, profile.totalPupilDeath, save.stats!.remainsAnalyzed);
    }

    // The process stops at the point as a kill would: nothing after it is written.
    private static void Kill(string point)
    {
        static void Die() => throw new IOException("the process was killed here");
        switch (point)
        {
            case "journal write":
                DataFiles.BeforeRename = static path => { if (Path.GetFileName(path).StartsWith(SaveFileNames.Commit + ".", StringComparison.Ordinal)) { Die(); } };
                break;
            case "profile write":
                DataFiles.BeforeRename = static path => { if (Path.GetFileName(path).StartsWith(SaveFileNames.Profile + ".", StringComparison.Ordinal)) { Die(); } };
                break;
            case "journal in place":
                DataCommit.AfterStep = static step => { if (step == "journal") { Die(); } };
                break;
            case "save in place":
                DataCommit.AfterStep = static step => { if (step == SaveFileNames.Save) { Die(); } };
                break;
        }
    }
}
