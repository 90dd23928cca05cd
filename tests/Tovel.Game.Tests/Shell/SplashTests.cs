using Tovel.Engine.Core;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>The splash's timings on the loop: half a second, each logo's fade, a second and a half, then the main menu.</summary>
[Collection("Static")]
public sealed class SplashTests : IDisposable
{
    private readonly ShellFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    // logos, each logo's starting alpha -> seconds until the menu is asked for
    [InlineData(0, 0f, 2.0f)]
    [InlineData(1, 0f, 3.0f)]
    [InlineData(2, 0f, 4.0f)]
    [InlineData(1, 1f, 2.0f)]
    [InlineData(1, 0.5f, 2.5f)]
    public void The_menu_is_asked_for_after_the_delays_and_each_logo_s_fade(int logos, float alpha, float seconds)
    {
        var loads = 0;
        SceneManager.Register("Main", _ => loads++);
        var items = new SplashScreens.SplashScreenItem[logos];
        for (var i = 0; i < logos; i++)
        {
            var logo = new GameObject("Logo", new RectTransform()).AddComponent<Image>();
            logo.Color = Color.White with { A = alpha };
            var text = new GameObject("Text", new RectTransform()).AddComponent<Text>();
            items[i] = new SplashScreens.SplashScreenItem { _logo = logo, _text = text };
        }
        var splash = new GameObject("Splash").AddComponent<SplashScreens>();
        splash._splashScreenItems = items;

        // Frames of 1/100 s: never before its time; each wait ends on the first frame past it, so
        // each of the waits may run one frame over (about 20 steps a logo from alpha 0).
        var frames = 0;
        while (!splash.done && frames < 1000)
        {
            Tovel.Engine.Loop.EngineLoop.RunFrame(0.01f);
            frames++;
        }
        ShellFixture.Frame(2);

        var waits = 2 + (logos * (int)MathF.Ceiling(((1f - alpha) / SplashScreens.FadeStep) + 1f));
        Assert.InRange(frames / 100f, seconds - 0.001f, seconds + (waits * 0.01f) + 0.011f);
        Assert.Equal(1, loads);
        Assert.All(items, static i =>
        {
            Assert.True(i.Logo!.Color.A >= 1f);
            Assert.Equal(i.Logo.Color, i.Text!.Color);
        });
    }
}
