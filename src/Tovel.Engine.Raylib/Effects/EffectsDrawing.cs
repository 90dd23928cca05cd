using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>
/// The entry the renderer calls once after the window exists: registers the world passes of
/// particles, lines and trails and the screen passes of weather overlays and texture views.
/// </summary>
public static class EffectsDrawing
{
    /// <summary>Draw order of the effects passes among the renderer's extra passes.</summary>
    public const int ParticleOrder = 200;
    public const int RibbonOrder = 100;
    public const int WeatherOrder = -1000;
    public const int ViewOrder = -900;

    private static bool _registered;

    /// <summary>Registers every effects pass (once; again after <see cref="DrawPasses.Clear"/>).</summary>
    public static void Register()
    {
        if (_registered && DrawPasses.World.Any(p => p is ParticleDrawPass))
        {
            return;
        }
        _registered = true;
        DrawPasses.Add(new RibbonDrawPass());
        DrawPasses.Add(new ParticleDrawPass());
        DrawPasses.Add(new WeatherDrawPass());
        DrawPasses.Add(new RenderTextureViewPass());
    }

    /// <summary>Frees what the passes loaded on the GPU; call before the window closes.</summary>
    public static void Unload()
    {
        EffectsTextures.Unload();
        RenderTextureStore.UnloadAll();
    }

    internal static Rl.Color ToRaylib(this Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    /// <summary>Whether a camera draws an object's layer.</summary>
    internal static bool Sees(this Camera camera, Core.GameObject go) => (camera.CullingMask & (1 << (go.Layer & 31))) != 0;
}
