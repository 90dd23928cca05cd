using System.Globalization;
using System.Numerics;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Scenes;

namespace Tovel.Window.Tests.Shell;

/// <summary>The input script's lines that start a quick game from the main menu, with the menu's places taken from the menu laid out headless.</summary>
internal static class MenuScript
{
    /// <summary>The frame the quick game entry is clicked on (pointer there, press, release: three frames).</summary>
    public const int QuickFrame = 2;

    /// <summary>The frame Play is released on: the loading screen shows from this frame.</summary>
    public const int PlayFrame = 7;

    /// <summary>
    /// Lines that click the menu's quick game entry (frames 2 to 4) and then the quick game window's
    /// Play (frames 5 to 7) at a window size: the first tribe, the short journey.
    /// </summary>
    public static string QuickGame(int width, int height)
    {
        var (quick, play) = Buttons(width, height);
        return string.Create(CultureInfo.InvariantCulture, $"""
            {QuickFrame} move {quick.X} {quick.Y}
            {QuickFrame + 1} down left
            {QuickFrame + 2} up left
            {PlayFrame - 2} move {play.X} {play.Y}
            {PlayFrame - 1} down left
            {PlayFrame} up left

            """);
    }

    /// <summary>
    /// The quick game's lines, then Escape closing the journey map the new game opens and the C key
    /// settling the caravan.
    /// </summary>
    public static string QuickGameSettled(int width, int height, int mapFrame, int settleFrame) =>
        QuickGame(width, height) + Press(mapFrame - 2, "Escape") + Press(settleFrame, "C");

    /// <summary>Script lines that click the left button at a point (bottom-left origin) over three frames from <paramref name="frame"/>.</summary>
    public static string Click(int frame, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"""
        {frame} move {at.X:0.##} {at.Y:0.##}
        {frame + 1} down left
        {frame + 2} up left

        """);

    /// <summary>Script lines that press and release a key over two frames from <paramref name="frame"/>.</summary>
    public static string Press(int frame, string key) => string.Create(CultureInfo.InvariantCulture, $"""
        {frame} keydown {key}
        {frame + 1} keyup {key}

        """);

    /// <summary>The centres of the quick game entry and of Play, in window pixels from the bottom left.</summary>
    public static (Vector2 Quick, Vector2 Play) Buttons(int width, int height)
    {
        var (quick, play, _) = Places(width, height);
        return (quick, play);
    }

    /// <summary>The centre of the menu's quit entry, in window pixels from the bottom left.</summary>
    public static Vector2 Quit(int width, int height) => Places(width, height).Quit;

    private static (Vector2 Quick, Vector2 Play, Vector2 Quit) Places(int width, int height)
    {
        GameState.Reset();
        Screen.Width = width;
        Screen.Height = height;
        var dir = Directory.CreateTempSubdirectory("tovel-menu-model-").FullName;
        var previous = DataFolder.CommandLinePath;
        DataFolder.CommandLinePath = dir;
        try
        {
            var menu = MenuScenes.BuildMain();
            EngineLoop.RunFrames(2);
            return (menu.QuickGame.RectTransform.WorldRect.Center, menu.Play.RectTransform.WorldRect.Center, menu.Quit.RectTransform.WorldRect.Center);
        }
        finally
        {
            GameState.Reset();
            Screen.Reset();
            DataFolder.CommandLinePath = previous;
            Directory.Delete(dir, recursive: true);
        }
    }
}
