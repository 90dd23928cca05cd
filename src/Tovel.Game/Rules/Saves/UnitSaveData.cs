namespace Tovel.Rules.Saves;

/// <summary>One unit: its identity, experience, state and modifiers. Other entities are kept by id.</summary>
[Serializable]
public class UnitSaveData
{
    /// <summary>Unit id.</summary>
    public int id;

    /// <summary>Unit type value.</summary>
    public int type;

    /// <summary>World position.</summary>
    public SavedVector3? pos;

    /// <summary>The unit is active.</summary>
    public bool isActive;

    /// <summary>Experience per job: job values.</summary>
    public int[]? jobKey;

    /// <summary>Experience per job: amounts.</summary>
    public int[]? jobValue;

    /// <summary>The unit's name.</summary>
    public string? unitName;

    /// <summary>The pupil's colour (null for an encounter's unit).</summary>
    public SavedColor? color;

    /// <summary>The unit belongs to the player's tribe.</summary>
    public bool owned;

    /// <summary>Sickness counter.</summary>
    public int sick;

    /// <summary>Movement points spent today.</summary>
    public int MPSpent;

    /// <summary>Health lost.</summary>
    public int damage;

    /// <summary>Damage points this unit still absorbs.</summary>
    public int shield;

    /// <summary>Damage points still counted twice for this unit.</summary>
    public int doubleDamage;

    /// <summary>Progress of the current work.</summary>
    public int workingTime;

    /// <summary>Amount carried.</summary>
    public int resourceTransported;

    /// <summary>Id of the cell transformation in progress; 0 for none.</summary>
    public int cellMorphingId;

    /// <summary>Key of the recipe in progress.</summary>
    public string? currentRecipeKey;

    /// <summary>Job value of the current job.</summary>
    public int currentJob;

    /// <summary>World position of the current target.</summary>
    public SavedVector3? targetPos;

    /// <summary>Coordinates of the target cell.</summary>
    public SavedVector2Int? targetCell;

    /// <summary>Key of the current action.</summary>
    public string? currentActionKey;

    /// <summary>Id of the target unit; 0 for none.</summary>
    public int targetUnitId;

    /// <summary>Days during which the job cannot change.</summary>
    public int cannotChangeJob;

    /// <summary>The unit's modifiers.</summary>
    public List<ModifierData> activeMods = [];
}
