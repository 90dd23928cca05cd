/*
 * Checks the particle system by counting and locating particles after known numbers of fixed
 * frames. NewEmitter builds each bare emitter, and ParentWithSubEmitter joins two of them for the
 * sub-emitter tests. Tests of continuous emission let the emitter play by itself, while the others
 * turn PlayOnAwake off and call Emit, so they know how many particles exist. Random draws come
 * from EffectsRandom, which the base class seeds before each test and some tests seed again. Time
 * checks stay a frame or more clear of the moment of change.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Tests.Rendering;

public class ParticleSystemTests : EffectsTestBase
{
    /// <summary>
    /// The object starts inactive so that setup runs before SetActive(true) can start play;
    /// otherwise PlayOnAwake would act on the defaults. With no shape and no speed, particles are
    /// born at the emitter and stay there unless a test adds motion.
    /// </summary>
    private static ParticleSystem NewEmitter(Action<ParticleSystem>? setup = null, string name = "fx")
    {
        var go = new GameObject(name, null, active: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape.Enabled = false;
        ps.Main.StartSpeed = 0f;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(25f, 0.4f, 10)]
    [InlineData(50f, 2f, 100)]
    public void A_steady_rate_keeps_rate_times_lifetime_particles_alive(float rate, float lifetime, int expected)
    {
        var ps = NewEmitter(p =>
        {
            p.Emission.RateOverTime = rate;
            p.Main.StartLifetime = lifetime;
            p.Main.Duration = 1f;
        });
        // Three lifetimes are enough for births and deaths to balance: 25 a second for 0.4 s holds
        // 10. The run also outlasts the 1 s duration in two of the cases, so it relies on the
        // emitter looping.
        RunSeconds(lifetime * 3f);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void A_one_shot_burst_lives_its_lifetime_then_the_emitter_stops_by_itself()
    {
        var ps = NewEmitter(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 0.5f;
            p.Emission.RateOverTime = 0f;
            p.Emission.AddBurst(new ParticleSystem.Burst(0f, 30f));
        });
        EngineLoop.RunFrame(Step);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // Together with the first frame this reaches 0.48 s, just short of the 0.5 s lifetime. The
        // next three frames reach 0.54 s, and the last 0.5 s ends at 1.04 s, past the duration.
        RunSeconds(0.46f);
        Assert.Equal(30, ps.ParticleCount);
        RunSeconds(0.06f);
        Assert.Equal(0, ps.ParticleCount);
        // Still within its duration: playing, though nothing is left to show.
        Assert.True(ps.IsPlaying);

        RunSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Repeated_bursts_fire_their_cycles_and_start_again_with_each_loop()
    {
        var ps = NewEmitter(p =>
        {
            p.Main.Duration = 1f;
            // A 10 s life outlasts the test, so ParticleCount is the running total of births.
            // Cycles fall at 0.1, 0.3 and 0.5 s, giving 15 in the first loop, and the burst at 1.1
            // s makes 20.
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 0f;
            p.Emission.AddBurst(new ParticleSystem.Burst(0.1f, 5f, cycles: 3, repeatInterval: 0.2f));
        });
        RunSeconds(0.2f);
        Assert.Equal(5, ps.ParticleCount);
        RunSeconds(0.8f);
        Assert.Equal(15, ps.ParticleCount);
        RunSeconds(0.2f);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_living_particles_finish_while_clear_removes_them_at_once()
    {
        var ps = NewEmitter(p =>
        {
            p.Emission.RateOverTime = 50f;
            p.Main.StartLifetime = 1f;
        });
        RunSeconds(0.5f);
        var before = ps.ParticleCount;
        Assert.True(before > 20);

        // Stop ends emission and playing at once, but the system stays busy while particles live.
        // IsStopped is checked only after a further 1.2 s, longer than the 1 s lifetime.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        RunSeconds(0.2f);
        Assert.InRange(ps.ParticleCount, 1, before);
        Assert.True(ps.IsBusy);
        RunSeconds(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);

        ps.Play();
        RunSeconds(0.5f);
        Assert.True(ps.ParticleCount > 20);
        // Clear removes the particles without touching the play state, unlike Stop.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Start_values_drawn_from_ranges_stay_in_their_ranges_and_each_particle_dies_at_its_own_lifetime()
    {
        var ps = NewEmitter(p =>
        {
            p.Emission.RateOverTime = 0f;
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = new MinMaxCurve(0.5f, 1.5f);
            p.Main.StartSize = new MinMaxCurve(0.1f, 0.3f);
            p.Main.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
        });
        // Emit works on an emitter that is not playing, so the 200 particles share one birth time.
        ps.Emit(200);
        var born = ps.Particles.ToArray();
        Assert.All(born, p =>
        {
            Assert.InRange(p.Lifetime, 0.5f, 1.5f);
            Assert.InRange(p.Size.X, 0.1f, 0.3f);
            // X and Z must come from a single draw, or particles would be stretched.
            Assert.Equal(p.Size.X, p.Size.Z);
            // Red and blue both have zero green, so a mix of them has none either.
            Assert.Equal(0f, p.Color.G);
        });
        // Not every draw lands on the same value.
        Assert.True(born.Max(p => p.Lifetime) - born.Min(p => p.Lifetime) > 0.5f);

        RunSeconds(1f);
        // Survivors are predicted from the lifetimes drawn at birth. The margin of 3 allows for
        // particles whose lifetime ends within a step of the 1 s mark.
        var expectedAlive = born.Count(p => p.Lifetime > 1f + 1e-4f);
        Assert.InRange(ps.ParticleCount, expectedAlive - 3, expectedAlive + 3);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Lifetime > 0.99f));
    }

    [Fact]
    public void Emission_stops_at_the_particle_cap()
    {
        var ps = NewEmitter(p =>
        {
            p.Emission.RateOverTime = 1000f;
            p.Main.MaxParticles = 40;
        });
        // At 1000 a second, each frame wants 20 new particles, so the cap of 40 is reached within
        // a few frames and must then hold.
        RunSeconds(0.5f);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void Hiding_the_emitter_clears_it_and_showing_it_plays_it_again()
    {
        var ps = NewEmitter(p => p.Emission.RateOverTime = 50f);
        RunSeconds(0.4f);
        Assert.True(ps.ParticleCount > 0);
        // Deactivating both clears and stops the emitter, so the hidden 0.4 s must add nothing.
        // Activating it again starts play without a call to Play, as PlayOnAwake was left alone.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        RunSeconds(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        RunSeconds(0.4f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Gravity_pulls_particles_down_by_its_modifier()
    {
        var ps = NewEmitter(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.GravityModifier = 1f;
            p.Main.StartLifetime = 5f;
            p.Main.SimulationSpace = SimulationSpace.World;
        });
        ps.Emit(1);
        // The exact fall is about 4.9 units. Stepping at 0.02 s can shift that by roughly 0.1
        // either way, depending on whether speed or position is updated first.
        RunSeconds(1f);
        // Half of g t squared, give or take the step of the integration.
        Assert.InRange(ps.Particles[0].Position.Y, -5.2f, -4.8f);
    }

    [Fact]
    public void Stepped_velocity_curves_carry_a_particle_along_a_path_segment_by_segment()
    {
        // Three waypoints at a speed of 1: one segment per second, lifetime 2.
        var ps = NewEmitter(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.SimulationSpace = SimulationSpace.World;
            p.Main.StartLifetime = 2f;
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.Space = SimulationSpace.World;
            // Curve time is the fraction of life, so the key at 0.5 is reached after 1 s of the 2
            // s lifetime. X moves at 2 units a second for the first half, from 1 to 3, then Z does
            // the same.
            p.VelocityOverLifetime.X = new MinMaxCurve(Curve.Stepped(new(0f, 2f), new(0.5f, 0f), new(1f, 0f)));
            p.VelocityOverLifetime.Z = new MinMaxCurve(Curve.Stepped(new(0f, 0f), new(0.5f, 2f), new(1f, 0f)));
        });
        ps.Transform.Position = new Vector3(1f, 0f, 1f);
        ps.Emit(1);
        RunSeconds(1f);
        AssertNear(new Vector3(3f, 0f, 1f), ps.Particles[0].Position, 0.1f);
        // This stops at 1.96 s, while the particle still exists and is 0.08 short of the last
        // waypoint, inside the 0.1 tolerance. Three more frames pass its 2 s lifetime.
        RunSeconds(0.96f);
        AssertNear(new Vector3(3f, 0f, 3f), ps.Particles[0].Position, 0.1f);
        RunSeconds(0.06f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Local_particles_follow_their_emitter_and_world_particles_stay_behind()
    {
        var local = NewEmitter(p => p.Main.PlayOnAwake = false, "local");
        var world = NewEmitter(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.SimulationSpace = SimulationSpace.World;
        }, "world");
        local.Emit(1);
        world.Emit(1);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        EngineLoop.RunFrame(Step);
        // Particle positions are held in simulation space, so both must go through
        // SimulationToWorld before they can be compared.
        AssertNear(new Vector3(5f, 0f, 0f), Vector3.Transform(local.Particles[0].Position, local.SimulationToWorld), 1e-4f);
        AssertNear(Vector3.Zero, Vector3.Transform(world.Particles[0].Position, world.SimulationToWorld), 1e-4f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_death_sub_emitter_fires_for_about_its_probability_of_the_dying_particles(int seed)
    {
        EffectsRandom.Seed(seed);
        var (parent, child) = ParentWithSubEmitter(0.3f);
        // The child has no burst, so each firing yields one particle and its count is the number
        // of deaths that fired. The deviation is √(1000·0.3·0.7) ≈ 14.5, which gives 300 ± 58.
        parent.Emit(1000);
        RunSeconds(0.2f);
        Assert.Equal(0, parent.ParticleCount);
        // 300 expected, four standard deviations either side.
        Assert.InRange(child.ParticleCount, 242, 358);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 500)]
    public void Certain_and_impossible_sub_emitters_fire_always_or_never(float probability, int expected)
    {
        // At the two ends chance must play no part, so the counts are exact.
        var (parent, child) = ParentWithSubEmitter(probability);
        parent.Emit(500);
        RunSeconds(0.2f);
        Assert.Equal(expected, child.ParticleCount);
    }

    [Fact]
    public void A_sub_emitter_draws_the_same_way_from_the_same_seed_and_fires_at_the_particles_place()
    {
        // Each run resets the engine and seeds before building anything, so both consume the same
        // draws in the same order. The parent moves before emitting while the child stays at the
        // origin, so the child's particles can only reach (2, 3, 4) by taking the dying particle's
        // place.
        int Run()
        {
            EngineLoop.Reset();
            EffectsRandom.Seed(99);
            var (parent, child) = ParentWithSubEmitter(0.5f);
            parent.Transform.Position = new Vector3(2f, 3f, 4f);
            parent.Emit(200);
            RunSeconds(0.2f);
            Assert.All(child.Particles.ToArray(), p => AssertNear(new Vector3(2f, 3f, 4f), p.Position, 1e-3f));
            return child.ParticleCount;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_birth_sub_emitter_fires_its_bursts_when_a_particle_is_born()
    {
        var (parent, child) = ParentWithSubEmitter(1f, SubEmitterType.Birth);
        child.Emission.AddBurst(new ParticleSystem.Burst(0f, 3f));
        // Birth firing happens inside Emit, so no frame is run. A child with a burst gives the
        // burst's count instead of a single particle: 4 births × 3 = 12.
        parent.Emit(4);
        Assert.Equal(12, child.ParticleCount);
    }

    [Fact]
    public void Particle_trails_keep_points_for_their_fraction_of_the_particle_life_and_die_with_it()
    {
        var ps = NewEmitter(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 2f;
            p.Main.StartSpeed = 1f;
            p.Trails.Enabled = true;
            p.Trails.Lifetime = 0.25f;
            p.Trails.MinVertexDistance = 0.1f;
            p.Trails.MaxPoints = 32;
        });
        ps.Emit(1);
        // Trails.Lifetime is a fraction of the particle's own life, not seconds: 0.25 of 2 s is
        // 0.5 s.
        Assert.Equal(2f * 0.25f, ps.Particles[0].TrailLifetime, 1e-5f);
        RunSeconds(1f);

        Span<Vector3> points = stackalloc Vector3[32];
        Span<float> ages = stackalloc float[32];
        var n = ps.GetTrail(0, points, ages);
        // A point every 0.1 units at a speed of 1 over half a second.
        Assert.InRange(n, 4, 6);
        for (var i = 1; i < n; i++)
        {
            Assert.True(ages[i] < ages[i - 1], "oldest first");
            Assert.True(points[i].Y > points[i - 1].Y);
        }
        Assert.InRange(ages[0], 0.4f, 0.5f + 1e-4f);
        Assert.InRange(ages[n - 1], 0f, 0.1f);

        // The total is now 2.02 s, past the lifetime. The next particle must start its trail with
        // a single point and inherit none from the dead one.
        RunSeconds(1.02f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(1);
        Assert.Equal(1, ps.GetTrailPointCount(0));
    }

    [Fact]
    public void Trails_go_to_about_their_ratio_of_particles()
    {
        var ps = NewEmitter(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Trails.Enabled = true;
            p.Trails.Ratio = 0.25f;
        });
        ps.Emit(1000);
        // A particle without a trail has a TrailLifetime of 0. About 250 of 1000 are expected, and
        // the margin of 60 is over four standard deviations.
        var withTrail = ps.Particles.ToArray().Count(p => p.TrailLifetime > 0f);
        Assert.InRange(withTrail, 190, 310);
    }

    [Fact]
    public void Emitters_keep_stepping_after_an_engine_reset()
    {
        NewEmitter(p => p.Emission.RateOverTime = 50f);
        RunSeconds(0.2f);
        EngineLoop.Reset();
        // The emitter made after the reset must still be stepped by the loop: 50 a second for 0.2
        // s is 10 particles, and without stepping the count would stay at 0.
        var again = NewEmitter(p => p.Emission.RateOverTime = 50f);
        RunSeconds(0.2f);
        Assert.Equal(10, again.ParticleCount);
    }

    [Fact]
    public void An_instantiated_emitter_has_its_own_modules_and_its_sub_emitter_points_at_the_copy()
    {
        var template = GameObject.CreateTemplate("puff");
        var ps = template.AddComponent<ParticleSystem>();
        var childGo = new GameObject("sparks", null, active: true);
        childGo.Transform.SetParent(template.Transform);
        var child = childGo.AddComponent<ParticleSystem>();
        ps.SubEmitters.AddSubEmitter(child, SubEmitterType.Death, 0.5f);

        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        // Changing the copy and then reading the template shows that they share no module state;
        // the probability check below does the same for the sub-emitter list.
        copy.Main.StartSize = 3f;
        Assert.Equal(1f, ps.Main.StartSize.Constant);
        var copiedChild = copy.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>();
        Assert.NotSame(child, copiedChild);
        // A reference to an object inside the copied hierarchy must be redirected to its copy, or
        // the new emitter would fire the template's child.
        Assert.Same(copiedChild, copy.SubEmitters.GetSubEmitterSystem(0));
        copy.SubEmitters.SetSubEmitterEmitProbability(0, 1f);
        Assert.Equal(0.5f, ps.SubEmitters.GetSubEmitterEmitProbability(0));
    }

    /// <summary>
    /// The child is built first because the parent's setup registers it. Neither plays by itself,
    /// so particles come only from Emit and the sub-emitter link. Parent particles die after 0.1 s,
    /// child particles last 10 s so they can be counted, and the high caps keep either count from
    /// being clipped.
    /// </summary>
    private static (ParticleSystem Parent, ParticleSystem Child) ParentWithSubEmitter(float probability, SubEmitterType type = SubEmitterType.Death)
    {
        var child = NewEmitter(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 10f;
            p.Main.SimulationSpace = SimulationSpace.World;
            p.Main.MaxParticles = 100000;
        }, "child");
        var parent = NewEmitter(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 0.1f;
            p.Main.MaxParticles = 100000;
            p.SubEmitters.AddSubEmitter(child, type, probability);
        }, "parent");
        return (parent, child);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
