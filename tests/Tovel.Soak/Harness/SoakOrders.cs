using System.Globalization;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Soak.Harness;

/// <summary>
/// The orders a soak run gives, one text line each, so that a run's orders can be recorded and
/// given again (headless or in the window): each goes through the entry point the interface uses.
/// <c>settle</c>: the unit window's caravan settle; <c>move U X Y</c>: unit U's move order to the
/// cell at column X, row Y; <c>goto X Y</c>: a click on the journey's halt marker at X, Y (the
/// journey's end is past the last column), which makes its road the goal, or, on the goal, opens
/// the packing screen when the road's jobs are met and its cost can be paid; <c>depart</c>: the
/// packing screen's departure, confirmed; <c>build TYPE X Y U</c>: the build menu's mobile option
/// of the type for pupil U (at its cost for U), then a tap on the cell; <c>deploy TYPE X Y U</c>: the
/// build menu's entry of a packed building of the type, with pupil U selected, then a tap on the cell; <c>act U X Y KEY</c>: pupil U
/// taps the cell at X, Y and clicks the wheel's entry named KEY (a gather entry is
/// <c>RESOURCETYPE_WOOD</c>...), saying continue when the cell is another building's; <c>pack</c>: on
/// the packing screen, stacks of the stock taken from their counters and dropped on the first free
/// place of a grid, food first, then the packed buildings; <c>cancel</c>: the packing screen's cancel;
/// <c>next</c> (read by the run) ends the day.
/// </summary>
public static class SoakOrders
{
    // The soak drives its own clock: an order gives what it gives and the run's loop plays the frames.
    private static readonly GameScript _runner = new("soak", "orders", TextWriter.Null, TextWriter.Null) { DrivesClock = false };

    /// <summary>Gives the order of <paramref name="line"/> through the one script runner; false when it does not apply now.</summary>
    public static bool Apply(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var verb = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (verb is not ("settle" or "move" or "goto" or "build" or "deploy" or "act" or "pack" or "cancel" or "depart"))
        {
            return false;
        }
        var applied = _runner.Play(line).Applied;
        switch (verb)
        {
            case "build" or "deploy":
                // A cell whose resources the building would take asks first, and the bot says yes;
                // a placement the tap did not end is given up.
                if (applied && Tovel.Shell.ConfigurablePopupScript.current is { title: nameof(LangKeys.GENERIC_WARNING) })
                {
                    Tovel.Shell.ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK));
                }
                if (BuildingManager.IsPlacing)
                {
                    BuildingManager.CancelPlacement();
                    return false;
                }
                return applied;
            case "act":
                // A cell another building works asks first: the bot goes on.
                if (applied && Tovel.Shell.ConfigurablePopupScript.current is { title: nameof(LangKeys.GAMEPLAY_ERROR_CELLALREADYEXPLOIT) })
                {
                    Tovel.Shell.ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
                }
                Tovel.Shell.ChoiceWheelScript.StaticClose();
                return applied;
            default:
                return applied;
        }
    }

    /// <summary>What the packing takes, in its order: what the tribe eats first, then what builds and trades.</summary>
    public static IReadOnlyList<ResourceType> PackingOrder => GameScript.PackingOrder;

    /// <summary>The entries a tap of pupil <paramref name="u"/> on the cell shows; the wheel is closed again.</summary>
    public static List<UActionInfo> Entries(UnitData u, CellInfo c)
    {
        var entries = new List<UActionInfo>();
        UnitManager.CellActions(u, c, entries);
        Tovel.Shell.ChoiceWheelScript.StaticClose();
        return entries;
    }

    /// <summary>The line of a wheel order.</summary>
    public static string Act(UnitData u, CellInfo c, string key) => string.Create(CultureInfo.InvariantCulture, $"act {u.id} {c.xy.X} {c.xy.Y} {key}");

    /// <summary>The line of a move order.</summary>
    public static string Move(UnitData u, CellInfo c) => Move(u.id, c.xy);

    /// <summary>The line of a move order of unit <paramref name="id"/> to the cell at <paramref name="xy"/>.</summary>
    public static string Move(int id, Vector2Int xy) => string.Create(CultureInfo.InvariantCulture, $"move {id} {xy.X} {xy.Y}");

    /// <summary>The line of a mobile building of the type on the cell, for the builder.</summary>
    public static string Build(BuildingType type, CellInfo c, UnitData builder) =>
        string.Create(CultureInfo.InvariantCulture, $"build {type} {c.xy.X} {c.xy.Y} {builder.id}");

    /// <summary>The line of a packed building of the type put up on the cell, by the builder.</summary>
    public static string Deploy(BuildingType type, CellInfo c, UnitData builder) =>
        string.Create(CultureInfo.InvariantCulture, $"deploy {type} {c.xy.X} {c.xy.Y} {builder.id}");

    /// <summary>The line of a click on the marker at the end of <paramref name="road"/>.</summary>
    public static string GoTo(Connection road) => string.Create(CultureInfo.InvariantCulture, $"goto {road.destxy.X} {road.destxy.Y}");
}
