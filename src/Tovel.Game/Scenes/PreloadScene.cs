using Tovel.Rules;

namespace Tovel.Scenes;

/// <summary>
/// The "Preload" scene: loaded once at start-up, it holds the bank components, which register the
/// designer data into the static registries when they wake and then remove themselves.
/// </summary>
public static class PreloadScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Preload";

    /// <summary>Registers the scene's builder with a data folder, the shipped one when none is given.</summary>
    public static void Register(string? dataDir = null)
        => SceneManager.Register(Name, scene => Build(scene, dataDir ?? DataLoader.DefaultDataDir()));

    /// <summary>
    /// Builds the scene from a data folder: one object holding every bank, set from the data. A
    /// data problem is logged as an error and the data that did load is registered.
    /// </summary>
    public static void Build(Scene scene, string dataDir)
    {
        _ = scene;
        var problems = new List<DataProblem>();
        var data = DataLoader.Load(dataDir, problems);
        foreach (var problem in problems)
        {
            Log.Error("[DATA] " + problem);
        }
        TemplateBanks.Ensure();
        var banks = new GameObject("Banks");
        foreach (var bank in data.Banks)
        {
            banks.AddComponent(bank);
        }
    }
}
