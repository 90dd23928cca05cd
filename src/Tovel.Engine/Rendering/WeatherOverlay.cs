using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;

namespace Tovel.Engine.Rendering;

/// <summary>What a weather overlay shows.</summary>
public enum WeatherKind
{
    /// <summary>Slanted streaks falling fast.</summary>
    Rain,
    /// <summary>A veil over the lower screen with slow drifting banks.</summary>
    Fog,
    /// <summary>White pellets falling fast and nearly straight.</summary>
    Hail,
}

/// <summary>One element of an overlay: a drop, a pellet or a fog bank, in screen fractions (0 to 1 from the bottom left).</summary>
public struct WeatherDrop
{
    public Vector2 Position;

    /// <summary>A factor of the overlay's speed (rain and hail) or drift (fog).</summary>
    public float Speed;

    /// <summary>A factor of the streak length (rain), the pellet size (hail) or the bank's radius (fog).</summary>
    public float Scale;
}

/// <summary>
/// A screen overlay of rain streaks, fog or hail over the world. Showing and hiding it is
/// activating its object; it fades in over <see cref="FadeSeconds"/> once shown. The wind slant of
/// rain grows with the global shader value "_WindMult".
/// </summary>
public sealed class WeatherOverlay : Behaviour
{
    [NotCopied] private WeatherDrop[] _drops = [];
    [NotCopied] private float _visibility;

    public static readonly int WindMultId = ShaderIds.PropertyToId("_WindMult");

    public WeatherKind Kind { get; set; } = WeatherKind.Rain;

    /// <summary>Drops, pellets or banks at full intensity.</summary>
    public int Count { get; set; } = 300;

    /// <summary>Scales how many elements show and the fog's opacity, in [0, 1].</summary>
    public float Intensity { get; set; } = 1f;

    public Color Color { get; set; } = new(0.75f, 0.8f, 0.9f, 0.55f);

    /// <summary>Screen heights per second (rain and hail), or screen widths per second of drift (fog).</summary>
    public float Speed { get; set; } = 1.6f;

    /// <summary>Rain streak length, hail pellet size or fog bank radius, in screen heights.</summary>
    public float Size { get; set; } = 0.05f;

    /// <summary>Sideways travel per unit of fall, times the wind value.</summary>
    public float Slant { get; set; } = 0.25f;

    /// <summary>Fog covers the screen from the bottom up to this fraction of its height.</summary>
    public float FogHeight { get; set; } = 0.6f;

    public float FadeSeconds { get; set; } = 0.5f;

    /// <summary>The part of the screen it covers, in fractions: x, y of the bottom-left corner, width, height.</summary>
    public Vector4 ScreenRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>How far the overlay has faded in, from 0 to 1.</summary>
    public float Visibility => _visibility;

    /// <summary>The elements shown now (the first <see cref="VisibleCount"/> of them).</summary>
    public ReadOnlySpan<WeatherDrop> Drops => _drops;

    public int VisibleCount => Math.Clamp((int)MathF.Round(_drops.Length * Math.Clamp(Intensity, 0f, 1f)), 0, _drops.Length);

    /// <summary>The sideways slant of falling elements with the current wind.</summary>
    public float CurrentSlant => Slant * ShaderIds.GetGlobalFloat(WindMultId);

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        _visibility = FadeSeconds <= 0f ? 1f : 0f;
        _drops = new WeatherDrop[Math.Max(0, Count)];
        for (var i = 0; i < _drops.Length; i++)
        {
            _drops[i] = NewDrop(EffectsRandom.Value());
        }
        EffectsRuntime.Add(this);
    }

    protected override void OnDisable() => EffectsRuntime.Remove(this);

    internal void Step()
    {
        var dt = Loop.Time.Delta;
        _visibility = FadeSeconds <= 0f ? 1f : MathF.Min(1f, _visibility + dt / FadeSeconds);
        var slant = CurrentSlant;
        for (var i = 0; i < _drops.Length; i++)
        {
            ref var d = ref _drops[i];
            if (Kind == WeatherKind.Fog)
            {
                d.Position.X += Speed * d.Speed * dt;
                if (d.Position.X - d.Scale * Size > 1.2f)
                {
                    d.Position.X = -0.2f - d.Scale * Size;
                }
                continue;
            }
            var fall = Speed * d.Speed * dt;
            d.Position.Y -= fall;
            d.Position.X += fall * (Kind == WeatherKind.Hail ? slant * 0.3f : slant);
            if (d.Position.Y < 0f)
            {
                d = NewDrop(1f + EffectsRandom.Value() * 0.1f);
            }
            if (d.Position.X > 1.1f)
            {
                d.Position.X -= 1.2f;
            }
            else if (d.Position.X < -0.1f)
            {
                d.Position.X += 1.2f;
            }
        }
    }

    private WeatherDrop NewDrop(float height)
    {
        if (Kind == WeatherKind.Fog)
        {
            return new WeatherDrop
            {
                Position = new Vector2(EffectsRandom.Range(-0.2f, 1.2f), EffectsRandom.Value() * FogHeight),
                Speed = EffectsRandom.Range(0.02f, 0.06f),
                Scale = EffectsRandom.Range(2f, 5f),
            };
        }
        return new WeatherDrop
        {
            Position = new Vector2(EffectsRandom.Range(-0.1f, 1.1f), height),
            Speed = EffectsRandom.Range(0.8f, 1.2f),
            Scale = EffectsRandom.Range(0.6f, 1.2f),
        };
    }
}
