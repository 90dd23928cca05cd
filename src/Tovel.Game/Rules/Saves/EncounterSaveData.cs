namespace Tovel.Rules.Saves;

/// <summary>One encounter (another caravan) scheduled for the run or on the map.</summary>
[Serializable]
public class EncounterSaveData
{
    /// <summary>Ids of its effects.</summary>
    public int[]? effectsId;

    /// <summary>The day it arrives on the map.</summary>
    public int spawnTurn;

    /// <summary>Already met.</summary>
    public bool met;

    /// <summary>Placed by a campaign chapter.</summary>
    public bool scripted;

    /// <summary>Scripted encounters only: the chapter's placement data.</summary>
    public SavedVector4? campaignCoord;

    /// <summary>Id of its unit; -1 when it has no unit.</summary>
    public int unitId;
}
