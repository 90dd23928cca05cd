namespace Tovel.Engine.Input;

/// <summary>How the pointer is held by the window.</summary>
public enum CursorLockMode
{
    /// <summary>The pointer moves freely, in and out of the window.</summary>
    None = 0,

    /// <summary>The pointer is kept inside the window while it has the focus.</summary>
    Confined = 1,
}

/// <summary>The pointer's lock, which the window's backend applies each frame.</summary>
public static class Cursor
{
    /// <summary>The lock the game asks for; free at process start.</summary>
    public static CursorLockMode lockState { get; set; }

    /// <summary>Back to the state of process start.</summary>
    public static void Reset() => lockState = CursorLockMode.None;
}
