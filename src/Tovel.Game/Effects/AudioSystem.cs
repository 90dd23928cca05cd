using Tovel.Engine.Audio;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Effects;

/// <summary>
/// The one audio root of the process, on an object that survives every scene change: it carries
/// the music, the interface sounds' shared source and the start-up fade, moves the mix to its
/// second snapshot while a window holds the map camera off, plays <see cref="UISound.turn"/> at the
/// end of every planning, and owns the looping sources of burning and infested cells, at most one
/// per cell.
/// </summary>
public class AudioSystem : Behaviour
{
    /// <summary>The name of the root's persistent object.</summary>
    public const string ObjectName = "Audio";

    /// <summary>The music player.</summary>
    public MusicPlayer? music;

    /// <summary>The start-up fade of the ambiances.</summary>
    public StartAmbiance? startAmbiance;

    /// <summary>The designer's records the root plays from.</summary>
    public SoundBank bank = SoundBank.Empty;

    /// <summary>
    /// Set while a load puts a map's fires and infestations back: their sounds resume at the loop,
    /// without an intro and without the run's draw, so a loaded run rolls on as one never saved.
    /// </summary>
    public bool restoring;

    /// <summary>The live cell sources, at most one per cell.</summary>
    public readonly Dictionary<CellInfo, AudioSource> tmpSourceByCell = [];

    /// <summary>The cell effects' sets by effect.</summary>
    public readonly Dictionary<CellSoundEffect, CellEffectData> effectDataByCellEffect = [];

    // A cell source's pending loop after its intro, and the sources playing their closing clip
    // (those no longer count as the cell's sound: a new effect on the cell starts its own).
    private readonly Dictionary<AudioSource, Timer> _introTimers = [];
    private readonly HashSet<AudioSource> _closing = [];
    private readonly Dictionary<AudioSource, CellSoundEffect> _effectBySource = [];

    /// <summary>
    /// The root, made unless one is alive: the shipped sound bank (read once per process), the
    /// music, the interface source and the start-up fade, under a persistent object. The boot and
    /// the headless game both ask for it, so every mode has one.
    /// </summary>
    public static AudioSystem Ensure() => Ensure(null);

    /// <summary>The root on a given bank (tests give their own clips).</summary>
    public static AudioSystem Ensure(SoundBank? bank)
    {
        if (AudioManager.system is { IsAlive: true } alive)
        {
            return alive;
        }
        bank ??= ShippedBank;
        var go = new GameObject(ObjectName, null, active: false);
        var root = go.AddComponent<AudioSystem>();
        root.bank = bank;
        root.music = go.AddComponent<MusicPlayer>();
        root.music.MusicGroup = AudioManager.Group("Music");
        root.music.PadsGroup = AudioManager.Group("Music");
        root.music.Configure(bank.music);
        root.startAmbiance = go.AddComponent<StartAmbiance>();
        root.startAmbiance.audioMixer = AudioManager.mixer;
        root.startAmbiance.StartFade = bank.StartFade;
        go.DontDestroyOnLoad();
        go.SetActive(true);
        return root;
    }

    /// <summary>The shipped bank, read and reported once per process.</summary>
    public static SoundBank ShippedBank => _shipped ??= LoadReported(SoundBank.LoadShipped());

    private static SoundBank? _shipped;

    private static SoundBank LoadReported(SoundBank bank)
    {
        foreach (var problem in bank.Problems)
        {
            Log.Warning("[SOUND] " + problem);
        }
        return bank;
    }

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        foreach (var data in bank.cellEffects)
        {
            effectDataByCellEffect[data.effect] = data;
        }
        AudioManager.system = this;
        TimerManager.CallNextUpdate(() => Transition(0, 2f));
        GameManager.onGameStart += GameStart;
        CameraControlsScript.onToggle += SetAudioPause;

        var ui = GameObject.AddComponent<AudioSource>();
        ui.Loop = false;
        ui.PlayOnAwake = false;
        ui.Volume = 1f;
        ui.OutputAudioMixerGroup = AudioManager.Group("UI");
        ui.Priority = 0;
        UI_SoundPlayer.Start(ui, bank);
    }

    /// <inheritdoc/>
    protected override void OnStart() => music?.PlayMusicandPads();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        GameManager.onGameStart = (GameManager.onGameStart - GameStart) ?? (static () => { });
        CameraControlsScript.onToggle = (CameraControlsScript.onToggle - SetAudioPause) ?? (static _ => { });
        tmpSourceByCell.Clear();
        _introTimers.Clear();
        _closing.Clear();
        _effectBySource.Clear();
    }

    /// <summary>Moves the mix to a snapshot (0 normal, 1 while the map camera is off) over the seconds given.</summary>
    public static void Transition(int snapshot, float seconds)
    {
        if (snapshot >= 0 && snapshot < AudioManager.snapshots.Count)
        {
            AudioManager.mixer.TransitionTo(AudioManager.snapshots[snapshot], seconds);
        }
    }

    /// <summary>The map camera switched: the window mix while it is off, 1 s each way.</summary>
    public void SetAudioPause(bool cameraOn) => Transition(cameraOn ? 0 : 1, 1f);

    /// <summary>Every game start: the end of each planning sounds <see cref="UISound.turn"/> (the day's lists start empty each game).</summary>
    public void GameStart()
    {
        // The last map's sources went with its cells, and its timers with the run's start.
        foreach (var (cell, source) in tmpSourceByCell.ToList())
        {
            if (!cell || !source)
            {
                tmpSourceByCell.Remove(cell);
            }
        }
        foreach (var source in _introTimers.Keys.Concat(_closing).Concat(_effectBySource.Keys).ToList())
        {
            if (!source)
            {
                _introTimers.Remove(source);
                _closing.Remove(source);
                _effectBySource.Remove(source);
            }
        }
        DaySchedule.Register(nameof(AudioSystem), (Action)PlayTurnSound);
    }

    /// <summary>The end of a planning.</summary>
    public static void PlayTurnSound() => UI_SoundPlayer.PlaySound(UISound.turn);

    /// <summary>
    /// The looping sound of an effect on a cell, from a source under the cell; a cell that already
    /// sounds gets its source back, whatever effect it was made for. A set with intro clips draws
    /// the intro from the run's generator (one draw, also for a single clip): a run's later rolls
    /// depend on that draw, with or without a sound device.
    /// </summary>
    public AudioSource? CreateCellSource(CellInfo cell, CellSoundEffect effect)
    {
        if (tmpSourceByCell.TryGetValue(cell, out var existing))
        {
            if (existing)
            {
                return existing;
            }
            tmpSourceByCell.Remove(cell);
        }
        if (!effectDataByCellEffect.TryGetValue(effect, out var data))
        {
            // Reported when the bank loaded; the rules go on without the sound.
            return null;
        }
        var go = new GameObject("Sound " + effect);
        go.Transform.SetParent(cell.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = AudioManager.Group("Ambient");
        source.Volume = data.volume;
        source.Pitch = Draw(data.pitchMin, data.pitchMax);
        tmpSourceByCell[cell] = source;
        _effectBySource[source] = effect;
        if (data.loopStart.Length > 0 && !restoring)
        {
            // One draw of the run's generator whether or not the clip's file opened: the run's later
            // rolls must not depend on the sound files or the device.
            var intro = data.loopStart.Shuffle(GameManager.currentGame?.rng ?? _noRun).First();
            source.PlayOneShot(intro, 1f);
            _introTimers[source] = TimerManager.NewTimer(intro?.Length ?? 0f, () => StartLoop(source, data), false, false);
        }
        else
        {
            StartLoop(source, data);
        }
        return source;
    }

    // The unseeded draws of a cell's sound; a range of one value draws nothing, so a set without
    // variety leaves the engine's generator, which the fire rules also draw from, where it was.
    private static float Draw(float min, float max) => max > min ? CosmeticRandom.Range(min, max) : min;

    private static AudioClip Draw(AudioClip[] clips) => clips.Length == 1 ? clips[0] : clips[CosmeticRandom.Range(0, clips.Length)];

    // Outside a run (a test of the cell rules on their own) the intro draws from a generator of its own.
    private static readonly CustomRandom _noRun = new(0);

    private void StartLoop(AudioSource source, CellEffectData data)
    {
        _introTimers.Remove(source);
        if (!source || data.loop.Length == 0)
        {
            return;
        }
        source.Clip = Draw(data.loop);
        source.Play();
    }

    /// <summary>Ends the cell's sound: the loop stops, a closing clip plays, then the source goes.</summary>
    public void StopCellSource(CellInfo cell, CellSoundEffect effect)
    {
        if (!tmpSourceByCell.TryGetValue(cell, out var source))
        {
            return;
        }
        if (!source)
        {
            tmpSourceByCell.Remove(cell);
            return;
        }
        source.Stop();
        // A stop during the intro: the loop that was to follow never starts.
        if (_introTimers.Remove(source, out var pending))
        {
            TimerManager.RemoveTimer(pending);
        }
        if (effectDataByCellEffect.TryGetValue(effect, out var data) && data.loopEnd.Length > 0)
        {
            var close = Draw(data.loopEnd);
            source.PlayOneShot(close, 1f);
            _closing.Add(source);
            // The closing source no longer is the cell's sound: a new effect on the cell starts its own.
            tmpSourceByCell.Remove(cell);
            TimerManager.NewTimer(close.Length, () => DestroySource(source), false, false);
        }
        else
        {
            RemoveCellSource(cell);
        }
    }

    /// <summary>Destroys the cell's source at once and forgets it.</summary>
    public void RemoveCellSource(CellInfo cell)
    {
        if (tmpSourceByCell.Remove(cell, out var source))
        {
            DestroySource(source);
        }
    }

    // Removes only the source it is given: a newer source of the same cell stays.
    private void DestroySource(AudioSource source)
    {
        _closing.Remove(source);
        _effectBySource.Remove(source);
        if (_introTimers.Remove(source, out var pending))
        {
            TimerManager.RemoveTimer(pending);
        }
        if (source)
        {
            source.Stop();
            Destroy(source.GameObject);
        }
    }

    /// <summary>Whether the cell gives out a sound (its loop or intro; a closing clip no longer counts).</summary>
    public bool HasCellSource(CellInfo cell) => tmpSourceByCell.TryGetValue(cell, out var s) && s;

    /// <summary>Whether the cell's sound is the one made for that effect.</summary>
    public bool HasCellSource(CellInfo cell, CellSoundEffect effect)
        => tmpSourceByCell.TryGetValue(cell, out var s) && s && _effectBySource.GetValueOrDefault(s) == effect;

    /// <summary>The sources playing their closing clip.</summary>
    public int ClosingCount => _closing.Count;
}
