namespace Tovel.Rules;

/// <summary>
/// One action offered to the player: an entry of the choice wheel, a pop-up button, an action
/// button of a window. A refused action is still shown (disabled) with its reason in descKey.
/// </summary>
public class UActionInfo
{
    /// <summary>What picking the entry does; null for an entry that only closes its pop-up.</summary>
    public Action? action;

    /// <summary>Label: a language key, or a plain text shown unchanged.</summary>
    public string nameKey = string.Empty;

    /// <summary>Icon sprite name.</summary>
    public string? icon;

    /// <summary>False for a refused action, shown disabled.</summary>
    public bool available = true;

    /// <summary>Description, or for a refused action the reason of the refusal.</summary>
    public string descKey = string.Empty;

    /// <summary>Optional background sprite name.</summary>
    public string? bg;

    /// <summary>Background tint.</summary>
    public Color bgColor = Color.White;
}
