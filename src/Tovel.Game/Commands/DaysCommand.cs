using System.CommandLine;
using System.Globalization;
using Tovel.Flow;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel days --seed K [--days N] [--tribe T] [--dir DIR]</c>: starts a new game of a tribe with a
/// fixed seed headless, as the player's new game does, and plays it on the engine loop frame by
/// frame, ending every day through the next-day button as the player would (headless, it answers
/// "continue" when asked about idle pupils, and says so). It prints the phase log: one line per
/// phase with its day, the turn limit, the events raised and the autosaves so far, until the run
/// ends (then the defeat and its pop-up) or N days have been played. Nobody gives an order, so the
/// caravan never settles and the tribe starves before the flood comes (seed 7 on day 30). One seed always prints one
/// log. The run keeps its autosave and profile in a folder of its own (DIR, by default "days" in
/// the data folder), never the player's; <c>tovel days --continue</c> loads that autosave as the
/// main menu's continue does and plays on with the same log. <c>--trace</c> first prints the day's
/// calls, phase by phase, in the order they run.
/// </summary>
public sealed class DaysCommand : IDeveloperCommand
{
    /// <summary>Frames the run may take before it counts as stuck.</summary>
    public const int MaxFrames = 200_000;

    /// <summary>The length of a frame of the run, in seconds.</summary>
    public const float FrameDelta = 1f / 60f;

    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("days");
    private readonly Option<int?> _seed;
    private readonly Option<int?> _days;
    private readonly Option<int?> _tribe;
    private readonly Option<bool> _continue;
    private readonly Option<string?> _dir;
    private readonly Option<bool> _trace;

    /// <summary>The command on the shipped data.</summary>
    public DaysCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public DaysCommand(string dataDir)
    {
        _dataDir = dataDir;
        _seed = _reader.Int("--seed");
        _days = _reader.Int("--days", min: 0);
        _tribe = _reader.Int("--tribe", min: 0);
        _continue = _reader.Flag("--continue");
        _dir = _reader.Text("--dir", "DIR");
        _trace = _reader.Flag("--trace");
    }

    /// <summary>The folder a run keeps its save and profile in when no <c>--dir</c> is given: "days" in the data folder.</summary>
    public static string DefaultFolder => Path.Combine(Tovel.Engine.Storage.DataFolder.Path, "days");

    public string Name => "days";

    public string Usage => "days --seed K [--days N] [--tribe T] [--dir DIR] | --continue [--days N] [--dir DIR] | --trace";

    public string Summary => "a new game played day by day without orders: the phase log to the run's end (the tribe starves first, or drowns) or N days; --continue: the run's autosave loaded and played on; --trace: the day's calls in their order first";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        var resume = values.Get(_continue);
        var seed = values.Get(_seed);
        if (values.Get(_trace))
        {
            // The day's calls in the order they run, before the run that plays them (if any).
            output.Write(DaySchedule.Describe());
            if (!resume && !seed.HasValue)
            {
                return CommandExit.Done;
            }
        }
        if (resume == seed.HasValue || (resume && values.Has(_tribe)))
        {
            error.WriteLine("days: give either --seed (and --tribe) for a new run or --continue for the saved one");
            error.WriteLine("usage: tovel " + Usage);
            return CommandExit.BadArguments;
        }
        var days = values.Get(_days);
        var tribeId = values.Get(_tribe) ?? 0;

        // The run saves and deletes its save as the game does, in a folder of its own, so the
        // player's autosave is never touched; a new run empties it first, so no earlier run's save
        // counts as a lost run and no earlier profile changes the new run.
        var folder = values.Get(_dir) is { Length: > 0 } dir ? Path.GetFullPath(dir) : DefaultFolder;
        var dataFolder = Tovel.Engine.Storage.DataFolder.CommandLinePath;
        try
        {
            Directory.CreateDirectory(folder);
            Tovel.Engine.Storage.DataFolder.CommandLinePath = folder;
            if (!resume)
            {
                File.Delete(Path.Combine(folder, SaveFileNames.Save));
                File.Delete(Path.Combine(folder, SaveFileNames.Profile));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Tovel.Engine.Storage.DataFolder.CommandLinePath = dataFolder;
            error.WriteLine("days: the folder " + folder + " cannot hold the run: " + e.Message);
            return CommandExit.Failed;
        }
        try
        {
            return resume ? Continue(folder, days, output, error) : Play(seed!.Value, days, tribeId, output, error);
        }
        finally
        {
            // The run's last save lands in its folder before the command ends.
            Loader.WaitForWrites();
            Tovel.Engine.Storage.DataFolder.CommandLinePath = dataFolder;
        }
    }

    private int Play(int seed, int? days, int tribeId, TextWriter output, TextWriter error)
    {
        // A run starts from a process as it starts: a second run in the same process prints the same log.
        if (!CommandData.TryLoadTribe(Name, _dataDir, tribeId, error, out var tribe))
        {
            return CommandExit.Failed;
        }

        var log = new PhaseLog(output);
        var system = HeadlessGame.Build();
        GameManager.onGameStart += log.Watch;
        var started = GameScript.OnLoop(() => system.NewGame(Constants.saveName, tribe.WithSeed(seed)));
        if (!EngineLoop.RunUntil(() => started.IsCompleted, MaxFrames, FrameDelta) || !started.GetAwaiter().GetResult())
        {
            error.WriteLine("days: the new game of tribe " + tribeId.ToString(CultureInfo.InvariantCulture) + " with seed "
                + seed.ToString(CultureInfo.InvariantCulture) + " could not be built (the log says why)");
            return CommandExit.Failed;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tribe {tribe.id} ({tribe.name}), seed {seed}, map seed {GameManager.currentMapSeed} at (-1, 2), turn limit {TurnManager.maxTurn}"));
        return PlayDays(days, log, output, error);
    }

    // The run's autosave loaded as the main menu's continue does (the profile read first, as the
    // executable does), then played on exactly as a new run is.
    private int Continue(string folder, int? days, TextWriter output, TextWriter error)
    {
        GameState.Reset();
        if (!CommandData.Load(_dataDir, error, Name))
        {
            return CommandExit.Failed;
        }
        if (!Loader.SaveExists())
        {
            error.WriteLine("days: no saved run to continue in " + folder);
            return CommandExit.Failed;
        }
        GameManager.profile = Loader.LoadProfile();
        var log = new PhaseLog(output);
        var system = HeadlessGame.Build();
        GameManager.onGameStart += log.Watch;
        var loaded = GameScript.OnLoop(system.LoadLast);
        if (!EngineLoop.RunUntil(() => loaded.IsCompleted, MaxFrames, FrameDelta) || !loaded.GetAwaiter().GetResult())
        {
            error.WriteLine("days: the saved run in " + folder + " cannot be continued (the log says why)");
            return CommandExit.Failed;
        }
        var tribe = GameManager.currentGame?.tribe;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"continued: tribe {tribe?.id} ({tribe?.name}), day {TurnManager.currentMapTurnCount} of {TurnManager.maxTurn}, {TurnManager.CurrentPhase}"));
        return PlayDays(days, log, output, error);
    }

    private static int PlayDays(int? days, PhaseLog log, TextWriter output, TextWriter error)
    {
        var defeatSeen = false;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            if (GameManager.defeat)
            {
                if (!defeatSeen)
                {
                    defeatSeen = true;
                    log.Flush();
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"defeat on day {TurnManager.currentMapTurnCount} of {TurnManager.maxTurn}, autosaves: {Loader.saveCount}, save kept: {Loader.SaveExists()}"));
                }
                // The run stays on screen until its pop-up comes; the player confirms it.
                if (ConfigurablePopupScript.current is { } popup)
                {
                    output.WriteLine("pop-up " + popup.title + ": " + popup.text + ", answered " + nameof(LangKeys.GENERIC_OK));
                    ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK));
                    EngineLoop.RunFrame(FrameDelta);
                    return CommandExit.Done;
                }
            }
            else if (TurnManager.CurrentPhase == TurnPhase.planning)
            {
                if (days is { } limit && TurnManager.currentMapTurnCount >= limit)
                {
                    log.Flush();
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stopped at the start of day {TurnManager.currentMapTurnCount}"));
                    return CommandExit.Done;
                }
                // An alea's pop-up of the last cleanup is read and closed, as the player would.
                if (ConfigurablePopupScript.current is { } told)
                {
                    output.WriteLine("pop-up " + told.title + ": " + told.text + ", answered " + nameof(LangKeys.GENERIC_OK));
                    ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK));
                }
                if (!log.EndDay())
                {
                    log.Flush();
                    error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"days: the next day is blocked on day {TurnManager.currentMapTurnCount}"));
                    return CommandExit.Failed;
                }
            }
            EngineLoop.RunFrame(FrameDelta);
        }
        log.Flush();
        error.WriteLine("days: the run did not end within " + MaxFrames.ToString(CultureInfo.InvariantCulture) + " frames");
        return CommandExit.Failed;
    }

    /// <summary>Collects what happens in each phase and writes one line per phase once it is over.</summary>
    private sealed class PhaseLog(TextWriter output)
    {
        private readonly List<string> _events = [];
        private string? _open;
        private int _endedDay = -1;

        // Every game start empties the turn engine's subscribers and phase calls first, so the log
        // subscribes again each time. Its end calls come after the game's own (the autosave among
        // them), so a phase's line counts its autosave; what happens between the end of a phase
        // and the next one's start (the new day) goes to the next line.
        public void Watch()
        {
            for (var phase = TurnPhase.planning; phase <= TurnPhase.cleanup; phase++)
            {
                TurnManager.AddPhaseCall(phase, Flush, true);
            }
            TurnManager.CallOnPhaseChange(OnPhaseChange);
            TurnManager.onNewTurn += OnNewTurn;
            TurnManager.onMaxTurnChange = (TurnManager.onMaxTurnChange - OnMaxTurnChange) + OnMaxTurnChange;
            SelectionManager.onSelect += OnSelect;
            Open();
        }

        // The player's next-day button, once per planning phase; headless, the confirmation that
        // pupils are idle is answered "continue". False when the day cannot end.
        public bool EndDay()
        {
            var day = TurnManager.currentMapTurnCount;
            if (_endedDay == day)
            {
                return false;
            }
            _endedDay = day;
            GameManager.ConfirmNextTurn();
            if (ConfigurablePopupScript.current is { } popup)
            {
                _events.Add("pop-up " + popup.title + " answered " + nameof(LangKeys.GENERIC_CONTINUE));
                ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
            }
            return true;
        }

        public void Flush()
        {
            if (_open is null)
            {
                return;
            }
            var events = _events.Count == 0 ? "-" : string.Join(", ", _events);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_open}  events: {events}  autosaves: {Loader.saveCount}"));
            _open = null;
            _events.Clear();
        }

        private void Open()
        {
            _open = string.Create(CultureInfo.InvariantCulture,
                $"day {TurnManager.currentMapTurnCount,3} of {TurnManager.maxTurn}  {TurnManager.CurrentPhase,-8}");
        }

        private void OnPhaseChange(TurnPhase phase) => Open();

        private void OnNewTurn() => _events.Add("new day");

        private void OnMaxTurnChange(int limit) => _events.Add("limit " + limit.ToString(CultureInfo.InvariantCulture));

        private void OnSelect() => _events.Add("select");
    }
}
