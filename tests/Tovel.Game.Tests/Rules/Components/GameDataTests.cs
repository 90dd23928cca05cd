/*
 * Drives a GameData component through turn phases and frames and checks what happens to the
 * scene's light, then covers quitting and defeat. The constructor builds a new root, sun and lamp
 * for each test, and the fixture resets the game state around it. The light tests call StartGame
 * first, because that hooks up the phase calls. TurnManager.NextPhase or DayMode then begins a
 * change, and running frames carries it forward. Results are read from the two lights and from
 * RenderSettings.
 */
using BrixTools;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules.Components;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests write to static managers
/// and RenderSettings, so running beside another such class would mix their state.
/// </summary>
[Collection("Static")]
public sealed class GameDataTests : ComponentFixture
{
    /// <summary>
    /// Light and ambient start from different greys, so a change that mixed up the two would miss
    /// the expected values.
    /// </summary>
    private static readonly Color Start = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color StartAmbient = new(0.4f, 0.4f, 0.4f, 1f);

    private readonly GameData _game;
    private readonly Light _sun;
    private readonly Light _lamp;

    public GameDataTests()
    {
        var root = new GameObject("Game");
        _game = root.AddComponent<GameData>();
        _sun = new GameObject("Sun").AddComponent<Light>();
        _lamp = new GameObject("Lamp").AddComponent<Light>();
        _sun.Color = Start;
        // The lamp starts red, yet AssertLights expects the sun's colour on it after a single
        // step. It is thus given the colour worked out for the sun, not a blend from its own.
        _lamp.Color = Color.Red;
        _game.sun = _sun;
        // The null entry has to be stepped over for the lamp behind it to change.
        _game.otherLights = [null, _lamp];
        RenderSettings.AmbientColor = StartAmbient;
    }

    // A run start: the turn engine drops every phase call, then the scene components register theirs.
    private static void StartGame()
    {
        TurnManager.Init((int)TurnPhase.planning, 130);
        GameManager.onGameStart();
    }

    private void AssertLights(Color light, Color ambient)
    {
        AssertColor(light, _sun.Color);
        AssertColor(light, _lamp.Color);
        AssertColor(ambient, RenderSettings.AmbientColor);
    }

    [Fact]
    public void Confirming_the_next_day_turns_to_night_in_half_a_second()
    {
        StartGame();
        TurnManager.NextPhase();

        Frames(1);
        // After 0.1 s the lights have moved a fifth of the way; every later step starts from there.
        AssertLights(Color.Lerp(Start, GameData.NightLight, 0.2f), Color.Lerp(StartAmbient, GameData.NightAmbient, 0.2f));
        // The steps cover 0.2, 0.4, 0.6, 0.8 and then all of the distance still left. After four
        // frames 0.8 * 0.6 * 0.4 * 0.2, about 0.04 of the way, remains, so only the fifth frame
        // lands on the exact colour.
        Frames(3);
        Assert.NotEqual(GameData.NightLight, _sun.Color);
        Frames(1);
        Assert.Equal(GameData.NightLight, _sun.Color);
        Assert.Equal(GameData.NightLight, _lamp.Color);
        Assert.Equal(GameData.NightAmbient, RenderSettings.AmbientColor);
    }

    [Fact]
    public void A_long_last_frame_still_ends_exactly_on_the_night_colours()
    {
        _sun.Color = GameData.DayLight;
        RenderSettings.AmbientColor = GameData.DayAmbient;
        StartGame();
        TurnManager.NextPhase();

        // From 0.2 s to the end in one frame: the last step covers most of the way at once.
        EngineLoop.RunFrames(1, 0.2f);
        EngineLoop.RunFrames(1, 0.3f);

        Assert.Equal(GameData.NightLight, _sun.Color);
        Assert.Equal(GameData.NightLight, _lamp.Color);
        Assert.Equal(GameData.NightAmbient, RenderSettings.AmbientColor);
    }

    [Fact]
    public void Each_step_starts_from_the_colour_the_light_has_then()
    {
        StartGame();
        TurnManager.NextPhase();
        Frames(1);
        _sun.Color = Color.White;

        Frames(1);

        // The share is elapsed time over duration, 0.2 s / 0.5 s = 0.4, applied to the white set
        // between the frames rather than to the colour the change began with.
        AssertColor(Color.Lerp(Color.White, GameData.NightLight, 0.4f), _sun.Color);
    }

    [Fact]
    public void The_next_planning_brings_the_day_back()
    {
        StartGame();
        TurnManager.NextPhase();
        // Five frames finish the night, so no night step is left to write over the day that
        // follows.
        Frames(6);
        TurnManager.NextPhase();
        TurnManager.NextPhase();
        Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);

        Frames(5);

        AssertLights(GameData.DayLight, GameData.DayAmbient);
        Assert.Equal(GameData.DayLight, _sun.Color);
    }

    [Fact]
    public void A_game_started_again_after_an_undo_still_has_its_day_and_night_once()
    {
        StartGame();
        StartGame();
        // One of the two calls stays when the GameData root is destroyed, so the other is
        // GameData's own. A second start that piled its calls on the first would give more than
        // two.
        var before = TurnManager.actionByPhaseEnd[TurnPhase.planning].GetInvocationList().Length;

        TurnManager.NextPhase();
        Frames(5);

        Assert.Equal(2, before);
        AssertLights(GameData.NightLight, GameData.NightAmbient);
    }

    [Fact]
    public void A_destroyed_game_root_no_longer_answers_game_starts()
    {
        EngineObject.DestroyImmediate(_game.GameObject);
        StartGame();

        Assert.Single(TurnManager.actionByPhaseEnd[TurnPhase.planning].GetInvocationList());
    }

    [Fact]
    public void A_day_change_begun_during_the_night_change_runs_alongside_it()
    {
        StartGame();
        TurnManager.NextPhase();
        Frames(2);
        // The night has 0.3 s left here and the day needs 0.5 s. Three frames on, the day is only
        // at 0.6 of its time; two more complete it.
        _game.DayMode();

        // Both write each frame until the night ends first; the day then finishes alone.
        Frames(3);
        Assert.NotEqual(GameData.DayLight, _sun.Color);
        Frames(2);
        Assert.Equal(GameData.DayLight, _sun.Color);
    }

    [Fact]
    public void Quitting_a_campaign_game_returns_to_the_main_menu_and_drops_the_unscaled_timers()
    {
        var returned = 0;
        GameManager.onReturnToMain += () => returned++;
        CampaignManager.currentGameIsCampaign = true;
        CampaignManager.system = new GameObject("Campaign").AddComponent<CampaignSystem>();
        TimerManager.NewTimer(5f, static () => { }, false, false);
        var loaded = new List<string>();
        SceneManager.Register("Main", _ => loaded.Add("Main"));
        new GameObject("Loading").AddComponent<LoadingCanvas>();
        try
        {
            _game.Quit();
            Frames(1);

            Assert.Equal(1, returned);
            Assert.False(CampaignManager.currentGameIsCampaign);
            Assert.Empty(TimerManager.timers);
            Assert.Equal(["Main"], loaded);
        }
        finally
        {
            // These are static and would outlast the test, so they are cleared even when an
            // assertion fails.
            CampaignManager.system = null;
            CampaignManager.currentGameIsCampaign = false;
            TimerManager.Reset();
        }
    }

    [Fact]
    public void Defeat_raises_the_run_end()
    {
        var raised = 0;
        _game.onDefeat += () => raised++;

        _game.Defeat();

        Assert.Equal(1, raised);
    }
}
