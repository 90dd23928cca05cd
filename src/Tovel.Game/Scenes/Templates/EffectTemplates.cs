using System.Numerics;
using Tovel.Effects;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The particle effects of the templates: the puff of a changing cell, the aura tint, a cell's
/// weather and hazards, a unit's moments (level up, sickness, healing, death, idleness, a hit) and
/// a camp's smoke. Each is a small emitter with few particles: a map holds hundreds of them, switched off.
/// </summary>
public static class EffectTemplates
{
    private static readonly Material _additive = new("Effect glow") { Shader = "Additive", Lit = false, Transparent = true };

    /// <summary>A dust puff with a ring of leaves, played each time it is switched on.</summary>
    public static void Puff(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 1.2f;
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartSpeed = new MinMaxCurve(1.5f, 3f);
        ps.Main.StartSize = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartColor = new MinMaxGradient(new Color(0.9f, 0.86f, 0.76f, 0.9f), new Color(0.75f, 0.7f, 0.6f, 0.9f));
        ps.Main.GravityModifier = -0.05f;
        ps.Main.SimulationSpace = SimulationSpace.World;
        ps.Main.MaxParticles = 40;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(new ParticleSystem.Burst(0f, 28f));
        ps.Shape.Shape = ParticleShape.Hemisphere;
        ps.Shape.Radius = 1.2f;
        FadeAndGrow(ps, 0.6f, 1.6f);
    }

    /// <summary>The aura tint of a cell: a rising green shimmer for a bonus, a sinking red one for a malus.</summary>
    public static AuraCellFx AuraCell()
    {
        var root = GameObject.CreateTemplate("AuraCellFx");
        var fx = root.AddComponent<AuraCellFx>();
        // Both wait for the aura rules to say which of them plays.
        fx.bonus = Shimmer(Parts.Child(root, "Bonus", new Vector3(0f, 0.5f, 0f)), new Color(0.45f, 1f, 0.5f), 0.06f);
        fx.bonus.Main.PlayOnAwake = false;
        fx.malus = Shimmer(Parts.Child(root, "Malus", new Vector3(0f, 0.5f, 0f)), new Color(1f, 0.32f, 0.38f), -0.03f);
        fx.malus.Main.PlayOnAwake = false;
        return fx;
    }

    /// <summary>Slow motes over a cell in one colour, rising (negative gravity) or sinking.</summary>
    public static ParticleSystem Shimmer(GameObject go, Color color, float rise, float radius = 1.6f, int rate = 8)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 1.8f;
        ps.Main.StartSpeed = 0.15f;
        ps.Main.StartSize = new MinMaxCurve(0.15f, 0.3f);
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = -rise;
        ps.Main.MaxParticles = 24;
        ps.Emission.RateOverTime = rate;
        ps.Shape.Shape = ParticleShape.Cone;
        ps.Shape.Radius = radius;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(new(0f, Color.White.WithAlpha(0f)), new(0.3f, Color.White), new(1f, Color.White.WithAlpha(0f)));
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = _additive;
        return ps;
    }

    /// <summary>Flames over a cell.</summary>
    public static void Fire(GameObject go, float radius = 1.2f)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartSpeed = new MinMaxCurve(1f, 2f);
        ps.Main.StartSize = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.45f, 0.1f));
        ps.Main.MaxParticles = 30;
        ps.Emission.RateOverTime = 28f;
        ps.Shape.Shape = ParticleShape.Cone;
        ps.Shape.Radius = radius;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(new(0f, 1f), new(1f, 0.2f)));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(new(0f, Color.White), new(0.6f, new Color(1f, 0.45f, 0.3f, 0.9f)), new(1f, new Color(0.6f, 0.1f, 0.05f, 0f)));
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = _additive;
    }

    /// <summary>Frost flakes settling on a cell.</summary>
    public static void Frost(GameObject go) => Drift(go, new Color(0.85f, 0.94f, 1f), 0.12f, 0.25f, 6f, gravity: 0.02f);

    /// <summary>Green sickly bubbles over an infected cell.</summary>
    public static void Infection(GameObject go) => Drift(go, new Color(0.55f, 0.8f, 0.3f, 0.85f), 0.2f, 0.35f, 5f, gravity: -0.03f);

    /// <summary>Dry dust drifting over a parched cell.</summary>
    public static void Drought(GameObject go) => Drift(go, new Color(0.85f, 0.7f, 0.45f, 0.7f), 0.25f, 0.45f, 4f, gravity: -0.01f);

    /// <summary>Rain streaks falling on a cell.</summary>
    public static void Rain(GameObject go) => Fall(go, new Color(0.7f, 0.82f, 0.95f, 0.7f), 0.08f, 14f);

    /// <summary>Hail stones falling on a cell.</summary>
    public static void Hail(GameObject go) => Fall(go, new Color(0.95f, 0.97f, 1f), 0.12f, 8f);

    /// <summary>Grey smoke rising from a camp fire.</summary>
    public static void Smoke(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSpeed = 0.6f;
        ps.Main.StartSize = new MinMaxCurve(0.2f, 0.4f);
        ps.Main.StartColor = new Color(0.7f, 0.7f, 0.72f, 0.7f);
        ps.Main.MaxParticles = 12;
        ps.Emission.RateOverTime = 4f;
        ps.Shape.Shape = ParticleShape.Cone;
        ps.Shape.Angle = 10f;
        ps.Shape.Radius = 0.05f;
        FadeAndGrow(ps, 0.8f, 2.2f);
    }

    /// <summary>A burst of coloured sparks, played each time it is switched on (level up, healing, a hit).</summary>
    public static void Burst(GameObject go, Color color, int count, float speed, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.Main.StartSize = new MinMaxCurve(0.1f, 0.22f);
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = gravity;
        ps.Main.SimulationSpace = SimulationSpace.World;
        ps.Main.MaxParticles = count;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(new ParticleSystem.Burst(0f, count));
        ps.Shape.Shape = ParticleShape.Hemisphere;
        ps.Shape.Radius = 0.2f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = _additive;
    }

    /// <summary>A slow trickle over a unit's head (sickness bubbles, idle sighs).</summary>
    public static void Trickle(GameObject go, Color color, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 1.2f;
        ps.Main.StartSpeed = 0.3f;
        ps.Main.StartSize = new MinMaxCurve(0.1f, 0.18f);
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = gravity;
        ps.Main.MaxParticles = 8;
        ps.Emission.RateOverTime = 3f;
        ps.Shape.Shape = ParticleShape.Sphere;
        ps.Shape.Radius = 0.2f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(new(0f, Color.White.WithAlpha(0f)), new(0.3f, Color.White), new(1f, Color.White.WithAlpha(0f)));
    }

    private static void Drift(GameObject go, Color color, float min, float max, float rate, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSpeed = 0.2f;
        ps.Main.StartSize = new MinMaxCurve(min, max);
        ps.Main.StartRotation = new MinMaxCurve(0f, 360f);
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = gravity;
        ps.Main.MaxParticles = 16;
        ps.Emission.RateOverTime = rate;
        ps.Shape.Shape = ParticleShape.Hemisphere;
        ps.Shape.Radius = 1.4f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(new(0f, Color.White.WithAlpha(0f)), new(0.25f, Color.White), new(1f, Color.White.WithAlpha(0f)));
    }

    private static void Fall(GameObject go, Color color, float size, float rate)
    {
        go.Transform.LocalPosition += new Vector3(0f, 3f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 0.6f;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = size;
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = 0.9f;
        ps.Main.MaxParticles = 16;
        ps.Emission.RateOverTime = rate;
        ps.Shape.Shape = ParticleShape.Cone;
        ps.Shape.Radius = 1.6f;
    }

    private static void FadeAndGrow(ParticleSystem ps, float from, float to)
    {
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(new(0f, from), new(1f, to)));
    }
}
