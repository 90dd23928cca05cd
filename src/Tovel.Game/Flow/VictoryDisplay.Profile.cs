using Tovel.Rules.Saves;

namespace Tovel.Flow;

// The run's statistics moving into the profile: at autosaves, halt changes, victories and lost runs.
public partial class VictoryDisplay
{
    // The profile's totals, records and chapters won.
    private static Profile totals => GameManager.profile;

    /// <summary>
    /// Adds the run's counters to the profile and to its tribe's entry, then zeroes them so each
    /// count arrives once; a victory also counts the win, the <paramref name="nb"/> pupils saved
    /// and the karma (never zeroed). A run without a tribe, or of a custom tribe, changes nothing.
    /// </summary>
    public static void saveStateIntoProfile(bool isVictory, int nb)
    {
        if (GameManager.currentGame is not { tribe: { } tribe } game || tribe.id < 0)
        {
            return;
        }
        var profile = GameManager.profile;
        while (profile.statsByTribeId.Count <= tribe.id)
        {
            profile.statsByTribeId.Add(new());
        }
        var mine = profile.statsByTribeId[tribe.id];
        var run = game.stats;
        if (isVictory)
        {
            totals.gameWon++;
            profile.winStreak++;
            mine.gameWon++;
            mine.winStreak++;
            totals.totalPupilSaved += nb;
            mine.totalPupilSaved += nb;
            totals.harmony += run.karma;
            mine.harmony += run.karma;
        }
        totals.totalPupilDeath += run.deaths;
        mine.totalPupilDeath += run.deaths;
        MoveCounters(run, totals);
    }

    private static void MoveCounters(GameStats run, Profile to)
    {
        to.mobileBuilt += run.mobileBuilt;
        to.permaBuild += run.permaBuild;
        to.appendBuilt += run.appendBuilt;
        to.remainsAnalyzed += run.remainsAnalyzed;
        to.remainsExplored += run.remainsExplored;
        to.sacredSitesAnalyzed += run.sacredSitesAnalyzed;
        to.sacredSitesExplored += run.sacredSitesExplored;
        to.auraSoothed += run.auraSoothed;
        to.caravanMet += run.caravanMet;
        to.mapExplored += run.mapExplored;
        to.aleaSurvived += run.aleaSurvived;
        run.deaths = 0;
        run.mobileBuilt = 0;
        run.permaBuild = 0;
        run.appendBuilt = 0;
        run.remainsAnalyzed = 0;
        run.remainsExplored = 0;
        run.sacredSitesAnalyzed = 0;
        run.sacredSitesExplored = 0;
        run.auraSoothed = 0;
        run.caravanMet = 0;
        run.mapExplored = 0;
        run.aleaSurvived = 0;
    }

}
