using System.CommandLine;
using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel buildings --seed K [--tribe N] [--pupils P] [--settle] [--days N] [--script FILE]</c>: starts
/// the player's new game of the tribe headless, its starting buildings packed in the caravan, and
/// prints the stock with its pending amounts and every building (id, type, tier, cell, workers,
/// exploited cell, bonuses). With <c>--settle</c> the caravan is settled on its cell and the pupils
/// are sent, in registry order, to gather the caravan's resources on the nearest cells, each in a
/// sub-building of its own. <c>--days</c> plays that many days on the game's clock, frames of real
/// time, printing after every phase. <c>--script</c> then plays the file's lines through the one
/// script runner (<see cref="GameScript"/>), printing each line and what it did. One seed always prints the same.
/// </summary>
public sealed class BuildingsCommand : IDeveloperCommand
{
    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("buildings");
    private readonly Option<int?> _seed;
    private readonly Option<int?> _tribe;
    private readonly Option<bool> _settle;
    private readonly Option<int?> _days;
    private readonly Option<string?> _script;
    private readonly Option<int?> _pupils;

    /// <summary>The command on the shipped data.</summary>
    public BuildingsCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public BuildingsCommand(string dataDir)
    {
        _dataDir = dataDir;
        _seed = _reader.Int("--seed", required: true);
        _tribe = _reader.Int("--tribe");
        _settle = _reader.Flag("--settle");
        _days = _reader.Int("--days", min: 0, max: 1000);
        _script = _reader.Text("--script", "FILE");
        _pupils = _reader.Int("--pupils", min: 1, max: CommandData.MaxPupils);
    }

    public string Name => "buildings";

    public string Usage => "buildings --seed K [--tribe N] [--pupils P] [--settle] [--days N] [--script FILE]";

    public string Summary => "a new game's stock and buildings after each phase: id, type, tier, cell, workers, exploited cell, bonuses, damage, fire";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        var seed = values.Get(_seed)!.Value;
        List<ScriptStep> script = [];
        var file = "options";
        if (values.Get(_script) is { } path)
        {
            if (GameScript.Read(Name, path, error) is not { } steps)
            {
                return CommandExit.Failed;
            }
            script = steps;
            file = Path.GetFileName(path);
        }
        return GameScript.InOwnDataFolder("tovel-buildings-", () => Play(values, seed, script, file, output, error));
    }

    private int Play(ArgumentValues values, int seed, List<ScriptStep> script, string file, TextWriter output, TextWriter error)
    {
        var run = new GameScript(Name, file, output, error)
        {
            OnPhase = heading => output.Write(GameScript.Dump(heading)),
            Setup = (values.Get(_tribe) ?? 0, seed, values.Get(_pupils)),
        };
        if (!run.Start(_dataDir, out var start, out var tribe) || start is null)
        {
            return CommandExit.Failed;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"new game seed {seed}, tribe {tribe!.id} {tribe.name}, start cell ({start.x}, {start.y})"));
        List<ScriptStep> options = [];
        if (values.Get(_settle))
        {
            options.Add(new ScriptStep(0, "settle", []));
            options.Add(new ScriptStep(0, "gather", []));
        }
        foreach (var step in options)
        {
            if (run.Play(step).Problem is { } problem)
            {
                error.WriteLine("buildings: --settle: " + problem);
                return CommandExit.Failed;
            }
        }
        output.Write(GameScript.Dump("start"));
        if (values.Get(_days) is > 0 and var days && run.Play(new ScriptStep(0, "day", [days.ToString(CultureInfo.InvariantCulture)])).Problem is { } stuck)
        {
            error.WriteLine("buildings: --days: " + stuck);
            return CommandExit.Failed;
        }
        if (script.Count > 0)
        {
            // Fires going out and ghosts' facing are cosmetic draws: seeded once the game stands,
            // so a seed prints the same however much the process drew before.
            EngineRandom.Seed(seed);
        }
        run.EchoLines = true;
        run.Run(script, static () => true);
        return run.Failed ? CommandExit.Failed : CommandExit.Done;
    }

    /// <summary>Settles the tribe's caravan unit through the unit window's settle entry.</summary>
    public static BuildingData? Settle() => GameScript.Settle();

    /// <summary>Every owned pupil sent to gather the building's resources (<see cref="GameScript.SendPupilsToGather"/>).</summary>
    public static void SendPupilsToGather(BuildingData building) => GameScript.SendPupilsToGather(building);

    /// <summary>The running game's save record, every manager's part in it.</summary>
    public static GameSaveData SaveRecord() => GameScript.SaveRecord();

    /// <summary>Loads a record into the running game as continuing a save does (<see cref="GameScript.Reload"/>).</summary>
    public static bool Reload(GameSaveData save) => GameScript.Reload(save);
}
