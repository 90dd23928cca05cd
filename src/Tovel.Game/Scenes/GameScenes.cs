namespace Tovel.Scenes;

/// <summary>Registers every scene the game builds by code, so the command line can open one by name.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        PreloadScene.Register();
        MapPreviewScene.Register();
        TemplatesGalleryScene.Register();
        ShellGalleryScene.Register();
    }
}
