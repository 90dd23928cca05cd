using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;

namespace Tovel.Engine.Audio;

/// <summary>
/// Plays clips into a mixer group: one main clip (play, stop, pause, unpause, loop) and any number
/// of one-shots layered on top, all under the source's volume, pitch and stereo pan, and
/// optionally faded by the distance to the <see cref="AudioListener"/>. Pan is a balance: at
/// +0.5 the left side plays at half gain and the right side at full gain.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _loop;
    private bool _mute;
    private bool _playOnAwake = true;
    private int _priority = 128;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioRolloff _rolloff = AudioRolloff.Logarithmic;
    private AudioMixerGroup? _output;
    private float _distanceGain = 1f;

    [NotCopied] private AudioVoice? _main;
    [NotCopied] private List<AudioVoice>? _oneShots;
    [NotCopied] private bool _paused;
    [NotCopied] private bool _inGraph;

    /// <summary>The main clip. Setting another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            lock (AudioGraph.Gate)
            {
                _clip = value;
                _main = null;
            }
        }
    }

    /// <summary>Gain in [0, 1].</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed in [0, 3]; 1 is the clip's own rate, 2 an octave up.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0f, 3f); }

    /// <summary>Stereo balance in [-1, 1]: -1 left only, 0 both, 1 right only.</summary>
    public float PanStereo { get => _pan; set => _pan = Math.Clamp(value, -1f, 1f); }

    /// <summary>Whether the main clip starts again when it ends (one-shots never loop).</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    public bool Mute { get => _mute; set => _mute = value; }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>0 is the highest, 256 the lowest: past the mixer's voice limit the lowest are not heard (they play on silently).</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>0 ignores the listener; 1 applies the distance attenuation fully.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>Within this distance the source is at full gain.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0f, value); }

    /// <summary>The hearing distance: silent from here with linear rolloff, no further fade with logarithmic.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0f, value); }

    public AudioRolloff RolloffMode { get => _rolloff; set => _rolloff = value; }

    /// <summary>The group this source plays into; none sends it to the Master group of the mixer that plays unrouted sources.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get => _output; set => _output = value; }

    /// <summary>True while the main clip plays (not paused, not ended).</summary>
    public bool IsPlaying => _main is not null && !_paused;

    /// <summary>True while the source is paused with something to resume.</summary>
    public bool IsPaused => _paused && (_main is not null || _oneShots is { Count: > 0 });

    /// <summary>Position of the main clip in seconds; setting it moves a clip that is playing or paused.</summary>
    public float Time
    {
        get
        {
            var v = _main;
            return v is null ? 0f : (float)(v.Position / v.Clip.Frequency);
        }
        set
        {
            lock (AudioGraph.Gate)
            {
                if (_main is { } v)
                {
                    v.Position = Math.Clamp(value * (double)v.Clip.Frequency, 0d, Math.Max(0d, v.Clip.FrameCount - 1));
                }
            }
        }
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotCount => _oneShots?.Count ?? 0;

    /// <summary>Plays the clip from the start (one-shots keep playing).</summary>
    public void Play()
    {
        if (!CanPlay("play"))
        {
            return;
        }
        lock (AudioGraph.Gate)
        {
            _paused = false;
            _main = _clip is null ? null : new AudioVoice(_clip, 1f);
            UpdateSpatial();
            Enter();
        }
    }

    /// <summary>Plays a clip once on top of whatever plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay("play a one-shot"))
        {
            return;
        }
        lock (AudioGraph.Gate)
        {
            (_oneShots ??= []).Add(new AudioVoice(clip, Math.Max(0f, volumeScale)));
            UpdateSpatial();
            Enter();
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        lock (AudioGraph.Gate)
        {
            StopNoLock();
        }
    }

    /// <summary>Freezes the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        lock (AudioGraph.Gate)
        {
            _paused = true;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> froze it.</summary>
    public void UnPause()
    {
        lock (AudioGraph.Gate)
        {
            _paused = false;
        }
    }

    /// <summary>Same as <see cref="UnPause"/>.</summary>
    public void Resume() => UnPause();

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnAfterFrame()
    {
        if (_spatialBlend > 0f && _inGraph)
        {
            UpdateSpatial();
        }
    }

    internal void StopNoLock()
    {
        _main = null;
        _oneShots?.Clear();
        _paused = false;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        Log.Warning($"Cannot {what} on the disabled audio source of '{Name}'");
        return false;
    }

    private void Enter()
    {
        if (!_inGraph && (_main is not null || _oneShots is { Count: > 0 }))
        {
            _inGraph = true;
            AudioGraph.Playing.Add(this);
        }
    }

    /// <summary>Recomputes the distance gain from the listener; main thread only (it reads transforms).</summary>
    private void UpdateSpatial()
    {
        if (_spatialBlend <= 0f || AudioListener.Active is not { IsAlive: true } listener)
        {
            _distanceGain = 1f;
            return;
        }
        var distance = Vector3.Distance(listener.Transform.Position, Transform.Position);
        var attenuation = DistanceGain(distance, _minDistance, _maxDistance, _rolloff);
        _distanceGain = 1f + (attenuation - 1f) * _spatialBlend;
    }

    internal static float DistanceGain(float distance, float min, float max, AudioRolloff rolloff)
    {
        if (distance <= min)
        {
            return 1f;
        }
        if (rolloff == AudioRolloff.Linear)
        {
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        }
        return min <= 0f ? 0f : min / Math.Min(distance, Math.Max(max, min));
    }

    /// <summary>Adds this source's voices to a stereo block; returns false once nothing is left to play.</summary>
    internal bool Mix(Span<float> block, int outputRate, float busGain, bool audible)
    {
        if (_paused)
        {
            return true;
        }
        var gain = _mute ? 0f : _volume * busGain * _distanceGain;
        var left = _pan <= 0f ? gain : gain * (1f - _pan);
        var right = _pan >= 0f ? gain : gain * (1f + _pan);
        audible &= gain > 0f;
        if (_main is { } main && !main.Mix(block, outputRate, _pitch, left, right, _loop, audible))
        {
            _main = null;
        }
        if (_oneShots is { Count: > 0 } shots)
        {
            for (var i = shots.Count - 1; i >= 0; i--)
            {
                var shot = shots[i];
                if (!shot.Mix(block, outputRate, _pitch, left * shot.VolumeScale, right * shot.VolumeScale, false, audible))
                {
                    shots.RemoveAt(i);
                }
            }
        }
        var alive = _main is not null || _oneShots is { Count: > 0 };
        if (!alive)
        {
            _inGraph = false;
        }
        return alive;
    }
}

/// <summary>One clip sounding on a source, with its read position in clip frames.</summary>
internal sealed class AudioVoice(AudioClip clip, float volumeScale)
{
    private readonly OggOpusStream? _stream = clip.IsStreamed ? clip.OpenStream() : null;

    public AudioClip Clip { get; } = clip;
    public float VolumeScale { get; } = volumeScale;
    public double Position { get; set; }

    /// <summary>Adds the voice to a stereo block (linear interpolation between frames); returns false when it ended.</summary>
    public bool Mix(Span<float> block, int outputRate, float pitch, float left, float right, bool loop, bool audible)
    {
        var frames = Clip.FrameCount;
        if (frames == 0)
        {
            return false;
        }
        var step = Clip.Frequency / (double)outputRate * pitch;
        var n = block.Length / 2;
        var pos = Position;
        if (!audible || (left == 0f && right == 0f))
        {
            // Not heard: only the position moves, so the voice stays in time.
            pos += step * n;
            if (pos >= frames)
            {
                if (!loop)
                {
                    return false;
                }
                pos %= frames;
            }
            Position = pos;
            return true;
        }
        return _stream is not null
            ? MixFrames(new StreamedFrames(_stream), block, step, left, right, loop)
            : MixFrames(new HeldFrames(Clip.Data), block, step, left, right, loop);
    }

    /// <summary>Where a voice reads its samples from: held in memory or decoded from the stream.</summary>
    private interface IFrames
    {
        float Sample(int frame, int channel, int channels);
    }

    private readonly struct HeldFrames(float[] data) : IFrames
    {
        public float Sample(int frame, int channel, int channels) => data[frame * channels + channel];
    }

    private readonly struct StreamedFrames(OggOpusStream stream) : IFrames
    {
        public float Sample(int frame, int channel, int channels) => stream.Sample(frame, channel);
    }

    // Generic over a struct so each kind of clip gets its own compiled loop, with no call through
    // an interface per sample.
    private bool MixFrames<TFrames>(TFrames source, Span<float> block, double step, float left, float right, bool loop)
        where TFrames : struct, IFrames
    {
        var frames = Clip.FrameCount;
        var n = block.Length / 2;
        var pos = Position;
        var channels = Clip.Channels;
        var stereo = channels == 2;
        for (var i = 0; i < n; i++)
        {
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= frames)
            {
                i1 = loop ? 0 : -1;
            }
            float l, r;
            if (stereo)
            {
                var l0 = source.Sample(i0, 0, channels);
                var r0 = source.Sample(i0, 1, channels);
                var l1 = i1 < 0 ? 0f : source.Sample(i1, 0, channels);
                var r1 = i1 < 0 ? 0f : source.Sample(i1, 1, channels);
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }
            else
            {
                var s0 = source.Sample(i0, 0, channels);
                var s1 = i1 < 0 ? 0f : source.Sample(i1, 0, channels);
                l = r = s0 + (s1 - s0) * frac;
            }
            block[i * 2] += l * left;
            block[i * 2 + 1] += r * right;
            pos += step;
            if (pos >= frames)
            {
                if (!loop)
                {
                    return false;
                }
                pos %= frames;
            }
        }
        Position = pos;
        return true;
    }
}
