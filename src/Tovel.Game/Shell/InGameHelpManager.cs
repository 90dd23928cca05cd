using Tovel.Rules.Saves;

namespace Tovel.Shell;

/// <summary>The tutorial's windows and triggers. So far only its part of the save, with no window open and no trigger waiting.</summary>
// TODO: the tutorial's steps, triggers and windows come with the player guidance.
[StandIn("UI shell and player guidance")]
public class InGameHelpManager : Behaviour
{
    /// <summary>Writes the open windows, the waiting triggers and the delayed steps: none yet.</summary>
    public static void Serialize(GameSaveData save)
    {
        save.windowsActive = [];
        save.windowsId = [];
        save.stepsByTriggerKey = [];
        save.stepsByTriggerValue = [];
        save.delayedSteps = [];
    }

    /// <summary>Restores the tutorial of the save: there is nothing to show yet.</summary>
    public static void Deserialize(GameSaveData save) => _ = save;
}
