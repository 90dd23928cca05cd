using Tovel.Engine.Core;
using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Game.Tests.Foundation;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// A fresh game and toolkit with a 1920 x 1080 window, the fixture languages (English), the log
/// captured, a time system pumping the timers and every interface sound recorded.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    public ShellFixture()
    {
        // The language fixture starts from the one reset, so the window's size comes after it.
        Lang = new LangFixture();
        Screen.Width = 1920;
        Screen.Height = 1080;
        BrixTools.Lang.ReadResource = static code =>
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Shell", "lang", code + ".json");
            return File.Exists(path) ? File.ReadAllText(path) : null;
        };
        BrixTools.Lang.Current = English;
        UI_SoundPlayer.onPlay = Sounds.Add;
        new GameObject("Time").AddComponent<TimeSystem>();
    }

    public const int French = 0;
    public const int English = 1;

    public LangFixture Lang { get; }

    public List<UISound> Sounds { get; } = [];

    public void Dispose()
    {
        Lang.Dispose();
        GameState.Reset();
    }

    public static void Frame(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
        }
    }
}
