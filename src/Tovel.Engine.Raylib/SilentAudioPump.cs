using Tovel.Engine.Audio;

namespace Tovel.Engine.Raylib;

/// <summary>
/// Pulls the mix at the pace of the game's clock when no device plays it (no sound card, or a
/// headless run), so that snapshot fades, timed transitions and the ends of clips still move on.
/// The sound itself goes nowhere.
/// </summary>
public sealed class SilentAudioPump
{
    // A stall longer than this is not caught up: a sound device would not play it back either.
    private const double MaxStepSeconds = 0.5;

    private readonly float[] _buffer = new float[1024 * 2];
    private double _owed;

    /// <summary>Renders and drops the stereo frames of <paramref name="seconds"/> of sound.</summary>
    public void Advance(IAudioStreamSource source, double seconds)
    {
        _owed += Math.Clamp(seconds, 0d, MaxStepSeconds) * source.SampleRate;
        var frames = (int)_owed;
        _owed -= frames;
        while (frames > 0)
        {
            var n = Math.Min(frames, _buffer.Length / 2);
            source.Read(_buffer.AsSpan(0, n * 2));
            frames -= n;
        }
    }
}
