using System.CommandLine;
using System.Globalization;
using Tovel.World;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel path --halt-type N --size S --seed K --from X,Y --to X,Y [--fow 0|1]</c>: generates the
/// map of a halt type and size from a seed and prints the route of one pupil between two cells,
/// step by step with the cost so far, then the route's ranking cost.
/// </summary>
public sealed class PathCommand : IDeveloperCommand
{
    private readonly ArgumentReader _reader = new("path");
    private readonly Option<int?> _halt;
    private readonly Option<HaltSize?> _size;
    private readonly Option<int?> _seed;
    private readonly Option<Vector2Int?> _from;
    private readonly Option<Vector2Int?> _to;
    private readonly Option<int?> _fow;

    public PathCommand()
    {
        _halt = _reader.Int("--halt-type", required: true);
        _size = _reader.Named("--size", required: true, HaltSize.length);
        _seed = _reader.Int("--seed", required: true);
        _from = _reader.Position("--from", required: true);
        _to = _reader.Position("--to", required: true);
        _fow = _reader.Int("--fow", min: 0, max: 1);
    }

    /// <summary>
    /// Builds the map of a halt type, a size (width, height) and a seed: the registry sets
    /// <see cref="Generate"/>, tests set a small map of their own. Without one the command says so.
    /// </summary>
    public Func<HaltTypeSO, Vector2Int, int, MapData>? MapSource { get; init; }

    public string Name => "path";

    public string Usage => "path --halt-type N --size tiny|small|medium|big|0-3 --seed K --from X,Y --to X,Y [--fow 0|1]";

    public string Summary => "a pupil's route across that map and its cost";

    /// <summary>The map of a halt type, size and seed, generated as the map command generates it: with the game's templates, headless.</summary>
    public static MapData Generate(HaltTypeSO type, Vector2Int size, int seed)
    {
        ArgumentNullException.ThrowIfNull(type);
        MapGenCommand.SetUpTemplates();
        return MapGenCommand.Generate(type.generatorConfig, size, seed);
    }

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
        var typeId = values.Get(_halt)!.Value;
        if (!SHaltBank.typeById.TryGetValue(typeId, out var type))
        {
            return Fail(error, string.Create(CultureInfo.InvariantCulture, $"no halt type {typeId} (the data has {SHaltBank.typeById.Count})"));
        }
        if (MapSource is null)
        {
            return Fail(error, "map generator not available");
        }
        var map = MapSource(type, SHaltBank.sizeBySizeId[values.Get(_size)!.Value].size, values.Get(_seed)!.Value);
        return Print(output, error, map, values.Get(_from)!.Value, values.Get(_to)!.Value, values.Get(_fow) == 1);
    }

    /// <summary>Prints the route of one pupil across <paramref name="map"/>; 1 when a cell is off the map or unreachable.</summary>
    internal static int Print(TextWriter output, TextWriter error, MapData map, Vector2Int from, Vector2Int to, bool useFoW)
    {
        var inv = CultureInfo.InvariantCulture;
        var start = Cell(map, from);
        var end = Cell(map, to);
        if (start is null || end is null)
        {
            return Fail(error, string.Create(inv, $"{Position(start is null ? from : to)} is not on the {map.width}x{map.height} map"));
        }
        var pupil = new GameObject("Pupil").AddComponent<UnitData>();
        var path = Pathfinder.FindPath(start, end, pupil, useFoW);
        EngineObject.DestroyImmediate(pupil.GameObject);
        output.WriteLine(string.Create(inv, $"path from {Position(from)} {start.type} to {Position(to)} {end.type} on a {map.width}x{map.height} map{(useFoW ? " with fog" : "")}"));
        if (path is null)
        {
            output.WriteLine("no path");
            return CommandExit.Failed;
        }
        var step = 0;
        foreach (var node in path)
        {
            step++;
            output.WriteLine(string.Create(inv, $"  {step,3} {Position(node.CellInfo!.xy)} {node.CellInfo.type,-10} cost so far {node.Cost:0.00##}"));
        }
        var arrival = path.Count == 0 ? 0f : path.Last().Cost;
        output.WriteLine(string.Create(inv, $"steps: {path.Count}"));
        output.WriteLine(string.Create(inv, $"cost at arrival: {arrival:0.00##}"));
        output.WriteLine(string.Create(inv, $"ranking cost: {Pathfinder.PathCost(path):0.00##}"));
        return CommandExit.Done;
    }

    private static CellInfo? Cell(MapData map, Vector2Int xy) =>
        map.cells is null || xy.X < 0 || xy.Y < 0 || xy.X >= map.width || xy.Y >= map.height ? null : map.cells[xy.X + (map.width * xy.Y)];

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("path: " + message);
        return CommandExit.Failed;
    }

    private static string Position(Vector2Int xy) => string.Create(CultureInfo.InvariantCulture, $"({xy.X}, {xy.Y})");
}
