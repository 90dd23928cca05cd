namespace Tovel.Campaign;

/// <summary>
/// The campaign's process-wide state: the running chapter and goals, whether the running game is
/// a campaign game, the switches the chapter's restrictions set, the scene's campaign system, the
/// end-of-chapter event, and the queries other rules ask of the chapter data.
/// </summary>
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
    public static int currentChapter;

    /// <summary>Index of the current goal of the main chain.</summary>
    public static int currentGoal;

    /// <summary>Entry i: index of the current goal of bonus chain i + 1.</summary>
    public static List<int> currentBonusGoals = [];

    /// <summary>Game name of the running game of a chapter.</summary>
    public static string saveName = "tutorial";

    /// <summary>Raised when the player leaves a won chapter.</summary>
    public static Action onEndChapter = static () => { };

    /// <summary>
    /// The offer in slot <paramref name="index"/> of a scripted encounter, found by its
    /// coordinates (chapter, chain, goal or halt, event or encounter): a negative chain is a halt's
    /// schedule, chain 0 the main chain's goal events, chain y ≥ 1 bonus chain y's.
    /// </summary>
    public static EncounterEffectSO GetEncounterEffectInCampaignDatas(System.Numerics.Vector4 coordinates, int index)
    {
        var chapter = system?.Campaign.chapters[(int)coordinates.X] ?? SCampaignBank.campaign.chapters[(int)coordinates.X];
        var y = (int)coordinates.Y;
        var z = (int)coordinates.Z;
        var w = (int)coordinates.W;
        if (y < 0)
        {
            return chapter.halts[z].encounters![w].encounterEffects[index];
        }
        var goals = y == 0 ? chapter.goals : chapter.bonusGoals[y - 1].goals;
        return goals[z].events[w].encounterEffects[index];
    }

    /// <summary>
    /// Brings the named unit of a chapter into play on the cell: its record's start cell is set
    /// to the cell for the making and left at −1 after it. None, with an error, when the chapter
    /// has no unit of that name.
    /// </summary>
    public static UnitData? GetUnitFromChapter(string name, int chapterIndex, CellInfo cell)
    {
        var chapters = system?.Campaign.chapters ?? SCampaignBank.campaign.chapters;
        var record = chapterIndex >= 0 && chapterIndex < chapters.Count
            ? chapters[chapterIndex].units.FirstOrDefault(u => string.Equals(u.name, name, StringComparison.Ordinal))
            : null;
        if (record is null)
        {
            Log.Error("Unit " + name + ": data not found in campaign chapter " + chapterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        var width = Tovel.Flow.GameManager.currentGame?.map?.width ?? 0;
        record.startingCellIndex = cell.xy.X + (width * cell.xy.Y);
        var unit = CampaignSystem.InstantiateCampaignUnit(record);
        record.startingCellIndex = -1;
        return unit;
    }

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
        currentGoal = 0;
        currentBonusGoals = [];
        saveName = "tutorial";
        onEndChapter = static () => { };
        buildWdwRestriction = static (_, _) => true;
    }
}
