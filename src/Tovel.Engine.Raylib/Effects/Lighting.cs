using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>The scene's sun and ambient colour, applied per vertex on the CPU for the few lit things the effects draw themselves.</summary>
internal readonly record struct Lighting(Vector3 ToLight, Color Sun, Color Ambient)
{
    public static Lighting Current()
    {
        var sun = RenderSettings.Sun;
        return sun is null
            ? new Lighting(Vector3.UnitY, Color.Black, RenderSettings.AmbientColor)
            : new Lighting(-sun.Direction, sun.Color * sun.Intensity, RenderSettings.AmbientColor);
    }

    public Color Shade(Color albedo, Vector3 normal)
    {
        var len = normal.Length();
        var d = len > 0f ? MathF.Max(0f, Vector3.Dot(normal / len, ToLight)) : 0f;
        var light = new Color(Ambient.R + Sun.R * d, Ambient.G + Sun.G * d, Ambient.B + Sun.B * d);
        return new Color(MathF.Min(1f, albedo.R * light.R), MathF.Min(1f, albedo.G * light.G), MathF.Min(1f, albedo.B * light.B), albedo.A);
    }
}
