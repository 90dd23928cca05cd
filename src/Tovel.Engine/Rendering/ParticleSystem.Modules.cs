using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>The emitter's own settings: duration, looping, start values, gravity, space.</summary>
    // PERF: settings left at their defaults are made on first use, so instantiating an emitter
    // does not copy a default curve for each one.
    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle; bursts and rate curves are timed within it.</summary>
        public float Duration { get; set; } = 5f;

        public bool Loop { get; set; } = true;

        /// <summary>Plays when the emitter's object becomes active.</summary>
        public bool PlayOnAwake { get; set; } = true;

        /// <summary>Seconds between Play and the first emission.</summary>
        public MinMaxCurve StartDelay
        {
            get => _startDelay ??= 0f;
            set => _startDelay = value;
        }

        private MinMaxCurve? _startDelay;

        /// <summary>Seconds a particle lives.</summary>
        public MinMaxCurve StartLifetime
        {
            get => _startLifetime ??= 5f;
            set => _startLifetime = value;
        }

        private MinMaxCurve? _startLifetime;

        /// <summary>Speed along the shape's direction at birth, in units per second.</summary>
        public MinMaxCurve StartSpeed
        {
            get => _startSpeed ??= 5f;
            set => _startSpeed = value;
        }

        private MinMaxCurve? _startSpeed;

        /// <summary>The particle's size when <see cref="StartSize3D"/> is off (one value for every axis).</summary>
        public MinMaxCurve StartSize
        {
            get => _startSize ??= 1f;
            set => _startSize = value;
        }

        private MinMaxCurve? _startSize;

        /// <summary>A size per axis (<see cref="StartSizeX"/>, Y, Z) instead of one uniform size.</summary>
        public bool StartSize3D { get; set; }

        public MinMaxCurve StartSizeX
        {
            get => _startSizeX ??= 1f;
            set => _startSizeX = value;
        }

        private MinMaxCurve? _startSizeX;
        public MinMaxCurve StartSizeY
        {
            get => _startSizeY ??= 1f;
            set => _startSizeY = value;
        }

        private MinMaxCurve? _startSizeY;
        public MinMaxCurve StartSizeZ
        {
            get => _startSizeZ ??= 1f;
            set => _startSizeZ = value;
        }

        private MinMaxCurve? _startSizeZ;

        /// <summary>Degrees: about the view axis for billboards, about the vertical for meshes.</summary>
        public MinMaxCurve StartRotation
        {
            get => _startRotation ??= 0f;
            set => _startRotation = value;
        }

        private MinMaxCurve? _startRotation;

        public MinMaxGradient StartColor
        {
            get => _startColor ??= new(Color.White);
            set => _startColor = value;
        }

        private MinMaxGradient? _startColor;

        /// <summary>Multiplies <see cref="ParticleSystem.Gravity"/> (0 = no gravity).</summary>
        public float GravityModifier { get; set; }

        public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

        /// <summary>Scales the emitter's clock.</summary>
        public float SimulationSpeed { get; set; } = 1f;

        /// <summary>Runs on the unscaled clock (effects of menus shown while the game is paused).</summary>
        public bool UseUnscaledTime { get; set; }

        /// <summary>No emission beyond this many live particles.</summary>
        public int MaxParticles { get; set; } = 1000;
    }

    /// <summary>A group of particles emitted at once at a time of the emission cycle.</summary>
    public sealed class Burst
    {
        public Burst() { }

        public Burst(float time, MinMaxCurve count, int cycles = 1, float repeatInterval = 0.01f, float probability = 1f)
        {
            Time = time;
            Count = count;
            Cycles = cycles;
            RepeatInterval = repeatInterval;
            Probability = probability;
        }

        /// <summary>Seconds into the emission cycle.</summary>
        public float Time { get; set; }

        /// <summary>Particles per burst (rounded to the nearest whole number).</summary>
        public MinMaxCurve Count
        {
            get => _count ??= 30f;
            set => _count = value;
        }

        private MinMaxCurve? _count;

        /// <summary>How many times the burst repeats in one cycle; 0 repeats until the cycle ends.</summary>
        public int Cycles { get; set; } = 1;

        public float RepeatInterval { get; set; } = 0.01f;

        /// <summary>The chance that each repetition emits.</summary>
        public float Probability { get; set; } = 1f;
    }

    /// <summary>Continuous emission and bursts.</summary>
    public sealed class EmissionModule
    {
        public bool Enabled { get; set; } = true;

        /// <summary>Particles per second; a curve reads the emitter's normalised cycle time.</summary>
        public MinMaxCurve RateOverTime
        {
            get => _rateOverTime ??= 10f;
            set => _rateOverTime = value;
        }

        private MinMaxCurve? _rateOverTime;

        public List<Burst> Bursts { get; } = [];

        public void AddBurst(Burst burst) => Bursts.Add(burst);
    }

    /// <summary>Where particles start and the direction of their start speed.</summary>
    public sealed class ShapeModule
    {
        public bool Enabled { get; set; } = true;

        public ParticleShape Shape { get; set; } = ParticleShape.Cone;

        public float Radius { get; set; } = 1f;

        /// <summary>Half-angle of the cone in degrees.</summary>
        public float Angle { get; set; } = 25f;

        /// <summary>Offset of the shape's centre in the emitter's frame.</summary>
        public Vector3 Position { get; set; }
    }

    /// <summary>
    /// A velocity added to a particle's own motion, read from three curves over the particle's
    /// normalised age. Stepped curves move a particle segment by segment along a path.
    /// </summary>
    public sealed class VelocityOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public MinMaxCurve X
        {
            get => _x ??= 0f;
            set => _x = value;
        }

        private MinMaxCurve? _x;
        public MinMaxCurve Y
        {
            get => _y ??= 0f;
            set => _y = value;
        }

        private MinMaxCurve? _y;
        public MinMaxCurve Z
        {
            get => _z ??= 0f;
            set => _z = value;
        }

        private MinMaxCurve? _z;

        /// <summary>The frame the three components are measured in.</summary>
        public SimulationSpace Space { get; set; } = SimulationSpace.Local;

        /// <summary>Scales the three components.</summary>
        public float SpeedModifier { get; set; } = 1f;
    }

    /// <summary>A size multiplier over the particle's normalised age.</summary>
    public sealed class SizeOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public MinMaxCurve Size
        {
            get => _size ??= 1f;
            set => _size = value;
        }

        private MinMaxCurve? _size;
    }

    /// <summary>A colour multiplier over the particle's normalised age (a fade is an alpha going to 0).</summary>
    public sealed class ColorOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public Gradient Color
        {
            get => _color ??= Gradient.Between(Core.Color.White, Core.Color.White);
            set => _color = value;
        }

        private Gradient? _color;
    }

    /// <summary>Another emitter fired by this one's particles, with a chance per particle.</summary>
    public sealed class SubEmitter
    {
        public ParticleSystem? System { get; set; }

        public SubEmitterType Type { get; set; } = SubEmitterType.Death;

        /// <summary>The chance in [0, 1] that a particle fires it.</summary>
        public float EmitProbability { get; set; } = 1f;

        /// <summary>The sub-emitter's particles take the colour of the particle that fired them.</summary>
        public bool InheritColor { get; set; }
    }

    /// <summary>The emitters fired by particles at birth or death.</summary>
    public sealed class SubEmittersModule
    {
        public bool Enabled { get; set; } = true;

        public List<SubEmitter> SubEmitters { get; } = [];

        public int SubEmittersCount => SubEmitters.Count;

        public SubEmitter AddSubEmitter(ParticleSystem system, SubEmitterType type, float emitProbability = 1f)
        {
            var s = new SubEmitter { System = system, Type = type, EmitProbability = emitProbability };
            SubEmitters.Add(s);
            return s;
        }

        public void RemoveSubEmitter(int index) => SubEmitters.RemoveAt(index);

        public ParticleSystem? GetSubEmitterSystem(int index) => SubEmitters[index].System;

        public float GetSubEmitterEmitProbability(int index) => SubEmitters[index].EmitProbability;

        public void SetSubEmitterEmitProbability(int index, float probability) => SubEmitters[index].EmitProbability = probability;
    }

    /// <summary>A ribbon behind each particle, made of the points it passed; it dies with its particle.</summary>
    public sealed class TrailModule
    {
        public bool Enabled { get; set; }

        /// <summary>The share of particles that get a trail, in [0, 1].</summary>
        public float Ratio { get; set; } = 1f;

        /// <summary>How long a trail point lasts, as a fraction of its particle's lifetime.</summary>
        public MinMaxCurve Lifetime
        {
            get => _lifetime ??= 1f;
            set => _lifetime = value;
        }

        private MinMaxCurve? _lifetime;

        /// <summary>A new point is recorded once the particle is this far from the last one.</summary>
        public float MinVertexDistance { get; set; } = 0.2f;

        /// <summary>Width in world units, times the particle's size when <see cref="SizeAffectsWidth"/>.</summary>
        public float Width { get; set; } = 0.2f;

        public bool SizeAffectsWidth { get; set; } = true;

        /// <summary>The trail takes its particle's colour, times <see cref="ColorOverTrail"/>.</summary>
        public bool InheritParticleColor { get; set; } = true;

        /// <summary>Colour from the particle (0) to the trail's end (1).</summary>
        public Gradient ColorOverTrail
        {
            get => _colorOverTrail ??= Gradient.Between(Color.White, Color.White.WithAlpha(0f));
            set => _colorOverTrail = value;
        }

        private Gradient? _colorOverTrail;

        /// <summary>Stored points per trail; the oldest gives way when it is full.</summary>
        public int MaxPoints { get; set; } = 24;
    }
}
