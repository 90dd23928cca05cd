using Raylib_cs;
using Tovel.Engine.Audio;
using Tovel.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Tovel.Engine.Raylib;

/// <summary>
/// Plays the engine's mixed stream through raylib. Without a sound device it says so once and
/// keeps pulling the mix at the game's pace without playing it; the game runs the same either way.
/// A device that swallows sound far faster than it could play it (a null sink, as on build
/// machines) is closed again and treated as none: its audio thread would otherwise spin on a
/// core of its own, mixing and resampling for nobody, and slow the software renderer beside it.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    // About 43 ms at 48 kHz: two buffers keep up with a frame loop at 30 frames per second.
    private const int BufferFrames = 2048;

    private AudioStream _stream;
    private float[] _buffer = [];
    private IAudioStreamSource _source = SilentAudioSource.Instance;
    private int _rate;
    private readonly SilentAudioPump _silent = new();
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private long _renderedFrames;

    /// <summary>True when a sound device opened.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Where the samples come from; silence until a mixer is attached.</summary>
    public IAudioStreamSource Source
    {
        get => _source;
        set => _source = value ?? SilentAudioSource.Instance;
    }

    public void Open()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs silent.");
            return;
        }
        IsAvailable = true;
        OpenStream(_source.SampleRate);
        if (DrainsFasterThanRealTime())
        {
            Log.Info("The sound device plays nothing in real time (a null sink); the game runs silent.");
            Dispose();
            return;
        }
        // Start the pacing afresh after the probe's silence.
        _renderedFrames = 0;
        _clock.Restart();
    }

    // Sound the probe offers (about a second) and the longest it waits for a device to take it.
    private const int ProbeBuffers = 24;
    private const double ProbeSeconds = 0.04;

    /// <summary>
    /// Offers the device silence for a moment: a real device takes a few of its periods and then
    /// waits for them to play; a null sink takes a second of sound in a few milliseconds.
    /// </summary>
    private bool DrainsFasterThanRealTime()
    {
        var taken = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _buffer.AsSpan().Clear();
        while (clock.Elapsed.TotalSeconds < ProbeSeconds)
        {
            if (RL.IsAudioStreamProcessed(_stream))
            {
                fixed (float* p = _buffer)
                {
                    RL.UpdateAudioStream(_stream, p, BufferFrames);
                }
                if (++taken >= ProbeBuffers)
                {
                    return true;
                }
            }
            else
            {
                Thread.Yield();
            }
        }
        return false;
    }

    private void OpenStream(int rate)
    {
        if (_rate != 0)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
        }
        _rate = rate;
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream((uint)rate, 32, 2);
        _buffer = new float[BufferFrames * 2];
        _renderedFrames = 0;
        _clock.Restart();
        RL.PlayAudioStream(_stream);
    }

    /// <summary>
    /// Refills the stream's free buffer from the source, or without a device pulls the
    /// <paramref name="frameSeconds"/> of this frame; the window calls it once a frame.
    /// </summary>
    public void Update(double frameSeconds)
    {
        if (!IsAvailable)
        {
            _silent.Advance(_source, frameSeconds);
            return;
        }
        if (_source.SampleRate != _rate)
        {
            OpenStream(_source.SampleRate);
        }
        // A device that drains faster than it plays (a null device drains at once) would run the
        // mix, and every fade in it, ahead of the game: stay at most two buffers ahead of the clock.
        // Not a loop, for the same reason.
        var ahead = _renderedFrames - _clock.Elapsed.TotalSeconds * _rate;
        if (ahead < 2 * BufferFrames && RL.IsAudioStreamProcessed(_stream))
        {
            _renderedFrames += BufferFrames;
            var span = _buffer.AsSpan();
            var written = Math.Clamp(_source.Read(span) * 2, 0, span.Length);
            span[written..].Clear();
            fixed (float* p = _buffer)
            {
                RL.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        IsAvailable = false;
        _rate = 0;
    }
}
