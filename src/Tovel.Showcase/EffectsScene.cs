/*
 * Builds a demonstration scene in code and keeps it moving. Registering ties the scene's name to a
 * build method, which sets the wind, light and main camera, lays out ground cells and calls one
 * helper per exhibit. Helpers whose exhibit needs driving later return an animator or a renderer,
 * and the build method stores these on a driver component. Once running, the driver turns elapsed
 * time into quarter-second steps and fires triggers, swaps materials and changes the wind on fixed
 * steps. Exhibit names, animation paths and parameter names are plain strings that must agree
 * between the helpers, the controllers and the driver.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;

namespace Tovel.Showcase;

/// <summary>
/// The effects showcase: every effect of the rendering model side by side on a strip of cells,
/// for a person to look at and for the window's screenshot test. Back row: a puff with sparks,
/// fire, aura particles, frost meshes, a wind path with trails, trees in the wind, a material
/// swap. Front row: units walking, working (with a hand trail), sick, levelling up and dying, a
/// cell rising when revealed, and dashed and solid lines. Rain, fog and hail cover parts of the
/// screen, and a second camera's picture shows in the top right corner.
/// </summary>
public static class EffectsScene
{
    public const string Name = "effects";

    /// <summary>Where the fire burns and where the material pillar stands (the screenshot test looks there).</summary>
    public static readonly Vector3 FirePosition = new(-8f, 0f, 4f);
    /// <summary>
    /// The last column of the back row. The colour seen here depends on the time: the driver shows
    /// the first material during even seconds and the second during odd ones, so a picture taken at
    /// 1.5 s shows the pink one.
    /// </summary>
    public static readonly Vector3 PillarPosition = new(12f, 0f, 4f);

    /// <summary>The top-right picture of the second camera, in pixels from the bottom left of a 1280x720 window.</summary>
    public static readonly Vector2 PortraitPosition = new(1280f - 340f, 720f - 200f);
    /// <summary>
    /// Also the size of the texture the second camera draws into, so the picture is shown unscaled.
    /// With the position (940, 520) it ends at (1260, 700), which leaves a margin of 20 pixels to
    /// the right and the top of a 1280x720 window.
    /// </summary>
    public static readonly Vector2 PortraitSize = new(320f, 180f);

    /// <summary>A text a viewer of the showcase reads beside an effect (drawn in the window only, by <see cref="EffectsLabelPass"/>).</summary>
    public sealed class Label : Behaviour
    {
        /// <summary>
        /// Read and measured again on each draw, so a change at run time shows at once and stays
        /// centred under the object's position.
        /// </summary>
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// Has to run before the scene is asked for by name; it builds nothing itself but hands over
    /// the method that does.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// The driver is created before the exhibits and filled in as they are made. A reference left
    /// out here raises no error: the driver skips null fields, and that exhibit just stands still.
    /// </summary>
    private static void Build(Scene scene)
    {
        _ = scene;
        // The same value the driver uses for its even wind periods, so the first four seconds
        // already fit its pattern.
        ShaderIds.SetGlobalFloat("_WindMult", 0.6f);
        RenderSettings.AmbientColor = new Color(0.45f, 0.45f, 0.5f);

        // This camera carries the main tag and the portrait camera does not. The labels are
        // projected through the main camera, so they must not end up following the portrait view.
        var cameraGo = new GameObject("MainCamera") { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.OrthographicSize = 9.5f;
        camera.BackgroundColor = new Color(0.13f, 0.16f, 0.2f);
        cameraGo.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, 0f, 0f));
        // Steps back 40 units along the view direction from (0, 0, 0.5), so that point stays in
        // the centre of the picture whatever the rotation. Its z of 0.5 is the middle between the
        // rows at 4 and -3. The projection is orthographic, so the distance does not change the
        // scale.
        cameraGo.Transform.Position = new Vector3(0f, 0f, 0.5f) - cameraGo.Transform.Forward * 40f;

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.956f, 0.84f);
        sunGo.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55f, 30f, 0f));

        var cellMesh = MeshBuilder.HexPrism(1.9f, 0.4f, new Color(0.42f, 0.55f, 0.32f), new Color(0.36f, 0.3f, 0.22f));
        var ground = new Material("Ground");
        // Seven columns from -12 to 12 in two rows give 14 cells, which share one mesh and one
        // material. The exhibits below are placed on the same multiples of four, so a new column
        // needs a wider range here and a camera that takes it in.
        for (var x = -12; x <= 12; x += 4)
        {
            foreach (var z in (ReadOnlySpan<float>)[4f, -3f])
            {
                var cell = new GameObject($"Cell {x} {z}");
                cell.Transform.Position = new Vector3(x, -0.4f, z);
                var r = cell.AddComponent<MeshRenderer>();
                r.Mesh = cellMesh;
                r.SharedMaterial = ground;
            }
        }

        var showcase = new GameObject("Showcase");
        var driver = showcase.AddComponent<Driver>();
        showcase.AddComponent<EffectsLabelPass.Overlay>();
        Puff(new Vector3(-12f, 0.5f, 4f));
        Fire(FirePosition);
        Aura(new Vector3(-4f, 0f, 4f));
        Frost(new Vector3(0f, 0f, 4f));
        WindPath(new Vector3(4f, 0.4f, 4f));
        Trees(new Vector3(8f, 0f, 4f));
        // Filled through an out argument, which is why the driver's material array has to be a
        // field: a property cannot be passed that way.
        driver.Pillar = Pillar(PillarPosition, out driver.PillarMaterials);

        // One controller serves the five units. It holds states and transitions, while parameters
        // are set on each animator, so a trigger for one unit leaves the others alone.
        var controller = UnitController();
        driver.Walker = Unit("Walking", new Vector3(-12f, 0f, -3f), new Color(0.3f, 0.55f, 0.9f), controller);
        driver.Worker = Unit("Working", new Vector3(-8f, 0f, -3f), new Color(0.9f, 0.6f, 0.2f), controller, handTrail: true);
        driver.Sick = Unit("Sick", new Vector3(-4f, 0f, -3f), new Color(0.8f, 0.8f, 0.75f), controller);
        driver.Leveller = Unit("Level up", new Vector3(0f, 0f, -3f), new Color(0.6f, 0.35f, 0.85f), controller);
        driver.Dying = Unit("Death", new Vector3(4f, 0f, -3f), new Color(0.85f, 0.3f, 0.3f), controller);
        driver.Cell = RevealCell(new Vector3(8f, 0f, -3f));
        // Raised by 0.05 because the dashed line lies flat, which keeps it off the plane y = 0 on
        // which the other exhibits of this row are placed.
        Lines(new Vector3(12f, 0.05f, -3f));

        Weather();
        Portrait();
    }

    /// <summary>
    /// The root object of an exhibit. The label is drawn from this object's position, so moving the
    /// root moves the text too; parts made as separate objects go without a text of their own.
    /// </summary>
    private static GameObject Labelled(string text, Vector3 position)
    {
        var go = new GameObject(text);
        go.Transform.Position = position;
        go.AddComponent(new Label { Text = text });
        return go;
    }

    private static void Puff(Vector3 at)
    {
        var go = Labelled("Puff", at);
        var ps = go.AddComponent<ParticleSystem>();
        // The longest-lived particle lasts 0.8 s, so the burst at time 0 has faded out well within
        // the 1.5 s duration.
        ps.Main.Duration = 1.5f;
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 0.8f);
        ps.Main.StartSpeed = new MinMaxCurve(1.5f, 2.5f);
        ps.Main.StartSize = new MinMaxCurve(0.4f, 0.7f);
        ps.Main.StartColor = new Color(0.85f, 0.85f, 0.8f, 0.9f);
        ps.Main.SimulationSpace = SimulationSpace.World;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(new ParticleSystem.Burst(0f, 24f));
        ps.Shape.Shape = ParticleShape.Sphere;
        ps.Shape.Radius = 0.3f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(new(0f, 0.6f), new(1f, 1.4f)));

        var sparksGo = new GameObject("Sparks");
        sparksGo.Transform.SetParent(go.Transform, false);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        // The sparks must not start by themselves: they are set off where particles of the puff
        // die, through the sub-emitter registered at the end.
        sparks.Main.PlayOnAwake = false;
        sparks.Main.StartLifetime = 0.5f;
        sparks.Main.StartSpeed = new MinMaxCurve(2f, 4f);
        sparks.Main.StartSize = 0.18f;
        sparks.Main.StartColor = new Color(1f, 0.85f, 0.3f);
        sparks.Main.GravityModifier = 0.8f;
        // In world space sparks stay where they were born and fall from there, even if the parent
        // object moves.
        sparks.Main.SimulationSpace = SimulationSpace.World;
        sparks.Emission.RateOverTime = 0f;
        sparks.Emission.AddBurst(new ParticleSystem.Burst(0f, 2f));
        sparks.Shape.Shape = ParticleShape.Hemisphere;
        sparks.Shape.Radius = 0.05f;
        sparksGo.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material("Sparks") { Shader = "Additive" };
        ps.SubEmitters.AddSubEmitter(sparks, SubEmitterType.Death, 0.5f);
    }

    private static void Fire(Vector3 at)
    {
        var go = Labelled("Fire", at);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartSpeed = new MinMaxCurve(1f, 2f);
        ps.Main.StartSize = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.5f, 0.1f));
        // With lifetimes between 0.5 and 0.9 s, 45 particles a second keep about 31 alive at a
        // time (45 x 0.7); raising either value makes the flame denser, and brighter too, as the
        // material is additive.
        ps.Emission.RateOverTime = 45f;
        ps.Shape.Shape = ParticleShape.Cone;
        ps.Shape.Angle = 12f;
        ps.Shape.Radius = 0.4f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(new(0f, 1f), new(1f, 0.2f)));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(new(0f, Color.White), new(0.6f, new Color(1f, 0.45f, 0.3f, 0.9f)), new(1f, new Color(0.6f, 0.1f, 0.05f, 0f)));
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material("Fire") { Shader = "Additive" };
    }

    private static void Aura(Vector3 at)
    {
        var go = Labelled("Aura", at);
        // The last value of each entry goes into the gravity modifier, so its sign works against
        // its name: -0.06 makes the bonus particles drift up, and 0.04 makes the malus particles
        // sink.
        foreach (var (name, offset, color, rise) in (ReadOnlySpan<(string, float, Color, float)>)[("Bonus", -0.8f, new Color(0.4f, 1f, 0.45f), -0.06f), ("Malus", 0.8f, new Color(1f, 0.3f, 0.35f), 0.04f)])
        {
            var child = new GameObject(name);
            child.Transform.SetParent(go.Transform, false);
            child.Transform.LocalPosition = new Vector3(offset, 0.6f, 0f);
            var ps = child.AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 1.6f;
            ps.Main.StartSpeed = 0.2f;
            ps.Main.StartSize = new MinMaxCurve(0.15f, 0.3f);
            ps.Main.StartColor = color;
            ps.Main.GravityModifier = rise;
            ps.Emission.RateOverTime = 14f;
            ps.Shape.Shape = ParticleShape.Sphere;
            ps.Shape.Radius = 0.7f;
            ps.ColorOverLifetime.Enabled = true;
            // Alpha runs from 0 to full at 30 % of the life and back to 0, so particles neither
            // pop in nor vanish abruptly; with a life of 1.6 s the peak comes after 0.48 s.
            ps.ColorOverLifetime.Color = new Gradient(new(0f, Color.White.WithAlpha(0f)), new(0.3f, Color.White), new(1f, Color.White.WithAlpha(0f)));
        }
    }

    private static void Frost(Vector3 at)
    {
        var go = Labelled("Frost meshes", at);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSpeed = 0.4f;
        ps.Main.StartSize = new MinMaxCurve(0.2f, 0.4f);
        ps.Main.StartRotation = new MinMaxCurve(0f, 360f);
        ps.Main.StartColor = new MinMaxGradient(new Color(0.7f, 0.85f, 1f), new Color(0.95f, 0.98f, 1f));
        ps.Main.GravityModifier = 0.02f;
        ps.Emission.RateOverTime = 8f;
        ps.Shape.Shape = ParticleShape.Hemisphere;
        ps.Shape.Radius = 1.2f;
        var r = go.AddComponent<ParticleSystemRenderer>();
        r.RenderMode = ParticleRenderMode.Mesh;
        // The mesh is white so that the pale blue range picked as start colour decides what is
        // seen. At 8 a second and 2 s of life, about 16 of these meshes are alive together.
        r.Mesh = MeshBuilder.Rock(1f, Color.White);
    }

    /// <summary>
    /// Leads particles along waypoints by velocity alone. Each segment gets an equal share of the
    /// lifetime, 1 / speed seconds, and a velocity of speed times the segment's vector, so a
    /// particle covers exactly one segment in its share. Longer segments are therefore flown
    /// faster: speed counts segments per second, not units.
    /// </summary>
    private static void WindPath(Vector3 at)
    {
        var go = Labelled("Wind path", at);
        Vector3[] waypoints = [at + new Vector3(-1.5f, 0f, -1f), at + new Vector3(-0.5f, 0.6f, 1f), at + new Vector3(0.7f, 0.2f, -0.6f), at + new Vector3(1.5f, 0.8f, 1f)];
        const float speed = 1.2f;
        var m = waypoints.Length - 1;
        var ps = go.AddComponent<ParticleSystem>();
        // Three segments at 1.2 per second take 2.5 s, so a particle dies as it reaches the last
        // waypoint. Lifetime and curves must change together, or the particles miss their corners.
        ps.Main.StartLifetime = m / speed;
        // No speed of its own and no emission shape: either would add a drift or a scatter that
        // the curves do not correct, and the path would be missed from the first waypoint on.
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = 0.15f;
        ps.Main.StartColor = new Color(0.85f, 0.95f, 1f);
        ps.Main.SimulationSpace = SimulationSpace.World;
        ps.Shape.Enabled = false;
        // The waypoints are in world coordinates while this offset is relative to the object,
        // hence the subtraction; it yields (-1.5, 0, -1).
        ps.Shape.Position = waypoints[0] - at;
        ps.Emission.RateOverTime = 2.5f;
        // Stepped curves hold a velocity until the next key. Blending between keys would round the
        // path off and break the sum that makes each segment end on its waypoint.
        Curve x = Curve.Stepped(), y = Curve.Stepped(), z = Curve.Stepped();
        for (var k = 0; k < m; k++)
        {
            // The first segment, (1, 0.6, 2), gives a velocity of (1.2, 0.72, 2.4); held for 0.833
            // s, it adds up to the segment again. Its key sits at 0, and the next ones at 1/3 and
            // 2/3 of the life.
            var v = speed * (waypoints[k + 1] - waypoints[k]);
            x.AddKey((float)k / m, v.X);
            y.AddKey((float)k / m, v.Y);
            z.AddKey((float)k / m, v.Z);
        }
        x.AddKey(1f, 0f);
        y.AddKey(1f, 0f);
        z.AddKey(1f, 0f);
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Space = SimulationSpace.World;
        ps.VelocityOverLifetime.X = new MinMaxCurve(x);
        ps.VelocityOverLifetime.Y = new MinMaxCurve(y);
        ps.VelocityOverLifetime.Z = new MinMaxCurve(z);
        ps.Trails.Enabled = true;
        // Given as a share of the particle's life: 0.6 s of 2.5 s is 0.24. The division keeps the
        // trail at 0.6 s when the speed or the number of waypoints changes.
        ps.Trails.Lifetime = 0.6f / (m / speed);
        ps.Trails.MinVertexDistance = 0.08f;
        ps.Trails.Width = 0.6f;
    }

    private static void Trees(Vector3 at)
    {
        // The returned object is left empty and only marks the middle for the text; the trees are
        // separate objects placed around it, not its children.
        Labelled("Wind sway", at);
        var mesh = MeshBuilder.Tree(1.8f);
        var material = new Material("Tree");
        foreach (var offset in (ReadOnlySpan<Vector3>)[new(-0.9f, 0f, -0.4f), new(0.8f, 0f, -0.6f), new(0f, 0f, 0.8f)])
        {
            var tree = new GameObject("Tree");
            tree.Transform.Position = at + offset;
            var r = tree.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            tree.AddComponent(new WindSway { Amplitude = 7f });
        }
    }

    /// <summary>
    /// Hands out the same two material instances the renderer starts with, so the driver can swap
    /// between them without making new ones. The first is set here and matches step 0 of the
    /// driver, which that component does not play.
    /// </summary>
    private static MeshRenderer Pillar(Vector3 at, out Material[] materials)
    {
        var go = Labelled("Material swap", at);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cylinder(0.5f, 2f, 6);
        materials = [new Material("Calm") { BaseColor = new Color(0.3f, 0.5f, 0.95f) }, new Material("Stirred") { BaseColor = new Color(0.95f, 0.35f, 0.6f), EmissionColor = new Color(0.3f, 0.05f, 0.1f) }];
        r.SharedMaterial = materials[0];
        return r;
    }

    /// <summary>
    /// Idle is the hub: walking, acting, being sick and levelling up start from it and return to
    /// it, so a unit passes through idle between two of them. The paths in the clips, such as
    /// Body/Hand, must match the part names given when a unit is built.
    /// </summary>
    private static AnimatorController UnitController()
    {
        var c = new AnimatorController("Unit")
            .AddParameter("Walking", AnimatorParameterType.Bool)
            .AddParameter("Action", AnimatorParameterType.Bool)
            .AddParameter("Sick", AnimatorParameterType.Bool)
            .AddParameter("Level", AnimatorParameterType.Trigger)
            .AddParameter("Dead", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle");
        var walk = c.AddState("Walk", ProceduralClips.WalkBob("Body"));
        var act = c.AddState("Act", ProceduralClips.ActSwing("Body/Hand", angle: 70f));
        var sick = c.AddState("Sick", ProceduralClips.SickDroop("Body"));
        var level = c.AddState("LevelUp", ProceduralClips.LevelUpJump("Body"));
        var dead = c.AddState("Dead", ProceduralClips.DeathFall("Body"));
        idle.AddTransition(walk).When(AnimatorConditionMode.If, "Walking");
        walk.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Walking");
        idle.AddTransition(act).When(AnimatorConditionMode.If, "Action");
        act.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Action");
        idle.AddTransition(sick).When(AnimatorConditionMode.If, "Sick");
        sick.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Sick");
        // Without a blend the jump starts at once. This trigger is listened to in idle alone,
        // which suits the levelling unit because none of its bool parameters is ever set.
        idle.AddTransition(level).When(AnimatorConditionMode.If, "Level").Blend(0f);
        level.AddTransition(idle).AfterExitTime();
        // Reachable from any state and without a way out, so a dead unit stays down until the
        // driver plays Idle directly.
        c.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead");
        return c;
    }

    /// <summary>
    /// Builds a body with head and hand as its children and the tool below the hand, so a clip that
    /// moves the body carries everything with it. The animator goes on the root because the clips
    /// name their targets by path from there.
    /// </summary>
    private static Animator Unit(string label, Vector3 at, Color color, AnimatorController controller, bool handTrail = false)
    {
        var root = Labelled(label, at);
        var skin = new Material("Pupil") { BaseColor = color };
        var body = Part("Body", root.Transform, Vector3.Zero, MeshBuilder.Box(new Vector3(0.8f, 1.1f, 0.7f)), skin);
        Part("Head", body, new Vector3(0f, 1.1f, 0f), MeshBuilder.Box(new Vector3(0.55f, 0.5f, 0.55f)), skin);
        // A bare pivot without a mesh: turning it swings the tool, which sits 0.45 in front of it,
        // through an arc.
        var hand = Part("Hand", body, new Vector3(0.5f, 0.85f, 0f), null, null);
        var tool = Part("Tool", hand, new Vector3(0f, -0.2f, 0.45f), MeshBuilder.Box(new Vector3(0.15f, 0.15f, 0.5f)), new Material("Tool") { BaseColor = new Color(0.5f, 0.4f, 0.3f) });
        if (handTrail)
        {
            // Sits on the tool rather than the hand, since a turning pivot stays in place and
            // would leave no trail.
            var trail = tool.GameObject.AddComponent<TrailRenderer>();
            trail.Time = 0.35f;
            trail.StartWidth = 0.25f;
            trail.StartColor = new Color(1f, 0.9f, 0.5f, 0.9f);
            trail.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The name is part of the path by which clips find the object, so renaming a part stops its
    /// animation. The offset is local to the parent; without a mesh no renderer is added and the
    /// material is ignored.
    /// </summary>
    private static Transform Part(string name, Transform parent, Vector3 local, Mesh? mesh, Material? material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        if (mesh is not null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
        return go.Transform;
    }

    private static Animator RevealCell(Vector3 at)
    {
        var root = Labelled("Cell reveal", at);
        Part("Ground", root.Transform, new Vector3(0f, -0.35f, 0f), MeshBuilder.HexPrism(1.6f, 0.5f, new Color(0.8f, 0.75f, 0.45f), new Color(0.5f, 0.4f, 0.25f)), new Material("Sand"));
        var c = new AnimatorController("Cell").AddParameter("Reveal", AnimatorParameterType.Trigger);
        // Two constant curves keep the ground low and flat for as long as the state lasts. The
        // driver sends its first Reveal at step 2 but plays Hidden only from step 10, so the first
        // rise relies on the animator starting in this state.
        var hidden = c.AddState("Hidden", new AnimationClip("Hidden", 1f).SetCurve("Ground", AnimatedProperty.PositionY, Curve.Constant(-0.6f)).SetCurve("Ground", AnimatedProperty.ScaleY, Curve.Constant(0.3f)));
        var shown = c.AddState("Revealed", ProceduralClips.CellRevealRise("Ground"));
        // There is no transition back, which is why the driver has to play Hidden before it can
        // reveal the cell again.
        hidden.AddTransition(shown).When(AnimatorConditionMode.If, "Reveal").Blend(0f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    private static void Lines(Vector3 at)
    {
        var go = Labelled("Lines", at);
        var dashed = go.AddComponent<LineRenderer>();
        // The exhibit's position is added to each point although the object already stands there:
        // the points are world coordinates, and moving the object later does not stand in for
        // setting them again.
        dashed.SetPositions([at + new Vector3(-1.6f, 0f, -1f), at + new Vector3(-0.4f, 0f, 1.2f), at + new Vector3(0.6f, 0f, -0.8f), at + new Vector3(1.6f, 0f, 1f)]);
        dashed.Alignment = LineAlignment.Flat;
        dashed.StartWidth = dashed.EndWidth = 0.18f;
        dashed.StartColor = Color.White;
        dashed.EndColor = new Color(1f, 0.85f, 0.2f);
        dashed.DashLength = 0.35f;
        dashed.GapLength = 0.25f;
        dashed.DashSpeed = 0.6f;

        var solidGo = new GameObject("Solid line");
        solidGo.Transform.SetParent(go.Transform, false);
        var solid = solidGo.AddComponent<LineRenderer>();
        solid.SetPositions([at + new Vector3(-1.4f, 1.6f, 0f), at + new Vector3(0f, 2.2f, 0f), at + new Vector3(1.4f, 1.6f, 0f)]);
        solid.StartWidth = 0.12f;
        solid.EndWidth = 0.02f;
        solid.StartColor = new Color(1f, 0.3f, 0.3f);
        solid.EndColor = new Color(0.3f, 0.6f, 1f);
    }

    private static void Weather()
    {
        // Each rectangle is left, bottom or top edge, width and height as shares of the screen, so
        // it scales with the window. Rain spans 0 to 0.3 across, fog 0.33 to 0.67 and hail 0.7 to
        // 1, so no two of them overlap.
        foreach (var (kind, rect, color, count, size, speed) in (ReadOnlySpan<(WeatherKind, Vector4, Color, int, float, float)>)[
            (WeatherKind.Rain, new Vector4(0f, 0.55f, 0.3f, 0.45f), new Color(0.7f, 0.8f, 0.95f, 0.6f), 120, 0.06f, 1.6f),
            (WeatherKind.Fog, new Vector4(0.33f, 0f, 0.34f, 0.5f), new Color(0.85f, 0.88f, 0.92f, 0.55f), 14, 0.05f, 0.8f),
            (WeatherKind.Hail, new Vector4(0.7f, 0.55f, 0.3f, 0.45f), new Color(0.95f, 0.97f, 1f, 0.9f), 70, 0.02f, 1.3f)])
        {
            var go = new GameObject(kind.ToString());
            var w = go.AddComponent<WeatherOverlay>();
            w.Kind = kind;
            w.ScreenRect = rect;
            w.Color = color;
            w.Count = count;
            w.Size = size;
            w.Speed = speed;
            w.FogHeight = 0.8f;
            w.FadeSeconds = 0.3f;
        }
    }

    private static void Portrait()
    {
        var texture = new RenderTexture((int)PortraitSize.X, (int)PortraitSize.Y) { ClearColor = new Color(0.2f, 0.22f, 0.28f) };
        var go = new GameObject("PortraitCamera");
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 2.2f;
        cam.Depth = -1;
        cam.TargetTexture = texture;
        go.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(15f, -35f, 0f));
        // Aims at (-10, 1, -3), halfway between the walking unit at x = -12 and the working one at
        // x = -8, so both are in view; if those units move, this point has to follow.
        go.Transform.Position = new Vector3(-10f, 1f, -3f) - go.Transform.Forward * 20f;
        var view = new GameObject("Portrait").AddComponent<RenderTextureView>();
        view.Texture = texture;
        view.Position = PortraitPosition;
        view.Size = PortraitSize;
    }

    /// <summary>Keeps the showcase moving: parameters, triggers, the wind and the material swap on timers.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Set while the scene is built, and needed before the start method runs: a bool parameter
        /// for a unit that is still null then is skipped and not sent again.
        /// </summary>
        public Animator? Walker, Worker, Sick, Leveller, Dying, Cell;
        public MeshRenderer? Pillar;
        public Material[] PillarMaterials = [];
        /// <summary>
        /// Seconds since the driver's first frame, summed from the frame times.
        /// </summary>
        private float _clock;
        /// <summary>
        /// The last step played. It starts at 0, so step 0 is never played and the scene must be
        /// built in the state that step would set.
        /// </summary>
        private int _tick;

        /// <summary>
        /// Bool parameters keep their value, so setting them once keeps these three units in their
        /// loops; the triggers below have to be sent again for each round.
        /// </summary>
        protected override void OnStart()
        {
            Walker?.SetBool("Walking", true);
            Worker?.SetBool("Action", true);
            Sick?.SetBool("Sick", true);
        }

        /// <summary>
        /// Plays at most one step per frame. A frame longer than a quarter second can jump over
        /// steps, and their events are lost, not made up: going from step 2 to 4 leaves out the
        /// death at step 3 until step 15. The full pattern repeats after 480 steps, or two minutes.
        /// </summary>
        protected override void OnFrame()
        {
            _clock += Time.Delta;
            // Every quarter second, one step of a small score.
            var tick = (int)(_clock * 4f);
            if (tick == _tick)
            {
                return;
            }
            _tick = tick;
            // Steps 1, 9, 17 and so on: one jump every 2 s, the first after a quarter second.
            if (tick % 8 == 1)
            {
                Leveller?.SetTrigger("Level");
            }
            // A round of 3 s: the unit falls at step 3 (0.75 s), lies there for nine steps and is
            // put back on its feet at step 12, since its dead state has no exit.
            if (tick % 12 == 0)
            {
                Dying?.Play("Idle");
            }
            else if (tick % 12 == 3)
            {
                Dying?.SetTrigger("Dead");
            }
            // A round of 2.5 s: hidden at step 10, raised at step 12. The two steps between let
            // the lowered cell be seen before it rises.
            if (tick % 10 == 0)
            {
                Cell?.Play("Hidden");
            }
            else if (tick % 10 == 2)
            {
                Cell?.SetTrigger("Reveal");
            }
            if (tick % 4 == 0 && Pillar is not null && PillarMaterials.Length > 0)
            {
                // Changes once a second: step 4 gives index 1, step 8 gives 2 % 2 = 0. The length
                // check in the condition keeps the remainder from dividing by zero when no
                // materials were handed over.
                Pillar.SetSharedMaterial(0, PillarMaterials[tick / 4 % PillarMaterials.Length]);
            }
            if (tick % 16 == 0)
            {
                // Switches every 4 s: step 16 gives 1, an odd period with strong wind (1.5), and
                // step 32 gives 2, an even one with light wind (0.6).
                ShaderIds.SetGlobalFloat("_WindMult", tick / 16 % 2 == 0 ? 0.6f : 1.5f);
            }
        }
    }
}
