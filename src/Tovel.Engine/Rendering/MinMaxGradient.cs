using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>A particle colour: a constant, or a uniform blend between two colours drawn once per particle.</summary>
public sealed class MinMaxGradient
{
    public MinMaxGradient() { }

    public MinMaxGradient(Color color)
    {
        ColorMin = color;
        ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        ColorMin = min;
        ColorMax = max;
        RandomBetweenTwoColors = true;
    }

    public bool RandomBetweenTwoColors { get; set; }

    public Color ColorMin { get; set; } = Color.White;

    public Color ColorMax { get; set; } = Color.White;

    /// <summary>The constant colour (setting it makes the gradient a constant).</summary>
    public Color Color
    {
        get => ColorMax;
        set
        {
            ColorMin = value;
            ColorMax = value;
            RandomBetweenTwoColors = false;
        }
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    internal Color Sample() => RandomBetweenTwoColors ? Color.Lerp(ColorMin, ColorMax, EffectsRandom.Value()) : ColorMax;
}
