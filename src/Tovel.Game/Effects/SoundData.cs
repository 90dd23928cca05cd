using Tovel.Engine.Audio;
using Tovel.Rules;

namespace Tovel.Effects;

/// <summary>The clips of one interface sound and how they play.</summary>
public struct UIClipData
{
    /// <summary>The sound these clips serve.</summary>
    public UISound type;

    /// <summary>The clips, one drawn at each play.</summary>
    public AudioClip[] clip;

    /// <summary>Volume scale of the one-shot.</summary>
    public float volume;

    /// <summary>Lowest pitch of a play.</summary>
    public float pitchMin;

    /// <summary>Highest pitch of a play.</summary>
    public float pitchMax;
}

/// <summary>The sound a building type makes when the player selects one.</summary>
public struct BuildingSoundData
{
    /// <summary>The building type.</summary>
    public BuildingType type;

    /// <summary>The clip.</summary>
    public AudioClip clip;

    /// <summary>Volume scale of the one-shot.</summary>
    public float volume;

    /// <summary>Lowest pitch of a play.</summary>
    public float minPitch;

    /// <summary>Highest pitch of a play.</summary>
    public float maxPitch;
}

/// <summary>The looping sound a cell gives out while an effect is on it.</summary>
public struct CellEffectData
{
    /// <summary>The effect this set serves.</summary>
    public CellSoundEffect effect;

    /// <summary>Intro clips, one played before the loop; may be empty. A clip whose file did not open is a null that still counts in the draw.</summary>
    public AudioClip?[] loopStart;

    /// <summary>The looping body, one drawn per source; at least one.</summary>
    public AudioClip[] loop;

    /// <summary>Closing clips, one played when the effect ends; may be empty.</summary>
    public AudioClip[] loopEnd;

    /// <summary>Volume of the cell source.</summary>
    public float volume;

    /// <summary>Lowest pitch of a cell source.</summary>
    public float pitchMin;

    /// <summary>Highest pitch of a cell source.</summary>
    public float pitchMax;
}

/// <summary>The music player's clips and timing.</summary>
public sealed class MusicData
{
    /// <summary>Music of the map.</summary>
    public AudioClip[] MusicClips = [];

    /// <summary>Music while a major random event is on.</summary>
    public AudioClip[] MusicAlea = [];

    /// <summary>Music of the main menu.</summary>
    public AudioClip[] MusicMenu = [];

    /// <summary>Pads, common to every mood.</summary>
    public AudioClip[] PadsClips = [];

    /// <summary>Silence before each clip (music outside the menu, and pads always), 0 to 60 s.</summary>
    public float SilenceTime = 8f;

    /// <summary>Delay before a start or restart, 0 to 60 s.</summary>
    public float WaitOnStart = 1f;

    /// <summary>Length of every fade, in seconds of the fixed step, 0.1 to 5.</summary>
    public float TimeToFade = 1f;

    /// <summary>0: a start begins with music; any other value: with pads.</summary>
    public int playfirst;
}
