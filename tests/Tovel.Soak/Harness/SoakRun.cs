using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Buildings;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Soak.Harness;

/// <summary>How a soak run ended.</summary>
public enum SoakOutcome
{
    /// <summary>The journey's end was reached.</summary>
    victory,

    /// <summary>The flood took the tribe.</summary>
    drowned,

    /// <summary>The last pupil died.</summary>
    starved,

    /// <summary>The run was still going past its day or wall-time limit.</summary>
    hang,

    /// <summary>The game could not be built, a day could not end, or something threw.</summary>
    failed,
}

/// <summary>What one run is asked to do.</summary>
public sealed record SoakOptions(int Seed, int Tribe)
{
    /// <summary>Save and load at the end of every day and compare the dumps.</summary>
    public bool CheckSaves { get; init; } = true;

    /// <summary>The bot plays; without it every day is only ended.</summary>
    public bool Bot { get; init; } = true;

    /// <summary>Orders to replay instead of asking the bot (its recorded lines).</summary>
    public IReadOnlyList<string>? Replay { get; init; }

    /// <summary>The run stops (without an outcome) at the first planning of this day count, days of every halt summed.</summary>
    public int? StopAfterDays { get; init; }

    /// <summary>Where to copy the last autosave when the run stops or ends (none: not kept).</summary>
    public string? KeepSave { get; init; }

    /// <summary>Wall time after which a run is a hang.</summary>
    public TimeSpan WallLimit { get; init; } = TimeSpan.FromMinutes(20);

    /// <summary>Wall time without a day ending after which a run is a hang (a day that never ends).</summary>
    public TimeSpan DayWallLimit { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// A folder that receives the dump (and the orders so far) at every day's autosave, named by the
    /// mode and the day, so that a run with saves and one without can be compared day by day; none when null.
    /// </summary>
    public string? DayDumps { get; init; }

    /// <summary>Where a line a day goes (stock, pupils, the day's orders) for a developer following a run; none when null.</summary>
    public TextWriter? Trace { get; init; }

    /// <summary>The designer data; the shipped data when null.</summary>
    public string? DataDir { get; init; }

    /// <summary>The one command that plays this run again and prints its report.</summary>
    public string ReplayCommand => Invariant($"dotnet run -c Release --project bench/Tovel.Bench -- soak --seed {Seed} --tribe {Tribe}");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What one run did.</summary>
public sealed class SoakResult
{
    public int Seed { get; init; }

    public int Tribe { get; init; }

    public SoakOutcome? Outcome { get; set; }

    /// <summary>Days ended, every halt's summed.</summary>
    public int Days { get; set; }

    /// <summary>Halts reached (the first one counts).</summary>
    public int Halts { get; set; }

    public int Score { get; set; }

    /// <summary>Pupils that died.</summary>
    public int Deaths { get; set; }

    /// <summary>Days whose save was loaded back and compared.</summary>
    public int Reloads { get; set; }

    /// <summary>The first difference between a dump before a save and after its load, or the first error.</summary>
    public string? Fault { get; set; }

    /// <summary>Every error the log held.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The orders given, one a line, replayable.</summary>
    public List<string> Orders { get; } = [];

    /// <summary>The two dumps that differ, when a save and its load did: the developer's diff.</summary>
    public (string Before, string After)? Differing { get; set; }

    /// <summary>A hash of each day's state as its autosave left it, day after day.</summary>
    public List<string> DayStates { get; } = [];

    /// <summary>The dump at the end of the run (or at its stop).</summary>
    public string? FinalDump { get; set; }

    public TimeSpan Wall { get; set; }

    /// <summary>The part of <see cref="Wall"/> spent in the autosaves and the checks' loads.</summary>
    public TimeSpan SaveLoad { get; set; }

    /// <summary>The part of <see cref="Wall"/> spent taking the dumps.</summary>
    public TimeSpan Dumping { get; set; }

    public bool Passed => Fault == null && Errors.Count == 0 && Outcome is not (SoakOutcome.hang or SoakOutcome.failed);

    /// <summary>What this run and <paramref name="other"/> do not share (outcome, days, halts, score, deaths, the state at any day's autosave); null when they play alike.</summary>
    public string? EndDiffersFrom(SoakResult other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var parts = new List<string>();
        Compare("outcome", Outcome?.ToString() ?? "stopped", other.Outcome?.ToString() ?? "stopped");
        Compare("days", Days, other.Days);
        Compare("halts", Halts, other.Halts);
        Compare("score", Score, other.Score);
        Compare("deaths", Deaths, other.Deaths);
        var day = DayStates.Zip(other.DayStates).TakeWhile(static p => p.First == p.Second).Count();
        if (day < Math.Min(DayStates.Count, other.DayStates.Count))
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"the state at day {day + 1}'s autosave"));
        }
        return parts.Count == 0 ? null : string.Join(", ", parts);

        void Compare<T>(string what, T mine, T theirs)
        {
            if (!EqualityComparer<T>.Default.Equals(mine, theirs))
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {mine} against {theirs}"));
            }
        }
    }

    public override string ToString()
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"seed {Seed} tribe {Tribe}: {Outcome?.ToString() ?? "stopped"} after {Days} days, {Halts} halts, score {Score}, deaths {Deaths}, reloads {Reloads}");
        if (Fault != null)
        {
            text += "\n  " + Fault;
        }
        foreach (var e in Errors.Take(3))
        {
            text += "\n  error: " + e;
        }
        if (!Passed)
        {
            text += "\n  replay: " + new SoakOptions(Seed, Tribe).ReplayCommand;
        }
        return text;
    }
}

/// <summary>
/// One seeded run headless, from a process as it starts to victory, drowning or starvation: the
/// new game as the player's, the bot's orders given through the interface's entry points, every
/// day ended through the next-day button. At the end of every day the dump is taken when the
/// autosave writes; the save is loaded back and the dump right after the load (before any frame)
/// must be the same text. The log must hold no error.
/// </summary>
public sealed class SoakRun
{
    /// <summary>The length of a frame of the run, in seconds.</summary>
    public const float FrameDelta = 1f / 60f;

    /// <summary>Days a run may play beyond the sum of its halts' turn limits before it is a hang.</summary>
    public const int SpareDays = 50;

    private readonly SoakOptions _options;
    private readonly SoakResult _result;
    private readonly Stopwatch _saveLoad = new();
    private readonly Stopwatch _dumping = new();
    private readonly List<int> _limits = [];
    private GameSystem _system = null!;
    private SoakBot? _bot;
    private int _replayed;
    private string? _before;
    private string _beforePhase = "";
    private bool _reloadPending;
    private bool _loading;
    private int _checkedDay = -1;
    private int _endedDay = -1;
    private int _pupilsSeen;
    private int _traced;
    private LogCapture? _capture;

    private SoakRun(SoakOptions options)
    {
        _options = options;
        _result = new SoakResult { Seed = options.Seed, Tribe = options.Tribe };
    }

    /// <summary>Plays the run in a data folder of its own and says what happened.</summary>
    public static SoakResult Play(SoakOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var run = new SoakRun(options);
        var folder = Directory.CreateTempSubdirectory("tovel-soak-");
        var previous = DataFolder.CommandLinePath;
        var console = Log.WriteToConsole;
        var wall = Stopwatch.StartNew();
        try
        {
            DataFolder.CommandLinePath = folder.FullName;
            Log.WriteToConsole = false;
            using var capture = Log.Capture();
            run._capture = capture;
            try
            {
                run.Run(wall);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                run.Fail("threw " + e.GetType().Name + ": " + e.Message + " at " + e.StackTrace?.Split('\n').FirstOrDefault()?.Trim());
            }
            run._result.Errors.AddRange(capture.Errors);
            if (run._result.Errors.Count > 0 && run._result.Fault == null)
            {
                run._result.Fault = run.Where() + " error logged: " + run._result.Errors[0];
            }
        }
        finally
        {
            Log.WriteToConsole = console;
            DataFolder.CommandLinePath = previous;
            GameState.Reset();
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
        run._result.Wall = wall.Elapsed;
        run._result.SaveLoad = run._saveLoad.Elapsed;
        run._result.Dumping = run._dumping.Elapsed;
        return run._result;
    }

    private void Run(Stopwatch wall)
    {
        GameState.Reset();
        using var check = new StringWriter();
        if (DataCheck.Run(check, _options.DataDir ?? DataLoader.DefaultDataDir()) != 0)
        {
            Fail("the designer data has problems: " + check.ToString().Split('\n').FirstOrDefault(static l => l.StartsWith("error", StringComparison.Ordinal)));
            return;
        }
        if (!STribesBank.tribeById.TryGetValue(_options.Tribe, out var tribe))
        {
            Fail("no tribe " + _options.Tribe.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // The cosmetic draws that still steer a rule (a fire's spread) repeat with the seed.
        EngineRandom.Seed(_options.Seed);
        _bot = _options.Bot && _options.Replay == null ? new SoakBot(_result.Orders) : null;

        MainThreadContext.Install();
        _system = HeadlessGame.Build();
        GameManager.onGameStart += OnGameStart;
        GameManager.onHaltStart += OnHaltStart;
        var started = _system.NewGame(Constants.saveName, tribe.WithSeed(_options.Seed));
        if (!EngineLoop.RunUntil(() => started.IsCompleted, 600, FrameDelta) || !started.Result)
        {
            Fail("the new game could not be built");
            return;
        }
        _result.Halts = 1;
        _limits.Add(TurnManager.maxTurn);
        TurnManager.onMaxTurnChange += OnLimit;
        _pupilsSeen = OwnedPupils();

        var lastDay = (Days: 0, At: wall.Elapsed);
        while (_result.Outcome == null && _result.Fault == null)
        {
            if (wall.Elapsed > _options.WallLimit)
            {
                Hang("still going after " + _options.WallLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s of wall time");
                return;
            }
            if (_result.Days != lastDay.Days)
            {
                lastDay = (_result.Days, wall.Elapsed);
            }
            else if (wall.Elapsed - lastDay.At > _options.DayWallLimit)
            {
                Hang("no day ended for " + _options.DayWallLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s of wall time");
                return;
            }
            if (_result.Days > _limits.Sum() + SpareDays)
            {
                Hang("still going after the halts' turn limits plus " + SpareDays.ToString(CultureInfo.InvariantCulture) + " days");
                return;
            }
            if (_reloadPending)
            {
                // The flood of the day just ended takes the tribe: a defeat ends the run and drops
                // its save, so there is nothing to load back.
                if (GameManager.defeat)
                {
                    _reloadPending = false;
                }
                else
                {
                    Reload();
                }
                continue;
            }
            if (ConfigurablePopupScript.current is { } popup && !EndPopup(popup))
            {
                // A pop-up the bot did not ask for is answered as a player in a hurry does.
                _result.Orders.Add("answer " + FirstButton(popup));
                ConfigurablePopupScript.Press(FirstButton(popup));
            }
            else if (GameManager.currentGame?.gameUI?.victoryDisplay is { opened: true })
            {
                _result.Outcome = SoakOutcome.victory;
            }
            else if (!GameManager.defeat && TurnManager.CurrentPhase == TurnPhase.planning && _endedDay != DayKey() && !Travelling() && !Reading())
            {
                if (_options.StopAfterDays is { } stop && _result.Days >= stop)
                {
                    break;
                }
                _endedDay = DayKey();
                var given = _result.Orders.Count;
                Plan();
                TraceDay(given);
                EndDay();
            }
            EngineLoop.RunFrame(FrameDelta);
            _result.Deaths = Math.Max(_result.Deaths, _pupilsSeen - OwnedPupils());
        }

        _result.Score = VictoryScore.Count(GameManager.currentGame?.stats?.karma ?? 0).Score;
        _result.FinalDump = StateDump.Take();
        if (_options.KeepSave is { } keep && DataFiles.Exists(SaveFileNames.Save))
        {
            File.Copy(DataFiles.PathOf(SaveFileNames.Save), keep, overwrite: true);
        }
    }

    // A person reads the new day for longer than a pupil's job change or level-up holds it still (a
    // second or two, and a job change asked for during one waits for its end), so the bot waits for
    // them before it plans. They run on the clock, of which a save keeps nothing: a day confirmed
    // while one plays would start that pupil's walk later than the same day continued from the save.
    // At most a few seconds a day, whatever holds.
    private bool Reading()
    {
        if (_readingDay != DayKey())
        {
            _readingDay = DayKey();
            _readFrames = 0;
        }
        var held = UnitManager.units.Values.Any(static u => u && u.inAnimation)
            || BrixTools.TimerManager.timers.Any(static t => t.call.Method.DeclaringType is { } d && (d == typeof(UnitManager) || d.DeclaringType == typeof(UnitManager)));
        return held && ++_readFrames < MaxReadFrames;
    }

    private const int MaxReadFrames = 300;
    private int _readingDay = -1;
    private int _readFrames;

    // The bot's day, or the recorded orders of this day when replaying.
    private void Plan()
    {
        if (_options.Replay is { } replay)
        {
            while (_replayed < replay.Count && replay[_replayed] != "next")
            {
                SoakOrders.Apply(replay[_replayed]);
                _result.Orders.Add(replay[_replayed]);
                _replayed++;
            }
            _replayed++;
            return;
        }
        _bot?.Plan();
    }

    // The day as a developer following the run reads it: where, the stock, each pupil, the orders.
    private void TraceDay(int given)
    {
        if (_options.Trace is not { } trace)
        {
            return;
        }
        var stock = string.Join(" ", Enum.GetValues<ResourceType>()
            .Select(static r => (r, n: ResourceManager.GetResource(r))).Where(static p => p.n != 0)
            .Select(static p => p.r + "=" + p.n.ToString(CultureInfo.InvariantCulture)));
        var pupils = string.Join(" ", UnitManager.units.Values.Where(static u => u && u.owned && u.type == UnitType.pupil).OrderBy(static u => u.id)
            .Select(static u => string.Create(CultureInfo.InvariantCulture, $"{u.id}:-{u.damage}hp,{u.currentJob}{(u.resourceTransported > 0 ? "+" + u.resourceTransported.ToString(CultureInfo.InvariantCulture) : "")}{(u.IsWorking ? "" : ",idle")}")));
        trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"halt {_result.Halts} day {TurnManager.currentMapTurnCount}/{TurnManager.maxTurn} | {stock} | {pupils} | {string.Join("; ", _result.Orders.Skip(given))}"));
        if (TurnManager.currentMapTurnCount == 0 && GameManager.currentGame?.map is { } map)
        {
            var all = MapManager.FindAllCells(map, static c => true);
            foreach (var r in new[] { ResourceType.fruits, ResourceType.wood, ResourceType.stone, ResourceType.venison, ResourceType.fish, ResourceType.cereals, CellInfo.WildcardResource })
            {
                var with = all.Where(c => c.quantityByResource.GetValueOrDefault(r) > 0).ToList();
                trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  map {r}: {with.Count} cells of {all.Count}, {with.Sum(c => c.quantityByResource[r])} in all, {string.Join(",", with.Select(c => c.quantityByResource[r]).Distinct().Order())}"));
            }
        }
        if (GameManager.currentGame?.journey?.CurrentHalt is { } halt)
        {
            trace.WriteLine("  roads: " + string.Join(" / ", halt.connections.Select(static c => string.Create(CultureInfo.InvariantCulture,
                $"{c.destxy.X},{c.destxy.Y} {c.path.name} cost {string.Join(",", JourneyManager.TotalCost(c).Select(static q => q.resource + ":" + q.quantity.ToString(CultureInfo.InvariantCulture)))} jobs {string.Join(",", c.path.requiredJobs.Select(static j => j.job + ":" + j.level.ToString(CultureInfo.InvariantCulture)))}"))));
        }
        foreach (var u in UnitManager.units.Values.Where(static u => u && u.owned && u.type == UnitType.pupil && !u.IsWorking))
        {
            trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  idle {u.id}: can work {UnitManager.CanWork(u, out var why)} {why}; traits {string.Join(",", u.activeMods.Where(static m => m.type == ModifierType.trait).Select(static m => m.id))}"));
        }
        trace.WriteLine("  buildings: " + string.Join(" ", BuildingManager.buildings.Values.Where(static b => b)
            .Select(static b => string.Create(CultureInfo.InvariantCulture, $"{b.type}@{b.currentCell?.xy.X},{b.currentCell?.xy.Y}{(b.constructing ? "(site)" : "")}[{string.Join(",", b.workers.Select(static w => w.id))}]"))));
        if (_capture is { } log)
        {
            var entries = log.Entries;
            for (; _traced < entries.Count; _traced++)
            {
                if (entries[_traced].Level >= LogLevel.Info)
                {
                    trace.WriteLine("  " + entries[_traced].Level + ": " + entries[_traced].Message);
                }
            }
        }
    }

    private void EndDay()
    {
        _result.Orders.Add("next");
        GameManager.ConfirmNextTurn();
        if (ConfigurablePopupScript.current is { title: nameof(LangKeys.GAMEPLAY_NEXTDAY) })
        {
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
        }
    }

    // Victory and the defeats end with a pop-up whose OK ends the run: its text is the outcome.
    private bool EndPopup(ConfigurablePopupScript.Shown popup)
    {
        if (popup.title == nameof(LangKeys.GAMEPLAY_VICTORY))
        {
            _result.Outcome = SoakOutcome.victory;
        }
        else if (popup.title == nameof(LangKeys.GAMEPLAY_DEFEAT))
        {
            _result.Outcome = popup.text == nameof(LangKeys.GAMEPLAY_DEFEAT_DROWNED) ? SoakOutcome.drowned : SoakOutcome.starved;
        }
        else
        {
            return false;
        }
        return true;
    }

    // Every game start (the new one, each load) empties the clock's calls: the dump goes in again
    // right after the autosave of the cleanup's end, and a load's start takes the dump after.
    private void OnGameStart()
    {
        var end = TurnManager.actionByPhaseEnd[TurnPhase.cleanup];
        var calls = end.GetInvocationList();
        var save = Array.FindIndex(calls, static c => c.Method.Name == nameof(GameSystem.SaveGame) && c.Target is GameSystem);
        if (save >= 0)
        {
            var list = calls.ToList();
            var autosave = (Action)calls[save];
            list[save] = () =>
            {
                _saveLoad.Start();
                autosave();
                _saveLoad.Stop();
            };
            list.Insert(save + 1, (Action)AfterAutosave);
            TurnManager.actionByPhaseEnd[TurnPhase.cleanup] = (Action)Delegate.Combine([.. list])!;
        }
        if (_loading)
        {
            _loading = false;
            _result.Reloads++;
            _saveLoad.Stop();
            _dumping.Start();
            var after = StateDump.Take();
            _dumping.Stop();
            _saveLoad.Start();
            if (StateDump.FirstDifference(_before!, after) is { } difference)
            {
                _result.Fault = Where() + " " + _beforePhase + " save and load differ: " + difference;
                _result.Differing = (_before!, after);
            }
        }
    }

    private void OnHaltStart()
    {
        _result.Halts++;
        _limits.Add(TurnManager.maxTurn);
    }

    private void OnLimit(int limit)
    {
        if (_limits.Count > 0 && limit > _limits[^1])
        {
            _limits[^1] = limit;
        }
    }

    // The autosave has just written the day's end; the state is what the file holds.
    private void AfterAutosave()
    {
        if (_options.DayDumps is { } folder)
        {
            var day = (_result.Days + 1).ToString("D3", CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(folder, (_options.CheckSaves ? "saved-" : "unsaved-") + day + ".txt"),
                StateDump.Take() + "== orders\n" + string.Join("\n", _result.Orders) + "\n");
        }
        if (!_options.CheckSaves && _checkedDay != DayKey())
        {
            _result.DayStates.Add(Hash(StateDump.Take()));
        }
        if (GameManager.defeat || !_options.CheckSaves || _checkedDay == DayKey())
        {
            if (_checkedDay != DayKey())
            {
                _result.Days++;
            }
            _checkedDay = DayKey();
            return;
        }
        _checkedDay = DayKey();
        _result.Days++;
        _dumping.Start();
        _before = StateDump.Take();
        _result.DayStates.Add(Hash(_before));
        _dumping.Stop();
        _beforePhase = TurnManager.CurrentPhase.ToString();
        _reloadPending = true;
    }

    private static string Hash(string dump) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(dump)));

    // The load as the menu's continue does it, on the running game; its start takes the dump after.
    private void Reload()
    {
        _reloadPending = false;
        _saveLoad.Start();
        try
        {
            _loading = true;
            var load = _system.LoadGame(Constants.saveName);
            if (!load.IsCompleted && !EngineLoop.RunUntil(() => load.IsCompleted, 600, FrameDelta))
            {
                Fail("the load did not finish");
                return;
            }
            if (!load.Result)
            {
                Fail("the day's save could not be loaded back" + (_capture?.Warnings.LastOrDefault() is { } why ? " (" + why + ")" : ""));
            }
            else if (_loading)
            {
                Fail("the loaded game did not start");
            }
        }
        finally
        {
            _loading = false;
            _saveLoad.Stop();
        }
    }

    /// <summary>
    /// The dump of a save file loaded as the menu's continue loads it, in a process as it starts
    /// (a data folder of its own), right after the load; null, with the reason, when it does not load.
    /// </summary>
    public static string? DumpOfSave(string saveFile, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(saveFile);
        problem = null;
        var folder = Directory.CreateTempSubdirectory("tovel-soak-load-");
        var previous = DataFolder.CommandLinePath;
        try
        {
            DataFolder.CommandLinePath = folder.FullName;
            File.Copy(saveFile, DataFiles.PathOf(SaveFileNames.Save));
            GameState.Reset();
            if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0)
            {
                problem = "the designer data has problems";
                return null;
            }
            MainThreadContext.Install();
            var system = HeadlessGame.Build();
            string? dump = null;
            GameManager.onGameStart += () => dump ??= StateDump.Take();
            var load = system.LoadLast();
            if (!load.IsCompleted && !EngineLoop.RunUntil(() => load.IsCompleted, 600, FrameDelta))
            {
                problem = "the load did not finish";
                return null;
            }
            if (!load.Result)
            {
                problem = "the save did not load";
            }
            return dump;
        }
        finally
        {
            GameState.Reset();
            DataFolder.CommandLinePath = previous;
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Between a departure and the next halt's map the tribe is on the road: no day is ended.
    private static bool Travelling() =>
        GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true } || GameManager.currentGame?.map == null;

    private static int OwnedPupils() => UnitManager.units.Values.Count(static u => u && u.owned && u.type == UnitType.pupil);

    private int DayKey() => (_result.Halts * 1000) + TurnManager.currentMapTurnCount;

    private string Where() => string.Create(CultureInfo.InvariantCulture,
        $"seed {_options.Seed} tribe {_options.Tribe} halt {_result.Halts} day {TurnManager.currentMapTurnCount} ({_result.Days} in all) {TurnManager.CurrentPhase}:");

    private void Fail(string what)
    {
        _result.Outcome = SoakOutcome.failed;
        _result.Fault ??= Where() + " " + what;
    }

    private void Hang(string what)
    {
        _result.Outcome = SoakOutcome.hang;
        _result.Fault ??= Where() + " " + what + " (" + Waiting() + ")";
    }

    // What the run is waiting on, for a hang's report.
    private static string Waiting() => string.Create(CultureInfo.InvariantCulture,
        $"pop-up {ConfigurablePopupScript.current?.title ?? "none"}, packing screen {(GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true } ? "open" : "shut")}, map {(GameManager.currentGame?.map == null ? "none" : "there")}, next day {(TurnManager.preventNextTurn ? "blocked" : "free")}, phase {TurnManager.CurrentPhase}, day {TurnManager.currentMapTurnCount}, defeat {GameManager.defeat}, victory shown {GameManager.currentGame?.gameUI?.victoryDisplay is { opened: true }}");

    private static string FirstButton(ConfigurablePopupScript.Shown popup) => popup.ButtonKeys.FirstOrDefault() ?? nameof(LangKeys.GENERIC_OK);
}
