namespace Tovel.Rules.Saves;

/// <summary>
/// The root of the profile file: everything that outlives a run. The six per-tribe arrays have
/// <see cref="statsByTribeIdCount"/> elements each; element i belongs to the tribe with id i.
/// </summary>
[Serializable]
public class ProfileSaveData
{
    /// <summary>Runs won.</summary>
    public int gameWon;

    /// <summary>Wins in a row.</summary>
    public int winStreak;

    /// <summary>Best score.</summary>
    public int highScore;

    /// <summary>Pupils alive at the end of won runs.</summary>
    public int totalPupilSaved;

    /// <summary>Pupils that died.</summary>
    public int totalPupilDeath;

    /// <summary>Karma summed over won runs.</summary>
    public int harmony;

    /// <summary>Number of tribes with statistics.</summary>
    public int statsByTribeIdCount;

    /// <summary>Runs won, per tribe.</summary>
    public int[]? gameWonPerTribe;

    /// <summary>Wins in a row, per tribe.</summary>
    public int[]? winStreakPerTribe;

    /// <summary>Best score, per tribe.</summary>
    public int[]? highScorePerTribe;

    /// <summary>Pupils saved, per tribe.</summary>
    public int[]? totalPupilSavedPerTribe;

    /// <summary>Pupils dead, per tribe.</summary>
    public int[]? totalPupilDeathPerTribe;

    /// <summary>Karma, per tribe.</summary>
    public int[]? harmonyPerTribe;

    /// <summary>Mobile buildings completed, all runs.</summary>
    public int mobileBuilt;

    /// <summary>Permanent buildings completed.</summary>
    public int permaBuild;

    /// <summary>Appendix buildings completed.</summary>
    public int appendBuilt;

    /// <summary>Remains analysed.</summary>
    public int remainsAnalyzed;

    /// <summary>Remains explored.</summary>
    public int remainsExplored;

    /// <summary>Sacred sites analysed.</summary>
    public int sacredSitesAnalyzed;

    /// <summary>Sacred sites explored.</summary>
    public int sacredSitesExplored;

    /// <summary>Auras calmed.</summary>
    public int auraSoothed;

    /// <summary>Other caravans met.</summary>
    public int caravanMet;

    /// <summary>Maps fully explored.</summary>
    public int mapExplored;

    /// <summary>Random events resolved.</summary>
    public int aleaSurvived;

    /// <summary>Ids of the tribes the player may choose.</summary>
    public int[]? unlockedTribes;

    /// <summary>Ids of the traits unlocked.</summary>
    public int[]? unlockedTraits;

    /// <summary>Numbers of the campaign chapters completed.</summary>
    public int[]? chapterDone;

    /// <summary>Full ids of the job bonuses kept by a victory.</summary>
    public int[]? bonusesSaved;

    /// <summary>Halts travelled in the current run.</summary>
    public int currentGameTravelCount;

    /// <summary>Halts travelled in the last lost run (0 once it has been used).</summary>
    public int lastGameTravelCount;
}
