using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Shell;

/// <summary>
/// The splash scene: after half a second each logo fades in with its caption, one after the other
/// (a twentieth of full opacity every 0.05 s), then after 1.5 s more the main menu is loaded
/// through the loading screen.
/// </summary>
public class SplashScreens : Behaviour
{
    public const float StartDelay = 0.5f;
    public const float EndDelay = 1.5f;
    public const float FadeStep = 0.05f;
    public const float FadeDelay = 0.05f;

    /// <summary>One logo and its caption.</summary>
    public sealed class SplashScreenItem
    {
        public Image? _logo;
        public Text? _text;

        public Image? Logo => _logo;
        public Text? Text => _text;
    }

    /// <summary>The logos, shown in order.</summary>
    public SplashScreenItem[] _splashScreenItems = [];

    /// <summary>The scene asked for when the logos are done.</summary>
    public string nextScene = "Main";

    /// <summary>Whether the sequence has asked for the next scene.</summary>
    public bool done { get; private set; }

    protected override void OnStart() => StartRoutine(Sequence());

    private IEnumerator<object?> Sequence()
    {
        yield return new WaitSeconds(StartDelay);
        foreach (var item in _splashScreenItems)
        {
            var fade = Fade(item);
            while (fade.MoveNext())
            {
                yield return fade.Current;
            }
        }
        yield return new WaitSeconds(EndDelay);
        done = true;
        if (LoadingCanvas.instance is { } loading)
        {
            loading.LoadScene(nextScene);
        }
        else
        {
            SceneManager.LoadAsync(nextScene).Forget();
        }
    }

    private static IEnumerator<object?> Fade(SplashScreenItem item)
    {
        if (item.Logo is not { } logo)
        {
            yield break;
        }
        var c = logo.Color;
        while (logo.Color.A < 1f)
        {
            c = c with { A = c.A + FadeStep };
            logo.Color = c;
            if (item.Text is { } text)
            {
                text.Color = c;
            }
            yield return new WaitSeconds(FadeDelay);
        }
    }
}
