using System.CommandLine;
using System.Globalization;
using System.Text;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel units --seed K [--tribe N] [--pupils P]</c>: starts a new game of the tribe (0 by
/// default) headless with the seed as the tribe's seed, and prints every registered unit in
/// registry order with its id, kind, name, colour, job and level, traits, modifiers, cell and
/// whether it is shown. After a new game every pupil is hidden in the caravan. <c>--pupils</c>
/// replaces the tribe's pupil count. One seed always prints the same.
/// </summary>
public sealed class UnitsCommand : IDeveloperCommand
{
    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("units");
    private readonly Option<int?> _seed;
    private readonly Option<int?> _tribe;
    private readonly Option<int?> _pupils;

    /// <summary>The command on the shipped data.</summary>
    public UnitsCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public UnitsCommand(string dataDir)
    {
        _dataDir = dataDir;
        _seed = _reader.Int("--seed", required: true);
        _tribe = _reader.Int("--tribe");
        _pupils = _reader.Int("--pupils", min: 0);
    }

    public string Name => "units";

    public string Usage => "units --seed K [--tribe N] [--pupils P]";

    public string Summary => "a new game's units: id, name, colour, job and level, traits, modifiers, cell, shown";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        var seed = values.Get(_seed)!.Value;
        if (!CommandData.TryStartNewGame(Name, _dataDir, values.Get(_tribe) ?? 0, seed, values.Get(_pupils), error, out var tribe, out var start))
        {
            return CommandExit.Failed;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"new game seed {seed}, tribe {tribe.id} {tribe.name}, start cell ({start.x}, {start.y}), {UnitManager.units.Count} units"));
        output.Write(Dump());
        return CommandExit.Done;
    }

    /// <summary>Every registered unit, one line each, in registry order.</summary>
    public static string Dump()
    {
        var text = new StringBuilder();
        foreach (var u in UnitManager.units.Values)
        {
            text.Append(Line(u)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>One unit: id, kind, name, colour, job and level, traits, modifiers, cell, shown or hidden.</summary>
    public static string Line(UnitData u)
    {
        var inv = CultureInfo.InvariantCulture;
        var traits = u.activeMods.Where(static m => m.type == ModifierType.trait)
            .Select(static m => SJobsAssetBank.traitById.TryGetValue(m.id, out var t) ? t.name : m.id.ToString(CultureInfo.InvariantCulture))
            .ToList();
        var mods = u.activeMods.Select(static m => string.Create(CultureInfo.InvariantCulture, $"{m.type}:{m.id}:{m.duration}")).ToList();
        var cell = u.currentCell is { } c ? string.Create(inv, $"({c.x}, {c.y})") : "none";
        return string.Create(inv,
            $"{u.id} {u.type} \"{u.GameObject.Name}\" colour {Hex(UnitManager.GetColor(u))} job {u.currentJob} level {UnitManager.GetJobLevel(u, u.currentJob)}"
            + $" traits [{string.Join(", ", traits)}] modifiers [{string.Join(", ", mods)}] cell {cell} {(u.GameObject.ActiveSelf ? "shown" : "hidden")}");
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
