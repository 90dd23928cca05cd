using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// A part of a texture shown by images: a rectangle in texture pixels (from the bottom left) and
/// a border (left, bottom, right, top pixels) that sliced drawing keeps unstretched.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(string name, UITexture texture, Rect? rect = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0f, 0f, texture.Width, texture.Height);
        Border = border;
    }

    public string Name { get; }
    public UITexture Texture { get; }

    /// <summary>The sprite's pixels in its texture, from the bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>Left, bottom, right and top borders in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>The sprite's rectangle as texture coordinates (0..1, from the bottom left).</summary>
    public Rect UV => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public Vector2 Size => Rect.Size;

    public override string ToString() => Name;
}
