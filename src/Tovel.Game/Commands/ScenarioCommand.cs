using System.Globalization;
using System.Text;
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel scenario FILE</c>: a scripted run, headless, on the game's own objects and clock. The
/// file holds one instruction a line (README lists them): the run's tribe, seed and pupils, then
/// what the player does (settle, move orders, next days) and what the script sets up (cell costs,
/// fire, traits, food factors, stock). After every day it prints the day's report: the rations and
/// what the tribe ate, the health changes and deaths, and per unit its cell, its movement points at
/// the end of the action and what it owes the next day, its health and sickness. Every bad line is
/// reported with its number before anything runs; one file always prints the same.
/// </summary>
public sealed class ScenarioCommand : IDeveloperCommand
{
    /// <summary>The length of a frame of the run, in seconds: one fixed step.</summary>
    public const float FrameDelta = 0.02f;

    /// <summary>Frames a day may take before the run counts as stuck.</summary>
    public const int MaxFramesPerDay = 20_000;

    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("scenario", keepsExtras: true);

    /// <summary>The command on the shipped data.</summary>
    public ScenarioCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public ScenarioCommand(string dataDir) => _dataDir = dataDir;

    public string Name => "scenario";

    public string Usage => "scenario FILE";

    public string Summary => "a scripted headless run (the line format below): per day movement points, cells, health, rations and deaths";

    /// <summary>The instructions, with the words each takes, as README lists them.</summary>
    public static IReadOnlyList<(string Verb, string Arguments, string Meaning)> Instructions { get; } =
    [
        ("tribe", "T", "the run's tribe (0 unless given); before the run starts"),
        ("pupils", "P", "the tribe's pupil count instead of its own; before the run starts"),
        ("seed", "K", "the run's seed; the run starts at the first instruction that is none of these three"),
        ("settle", "", "the caravan settles where it stands and the pupils come out"),
        ("move", "U X Y", "move order of unit U to the cell at column X, row Y"),
        ("next", "", "the next-day button; the day is played to the next planning and reported"),
        ("day", "N", "next days until the planning of day N"),
        ("end", "", "stops the script"),
        ("cost", "X Y N", "the cell's movement cost becomes N"),
        ("fire", "X Y", "the cell burns"),
        ("trait", "U ID", "unit U gains the trait ID"),
        ("notraits", "U", "unit U loses every trait"),
        ("food", "U M", "unit U's own food factor becomes M"),
        ("stock", "R N", "the stock of resource R becomes N"),
        ("build", "TYPE X Y", "the first free pupil starts placing the building type as the build menu does (mobile, at its cost) and taps the cell"),
        ("answer", "A", "answers the pop-up a placement opened (a cell whose resources would be lost asks first): ok or cancel"),
        ("repack", "ID", "building ID, deployed and mobile, is packed into the caravan"),
        ("unpack", "ID X Y U", "packed building ID is put on the cell as a site for unit U"),
        ("finish", "SITE", "the site of building id SITE is finished at once"),
        ("damage", "ID N", "building ID takes N damage"),
        ("wheel", "U X Y", "unit U taps the cell: the wheel's entries are listed, each with its name, refused or not, and its reason or description"),
        ("order", "U X Y KEY", "unit U taps the cell and clicks the wheel's entry of that name key; a refused entry shows its reason and gives no order"),
        ("gather", "U X Y R", "the same with the gather entry of resource R"),
        ("trap", "U X Y R", "the same with the trap entry of resource R"),
        ("morph", "U X Y T", "the same with the entry that turns the cell into terrain T"),
        ("repair", "U ID", "unit U taps building ID and clicks its repair entry"),
        ("craft", "U ID RECIPE", "unit U taps building ID and clicks the entry of the recipe of that name key"),
        ("res", "X Y R N", "the cell's amount of resource R becomes N"),
        ("bonus", "U ID", "unit U gains the job bonus of full id ID"),
        ("job", "U J", "unit U's current job becomes J, whatever its level"),
        ("show", "U", "unit U's order and experience, the stock, and the resources of its target cell"),
    ];

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        if (values.Extras is not [var file])
        {
            error.WriteLine("scenario: one scenario file is needed");
            error.WriteLine("usage: tovel " + Usage);
            return CommandExit.BadArguments;
        }
        string[] lines;
        try
        {
            if (!File.Exists(file))
            {
                error.WriteLine("scenario: no file " + file);
                return CommandExit.Failed;
            }
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("scenario: " + file + " cannot be read: " + e.Message);
            return CommandExit.Failed;
        }
        var name = Path.GetFileName(file);
        var steps = Parse(name, lines, error);
        if (steps == null)
        {
            return CommandExit.Failed;
        }

        // The run saves as the game does, in a folder of its own, never the player's.
        var dataFolder = Tovel.Engine.Storage.DataFolder.CommandLinePath;
        var folder = Directory.CreateTempSubdirectory("tovel-scenario-");
        Tovel.Engine.Storage.DataFolder.CommandLinePath = folder.FullName;
        try
        {
            return new Play(this, name, output, error).Run(steps);
        }
        finally
        {
            // The run's last save lands before its folder goes.
            Loader.WaitForWrites();
            Tovel.Engine.Storage.DataFolder.CommandLinePath = dataFolder;
            folder.Delete(recursive: true);
        }
    }

    /// <summary>One instruction of the file, with its line number.</summary>
    private sealed record Step(int Line, string Verb, string[] Words);

    // Every line checked before anything runs: a file with a bad line plays nothing.
    private static List<Step>? Parse(string file, string[] lines, TextWriter error)
    {
        var steps = new List<Step>();
        var bad = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                text = text[..hash];
            }
            var words = text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var verb = words[0];
            var rest = words[1..];
            var problem = Check(verb, rest);
            if (problem != null)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scenario: {file}:{i + 1}: {problem}"));
                bad = true;
                continue;
            }
            steps.Add(new Step(i + 1, verb, rest));
        }
        return bad ? null : steps;
    }

    private static string? Check(string verb, string[] words)
    {
        var known = Instructions.FirstOrDefault(x => x.Verb == verb);
        if (known.Verb == null)
        {
            return "unknown instruction '" + verb + "' (known: " + string.Join(", ", Instructions.Select(static x => x.Verb)) + ")";
        }
        var wanted = known.Arguments.Length == 0 ? 0 : known.Arguments.Split(' ').Length;
        if (words.Length != wanted)
        {
            return verb + " takes " + (wanted == 0 ? "nothing" : known.Arguments);
        }
        return verb switch
        {
            "food" => IsInt(words[0]) && IsNumber(words[1]) ? null : "food takes a unit id and a number",
            "stock" => NamedValues.TryParse<ResourceType>(words[0], out _) && IsInt(words[1]) ? null
                : "stock takes a resource (" + NamedValues.Describe<ResourceType>() + ") and a whole number",
            "answer" => words[0] is "ok" or "cancel" ? null : "answer takes ok or cancel",
            "build" => NamedValues.TryParse<BuildingType>(words[0], out _) && IsInt(words[1]) && IsInt(words[2]) ? null
                : "build takes a building type (" + NamedValues.Describe<BuildingType>() + ") and two whole numbers",
            "order" => words[..3].All(IsInt) ? null : "order takes three whole numbers and a name key",
            "gather" or "trap" => words[..3].All(IsInt) && NamedValues.TryParse<ResourceType>(words[3], out _) ? null
                : verb + " takes three whole numbers and a resource (" + NamedValues.Describe<ResourceType>() + ")",
            "morph" => words[..3].All(IsInt) && NamedValues.TryParse<CellType>(words[3], out _) ? null
                : "morph takes three whole numbers and a terrain (" + NamedValues.Describe<CellType>() + ")",
            "job" => IsInt(words[0]) && NamedValues.TryParse<Job>(words[1], out _) ? null
                : "job takes a unit id and a job (" + NamedValues.Describe<Job>() + ")",
            "craft" => words[..2].All(IsInt) ? null : "craft takes two whole numbers and a recipe's name key",
            "res" => IsInt(words[0]) && IsInt(words[1]) && NamedValues.TryParse<ResourceType>(words[2], out _) && IsInt(words[3]) ? null
                : "res takes two whole numbers, a resource (" + NamedValues.Describe<ResourceType>() + ") and a whole number",
            _ => words.All(IsInt) ? null : verb + " takes whole numbers: " + known.Arguments,
        };
    }

    private static bool IsInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>One run of a script: the game, the day's records and the report.</summary>
    private sealed class Play(ScenarioCommand command, string file, TextWriter output, TextWriter error)
    {
        private readonly Dictionary<int, int> _mpAtActionEnd = [];
        private readonly List<string> _changes = [];
        private readonly List<string> _deaths = [];
        private string _fed = "-";
        private int _tribe;
        private int _seed;
        private int? _pupils;
        private bool _started;
        private bool _failed;
        private ChoiceWheelScript? _wheel;

        public int Run(List<Step> steps)
        {
            foreach (var step in steps)
            {
                if (!_started && step.Verb is not ("tribe" or "pupils" or "seed"))
                {
                    if (!Start())
                    {
                        return CommandExit.Failed;
                    }
                }
                if (step.Verb == "end")
                {
                    break;
                }
                try
                {
                    Do(step);
                }
                catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
                {
                    Problem(step, e.Message);
                }
                if (GameManager.defeat)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"defeat on day {TurnManager.currentMapTurnCount}"));
                    break;
                }
            }
            output.WriteLine("end");
            return _failed ? CommandExit.Failed : CommandExit.Done;
        }

        private void Do(Step step)
        {
            var w = step.Words;
            switch (step.Verb)
            {
                case "tribe":
                    _tribe = Int(w[0]);
                    break;
                case "pupils":
                    _pupils = Int(w[0]);
                    break;
                case "seed":
                    _seed = Int(w[0]);
                    break;
                case "settle":
                    if (BuildingsCommand.Settle() is not { currentCell: { } home })
                    {
                        Problem(step, "the caravan cannot settle (no caravan, or not in planning)");
                        break;
                    }
                    EngineLoop.RunFrame(FrameDelta);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"settled on ({home.x}, {home.y})"));
                    break;
                case "move":
                {
                    var u = Unit(w[0]);
                    var cell = Cell(w[1], w[2]);
                    if (TurnManager.CurrentPhase != TurnPhase.planning || !u.Owned)
                    {
                        Problem(step, "only a shown unit of the tribe takes a move order, in planning");
                        break;
                    }
                    UnitManager.SetTargetCell(u, cell);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"move {u.id} {u.GameObject.Name} to ({cell.x}, {cell.y})"));
                    break;
                }
                case "next":
                    NextDay(step);
                    break;
                case "day":
                    var day = Int(w[0]);
                    while (TurnManager.currentMapTurnCount < day && !GameManager.defeat && !_failed)
                    {
                        NextDay(step);
                    }
                    break;
                case "cost":
                    Cell(w[0], w[1]).MPCost = Int(w[2]);
                    break;
                case "fire":
                    Cell(w[0], w[1]).burning.Add(new ModifierData { type = ModifierType.alea, id = 0, duration = -1 });
                    break;
                case "trait":
                    UnitManager.AddTrait(Unit(w[0]), Int(w[1]), false);
                    break;
                case "notraits":
                {
                    var u = Unit(w[0]);
                    foreach (var id in u.activeMods.Where(static m => m.type == ModifierType.trait).Select(static m => m.id).ToList())
                    {
                        UnitManager.RemoveTrait(u, id);
                    }
                    break;
                }
                case "food":
                    Unit(w[0]).foodConsumptionMultiplier = float.Parse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture);
                    break;
                case "stock":
                    NamedValues.TryParse<ResourceType>(w[0], out var resource);
                    ResourceManager.stockByResource[resource] = Int(w[1]);
                    break;
                case "wheel":
                    Wheel(step, Unit(w[0]), Cell(w[1], w[2]));
                    break;
                case "order":
                    Order(step, Unit(w[0]), Cell(w[1], w[2]), w[3], static (e, key) => e.nameKey == key);
                    break;
                case "gather":
                    NamedValues.TryParse<ResourceType>(w[3], out var gathered);
                    Order(step, Unit(w[0]), Cell(w[1], w[2]), UnitManager.GatherKey(gathered), static (e, key) => e.nameKey == key);
                    break;
                case "trap":
                    NamedValues.TryParse<ResourceType>(w[3], out var trapped);
                    Order(step, Unit(w[0]), Cell(w[1], w[2]), UnitManager.TrapDescription(trapped),
                        static (e, desc) => e.nameKey == nameof(LangKeys.GAMEPLAY_TRAP) && e.descKey == desc);
                    break;
                case "morph":
                    NamedValues.TryParse<CellType>(w[3], out var terrain);
                    Order(step, Unit(w[0]), Cell(w[1], w[2]), UnitManager.MorphKey(terrain), static (e, key) => e.nameKey == key);
                    break;
                case "repair":
                    Order(step, Unit(w[0]), BuildingCell(w[1]), nameof(LangKeys.GAMEPLAY_REPAIR), static (e, key) => e.nameKey == key);
                    break;
                case "craft":
                    Order(step, Unit(w[0]), BuildingCell(w[1]), w[2], static (e, key) => e.nameKey == key);
                    break;
                case "res":
                    NamedValues.TryParse<ResourceType>(w[2], out var kind);
                    Cell(w[0], w[1]).quantityByResource[kind] = Int(w[3]);
                    break;
                case "bonus":
                    if (!SJobsAssetBank.jobBonusById.ContainsKey(Int(w[1])))
                    {
                        Problem(step, "no job bonus " + w[1]);
                        break;
                    }
                    UnitManager.AddJobBonus(Unit(w[0]), Job.none, Int(w[1]));
                    break;
                case "job":
                    NamedValues.TryParse<Job>(w[1], out var job);
                    Unit(w[0]).currentJob = job;
                    break;
                case "show":
                    Show(Unit(w[0]));
                    break;
                case "build":
                case "answer":
                case "damage":
                case "finish":
                case "repack":
                case "unpack":
                    // The same lines as the buildings command's script, played by the same code.
                    if (BuildingsCommand.RunLine(step.Verb + " " + string.Join(' ', w), output) is { } problem)
                    {
                        Problem(step, problem);
                    }
                    else if (step.Verb is "repack" or "unpack")
                    {
                        Packed(Int(w[0]));
                    }
                    break;
                default:
                    break;
            }
        }

        private bool Start()
        {
            _started = true;
            if (!CommandData.TryLoadTribe(command.Name, command._dataDir, _tribe, error, out var tribe))
            {
                return false;
            }
            var system = HeadlessGame.Build();
            UnitSystem.Ensure(system.game!);
            // The orders are clicked on the game screen's wheel, as the player clicks them.
            _wheel = HudWidgets.ChoiceWheel(ShellWidgets.Canvas("Orders").Transform);
            GameManager.onGameStart += Watch;
            UnitManager.onUnitDeath += OnDeath;
            UnitManager.onUnitHealthChange += OnHealthChange;
            var run = tribe.WithSeed(_seed);
            if (_pupils is { } count)
            {
                run = run.WithPupilCount(count);
            }
            var started = OnLoop(() => system.NewGame(Constants.saveName, run));
            if (!EngineLoop.RunUntil(() => started.IsCompleted, MaxFramesPerDay, FrameDelta) || !started.GetAwaiter().GetResult())
            {
                error.WriteLine("scenario: the new game could not be built (the log says why)");
                return false;
            }
            var start = UnitManager.units.Values.FirstOrDefault(static u => u && u.type == UnitType.caravan)?.currentCell;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{file}: tribe {tribe.id} ({tribe.name}), seed {_seed}, start cell ({start?.x}, {start?.y}), turn limit {TurnManager.maxTurn}"));
            return true;
        }

        // Every game start empties the phase tables, so the records join again each time.
        private void Watch()
        {
            TurnManager.AddPhaseCall(TurnPhase.action, RecordMovementPoints, true);
            TurnManager.AddPhaseCall(TurnPhase.cleanup, RecordFeeding, false);
        }

        private void RecordMovementPoints()
        {
            foreach (var u in UnitManager.units.Values)
            {
                if (u)
                {
                    _mpAtActionEnd[u.id] = UnitManager.MP(u);
                }
            }
        }

        // After the feeding has queued its costs: a refused feeding has cleared them.
        private void RecordFeeding()
        {
            if (!UnitManager.FoodIsOn())
            {
                _fed = "no food";
                return;
            }
            var cost = UnitManager.GetFeedCost().FirstOrDefault(static q => q.resource == ResourceType.ration).quantity;
            var pending = ResourceManager.costPreviewByResource.GetValueOrDefault(ResourceType.ration);
            _fed = cost != 0 && pending == 0
                ? string.Create(CultureInfo.InvariantCulture, $"hunger ({-cost} rations short)")
                : string.Create(CultureInfo.InvariantCulture, $"ate {-cost}");
        }

        private void OnDeath(UnitData u, string reason) => _deaths.Add(u.GameObject.Name);

        private void OnHealthChange(UnitData u, int change) =>
            _changes.Add(u.GameObject.Name + " " + Extensions.SignedString(change));

        private void NextDay(Step step)
        {
            if (TurnManager.CurrentPhase != TurnPhase.planning)
            {
                Problem(step, "the next day starts from planning only");
                return;
            }
            var day = TurnManager.currentMapTurnCount;
            var rations = ResourceManager.GetResource(ResourceType.ration);
            _mpAtActionEnd.Clear();
            _changes.Clear();
            _deaths.Clear();
            _fed = "-";
            GameManager.ConfirmNextTurn();
            if (ConfigurablePopupScript.current != null)
            {
                ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
            }
            if (TurnManager.CurrentPhase == TurnPhase.planning)
            {
                Problem(step, "the next day is blocked" + (TurnManager.preventNextTurn ? " (no housing)" : string.Empty));
                return;
            }
            var frames = 0;
            while (!(TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount > day) && !GameManager.defeat)
            {
                if (++frames > MaxFramesPerDay)
                {
                    Problem(step, "the day did not end");
                    return;
                }
                EngineLoop.RunFrame(FrameDelta);
            }
            // The deaths of the day's last changes come on the next frame.
            EngineLoop.RunFrame(FrameDelta);
            output.Write(Report(day, rations));
        }

        private string Report(int day, int rationsBefore)
        {
            var inv = CultureInfo.InvariantCulture;
            var text = new StringBuilder();
            text.Append(string.Create(inv,
                $"day {day}: rations {rationsBefore} -> {ResourceManager.GetResource(ResourceType.ration)}, {_fed}; health changes: {List(_changes)}; deaths: {List(_deaths)}\n"));
            foreach (var u in UnitManager.units.Values)
            {
                if (!u)
                {
                    continue;
                }
                var mp = _mpAtActionEnd.TryGetValue(u.id, out var left) ? left.ToString(inv) : "-";
                var cell = u.currentCell is { } c ? string.Create(inv, $"({c.x}, {c.y})") : "-";
                var health = u.type == UnitType.pupil
                    ? string.Create(inv, $"{UnitManager.GetHealth(u)}/{UnitManager.GetMaxHealth(u)}")
                    : "-";
                text.Append(string.Create(inv,
                    $"  {u.id} {u.type,-7} {u.GameObject.Name,-10} cell {cell,-8}  mp {mp}/{UnitManager.GetMaxMP(u)} owes {u.MPSpent}  health {health}  sick {u.sick}  {(u.GameObject.ActiveSelf ? "shown" : "hidden")}\n"));
            }
            return text.ToString();
        }

        private static string List(List<string> items) => items.Count == 0 ? "-" : string.Join(", ", items);

        // A text as the wheel shows it: a key's text, or the composed text itself.
        private static string Shown(string textOrKey) =>
            (textOrKey.Length > 0 && Lang.IsKeyValid(textOrKey) ? Lang.GetText(textOrKey) : textOrKey).Replace("\n", " / ", StringComparison.Ordinal);

        private static string EntryLine(UActionInfo e) =>
            (e.nameKey.Length > 0 ? e.nameKey : "-") + (e.available ? "" : " (refused)") + (e.descKey.Length > 0 ? ": " + Shown(e.descKey) : "");

        // The entries a tap on the cell gives the unit, as the wheel opens with them.
        private List<UActionInfo> Tap(UnitData u, CellInfo cell)
        {
            var entries = new List<UActionInfo>();
            UnitManager.CellActions(u, cell, entries);
            return entries;
        }

        private void Wheel(Step step, UnitData u, CellInfo cell)
        {
            if (!Orderable(step, u))
            {
                return;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wheel of {u.id} {u.GameObject.Name} on ({cell.x}, {cell.y}):"));
            foreach (var e in Tap(u, cell))
            {
                output.WriteLine("  " + EntryLine(e));
            }
        }

        // A tap on the cell, then a click on the entry that matches, through the wheel's own button:
        // a refused entry refuses the click and shows its reason, and no order is given.
        private void Order(Step step, UnitData u, CellInfo cell, string key, Func<UActionInfo, string, bool> match)
        {
            if (!Orderable(step, u))
            {
                return;
            }
            var entries = Tap(u, cell);
            var slot = entries.FindIndex(e => match(e, key));
            if (slot < 0)
            {
                Problem(step, "no such entry on the wheel (" + string.Join(", ", entries.Select(static e => e.nameKey)) + ")");
                return;
            }
            if (_wheel is not { IsVisible: true } wheel || slot >= wheel.buttons.Length)
            {
                Problem(step, "the entry is not on the wheel's slots");
                return;
            }
            var entry = entries[slot];
            wheel.buttons[slot].Click();
            var inv = CultureInfo.InvariantCulture;
            if (!entry.available)
            {
                output.WriteLine(string.Create(inv, $"{step.Verb} {u.id} refused: {Shown(entry.descKey)}"));
                return;
            }
            if (ConfigurablePopupScript.current != null)
            {
                output.WriteLine(string.Create(inv, $"{step.Verb} {u.id} asks first"));
                return;
            }
            output.WriteLine(string.Create(inv, $"{step.Verb} {u.id} {u.GameObject.Name}: {OrderText(u)}"));
        }

        private bool Orderable(Step step, UnitData u)
        {
            if (TurnManager.CurrentPhase != TurnPhase.planning || !u.Owned || u.type != UnitType.pupil)
            {
                Problem(step, "only a shown pupil of the tribe takes an order, in planning");
                return false;
            }
            return true;
        }

        private static string OrderText(UnitData u)
        {
            var inv = CultureInfo.InvariantCulture;
            var workplace = u.workingBuilding is { } b ? string.Create(inv, $"{b.id} {b.type}") : "none";
            var key = u.currentRecipeKey.Length > 0 ? u.currentRecipeKey : "-";
            return string.Create(inv,
                $"target ({u.targetCell.X}, {u.targetCell.Y}), workplace {workplace}, key {key}, morphing {u.cellMorphingId}, action {Shown(u.currentActionKey)}");
        }

        private void Show(UnitData u)
        {
            var inv = CultureInfo.InvariantCulture;
            var xp = u.xpByJob.Where(static j => j.Value != 0).Select(j => string.Create(inv, $"{j.Key} {j.Value}")).ToList();
            output.WriteLine(string.Create(inv, $"{u.id} {u.GameObject.Name}: {OrderText(u)}; job {u.currentJob}, experience {List(xp)}, carrying {u.resourceTransported}"));
            var stock = ResourceManager.stockByResource.Where(static q => q.Value != 0).Select(q => string.Create(inv, $"{q.Key} {q.Value}")).ToList();
            output.WriteLine("  stock " + List(stock));
            // The cell the order works: its workplace's exploited cell, else its target.
            var worked = u.workingBuilding?.exploitedCell;
            if ((worked ?? (GameManager.currentGame?.map is { } map ? MapManager.GetCellFromCoords(u.targetCell, map) : null)) is { } target)
            {
                var held = target.quantityByResource.Select(q => string.Create(inv, $"{q.Key} {q.Value}")).ToList();
                output.WriteLine(string.Create(inv, $"  cell ({target.x}, {target.y}) {target.type}: {List(held)}"));
            }
        }

        private static CellInfo BuildingCell(string id) =>
            BuildingManager.buildings.TryGetValue(Int(id), out var b) && b && b.currentCell is { } cell
                ? cell
                : throw new KeyNotFoundException("no building " + id + " on the map");

        private static UnitData Unit(string id) =>
            UnitManager.units.TryGetValue(Int(id), out var u) && u ? u : throw new KeyNotFoundException("no unit " + id);

        private static CellInfo Cell(string x, string y) =>
            GameManager.currentGame?.map is { } map && MapManager.GetCellFromCoords(Int(x), Int(y), map) is { } cell
                ? cell
                : throw new KeyNotFoundException("no cell (" + x + ", " + y + ")");

        // What a packing line did: the building as it now stands, and whether the caravan carries it.
        private void Packed(int id)
        {
            if (BuildingManager.buildings.TryGetValue(id, out var b) && b)
            {
                output.WriteLine((ResourceManager.packedBuildings.Contains(b) ? "packed " : "deployed ") + BuildingsCommand.Line(b));
            }
        }

        private void Problem(Step step, string message)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scenario: {file}:{step.Line}: {message}"));
            _failed = true;
        }

        // Started on the main thread's context, so every continuation comes back to the loop's frames.
        private static Task<bool> OnLoop(Func<Task<bool>> start)
        {
            var previous = SynchronizationContext.Current;
            MainThreadContext.Install();
            try
            {
                return start();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }
    }
}
