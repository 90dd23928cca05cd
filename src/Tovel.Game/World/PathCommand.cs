using System.Globalization;

namespace Tovel.World;

/// <summary>
/// <c>tovel path --halt-type N --size S --seed K --from X,Y --to X,Y [--fow 0|1]</c>: generates the
/// map of a halt type and size from a seed and prints the route of one pupil between two cells,
/// step by step with the cost so far, then the route's ranking cost.
/// </summary>
public static class PathCommand
{
    /// <summary>The usage line.</summary>
    public const string Usage = "usage: tovel path --halt-type N --size tiny|small|medium|big --seed K --from X,Y --to X,Y [--fow 0|1]";

    /// <summary>
    /// Builds the map of a halt type, a size (width, height) and a seed: the executable sets
    /// <see cref="Generate"/>, tests set a small map of their own. Without one the command says so.
    /// </summary>
    public static Func<HaltTypeSO, Vector2Int, int, MapData>? MapSource { get; set; }

    /// <summary>The map of a halt type, size and seed, generated as the map command generates it: with the game's templates, headless.</summary>
    public static MapData Generate(HaltTypeSO type, Vector2Int size, int seed)
    {
        ArgumentNullException.ThrowIfNull(type);
        MapGenCommand.SetUpTemplates();
        return MapGenCommand.Generate(type.generatorConfig, size, seed);
    }

    /// <summary>Runs the command; 0 done, 1 failed, 2 bad arguments.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var parsed = CommandArgs.Parse(args, "--halt-type", "--size", "--seed", "--from", "--to", "--fow");
        var typeId = parsed.Int("--halt-type");
        var sizeName = parsed.Text("--size");
        var seed = parsed.Int("--seed");
        var from = parsed.Position("--from");
        var to = parsed.Position("--to");
        var fow = parsed.Int("--fow", 0);
        if (parsed.Error is not null || typeId is null || sizeName is null || seed is null || from is null || to is null)
        {
            return Fail(output, parsed.Error ?? "bad arguments", 2);
        }
        if (!Enum.TryParse<HaltSize>(sizeName, true, out var size) || size == HaltSize.length || !Enum.IsDefined(size))
        {
            return Fail(output, "unknown size " + sizeName, 2);
        }
        if (!CommandData.Load(output, "path"))
        {
            return 1;
        }
        if (!SHaltBank.typeById.TryGetValue(typeId.Value, out var type))
        {
            return Fail(output, string.Create(CultureInfo.InvariantCulture, $"no halt type {typeId.Value} (the data has {SHaltBank.typeById.Count})"), 1);
        }
        if (MapSource is null)
        {
            output.WriteLine("path: map generator not available");
            return 1;
        }
        var map = MapSource(type, SHaltBank.sizeBySizeId[size].size, seed.Value);
        return Print(output, map, from.Value, to.Value, fow.GetValueOrDefault() != 0);
    }

    /// <summary>Prints the route of one pupil across <paramref name="map"/>; 1 when a cell is off the map or unreachable.</summary>
    internal static int Print(TextWriter output, MapData map, Vector2Int from, Vector2Int to, bool useFoW)
    {
        var inv = CultureInfo.InvariantCulture;
        var start = Cell(map, from);
        var end = Cell(map, to);
        if (start is null || end is null)
        {
            return Fail(output, string.Create(inv, $"{Position(start is null ? from : to)} is not on the {map.width}x{map.height} map"), 1);
        }
        var pupil = new GameObject("Pupil").AddComponent<UnitData>();
        var path = Pathfinder.FindPath(start, end, pupil, useFoW);
        EngineObject.DestroyImmediate(pupil.GameObject);
        output.WriteLine(string.Create(inv, $"path from {Position(from)} {start.type} to {Position(to)} {end.type} on a {map.width}x{map.height} map{(useFoW ? " with fog" : "")}"));
        if (path is null)
        {
            output.WriteLine("no path");
            return 1;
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
        return 0;
    }

    private static CellInfo? Cell(MapData map, Vector2Int xy) =>
        map.cells is null || xy.X < 0 || xy.Y < 0 || xy.X >= map.width || xy.Y >= map.height ? null : map.cells[xy.X + (map.width * xy.Y)];

    private static int Fail(TextWriter output, string message, int code)
    {
        output.WriteLine("path: " + message);
        if (code == 2)
        {
            output.WriteLine(Usage);
        }
        return code;
    }

    private static string Position(Vector2Int xy) => string.Create(CultureInfo.InvariantCulture, $"({xy.X}, {xy.Y})");
}
