/*
 * Sets a forest cell on fire, saves and loads the game, then checks that the run's random
 * generator stands exactly where it stood at the save and that the cell sounds its fire again. The
 * work is split into steps, and the three fields carry the load task, the generator's state and
 * the cell's position from one step to the next, so their order matters.
 */
using Tovel.Effects;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Audio;

/// <summary>A burning cell's sound put back by a load draws nothing from the run: the loaded run rolls on as one never saved.</summary>
[Collection("Static")]
public sealed class CellSoundLoadTests() : SceneStepTest(ownDataFolder: true)
{
    private Task<bool>? _load;
    private (int, int, int[]) _before;
    private (int X, int Y) _burning;

    /// <summary>
    /// The seed array is spread into a new array, so later draws on the generator can't change a
    /// state already taken.
    /// </summary>
    private static (int, int, int[]) State(CustomRandom rng) => (rng.inext, rng.inextp, [.. rng.SeedArray]);

    [Fact]
    public void A_load_puts_back_a_burning_cells_sound_without_drawing_from_the_run()
    {
        NewGame(8);
        Step("a forest burns", () =>
        {
            var game = GameManager.currentGame!;
            var cell = game.map!.cells!.First(static c => c.fireFX != null && c.type == CellType.forest);
            var before = State(game.rng);
            CellManager.Burn(cell);
            cell.burning.Add(new ModifierData { type = ModifierType.alea, id = 1, duration = 3 });
            // A new fire with an intro in its set draws once from the run.
            Assert.NotEqual(before.Item1, game.rng.inext);
            // Coordinates are kept, not the cell itself, because the check looks the cell up again
            // on the loaded game's map.
            _burning = (cell.x, cell.y);
            // Taken after the burn, so the fire's own draw is already counted and any difference
            // after the load comes from the load.
            _before = State(game.rng);
        });
        Step("save and load", () => _load = TestGame.SaveAndLoad(TestGame.System!));
        Until("loaded", () => _load!.IsCompleted);
        Check("the generator as saved, and the cell sounding again", () =>
        {
            Assert.True(_load!.Result);
            var game = GameManager.currentGame!;
            var (inext, inextp, seeds) = State(game.rng);
            Assert.Equal(_before.Item1, inext);
            Assert.Equal(_before.Item2, inextp);
            Assert.Equal(_before.Item3, seeds);
            var cell = game.map!.cells!.First(c => c.x == _burning.X && c.y == _burning.Y);
            Assert.True(AudioManager.system!.HasCellSource(cell, CellSoundEffect.fire));
        });
        RunSteps();
    }
}
