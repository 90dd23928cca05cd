using Tovel.Effects;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;

namespace Tovel.Game.Tests.Audio;

/// <summary>The end of every planning sounds <see cref="UISound.turn"/> once, however many runs the process has started.</summary>
[Collection("Static")]
public sealed class TurnSoundTests() : SceneStepTest(ownDataFolder: true)
{
    private readonly List<UISound> _heard = [];
    private Task<bool>? _load;

    [Fact]
    public void A_planning_end_sounds_the_turn_once_after_a_second_run_start()
    {
        NewGame(6);
        // A load starts the run again: the day's lists are emptied and the root registers anew.
        Step("load the autosave", () => _load = TestGame.SaveAndLoad(TestGame.System!));
        Until("loaded", () => _load!.IsCompleted);
        Step("listen", () => UI_SoundPlayer.onPlay += _heard.Add);
        Step("the next day", TestGame.EndDay);
        Until("past the planning", static () => TurnManager.CurrentPhase != TurnPhase.planning, 600);
        Check("one turn sound", () => Assert.Equal(1, _heard.Count(static s => s == UISound.turn)));
        RunSteps();
    }
}
