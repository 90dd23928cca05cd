using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;

namespace Tovel.Showcase;

/// <summary>The names the effects showcase writes under each effect, over the world and under the interface.</summary>
internal sealed class EffectsLabelPass : IScreenDrawPass
{
    private const int TextSize = 14;
    private static readonly Color Shadow = Color.FromBytes(0, 0, 0, 160);
    private static readonly Color Ink = Color.FromBytes(240, 240, 230);

    /// <summary>After the weather and the texture views of the effects passes, before the interface.</summary>
    public int Order => -800;

    public void DrawScreen()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        // PERF: the pass is registered only while the showcase is loaded, so no other scene is searched for labels.
        foreach (var label in SceneObjects.FindAll<EffectsScene.Label>())
        {
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            var width = ScreenText.Measure(label.Text, TextSize);
            var at = new Vector2(p.X - width / 2f, p.Y - 26f);
            ScreenText.Draw(label.Text, at + new Vector2(1f, -1f), TextSize, Shadow);
            ScreenText.Draw(label.Text, at, TextSize, Ink);
        }
    }

    /// <summary>Joins the backend's screen passes while the showcase's object is enabled.</summary>
    internal sealed class Overlay : Behaviour
    {
        private readonly EffectsLabelPass _pass = new();

        protected override void OnEnable() => DrawPasses.Add(_pass);

        protected override void OnDisable() => DrawPasses.Remove(_pass);
    }
}
