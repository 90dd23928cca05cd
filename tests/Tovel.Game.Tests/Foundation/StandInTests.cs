using System.Reflection;
using System.Text.RegularExpressions;
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

/// <summary>
/// Code that stands in for a subsystem not built yet carries [StandIn] with that subsystem's name:
/// every marker names one of the game's subsystems, and the architecture's table of later
/// subsystems' services lists exactly the marked code.
/// </summary>
public sealed partial class StandInTests
{
    /// <summary>The game's subsystems, named as the architecture names them.</summary>
    private static string[] Subsystems =>
    [
        "Foundation library",
        "Game rules data",
        "World map and journey",
        "Game flow and turn engine",
        "Pupils",
        "Buildings, resources and caravan packing",
        "World events",
        "Campaign",
        "UI shell and player guidance",
        "In-game windows and HUD",
        "Audio and visual effects",
    ];

    private const string TableHeading = "## 7. Services of later subsystems";

    [Fact]
    public void Every_marker_names_a_subsystem_of_the_game()
    {
        var markers = Markers(typeof(StandInAttribute).Assembly);
        Assert.NotEmpty(markers);
        Assert.Empty(Misnamed(markers));
    }

    [Fact]
    public void A_marker_that_names_no_subsystem_is_reported_with_its_place()
    {
        // This assembly's only marker names a subsystem the game does not have.
        var markers = Markers(typeof(StandInTests).Assembly);
        Assert.Equal([("MisnamedStandIn.Bounce", "Physics")], Misnamed(markers));
    }

    [Fact]
    public void The_architecture_table_lists_exactly_the_marked_code_under_its_subsystem()
    {
        var inCode = Markers(typeof(StandInAttribute).Assembly).ToHashSet();
        var inTable = TableStandIns(File.ReadAllLines(RepositoryFile("docs", "architecture.md"))).ToHashSet();
        var unlisted = inCode.Except(inTable).Order().Select(m => $"{m.Name} ({m.Subsystem})").ToList();
        var unmarked = inTable.Except(inCode).Order().Select(m => $"{m.Name} ({m.Subsystem})").ToList();
        Assert.True(unlisted.Count == 0 && unmarked.Count == 0,
            $"marked but not in the table: {string.Join(", ", unlisted)}; in the table but not marked: {string.Join(", ", unmarked)}");
    }

    /// <summary>Every marked type ("Type") and member ("Type.Member") of an assembly, with the subsystem it names.</summary>
    private static List<(string Name, string Subsystem)> Markers(Assembly assembly)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        var found = new List<(string, string)>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.GetCustomAttribute<StandInAttribute>() is { } onType)
            {
                found.Add((TypeName(type), onType.Subsystem));
            }
            foreach (var member in type.GetMembers(declared))
            {
                if (member is not Type && member.GetCustomAttribute<StandInAttribute>() is { } onMember)
                {
                    found.Add((TypeName(type) + "." + member.Name, onMember.Subsystem));
                }
            }
        }
        return found;
    }

    private static string TypeName(Type type) => type.DeclaringType is { } outer ? TypeName(outer) + "." + type.Name : type.Name;

    private static List<(string Name, string Subsystem)> Misnamed(List<(string Name, string Subsystem)> markers)
        => [.. markers.Where(m => !Subsystems.Contains(m.Subsystem, StringComparer.Ordinal))];

    /// <summary>
    /// The stand-in cells of the table: a row is | subsystem | `Service` | real | stand-in | missing |,
    /// and its stand-in cell names members in backticks, or starts with "the whole type".
    /// </summary>
    private static List<(string Name, string Subsystem)> TableStandIns(string[] lines)
    {
        var start = Array.IndexOf(lines, TableHeading);
        Assert.True(start >= 0, $"docs/architecture.md has no heading '{TableHeading}'");
        var found = new List<(string, string)>();
        for (var i = start + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            var cells = lines[i].Split('|');
            if (cells.Length != 7 || cells[2].Trim() is "Service" || cells[2].TrimStart().StartsWith('-'))
            {
                continue;
            }
            var subsystem = cells[1].Trim();
            var service = cells[2].Trim().Trim('`');
            var standIn = cells[4].Trim();
            if (standIn.StartsWith("the whole type", StringComparison.Ordinal))
            {
                found.Add((service, subsystem));
                continue;
            }
            foreach (Match m in Quoted().Matches(standIn))
            {
                found.Add((service + "." + m.Groups[1].Value, subsystem));
            }
        }
        return found;
    }

    [GeneratedRegex("`([A-Za-z_][A-Za-z0-9_]*)`")]
    private static partial Regex Quoted();

    private static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                return Path.Combine([dir.FullName, .. parts]);
            }
        }
        throw new DirectoryNotFoundException("No Tovel.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>A marker with a name that is no subsystem of the game, so the check is seen to catch one.</summary>
internal static class MisnamedStandIn
{
    [StandIn("Physics")]
    public static void Bounce()
    {
    }
}
