using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Shows a render texture in a rectangle of the screen (pixels from the bottom left), over the
/// world: a minimap, a portrait, a camera's picture. UI images show render textures the same way.
/// </summary>
public sealed class RenderTextureView : Behaviour
{
    public RenderTexture? Texture { get; set; }

    /// <summary>Bottom-left corner in window pixels.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(256f, 144f);

    public Color Tint { get; set; } = Color.White;

    /// <summary>A frame drawn around the picture, in pixels (0 for none).</summary>
    public float Border { get; set; } = 3f;

    public Color BorderColor { get; set; } = new(0.9f, 0.85f, 0.7f);

    /// <summary>Lower draws first.</summary>
    public int Order { get; set; }

    protected override void OnEnable() => EffectsRuntime.Add(this);

    protected override void OnDisable() => EffectsRuntime.Remove(this);
}
