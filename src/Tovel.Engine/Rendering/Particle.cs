using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>One live particle, in its emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Its own velocity: the start speed plus gravity (the velocity curves come on top).</summary>
    public Vector3 Velocity { readonly get; internal set; }

    /// <summary>Seconds since birth.</summary>
    public float Age { readonly get; internal set; }

    public float Lifetime { readonly get; internal set; }

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;

    public Vector3 StartSize { readonly get; internal set; }

    /// <summary>The size now (the start size times the size over lifetime).</summary>
    public Vector3 Size { readonly get; internal set; }

    public Color StartColor { readonly get; internal set; }

    /// <summary>The colour now (the start colour times the colour over lifetime).</summary>
    public Color Color { readonly get; internal set; }

    /// <summary>Degrees (see the start rotation).</summary>
    public float Rotation { readonly get; internal set; }

    /// <summary>A per-particle draw in [0, 1) for ranges read over its life.</summary>
    public float Random { readonly get; internal set; }

    /// <summary>Seconds a trail point of this particle lasts (0 without a trail).</summary>
    public float TrailLifetime { readonly get; internal set; }

    internal int TrailSlot;
}
