namespace Tovel.Rules.Saves;

/// <summary>
/// Statistics of the run. The running game keeps one object and the save holds that very object.
/// The counters from <see cref="deaths"/> to <see cref="aleaSurvived"/> count since they were last
/// moved into the player profile.
/// </summary>
[Serializable]
public class GameStats
{
    /// <summary>The run's karma.</summary>
    public int karma;

    /// <summary>Pupils that died.</summary>
    public int deaths;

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

    /// <summary>Types of the permanent and appendix buildings completed in the run.</summary>
    public List<BuildingType> permAndAppenBuilt = [];

    /// <summary>Potions made.</summary>
    public int potionCount;

    /// <summary>Highest tier reached by a dispensary.</summary>
    public int highestDispensary;

    /// <summary>Highest tier reached by a workshop.</summary>
    public int highestWorkshop;

    /// <summary>Most finished buildings found next to one building.</summary>
    public int highestProxy;

    /// <summary>Most days spent inside one major random event.</summary>
    public int maxInMajorAlea;

    /// <summary>Damage taken by pupils; 0 while no pupil has been hurt.</summary>
    public int dmgTaken;

    /// <summary>Buildings destroyed by lightning.</summary>
    public int buildingsDestroyedByLight;

    /// <summary>Knowledge points spent on purchases.</summary>
    public int knowledgeSpent;

    /// <summary>A sacred site was plundered.</summary>
    public bool hasPlundered;

    /// <summary>An offering was made at a sacred site.</summary>
    public bool hasOffered;

    /// <summary>A trade with another caravan took place.</summary>
    public bool hasTraded;

    /// <summary>A random event struck a building that had workers.</summary>
    public bool aleaOnWorking;

    /// <summary>The overwork random event (id 105) was resolved.</summary>
    public bool overworkedResolved;

    /// <summary>A unit or building took fire damage.</summary>
    public bool fireDamageTaken;

    /// <summary>A unit took infection damage.</summary>
    public bool moskitoDamageTaken;

    /// <summary>The caravan travelled to a halt of the sacred-lakes halt type (2).</summary>
    public bool wentBySacredLakes;

    /// <summary>The caravan left a halt on the day its turn limit was reached.</summary>
    public bool leftLastTurn;

    /// <summary>The caravan travelled along a path with job requirements.</summary>
    public bool jobPathTaken;
}
