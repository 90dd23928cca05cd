namespace Tovel.Campaign;

/// <summary>The campaign's run-wide flags. Only what leaving a game and the journey touch is here so far.</summary>
public static class CampaignManager
{
    /// <summary>True while a campaign chapter runs.</summary>
    public static bool currentGameIsCampaign;

    /// <summary>While set during a campaign game, the travel goal cannot change.</summary>
    public static bool blockGoalSet;

    /// <summary>While set during a campaign game, the chapter's goals keep the tribe in planning.</summary>
    public static bool blockNextTurn;
    /// <summary>While set during a campaign game, the tribe does not eat.</summary>
    public static bool blockFoodConsumption;

    /// <summary>While set during a campaign game, pupils earn no knowledge of the day.</summary>
    public static bool blockTurnKnowledgeEarning;

    /// <summary>While set during a campaign game, the jobs window's bonus buttons pick nothing.</summary>
    public static bool blockJobBonusPick;

    /// <summary>While false during a campaign game, pupils gain no experience in jobs below their highest level.</summary>
    public static bool enableJobXp = true;

    /// <summary>The campaign's scene component; none outside a campaign scene.</summary>
    public static CampaignSystem? system;

    /// <summary>The chapter being played, counted from 0.</summary>
    [StandIn("Campaign")]
    public static int currentChapter;

    /// <summary>Raised when the player leaves a won chapter.</summary>
    [StandIn("Campaign")]
    public static Action onEndChapter = static () => { };

    /// <summary>Whether the chapter lets the build menu show the building at that place of the category's list.</summary>
    [StandIn("Campaign")]
    public static bool IsBuilWdwAvailable(Tovel.Hud.BuildPanel.BuildCat category, int index) => buildWdwRestriction(category, index);

    /// <summary>The answer of <see cref="IsBuilWdwAvailable"/> until the chapters' restrictions exist: everything allowed; tests restrict it.</summary>
    [StandIn("Campaign")]
    internal static Func<Tovel.Hud.BuildPanel.BuildCat, int, bool> buildWdwRestriction = static (_, _) => true;

    /// <summary>Whether the chapter lets the player reach the caravan's packed buildings.</summary>
    [StandIn("Campaign")]
    public static bool IsInventoryAvailable() => true;

    /// <summary>No campaign running, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        currentGameIsCampaign = false;
        blockGoalSet = false;
        blockNextTurn = false;
        blockFoodConsumption = false;
        enableJobXp = true;
        blockTurnKnowledgeEarning = false;
        blockJobBonusPick = false;
        system = null;
        currentChapter = 0;
        onEndChapter = static () => { };
        buildWdwRestriction = static (_, _) => true;
    }
}
