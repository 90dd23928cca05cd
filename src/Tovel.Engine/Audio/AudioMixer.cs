using Tovel.Engine.Core;

namespace Tovel.Engine.Audio;

/// <summary>
/// The mix, done in C#: groups under Master, volume parameters in decibels (exposed ones reached
/// by name), snapshots with timed transitions, and the rendering of every playing source into
/// interleaved stereo float. The backend only pulls <see cref="Read"/>. Transitions advance with
/// the rendered sound, so the output must keep pulling even when it plays nothing.
/// </summary>
public sealed class AudioMixer : IAudioStreamSource, ISharedAsset
{
    public const int DefaultSampleRate = 48000;

    // Parameters and transitions change between blocks, not within one: short blocks keep fades smooth.
    private const int BlockFrames = 256;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerParameter> _parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerSnapshot> _snapshots = [];
    private readonly List<AudioSource> _routed = [];
    private readonly List<float> _routedGain = [];
    private float[] _groupGain = [];
    private Transition? _transition;

    public AudioMixer(string name = "Mixer", int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }

    public int SampleRate { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>Whether sources without an output group play into this mixer's Master (keep it on for one mixer only).</summary>
    public bool PlaysUnroutedSources { get; set; } = true;

    /// <summary>How many sources are heard at once; the others, by priority, play on silently.</summary>
    public int MaxVoices { get; set; } = 64;

    /// <summary>The snapshot last transitioned to, or none.</summary>
    public AudioMixerSnapshot? TargetSnapshot { get; private set; }

    /// <summary>Seconds of sound rendered so far: the clock of transitions and of every source's playback.</summary>
    public double RenderedSeconds { get; private set; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        }
        lock (AudioGraph.Gate)
        {
            var group = new AudioMixerGroup(this, name, parent ?? Master);
            _groups.Add(group);
            return group;
        }
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Adds a volume in decibels on a group; every volume on a group multiplies its gain.</summary>
    public AudioMixerParameter AddVolumeParameter(string name, AudioMixerGroup group, float defaultDb = 0f, bool exposed = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }
        lock (AudioGraph.Gate)
        {
            if (_parameters.ContainsKey(name))
            {
                throw new ArgumentException($"The mixer '{Name}' already has a parameter '{name}'.", nameof(name));
            }
            var p = new AudioMixerParameter(name, group, defaultDb, exposed);
            _parameters.Add(name, p);
            group.Parameters.Add(p);
            return p;
        }
    }

    public AudioMixerParameter? FindParameter(string name) => _parameters.GetValueOrDefault(name);

    /// <summary>Sets an exposed parameter (dB); snapshots no longer move it until <see cref="ClearFloat"/>. False when no exposed parameter has the name.</summary>
    public bool SetFloat(string name, float db)
    {
        if (!_parameters.TryGetValue(name, out var p) || !p.Exposed)
        {
            return false;
        }
        lock (AudioGraph.Gate)
        {
            p.Value = db;
            p.Overridden = true;
        }
        return true;
    }

    /// <summary>The value (dB) of an exposed parameter; false when no exposed parameter has the name.</summary>
    public bool GetFloat(string name, out float db)
    {
        if (!_parameters.TryGetValue(name, out var p) || !p.Exposed)
        {
            db = 0f;
            return false;
        }
        db = p.Value;
        return true;
    }

    /// <summary>Hands an exposed parameter back to the snapshots: it takes the target snapshot's value (or its default).</summary>
    public bool ClearFloat(string name)
    {
        if (!_parameters.TryGetValue(name, out var p) || !p.Exposed)
        {
            return false;
        }
        lock (AudioGraph.Gate)
        {
            p.Overridden = false;
            p.Value = TargetSnapshot is { } s && s.TryGetValue(name, out var v) ? v : p.DefaultValue;
        }
        return true;
    }

    /// <summary>Adds a snapshot holding every parameter's default; change its values with <see cref="AudioMixerSnapshot.Set"/>.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var snapshot = new AudioMixerSnapshot(this, name);
        foreach (var p in _parameters.Values)
        {
            snapshot.Set(p.Name, p.DefaultValue);
        }
        lock (AudioGraph.Gate)
        {
            _snapshots.Add(snapshot);
        }
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.Find(s => s.Name == name);

    /// <summary>
    /// Moves every parameter that game code has not set from its value now to the snapshot's,
    /// in a straight line over the given seconds of rendered sound (at once for 0). A new
    /// transition replaces the running one and starts from where that one had got to.
    /// </summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Mixer != this)
        {
            throw new ArgumentException("The snapshot belongs to another mixer.", nameof(snapshot));
        }
        lock (AudioGraph.Gate)
        {
            TargetSnapshot = snapshot;
            var moves = new List<(AudioMixerParameter, float From, float To)>();
            foreach (var (name, value) in snapshot.Values)
            {
                moves.Add((_parameters[name], _parameters[name].Value, value));
            }
            _transition = new Transition(moves, Math.Max(0f, seconds));
            Step(0d);
        }
    }

    /// <summary>The linear gain a source on this group gets from the mixer: its volumes times those of every group above it.</summary>
    public float GetGroupGain(AudioMixerGroup group)
    {
        var gain = 1f;
        for (var g = group; g is not null; g = g.Parent)
        {
            foreach (var p in g.Parameters)
            {
                gain *= Decibels.ToGain(p.Value);
            }
        }
        return gain;
    }

    /// <summary>Renders the whole buffer (left, right, ...) from every playing source routed here; returns the frames written.</summary>
    public int Read(Span<float> interleavedStereo)
    {
        var frames = interleavedStereo.Length / 2;
        interleavedStereo.Clear();
        lock (AudioGraph.Gate)
        {
            for (var done = 0; done < frames; done += BlockFrames)
            {
                var n = Math.Min(BlockFrames, frames - done);
                RenderBlock(interleavedStereo.Slice(done * 2, n * 2));
                var seconds = n / (double)SampleRate;
                RenderedSeconds += seconds;
                Step(seconds);
            }
        }
        return frames;
    }

    private void RenderBlock(Span<float> block)
    {
        if (_groupGain.Length != _groups.Count)
        {
            _groupGain = new float[_groups.Count];
        }
        // Parents come before their children in the list, so one pass suffices.
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            var gain = g.Parent is { } parent ? _groupGain[_groups.IndexOf(parent)] : 1f;
            foreach (var p in g.Parameters)
            {
                gain *= Decibels.ToGain(p.Value);
            }
            _groupGain[i] = gain;
        }

        _routed.Clear();
        _routedGain.Clear();
        foreach (var s in AudioGraph.Playing)
        {
            var group = s.OutputAudioMixerGroup;
            if (group is null)
            {
                if (!PlaysUnroutedSources)
                {
                    continue;
                }
                group = Master;
            }
            else if (group.Mixer != this)
            {
                continue;
            }
            _routed.Add(s);
        }
        if (_routed.Count > MaxVoices)
        {
            // Stable by priority: among equals, the source that started first keeps its voice.
            var order = _routed.Select((s, i) => (s, i)).OrderBy(x => x.s.Priority).ThenBy(x => x.i).Select(x => x.s).ToList();
            _routed.Clear();
            _routed.AddRange(order);
        }
        for (var i = 0; i < _routed.Count; i++)
        {
            var s = _routed[i];
            var group = s.OutputAudioMixerGroup ?? Master;
            if (!s.Mix(block, SampleRate, _groupGain[_groups.IndexOf(group)], i < MaxVoices))
            {
                AudioGraph.Playing.Remove(s);
            }
        }
    }

    private void Step(double seconds)
    {
        if (_transition is not { } t)
        {
            return;
        }
        t.Elapsed += seconds;
        var k = t.Duration <= 0f ? 1f : (float)Math.Clamp(t.Elapsed / t.Duration, 0d, 1d);
        foreach (var (p, from, to) in t.Moves)
        {
            if (!p.Overridden)
            {
                p.Value = from + (to - from) * k;
            }
        }
        if (k >= 1f)
        {
            _transition = null;
        }
    }

    public override string ToString() => Name;

    private sealed class Transition(List<(AudioMixerParameter Parameter, float From, float To)> moves, float duration)
    {
        public List<(AudioMixerParameter Parameter, float From, float To)> Moves { get; } = moves;
        public float Duration { get; } = duration;
        public double Elapsed { get; set; }
    }
}
