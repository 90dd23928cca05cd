using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction light travels in world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    // PERF: lights register themselves while enabled, so the renderer never searches the scene for the sun.
    internal static readonly List<Light> AllEnabled = [];

    protected override void OnEnable() => AllEnabled.Add(this);

    protected override void OnDisable() => AllEnabled.Remove(this);
}

/// <summary>The scene-wide lighting: one directional light (the first enabled one) and an ambient colour.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    /// <summary>The light used for shading, or none (then only ambient and emission show).</summary>
    public static Light? Sun
    {
        get
        {
            if (_sun is not null && _sun.IsActiveAndEnabled)
            {
                return _sun;
            }
            foreach (var l in Light.AllEnabled)
            {
                if (l.IsActiveAndEnabled)
                {
                    return l;
                }
            }
            return null;
        }
        set => _sun = value;
    }

    private static Light? _sun;

    public static void Reset()
    {
        AmbientColor = new Color(0.35f, 0.37f, 0.42f);
        _sun = null;
    }
}
