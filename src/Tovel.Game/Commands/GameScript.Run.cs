using System.Globalization;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Commands;

// The run: its game started as the player's new game, its clock, and what it reports.
public sealed partial class GameScript
{
    private readonly string _command;
    private readonly string _file;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private ChoiceWheelScript? _wheel;
    private GameSystem? _system;
    private TurnPhase _seenPhase;
    private int _seenDay;

    /// <summary>
    /// A runner for a command: <paramref name="output"/> takes what the lines print, <paramref name="error"/>
    /// each problem as "<c>command: FILE:LINE: problem</c>".
    /// </summary>
    public GameScript(string command, string file, TextWriter output, TextWriter error)
    {
        _command = command;
        _file = file;
        _output = output;
        _error = error;
    }

    /// <summary>Whether the runner drives the clock: a line that sets something going (a departure) runs its frames. The soak drives its own.</summary>
    public bool DrivesClock { get; init; } = true;

    /// <summary>Each line is printed, after "&gt; ", before what it does.</summary>
    public bool EchoLines { get; set; }

    /// <summary>Called with the heading of every phase the clock reaches ("day 3 action").</summary>
    public Action<string>? OnPhase { get; init; }

    /// <summary>Called once the day a <c>next</c> played has come to its next planning.</summary>
    public Action<int>? OnDayPlayed { get; init; }

    /// <summary>Called before the next-day button is pressed, with the day it ends.</summary>
    public Action<int>? OnDayStarting { get; init; }

    /// <summary>Called on the last frame of the action phase, after its end calls (the movement points it left).</summary>
    public Action? OnActionEnd { get; init; }

    /// <summary>Called on the first frame of the cleanup, after its start calls (the feeding has queued its costs).</summary>
    public Action? OnCleanup { get; init; }

    /// <summary>Whether a line has had a problem.</summary>
    public bool Failed { get; private set; }

    /// <summary>Whether the run has ended (a defeat): a script stops there.</summary>
    public static bool RunEnded => GameManager.defeat;

    /// <summary>The tribe, seed and pupil count the run starts with (set by <c>tribe</c>, <c>seed</c> and <c>pupils</c>).</summary>
    public (int Tribe, int Seed, int? Pupils) Setup { get; set; }

    /// <summary>Whether the run's game stands.</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// Starts <paramref name="start"/> on the main thread's context, so that every continuation of
    /// the task comes back to the loop's frames, as the window's own loop runs them.
    /// </summary>
    public static TTask OnLoop<TTask>(Func<TTask> start)
        where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(start);
        var previous = SynchronizationContext.Current;
        MainThreadContext.Install();
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> with the data folder a temporary one of its own: the run saves as
    /// the game does, never into the player's folder.
    /// </summary>
    public static int InOwnDataFolder(string prefix, Func<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var dataFolder = DataFolder.CommandLinePath;
        var folder = Directory.CreateTempSubdirectory(prefix);
        DataFolder.CommandLinePath = folder.FullName;
        try
        {
            return body();
        }
        finally
        {
            // The run's last save lands before its folder goes.
            Loader.WaitForWrites();
            DataFolder.CommandLinePath = dataFolder;
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Starts the run: the registries filled from <paramref name="dataDir"/>, the game scene's
    /// objects built headless and the player's new game of the tribe with the seed (and the pupil
    /// count when given), its frames on the main thread's context. False, reported, when it cannot start.
    /// </summary>
    public bool Start(string dataDir, out CellInfo? start, out TribeSO? tribe)
    {
        Started = true;
        start = null;
        if (!CommandData.TryLoadTribe(_command, dataDir, Setup.Tribe, _error, out tribe))
        {
            return false;
        }
        _system = HeadlessGame.Build();
        UnitSystem.Ensure(_system.game!);
        // The orders are clicked on the game screen's wheel, as the player clicks them.
        _wheel = HudWidgets.ChoiceWheel(ShellWidgets.Canvas("Orders").Transform);
        var run = tribe.WithSeed(Setup.Seed);
        if (Setup.Pupils is { } count)
        {
            run = run.WithPupilCount(count);
        }
        var system = _system;
        var started = OnLoop(() => system.NewGame(Constants.saveName, run));
        if (!EngineLoop.RunUntil(() => started.IsCompleted, MaxFramesPerDay, FrameDelta) || !started.GetAwaiter().GetResult())
        {
            _error.WriteLine(_command + ": the new game could not be built (the log says why)");
            return false;
        }
        start = UnitManager.units.Values.FirstOrDefault(static u => u && u.type == UnitType.caravan)?.currentCell;
        (_seenPhase, _seenDay) = (TurnManager.CurrentPhase, TurnManager.currentMapTurnCount);
        return true;
    }

    /// <summary>
    /// Plays the steps in order: the run starts (<see cref="Start"/>) at the first step that is not a
    /// set-up one, unless it stands already; a step's problem is reported and the script goes on; the
    /// end of the run (a defeat) or <c>end</c> stops it.
    /// </summary>
    public bool Run(IEnumerable<ScriptStep> steps, Func<bool> start)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(start);
        foreach (var step in steps)
        {
            if (!Started && !IsSetUp(step.Verb) && !start())
            {
                return false;
            }
            if (step.Verb == "end")
            {
                break;
            }
            if (EchoLines)
            {
                _output.WriteLine("> " + step.Text);
            }
            if (Play(step).Problem is { } problem)
            {
                Report(step, problem);
            }
            if (Started && RunEnded)
            {
                _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"defeat on day {TurnManager.currentMapTurnCount}"));
                break;
            }
        }
        return true;
    }

    /// <summary>Reports a step's problem as "<c>command: FILE:LINE: problem</c>".</summary>
    public void Report(ScriptStep step, string problem)
    {
        ArgumentNullException.ThrowIfNull(step);
        _error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_command}: {_file}:{step.Line}: {problem}"));
        Failed = true;
    }

    /// <summary>One frame of the clock; every phase it reaches is reported.</summary>
    public void Frame()
    {
        EngineLoop.RunFrame(FrameDelta);
        Seen();
    }

    // A phase reached since the last frame: its report, and the action's end watched once.
    private void Seen()
    {
        if (TurnManager.CurrentPhase == _seenPhase && TurnManager.currentMapTurnCount == _seenDay)
        {
            return;
        }
        _seenPhase = TurnManager.CurrentPhase;
        _seenDay = TurnManager.currentMapTurnCount;
        if (_seenPhase == TurnPhase.action && OnActionEnd is { } actionEnd)
        {
            // Raised once, between the action's end calls and the cleanup's start.
            TurnManager.CallOnNextPhaseChange(actionEnd);
        }
        if (_seenPhase == TurnPhase.cleanup)
        {
            OnCleanup?.Invoke();
        }
        OnPhase?.Invoke(string.Create(CultureInfo.InvariantCulture, $"day {_seenDay} {_seenPhase}"));
    }

    // The next-day button, then the day played frame by frame to the next planning (or the end of the run).
    private ScriptResult NextDay()
    {
        if (TurnManager.CurrentPhase != TurnPhase.planning)
        {
            return ScriptResult.Failed("the next day starts from planning only");
        }
        var day = TurnManager.currentMapTurnCount;
        OnDayStarting?.Invoke(day);
        GameManager.ConfirmNextTurn();
        if (ConfigurablePopupScript.current is { title: nameof(LangKeys.GAMEPLAY_NEXTDAY) })
        {
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
        }
        Seen();
        if (TurnManager.CurrentPhase == TurnPhase.planning)
        {
            return ScriptResult.Failed("the next day is blocked" + (TurnManager.preventNextTurn ? " (no housing)" : string.Empty));
        }
        var frames = 0;
        while (!(TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount > day) && !RunEnded)
        {
            if (++frames > MaxFramesPerDay)
            {
                return ScriptResult.Failed("the day did not end");
            }
            Frame();
        }
        // The deaths of the day's last changes come on the next frame.
        Frame();
        OnDayPlayed?.Invoke(day);
        return ScriptResult.Done;
    }

    // Days to the planning of day N; the end of the run stops them.
    private ScriptResult Days(int until)
    {
        while (TurnManager.currentMapTurnCount < until && !RunEnded)
        {
            if (NextDay() is { Problem: not null } stuck)
            {
                return stuck;
            }
        }
        return ScriptResult.Done;
    }
}
