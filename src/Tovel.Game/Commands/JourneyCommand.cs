using System.CommandLine;
using System.Globalization;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel journey --seed K [--length L] [--density D] [--connections C]</c>: generates the journey
/// of a new run from a seed and prints its grid of halts and every road with its kind, required
/// jobs and travel cost. The length, the density and the connections are drawn from the run
/// settings in that order, as a new game draws them; a length given is drawn as a tribe that fixes
/// its length has it drawn (always that length), and a density or connection count given replaces
/// the drawn one. The header says the values the journey was made with.
/// </summary>
public sealed class JourneyCommand : IDeveloperCommand
{
    private readonly ArgumentReader _reader = new("journey");
    private readonly Option<int?> _seed;
    private readonly Option<int?> _length;
    private readonly Option<float?> _density;
    private readonly Option<int?> _connections;

    public JourneyCommand()
    {
        _seed = _reader.Int("--seed", required: true);
        // A length of 0 is a journey without halts, which the generation itself refuses; a
        // negative one is no length at all.
        _length = _reader.Int("--length", min: 0);
        _density = _reader.Number("--density");
        _connections = _reader.Int("--connections");
    }

    public string Name => "journey";

    public string Usage => "journey --seed K [--length L] [--density D] [--connections C]";

    public string Summary => "the grid of halts and the roads with their kinds and costs";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        if (!CommandData.Load(DataLoader.DefaultDataDir(), error, Name))
        {
            return CommandExit.Failed;
        }

        var seed = values.Get(_seed)!.Value;
        var game = CommandData.NewGame(seed);
        JourneyManager.Reset();
        // The generation leaves the multipliers of columns it does not use as they were: a journey
        // printed before in this process would otherwise lend this one its extra columns.
        JourneyManager.multByX.Clear();
        var lengths = values.Get(_length) is { } fixedLength
            ? new Vector2Int(fixedLength, fixedLength == int.MaxValue ? fixedLength : fixedLength + 1)
            : GameSettings.journeyLength;
        var length = Extensions.Random(lengths, game.rng);
        var density = Extensions.Random(GameSettings.journeyDensity, game.rng);
        var connections = Extensions.Random(GameSettings.connectionDensity, game.rng);
        density = values.Get(_density) ?? density;
        connections = values.Get(_connections) ?? connections;
        var start = new HaltData
        {
            xy = new Vector2Int(-1, 2),
            type = SHaltBank.startHaltData ?? throw new InvalidOperationException("The data has no start halt type."),
            size = SHaltBank.sizeBySizeId[HaltSize.big],
            connections = [],
        };
        JourneyData journey;
        try
        {
            journey = JourneyManager.GenerateJourney(length, density, connections, start, new Vector2Int(0, 0));
        }
        catch (ArgumentException e)
        {
            error.WriteLine("journey: " + e.Message);
            return CommandExit.Failed;
        }
        game.journey = journey;
        Print(output, journey, seed, length, JourneyManager.DensityUsed(density), JourneyManager.ConnectionsUsed(connections));
        return CommandExit.Done;
    }

    private static void Print(TextWriter output, JourneyData journey, int seed, int length, float density, int connections)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"journey seed {seed} length {length} density {density:0.######} connections {connections}"));
        var columns = JourneyManager.multByX.Where(p => p.Key >= 0).OrderBy(p => p.Key)
            .Select(p => string.Create(inv, $"{p.Key} x{p.Value:0.##}"));
        output.WriteLine("columns and cost multipliers: " + string.Join(", ", columns));
        output.WriteLine();
        output.WriteLine("grid (type id and size: t tiny, s small, m medium, b big; S start, . empty, # unusable):");
        output.WriteLine("      start  " + string.Join(" ", Enumerable.Range(0, JourneyManager.rows).Select(c => c.ToString(inv).PadLeft(3))) + "  end");
        for (var l = 0; l < JourneyManager.lines; l++)
        {
            var startCell = l == 2 ? "  S" : "   ";
            var end = l == 2 ? "   E" : "";
            var cells = new List<string>();
            for (var c = 0; c < JourneyManager.rows; c++)
            {
                var halt = c == 0 && l == 0 ? null : journey.halts[c][l];
                cells.Add((halt is null ? (JourneyManager.model[c][l] ? "." : "#") : Code(halt)).PadLeft(3));
            }
            output.WriteLine(string.Create(inv, $"line {l}  {startCell}  ") + string.Join(" ", cells) + end);
        }
        output.WriteLine();
        output.WriteLine("halts and roads:");
        foreach (var halt in Halts(journey))
        {
            output.WriteLine(string.Create(inv, $"{Position(halt.xy)} {halt.type.name} {halt.size.type}:"));
            foreach (var road in halt.connections)
            {
                var to = road.destination is null ? "end" : Position(road.destxy);
                var cost = JourneyManager.TotalCost(road);
                var costText = cost.Count == 0 ? "nothing" : string.Join(" ", cost.Select(q => string.Create(inv, $"{-q.quantity} {q.resource}")));
                var jobs = road.path.requiredJobs.Count == 0 ? "" : "; needs " + string.Join(", ", road.path.requiredJobs.Select(j => string.Create(inv, $"{j.job} {j.level}")));
                output.WriteLine($"  -> {to} by {road.path.name}; costs {costText}{jobs}");
            }
        }
    }

    // The start halt first, then the grid column by column as the journey is laid out.
    private static IEnumerable<HaltData> Halts(JourneyData journey)
    {
        for (var c = 0; c < journey.halts.Length; c++)
        {
            for (var l = 0; l < journey.halts[c].Length; l++)
            {
                if (journey.halts[c][l] is { } halt)
                {
                    yield return halt;
                }
            }
        }
    }

    private static string Code(HaltData halt) =>
        halt.type.id.ToString(CultureInfo.InvariantCulture) + halt.size.type.ToString()[0];

    private static string Position(Vector2Int xy) => string.Create(CultureInfo.InvariantCulture, $"({xy.X}, {xy.Y})");
}
