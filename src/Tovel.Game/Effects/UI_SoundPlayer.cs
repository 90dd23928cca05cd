using Tovel.Engine.Audio;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Effects;

/// <summary>
/// Plays the interface and feedback sounds on one shared, non-looping source of the audio root:
/// a sound named by its <see cref="UISound"/> value plays one clip of its set at a random pitch,
/// once per value and frame; a building selected plays its type's sound; selecting points of
/// interest and cells, setting a goal, and the drowning's wave have their sounds too.
/// </summary>
public static class UI_SoundPlayer
{
    /// <summary>Raised for every sound asked for, played or not (tests listen here).</summary>
    public static Action<UISound> onPlay = static _ => { };

    /// <summary>Raised for every building selection sound played (tests listen here).</summary>
    public static Action<BuildingType> onPlayBuilding = static _ => { };

    /// <summary>The shared source the root made; none before the root starts (nothing plays then).</summary>
    public static AudioSource? UI_Audio;

    /// <summary>The interface sounds' records by value.</summary>
    public static readonly Dictionary<UISound, UIClipData> clipByType = [];

    /// <summary>The building selection sounds by building type.</summary>
    public static readonly Dictionary<BuildingType, BuildingSoundData> buildingByType = [];

    /// <summary>What the last selection showed, so that selecting it again stays silent.</summary>
    public static BuildingData? lastSelectedBuilding;

    /// <inheritdoc cref="lastSelectedBuilding"/>
    public static PointOfInterestData? lastSelectedPoi;

    /// <inheritdoc cref="lastSelectedBuilding"/>
    public static CellInfo? lastSelectedCell;

    /// <summary>The values already played in the frame <see cref="_playedFrame"/>.</summary>
    public static readonly List<UISound> playedThisFrame = [];

    private static int _playedFrame = -1;

    /// <summary>
    /// Takes the shared source and the records, and subscribes to the return to the menu, the goal
    /// set, and each game's start (which renews the selection handler, dropped on the way back to the menu).
    /// </summary>
    internal static void Start(AudioSource source, SoundBank bank)
    {
        UI_Audio = source;
        clipByType.Clear();
        foreach (var r in bank.audioclip)
        {
            clipByType[r.type] = r;
        }
        buildingByType.Clear();
        foreach (var r in bank.buildingSounds)
        {
            buildingByType[r.type] = r;
        }
        GameManager.onReturnToMain = (GameManager.onReturnToMain - ToMain) + ToMain;
        JourneyManager.onGoalSet = (JourneyManager.onGoalSet - GoalSet) + GoalSet;
        GameManager.onGameStart = (GameManager.onGameStart - SubscribeSelection) + SubscribeSelection;
    }

    /// <summary>One interface sound, at most once per value and frame; a value without a record is silent.</summary>
    public static void PlaySound(UISound type)
    {
        onPlay(type);
        if (_playedFrame != Time.FrameCount)
        {
            _playedFrame = Time.FrameCount;
            playedThisFrame.Clear();
        }
        if (playedThisFrame.Contains(type) || !clipByType.TryGetValue(type, out var record))
        {
            return;
        }
        PlayRecord(record);
        playedThisFrame.Add(type);
    }

    /// <summary>The drowning's flood sound, whatever else played this frame; then the music stops.</summary>
    public static void PlayWave()
    {
        // A missing record was reported when the bank loaded: the defeat goes on without its sound.
        if (clipByType.TryGetValue(UISound.wave, out var record))
        {
            PlayRecord(record);
        }
        AudioManager.system?.music?.StopMusicandPads();
        // TODO: the ambiances fade out over 5 s here once they exist.
    }

    /// <summary>The selection sound of a building type; it cuts whatever plays on the shared source.</summary>
    public static void PlayBuildingSound(BuildingType type)
    {
        if (!buildingByType.TryGetValue(type, out var record) || UI_Audio is not { IsAlive: true } source)
        {
            return;
        }
        source.Pitch = CosmeticRandom.Range(record.minPitch, record.maxPitch);
        source.Stop();
        source.PlayOneShot(record.clip, record.volume);
        onPlayBuilding(type);
    }

    /// <summary>The goal of the journey is set: a halt sounds, none is silent.</summary>
    public static void GoalSet(HaltData? goal)
    {
        if (goal != null)
        {
            PlaySound(UISound.pathSelected);
        }
    }

    /// <summary>After every selection: the building, the point of interest and the cell each sound when they are new.</summary>
    public static void BuildingSelected()
    {
        var building = SelectionManager.selectedBuilding;
        if (building == null || !buildingByType.ContainsKey(building.type))
        {
            lastSelectedBuilding = null;
        }
        else if (building != lastSelectedBuilding)
        {
            lastSelectedBuilding = building;
            PlayBuildingSound(building.type);
        }

        var poi = SelectionManager.selectedPoI;
        if (poi == null)
        {
            lastSelectedPoi = null;
        }
        else if (poi != lastSelectedPoi)
        {
            switch (poi.type)
            {
                case PoIType.remains:
                    PlaySound(UISound.remains);
                    break;
                case PoIType.temple:
                    PlaySound(UISound.sacredSite);
                    break;
                case PoIType.aura:
                    PlaySound(poi.calmed != 0 ? UISound.goodAura : UISound.badAura);
                    break;
            }
            lastSelectedPoi = poi;
        }

        var cell = SelectionManager.selectedCell;
        if (cell == null)
        {
            lastSelectedCell = null;
        }
        else if (cell != lastSelectedCell)
        {
            PlaySound(UISound.cellSelected);
            lastSelectedCell = cell;
        }
    }

    /// <summary>The way back to the main menu.</summary>
    public static void ToMain()
    {
        // TODO: the ambiances fade back in over 1 s here once they exist.
    }

    private static void SubscribeSelection()
    {
        SelectionManager.onSelect = (SelectionManager.onSelect - BuildingSelected) + BuildingSelected;
    }

    private static void PlayRecord(UIClipData record)
    {
        if (UI_Audio is not { IsAlive: true } source || record.clip.Length == 0)
        {
            return;
        }
        source.Pitch = CosmeticRandom.Range(record.pitchMin, record.pitchMax);
        source.PlayOneShot(record.clip[CosmeticRandom.Range(0, record.clip.Length)], record.volume);
    }

    internal static void Reset()
    {
        onPlay = static _ => { };
        onPlayBuilding = static _ => { };
        UI_Audio = null;
        clipByType.Clear();
        buildingByType.Clear();
        lastSelectedBuilding = null;
        lastSelectedPoi = null;
        lastSelectedCell = null;
        playedThisFrame.Clear();
        _playedFrame = -1;
    }
}
