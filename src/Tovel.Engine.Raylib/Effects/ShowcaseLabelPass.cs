using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>The names the effects showcase writes under each effect, over the world and under the interface.</summary>
internal sealed class ShowcaseLabelPass : IScreenDrawPass
{
    public int Order => EffectsDrawing.LabelOrder;

    public void DrawScreen()
    {
        // PERF: labels exist in the showcase only; other scenes are not searched for them.
        if (SceneManager.ActiveScene.Name != EffectsScene.Name || Camera.Main is not { } camera)
        {
            return;
        }
        var height = Rl.Raylib.GetRenderHeight();
        foreach (var label in SceneObjects.FindAll<EffectsScene.Label>())
        {
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            var width = Rl.Raylib.MeasureText(label.Text, 14);
            var at = new Vector2(p.X - width / 2f, height - p.Y + 26f);
            Rl.Raylib.DrawText(label.Text, (int)at.X + 1, (int)at.Y + 1, 14, new Rl.Color(0, 0, 0, 160));
            Rl.Raylib.DrawText(label.Text, (int)at.X, (int)at.Y, 14, new Rl.Color(240, 240, 230, 255));
        }
    }
}
