namespace Tovel.Sounds.Synth;

/// <summary>
/// A step sequencer: a tempo, steps of a sixteenth, and tracks that place an instrument's notes on
/// steps. Each track renders into its own stereo position and level; the sum goes through the room.
/// </summary>
public sealed class Sequencer(double bpm, double seconds)
{
    private readonly List<(int Step, Func<float[]> Note, float Gain, float Pan)> _events = [];

    public double StepSeconds => 60.0 / bpm / 4.0;

    public int Steps => (int)(seconds / StepSeconds);

    public double Seconds => seconds;

    /// <summary>Puts a rendered note on a step (pan -1 left to 1 right).</summary>
    public void Note(int step, Func<float[]> note, float gain = 1f, float pan = 0f) => _events.Add((step, note, gain, pan));

    /// <summary>Renders every note: dry stereo, with a little swing on the off-steps for a played feel.</summary>
    public (float[] Left, float[] Right) Render(double swing = 0.0)
    {
        var length = Dsp.Frames(seconds);
        var left = new float[length];
        var right = new float[length];
        foreach (var (step, note, gain, pan) in _events)
        {
            var at = step * StepSeconds + (step % 2 == 1 ? swing * StepSeconds : 0);
            if (at >= seconds)
            {
                continue;
            }
            var samples = note();
            var gl = gain * MathF.Sqrt((1 - pan) / 2);
            var gr = gain * MathF.Sqrt((1 + pan) / 2);
            Dsp.Add(left, samples, at, gl);
            Dsp.Add(right, samples, at, gr);
        }
        return (left, right);
    }
}
