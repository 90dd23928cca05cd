/*
 * Drives the static UI_SoundPlayer on a root built from a prepared sound bank and checks what
 * comes out. The evidence is of three kinds: the one-shot count of the shared source, a sample of
 * the mix, and the values raised through onPlay and onPlayBuilding. A test first builds the root,
 * then subscribes if it needs to, then makes its calls. Frames are run by hand, because the player
 * merges equal sounds within one frame and the music needs time to start and stop.
 */
using Tovel.Effects;
using Tovel.Engine.Audio;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Audio;

/// <summary>The interface sounds on the shared source, heard through the mix where it matters.</summary>
public sealed class UISoundTests : AudioFixture
{
    private static SoundBank Bank()
    {
        var bank = TestSounds.Interface();
        // One sound without a record, and two building types, one of them silent.
        bank.audioclip.RemoveAll(static r => r.type == UISound.lightning);
        // Minimum and maximum pitch are both 1, so no variation in pitch can disturb the level of
        // 0.9 that the mix is checked against.
        bank.buildingSounds.Add(new BuildingSoundData { type = BuildingType.gathererHut, clip = TestSounds.Clip("hut", 0.5f, 0.9f), volume = 1f, minPitch = 1f, maxPitch = 1f });
        bank.buildingSounds.Add(new BuildingSoundData { type = BuildingType.sawmill, clip = TestSounds.Clip("sawmill", 0.5f, 0.9f), volume = 1f, minPitch = 1f, maxPitch = 1f });
        return bank;
    }

    [Theory]
    // "|" ends a frame. Two of one value in a frame give one sound; different values all play.
    [InlineData("click,click", 1)]
    [InlineData("click,notif", 2)]
    [InlineData("click|click", 2)]
    [InlineData("lightning", 0)]
    // The wave is not held by the once-per-frame rule, nor recorded by it.
    [InlineData("wave,PlayWave", 2)]
    [InlineData("PlayWave,wave", 2)]
    public void Sounds_play_once_per_value_and_frame_on_the_shared_source(string calls, int heard)
    {
        Root(Bank());
        foreach (var frame in calls.Split('|'))
        {
            foreach (var call in frame.Split(','))
            {
                // PlayWave is a method of its own beside the value UISound.wave, so this token
                // cannot go through Enum.Parse.
                if (call == "PlayWave")
                {
                    UI_SoundPlayer.PlayWave();
                }
                else
                {
                    UI_SoundPlayer.PlaySound(Enum.Parse<UISound>(call));
                }
            }
            // Ends the window in which equal values merge: "click,click" falls into one frame and
            // counts 1, "click|click" spans two and counts 2.
            EngineLoop.RunFrame(1f / 60f);
        }
        Assert.Equal(heard, UI_SoundPlayer.UI_Audio!.OneShotCount);
    }

    [Fact]
    public void A_building_sound_cuts_a_click_still_playing()
    {
        // No frame runs between the two calls, so the click has had no time to end by itself and
        // only the building sound can have silenced it.
        Root(Bank());
        UI_SoundPlayer.PlaySound(UISound.click);
        UI_SoundPlayer.PlayBuildingSound(BuildingType.gathererHut);

        // The click's clip is at 0.5, the hut's at 0.9: heard together they would make 1.4.
        Assert.Equal(0.9f, Level(), 3);
    }

    /// <summary>
    /// Pulls 64 samples straight from the mixer, without running a frame, and takes the last one as
    /// the level.
    /// </summary>
    private static float Level()
    {
        var buffer = new float[64];
        AudioManager.mixer.Read(buffer);
        return buffer[^1];
    }

    [Theory]
    // Tokens are selections in a row; "-" selects nothing.
    [InlineData("hutA,hutA", "gathererHut")]
    [InlineData("hutA,mill,hutA", "gathererHut,sawmill,gathererHut")]
    [InlineData("hutA,hutB", "gathererHut,gathererHut")]
    // A type without a record clears the memory: the first building sounds again.
    [InlineData("hutA,silo,hutA", "gathererHut,gathererHut")]
    [InlineData("hutA,-,hutA", "gathererHut,gathererHut")]
    [InlineData("remains,remains,temple", "remains,sacredSite")]
    [InlineData("aura0,aura2", "badAura,goodAura")]
    [InlineData("cellA,cellA,cellB,-,cellB", "cellSelected,cellSelected,cellSelected")]
    public void A_selection_sounds_what_is_new_in_it(string selections, string expected)
    {
        Root(Bank());
        var heard = new List<string>();
        // Both events write names into one list, so the order between interface sounds and
        // building sounds is checked too.
        UI_SoundPlayer.onPlay += s => heard.Add(s.ToString());
        UI_SoundPlayer.onPlayBuilding += b => heard.Add(b.ToString());
        var things = new Dictionary<string, object>
        {
            ["hutA"] = Building(BuildingType.gathererHut),
            ["hutB"] = Building(BuildingType.gathererHut),
            ["mill"] = Building(BuildingType.sawmill),
            ["silo"] = Building(BuildingType.silo),
            ["remains"] = Poi(PoIType.remains, 0),
            ["temple"] = Poi(PoIType.temple, 0),
            ["aura0"] = Poi(PoIType.aura, 0),
            ["aura2"] = Poi(PoIType.aura, 2),
            ["cellA"] = new GameObject("A").AddComponent<CellInfo>(),
            ["cellB"] = new GameObject("B").AddComponent<CellInfo>(),
        };
        foreach (var token in selections.Split(','))
        {
            // An unknown token such as "-" gives null, and the casts leave at most one of the
            // three selections set, so each step replaces the whole previous selection.
            var thing = things.GetValueOrDefault(token);
            SelectionManager.selectedBuilding = thing as BuildingData;
            SelectionManager.selectedPoI = thing as PointOfInterestData;
            SelectionManager.selectedCell = thing as CellInfo;
            UI_SoundPlayer.BuildingSelected();
            // Each selection gets its own frame; otherwise two equal sounds in a row could be
            // merged by the once-per-frame rule instead of being judged by the selection.
            EngineLoop.RunFrame(1f / 60f);
        }
        Assert.Equal(expected.Split(','), heard);
    }

    private static BuildingData Building(BuildingType type)
    {
        var b = new GameObject(type.ToString()).AddComponent<BuildingData>();
        b.type = type;
        return b;
    }

    /// <summary>
    /// The calmed count decides the sound of an aura: 0 gives badAura and 2 gives goodAura.
    /// </summary>
    private static PointOfInterestData Poi(PoIType type, int calmed)
    {
        var p = new GameObject(type.ToString()).AddComponent<PointOfInterestData>();
        p.type = type;
        p.calmed = calmed;
        return p;
    }

    [Fact]
    public void A_goal_halt_sounds_and_no_goal_is_silent()
    {
        Root(Bank());
        var heard = new List<UISound>();
        UI_SoundPlayer.onPlay += heard.Add;
        // Null goes first into the same list, so the single pathSelected at the end proves both
        // halves.
        JourneyManager.onGoalSet(null);
        JourneyManager.onGoalSet(new HaltData());
        Assert.Equal([UISound.pathSelected], heard);
    }

    [Fact]
    public void A_drowning_plays_the_defeat_then_the_wave_in_its_frame_and_stops_the_music()
    {
        var bank = Bank();
        bank.music.MusicMenu = [TestSounds.Clip("menu", 30f)];
        bank.music.MusicClips = bank.music.MusicAlea = bank.music.PadsClips = bank.music.MusicMenu;
        bank.music.WaitOnStart = 0f;
        var root = Root(bank);
        EngineLoop.RunFrames(150);
        // Without this check the final assertions would also pass if the music had never started.
        Assert.True(root.music!.musicisplaying);
        var heard = new List<UISound>();
        UI_SoundPlayer.onPlay += heard.Add;

        GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_DROWNED);

        Assert.Equal([UISound.defeat], heard);
        // Two one-shots but a single onPlay: the wave reaches the source without raising the
        // event. No frame has run since the defeat, so both started within that call.
        Assert.Equal(2, UI_SoundPlayer.UI_Audio!.OneShotCount);
        EngineLoop.RunFrames(80);
        Assert.False(root.music.musicisplaying);
        Assert.False(root.music.MusicAudio!.IsPlaying);
    }
}
