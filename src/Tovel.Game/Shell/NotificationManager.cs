using Tovel.Rules.Saves;

namespace Tovel.Shell;

/// <summary>The side notifications and floating texts. So far only the clear of a halt change and the save, with nothing to clear or save yet.</summary>
[StandIn("UI shell and player guidance")]
public class NotificationManager : Behaviour
{
    /// <summary>Empties the floating texts and removes every side notification.</summary>
    public static void StaticClear()
    {
        // TODO: the notifications themselves come with the UI shell.
    }

    /// <summary>Writes the side notifications on screen: none yet.</summary>
    public static void Serialize(GameSaveData save) => save.notifSaveData = [];

    /// <summary>Restores the side notifications of the save: there are none to show yet.</summary>
    public static void Deserialize(GameSaveData save) => _ = save;
}
