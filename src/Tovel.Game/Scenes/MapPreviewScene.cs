using System.Numerics;
using Tovel.Engine.Scenes;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// The "map" scene: a generated map of a halt type, size and seed drawn with its terrain
/// templates inside its border ring, under the orthographic camera, fog on every cell the caravan
/// has not seen from the start cell. A preview of the map until the game scene exists.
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

    /// <summary>Registers the scene's builder.</summary>
    public static void Register() => SceneManager.Register(Name, _ => Build(DefaultHaltType, DefaultSize, DefaultSeed).Forget("the map preview"));

    /// <summary>Builds the scene; the map's cells appear one by one as their templates load. The task ends with the map.</summary>
    // TODO: read halt-type, size and seed from the scene arguments once the command line passes them.
    public static Task<MapData> Build(int haltType, HaltSize size, int seed)
    {
        if (SHaltBank.typeById.Count == 0)
        {
            var problems = new List<DataProblem>();
            DataBanks.Fill(DataLoader.Load(DataLoader.DefaultDataDir(), problems), problems);
            foreach (var problem in problems)
            {
                Log.Error("[DATA] " + problem);
            }
        }
        // TODO: the game's terrain templates and bank replace these once they exist.
        StandInTerrain.Register();
        StandInTerrain.CreateBank();

        var camera = StartScene.CreateCamera();
        camera.BackgroundColor = new Color(0.08f, 0.1f, 0.13f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(StartScene.LightDirection, Vector3.UnitY);
        sun.AddComponent<Light>().Intensity = StartScene.LightIntensity;
        RenderSettings.AmbientColor = StartScene.Ambient;

        var config = SHaltBank.typeById[haltType].generatorConfig;
        config.Seed = seed;
        var root = new GameObject("Map").Transform;
        return BuildMap(config, SHaltBank.sizeBySizeId[size].size, root);
    }

    private static async Task<MapData> BuildMap(Map.MapGenerator.GeneratorConfig config, Vector2Int size, Transform root)
    {
        // The scene's objects, the terrain bank among them, wake once the build is over.
        await Frames.Next();
        var map = await MapManager.Generate(config, size, root);
        // Every cell starts under fog; the caravan's view clears it around the start cell.
        CellManager.ExploreCellNeighbours(MapManager.GetStartingCell(map), StartViewRange, true);
        return map;
    }
}
