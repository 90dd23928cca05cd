using Tovel.Rules.Saves;

namespace Tovel.Shell;

/// <summary>The tutorial's windows and triggers. So far only its part of the save, with no window open and no trigger waiting, and the level the settings choose.</summary>
// TODO: the tutorial's steps, triggers and windows come with the player guidance.
[StandIn("UI shell and player guidance")]
public class InGameHelpManager : Behaviour
{
    /// <summary>The tutorial level the settings chose: 0 runs the tutorial, any other value none.</summary>
    public static int level;

    /// <summary>Raised with the new level when it changes.</summary>
    public static Action<int> onLevelSet = static _ => { };

    /// <summary>Stores a new tutorial level and tells the listeners; the same level again does nothing.</summary>
    public static void SetLevel(int lvl)
    {
        if (lvl == level)
        {
            return;
        }
        level = lvl;
        onLevelSet(lvl);
    }

    /// <summary>Back to a new process's level; for tests and commands.</summary>
    internal static void ResetStatics()
    {
        level = 0;
        onLevelSet = static _ => { };
    }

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
