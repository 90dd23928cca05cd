using System.Globalization;
using Tovel.Flow;

namespace Tovel.World;

/// <summary>
/// <c>tovel journey --seed K --length L [--density D] [--connections C]</c>: generates the journey
/// of a new run from a seed and prints its grid of halts and every road with its kind, required
/// jobs and travel cost. Density and connections are drawn from the run settings, as a new game
/// draws them, unless given.
/// </summary>
public static class JourneyCommand
{
    /// <summary>The usage line.</summary>
    public const string Usage = "usage: tovel journey --seed K --length L [--density D] [--connections C]";

    /// <summary>Runs the command; 0 done, 1 failed, 2 bad arguments.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var parsed = CommandArgs.Parse(args, "--seed", "--length", "--density", "--connections");
        var seed = parsed.Int("--seed");
        var length = parsed.Int("--length");
        var density = parsed.Float("--density");
        var connections = parsed.Int("--connections", int.MinValue);
        if (parsed.Error is not null || seed is null || length is null)
        {
            output.WriteLine("journey: " + (parsed.Error ?? "bad arguments"));
            output.WriteLine(Usage);
            return 2;
        }
        if (!CommandData.Load(output, "journey"))
        {
            return 1;
        }

        var game = CommandData.NewGame(seed.Value);
        JourneyManager.Reset();
        // The generation leaves the multipliers of columns it does not use as they were: a journey
        // printed before in this process would otherwise lend this one its extra columns.
        JourneyManager.multByX.Clear();
        // A new game draws the density, then the connection count, after the length.
        var d = Extensions.Random(GameSettings.journeyDensity, game.rng);
        var k = Extensions.Random(GameSettings.connectionDensity, game.rng);
        d = density ?? d;
        k = connections == int.MinValue ? k : connections!.Value;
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
            journey = JourneyManager.GenerateJourney(length.Value, d, k, start, new Vector2Int(0, 0));
        }
        catch (ArgumentException e)
        {
            output.WriteLine("journey: " + e.Message);
            return 1;
        }
        game.journey = journey;
        Print(output, journey, seed.Value, length.Value, d, k);
        return 0;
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
