using System.Numerics;
using Tovel.Effects;
using Tovel.World;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The unit templates: the pupil (a small robed figure whose cloak takes the tribe colour), the
/// caravan (the covered wagon of the emblem drawn by a bison) and the encounter unit (a hooded traveller with a
/// staff). Each carries the parts the unit component refers to: body, collar and pulsing
/// renderers, attachment points, the destination flag, one load balloon per resource, the
/// moment effects and an animator with walk, work, sickness, level-up, job change, hit and death.
/// </summary>
public static class UnitTemplates
{
    /// <summary>The animated child of every unit.</summary>
    public const string BodyPath = "Body";

    private static AnimatorController? _controller;
    private static readonly Material _skin = new("Skin") { BaseColor = Palette.Lit(new Color(0.95f, 0.8f, 0.65f)) };
    private static readonly Material _cloth = new("Cloth") { BaseColor = Palette.Lit(new Color(0.85f, 0.82f, 0.75f)) };
    private static readonly Material _wood = new("Wagon wood") { BaseColor = Palette.Lit(Color.White) };
    private static readonly Material _flag = new("Flag") { BaseColor = new Color(1f, 0.85f, 0.3f), EmissionColor = new Color(0.2f, 0.15f, 0.02f) };

    /// <summary>The unit animations: parameters by the names the rules set, states built from the procedural clips.</summary>
    public static AnimatorController Controller()
    {
        if (_controller is not null)
        {
            return _controller;
        }
        var c = new AnimatorController("Unit")
            .AddParameter("Walking", AnimatorParameterType.Bool)
            .AddParameter("Action", AnimatorParameterType.Bool)
            .AddParameter("Sick", AnimatorParameterType.Bool)
            .AddParameter("Job", AnimatorParameterType.Int)
            .AddParameter("JobId", AnimatorParameterType.Int)
            .AddParameter("Level", AnimatorParameterType.Trigger)
            .AddParameter("Transform", AnimatorParameterType.Trigger)
            .AddParameter("Hit", AnimatorParameterType.Trigger)
            .AddParameter("Dead", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle");
        var walk = c.AddState("Walk", ProceduralClips.WalkBob(BodyPath));
        var act = c.AddState("Act", ProceduralClips.ActSwing(BodyPath + "/RHand", angle: 70f));
        var sick = c.AddState("Sick", ProceduralClips.SickDroop(BodyPath));
        var level = c.AddState("LevelUp", ProceduralClips.LevelUpJump(BodyPath));
        var job = c.AddState("JobChange", ProceduralClips.LevelUpJump(BodyPath, height: 0.4f, duration: 0.5f));
        var hit = c.AddState("Hit", ProceduralClips.HitRecoil(BodyPath));
        var dead = c.AddState("Dead", ProceduralClips.DeathFall(BodyPath));
        c.DefaultState = idle;
        idle.AddTransition(walk).When(AnimatorConditionMode.If, "Walking");
        walk.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Walking");
        idle.AddTransition(act).When(AnimatorConditionMode.If, "Action");
        act.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Action");
        idle.AddTransition(sick).When(AnimatorConditionMode.If, "Sick");
        sick.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Sick");
        foreach (var (state, trigger) in new[] { (level, "Level"), (job, "Transform"), (hit, "Hit") })
        {
            c.AddAnyStateTransition(state).When(AnimatorConditionMode.If, trigger).Blend(0f);
            state.AddTransition(idle).AfterExitTime();
        }
        c.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead");
        return _controller = c;
    }

    /// <summary>A pupil of the tribe: neutral cloth, a cloak that the unit set-up tints with the pupil's colour.</summary>
    public static UnitData Pupil()
    {
        var (root, unit, body) = Begin("Pupil", UnitType.pupil);
        unit.pupilColor = new Material("Pupil colour") { BaseColor = Palette.Lit(Palette.TribeColor(1)) };

        var robe = new LeanMesh();
        robe.Prism(Vector3.Zero, 0.26f, 0.5f, 6, Color.White, LeanMesh.Shade(Color.White, 0.9f));
        unit.body = Parts.Drawn(body, "Torso", robe.Build("Pupil robe"), _cloth, isStatic: false);
        var cloak = new LeanMesh();
        cloak.Frustum(new Vector3(0f, 0.16f, -0.02f), 0.34f, 0.2f, 0.4f, 6, Color.White);
        var cloakRenderer = Parts.Drawn(body, "Cloak", cloak.Build("Pupil cloak"), unit.pupilColor, isStatic: false);
        unit.pColorables = [cloakRenderer];
        var collar = new LeanMesh();
        collar.Prism(Vector3.Zero, 0.24f, 0.07f, 6, Color.White, Color.White);
        unit.collar = Parts.Drawn(body, "Collar", collar.Build("Pupil collar"), _cloth, isStatic: false, new Vector3(0f, 0.5f, 0f));
        var headRenderer = Head(body, new Vector3(0f, 0.57f, 0f));
        unit.colorables = [unit.body, cloakRenderer, unit.collar, headRenderer];

        Attachments(unit, body, 0.57f);
        Finish(root, unit, body, 1.1f, 0.4f);
        return unit;
    }

    /// <summary>The caravan: the covered wagon on four wheels behind a bison; it carries no job and never sleeps under a roof.</summary>
    public static UnitData Caravan()
    {
        var (root, unit, body) = Begin("Caravan", UnitType.caravan);
        unit.needsRoof = false;
        unit.canBeSick = false;
        unit.pupilColor = new Material("Caravan colour") { BaseColor = Palette.Lit(Palette.TribeColor(1)) };

        // The wagon of the emblem: its canvas stays cream; the tribe's colour flies on a pennant at
        // the back, so a tint never turns the whole wagon into one block of colour.
        var bed = new LeanMesh();
        Wagon.Body(bed, Vector3.Zero, hitched: true);
        unit.body = Parts.Drawn(body, "Wagon", bed.Build("Wagon box"), _wood, isStatic: false);
        var canopy = new LeanMesh();
        Wagon.Cover(canopy, Vector3.Zero);
        var canopyRenderer = Parts.Drawn(body, "Canopy", canopy.Build("Wagon canopy"), _wood, isStatic: false);
        var wheels = new LeanMesh();
        Wagon.Wheels(wheels, Vector3.Zero);
        unit.collar = Parts.Drawn(body, "Wheels", wheels.Build("Wagon wheels"), _wood, isStatic: false);
        var pennant = new LeanMesh();
        var pole = new Vector3(-Wagon.HalfWidth + 0.06f, 0.45f, -Wagon.HalfLength + 0.04f);
        pennant.Prism(pole, 0.02f, 0.75f, 3, Palette.Wood, Palette.Wood);
        var top = pole + new Vector3(0f, 0.75f, 0f);
        pennant.Quad(top, top + new Vector3(-0.02f, -0.05f, -0.32f), top + new Vector3(0f, -0.24f, 0f), top + new Vector3(0f, -0.24f, 0f), Color.White);
        pennant.Quad(top + new Vector3(0f, -0.24f, 0f), top + new Vector3(-0.02f, -0.05f, -0.32f), top, top, Color.White);
        var pennantRenderer = Parts.Drawn(body, "Pennant", pennant.Build("Wagon pennant"), unit.pupilColor, isStatic: false);
        unit.pColorables = [pennantRenderer];
        var beast = new LeanMesh();
        beast.At(new Vector3(0f, 0f, Wagon.HalfLength + 0.55f), 0f, 1.3f);
        ResourcePropsBeast(beast);
        Parts.Drawn(body, "Bison", beast.Build("Caravan bison"), _cloth, isStatic: false);
        unit.colorables = [canopyRenderer, unit.body, unit.collar];

        Attachments(unit, body, Wagon.Top - 0.28f);
        Finish(root, unit, body, Wagon.Top + 0.1f, 0.75f);
        return unit;
    }

    /// <summary>A foreign traveller met on the way: a hooded figure in grey-violet with a staff; not the tribe's.</summary>
    public static UnitData Encounter()
    {
        var (root, unit, body) = Begin("Encounter unit", UnitType.encounter);
        unit.owned = false;
        unit.maxMP = 1;
        var foreign = new Color(0.52f, 0.46f, 0.6f);
        unit.pupilColor = new Material("Traveller colour") { BaseColor = Palette.Lit(foreign) };

        var robe = new LeanMesh();
        robe.Cone(Vector3.Zero, 0.3f, 0.75f, 6, Color.White);
        unit.body = Parts.Drawn(body, "Robe", robe.Build("Traveller robe"), unit.pupilColor, isStatic: false);
        unit.pColorables = [unit.body];
        var collar = new LeanMesh();
        collar.Prism(Vector3.Zero, 0.2f, 0.06f, 6, Color.White, Color.White);
        unit.collar = Parts.Drawn(body, "Collar", collar.Build("Traveller collar"), _cloth, isStatic: false, new Vector3(0f, 0.5f, 0f));
        var headRenderer = Head(body, new Vector3(0f, 0.55f, 0f));
        var hood = new LeanMesh();
        hood.Cone(Vector3.Zero, 0.2f, 0.34f, 6, LeanMesh.Shade(foreign, 0.8f));
        Parts.Drawn(body, "Hood", hood.Build("Traveller hood"), _cloth, isStatic: false, new Vector3(0f, 0.74f, -0.02f));
        unit.colorables = [unit.body, unit.collar, headRenderer];

        Attachments(unit, body, 0.55f);
        var staff = new LeanMesh();
        staff.Prism(Vector3.Zero, 0.03f, 1.0f, 3, Palette.Wood, Palette.Wood);
        staff.Cone(new Vector3(0f, 1.0f, 0f), 0.08f, 0.14f, 4, Palette.Crystal);
        Parts.Drawn(unit.rHandRoot!.GameObject, "Staff", staff.Build("Traveller staff"), _cloth, isStatic: false, new Vector3(0f, -0.45f, 0.05f));
        Finish(root, unit, body, 1.1f, 0.4f);
        return unit;
    }

    private static (GameObject Root, UnitData Unit, GameObject Body) Begin(string name, UnitType type)
    {
        var root = GameObject.CreateTemplate(name);
        var unit = root.AddComponent<UnitData>();
        unit.type = type;
        var body = Parts.Child(root, BodyPath);
        return (root, unit, body);
    }

    private static MeshRenderer Head(GameObject body, Vector3 at)
    {
        var head = new LeanMesh();
        head.Block(Vector3.Zero, new Vector3(0.3f, 0.28f, 0.28f), Color.White);
        // Two eyes on the face (+z is where the unit looks).
        head.Block(new Vector3(0.07f, 0.13f, 0.14f), new Vector3(0.05f, 0.06f, 0.01f), new Color(0.15f, 0.12f, 0.1f));
        head.Block(new Vector3(-0.07f, 0.13f, 0.14f), new Vector3(0.05f, 0.06f, 0.01f), new Color(0.15f, 0.12f, 0.1f));
        return Parts.Drawn(body, "Head", head.Build("Unit head"), _skin, isStatic: false, at);
    }

    // A bison in the drawbar: low and long, a shaggy hump over the shoulders, the head hung low
    // with two pale horns, on four legs.
    private static void ResourcePropsBeast(LeanMesh m)
    {
        var coat = Palette.Beast;
        var shag = LeanMesh.Shade(Palette.Beast, 0.75f);
        foreach (var (x, z) in new[] { (-0.1f, -0.15f), (0.1f, -0.15f), (-0.1f, 0.15f), (0.1f, 0.15f) })
        {
            m.Block(new Vector3(x, 0f, z), new Vector3(0.07f, 0.12f, 0.07f), LeanMesh.Shade(coat, 0.55f));
        }
        m.Block(new Vector3(0f, 0.12f, -0.03f), new Vector3(0.28f, 0.16f, 0.44f), coat);
        m.Block(new Vector3(0f, 0.12f, 0.13f), new Vector3(0.32f, 0.24f, 0.2f), shag);
        m.Block(new Vector3(0f, 0.1f, 0.3f), new Vector3(0.16f, 0.15f, 0.14f), LeanMesh.Shade(coat, 0.6f));
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Cone(new Vector3(x * 0.09f, 0.23f, 0.3f), 0.025f, 0.08f, 3, Palette.Horn);
        }
    }

    private static void Attachments(UnitData unit, GameObject body, float headY)
    {
        unit.headRoot = Parts.Child(body, "HeadRoot", new Vector3(0f, headY + 0.28f, 0f)).Transform;
        unit.tailRoot = Parts.Child(body, "TailRoot", new Vector3(0f, 0.25f, -0.28f)).Transform;
        var rHand = Parts.Child(body, "RHand", new Vector3(0.3f, 0.35f, 0.05f));
        unit.rHandRoot = rHand.Transform;
        unit.lHandRoot = Parts.Child(body, "LHand", new Vector3(-0.3f, 0.35f, 0.05f)).Transform;
        var trail = Parts.Child(rHand, "HandTrail", new Vector3(0f, 0f, 0.2f), active: false);
        var t = trail.AddComponent<TrailRenderer>();
        t.Time = 0.3f;
        t.StartWidth = 0.18f;
        t.StartColor = new Color(1f, 0.95f, 0.7f, 0.9f);
        t.EndColor = new Color(1f, 0.6f, 0.3f, 0f);
        unit.handTrails = [t];
    }

    private static void Finish(GameObject root, UnitData unit, GameObject body, float top, float radius)
    {
        unit.animator = root.AddComponent<Animator>();
        // A click on the body selects the unit: the body stands off its cell's centre, so it is
        // picked as an upright cylinder from the feet to the top of the head, not by its hex.
        root.AddComponent<Selectable>().unit = unit;
        var collider = root.AddComponent<BodyCollider>();
        collider.Radius = radius;
        collider.Height = top;
        unit.animator.Controller = Controller();

        // The destination flag: the unit set-up detaches it and plants it where the unit goes.
        var flag = new LeanMesh();
        flag.Prism(Vector3.Zero, 0.03f, 0.9f, 3, Palette.Wood, Palette.Wood);
        flag.Quad(new Vector3(0f, 0.9f, 0f), new Vector3(0.35f, 0.8f, 0f), new Vector3(0.35f, 0.62f, 0f), new Vector3(0f, 0.55f, 0f), Color.White);
        flag.Quad(new Vector3(0f, 0.55f, 0f), new Vector3(0.35f, 0.62f, 0f), new Vector3(0.35f, 0.8f, 0f), new Vector3(0f, 0.9f, 0f), Color.White);
        unit.flag = Parts.Child(root, "Flag", active: false);
        Parts.Renderer(unit.flag, flag.Build("Flag"), _flag, isStatic: false);

        // The balloon on its string, with one load look per resource kind.
        var balloon = Parts.Child(root, "Balloon", new Vector3(0.35f, top + 0.5f, 0f));
        unit.balloon = balloon.AddComponent<SmoothChainScript>();
        var loads = new List<ResourceObject>();
        foreach (var r in Enum.GetValues<ResourceType>())
        {
            if (r is ResourceType.none or ResourceType.length)
            {
                continue;
            }
            var load = new LeanMesh();
            load.Rock(Vector3.Zero, 0.22f, 0.42f, Palette.OfResource(r), lean: 0f);
            load.Prism(new Vector3(0f, -0.45f, 0f), 0.01f, 0.45f, 3, Palette.Horn, Palette.Horn);
            var go = Parts.Child(balloon, "Load " + r, active: false);
            Parts.Renderer(go, load.Build("Load " + r), _cloth, isStatic: false);
            loads.Add(new ResourceObject(r, go));
        }
        unit.resourceBalloon = [.. loads];

        var fx = Parts.Child(root, "FX", new Vector3(0f, top * 0.6f, 0f));
        GameObject Effect(string name, Action<GameObject> build)
        {
            var go = Parts.Child(fx, name, active: false);
            build(go);
            return go;
        }
        unit.levelUpFx = Effect("LevelUp", go => EffectTemplates.Burst(go, new Color(1f, 0.85f, 0.3f), 24, 3f, 0.4f));
        unit.healFx = Effect("Heal", go => EffectTemplates.Burst(go, new Color(0.45f, 1f, 0.55f), 16, 1.5f, -0.2f));
        unit.hitFx = Effect("Hit", go => EffectTemplates.Burst(go, new Color(1f, 0.3f, 0.25f), 12, 2.5f, 0.8f));
        unit.deathFx = Effect("Death", go => EffectTemplates.Burst(go, new Color(0.75f, 0.75f, 0.85f), 20, 1.2f, -0.3f));
        unit.sickFx = Effect("Sick", go => EffectTemplates.Trickle(go, new Color(0.5f, 0.8f, 0.3f), -0.05f));
        unit.inactiveFx = Effect("Inactive", go => EffectTemplates.Trickle(go, new Color(0.8f, 0.85f, 1f), -0.02f));

        // Chips flying off the pupil's hands while it gathers, shown by the effect's switch.
        var gather = Parts.Child(root, "GatherFx", new Vector3(0f, top * 0.45f, 0.25f), active: false);
        EffectTemplates.Trickle(gather, new Color(0.93f, 0.82f, 0.55f), 0.35f);
        unit.gatherFx = gather.AddComponent<GatherFXController>();
        foreach (var r in Enum.GetValues<ResourceType>())
        {
            unit.gatherFx.colorByResource[r] = Palette.OfResource(r);
        }
        unit.craftFx = Parts.Child(root, "CraftFx", active: false).AddComponent<CraftFXController>();
        unit.sound = Parts.Child(root, "Sound").AddComponent<VadrelSoundPlayer>();
        _ = body;
    }
}
