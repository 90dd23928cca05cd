namespace Tovel.Engine.Rendering;

/// <summary>How a <see cref="MinMaxCurve"/> gives its value.</summary>
public enum MinMaxCurveMode
{
    Constant,
    /// <summary>A uniform value between two constants, drawn once per particle.</summary>
    RandomBetweenTwoConstants,
    /// <summary>A curve over the particle's normalised age (or the emitter's normalised time), times a multiplier.</summary>
    Curve,
}

/// <summary>
/// A particle setting that is a constant, a range drawn from the cosmetic generator, or a curve over
/// normalised time. Written as a constant by an implicit conversion from a float.
/// </summary>
public sealed class MinMaxCurve
{
    public MinMaxCurve() { }

    public MinMaxCurve(float constant)
    {
        Constant = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.RandomBetweenTwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public MinMaxCurve(Curve curve, float multiplier = 1f)
    {
        Mode = MinMaxCurveMode.Curve;
        CurveValue = curve;
        Multiplier = multiplier;
    }

    public MinMaxCurveMode Mode { get; set; }

    public float Constant
    {
        get => ConstantMax;
        set
        {
            Mode = MinMaxCurveMode.Constant;
            ConstantMin = value;
            ConstantMax = value;
        }
    }

    public float ConstantMin { get; set; }

    public float ConstantMax { get; set; }

    public Curve? CurveValue { get; set; }

    /// <summary>Scales a curve's value.</summary>
    public float Multiplier { get; set; } = 1f;

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at a normalised time with a uniform draw in [0, 1) for a range.</summary>
    public float Evaluate(float time, float random01) => Mode switch
    {
        MinMaxCurveMode.Constant => ConstantMax,
        MinMaxCurveMode.RandomBetweenTwoConstants => ConstantMin + (ConstantMax - ConstantMin) * random01,
        _ => (CurveValue?.Evaluate(time) ?? 0f) * Multiplier,
    };

    /// <summary>The value of a start setting: a range draws from the cosmetic generator, a curve reads the emitter's normalised time.</summary>
    internal float Sample(float emitterTime) => Mode switch
    {
        MinMaxCurveMode.Constant => ConstantMax,
        MinMaxCurveMode.RandomBetweenTwoConstants => ConstantMin + (ConstantMax - ConstantMin) * EffectsRandom.Value(),
        _ => (CurveValue?.Evaluate(emitterTime) ?? 0f) * Multiplier,
    };

    public MinMaxCurve Clone() => new()
    {
        Mode = Mode,
        ConstantMin = ConstantMin,
        ConstantMax = ConstantMax,
        CurveValue = CurveValue,
        Multiplier = Multiplier,
    };
}
