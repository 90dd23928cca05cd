using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Loop;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;
using Tovel.Game.Tests.World.Cells;

namespace Tovel.Game.Tests.Audio;

/// <summary>The looping sources of burning and infested cells, through the cell rules that start and stop them.</summary>
public sealed class CellSoundTests : CellFixture
{
    public CellSoundTests() => TimeSystem.Ensure();

    private void Sets(float fireIntro, float fireClose, float mosquitoIntro, float mosquitoClose)
    {
        Audio.effectDataByCellEffect[CellSoundEffect.fire] = TestSounds.Cell(CellSoundEffect.fire, fireIntro, fireClose);
        Audio.effectDataByCellEffect[CellSoundEffect.mosquito] = TestSounds.Cell(CellSoundEffect.mosquito, mosquitoIntro, mosquitoClose);
    }

    private CellInfo Forest() => NewCell(CellType.forest, 0, 0, ResourceType.wood);

    // Frames of 0.02 s, so each runs one fixed step of the timers.
    private static void Seconds(float seconds) => EngineLoop.RunFrames((int)MathF.Round(seconds / 0.02f), 0.02f);

    [Theory]
    // An infestation of limited duration is cleared by the fire first: its closing clip plays out
    // on its own source and the fire starts its loop (left to the closing source, the cell stayed silent).
    [InlineData(true, false, CellSoundEffect.fire, 1)]
    // Without a closing clip the infestation's source goes at once, and the fire starts.
    [InlineData(false, false, CellSoundEffect.fire, 0)]
    // A permanent infestation stays: the fire gets its source back and no fire loop starts.
    [InlineData(true, true, CellSoundEffect.mosquito, 0)]
    [InlineData(false, true, CellSoundEffect.mosquito, 0)]
    public void A_cell_infested_then_burnt_sounds_the_effect_that_holds_it(bool mosquitoCloses, bool permanent, CellSoundEffect heard, int closing)
    {
        Sets(0f, 0f, 0f, mosquitoCloses ? 0.5f : 0f);
        var cell = Forest();
        cell.infected.Add(Mod(permanent ? -1 : 3, ModifierType.knowledge));
        CellManager.Infect(cell);
        var mosquito = Audio.tmpSourceByCell[cell];

        CellManager.Burn(cell);

        Assert.True(Audio.HasCellSource(cell, heard));
        Assert.Equal(heard == CellSoundEffect.mosquito, ReferenceEquals(mosquito, Audio.tmpSourceByCell[cell]));
        Assert.True(Audio.tmpSourceByCell[cell].IsPlaying);
        Assert.Equal(closing, Audio.ClosingCount);
        Seconds(0.6f);
        Assert.Equal(0, Audio.ClosingCount);
        Assert.True(Audio.HasCellSource(cell, heard), "a closing clip's end removes only the source it was started for");
    }

    [Fact]
    public void A_stop_during_the_intro_cancels_the_loop_and_the_closing_clip_then_removes_the_source()
    {
        Sets(fireIntro: 0.5f, fireClose: 1f, 0f, 0f);
        var cell = Forest();
        var source = Audio.CreateCellSource(cell, CellSoundEffect.fire)!;
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.OneShotCount);

        Audio.StopCellSource(cell, CellSoundEffect.fire);
        Assert.False(Audio.HasCellSource(cell));
        Seconds(0.7f);
        Assert.True(source.IsAlive);
        Assert.False(source.IsPlaying, "the loop due after the intro must not start on a stopped source");
        Seconds(0.5f);
        Assert.False(source.IsAlive);
    }

    [Fact]
    public void Intros_and_closing_clips_end_on_time_while_the_game_is_paused()
    {
        Sets(fireIntro: 0.3f, fireClose: 0f, 0f, 0f);
        TimerManager.paused = true;
        var cell = Forest();
        var source = Audio.CreateCellSource(cell, CellSoundEffect.fire)!;
        Seconds(0.4f);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Contains(source.Clip!.Name, new[] { "fire_loop_1", "fire_loop_2" });
    }

    [Theory]
    // One intro clip or three: either way one draw of the run's generator per new source, in burn order.
    [InlineData(1)]
    [InlineData(3)]
    public void Each_new_source_with_intros_draws_once_from_the_run_and_a_second_create_draws_nothing(int intros)
    {
        Sets(fireIntro: 0.5f, fireClose: 0f, 0f, 0f);
        var set = Audio.effectDataByCellEffect[CellSoundEffect.fire];
        set.loopStart = [.. Enumerable.Range(1, intros).Select(n => TestSounds.Clip("intro_" + n, 0.5f))];
        Audio.effectDataByCellEffect[CellSoundEffect.fire] = set;
        var twin = new CustomRandom(Seed);
        var first = Forest();
        var second = NewCell(CellType.forest, 1, 0, ResourceType.wood);

        var a = Audio.CreateCellSource(first, CellSoundEffect.fire);
        var b = Audio.CreateCellSource(second, CellSoundEffect.fire);
        Assert.Same(a, Audio.CreateCellSource(first, CellSoundEffect.mosquito));

        Assert.NotSame(a, b);
        twin.Next(0, intros);
        twin.Next(0, intros);
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
    }

    [Fact]
    public void A_set_whose_files_did_not_open_still_draws_its_intro_and_plays_nothing()
    {
        var set = TestSounds.Cell(CellSoundEffect.fire, 0.5f, 0f);
        set.loopStart = [null];
        set.loop = [];
        Audio.effectDataByCellEffect[CellSoundEffect.fire] = set;
        var twin = new CustomRandom(Seed);

        var source = Audio.CreateCellSource(Forest(), CellSoundEffect.fire)!;
        Seconds(0.1f);

        twin.Next(0, 1);
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
    }
}
