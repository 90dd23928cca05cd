using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>How particles are drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>Squares facing the camera.</summary>
    Billboard,
    /// <summary>A small mesh per particle, scaled by its size and turned by its rotation.</summary>
    Mesh,
    /// <summary>Nothing (a system that only fires sub-emitters, or shows only trails).</summary>
    None,
}

/// <summary>How the particles (and their trails) of the particle system on the same object are drawn.</summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>The mesh of <see cref="ParticleRenderMode.Mesh"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The particles' material; its base colour tints every particle, its shader chooses the blending ("Additive" adds).</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>The material of particle trails (none uses the particles' material).</summary>
    public Material? TrailMaterial { get; set; }

    /// <summary>Draws particles of the same system nearest the camera last (costs a sort; off for additive looks).</summary>
    public bool SortByDistance { get; set; }
}
