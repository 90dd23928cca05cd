namespace Tovel.Flow;

/// <summary>
/// The profile's lifetime totals, records and campaign progress that the victory screen keeps.
/// They belong in the player profile record and move there with its file.
/// </summary>
[StandIn("Game flow and turn engine")]
public class ProfileTotals
{
    /// <summary>Runs won over every tribe.</summary>
    public int gameWon;

    /// <summary>Best victory score over every tribe.</summary>
    public int highScore;

    /// <summary>Pupils alive at the end of won runs.</summary>
    public int totalPupilSaved;

    /// <summary>Pupils that died.</summary>
    public int totalPupilDeath;

    /// <summary>Karma summed over won runs.</summary>
    public int harmony;

    /// <summary>Mobile buildings completed.</summary>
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

    /// <summary>Job bonus full ids a winning tribe ended with, each once.</summary>
    public List<int> bonusesSaved = [];

    /// <summary>Campaign chapters won, counted from 0, each once.</summary>
    public List<int> chapterDone = [];
}
