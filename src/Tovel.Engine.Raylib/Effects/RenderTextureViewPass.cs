using System.Numerics;
using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>Draws render texture views: each texture's picture in its rectangle, with a frame.</summary>
internal sealed class RenderTextureViewPass : IScreenDrawPass
{
    private readonly List<RenderTextureView> _views = [];

    public int Order => EffectsDrawing.ViewOrder;

    public void DrawScreen()
    {
        _views.Clear();
        ActiveEffects.ForEach(_views.Add);
        _views.Sort((a, b) => a.Order.CompareTo(b.Order));
        var height = Rl.Raylib.GetRenderHeight();
        foreach (var v in _views)
        {
            if (v.Texture is not { HasContent: true } texture || RenderTextureStore.Get(texture) is not { } target)
            {
                continue;
            }
            // From the bottom left to raylib's top left.
            var dest = new Rl.Rectangle(v.Position.X, height - v.Position.Y - v.Size.Y, v.Size.X, v.Size.Y);
            if (v.Border > 0f)
            {
                var b = v.Border;
                Rl.Raylib.DrawRectangleRec(new Rl.Rectangle(dest.X - b, dest.Y - b, dest.Width + 2 * b, dest.Height + 2 * b), v.BorderColor.ToRaylib());
            }
            // Render textures are stored upside down: a negative source height flips them back.
            var source = new Rl.Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Rl.Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, v.Tint.ToRaylib());
        }
    }
}
