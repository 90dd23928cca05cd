namespace Tovel.Rules.Saves;

/// <summary>One point of interest (remains, aura or temple). Units working on it are kept by id.</summary>
[Serializable]
public class POISaveData
{
    /// <summary>Id.</summary>
    public int id;

    /// <summary>Point-of-interest type value.</summary>
    public int type;

    /// <summary>Visual variation.</summary>
    public int variation;

    /// <summary>Shape of its area.</summary>
    public int shape;

    /// <summary>Range of its area.</summary>
    public int range;

    /// <summary>Ids of its effects.</summary>
    public List<int> effectIdList = [];

    /// <summary>Sacred sites only: curse id.</summary>
    public int curseId;

    /// <summary>Sacred sites only: blessing id.</summary>
    public int blessingId;

    /// <summary>Sacred sites only: prayer outcome.</summary>
    public List<ResourceQuantity> prayer = [];

    /// <summary>Sacred sites only: plunder outcome.</summary>
    public List<ResourceQuantity> plunder = [];

    /// <summary>Sacred sites only: offering cost.</summary>
    public List<ResourceQuantity> offering = [];

    /// <summary>Id of the unit analysing it; 0 for none.</summary>
    public int analyzerId;

    /// <summary>Id of the unit exploring it; 0 for none.</summary>
    public int explorerId;

    /// <summary>Id of the unit converting it; 0 for none.</summary>
    public int converterId;

    /// <summary>Name of the unit that analysed it.</summary>
    public string? analystName;

    /// <summary>Calm counter of an aura.</summary>
    public int calmed;

    /// <summary>Analysed.</summary>
    public bool analyzed;

    /// <summary>Explored.</summary>
    public bool explored;

    /// <summary>Its modifiers.</summary>
    public List<ModifierData> activeMods = [];
}
