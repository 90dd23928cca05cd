using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>Small textures the effects draw with, made on first use (a window must exist).</summary>
internal static class EffectsTextures
{
    private static Rl.Texture2D _softDot;
    private static bool _loaded;

    /// <summary>A white disc fading to transparent at its rim: the look of billboards and fog banks.</summary>
    public static Rl.Texture2D SoftDot
    {
        get
        {
            if (!_loaded)
            {
                var image = Rl.Raylib.GenImageGradientRadial(64, 64, 0.35f, new Rl.Color(255, 255, 255, 255), new Rl.Color(255, 255, 255, 0));
                _softDot = Rl.Raylib.LoadTextureFromImage(image);
                Rl.Raylib.UnloadImage(image);
                Rl.Raylib.SetTextureFilter(_softDot, Rl.TextureFilter.Bilinear);
                _loaded = true;
            }
            return _softDot;
        }
    }

    public static void Unload()
    {
        if (_loaded)
        {
            Rl.Raylib.UnloadTexture(_softDot);
            _loaded = false;
        }
    }
}
