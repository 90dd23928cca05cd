namespace Tovel.Hud;

/// <summary>
/// The info window. So far only the restrictions the campaign writes into it exist, read by the
/// unit window: the hidden interface slots and the pupils allowed to see the build entry.
/// </summary>
// TODO: the window itself (a building, a cell, a point of interest or an encounter) and its actions.
[StandIn("In-game windows and HUD")]
public class InfoWindowScript : Behaviour
{
    /// <summary>Interface elements the campaign hides, slot by slot (the same slots as the unit window's); made all false on first use.</summary>
    public static bool[]? hiddenElements;

    /// <summary>While the build slot is set, which pupils (by name) see the build entry; a pupil missing from it does not.</summary>
    public static readonly Dictionary<string, bool> showBuildButtonByPupill = new(StringComparer.Ordinal);

    /// <summary>The statics as at process start (through the game's reset).</summary>
    internal static void ResetStatics()
    {
        hiddenElements = null;
        showBuildButtonByPupill.Clear();
    }
}
