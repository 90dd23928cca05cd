using System.CommandLine;
using System.Globalization;
using System.Text;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel events --seed K [--tribe T] [--halt-index I] [--turn-limit L] [--karma X] [--days N] [--reload]</c>:
/// a new game of the tribe headless with the caravan settled; the halt's alea schedule is made
/// again as for halt I of the journey (0: the first halt) with turn limit L and karma X (the
/// game's own when not given), and printed: turn, id, family, kind, known, then the karma after it.
/// Then N days are played through the next-day button, and each cleanup prints the aleas that
/// struck, their targets and what those hold afterwards. <c>--reload</c> saves and loads the run
/// half-way, as the continue of the main menu does; the printout is the same either way. One
/// seed always prints the same. The run saves into a temporary folder of its own.
/// </summary>
public sealed class EventsCommand : IDeveloperCommand
{
    private const float FrameDelta = 1f / 60f;
    private const int MaxFramesPerDay = 20_000;

    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("events");
    private readonly Option<int?> _seed;
    private readonly Option<int?> _tribe;
    private readonly Option<int?> _haltIndex;
    private readonly Option<int?> _turnLimit;
    private readonly Option<int?> _karma;
    private readonly Option<int?> _days;
    private readonly Option<bool> _reload;

    /// <summary>The command on the shipped data.</summary>
    public EventsCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public EventsCommand(string dataDir)
    {
        _dataDir = dataDir;
        _seed = _reader.Int("--seed", required: true);
        _tribe = _reader.Int("--tribe", min: 0);
        _haltIndex = _reader.Int("--halt-index", min: 0);
        _turnLimit = _reader.Int("--turn-limit", min: 1);
        _karma = _reader.Int("--karma");
        _days = _reader.Int("--days", min: 0);
        _reload = _reader.Flag("--reload");
    }

    public string Name => "events";

    public string Usage => "events --seed K [--tribe T] [--halt-index I] [--turn-limit L] [--karma X] [--days N] [--reload]";

    public string Summary => "a halt's alea schedule for a turn limit and karma, then each cleanup's aleas, targets and effects over N days; --reload: saved and loaded half-way";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        return GameScript.InOwnDataFolder("tovel-events-", () => Play(values, output, error));
    }

    private int Play(ArgumentValues values, TextWriter output, TextWriter error)
    {
        var seed = values.Get(_seed)!.Value;
        if (!CommandData.TryLoadTribe(Name, _dataDir, values.Get(_tribe) ?? 0, error, out var tribe))
        {
            return CommandExit.Failed;
        }
        var system = HeadlessGame.Build();
        UnitSystem.Ensure(system.game!);
        var started = GameScript.OnLoop(() => system.NewGame(Constants.saveName, tribe.WithSeed(seed)));
        if (!EngineLoop.RunUntil(() => started.IsCompleted, MaxFramesPerDay, FrameDelta) || !started.GetAwaiter().GetResult())
        {
            error.WriteLine("events: the new game could not be built (the log says why)");
            return CommandExit.Failed;
        }
        GameManager.currentGame!.gameUI?.journeyDisplay?.Close();
        GameScene.SettleCaravan();
        EngineLoop.RunFrames(6, FrameDelta);

        var game = GameManager.currentGame!;
        if (values.Get(_turnLimit) is { } limit)
        {
            TurnManager.ModMaxTurn(limit - TurnManager.maxTurn);
        }
        if (values.Get(_karma) is { } karma)
        {
            game.stats.karma = karma;
        }
        var halt = values.Get(_haltIndex) ?? 0;
        var journey = game.journey!;
        var indices = journey.indices;
        // Only the schedule reads which halt this is: the journey itself stays where it is.
        journey.indices = halt == 0 ? new Vector2Int(0, 0) : new Vector2Int(halt, 0);
        InGameEventManager.GenerateEvents();
        journey.indices = indices;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}, tribe {tribe.id}, halt index {halt}, turn limit {TurnManager.maxTurn}, karma {game.stats.karma}"));
        output.Write(Schedule());

        var days = values.Get(_days) ?? 0;
        var reloadAt = values.Get(_reload) ? days / 2 : -1;
        var cleanup = new StringBuilder();
        // The subscription goes on every game start, since a load empties the static events.
        void Watch(AleaSO alea, IReadOnlyList<object> targets) => cleanup.Append(Resolved(alea, targets));
        InGameEventManager.popups = false;
        try
        {
            for (var day = 0; day < days && !GameManager.defeat; day++)
            {
                if (day == reloadAt && !Reload(system, error))
                {
                    return CommandExit.Failed;
                }
                InGameEventManager.onResolved = (InGameEventManager.onResolved - Watch) + Watch;
                var now = TurnManager.currentMapTurnCount;
                GameManager.ConfirmNextTurn();
                if (ConfigurablePopupScript.current != null)
                {
                    ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
                }
                var frames = 0;
                while (!GameManager.defeat && (TurnManager.currentMapTurnCount == now || TurnManager.CurrentPhase != TurnPhase.planning))
                {
                    EngineLoop.RunFrame(FrameDelta);
                    if (++frames > MaxFramesPerDay)
                    {
                        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"events: day {now} did not end"));
                        return CommandExit.Failed;
                    }
                }
                // A change of terrain lands a frame later.
                EngineLoop.RunFrames(3, FrameDelta);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"== cleanup of day {now}, turn limit {TurnManager.maxTurn}"));
                output.Write(cleanup.ToString());
                cleanup.Clear();
                output.Write(Known());
            }
        }
        finally
        {
            InGameEventManager.popups = true;
            InGameEventManager.onResolved = (InGameEventManager.onResolved - Watch) ?? (static (_, _) => { });
        }
        if (GameManager.defeat)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"defeat on day {TurnManager.currentMapTurnCount}"));
        }
        return CommandExit.Done;
    }

    private static bool Reload(GameSystem system, TextWriter error)
    {
        system.SaveGame();
        var load = GameScript.OnLoop(() => system.LoadGame(Constants.saveName));
        if (!EngineLoop.RunUntil(() => load.IsCompleted, MaxFramesPerDay, FrameDelta) || !load.GetAwaiter().GetResult())
        {
            error.WriteLine("events: the half-way load did not finish");
            return false;
        }
        InGameEventManager.popups = false;
        return true;
    }

    /// <summary>The schedule, one alea a line: turn, id, family, kind, known.</summary>
    public static string Schedule()
    {
        var text = new StringBuilder();
        foreach (var e in InGameEventManager.events)
        {
            var id = e.alea?.id ?? 0;
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"turn {e.turn} id {id} family {InGameEventManager.Family(id)} {(e.alea is { IsMajor: true } ? "major" : "minor")} {e.alea?.name} known {e.known}\n"));
        }
        text.Append(string.Create(CultureInfo.InvariantCulture, $"running {InGameEventManager.ongoingEvents.Count}\n"));
        return text.ToString();
    }

    // The aleas known now, in schedule order.
    private static string Known()
    {
        var known = InGameEventManager.events.Where(static e => e.known).Select(static e => string.Create(CultureInfo.InvariantCulture, $"{e.alea?.name}@{e.turn}"));
        return "known [" + string.Join(", ", known) + "], running [" + string.Join(", ",
            InGameEventManager.ongoingEvents.Select(static r => string.Create(CultureInfo.InvariantCulture, $"{r.alea?.name} {r.turnLeft}"))) + "]\n";
    }

    // One resolution: the alea, then every target it chose with what it holds now.
    private static string Resolved(AleaSO alea, IReadOnlyList<object> targets)
    {
        var text = new StringBuilder();
        text.Append(string.Create(CultureInfo.InvariantCulture, $"alea {alea.id} {alea.name}: {targets.Count} targets\n"));
        foreach (var t in targets)
        {
            text.Append("  ").Append(Target(t)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A target and its state, as an alea leaves it.</summary>
    public static string Target(object t) => t switch
    {
        BuildingData b => string.Create(CultureInfo.InvariantCulture,
            $"building {b.id} {b.type} damage {b.damage} burning {b.burning} stopped {b.stopped.Count} mods {b.activeMods.Count}"),
        UnitData u => string.Create(CultureInfo.InvariantCulture,
            $"unit {u.id} {u.currentJob} damage {u.damage} sick {u.sick} mods {u.activeMods.Count} fixed job {u.cannotChangeJob}"),
        PointOfInterestData p => string.Create(CultureInfo.InvariantCulture, $"poi {p.id} {p.type} calmed {p.calmed} explored {p.explored}"),
        CellInfo c => string.Create(CultureInfo.InvariantCulture,
            $"cell ({c.x}, {c.y}) {c.type} burning {c.burning.Count} infected {c.infected.Count} frozen {c.frozen.Count}"),
        _ => t.ToString() ?? "",
    };
}
