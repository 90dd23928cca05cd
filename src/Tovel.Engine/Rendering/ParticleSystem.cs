using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// A particle emitter: continuous emission and bursts, start values as constants, ranges or
/// curves, gravity, velocity curves over a particle's life, world or local simulation space,
/// sub-emitters fired at a particle's birth or death with a chance, and trails on particles.
/// </summary>
/// <remarks>
/// Emitters step once per frame after every behaviour's after-frame hook (see <see cref="EffectsRuntime"/>),
/// on the scaled clock unless <see cref="MainModule.UseUnscaledTime"/>. Within a step, living particles
/// age and move first, then the new ones are born at age 0 where they were emitted. Hiding the
/// emitter's object clears it; showing it again plays it when <see cref="MainModule.PlayOnAwake"/>.
/// </remarks>
public sealed partial class ParticleSystem : Behaviour
{
    // Declared before Gravity: static initialisers run in text order.
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>The gravity every emitter scales by its gravity modifier.</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Puts the gravity back to its value at process start.</summary>
    internal static void ResetGravity() => Gravity = DefaultGravity;

    [NotCopied] private Particle[] _particles = [];
    [NotCopied] private int _count;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _emitting;
    [NotCopied] private float _time;
    [NotCopied] private float _delayLeft;
    [NotCopied] private float _emitCarry;
    [NotCopied] private int[] _burstFired = [];
    [NotCopied] private TrailStore? _trails;

    // PERF: made on first use, not by the constructor: an instantiated copy gets its template's
    // settings copied in, so settings made by its constructor were thrown away at once.
    private MainModule? _main;
    private EmissionModule? _emission;
    private ShapeModule? _shape;
    private VelocityOverLifetimeModule? _velocityOverLifetime;
    private SizeOverLifetimeModule? _sizeOverLifetime;
    private ColorOverLifetimeModule? _colorOverLifetime;
    private SubEmittersModule? _subEmitters;
    private TrailModule? _trailsModule;

    public MainModule Main => _main ??= new();
    public EmissionModule Emission => _emission ??= new();
    public ShapeModule Shape => _shape ??= new();
    public VelocityOverLifetimeModule VelocityOverLifetime => _velocityOverLifetime ??= new();
    public SizeOverLifetimeModule SizeOverLifetime => _sizeOverLifetime ??= new();
    public ColorOverLifetimeModule ColorOverLifetime => _colorOverLifetime ??= new();
    public SubEmittersModule SubEmitters => _subEmitters ??= new();
    public TrailModule Trails => _trailsModule ??= new();

    /// <summary>Play was asked and the emitter has not stopped (a finished one-shot stops once its last particle dies).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Emitting new particles now.</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Not playing and without particles.</summary>
    public bool IsStopped => !_playing && _count == 0;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsBusy => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>From the simulation space to the world.</summary>
    public Matrix4x4 SimulationToWorld => Main.SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Starts emitting from the beginning of the cycle; a playing emitter goes on as it was.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_playing)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _emitCarry = 0f;
            _delayLeft = MathF.Max(0f, Main.StartDelay.Sample(0f));
            Array.Clear(_burstFired);
        }
        EnsureRegistered();
        if (withChildren)
        {
            ForChildren(static c => c.Play(false));
        }
    }

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            ClearParticles();
        }
        if (withChildren)
        {
            ForChildren(c => c.Stop(false, clear));
        }
    }

    /// <summary>Removes every particle (and trail) at once; a playing emitter goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearParticles();
        if (withChildren)
        {
            ForChildren(static c => c.Clear(false));
        }
    }

    /// <summary>Emits particles now from the shape, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureRegistered();
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++)
        {
            SpawnFromShape(toWorld, rotation);
        }
    }

    /// <summary>Emits particles at a world position with a start velocity added (how a sub-emitter fires).</summary>
    public void EmitAt(Vector3 worldPosition, int count, Color? tint = null)
    {
        EnsureRegistered();
        var rotation = Transform.Rotation;
        var local = Main.SimulationSpace == SimulationSpace.Local;
        var toSim = local ? Transform.WorldToLocal : Matrix4x4.Identity;
        var origin = Vector3.Transform(worldPosition, toSim);
        for (var i = 0; i < count; i++)
        {
            ShapeSample(out var offset, out var direction);
            if (!local)
            {
                offset = Vector3.Transform(offset, rotation);
                direction = Vector3.Transform(direction, rotation);
            }
            Spawn(origin + offset, direction, tint);
        }
    }

    /// <summary>The stored trail points of a particle, oldest first, with their ages in seconds; returns how many.</summary>
    public int GetTrail(int particleIndex, Span<Vector3> positions, Span<float> ages)
    {
        if (_trails is null || (uint)particleIndex >= (uint)_count)
        {
            return 0;
        }
        ref readonly var p = ref _particles[particleIndex];
        return p.TrailSlot < 0 ? 0 : _trails.Read(p.TrailSlot, p.Age, positions, ages);
    }

    /// <summary>How many trail points a particle has stored.</summary>
    public int GetTrailPointCount(int particleIndex)
    {
        if (_trails is null || (uint)particleIndex >= (uint)_count)
        {
            return 0;
        }
        var slot = _particles[particleIndex].TrailSlot;
        return slot < 0 ? 0 : _trails.Count(slot);
    }

    protected override void OnEnable()
    {
        EffectsRuntime.Add(this);
        if (Main.PlayOnAwake)
        {
            Play(false);
        }
    }

    protected override void OnDisable()
    {
        EffectsRuntime.Remove(this);
        _playing = false;
        _emitting = false;
        ClearParticles();
    }

    private void EnsureRegistered()
    {
        if (IsActiveAndEnabled)
        {
            EffectsRuntime.Add(this);
        }
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        foreach (var child in GetComponentsInChildren<ParticleSystem>())
        {
            if (!ReferenceEquals(child, this) && !IsSubEmitter(child))
            {
                action(child);
            }
        }
    }

    private bool IsSubEmitter(ParticleSystem system)
    {
        foreach (var s in SubEmitters.SubEmitters)
        {
            if (ReferenceEquals(s.System, system))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One step of the emitter: age and move the living particles, then emit.</summary>
    internal void Step()
    {
        if (!_playing && _count == 0)
        {
            return;
        }
        var dt = (Main.UseUnscaledTime ? MathF.Min(Loop.Time.UnscaledDelta, Loop.Time.MaximumDelta) : Loop.Time.Delta) * Main.SimulationSpeed;
        if (dt <= 0f)
        {
            return;
        }
        Simulate(dt);
        if (_playing)
        {
            Advance(dt);
        }
    }

    private void Advance(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (_emitting)
        {
            var duration = MathF.Max(Main.Duration, 1e-3f);
            var remaining = dt;
            // A long frame may cross the end of a cycle: finish it, then carry on in the next one.
            while (remaining > 0f && _emitting)
            {
                var slice = MathF.Min(remaining, duration - _time);
                EmitOverTime(_time, slice, duration);
                _time += slice;
                remaining -= slice;
                FireBursts();
                if (_time >= duration - 1e-6f)
                {
                    if (Main.Loop)
                    {
                        _time = 0f;
                        Array.Clear(_burstFired);
                    }
                    else
                    {
                        _time = duration;
                        _emitting = false;
                    }
                }
            }
        }
        if (!_emitting && _count == 0)
        {
            // A one-shot that has emitted everything and whose last particle died stops by itself.
            _playing = false;
        }
    }

    private void EmitOverTime(float start, float slice, float duration)
    {
        if (!Emission.Enabled || slice <= 0f)
        {
            return;
        }
        var rate = Emission.RateOverTime.Evaluate(start / duration, 0.5f);
        _emitCarry += rate * slice;
        // The small tolerance keeps a rate of 10 at exactly 10 particles a second despite float sums.
        var n = (int)MathF.Floor(_emitCarry + 1e-4f);
        if (n > 0)
        {
            _emitCarry -= n;
            Emit(n);
        }
    }

    private void FireBursts()
    {
        if (!Emission.Enabled)
        {
            return;
        }
        var bursts = Emission.Bursts;
        if (_burstFired.Length != bursts.Count)
        {
            Array.Resize(ref _burstFired, bursts.Count);
        }
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            var interval = MathF.Max(b.RepeatInterval, 1e-4f);
            while ((b.Cycles <= 0 || _burstFired[i] < b.Cycles) && b.Time + _burstFired[i] * interval <= _time + 1e-6f)
            {
                _burstFired[i]++;
                if (b.Probability >= 1f || EffectsRandom.Value() < b.Probability)
                {
                    Emit((int)MathF.Round(b.Count.Sample(_time / MathF.Max(Main.Duration, 1e-3f))));
                }
            }
        }
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity * Main.GravityModifier;
        var local = Main.SimulationSpace == SimulationSpace.Local;
        var rotation = Transform.Rotation;
        if (local)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(rotation));
        }
        var vol = VelocityOverLifetime;
        var volOn = vol.Enabled;
        // Velocity curves measured in the other space than the simulation need turning.
        var volTurn = volOn && vol.Space != Main.SimulationSpace;
        var volRotation = local ? Quaternion.Inverse(rotation) : rotation;
        var sizeOn = SizeOverLifetime.Enabled;
        var colorOn = ColorOverLifetime.Enabled;
        var trails = _trails;
        var minDist = Trails.MinVertexDistance;
        var minDistSq = minDist * minDist;
        var deaths = HasSubEmitters(SubEmitterType.Death);
        var toWorld = deaths && local ? Transform.LocalToWorld : Matrix4x4.Identity;

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - 1e-5f)
            {
                if (deaths)
                {
                    FireSubEmitters(SubEmitterType.Death, local ? Vector3.Transform(p.Position, toWorld) : p.Position, p.Color);
                }
                Kill(i);
                continue;
            }
            var t = p.Age / p.Lifetime;
            p.Velocity += gravity * dt;
            var v = p.Velocity;
            if (volOn)
            {
                var extra = new Vector3(vol.X.Evaluate(t, p.Random), vol.Y.Evaluate(t, p.Random), vol.Z.Evaluate(t, p.Random)) * vol.SpeedModifier;
                v += volTurn ? Vector3.Transform(extra, volRotation) : extra;
            }
            p.Position += v * dt;
            if (sizeOn)
            {
                p.Size = p.StartSize * SizeOverLifetime.Size.Evaluate(t, p.Random);
            }
            if (colorOn)
            {
                p.Color = p.StartColor * ColorOverLifetime.Color.Evaluate(t);
            }
            if (trails is not null && p.TrailSlot >= 0)
            {
                trails.Update(p.TrailSlot, p.Position, p.Age, p.TrailLifetime, minDistSq);
            }
            i++;
        }
    }

    private bool HasSubEmitters(SubEmitterType type)
    {
        if (!SubEmitters.Enabled)
        {
            return false;
        }
        foreach (var s in SubEmitters.SubEmitters)
        {
            if (s.Type == type && s.System is not null)
            {
                return true;
            }
        }
        return false;
    }

    private void FireSubEmitters(SubEmitterType type, Vector3 worldPosition, Color color)
    {
        foreach (var s in SubEmitters.SubEmitters)
        {
            if (s.Type != type || s.System is not { } system || !system.IsActiveAndEnabled)
            {
                continue;
            }
            // Certain and impossible chances draw nothing, so they never shift the cosmetic sequence.
            if (s.EmitProbability <= 0f || (s.EmitProbability < 1f && EffectsRandom.Value() >= s.EmitProbability))
            {
                continue;
            }
            system.EmitAt(worldPosition, system.SubEmissionCount(), s.InheritColor ? color : null);
        }
    }

    /// <summary>What one firing of this emitter as a sub-emitter emits: all its bursts once, or one particle without bursts.</summary>
    private int SubEmissionCount()
    {
        if (Emission.Bursts.Count == 0)
        {
            return 1;
        }
        var n = 0;
        foreach (var b in Emission.Bursts)
        {
            n += (int)MathF.Round(b.Count.Sample(0f));
        }
        return n;
    }

    private void SpawnFromShape(Matrix4x4 toWorld, Quaternion rotation)
    {
        ShapeSample(out var offset, out var direction);
        if (Main.SimulationSpace == SimulationSpace.World)
        {
            Spawn(Vector3.Transform(offset, toWorld), Vector3.Transform(direction, rotation), null);
        }
        else
        {
            Spawn(offset, direction, null);
        }
    }

    private void ShapeSample(out Vector3 offset, out Vector3 direction)
    {
        var s = Shape;
        offset = s.Position;
        direction = Vector3.UnitY;
        if (!s.Enabled)
        {
            return;
        }
        switch (s.Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                direction = EffectsRandom.OnUnitSphere();
                if (s.Shape == ParticleShape.Hemisphere && direction.Y < 0f)
                {
                    direction.Y = -direction.Y;
                }
                offset += direction * (s.Radius * MathF.Cbrt(EffectsRandom.Value()));
                break;
            }
            case ParticleShape.Cone:
            {
                var a = EffectsRandom.Range(0f, MathF.Tau);
                var r = MathF.Sqrt(EffectsRandom.Value());
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                offset += radial * (r * s.Radius);
                // A particle further out leans further out, so the stream opens like a cone.
                var tilt = s.Angle * MathUtil.Deg2Rad * r;
                direction = Vector3.Normalize(new Vector3(0f, MathF.Cos(tilt), 0f) + radial * MathF.Sin(tilt));
                break;
            }
        }
    }

    private void Spawn(Vector3 position, Vector3 direction, Color? tint)
    {
        if (_count >= Main.MaxParticles)
        {
            return;
        }
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(16, Main.MaxParticles)));
        }
        var m = Main;
        var normalized = _time / MathF.Max(m.Duration, 1e-3f);
        var lifetime = MathF.Max(1e-3f, m.StartLifetime.Sample(normalized));
        var speed = m.StartSpeed.Sample(normalized);
        var size = m.StartSize3D
            ? new Vector3(m.StartSizeX.Sample(normalized), m.StartSizeY.Sample(normalized), m.StartSizeZ.Sample(normalized))
            : new Vector3(m.StartSize.Sample(normalized));
        var color = m.StartColor.Sample();
        if (tint is { } tc)
        {
            color = tc;
        }
        var p = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Age = 0f,
            Lifetime = lifetime,
            StartSize = size,
            Size = SizeOverLifetime.Enabled ? size * SizeOverLifetime.Size.Evaluate(0f, 0f) : size,
            StartColor = color,
            Color = ColorOverLifetime.Enabled ? color * ColorOverLifetime.Color.Evaluate(0f) : color,
            Rotation = m.StartRotation.Sample(normalized),
            Random = EffectsRandom.Value(),
            TrailSlot = -1,
        };
        if (Trails.Enabled && (Trails.Ratio >= 1f || EffectsRandom.Value() < Trails.Ratio))
        {
            _trails ??= new TrailStore();
            p.TrailLifetime = lifetime * MathF.Max(0f, Trails.Lifetime.Sample(normalized));
            p.TrailSlot = _trails.Allocate(Math.Max(2, Trails.MaxPoints));
            _trails.Update(p.TrailSlot, position, 0f, p.TrailLifetime, 0f);
        }
        _particles[_count++] = p;
        if (HasSubEmitters(SubEmitterType.Birth))
        {
            var world = m.SimulationSpace == SimulationSpace.Local ? Vector3.Transform(position, Transform.LocalToWorld) : position;
            FireSubEmitters(SubEmitterType.Birth, world, color);
        }
    }

    private void Kill(int index)
    {
        var slot = _particles[index].TrailSlot;
        if (slot >= 0)
        {
            _trails!.Free(slot);
        }
        // Swap with the last: order among particles carries no meaning.
        _count--;
        _particles[index] = _particles[_count];
    }

    private void ClearParticles()
    {
        _count = 0;
        _trails?.Reset();
    }
}
