namespace Tovel.Shell;

/// <summary>What a modal window takes from the rest of the game while it is open.</summary>
[Flags]
public enum ModalClaim
{
    none = 0,

    /// <summary>Scaled timers stop.</summary>
    pause = 1,

    /// <summary>The map camera stops taking input.</summary>
    camera = 2,

    /// <summary>The choice wheel closes and cannot open.</summary>
    wheel = 4,

    /// <summary>The map selection is cleared and cannot be made.</summary>
    selection = 8,

    /// <summary>The world input gate closes.</summary>
    gate = 16,

    /// <summary>A small message box over the game: pause and camera.</summary>
    popup = pause | camera,

    /// <summary>The journey map: it replaces the map interaction but leaves the gate open.</summary>
    journey = pause | camera | wheel | selection,

    /// <summary>The pause menu: it neither closes the wheel nor clears the selection.</summary>
    pauseMenu = pause | camera | gate,

    /// <summary>Windows that cover the whole game (jobs, encounter, council knowledge).</summary>
    covering = pause | camera | wheel | selection | gate,
}
