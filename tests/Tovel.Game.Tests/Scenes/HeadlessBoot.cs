using Tovel.Engine.Scenes;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Scenes;

/// <summary>
/// Brings the game up headless the way the executable does: the game's scenes registered, then
/// "Preload" from a data folder (the shipped data by default) filling the registries, then any
/// other scene with its arguments. Fixtures get the running game as the game makes it; the
/// process is reset first by the fixture (<see cref="SceneStepTest"/> does it).
/// </summary>
internal static class HeadlessBoot
{
    /// <summary>Frames a boot may take before it counts as stuck (both loads run in the first one).</summary>
    public const int MaxLoadFrames = 10;

    /// <summary>
    /// Asks for the loads; they run on the next frame. The registries "Preload" fills start empty,
    /// as in a new process. The task ends with the last scene loaded, or faults with its load.
    /// </summary>
    public static Task<Scene> Start(string? sceneName = null, IReadOnlyDictionary<string, string>? arguments = null, int? seed = null, string? dataDir = null)
    {
        DataBanks.ResetAll();
        GameBoot.RegisterScenes(dataDir);
        SceneArguments.Set(arguments ?? new Dictionary<string, string>());
        SceneArguments.Seed = seed;
        return GameBoot.Start(sceneName);
    }
}
