/*
 * Plays the unit registry on a booted game as a list of steps and checks, which RunSteps carries
 * out at the end of a test. What a step finds is kept in captured locals or in _start for the
 * checks after it. The registry, its pools of names and colours, the next id and the event
 * handlers are static state of UnitManager. Every test but the one on default handlers therefore
 * starts a new game first, and the shared collection keeps the classes in it from running side by
 * side.
 */
using Tovel.Commands;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using BrixTools;
using Tovel.Foundation;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The unit registry on a running game: a new game's tribe hidden in its caravan, the pools of
/// names and colours, the order of the registry through removals, the deployment onto a cell's
/// standing places and the turnover at a departure.
/// </summary>
[Collection("Static")]
public sealed class UnitRegistryTests : SceneStepTest
{
    /// <summary>
    /// Fixed, because one test starts two games and expects the same names and colours from both.
    /// </summary>
    private const int Seed = 3;

    /// <summary>
    /// Set when the step of NewGame runs, so only the bodies of later steps and checks may read it.
    /// </summary>
    private CellInfo? _start;

    private static TribeSO Tribe => STribesBank.tribeById[0];

    /// <summary>
    /// A new list at each call, in the registry's walking order. An index into it is a position and
    /// not an id: once unit 1 is removed, Units[1] is unit 2. Being a copy, it can be walked while
    /// units are removed.
    /// </summary>
    private static List<UnitData> Units => [.. UnitManager.units.Values];

    /// <summary>
    /// Counts pupils alone. The caravan is registered after them, so NewGame(3) gives four units
    /// with the caravan at Units[3].
    /// </summary>
    private void NewGame(int? pupils = null)
    {
        Step("a new game of tribe 0", () =>
        {
            TemplateBanks.Ensure();
            _start = CommandData.StartNewGame(Tribe, Seed, pupils);
        });
    }

    [Fact]
    public void A_new_game_hides_the_tribe_in_its_caravan_and_a_second_one_starts_from_id_0_with_full_pools()
    {
        List<(string Name, Color Colour)> first = [];
        Boot();
        NewGame(3);
        Check("three hidden pupils and the shown caravan, all on the start cell", () =>
        {
            Assert.Equal([0, 1, 2, 3], Units.Select(static u => u.id));
            Assert.Equal([UnitType.pupil, UnitType.pupil, UnitType.pupil, UnitType.caravan], Units.Select(static u => u.type));
            Assert.Equal([false, false, false, true], Units.Select(static u => u.GameObject.ActiveSelf));
            Assert.All(Units, u => Assert.Same(_start, u.currentCell));
            Assert.All(Units, u => Assert.Same(GameManager.currentGame!.Transform, u.Transform.Parent));
            // The new game appends them after the six standing places, the caravan last.
            Assert.Equal(Units, _start!.units.Skip(TerrainAssetBank.WAYPOINT_COUNTS));
            // The index is the next id to hand out, one past the caravan's 3.
            Assert.Equal(4, UnitManager.index);
            // The caravan draws a name from the pool as the pupils do, so four are gone, but only
            // three colours, since it wears CaravanColor.
            Assert.Equal(Constants.unitNames.Count - 4, UnitManager.names.Count);
            Assert.Equal(Constants.unitColor.Count - 3, UnitManager.colors.Count);
            Assert.Equal(Units[3].GameObject.Name, UnitManager.caravanName);
            Assert.Equal(UnitManager.CaravanColor, UnitManager.GetColor(Units[3]));
            Assert.Equal(3, UnitManager.GetOwnedCount());
            // Kept as plain names and colours, because the units themselves are dropped from the
            // registry before the comparison.
            first = [.. Units.Select(static u => (u.GameObject.Name, UnitManager.GetColor(u)))];
        });
        Step("the run's shield is raised, then a new game starts in the same process", () =>
        {
            // Raised from zero first, or the check could not tell a reset from a value that was
            // never touched.
            UnitManager.tribeShield = 5;
            UnitManager.tribeDoubleDamage = 2;
            UnitManager.Init(null);
        });
        Check("nothing of the first game is left", () =>
        {
            Assert.Empty(UnitManager.units);
            Assert.Equal(0, UnitManager.index);
            // The lists are compared in order as well as in content, so a pool refilled in another
            // order fails here.
            Assert.Equal(Constants.unitNames, UnitManager.names);
            Assert.Equal(Constants.unitColor, UnitManager.colors);
            Assert.Equal("", UnitManager.caravanName);
            Assert.Equal(0, UnitManager.tribeShield);
            Assert.Equal(0, UnitManager.tribeDoubleDamage);
        });
        NewGame(3);
        Check("the same seed gives the same names and colours, from id 0", () =>
        {
            Assert.Equal([0, 1, 2, 3], Units.Select(static u => u.id));
            // Holds only if the first game left nothing behind in the pools, the index or the
            // generator.
            Assert.Equal(first, Units.Select(static u => (u.GameObject.Name, UnitManager.GetColor(u))));
        });
        RunSteps();
    }

    [Fact]
    public void The_51st_name_is_the_numbered_pupil_and_the_30th_colour_black()
    {
        Boot();
        // Fifty pupils and the caravan make 51 units for 50 names, so the caravan, registered
        // last, is the one left without.
        NewGame(50);
        Check("50 pupils drew the 50 names, the caravan takes the numbered name; colours run out at the 30th pupil", () =>
        {
            Assert.Empty(UnitManager.names);
            // Names are drawn in random order, so both sides are sorted. Equality then means that
            // the pupils hold the whole pool between them.
            Assert.Equal(Constants.unitNames.Order(), Units.Take(50).Select(static u => u.GameObject.Name).Order());
            Assert.Equal(Lang.GetText(nameof(LangKeys.SET_GAME_UNIT)) + "50", Units[50].GameObject.Name);
            Assert.Equal(29, Units.Take(29).Select(UnitManager.GetColor).Distinct().Count());
            Assert.All(Units.Take(29), u => Assert.Contains(UnitManager.GetColor(u), Constants.unitColor));
            // Positions 29 to 49 are the 21 pupils who found no colour left. The caravan at 50 is
            // outside the range because it has a colour of its own.
            Assert.All(Units.Skip(29).Take(21), u => Assert.Equal(new Color(0f, 0f, 0f, 1f), UnitManager.GetColor(u)));
        });
        RunSteps();
    }

    [Fact]
    public void The_registry_keeps_its_order_when_a_middle_unit_leaves_and_another_comes()
    {
        Boot();
        NewGame(3);
        Step("the second pupil leaves the tribe, then a pupil is born on the start cell", () =>
        {
            var leaving = Units[1];
            // Takes the unit out of the registry and off its cell, but the test still has to
            // destroy the game object itself.
            UnitManager.RemoveUnit(leaving);
            EngineObject.Destroy(leaving.GameObject);
            // NewUnit registers the pupil and sets its id. Giving it a place in the cell's list is
            // left to the caller.
            _start!.units.Add(UnitManager.NewUnit(_start));
        });
        Check("the newcomer is walked last, under the next id", () =>
        {
            // A plain Dictionary may put a new entry in the slot a removed one freed, which would
            // walk 0, 4, 2, 3. The values, GetMatchingUnits and CallOnAllUnits all have to keep
            // the newcomer last.
            Assert.Equal([0, 2, 3, 4], Units.Select(static u => u.id));
            Assert.Equal([0, 2, 3, 4], UnitManager.GetMatchingUnits(static _ => true).Select(static u => u.id));
            var walked = new List<int>();
            UnitManager.CallOnAllUnits(u => walked.Add(u.id));
            Assert.Equal([0, 2, 3, 4], walked);
            Assert.DoesNotContain(_start!.units, static u => u is { id: 1 });
        });
        RunSteps();
    }

    [Fact]
    public void Seven_hidden_pupils_deployed_on_an_empty_cell_fill_the_six_places_then_the_centre()
    {
        CellInfo? empty = null;
        Boot();
        NewGame(7);
        Step("the caravan settles on an empty neighbour of the start cell", () =>
        {
            // Neighbours can be null at the map's edge or of type none, and an occupied cell would
            // spoil the count of free places.
            empty = _start!.neighbourCells.First(static n => n != null && n.type != CellType.none && n.UnitCount == 0)!;
            // The caravan leaves before the deployment, so that Units holds just the seven pupils
            // when the check compares it with the cell.
            UnitManager.RemoveUnit(Units.Single(static u => u.type == UnitType.caravan));
            UnitManager.ActivateOwned(empty);
        });
        Check("places 0 to 5 in registry order, the seventh appended at the centre", () =>
        {
            Assert.Equal(Units, empty!.units.Where(static u => u != null));
            Assert.Equal(Units.Take(6), empty.units.Take(6));
            // Six fixed places and one appended entry. The seventh pupil must not overwrite a
            // place already taken.
            Assert.Equal(7, empty.units.Count);
            for (var i = 0; i < 6; i++)
            {
                Assert.Equal(TerrainAssetBank.GetWayPointPos(empty.Transform, i), Units[i].Transform.Position);
            }
            Assert.Equal(empty.Transform.Position, Units[6].Transform.Position);
            // A targetPos equal to the position means that the pupil has arrived and has nowhere
            // left to walk.
            Assert.All(Units, u => Assert.True(u.Owned && u.currentCell == empty && u.targetPos == u.Transform.Position));
            // The places on the old cell are emptied to null, so code that walks a cell's units
            // has to expect null entries.
            Assert.All(_start!.units, static u => Assert.Null(u));
        });
        RunSteps();
    }

    [Fact]
    public void A_departure_renumbers_the_kept_pupils_in_order_and_the_next_caravan_takes_the_next_id_and_the_name()
    {
        List<string> kept = [];
        string caravan = "";
        Boot();
        NewGame(4);
        Step("the second pupil leaves, an encounter unit is met, then the tribe departs", () =>
        {
            // Removing id 1 leaves pupils 0, 2 and 3, a gap the departure has to close by
            // renumbering them 0, 1, 2.
            var leaving = Units[1];
            UnitManager.RemoveUnit(leaving);
            EngineObject.Destroy(leaving.GameObject);
            var encounter = GameplayPrefabBank.instance!.unitPrefabByType[UnitType.encounter];
            _start!.units.Add(UnitManager.NewUnit(encounter, _start));
            // Names are noted because the ids are about to change; only by name can a pupil be
            // recognised afterwards.
            kept = [.. Units.Where(static u => u.type == UnitType.pupil).Select(static u => u.GameObject.Name)];
            caravan = UnitManager.caravanName;
            UnitManager.ClearForNextHalt();
        });
        Check("pupils 0 to 2 in their former order, hidden and off the map; caravan and encounter gone", () =>
        {
            Assert.Equal([0, 1, 2], Units.Select(static u => u.id));
            Assert.Equal(kept, Units.Select(static u => u.GameObject.Name));
            Assert.All(Units, static u => Assert.True(!u.GameObject.ActiveSelf && u.currentCell == null));
            // Four pupils, the caravan and the encounter had brought the index to 6. It falls back
            // to the number of pupils kept.
            Assert.Equal(3, UnitManager.index);
            Assert.DoesNotContain(_start!.units, static u => u != null);
        });
        Step("the next halt's caravan arrives on the start cell", () =>
        {
            var template = GameplayPrefabBank.instance!.unitPrefabByType[UnitType.caravan];
            _start!.units.Add(UnitManager.NewUnit(template, _start));
        });
        Check("it takes id 3 and keeps the caravan's name", () =>
        {
            Assert.Equal(3, Units[^1].id);
            // The name outlives the caravan that bore it, so the tribe travels under the same one
            // from halt to halt.
            Assert.Equal(caravan, Units[^1].GameObject.Name);
        });
        RunSteps();
    }

    [Fact]
    public void A_pupil_who_leaves_takes_one_purchase_of_each_knowledge_modifier_it_carries()
    {
        Boot();
        NewGame(1);
        Step("the pupil carries knowledge 7 twice; it was bought three times, with another", () =>
        {
            // The order matters: each of the two modifiers takes the first 7 found, giving 9, 7, 7
            // and then 9, 7. Taking from the end would leave 7, 9.
            KnowledgeManager.boughtKnowledge = [7, 9, 7, 7];
            var pupil = Units[0];
            pupil.activeMods.Add(new ModifierData { type = ModifierType.knowledge, id = 7 });
            pupil.activeMods.Add(new ModifierData { type = ModifierType.knowledge, id = 7 });
            UnitManager.RemoveUnit(pupil);
        });
        Check("two purchases of 7 are gone, the other stays", () =>
        {
            Assert.Equal([9, 7], KnowledgeManager.boughtKnowledge);
            Assert.DoesNotContain(Units, static u => u.type == UnitType.pupil);
        });
        RunSteps();
    }

    [Fact]
    public void The_end_of_cleanup_releases_the_queued_workplaces_once_and_empties_the_queue()
    {
        var released = new List<int>();
        Boot();
        NewGame(2);
        Step("both pupils are queued, the first twice over; cleanup ends", () =>
        {
            foreach (var u in Units.Take(2))
            {
                // Gives the release something to clear, so that the empty recipe and the idle
                // action checked below are its doing.
                u.currentRecipeKey = "repair";
                UnitManager.SetActionKey(u, "Repairing");
            }
            UnitManager.removeWorkeplaceOnCleanup.AddUnique(Units[0]);
            UnitManager.removeWorkeplaceOnCleanup.AddUnique(Units[1]);
            // The second entry for the same unit has to be ignored, or its job would end twice.
            UnitManager.removeWorkeplaceOnCleanup.AddUnique(Units[0]);
            UnitManager.onJobActionEnd += (u, _) => released.Add(u.id);
            // Sets the phase directly instead of playing a turn up to it. NextPhase then leaves
            // cleanup, and that is when the queue is released.
            TurnManager.currentPhase = (int)TurnPhase.cleanup;
            TurnManager.NextPhase();
        });
        Check("each was released once, in queue order, and is idle again", () =>
        {
            Assert.Equal([0, 1], released);
            Assert.Empty(UnitManager.removeWorkeplaceOnCleanup);
            Assert.All(Units.Take(2), static u => Assert.Equal(("", nameof(LangKeys.GAMEPLAY_ACTION_NOTHING)), (u.currentRecipeKey, u.currentActionKey)));
        });
        RunSteps();
    }

    [Fact]
    public void The_default_handlers_are_there_once_after_resets_and_run_before_later_ones()
    {
        GameState.Reset();
        // Reset twice, since a reset that added the default handlers without dropping the old ones
        // would leave two of each.
        GameState.Reset();
        UnitManager.onUnitSick += static _ => { };
        Assert.Single(GameManager.onGameStart.GetInvocationList(), static d => d.Method.Name == nameof(UnitManager.CheckWorkersHousing));
        Assert.Single(GameManager.onHaltStart.GetInvocationList(), static d => d.Method.Name == nameof(UnitManager.CheckWorkersHousing));
        var handlers = UnitManager.onUnitSick.GetInvocationList();
        // Delegates run in the order they were added, so the default handler at index 0 acts
        // before whatever a later subscriber does.
        Assert.Equal(typeof(UnitManager), handlers[0].Method.DeclaringType);
        Assert.Single(handlers, static d => d.Method.DeclaringType == typeof(UnitManager));
    }

    [Fact]
    public void The_idle_marker_follows_the_action_text_and_a_hidden_unit_ignores_animations()
    {
        Boot();
        NewGame(1);
        Step("the caravan is sent to work, then the hidden pupil is asked to act", () =>
        {
            var caravan = Units[1];
            UnitManager.SetActionKey(caravan, "Working hard");
            // The pupil is still hidden in the caravan, so neither this call nor the sick one may
            // reach its animator.
            UnitManager.SetAnimBool(Units[0], Constants.actionHash, true);
            UnitManager.SetSickFx(Units[0], true);
        });
        Check("the caravan shows its composed text and no idle marker; the hidden pupil's animator is untouched", () =>
        {
            var caravan = Units[1];
            Assert.False(caravan.inactiveFx!.ActiveSelf);
            Assert.True(caravan.animator!.GetBool(Constants.jobHash));
            // The action text closes the tooltip on a line of its own. Text that is no language
            // key is shown as it stands.
            Assert.EndsWith("\nWorking hard", UnitManager.GetTooltipData(caravan), StringComparison.Ordinal);
            Assert.False(Units[0].animator!.GetBool(Constants.actionHash));
            Assert.False(Units[0].animator!.GetBool(Constants.sickHash));
            // The sickness effect is switched on all the same. ActiveSelf is the object's own flag
            // and does not depend on its hidden parent.
            Assert.True(Units[0].sickFx!.ActiveSelf);
        });
        // This key is the one that stands for no work: it brings the idle marker back and clears
        // the job animation.
        Step("the caravan goes idle", () => UnitManager.SetActionKey(Units[1], nameof(LangKeys.GAMEPLAY_ACTION_NOTHING)));
        Check("its idle marker shows", () =>
        {
            Assert.True(Units[1].inactiveFx!.ActiveSelf);
            Assert.False(Units[1].animator!.GetBool(Constants.jobHash));
        });
        RunSteps();
    }
}
