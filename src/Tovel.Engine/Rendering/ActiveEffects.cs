namespace Tovel.Engine.Rendering;

/// <summary>
/// What a drawer may see of the running effects: every enabled effect of a kind, in the order
/// they joined, without searching the scenes. Joining, leaving and stepping stay inside the
/// platform; a backend only reads.
/// </summary>
public static class ActiveEffects
{
    public static void ForEach(Action<ParticleSystem> action) => EffectsRuntime.ForEach(action);

    public static void ForEach(Action<TrailRenderer> action) => EffectsRuntime.ForEach(action);

    public static void ForEach(Action<LineRenderer> action) => EffectsRuntime.ForEach(action);

    public static void ForEach(Action<WeatherOverlay> action) => EffectsRuntime.ForEach(action);

    public static void ForEach(Action<RenderTextureView> action) => EffectsRuntime.ForEach(action);
}
