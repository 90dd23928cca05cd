using System.Globalization;
using System.CommandLine;
using System.Text;
using Tovel.Effects;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel scenario FILE</c>: a scripted run, headless, on the game's own objects and clock,
/// played by the one script runner (<see cref="GameScript"/>, whose lines README lists): the run's
/// tribe, seed and pupils, then what the player does (settle, orders, next days) and what the
/// script sets up (cell costs, fire, traits, food factors, stock). After every day it prints the
/// day's report: the rations and what the tribe ate, the health changes and deaths, and per unit
/// its cell, its movement points at the end of the action and what it owes the next day, its
/// health and sickness. Every bad line is reported with its number before anything runs; one file
/// always prints the same.
/// </summary>
public sealed class ScenarioCommand : IDeveloperCommand
{
    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("scenario", keepsExtras: true);
    private readonly Option<string?> _recordAudio;

    /// <summary>The command on the shipped data.</summary>
    public ScenarioCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public ScenarioCommand(string dataDir)
    {
        _dataDir = dataDir;
        _recordAudio = _reader.Text("--record-audio", "a file name");
    }

    public string Name => "scenario";

    public string Usage => "scenario FILE [--record-audio WAV]";

    public string Summary => "a scripted headless run (the line format below): per day movement points, cells, health, rations and deaths";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        if (values.Extras is not [var file])
        {
            error.WriteLine("scenario: one scenario file is needed");
            error.WriteLine("usage: tovel " + Usage);
            return CommandExit.BadArguments;
        }
        if (GameScript.Read(Name, file, error) is not { } steps)
        {
            return CommandExit.Failed;
        }
        MixRecorder? recorder = null;
        if (values.Get(_recordAudio) is { } wav)
        {
            try
            {
                recorder = new MixRecorder(Effects.AudioManager.mixer, wav);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                error.WriteLine($"scenario: the sound cannot be recorded to {wav}: {e.Message}");
                return CommandExit.BadArguments;
            }
        }
        using (recorder)
        {
            return GameScript.InOwnDataFolder("tovel-scenario-", () => new DayReport(this, Path.GetFileName(file), output, error, recorder).Run(steps));
        }
    }

    /// <summary>One run of a script and its report, a day at a time.</summary>
    private sealed class DayReport
    {
        private readonly Dictionary<int, int> _mpAtActionEnd = [];
        private readonly List<string> _changes = [];
        private readonly List<string> _deaths = [];
        private readonly ScenarioCommand _command;
        private readonly string _file;
        private readonly TextWriter _output;
        private readonly GameScript _script;
        private string _fed = "-";
        private int _rations;
        private readonly MixRecorder? _recorder;

        public DayReport(ScenarioCommand command, string file, TextWriter output, TextWriter error, MixRecorder? recorder)
        {
            _recorder = recorder;
            _command = command;
            _file = file;
            _output = output;
            _script = new GameScript(command.Name, file, output, error)
            {
                OnDayStarting = Starting,
                OnActionEnd = RecordMovementPoints,
                OnCleanup = RecordFeeding,
                OnDayPlayed = day => output.Write(Report(day)),
            };
        }

        public int Run(List<ScriptStep> steps)
        {
            if (!_script.Run(steps, Start))
            {
                return CommandExit.Failed;
            }
            _output.WriteLine("end");
            return _script.Failed ? CommandExit.Failed : CommandExit.Done;
        }

        private bool Start()
        {
            if (!_script.Start(_command._dataDir, out var start, out var tribe))
            {
                return false;
            }
            if (_recorder is { } recorder)
            {
                // Nothing else pulls the mix of a headless run: the recording pulls it by each frame's seconds.
                EngineLoop.AddSystem(LoopPhase.AfterFrame, () => recorder.Advance(Time.UnscaledDelta));
            }
            UnitManager.onUnitDeath += (u, _) => _deaths.Add(u.GameObject.Name);
            UnitManager.onUnitHealthChange += (u, change) => _changes.Add(u.GameObject.Name + " " + Extensions.SignedString(change));
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_file}: tribe {tribe!.id} ({tribe.name}), seed {_script.Setup.Seed}, start cell ({start?.x}, {start?.y}), turn limit {TurnManager.maxTurn}"));
            return true;
        }

        private void Starting(int day)
        {
            _rations = ResourceManager.GetResource(ResourceType.ration);
            _mpAtActionEnd.Clear();
            _changes.Clear();
            _deaths.Clear();
            _fed = "-";
        }

        private void RecordMovementPoints()
        {
            foreach (var u in UnitManager.units.Values)
            {
                if (u)
                {
                    _mpAtActionEnd[u.id] = UnitManager.MP(u);
                }
            }
        }

        // After the feeding has queued its costs: a refused feeding has cleared them.
        private void RecordFeeding()
        {
            if (!UnitManager.FoodIsOn())
            {
                _fed = "no food";
                return;
            }
            var cost = UnitManager.GetFeedCost().FirstOrDefault(static q => q.resource == ResourceType.ration).quantity;
            var pending = ResourceManager.costPreviewByResource.GetValueOrDefault(ResourceType.ration);
            _fed = cost != 0 && pending == 0
                ? string.Create(CultureInfo.InvariantCulture, $"hunger ({-cost} rations short)")
                : string.Create(CultureInfo.InvariantCulture, $"ate {-cost}");
        }

        private string Report(int day)
        {
            var inv = CultureInfo.InvariantCulture;
            var text = new StringBuilder();
            text.Append(string.Create(inv,
                $"day {day}: rations {_rations} -> {ResourceManager.GetResource(ResourceType.ration)}, {_fed}; health changes: {GameScript.List(_changes)}; deaths: {GameScript.List(_deaths)}\n"));
            foreach (var u in UnitManager.units.Values)
            {
                if (!u)
                {
                    continue;
                }
                var mp = _mpAtActionEnd.TryGetValue(u.id, out var left) ? left.ToString(inv) : "-";
                var cell = u.currentCell is { } c ? string.Create(inv, $"({c.x}, {c.y})") : "-";
                var health = u.type == UnitType.pupil
                    ? string.Create(inv, $"{UnitManager.GetHealth(u)}/{UnitManager.GetMaxHealth(u)}")
                    : "-";
                text.Append(string.Create(inv,
                    $"  {u.id} {u.type,-7} {u.GameObject.Name,-10} cell {cell,-8}  mp {mp}/{UnitManager.GetMaxMP(u)} owes {u.MPSpent}  health {health}  sick {u.sick}  {(u.GameObject.ActiveSelf ? "shown" : "hidden")}\n"));
            }
            return text.ToString();
        }
    }
}
