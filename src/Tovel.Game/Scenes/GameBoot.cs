namespace Tovel.Scenes;

/// <summary>
/// How the game comes up, the same for the executable, the developer commands and the tests: every
/// scene the game builds is registered by name, then "Preload" fills the registries from the
/// designer data and the first scene loads right after it, in the same frame, as the loading screen
/// asks for them at start-up.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Registers every scene the game builds ("Preload", "map", "templates", "shell-gallery"), so the command line
    /// can open one by name; "Preload" reads <paramref name="dataDir"/>, the shipped data by default.
    /// </summary>
    public static void RegisterScenes(string? dataDir = null)
    {
        PreloadScene.Register(dataDir);
        MapPreviewScene.Register();
        TemplatesGalleryScene.Register();
        ShellGalleryScene.Register();
        MenuScenes.Register();
    }

    /// <summary>
    /// Asks for "Preload" and then for <paramref name="sceneName"/> on the next frame; both load in
    /// that frame, in that order, so the scene wakes with the registries filled. Without a scene
    /// name only "Preload" loads. The task ends with the last scene loaded, or faults with its load.
    /// </summary>
    public static Task<Scene> Start(string? sceneName = null)
    {
        var preload = SceneManager.LoadAsync(PreloadScene.Name);
        return sceneName is null or PreloadScene.Name ? preload : SceneManager.LoadAsync(sceneName);
    }
}
