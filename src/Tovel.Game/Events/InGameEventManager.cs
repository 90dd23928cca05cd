namespace Tovel.Events;

/// <summary>The random events. Only the major event in progress, which the journey forgets at a departure, is here so far.</summary>
public static class InGameEventManager
{
    /// <summary>The major random event in progress; null when there is none.</summary>
    public static InGameEventData? currentMajor;
}
