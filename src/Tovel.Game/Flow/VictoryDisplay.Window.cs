namespace Tovel.Flow;

// What the window shows, kept as data the rules fill; the drawn window replaces these fields.
public partial class VictoryDisplay
{
    /// <summary>The score area is shown (a free run).</summary>
    [StandIn("In-game windows and HUD")]
    public bool scoreShown;

    /// <summary>The unlock area is shown: at least one unlock is listed.</summary>
    [StandIn("In-game windows and HUD")]
    public bool unlocksShown;

    /// <summary>Text key of the victory text.</summary>
    [StandIn("In-game windows and HUD")]
    public string lore = string.Empty;

    /// <summary>The seven score lines, shown unchanged.</summary>
    [StandIn("In-game windows and HUD")]
    public string scoreDetail = string.Empty;

    /// <summary>The score, shown unchanged.</summary>
    [StandIn("In-game windows and HUD")]
    public string total = string.Empty;

    /// <summary>The tribe this victory unlocked and shows; none when no new tribe is shown.</summary>
    [StandIn("In-game windows and HUD")]
    public TribeSO? unlockedTribe;

    /// <summary>More traits were unlocked than there are buttons.</summary>
    [StandIn("In-game windows and HUD")]
    public bool plusTraits;

    /// <summary>The traits shown on the trait buttons, in unlock order, with their descriptions.</summary>
    [StandIn("In-game windows and HUD")]
    public List<(TraitSO Trait, string Info)> traitsPool = [];

    /// <summary>How many trait buttons the window has.</summary>
    [StandIn("In-game windows and HUD")]
    public int poolSize = DefaultPoolSize;
}
