namespace Tovel.Rules;

/// <summary>A random event that acts every day for a while.</summary>
public class RunningEvent
{
    /// <summary>The event.</summary>
    public AleaSO? alea;

    /// <summary>Daily applications left; the record is dropped after the last one.</summary>
    public int turnLeft;
}
