using System.Globalization;
using System.Numerics;
using Tovel.Engine.Scenes;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// The "map" scene: a generated map of a halt type, size and seed drawn with the game's terrain
/// templates inside its border ring, under the map camera, fog on every cell the caravan has not
/// seen from the start cell. The map is picked and looked at as in a game: a click selects and
/// highlights a cell, a drag pans, the wheel zooms, Q and E turn; at the widest zoom the whole ring
/// shows. A preview of the map until the game scene exists. Opened as
/// <c>--scene map --halt-type N|start --size tiny|small|medium|big|0-3 --seed K [--explored 1]</c>;
/// what is not given takes its default.
/// </summary>
public static class MapPreviewScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "map";

    /// <summary>Halt type, size and seed shown when none is given.</summary>
    public const int DefaultHaltType = 0;

    /// <inheritdoc cref="DefaultHaltType"/>
    public const HaltSize DefaultSize = HaltSize.big;

    /// <inheritdoc cref="DefaultHaltType"/>
    public const int DefaultSeed = 1;

    /// <summary>How far the caravan sees from the start cell.</summary>
    public const int StartViewRange = 2;

    /// <summary>The camera's tilt below the horizon, in degrees.</summary>
    public const float CameraPitch = MapView.CameraPitch;

    /// <summary>The camera's distance from the ground point at the middle of its view.</summary>
    public const float CameraDistance = MapView.CameraDistance;

    /// <summary>The colour behind the ring.</summary>
    public static readonly Color Background = MapView.Background;

    /// <summary>Half the height of the camera's widest view, in world units: the largest map with a band of its ring around it.</summary>
    public const float CameraSize = 26f;

    /// <summary>The day light the templates' colours are made for: a strong grey ambient and a warm sun.</summary>
    public static readonly Color Ambient = new(0.63f, 0.63f, 0.63f);

    /// <inheritdoc cref="Ambient"/>
    public static readonly Color SunColour = new(1f, 0.956f, 0.84f);

    /// <summary>What the scene shows: the halt type (-1 for the start halt), its size, the seed and whether every cell is explored.</summary>
    public readonly record struct Parameters(int HaltType, HaltSize Size, int Seed, bool Explored);

    /// <summary>Registers the scene's builder.</summary>
    public static void Register() => SceneManager.Register(Name, _ => Build(ReadArguments()).Forget("the map preview"));

    /// <summary>
    /// The parameters the scene was opened with: <c>halt-type</c>, <c>size</c>, the run's seed and
    /// <c>explored</c>. One given wrongly is reported and takes its default.
    /// </summary>
    public static Parameters ReadArguments()
    {
        var halt = DefaultHaltType;
        if (SceneArguments.TryGet("halt-type", out var haltText))
        {
            if (haltText == "start")
            {
                halt = -1;
            }
            else if (!int.TryParse(haltText, NumberStyles.None, CultureInfo.InvariantCulture, out halt))
            {
                Log.Error("map: --halt-type needs a halt type's number or start, not '" + haltText + "'");
                halt = DefaultHaltType;
            }
        }
        var size = DefaultSize;
        if (SceneArguments.TryGet("size", out var sizeText) && !TryParseSize(sizeText, out size))
        {
            Log.Error("map: --size needs tiny, small, medium, big or 0 to 3, not '" + sizeText + "'");
            size = DefaultSize;
        }
        var explored = SceneArguments.Get("explored", "0") is "1" or "true";
        return new Parameters(halt, size, SceneArguments.Seed ?? DefaultSeed, explored);
    }

    /// <summary>Builds the scene; the whole map appears in the frame after it opens, its templates being in memory. The task ends with the map.</summary>
    public static Task<MapData> Build(Parameters p)
    {
        EnsureData();
        TemplateBanks.Ensure();

        var view = MapView.Build(CameraSize);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55f, 35f, 0f));
        sun.AddComponent<Light>().Color = SunColour;
        RenderSettings.AmbientColor = Ambient;

        HaltTypeSO? halt = p.HaltType < 0 ? SHaltBank.startHaltData : SHaltBank.typeById.GetValueOrDefault(p.HaltType);
        if (halt is null || !SHaltBank.sizeBySizeId.TryGetValue(p.Size, out var size))
        {
            var known = string.Join(", ", SHaltBank.typeById.Keys.Order().Select(k => k.ToString(CultureInfo.InvariantCulture)));
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"map: no halt type {p.HaltType} or size {p.Size} in the data (halt types: start, {known})"));
            return Task.FromException<MapData>(new InvalidOperationException("no such halt type or size"));
        }
        var config = halt.generatorConfig;
        config.Seed = p.Seed;
        var root = new GameObject("Map").Transform;
        root.SetParent(view.MapParent, false);
        return BuildMap(config, size.size, root, p.Explored, view.Controls);
    }

    /// <summary>Registers the shipped designer data unless the halt types are known already (the game's start-up has done it).</summary>
    public static void EnsureData()
    {
        if (SHaltBank.typeById.Count > 0)
        {
            return;
        }
        var problems = new List<DataProblem>();
        DataBanks.Fill(DataLoader.Load(DataLoader.DefaultDataDir(), problems), problems);
        foreach (var problem in problems)
        {
            Log.Error("[DATA] " + problem);
        }
    }

    private static async Task<MapData> BuildMap(Map.MapGenerator.GeneratorConfig config, Vector2Int size, Transform root, bool explored, CameraControlsScript controls)
    {
        // The scene's objects, the template banks among them, wake once the build is over.
        await Frames.Next();
        var map = await MapManager.Generate(config, size, root);
        if (explored)
        {
            foreach (var cell in map.cells!)
            {
                CellManager.Explore(cell, true);
            }
        }
        else
        {
            // Every cell starts under fog; the caravan's view clears it around the start cell.
            CellManager.ExploreCellNeighbours(MapManager.GetStartingCell(map), StartViewRange, true);
        }
        ShowWholeRing(controls, map);
        return map;
    }

    /// <summary>
    /// The camera's bounds for the map, with the margin that makes the widest view
    /// <see cref="CameraSize"/>, so that zoomed out the whole ring shows whatever the map's size.
    /// </summary>
    public static void ShowWholeRing(CameraControlsScript controls, MapData map)
    {
        var (w, h) = CameraControlsScript.MapExtent(map);
        var aspect = controls.Camera?.Aspect ?? Screen.Aspect;
        controls.BonusBounds = MathF.Max(0f, (CameraSize * 2f * MathF.Sqrt((aspect * aspect) + 1f)) - MathF.Max(w, h)) / 2f;
        controls.OrthographicSize = CameraSize;
        CameraControlsScript.Enable();
        controls.Enabled = true;
        controls.CalculateBounds(map);
    }

    private static bool TryParseSize(string text, out HaltSize size) => Commands.NamedValues.TryParse(text, out size, HaltSize.length);
}
