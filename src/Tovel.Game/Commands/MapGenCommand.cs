using System.CommandLine;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tovel.Engine.Assets;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel mapgen --halt-type N|start --size S --seed K [--reload]</c>: generates the map of a halt
/// type, size and seed headless and prints it as offset rows of letters, then every typed cell with
/// its rotation, resources and quantities, then a SHA-256 of those lines. One seed always prints
/// one hash. <c>--reload</c> writes the cells to their save records and builds them again from
/// there. Data with any problem prints the problems and no map.
/// </summary>
public sealed class MapGenCommand : IDeveloperCommand
{
    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("mapgen");
    private readonly Option<string?> _halt;
    private readonly Option<HaltSize?> _size;
    private readonly Option<int?> _seed;
    private readonly Option<bool> _reload;

    /// <summary>The command on the shipped data.</summary>
    public MapGenCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public MapGenCommand(string dataDir)
    {
        _dataDir = dataDir;
        _halt = _reader.Text("--halt-type", "a halt type's number or start", required: true);
        _size = _reader.Named("--size", required: true, HaltSize.length);
        _seed = _reader.Int("--seed", required: true);
        _reload = _reader.Flag("--reload");
    }

    public string Name => "mapgen";

    public string Usage => "mapgen --halt-type N|start --size tiny|small|medium|big|0-3 --seed K [--reload]";

    public string Summary => "a halt's map, its resources and a SHA-256 of the dump";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        var haltText = values.Get(_halt)!;
        var haltSize = values.Get(_size)!.Value;
        var seed = values.Get(_seed)!.Value;
        var reload = values.Get(_reload);
        // The map is printed from what did load, but broken data never passes for a good run.
        var dataLoaded = CommandData.Load(_dataDir, error, Name);

        HaltTypeSO? halt = null;
        if (haltText == "start")
        {
            halt = SHaltBank.startHaltData;
        }
        else if (int.TryParse(haltText, NumberStyles.None, CultureInfo.InvariantCulture, out var haltId))
        {
            SHaltBank.typeById.TryGetValue(haltId, out halt);
        }
        if (halt is null)
        {
            var known = string.Join(", ", SHaltBank.typeById.Keys.Order().Select(k => k.ToString(CultureInfo.InvariantCulture)));
            return Fail(error, "mapgen: no halt type " + haltText + " (known: start, " + known + ")");
        }
        if (!SHaltBank.sizeBySizeId.TryGetValue(haltSize, out var size))
        {
            return Fail(error, "mapgen: the data has no halt size " + haltSize);
        }

        SetUpTemplates();
        MapData map;
        try
        {
            map = Generate(halt.generatorConfig, size.size, seed);
            if (reload)
            {
                map = Reload(map);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or AssetLoadException or TimeoutException or Engine.Serialization.NrbfFormatException)
        {
            return Fail(error, "mapgen: " + e.Message);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"halt type {halt.name}, size {haltSize} ({map.width} x {map.height}), seed {seed}{(reload ? ", reloaded" : "")}"));
        var dump = Dump(map);
        output.Write(dump);
        output.WriteLine("sha256 " + Hash(dump));
        return dataLoaded ? CommandExit.Done : CommandExit.Failed;
    }

    /// <summary>
    /// A fresh world with the game's templates and their banks, as the commands that build maps
    /// headless start: nothing of an earlier map is left, and the banks are awake.
    /// </summary>
    public static void SetUpTemplates()
    {
        EngineLoop.Reset();
        AssetCatalogue.Reset();
        Tovel.Scenes.Templates.TemplateCatalogue.Reset();
        TemplateBanks.Ensure();
    }

    /// <summary>
    /// Builds the map of a configuration and seed on the engine loop, a frame at a time, and returns
    /// it; the caller has set up the templates.
    /// </summary>
    /// <exception cref="InvalidOperationException">The configuration cannot produce a map.</exception>
    public static MapData Generate(Map.MapGenerator.GeneratorConfig config, Vector2Int size, int seed)
    {
        config.Seed = seed;
        var root = new GameObject("Map").Transform;
        // Started on the main thread's context, so every continuation after a template load comes
        // back to the loop's frames, whoever calls this.
        var previous = SynchronizationContext.Current;
        MainThreadContext.Install();
        Task<MapData> task;
        try
        {
            task = MapManager.Generate(config, size, root);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        // One frame per template load, and a few to spare.
        var frames = (size.X * size.Y) + 10;
        if (!EngineLoop.RunUntil(() => task.IsCompleted, frames, 0f))
        {
            throw new TimeoutException("the map was not finished after " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Writes the map's cells into a save, through the save file's bytes and back, drops the live
    /// map and rebuilds it from the records read, a frame at a time.
    /// </summary>
    public static MapData Reload(MapData map)
    {
        // A save file only reads back whole: the rest of the run comes from the sample save.
        var save = SaveSamples.Game();
        MapManager.Serialize(save, map);
        var read = SaveRecords.ReadGame(SaveRecords.Write(save));
        if (map.cells is { Length: > 0 } cells && cells[0].Transform.Parent is { } oldRoot)
        {
            EngineObject.Destroy(oldRoot.GameObject);
        }
        var root = new GameObject("Map").Transform;
        var previous = SynchronizationContext.Current;
        MainThreadContext.Install();
        Task<MapData> task;
        try
        {
            task = MapManager.Deserialize(read, root);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        var frames = (map.width * map.height) + 10;
        if (!EngineLoop.RunUntil(() => task.IsCompleted, frames, 0f))
        {
            throw new TimeoutException("the map was not rebuilt after " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The map as text: one line per row, a letter per cell (odd rows shifted left by half a cell,
    /// as they are drawn), then one line per typed cell in index order with its column and row,
    /// letter, rotation in degrees, point of interest and resources with their quantities.
    /// </summary>
    public static string Dump(MapData map)
    {
        var text = new StringBuilder();
        var cells = map.cells ?? [];
        for (var y = 0; y < map.height; y++)
        {
            text.Append(y % 2 == 1 ? "" : " ");
            for (var x = 0; x < map.width; x++)
            {
                var cell = cells[x + (y * map.width)];
                text.Append(cell == null ? '?' : Letter(cell.type));
                text.Append(x + 1 < map.width ? " " : "");
            }
            text.Append('\n');
        }
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell == null || cell.type == CellType.none)
            {
                continue;
            }
            var yaw = (int)MathF.Round(cell.Transform.EulerAngles.Y);
            yaw = ((yaw % 360) + 360) % 360;
            text.Append(CultureInfo.InvariantCulture, $"{cell.x},{cell.y} {Letter(cell.type)} {cell.type} rot {yaw}");
            if (cell.poi != null)
            {
                text.Append(" poi ").Append(cell.poi.type);
            }
            foreach (var (resource, quantity) in cell.quantityByResource)
            {
                text.Append(CultureInfo.InvariantCulture, $" {resource} {quantity}");
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The SHA-256 of a dump, in lower-case hexadecimal.</summary>
    public static string Hash(string dump) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dump)));

    /// <summary>The letter of a terrain: . for the border, P plain, H hill, M mountain, F forest, J jungle, B bog, L lake, O obstacle, R remains, T temple, A aura, S special, I frozen lake.</summary>
    public static char Letter(CellType type) => type switch
    {
        CellType.none => '.',
        CellType.plain => 'P',
        CellType.hill => 'H',
        CellType.mountain => 'M',
        CellType.forest => 'F',
        CellType.jungle => 'J',
        CellType.bog => 'B',
        CellType.lake => 'L',
        CellType.obstacle => 'O',
        CellType.remains => 'R',
        CellType.temple => 'T',
        CellType.aura => 'A',
        CellType.special => 'S',
        CellType.frozenLake => 'I',
        _ => '?',
    };

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        return CommandExit.Failed;
    }
}
