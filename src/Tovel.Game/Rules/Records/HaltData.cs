using System.Globalization;

namespace Tovel.Rules;

/// <summary>One halt of the journey: where it sits, its kind, its size and its roads.</summary>
public class HaltData
{
    /// <summary>Grid position: column 0..8, line 0..4; the start halt is at (-1, 2).</summary>
    public Vector2Int xy;

    /// <summary>Kind of halt; its generator configuration drives the map generated here.</summary>
    public HaltTypeSO type = null!;

    /// <summary>Map size and travel cost multiplier.</summary>
    public HaltSizeSO size = null!;

    /// <summary>The roads leaving this halt, in creation order; an index here is a goal index.</summary>
    public List<Connection> connections = [];

    /// <summary>"Size area of type" label.</summary>
    public string Desc => Helper.CFormat(Lang.GetText("HALT_AREA"), Lang.GetText(size.nameKey), Lang.GetText(type.nameKey));

    /// <summary>The tooltip of road number <paramref name="id"/>: destination, travel cost and required jobs.</summary>
    public string DestDesc(int id)
    {
        var connection = connections[id];
        var text = Lang.GetText("GENERIC_TO")
            + (connection.destination is null ? Lang.GetText("GENERIC_THEEYE") : connection.destination.Desc);
        // A free road says nothing of a cost rather than showing an empty cost line.
        var cost = Tovel.World.JourneyManager.TotalCost(connection).Where(static r => r.quantity != 0).ToList();
        if (cost.Count > 0)
        {
            text += "\n" + Lang.GetText("GAMEPLAY_COST") + Extensions.List(cost, static r => r.MinusImagedDesc, " ", " ");
        }
        if (connection.path.requiredJobs.Count > 0)
        {
            text += "\n" + Lang.GetText("GAMEPLAY_REQUIRE") + Extensions.List(connection.path.requiredJobs,
                static j => string.Format(CultureInfo.InvariantCulture, "{0} {1}",
                    Lang.GetText(Constants.jobAffix + j.job.ToString().ToUpperInvariant()), j.level), " ", " ");
        }
        return text;
    }

    /// <summary>"From" this halt, then the tooltip of road number <paramref name="id"/>.</summary>
    public string FromDesc(int id) => Lang.GetText("GENERIC_FROM") + Desc + "\n" + DestDesc(id);
}
