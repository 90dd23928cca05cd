using System.Numerics;
using Tovel.Engine.Rendering;
using EngineColor = Tovel.Engine.Core.Color;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib;

/// <summary>
/// Plain text in window pixels with the backend's built-in font, for developer overlays that sit
/// outside the interface toolkit (names written beside objects). Positions are engine pixels, from
/// the bottom left with y up; call it from a screen pass.
/// </summary>
public static class ScreenText
{
    /// <summary>The width in pixels of a text drawn at a size.</summary>
    public static int Measure(string text, int size) => Rl.Raylib.MeasureText(text, size);

    /// <summary>Draws a text whose top left corner is at an engine pixel position.</summary>
    public static void Draw(string text, Vector2 topLeft, int size, EngineColor color)
    {
        var at = RaylibSpace.ToWindow(topLeft, Screen.Height);
        var (r, g, b, a) = color.ToBytes();
        Rl.Raylib.DrawText(text, (int)at.X, (int)at.Y, size, new Rl.Color(r, g, b, a));
    }
}
