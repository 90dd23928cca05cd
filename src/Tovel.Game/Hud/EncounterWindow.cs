namespace Tovel.Hud;

/// <summary>The encounter window. So far it only remembers the bonuses it was opened with.</summary>
[StandIn("In-game windows and HUD")]
public class EncounterWindow : Behaviour
{
    /// <summary>The bonuses offered at each opening, in order.</summary>
    public List<List<InstantBonusSO>> offers = [];

    /// <summary>Opens the window with one choice per bonus (the start-bonus offer).</summary>
    public void Open(List<InstantBonusSO> bonuses) => offers.Add(bonuses);
}
