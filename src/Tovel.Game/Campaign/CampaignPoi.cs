namespace Tovel.Campaign;

/// <summary>A chapter's data for one of its scripted points of interest, passed through unchanged.</summary>
[Serializable]
public class CampaignPoi
{
    /// <summary>The bonus it grants.</summary>
    public InstantBonusSO? instantBonus;

    /// <summary>The penalty it inflicts.</summary>
    public InstantBonusSO? instantMalus;

    /// <summary>A text value of the chapter's script.</summary>
    public string strValue = string.Empty;

    /// <summary>A number of the chapter's script.</summary>
    public int intValue;

    /// <summary>A temple's blessing and curse.</summary>
    public SacredSiteData? sacredSiteDatas;
}
