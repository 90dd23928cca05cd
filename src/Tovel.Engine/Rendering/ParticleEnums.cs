namespace Tovel.Engine.Rendering;

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>The volume particles start in and the direction they start along.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter's centre, along its up axis.</summary>
    Point,
    /// <summary>Inside a sphere, moving outwards.</summary>
    Sphere,
    /// <summary>Inside the upper half of a sphere, moving outwards and up.</summary>
    Hemisphere,
    /// <summary>On a disc of the radius, moving up inside a cone of the angle (the emitter's up is the cone's axis).</summary>
    Cone,
}

/// <summary>When a sub-emitter fires.</summary>
public enum SubEmitterType
{
    /// <summary>When a particle of the parent is born.</summary>
    Birth,
    /// <summary>When a particle of the parent dies.</summary>
    Death,
}
