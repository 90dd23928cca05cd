using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>A texture (not a sprite) over the rectangle, showing the part of it given by <see cref="UVRect"/>.</summary>
public sealed class RawImage : Graphic
{
    private UITexture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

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

    public override UITexture? MainTexture => _texture;

    protected override void OnPopulateMesh(UIMesh mesh) => mesh.AddRect(RectTransform.Rect, _uvRect, Color);
}
