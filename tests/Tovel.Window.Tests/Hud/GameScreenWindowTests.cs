using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Hud;

/// <summary>
/// A quick game from the menu in the real window: the journey map is open over the first map of
/// the run, the resource bar shows the tribe's starting stock with every counter's icon, and
/// Escape closes the map onto the game, the bar staying.
/// </summary>
[Collection("Window")]
public sealed class GameScreenWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int OpenFrame = 30;
    private const int EscapeFrame = 34;
    private const int ClosedFrame = 40;

    public void Dispose() => GameState.Reset();

    private static bool Near((byte R, byte G, byte B) p, Color c, int tolerance) => Gallery.Near(p, c, tolerance);

    [Fact]
    public void A_new_game_opens_the_journey_map_over_the_map_with_the_starting_stock_on_the_bar_and_escape_closes_it()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var scale = Height / 1080f;
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGame(Width, Height) + string.Create(CultureInfo.InvariantCulture, $"""
            20 move 2 2
            {EscapeFrame} keydown Escape
            {EscapeFrame + 1} keyup Escape
            """));
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", "5", "--fps", "240", "--script", script, "--frames", "60",
            "--screenshot-at", string.Join(',', new[] { OpenFrame, ClosedFrame }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var open = Png.Load(Shot(OpenFrame));
        var closed = Png.Load(Shot(ClosedFrame));

        // The journey map's corner, inside its window (from the top left, as the file has it).
        var window = (X: (Width - (HudWidgets.JourneySize.X * scale)) / 2f, Y: ((Height - (HudWidgets.JourneySize.Y * scale)) / 2f) - (HudWidgets.JourneyOffset.Y * scale));
        var (cx, cy) = ((int)(window.X + 10f), (int)(window.Y + (HudWidgets.JourneySize.Y * scale) - 10f));
        Assert.True(Near(open[cx, cy], HudWidgets.MapColor, 8), $"the journey map is open: {open[cx, cy]}");
        Assert.False(Near(closed[cx, cy], HudWidgets.MapColor, 8), $"Escape closed it onto the map: {closed[cx, cy]}");

        // Every counter's icon is drawn on the bar, open or closed; the ration counter's number is written.
        for (var i = 0; i < HudWidgets.ClassicResources.Count; i++)
        {
            var x0 = (12f + 12f + ((i % 4) * HudWidgets.CounterSize.X) + 2f) * scale;
            var y0 = (12f + 8f + ((i / 4) * (HudWidgets.CounterSize.Y + 4f)) + 4f) * scale;
            var drawn = 0;
            for (var y = (int)y0; y < (int)(y0 + (32f * scale)); y++)
            {
                for (var x = (int)x0; x < (int)(x0 + (32f * scale)); x++)
                {
                    var p = closed[x, y];
                    drawn += Math.Max(p.R, Math.Max(p.G, p.B)) > 70 ? 1 : 0;
                }
            }
            Assert.True(drawn > 20, $"{HudWidgets.ClassicResources[i]}: the icon draws {drawn} pixels");
        }
        var ink = 0;
        for (var y = (int)(24f * scale); y < (int)(56f * scale); y++)
        {
            for (var x = (int)(62f * scale); x < (int)(120f * scale); x++)
            {
                ink += closed[x, y].R > 180 && closed[x, y].G > 180 ? 1 : 0;
            }
        }
        Assert.True(ink > 10, $"the rations of the start are written ({ink} light pixels)");
    }
}
