using Tovel.Engine.Scenes;

namespace Tovel.Showcase;

/// <summary>
/// Every scene of the showcase: content that shows the platform at work (the start field, every
/// effect side by side, every widget of the toolkit) for a person in the window and for the
/// window tests. It ships beside the platform, never inside it.
/// </summary>
public static class ShowcaseScenes
{
    /// <summary>The start field under its lower-case command-line name.</summary>
    public const string StartSceneName = "start";

    /// <summary>The scene that shows every widget of the interface toolkit.</summary>
    public const string GallerySceneName = "gallery";

    /// <summary>Registers the start field ("Start" and "start"), the effects showcase and the widget gallery.</summary>
    public static void Register()
    {
        StartScene.Register();
        SceneManager.Register(StartSceneName, _ => StartScene.Build());
        EffectsScene.Register();
        SceneManager.Register(GallerySceneName, _ => WidgetGallery.Build());
    }
}
