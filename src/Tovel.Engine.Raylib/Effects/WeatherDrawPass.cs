/*
 * Paints rain, hail and fog as 2D shapes over the finished world. DrawScreen reads the window size
 * once per call, and Draw then handles each active overlay: it turns the overlay's rectangle from
 * screen fractions into pixels, clips to it, and draws the visible drops in the style of the
 * overlay's kind. Drop positions and sizes are fractions of that rectangle, so the picture scales
 * with the window.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>Draws the shown weather overlays over the world, under the interface.</summary>
internal sealed class WeatherDrawPass : IScreenDrawPass
{
    private int _width;
    private int _height;

    public int Order => EffectsDrawing.WeatherOrder;

    public void DrawScreen()
    {
        _width = Rl.Raylib.GetRenderWidth();
        _height = Rl.Raylib.GetRenderHeight();
        ActiveEffects.ForEach(Draw);
    }

    private void Draw(WeatherOverlay w)
    {
        if (w.Visibility <= 0f)
        {
            return;
        }
        // Holds left, bottom, width and height as fractions of the screen, in X, Y, Z and W.
        var rect = w.ScreenRect;
        var x0 = rect.X * _width;
        var y0 = rect.Y * _height;
        var rw = rect.Z * _width;
        var rh = rect.W * _height;
        // Screen fractions are measured from the bottom left; raylib's pixels from the top left.
        Vector2 ToPixels(Vector2 p) => new(x0 + p.X * rw, _height - (y0 + p.Y * rh));
        var color = w.Color.WithAlpha(w.Color.A * w.Visibility);
        // The scissor wants the top edge: on a 720 pixel screen, a rectangle from 0.5 with height
        // 0.5 has y0 = 360 and rh = 360, so its top is 0.
        Rl.Raylib.BeginScissorMode((int)x0, (int)(_height - y0 - rh), (int)rw, (int)rh);
        var drops = w.Drops[..w.VisibleCount];
        switch (w.Kind)
        {
            case WeatherKind.Rain:
            {
                var c = color.ToRaylib();
                var slant = w.CurrentSlant;
                foreach (var d in drops)
                {
                    var len = w.Size * d.Scale * rh;
                    var head = ToPixels(d.Position);
                    // Pixel y grows downwards, so minus len puts the tail above the head, and a
                    // positive slant moves it left. A len of 36 and a slant of 0.5 give an offset
                    // of (-18, -36).
                    var tail = head + new Vector2(-slant * len, -len);
                    // Thickness follows the overlay's height, 2 pixels at 1080, and never drops
                    // below 1.
                    Rl.Raylib.DrawLineEx(head, tail, MathF.Max(1f, rh / 540f), c);
                }
                break;
            }
            case WeatherKind.Hail:
            {
                var c = color.ToRaylib();
                foreach (var d in drops)
                {
                    // The lower limit of 1.5 pixels keeps small stones visible.
                    Rl.Raylib.DrawCircleV(ToPixels(d.Position), MathF.Max(1.5f, w.Size * d.Scale * rh * 0.25f), c);
                }
                break;
            }
            case WeatherKind.Fog:
            {
                // FogHeight is a share of the overlay's height, measured up from its bottom edge.
                var top = (int)(_height - (y0 + w.FogHeight * rh));
                var bottom = (int)(_height - y0);
                var veil = color.WithAlpha(color.A * 0.8f * Math.Clamp(w.Intensity, 0f, 1f));
                // The veil is clear at its top and densest at the bottom, so the fog has no hard
                // upper edge.
                Rl.Raylib.DrawRectangleGradientV((int)x0, top, (int)rw, bottom - top, veil.WithAlpha(0f).ToRaylib(), veil.ToRaylib());
                var dot = EffectsTextures.SoftDot;
                var bank = color.WithAlpha(color.A * 0.5f).ToRaylib();
                foreach (var d in drops)
                {
                    var centre = ToPixels(d.Position);
                    var r = w.Size * d.Scale * rh;
                    // Stretches the soft dot to 3.2r by 1.2r; the offsets are half of that, which
                    // centres the bank on its drop.
                    Rl.Raylib.DrawTexturePro(dot, new Rl.Rectangle(0, 0, dot.Width, dot.Height), new Rl.Rectangle(centre.X - r * 1.6f, centre.Y - r * 0.6f, r * 3.2f, r * 1.2f), Vector2.Zero, 0f, bank);
                }
                break;
            }
        }
        // Reached for every kind, so the clipping does not carry over to the next overlay or pass.
        Rl.Raylib.EndScissorMode();
    }
}
