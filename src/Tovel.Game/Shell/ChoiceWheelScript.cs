namespace Tovel.Shell;

/// <summary>The radial action wheel. So far only its static close, which has no wheel to close yet.</summary>
[StandIn("UI shell and player guidance")]
public class ChoiceWheelScript : Behaviour
{
    /// <summary>Closes the running game's wheel if it is shown.</summary>
    public static void StaticClose()
    {
        // TODO: the wheel itself comes with the UI shell.
    }
}
