using Tovel.Engine.Assets;
using Tovel.Engine.Audio;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Routines;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;

namespace Tovel.Engine.Core;

/// <summary>
/// Brings every static of the platform layer back to its state at process start. Tests and
/// developer commands that run several games in one process call it; the game itself never does.
/// </summary>
/// <remarks>
/// The process's own configuration is kept: the data folder and assets folder it was given, and
/// the log's level, file, console echo and open captures (a capture belongs to whoever opened it).
/// So a command that plays several games keeps writing where it was told to.
/// </remarks>
public static class EngineState
{
    // One step per reset call, in the order they run, each with the types whose statics it brings
    // back. Objects go first: destroying them runs their disable hooks, which leave the registries
    // (cameras, lights, effects, canvases, listeners) that are then emptied for good.
    private static readonly IReadOnlyList<ResetStep> _steps =
    [
        new(EngineLoop.Reset,
            typeof(EngineLoop), typeof(SceneObjects), typeof(RoutineRunner), typeof(SceneManager),
            typeof(Frames), typeof(MainThreadContext), typeof(Time), typeof(InputState)),
        new(SceneArguments.Clear, typeof(SceneArguments)),
        new(UISystem.Reset, typeof(UISystem), typeof(LayoutRebuilder), typeof(EventSystem), typeof(Selectable)),
        new(Canvas.ResetSequence, typeof(Canvas)),
        new(AssetCatalogue.Reset, typeof(AssetCatalogue)),
        new(AudioGraph.Reset, typeof(AudioGraph)),
        new(AudioListener.Reset, typeof(AudioListener)),
        new(EffectsRuntime.Reset, typeof(EffectsRuntime)),
        new(ParticleSystem.ResetGravity, typeof(ParticleSystem)),
        new(Camera.Reset, typeof(Camera)),
        new(static () => Light.AllEnabled.Clear(), typeof(Light)),
        new(RenderSettings.Reset, typeof(RenderSettings)),
        new(ShaderIds.Reset, typeof(ShaderIds)),
        new(RenderTextureRequests.Reset, typeof(RenderTextureRequests)),
        new(Screen.Reset, typeof(Screen)),
        new(Application.Reset, typeof(Application)),
        new(Cursor.Reset, typeof(Cursor)),
        new(static () => EngineRandom.Seed(null), typeof(EngineRandom)),
        new(static () => SystemLanguage.Override = null, typeof(SystemLanguage)),
        new(static () => DataFiles.BeforeRename = null, typeof(DataFiles)),
        new(static () => DataCommit.AfterStep = null, typeof(DataCommit)),
    ];

    /// <summary>Every type of the platform layer whose statics <see cref="Reset"/> brings back.</summary>
    public static IReadOnlyList<Type> ResetTypes { get; } = [.. _steps.SelectMany(static s => s.Types)];

    /// <summary>Resets every stateful static of the platform layer, in the order written above.</summary>
    public static void Reset()
    {
        foreach (var step in _steps)
        {
            step.Reset();
        }
    }

    private sealed record ResetStep(Action Reset, params Type[] Types);
}
