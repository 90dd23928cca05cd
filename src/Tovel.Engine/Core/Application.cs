namespace Tovel.Engine.Core;

/// <summary>
/// The application as a whole: whether this is a developer's build, and the request to quit from
/// code. The loop that runs the frames (the window's or the headless one) ends after the frame in
/// which <see cref="Quit"/> was called; nothing is torn down in the middle of a frame.
/// </summary>
public static class Application
{
    /// <summary>
    /// A developer's build: the frame pacing is left as the developer set it and the developer
    /// tools may show. Off for a player's build; the executable turns it on from its command line.
    /// </summary>
    public static bool isDevelopment { get; set; }

    /// <summary>True once <see cref="Quit"/> has been called; the running loop stops after its current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once, when the quit is first asked for.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the application to end after the current frame; a second call changes nothing.</summary>
    public static void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Back to the state of process start.</summary>
    public static void Reset()
    {
        isDevelopment = false;
        QuitRequested = false;
        Quitting = null;
    }
}
