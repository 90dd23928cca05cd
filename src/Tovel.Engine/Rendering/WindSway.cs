using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Sways an object (a tree, a banner) about its base with the global wind value "_WindMult":
/// the stronger the wind, the wider and quicker the sway. Objects near each other sway out of step.
/// </summary>
public sealed class WindSway : Behaviour, IPoseEffect
{
    [NotCopied] private Quaternion _rest;
    [NotCopied] private bool _hasRest;
    [NotCopied] private float _clock;

    public static readonly int WindMultId = ShaderIds.PropertyToId("_WindMult");

    /// <summary>Degrees of sway at a wind value of 1.</summary>
    public float Amplitude { get; set; } = 6f;

    /// <summary>Sways per second at a wind value of 1.</summary>
    public float Frequency { get; set; } = 0.6f;

    /// <summary>The tilt now, in degrees about the object's local x and z.</summary>
    public Vector2 CurrentTilt { get; private set; }

    protected override void OnEnable()
    {
        _rest = Transform.LocalRotation;
        _hasRest = true;
        EffectsRuntime.Add(this);
    }

    protected override void OnDisable()
    {
        EffectsRuntime.Remove(this);
        if (_hasRest)
        {
            Transform.LocalRotation = _rest;
        }
    }

    void IPoseEffect.StepPose()
    {
        var wind = ShaderIds.GetGlobalFloat(WindMultId);
        _clock += Loop.Time.Delta * Frequency * (0.5f + wind);
        // The world position shifts the phase, so a forest does not sway as one block.
        var p = Transform.Position;
        var phase = _clock * MathF.Tau + p.X * 0.7f + p.Z * 0.3f;
        var tilt = new Vector2(MathF.Sin(phase) * Amplitude * wind, MathF.Sin(phase * 0.7f + 1.3f) * Amplitude * 0.5f * wind);
        CurrentTilt = tilt;
        Transform.LocalRotation = _rest * MathUtil.FromEulerDegrees(new Vector3(tilt.Y, 0f, tilt.X));
    }
}
