using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The departure's question while the packing screen has no window of its own: once the travel
/// cost is paid and the packing screen waits, a pop-up asks whether the tribe sets out (the
/// departure goes on) or stays (the cost comes back and the journey map takes the focus again).
/// </summary>
[StandIn("Buildings, resources and caravan packing")]
public class DeparturePrompt : Behaviour
{
    private bool _asked;

    protected override void OnFrame()
    {
        var screen = Flow.GameManager.currentGame?.gameUI?.caravanInventoryManager;
        if (screen is null || !screen.IsOpen)
        {
            _asked = false;
            return;
        }
        if (_asked)
        {
            return;
        }
        _asked = true;
        ConfigurablePopupScript.openPopup("JOURNEY_TRAVEL_CONFIRMTITLE", "JOURNEY_TRAVEL_CONFIRM",
        [
            new UActionInfo { action = screen.Validate, nameKey = "GENERIC_YES" },
            new UActionInfo { action = screen.Close, nameKey = "GENERIC_CANCEL" },
        ]);
    }
}
