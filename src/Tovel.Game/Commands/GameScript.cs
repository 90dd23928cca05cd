using System.Globalization;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Commands;

/// <summary>One instruction of a script, with its line number (0 for a line given alone).</summary>
public sealed record ScriptStep(int Line, string Verb, string[] Words)
{
    /// <summary>The instruction as written, its words joined by one space.</summary>
    public string Text => Words.Length == 0 ? Verb : Verb + " " + string.Join(' ', Words);
}

/// <summary>What an instruction did: it applied, the game refused it (a refused wheel entry, shown), or it could not be played.</summary>
public readonly record struct ScriptResult(bool Applied, string? Problem)
{
    /// <summary>The instruction applied.</summary>
    public static readonly ScriptResult Done = new(true, null);

    /// <summary>The game refused it as it refuses the player, and said why: no problem of the script's.</summary>
    public static readonly ScriptResult Refused = new(false, null);

    /// <summary>The instruction could not be played.</summary>
    public static ScriptResult Failed(string problem) => new(false, problem);
}

/// <summary>
/// The one runner of scripted games: <c>tovel scenario</c>, <c>tovel buildings --script</c> and the
/// soak's recorded orders all play their lines here, in the formats README lists, each through the
/// entry point the interface uses (the next-day button, the wheel's slots, the build menu's
/// placement and the cell's own click, the packing screen). A game the runner starts is the
/// player's new game, on the game scene's objects, so it registers exactly the day's calls a new
/// game registers; the runner only watches the clock it drives, frames of <see cref="FrameDelta"/>.
/// </summary>
public sealed partial class GameScript
{
    /// <summary>The length of a frame of the run, in seconds: one fixed step of real time.</summary>
    public const float FrameDelta = 0.02f;

    /// <summary>Frames a day may take before the run counts as stuck.</summary>
    public const int MaxFramesPerDay = 20_000;

    /// <summary>The instructions, with the words each takes (in brackets when it may be left out), as README lists them.</summary>
    public static IReadOnlyList<(string Verb, string Arguments, string Meaning)> Instructions { get; } =
    [
        ("tribe", "T", "the run's tribe (0 unless given); before the run starts"),
        ("pupils", "P", "the tribe's pupil count instead of its own, at most 100; before the run starts"),
        ("seed", "K", "the run's seed; the run starts at the first instruction that is none of these three"),
        ("settle", "", "the caravan settles where it stands through the unit window and the pupils come out"),
        ("gather", "", "sends the pupils, in turn, to gather the caravan's resources on the nearest free cells"),
        ("move", "U X Y", "move order of unit U to the cell at column X, row Y, walked in the action phase"),
        ("next", "", "the next-day button (an idle-pupil question is answered \"continue\"); the day is played to the next planning"),
        ("day", "[N]", "next days until the planning of day N (the next day when N is not given); the end of the run stops the script"),
        ("end", "", "stops the script"),
        ("cost", "X Y N", "the cell's movement cost becomes N"),
        ("burn", "X Y [DAYS]", "the cell catches fire for DAYS days (without: until it goes out by itself)"),
        ("fire", "ID DAYS", "building ID is set on fire for DAYS days"),
        ("trait", "U ID", "unit U gains the trait ID"),
        ("notraits", "U", "unit U loses every trait"),
        ("food", "U M", "unit U's own food factor becomes M"),
        ("stock", "R N", "the stock of resource R becomes N"),
        ("res", "X Y R N", "the cell's amount of resource R becomes N"),
        ("bonus", "U ID", "unit U gains the job bonus of full id ID"),
        ("job", "U J", "unit U's current job becomes J, whatever its level"),
        ("offers", "", "what the build menu offers the first free pupil: each type's costs, its valid cells (and the first), why events forbid it; then the packed buildings"),
        ("build", "TYPE X Y [U] [permanent]", "pupil U (the first free pupil unless given) starts placing the type as the build menu does, at its cost for U; the cells lit and the ghosts are printed, then the cell is tapped"),
        ("deploy", "B X Y [U]", "the same for packed building B (its id, or its type): free and mobile"),
        ("answer", "A", "answers the pop-up a placement opened (a cell whose resources would be lost asks first): ok or cancel"),
        ("finish", "SITE", "the site of building id SITE is finished at once"),
        ("repack", "ID", "building ID, deployed and mobile, is packed into the caravan"),
        ("unpack", "ID X Y U", "packed building ID is put on the cell as a site for unit U"),
        ("damage", "ID N [REASON]", "building ID takes N damage"),
        ("wheel", "U X Y", "unit U taps the cell: the wheel's entries are listed, each with its name key, \"(refused)\" when refused, and its reason or description"),
        ("act", "U X Y KEY", "unit U taps the cell and clicks the wheel's entry of that name key on the wheel's own slot; a refused entry prints its reason and gives no order"),
        ("gather", "U X Y R", "the same with the gather entry of resource R"),
        ("trap", "U X Y R", "the same with the trap entry of resource R"),
        ("morph", "U X Y T", "the same with the entry that turns the cell into terrain T"),
        ("repair", "U ID", "unit U taps building ID and clicks its repair entry"),
        ("craft", "U ID RECIPE", "unit U taps building ID and clicks the entry of the recipe of that name key"),
        ("show", "U", "unit U's order (target, workplace, recipe key, transformation, action text), job and experience, the stock, and the resources of the cell its order works"),
        ("goto", "[X Y]", "a click on the journey's halt marker at X, Y (the first road's when not given): its road becomes the goal, or, on the goal, the packing screen opens when the road's jobs are met and its cost can be paid"),
        ("pack", "", "on the packing screen, the stock's stacks dropped on the first free place of a grid, food first, then the packed buildings"),
        ("cancel", "", "the packing screen's cancel: nothing leaves"),
        ("depart", "", "the packing screen's departure, confirmed: what is not packed stays behind at its karma cost; the next halt's start is printed"),
        ("save", "", "the autosave written and continued as the menu does; says whether the stock and buildings print the same"),
        ("dump", "", "the stock and buildings now"),
        ("cells", "X Y RANGE", "the cells within range with their resources, building and fire"),
    ];

    /// <summary>The verbs that come before the run starts.</summary>
    public static bool IsSetUp(string verb) => verb is "tribe" or "pupils" or "seed";

    /// <summary>
    /// Reads a script file through the bounded regular-file read: its steps, every line checked
    /// before anything runs; null, with each problem written as "<c>command: FILE:LINE: problem</c>"
    /// (or the file's own problem), when the file cannot be read or a line is bad.
    /// </summary>
    public static List<ScriptStep>? Read(string command, string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        string[] lines;
        try
        {
            lines = ScriptFiles.ReadLines(path);
        }
        catch (FileNotFoundException)
        {
            error.WriteLine(command + ": no file " + path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            error.WriteLine(command + ": " + path + " cannot be read: " + e.Message);
            return null;
        }
        return Parse(command, Path.GetFileName(path), lines, error);
    }

    /// <summary>The steps of a script's lines, every line checked first; null when any is bad (each reported with its number).</summary>
    public static List<ScriptStep>? Parse(string command, string file, IReadOnlyList<string> lines, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(error);
        var steps = new List<ScriptStep>();
        var bad = false;
        for (var i = 0; i < lines.Count; i++)
        {
            if (Step(i + 1, lines[i], out var problem) is { } step)
            {
                steps.Add(step);
            }
            else if (problem != null)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{command}: {file}:{i + 1}: {problem}"));
                bad = true;
            }
        }
        return bad ? null : steps;
    }

    /// <summary>One line as a step; null for a blank or comment line (no problem) or a bad line (its problem).</summary>
    public static ScriptStep? Step(int line, string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            text = text[..hash];
        }
        var words = text.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
        problem = null;
        if (words.Length == 0)
        {
            return null;
        }
        problem = Check(words[0], words[1..]);
        return problem == null ? new ScriptStep(line, words[0], words[1..]) : null;
    }

    // The words an instruction's form takes: the required ones, then how many may follow.
    private static (int Min, int Max) Arity(string arguments)
    {
        var all = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (required, optional) = (0, false);
        foreach (var w in all)
        {
            optional |= w.StartsWith('[');
            required += optional ? 0 : 1;
            optional &= !w.EndsWith(']');
        }
        return (required, all.Length);
    }

    private static string? Check(string verb, string[] words)
    {
        var forms = Instructions.Where(x => x.Verb == verb).ToList();
        if (forms.Count == 0)
        {
            return "unknown instruction '" + verb + "' (known: " + string.Join(", ", Instructions.Select(static x => x.Verb).Distinct()) + ")";
        }
        if (!forms.Any(f => Arity(f.Arguments) is var (min, max) && words.Length >= min && words.Length <= max))
        {
            return verb + " takes " + string.Join(" or ", forms.Select(static f => f.Arguments.Length == 0 ? "nothing" : f.Arguments));
        }
        return verb switch
        {
            "pupils" => IsInt(words[0]) && Int(words[0]) is >= 0 and <= CommandData.MaxPupils ? null
                : string.Create(CultureInfo.InvariantCulture, $"pupils takes a whole number from 0 to {CommandData.MaxPupils} (the unit registry's limit)"),
            "day" => words.Length == 0 || IsInt(words[0]) ? null : "day takes a whole number",
            "food" => IsInt(words[0]) && IsNumber(words[1]) ? null : "food takes a unit id and a number",
            "stock" => NamedValues.TryParse<ResourceType>(words[0], out _) && IsInt(words[1]) ? null
                : "stock takes a resource (" + NamedValues.Describe<ResourceType>() + ") and a whole number",
            "answer" => words[0] is "ok" or "cancel" ? null : "answer takes ok or cancel",
            "build" => NamedValues.TryParse<BuildingType>(words[0], out _) && IsInt(words[1]) && IsInt(words[2])
                && words[3..].All(static w => w == "permanent" || IsInt(w)) && words[3..].Count(IsInt) <= 1 && words[3..].Count(static w => w == "permanent") <= 1 ? null
                : "build takes a building type (" + NamedValues.Describe<BuildingType>() + "), two whole numbers, then a unit id and permanent if wanted",
            "deploy" => (IsInt(words[0]) || NamedValues.TryParse<BuildingType>(words[0], out _)) && words[1..].All(IsInt) ? null
                : "deploy takes a building id or type and whole numbers",
            "damage" => IsInt(words[0]) && IsInt(words[1]) ? null : "damage takes two whole numbers and a reason if wanted",
            "act" => words[..3].All(IsInt) ? null : "act takes three whole numbers and a name key",
            "gather" or "trap" when words.Length > 0 => words[..3].All(IsInt) && NamedValues.TryParse<ResourceType>(words[3], out _) ? null
                : verb + " takes three whole numbers and a resource (" + NamedValues.Describe<ResourceType>() + ")",
            "morph" => words[..3].All(IsInt) && NamedValues.TryParse<CellType>(words[3], out _) ? null
                : "morph takes three whole numbers and a terrain (" + NamedValues.Describe<CellType>() + ")",
            "job" => IsInt(words[0]) && NamedValues.TryParse<Job>(words[1], out _) ? null
                : "job takes a unit id and a job (" + NamedValues.Describe<Job>() + ")",
            "craft" => words[..2].All(IsInt) ? null : "craft takes two whole numbers and a recipe's name key",
            "res" => IsInt(words[0]) && IsInt(words[1]) && NamedValues.TryParse<ResourceType>(words[2], out _) && IsInt(words[3]) ? null
                : "res takes two whole numbers, a resource (" + NamedValues.Describe<ResourceType>() + ") and a whole number",
            _ => words.All(IsInt) ? null
                : verb + " takes whole numbers: " + Instructions.First(x => x.Verb == verb).Arguments,
        };
    }

    private static bool IsInt(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>An instruction that cannot be played now; its message is the problem.</summary>
    private sealed class ScriptProblem(string message) : Exception(message);

    private static UnitData Unit(string id) =>
        UnitManager.units.TryGetValue(Int(id), out var u) && u ? u : throw new ScriptProblem("no unit " + id);

    private static CellInfo Cell(string x, string y) =>
        GameManager.currentGame?.map is { } map && MapManager.GetCellFromCoords(Int(x), Int(y), map) is { } cell
            ? cell
            : throw new ScriptProblem("no cell (" + x + ", " + y + ")");

    private static BuildingData Building(string id) =>
        BuildingManager.buildings.TryGetValue(Int(id), out var b) && b ? b : throw new ScriptProblem("no building " + id);

    private static CellInfo BuildingCell(string id) =>
        Building(id) is { currentCell: { } cell } ? cell : throw new ScriptProblem("no building " + id + " on the map");
}
