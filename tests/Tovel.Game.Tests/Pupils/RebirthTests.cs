using Tovel.Commands;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// A death on a running game: the pupil whose trait gives the tribe a new one is replaced on its
/// cell before the death is announced, so the last pupil with that trait dying is no defeat; the
/// death of the last pupil without it loses the run.
/// </summary>
[Collection("Static")]
public sealed class RebirthTests : SceneStepTest
{
    private const int Seed = 3;

    private readonly List<string> _seen = [];

    [Fact]
    public void The_last_pupil_dying_with_a_rebirth_trait_leaves_a_new_pupil_on_its_cell_and_the_run_goes_on()
    {
        UnitData? dying = null;
        Boot();
        Step("a new game of one pupil, which carries a rebirth trait", () =>
        {
            TemplateBanks.Ensure();
            CommandData.StartNewGame(STribesBank.tribeById[0], Seed, 1);
            var phoenix = new TraitSO { id = 990, name = "trait_990", newPupilOnDeath = true };
            SJobsAssetBank.traitById[phoenix.id] = phoenix;
            dying = UnitManager.units[0];
            dying.activeMods.Add(new ModifierData { type = ModifierType.trait, id = phoenix.id, duration = -1 });
            EncounterManager.onNewUnit += u => _seen.Add("new " + u.id + " registered " + UnitManager.units.ContainsKey(u.id));
            UnitManager.onUnitDeath += (u, _) => _seen.Add("death " + u.id + ", pupils " + UnitManager.GetOwnedCount());
            UnitManager.ModHealth(dying, -500, "test");
        });
        Check("the new pupil came first and stands on the dead one's cell; no defeat", () =>
        {
            Assert.Equal(["new 2 registered True", "death 0, pupils 1"], _seen);
            var reborn = UnitManager.units[2];
            Assert.Same(dying!.currentCell, reborn.currentCell);
            Assert.Contains(reborn, reborn.currentCell!.units);
            Assert.False(GameManager.defeat);
        });
        Step("the new pupil dies without the trait", () => UnitManager.ModHealth(UnitManager.units[2], -500, "test"));
        Check("the run is lost", () => Assert.True(GameManager.defeat));
        RunSteps();
    }
}
