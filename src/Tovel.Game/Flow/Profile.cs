using Tovel.Rules.Saves;

namespace Tovel.Flow;

/// <summary>
/// The player profile: everything that outlives a run (totals, per-tribe statistics, unlocks,
/// campaign chapters, job bonuses kept and the travel counts of the start bonus). It converts to
/// and from the profile file's record.
/// </summary>
public class Profile
{
    /// <summary>Tribe entries of a new profile, and the entries a profile read from its file has: one per predefined tribe.</summary>
    public const int TribeCount = 8;

    /// <summary>Runs won.</summary>
    public int gameWon;

    /// <summary>Wins in a row over every tribe (broken by a lost run).</summary>
    public int winStreak;

    /// <summary>Best victory score.</summary>
    public int highScore;

    /// <summary>Pupils alive at the end of won runs.</summary>
    public int totalPupilSaved;

    /// <summary>Pupils that died in any run.</summary>
    public int totalPupilDeath;

    /// <summary>Karma summed over won runs.</summary>
    public int harmony;

    /// <summary>The statistics of each predefined tribe, by tribe id.</summary>
    public List<TribeStats> statsByTribeId = NewTribeStats();

    /// <summary>Mobile buildings completed, all runs.</summary>
    public int mobileBuilt;

    /// <summary>Permanent buildings completed, all runs.</summary>
    public int permaBuild;

    /// <summary>Appendix buildings completed, all runs.</summary>
    public int appendBuilt;

    /// <summary>Remains analysed, all runs.</summary>
    public int remainsAnalyzed;

    /// <summary>Remains explored, all runs.</summary>
    public int remainsExplored;

    /// <summary>Sacred sites analysed, all runs.</summary>
    public int sacredSitesAnalyzed;

    /// <summary>Sacred sites explored, all runs.</summary>
    public int sacredSitesExplored;

    /// <summary>Auras calmed, all runs.</summary>
    public int auraSoothed;

    /// <summary>Other caravans met, all runs.</summary>
    public int caravanMet;

    /// <summary>Maps fully explored, all runs.</summary>
    public int mapExplored;

    /// <summary>Random events resolved, all runs.</summary>
    public int aleaSurvived;

    /// <summary>Tribe ids the player may choose.</summary>
    public List<int> unlockedTribes = [.. Constants.baseTribes];

    /// <summary>Trait ids unlocked.</summary>
    public List<int> unlockedTraits = [.. Constants.baseTraits];

    /// <summary>Numbers of the campaign chapters completed.</summary>
    public List<int> chapterDone = [];

    /// <summary>Full ids of the job bonuses kept by victories.</summary>
    public List<int> bonusesSaved = [];

    /// <summary>Halts travelled in the current run.</summary>
    public int currentGameTravelCount;

    /// <summary>Halts travelled in the last run that was lost; above 0, the next run is offered a start bonus.</summary>
    public int lastGameTravelCount;

    /// <summary>
    /// The profile file's record: every member copied, one element of each per-tribe array for
    /// every tribe entry this profile has (however many that is).
    /// </summary>
    public ProfileSaveData Save() => new()
    {
        gameWon = gameWon,
        winStreak = winStreak,
        highScore = highScore,
        totalPupilSaved = totalPupilSaved,
        totalPupilDeath = totalPupilDeath,
        harmony = harmony,
        statsByTribeIdCount = statsByTribeId.Count,
        gameWonPerTribe = [.. statsByTribeId.Select(static s => s.gameWon)],
        winStreakPerTribe = [.. statsByTribeId.Select(static s => s.winStreak)],
        highScorePerTribe = [.. statsByTribeId.Select(static s => s.highScore)],
        totalPupilSavedPerTribe = [.. statsByTribeId.Select(static s => s.totalPupilSaved)],
        totalPupilDeathPerTribe = [.. statsByTribeId.Select(static s => s.totalPupilDeath)],
        harmonyPerTribe = [.. statsByTribeId.Select(static s => s.harmony)],
        mobileBuilt = mobileBuilt,
        permaBuild = permaBuild,
        appendBuilt = appendBuilt,
        remainsAnalyzed = remainsAnalyzed,
        remainsExplored = remainsExplored,
        sacredSitesAnalyzed = sacredSitesAnalyzed,
        sacredSitesExplored = sacredSitesExplored,
        auraSoothed = auraSoothed,
        caravanMet = caravanMet,
        mapExplored = mapExplored,
        aleaSurvived = aleaSurvived,
        unlockedTribes = [.. unlockedTribes],
        unlockedTraits = [.. unlockedTraits],
        chapterDone = [.. chapterDone],
        bonusesSaved = [.. bonusesSaved],
        currentGameTravelCount = currentGameTravelCount,
        lastGameTravelCount = lastGameTravelCount,
    };

    /// <summary>
    /// Takes every member of <paramref name="save"/>. The tribe statistics become exactly
    /// <see cref="TribeCount"/> entries, read from the first elements of the per-tribe arrays
    /// (the stored count is not used). A record that cannot give them changes nothing.
    /// </summary>
    /// <exception cref="InvalidDataException">A per-tribe array is missing or shorter than <see cref="TribeCount"/>.</exception>
    public void Load(ProfileSaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var gameWons = PerTribe(save.gameWonPerTribe, nameof(save.gameWonPerTribe));
        var winStreaks = PerTribe(save.winStreakPerTribe, nameof(save.winStreakPerTribe));
        var highScores = PerTribe(save.highScorePerTribe, nameof(save.highScorePerTribe));
        var saved = PerTribe(save.totalPupilSavedPerTribe, nameof(save.totalPupilSavedPerTribe));
        var deaths = PerTribe(save.totalPupilDeathPerTribe, nameof(save.totalPupilDeathPerTribe));
        var harmonies = PerTribe(save.harmonyPerTribe, nameof(save.harmonyPerTribe));

        gameWon = save.gameWon;
        winStreak = save.winStreak;
        highScore = save.highScore;
        totalPupilSaved = save.totalPupilSaved;
        totalPupilDeath = save.totalPupilDeath;
        harmony = save.harmony;
        statsByTribeId = [.. Enumerable.Range(0, TribeCount).Select(i => new TribeStats
        {
            gameWon = gameWons[i],
            winStreak = winStreaks[i],
            highScore = highScores[i],
            totalPupilSaved = saved[i],
            totalPupilDeath = deaths[i],
            harmony = harmonies[i],
        })];
        mobileBuilt = save.mobileBuilt;
        permaBuild = save.permaBuild;
        appendBuilt = save.appendBuilt;
        remainsAnalyzed = save.remainsAnalyzed;
        remainsExplored = save.remainsExplored;
        sacredSitesAnalyzed = save.sacredSitesAnalyzed;
        sacredSitesExplored = save.sacredSitesExplored;
        auraSoothed = save.auraSoothed;
        caravanMet = save.caravanMet;
        mapExplored = save.mapExplored;
        aleaSurvived = save.aleaSurvived;
        unlockedTribes = [.. save.unlockedTribes ?? []];
        unlockedTraits = [.. save.unlockedTraits ?? []];
        chapterDone = [.. save.chapterDone ?? []];
        bonusesSaved = [.. save.bonusesSaved ?? []];
        currentGameTravelCount = save.currentGameTravelCount;
        lastGameTravelCount = save.lastGameTravelCount;
    }

    private static List<TribeStats> NewTribeStats() => [.. Enumerable.Range(0, TribeCount).Select(static _ => new TribeStats())];

    private static int[] PerTribe(int[]? values, string name)
    {
        if (values is null || values.Length < TribeCount)
        {
            throw new InvalidDataException($"{name} holds {values?.Length ?? 0} tribes, not {TribeCount}.");
        }
        return values;
    }
}
