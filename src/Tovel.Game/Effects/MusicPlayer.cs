using Tovel.Engine.Audio;
using Tovel.Events;
using Tovel.Flow;

namespace Tovel.Effects;

/// <summary>The moods of the music.</summary>
public enum MusicType
{
    menu = 0,
    normal = 1,
    alea = 2,
}

/// <summary>
/// The game's music, on the audio root: a music source and a pads source take turns for ever with
/// silences between them, from the clips of the current mood. The mood follows the game (the menu,
/// the map, a major random event); a change of mood fades the music out and starts it again on a
/// clip of the new mood. Every operation but the refused ones first stops whatever sequence runs,
/// so two never overlap.
/// </summary>
public class MusicPlayer : Behaviour
{
    /// <summary>Where the music source plays.</summary>
    public AudioMixerGroup? MusicGroup;

    /// <summary>Where the pads source plays.</summary>
    public AudioMixerGroup? PadsGroup;

    /// <summary>Music of the map.</summary>
    public AudioClip[] MusicClips = [];

    /// <summary>Music while a major random event is on.</summary>
    public AudioClip[] MusicAlea = [];

    /// <summary>Music of the main menu.</summary>
    public AudioClip[] MusicMenu = [];

    /// <summary>Pads, common to every mood.</summary>
    public AudioClip[] PadsClips = [];

    /// <summary>The two players, made when the player wakes.</summary>
    public AudioSource? MusicAudio;

    /// <inheritdoc cref="MusicAudio"/>
    public AudioSource? PadsAudio;

    /// <summary>Silence before each clip (music outside the menu, and pads always).</summary>
    public float SilenceTime = 8f;

    /// <summary>Delay before a start or restart.</summary>
    public float WaitOnStart = 1f;

    /// <summary>The last clip picked for each source.</summary>
    public AudioClip? LastMusicClip;

    /// <inheritdoc cref="LastMusicClip"/>
    public AudioClip? LastPadsClip;

    /// <summary>0: a start begins with music; any other value: with pads.</summary>
    public int playfirst;

    /// <summary>Length of every fade, in seconds of the fixed step (one fade step a frame).</summary>
    public float TimeToFade = 1f;

    /// <summary>Progress of the running fade.</summary>
    public float FadeTimer;

    /// <summary>Each source's volume after the last fade step.</summary>
    public float currentMusicVolume;

    /// <inheritdoc cref="currentMusicVolume"/>
    public float currentPadsVolume;

    /// <summary>The music sequence is on.</summary>
    public bool musicisplaying;

    /// <summary>The current mood.</summary>
    public MusicType type = MusicType.menu;

    /// <summary>Music clips by mood.</summary>
    public readonly Dictionary<MusicType, AudioClip[]> clipsByTypes = [];

    /// <summary>Takes the clips and timing of the designer's records; call before the player wakes.</summary>
    public void Configure(MusicData data)
    {
        MusicClips = data.MusicClips;
        MusicAlea = data.MusicAlea;
        MusicMenu = data.MusicMenu;
        PadsClips = data.PadsClips;
        SilenceTime = data.SilenceTime;
        WaitOnStart = data.WaitOnStart;
        TimeToFade = data.TimeToFade;
        playfirst = data.playfirst;
    }

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        clipsByTypes[MusicType.normal] = MusicClips;
        clipsByTypes[MusicType.menu] = MusicMenu;
        clipsByTypes[MusicType.alea] = MusicAlea;
        GameManager.onReturnToMain += ToMenu;
        GameManager.onGameStart += OnGameStart;
        GameManager.onHaltStart += OnHaltStart;
        InGameEventManager.onEventApplied += OnEventApplied;
        MusicAudio = NewSource(MusicGroup);
        MusicAudio.Clip = RandomMusic();
        PadsAudio = NewSource(PadsGroup);
        PadsAudio.Clip = RandomPads();
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        currentMusicVolume = MusicAudio!.Volume;
        currentPadsVolume = PadsAudio!.Volume;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        GameManager.onReturnToMain = (GameManager.onReturnToMain - ToMenu) ?? (static () => { });
        GameManager.onGameStart = (GameManager.onGameStart - OnGameStart) ?? (static () => { });
        GameManager.onHaltStart = (GameManager.onHaltStart - OnHaltStart) ?? (static () => { });
        InGameEventManager.onEventApplied = (InGameEventManager.onEventApplied - OnEventApplied) ?? (static _ => { });
    }

    /// <summary>Starts the music and pads unless they are on.</summary>
    public void PlayMusicandPads()
    {
        if (musicisplaying)
        {
            Log.Info("Music is already playing");
            return;
        }
        StopAllRoutines();
        StartRoutine(StartSequence());
    }

    /// <summary>Fades the music and pads out and stops them, unless they are off.</summary>
    public void StopMusicandPads()
    {
        if (!musicisplaying)
        {
            Log.Info("Nothing to stop");
            return;
        }
        StopAllRoutines();
        StartRoutine(StopFade());
    }

    /// <summary>Fades out and pauses both sources.</summary>
    public void PauseMusic()
    {
        StopAllRoutines();
        StartRoutine(Fade(0f, null, () =>
        {
            MusicAudio!.Pause();
            PadsAudio!.Pause();
            musicisplaying = false;
        }));
    }

    /// <summary>Resumes both sources and fades them in; the alternation does not restart.</summary>
    public void ResumeMusic()
    {
        StopAllRoutines();
        StartRoutine(Fade(1f, () =>
        {
            MusicAudio!.UnPause();
            PadsAudio!.UnPause();
            musicisplaying = true;
        }, null));
    }

    /// <summary>Changes the mood: the music fades out and starts again on a clip of the new mood.</summary>
    public void ChangeType(MusicType newType)
    {
        if (newType == type)
        {
            return;
        }
        StopAllRoutines();
        type = newType;
        StartRoutine(MoodChange());
    }

    private void ToMenu() => ChangeType(MusicType.menu);

    private void OnGameStart() => ChangeType(InGameEventManager.currentMajor != null ? MusicType.alea : MusicType.normal);

    private void OnHaltStart() => ChangeType(MusicType.normal);

    private void OnEventApplied(InGameEventData e)
    {
        if (e.alea is { IsMajor: true })
        {
            ChangeType(MusicType.alea);
        }
    }

    private AudioSource NewSource(AudioMixerGroup? group)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Loop = false;
        source.PlayOnAwake = false;
        source.Volume = 1f;
        source.OutputAudioMixerGroup = group;
        source.Priority = 0;
        return source;
    }

    // 2 s before a music clip in the menu, the designer's silence otherwise.
    private float MusicSilence => type == MusicType.menu ? 2f : SilenceTime;

    private IEnumerator<object?> StartSequence()
    {
        yield return new WaitSeconds(WaitOnStart);
        StartRoutine(playfirst != 0 ? PadsTurn() : MusicTurn());
        musicisplaying = true;
        yield return new WaitSeconds(MusicSilence);
        var fade = Fade(1f, null, null);
        while (fade.MoveNext())
        {
            yield return fade.Current;
        }
    }

    private IEnumerator<object?> MusicTurn()
    {
        while (true)
        {
            yield return new WaitSeconds(MusicSilence);
            MusicAudio!.Play();
            musicisplaying = true;
            yield return new WaitSeconds(MusicAudio.Clip?.Length ?? 0f);
            MusicAudio.Clip = RandomMusic();
            yield return new WaitSeconds(SilenceTime);
            PadsAudio!.Play();
            musicisplaying = true;
            yield return new WaitSeconds(PadsAudio.Clip?.Length ?? 0f);
            PadsAudio.Clip = RandomPads();
        }
    }

    private IEnumerator<object?> PadsTurn()
    {
        yield return new WaitSeconds(SilenceTime);
        PadsAudio!.Play();
        musicisplaying = true;
        yield return new WaitSeconds(PadsAudio.Clip?.Length ?? 0f);
        PadsAudio.Clip = RandomPads();
        var music = MusicTurn();
        while (music.MoveNext())
        {
            yield return music.Current;
        }
    }

    private IEnumerator<object?> StopFade() => Fade(0f, null, () =>
    {
        MusicAudio!.Stop();
        PadsAudio!.Stop();
        musicisplaying = false;
    });

    private IEnumerator<object?> MoodChange()
    {
        if (musicisplaying)
        {
            StartRoutine(StopFade());
        }
        while (musicisplaying)
        {
            yield return null;
        }
        MusicAudio!.Clip = RandomMusic();
        var start = StartSequence();
        while (start.MoveNext())
        {
            yield return start.Current;
        }
    }

    /// <summary>One step a frame; the timer grows by the fixed step whatever the frame rate, so a fade lasts the same number of frames.</summary>
    private IEnumerator<object?> Fade(float target, Action? before, Action? after)
    {
        before?.Invoke();
        FadeTimer = 0f;
        while (FadeTimer < TimeToFade)
        {
            var t = Math.Clamp(FadeTimer / TimeToFade, 0f, 1f);
            currentMusicVolume += t * (target - currentMusicVolume);
            currentPadsVolume += t * (target - currentPadsVolume);
            MusicAudio!.Volume = currentMusicVolume;
            PadsAudio!.Volume = currentPadsVolume;
            FadeTimer += Time.FixedStep;
            yield return null;
        }
        after?.Invoke();
    }

    private AudioClip? RandomMusic() => Pick(clipsByTypes.GetValueOrDefault(type) ?? [], ref LastMusicClip);

    private AudioClip? RandomPads() => Pick(PadsClips, ref LastPadsClip);

    /// <summary>A uniform pick that avoids the last one: a redraw for each hit, at most n − 1 of them.</summary>
    internal static AudioClip? Pick(AudioClip[] clips, ref AudioClip? last)
    {
        var n = clips.Length;
        if (n == 0)
        {
            return null;
        }
        var clip = clips[CosmeticRandom.Range(0, n)];
        for (var redraws = 0; ReferenceEquals(clip, last) && redraws < n - 1; redraws++)
        {
            clip = clips[CosmeticRandom.Range(0, n)];
        }
        last = clip;
        return clip;
    }
}
