using Tovel.Effects;
using Tovel.Engine.Audio;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Audio;

/// <summary>The music player on the fake clock: moods, silences, fades, pause and resume.</summary>
public sealed class MusicTests : AudioFixture
{
    private const float Frame = 1f / 60f;

    // Clips of distinct lengths, so a test can tell by name which mood plays.
    private static SoundBank Bank(int menuClips = 2, float clipSeconds = 4f)
    {
        var bank = new SoundBank();
        var m = bank.music;
        m.MusicMenu = [.. Enumerable.Range(1, menuClips).Select(n => TestSounds.Clip("menu_" + n, clipSeconds))];
        m.MusicClips = [TestSounds.Clip("normal_1", clipSeconds), TestSounds.Clip("normal_2", clipSeconds)];
        m.MusicAlea = [TestSounds.Clip("alea_1", clipSeconds), TestSounds.Clip("alea_2", clipSeconds)];
        m.PadsClips = [TestSounds.Clip("pad_1", clipSeconds), TestSounds.Clip("pad_2", clipSeconds)];
        m.WaitOnStart = 1f;
        m.SilenceTime = 3f;
        m.TimeToFade = 1f;
        return bank;
    }

    private static int FramesUntil(Func<bool> done, float frame = Frame, int max = 2000)
    {
        for (var i = 1; i <= max; i++)
        {
            EngineLoop.RunFrame(frame);
            if (done())
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void The_menu_music_starts_after_the_wait_and_two_seconds_then_pads_follow_after_the_silence()
    {
        var music = Root(Bank(), Frame).music!;
        // WaitOnStart 1 s, then 2 s of silence in the menu (not SilenceTime): the first clip at about 3 s.
        var first = FramesUntil(() => music.MusicAudio!.IsPlaying);
        Assert.InRange(first, 178, 184);
        Assert.StartsWith("menu_", music.MusicAudio!.Clip!.Name);
        // The 4 s clip, then SilenceTime (3 s) before the pads.
        var pads = FramesUntil(() => music.PadsAudio!.IsPlaying);
        Assert.InRange(pads, 7 * 60 - 3, 7 * 60 + 3);
    }

    [Theory]
    // A fade's timer grows by the fixed step each frame, so it lasts 50 frames at any frame rate.
    [InlineData(30)]
    [InlineData(144)]
    public void A_fade_takes_about_fifty_frames_whatever_the_frame_rate(int fps)
    {
        var music = Root(Bank(clipSeconds: 60f), 1f / fps).music!;
        FramesUntil(() => music.MusicAudio!.IsPlaying, 1f / fps);
        Assert.True(music.musicisplaying);

        music.StopMusicandPads();
        var frames = FramesUntil(() => !music.musicisplaying, 1f / fps);

        Assert.InRange(frames, 49, 52);
        Assert.False(music.MusicAudio!.IsPlaying);
    }

    [Fact]
    public void A_mood_change_fades_out_and_starts_again_on_the_new_mood_and_the_same_mood_changes_nothing()
    {
        var music = Root(Bank(clipSeconds: 60f), Frame).music!;
        FramesUntil(() => music.MusicAudio!.IsPlaying);

        music.ChangeType(MusicType.menu);
        EngineLoop.RunFrames(10, Frame);
        Assert.Equal(1f, music.MusicAudio!.Volume, 3);
        Assert.True(music.MusicAudio.IsPlaying);

        music.ChangeType(MusicType.alea);
        Assert.True(FramesUntil(() => !music.musicisplaying) is > 40 and < 60);
        // WaitOnStart plus SilenceTime (outside the menu) before the alea clip plays.
        var restart = FramesUntil(() => music.MusicAudio.IsPlaying);
        Assert.InRange(restart, 4 * 60 - 3, 4 * 60 + 3);
        Assert.StartsWith("alea_", music.MusicAudio.Clip!.Name);
    }

    [Fact]
    public void The_game_sets_the_mood_by_its_events()
    {
        var music = Root(Bank(), Frame).music!;
        var major = new AleaSO { id = 5 };
        var minor = new AleaSO { id = 150 };

        InGameEventManager.currentMajor = new InGameEventData { alea = major };
        GameManager.onGameStart();
        Assert.Equal(MusicType.alea, music.type);
        GameManager.onHaltStart();
        Assert.Equal(MusicType.normal, music.type);
        InGameEventManager.onEventApplied(new InGameEventData { alea = minor });
        Assert.Equal(MusicType.normal, music.type);
        InGameEventManager.onEventApplied(new InGameEventData { alea = major });
        Assert.Equal(MusicType.alea, music.type);
        GameManager.onReturnToMain();
        Assert.Equal(MusicType.menu, music.type);
    }

    [Fact]
    public void Refused_starts_and_stops_say_so_and_after_a_stop_the_menu_restarts_at_once()
    {
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        Log.LineWritten += Listen;
        try
        {
            var music = Root(Bank(clipSeconds: 60f), Frame).music!;
            FramesUntil(() => music.MusicAudio!.IsPlaying);
            music.PlayMusicandPads();
            music.ChangeType(MusicType.normal);
            FramesUntil(() => music.MusicAudio!.IsPlaying);
            music.StopMusicandPads();
            FramesUntil(() => !music.musicisplaying);
            music.StopMusicandPads();

            Assert.Contains("Music is already playing", lines);
            Assert.Contains("Nothing to stop", lines);
            // Off: the mood change has nothing to fade out and starts its wait at once.
            music.ChangeType(MusicType.menu);
            Assert.InRange(FramesUntil(() => music.MusicAudio!.IsPlaying), 178, 184);
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
    }

    [Fact]
    public void A_one_clip_list_repeats_that_clip_and_of_two_the_last_repeats_only_when_both_draws_hit_it()
    {
        var only = TestSounds.Clip("only", 1f);
        AudioClip? last = only;
        Assert.Same(only, MusicPlayer.Pick([only], ref last));

        Tovel.Engine.Core.EngineRandom.Seed(11);
        var two = new[] { TestSounds.Clip("a", 1f), TestSounds.Clip("b", 1f) };
        last = two[0];
        var repeats = 0;
        for (var i = 0; i < 1000; i++)
        {
            var before = last;
            repeats += ReferenceEquals(before, MusicPlayer.Pick(two, ref last)) ? 1 : 0;
        }
        // One redraw at most: a quarter repeat. No redraw would repeat half the time, endless redraws never.
        Assert.InRange(repeats, 200, 300);
    }

    [Fact]
    public void After_a_pause_and_a_resume_the_clips_finish_and_no_further_clip_follows()
    {
        var music = Root(Bank(clipSeconds: 4f), Frame).music!;
        FramesUntil(() => music.MusicAudio!.IsPlaying);
        music.PauseMusic();
        FramesUntil(() => !music.musicisplaying);
        Assert.True(music.MusicAudio!.IsPaused);

        music.ResumeMusic();
        EngineLoop.RunFrames(60, Frame);
        Assert.True(music.musicisplaying);
        Assert.Equal(1f, music.currentMusicVolume, 2);
        // The clip's time runs with the rendered sound: let the mix play it out.
        AudioManager.mixer.Read(new float[48000 * 2 * 5]);
        EngineLoop.RunFrames(12 * 60, Frame);
        Assert.False(music.MusicAudio.IsPlaying);
        Assert.False(music.PadsAudio!.IsPlaying);
    }
}
