using Tovel.Engine.Core;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.UI;

/// <summary>
/// A texture (not a sprite) over the rectangle, showing the part of it given by <see cref="UVRect"/>:
/// a picture, or a render texture (a camera's picture inside a window), drawn in the canvas order
/// like any other graphic and clipped by masks.
/// </summary>
public sealed class RawImage : Graphic
{
    private UITexture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);
    private RenderTexture? _renderTexture;

    public UITexture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture coordinates shown, from the bottom left; values past 0..1 repeat the texture.</summary>
    public Rect UVRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
            {
                return;
            }
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A render texture shown instead of <see cref="Texture"/>; nothing is drawn until something was rendered into it.</summary>
    public RenderTexture? RenderTexture
    {
        get => _renderTexture;
        set
        {
            _renderTexture = value;
            SetVerticesDirty();
        }
    }

    public override UITexture? MainTexture => _texture;

    protected override void OnPopulateMesh(UIMesh mesh) => mesh.AddRect(RectTransform.Rect, _uvRect, Color);
}
