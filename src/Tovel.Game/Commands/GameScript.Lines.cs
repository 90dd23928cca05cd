/*
 * Carries out script instructions on the running game. A text line goes through Step, which checks
 * it and yields a verb with its words, and Do then switches on the verb. Some verbs write game
 * data directly, such as stock, cell contents or traits, while others go through the game's own
 * managers, pop-ups and screens, or through Order, which picks an entry of a pupil's wheel. The
 * outcome comes back as a ScriptResult, with any report written to _output. Most branches act on
 * state left by earlier lines: a settled caravan, the planning phase, an open pop-up or packing
 * screen.
 */
using System.Globalization;
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Commands;

// Each instruction, played once on the running game.
public sealed partial class GameScript
{
    /// <summary>Plays one line given alone (checked first); a bad line is a problem.</summary>
    public ScriptResult Play(string line)
    {
        // Step can return null with or without a problem text; null without one is reported as an
        // empty line.
        if (Step(0, line, out var problem) is not { } step)
        {
            return ScriptResult.Failed(problem ?? "an empty line");
        }
        return Play(step);
    }

    /// <summary>Plays one checked step on the running game and prints what it did.</summary>
    public ScriptResult Play(ScriptStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        try
        {
            return Do(step.Verb, step.Words);
        }
        catch (ScriptProblem e)
        {
            // The exception becomes a failed result, but whatever the instruction changed before
            // the throw stays changed; nothing is rolled back.
            return ScriptResult.Failed(e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            // ArgumentException also covers its subclasses, such as a null or out-of-range
            // argument. Exceptions outside these kinds pass on to the caller.
            return ScriptResult.Failed(e.Message);
        }
    }

    /// <summary>
    /// The words exclude the verb, so w[0] is the first argument. Required words are indexed
    /// without a length check, which relies on the step having been checked; only optional words
    /// are tested through w.Length.
    /// </summary>
    private ScriptResult Do(string verb, string[] w)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (verb)
        {
            case "tribe" or "pupils" or "seed":
                // These three only edit Setup, so they are refused once the run has started.
                if (Started)
                {
                    return ScriptResult.Failed(verb + " comes before the run starts");
                }
                // Setup is replaced by a copy with one value changed, so the lines add up in any
                // order. The default arm can only be "pupils", since the case label admits no
                // other verb.
                Setup = verb switch
                {
                    "tribe" => Setup with { Tribe = Int(w[0]) },
                    "seed" => Setup with { Seed = Int(w[0]) },
                    _ => Setup with { Pupils = Int(w[0]) },
                };
                return ScriptResult.Done;
            case "settle":
                // The pattern needs both a settled building and its cell, because the report
                // prints the cell's coordinates.
                if (Settle() is not { currentCell: { } home } caravan)
                {
                    return ScriptResult.Failed("the caravan cannot settle (no caravan, or not in planning)");
                }
                _output.WriteLine(string.Create(inv, $"settled the caravan as building {caravan.id} on ({home.x}, {home.y})"));
                AfterChange();
                return ScriptResult.Done;
            // This guarded case must stay above the plain "gather" further down: without words all
            // owned pupils are sent out, with words one pupil gets a wheel order.
            case "gather" when w.Length == 0:
                if (BuildingManager.buildings.Values.FirstOrDefault(static b => b && b.type == BuildingType.caravan) is not { } camp)
                {
                    return ScriptResult.Failed("no settled caravan to gather for");
                }
                // Pupils for whom no free cell is found are passed over silently, so the line
                // still counts as done.
                SendPupilsToGather(camp);
                AfterChange();
                return ScriptResult.Done;
            case "move":
            {
                var u = Unit(w[0]);
                var cell = Cell(w[1], w[2]);
                // Any owned unit type may move, whereas the wheel orders also require a pupil.
                if (TurnManager.CurrentPhase != TurnPhase.planning || !u.Owned)
                {
                    return ScriptResult.Failed("only a shown unit of the tribe takes a move order, in planning");
                }
                UnitManager.SetTargetCell(u, cell);
                _output.WriteLine(string.Create(inv, $"move {u.id} {u.GameObject.Name} to ({cell.x}, {cell.y})"));
                return ScriptResult.Done;
            }
            case "next":
                return NextDay();
            case "day":
                return w.Length == 0 ? NextDay() : Days(Int(w[0]));
            case "cost":
                Cell(w[0], w[1]).MPCost = Int(w[2]);
                return ScriptResult.Done;
            case "burn":
            {
                var cell = Cell(w[0], w[1]);
                // The entry is added before CellManager.Burn runs on the cell. The third word is
                // the duration: "burn 3 4 2" gives 2, "burn 3 4" gives -1.
                cell.burning.Add(new ModifierData { type = ModifierType.alea, id = 0, duration = w.Length > 2 ? Int(w[2]) : -1 });
                CellManager.Burn(cell);
                return ScriptResult.Done;
            }
            case "fire":
            {
                var burning = Building(w[0]);
                // The value is only ever raised: a building at 3 given "fire 7 1" stays at 3.
                burning.burning = Math.Max(burning.burning, Int(w[1]));
                BuildingManager.Burn(burning);
                return ScriptResult.Done;
            }
            case "trait":
                UnitManager.AddTrait(Unit(w[0]), Int(w[1]), false);
                return ScriptResult.Done;
            case "notraits":
            {
                var u = Unit(w[0]);
                // The ids are copied with ToList first, because removing traits from the list
                // while enumerating it would throw.
                foreach (var id in u.activeMods.Where(static m => m.type == ModifierType.trait).Select(static m => m.id).ToList())
                {
                    UnitManager.RemoveTrait(u, id);
                }
                return ScriptResult.Done;
            }
            case "food":
                // The invariant culture makes "1.5" read the same whatever the machine's regional
                // settings.
                Unit(w[0]).foodConsumptionMultiplier = float.Parse(w[1], NumberStyles.Float, inv);
                return ScriptResult.Done;
            case "stock":
                NamedValues.TryParse<ResourceType>(w[0], out var resource);
                // Sets the stock to the amount instead of adding to it.
                ResourceManager.stockByResource[resource] = Int(w[1]);
                return ScriptResult.Done;
            case "res":
                NamedValues.TryParse<ResourceType>(w[2], out var kind);
                // Writes the entry even for 0, and NearestFreeCell tests only that the entry
                // exists, not its amount.
                Cell(w[0], w[1]).quantityByResource[kind] = Int(w[3]);
                return ScriptResult.Done;
            case "bonus":
                if (!SJobsAssetBank.jobBonusById.ContainsKey(Int(w[1])))
                {
                    return ScriptResult.Failed("no job bonus " + w[1]);
                }
                UnitManager.AddJobBonus(Unit(w[0]), Job.none, Int(w[1]));
                return ScriptResult.Done;
            case "job":
                NamedValues.TryParse<Job>(w[1], out var job);
                Unit(w[0]).currentJob = job;
                return ScriptResult.Done;
            case "show":
                Show(Unit(w[0]));
                return ScriptResult.Done;
            case "offers":
                // The prices are for the same pupil that "build" picks when its line names none,
                // so the two agree.
                _output.Write(Offers(FirstFreePupil()));
                return ScriptResult.Done;
            case "build":
                return Build(w);
            case "deploy":
                return Deploy(w);
            case "answer":
                // "answer yes" presses the button GENERIC_YES. After then prints the next question
                // if another pop-up is open, otherwise the building on the selected cell once no
                // placement is pending.
                return ConfigurablePopupScript.Press("GENERIC_" + w[0].ToUpperInvariant()) ? After() : ScriptResult.Failed("no open pop-up has that button");
            case "finish":
                BuildingManager.Build(Building(w[0]));
                return ScriptResult.Done;
            case "repack":
                BuildingManager.Repack(Building(w[0]), true, true);
                // Looks the building up again by id and reads from the packed list whether the
                // repacking took effect; a building no longer registered prints nothing.
                Packed(Int(w[0]));
                return ScriptResult.Done;
            case "unpack":
            {
                var packed = Building(w[0]);
                if (!ResourceManager.packedBuildings.Contains(packed))
                {
                    return ScriptResult.Failed("building " + packed.id.ToString(inv) + " is not packed");
                }
                BuildingManager.Unpack(Cell(w[1], w[2]), packed, Unit(w[3]));
                Packed(packed.id);
                return ScriptResult.Done;
            }
            case "damage":
                // The amount is negated because ModHealth takes a change in health: "damage 7 5"
                // passes -5.
                BuildingManager.ModHealth(Building(w[0]), -Int(w[1]), w.Length > 2 ? w[2] : string.Empty);
                AfterChange();
                return ScriptResult.Done;
            case "wheel":
                return Wheel(Unit(w[0]), Cell(w[1], w[2]));
            case "act":
                // The word is compared directly with the entries' nameKey, and the first match is
                // used. The key travels as an argument so that the lambda can stay static.
                return Order(verb, Unit(w[0]), Cell(w[1], w[2]), w[3], static (e, key) => e.nameKey == key);
            case "gather":
                NamedValues.TryParse<ResourceType>(w[3], out var gathered);
                return Order(verb, Unit(w[0]), Cell(w[1], w[2]), UnitManager.GatherKey(gathered), static (e, key) => e.nameKey == key);
            case "trap":
                NamedValues.TryParse<ResourceType>(w[3], out var trapped);
                // The name key is the same whatever the resource, so the description is compared
                // too, to pick the trap for the requested one.
                return Order(verb, Unit(w[0]), Cell(w[1], w[2]), UnitManager.TrapDescription(trapped),
                    static (e, desc) => e.nameKey == nameof(LangKeys.GAMEPLAY_TRAP) && e.descKey == desc);
            case "morph":
                NamedValues.TryParse<CellType>(w[3], out var terrain);
                return Order(verb, Unit(w[0]), Cell(w[1], w[2]), UnitManager.MorphKey(terrain), static (e, key) => e.nameKey == key);
            case "repair":
                // The wheel opens on a cell, so the building's id is first turned into its cell.
                return Order(verb, Unit(w[0]), BuildingCell(w[1]), nameof(LangKeys.GAMEPLAY_REPAIR), static (e, key) => e.nameKey == key);
            case "craft":
                return Order(verb, Unit(w[0]), BuildingCell(w[1]), w[2], static (e, key) => e.nameKey == key);
            case "goto":
                return GoTo(w);
            case "pack":
                // Pack returns true even when some pieces fit nowhere, so a failure here only
                // means the screen is closed.
                return GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true } packing && Pack(packing)
                    ? ScriptResult.Done : ScriptResult.Failed("the packing screen is not open");
            case "cancel":
                if (GameManager.currentGame?.gameUI?.caravanInventoryManager is not { IsOpen: true } open)
                {
                    return ScriptResult.Failed("the packing screen is not open");
                }
                open.Close();
                return ScriptResult.Done;
            case "depart":
                return Depart();
            case "save":
                return SaveAndContinue();
            case "dump":
                _output.Write(Dump("now"));
                return ScriptResult.Done;
            case "cells":
            {
                var centre = Cell(w[0], w[1]);
                // The distance is inclusive, so a radius of 0 lists the centre alone.
                foreach (var c in MapManager.FindAllCells(GameManager.currentGame?.map, c => CellManager.Distance(c, centre) <= Int(w[2])))
                {
                    var held = string.Join(", ", c.quantityByResource.Select(static p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}")));
                    _output.WriteLine(string.Create(inv, $"({c.x}, {c.y}) {c.type} [{held}]{(c.building is { } on ? " building " + on.id : "")}{(c.burning.Count > 0 ? " burning" : "")}"));
                }
                return ScriptResult.Done;
            }
            default:
                return ScriptResult.Failed("unknown instruction '" + verb + "'");
        }
    }

    // A change the game shows on its next frame (a settling, orders, a building's damage): one frame when the runner drives the clock.
    private void AfterChange()
    {
        if (DrivesClock)
        {
            Frame();
        }
    }
}
