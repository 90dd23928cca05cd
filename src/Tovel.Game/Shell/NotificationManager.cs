namespace Tovel.Shell;

/// <summary>The side notifications and floating texts. So far only the clear of a halt change, with nothing to clear yet.</summary>
[StandIn("UI shell and player guidance")]
public class NotificationManager : Behaviour
{
    /// <summary>Empties the floating texts and removes every side notification.</summary>
    public static void StaticClear()
    {
        // TODO: the notifications themselves come with the UI shell.
    }
}
