/*
 * Makes the building models out of simple shapes in code and fills in the fields that the building
 * rules switch. Building and Ghost both ask StyleOf for the shape, colours and resource of a type,
 * then have StaticTier draw into a LeanMesh that Parts.Drawn hangs under the template's root.
 * Building adds the mobile tiers, the fence, the totem, the stock and the effects, and leaves most
 * of these switched off for the rules to show. Burned stands apart and uses no style. The
 * materials and the totem's slot controller are static and shared by the templates.
 */
using System.Numerics;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The building templates, their placement ghosts and the burned remnant. Every building type
/// gets a look from a few shapes (a round hut, a house, a tower, a pen, a stall, a pit, a work
/// spot) in its own colours, with its resource shown beside it. Tiers add on: tier 1 is the main
/// shape, tier 2 an annex, tier 3 a tribe banner; the mobile look is a tent camp. The settled caravan has a look of its
/// own, the parked wagon with a tent and a fire, shown whatever its tier. A totem shows
/// the worker slots, a fence the neighbour bonus; foundations, the building site, repair and
/// fire effects are switched by the building rules.
/// </summary>
public static class BuildingTemplates
{
    /// <summary>
    /// The main shape picks a case in StaticTier, where Spot is the default case. It also steers
    /// Building: Camp makes a building not permanent, and Spot leaves out the neighbour fence.
    /// </summary>
    private enum Shape { Hut, House, Tower, Pen, Stall, Pit, Spot, Camp }

    /// <summary>
    /// Body and Roof colour the main shape, the annex and the tents, and Roof also colours the
    /// totem. A Resource of none means that no stock is made.
    /// </summary>
    private readonly record struct Style(Shape Shape, Color Body, Color Roof, ResourceType Resource);

    /// <summary>
    /// One white material serves the meshes of all types, because the colours are given to the
    /// shapes in the mesh and not to the material.
    /// </summary>
    private static readonly Material _material = new("Buildings") { BaseColor = Palette.Lit(Color.White) };
    /// <summary>
    /// The ghost's mesh is drawn by the same StaticTier as the real building, so the pale look
    /// comes from this material alone: alpha 0.45 with a faint glow of its own.
    /// </summary>
    private static readonly Material _ghost = new("Ghost") { BaseColor = new Color(0.6f, 0.95f, 1f, 0.45f), EmissionColor = new Color(0.1f, 0.2f, 0.25f), Transparent = true };
    /// <summary>
    /// The rings are kept apart from the building material, as the clips of SlotController animate
    /// their colour.
    /// </summary>
    private static readonly Material _ring = new("Totem ring") { BaseColor = Palette.Lit(Color.White) };
    /// <summary>
    /// Null until the first call of SlotController, which then hands the same controller to each
    /// ring of each totem.
    /// </summary>
    private static AnimatorController? _slot;

    /// <summary>The number of tiers a building has, static and mobile.</summary>
    public const int TierCount = 3;

    /// <summary>The worker-slot rings of a totem.</summary>
    public const int TotemSlots = 3;

    /// <summary>Every building type that has a template.</summary>
    public static IEnumerable<BuildingType> Types => Enum.GetValues<BuildingType>().Where(t => t != BuildingType.none);

    /// <summary>
    /// A type without a line of its own falls to the last case: a work spot with a crystal-coloured
    /// pennant and no resource, so Building gives it neither stock nor fence. A new building type
    /// therefore works without an entry here, but looks like that spot.
    /// </summary>
    private static Style StyleOf(BuildingType type) => type switch
    {
        BuildingType.gathererHut => new(Shape.Hut, Palette.Plank, Palette.Thatch, ResourceType.fruits),
        BuildingType.sawmill => new(Shape.House, Palette.Wood, Palette.Plank, ResourceType.wood),
        BuildingType.hunterLodge => new(Shape.Hut, Palette.Deer, Palette.DarkEarth, ResourceType.venison),
        BuildingType.fishery => new(Shape.Stall, Palette.Plank, Palette.Water, ResourceType.fish),
        BuildingType.quarry => new(Shape.Pit, Palette.Stone, Palette.Plank, ResourceType.stone),
        BuildingType.mine => new(Shape.Pit, Palette.DarkRock, Palette.Wood, ResourceType.ore),
        BuildingType.farm => new(Shape.House, new Color(0.75f, 0.35f, 0.25f), Palette.Thatch, ResourceType.cereals),
        BuildingType.pasture => new(Shape.Pen, Palette.Plank, Palette.Thatch, ResourceType.wool),
        BuildingType.dispensary => new(Shape.Hut, new Color(0.55f, 0.7f, 0.5f), Palette.Thatch, ResourceType.spice),
        BuildingType.bakery => new(Shape.House, new Color(0.9f, 0.8f, 0.6f), new Color(0.7f, 0.35f, 0.25f), ResourceType.ration),
        BuildingType.cookhouse => new(Shape.Hut, new Color(0.8f, 0.6f, 0.4f), new Color(0.5f, 0.3f, 0.2f), ResourceType.ration),
        BuildingType.caravan => new(Shape.Camp, Palette.Plank, Palette.TribeColor(1), ResourceType.none),
        BuildingType.camp => new(Shape.Camp, Palette.Thatch, new Color(0.75f, 0.55f, 0.35f), ResourceType.none),
        BuildingType.workshop => new(Shape.House, Palette.Plank, Palette.DarkRock, ResourceType.wood),
        BuildingType.market => new(Shape.Stall, Palette.Plank, new Color(0.9f, 0.45f, 0.3f), ResourceType.fruits),
        BuildingType.council => new(Shape.Tower, Palette.Stone, Palette.Mystic, ResourceType.knowledge),
        BuildingType.silo => new(Shape.Tower, Palette.Plank, Palette.Thatch, ResourceType.cereals),
        BuildingType.remains => new(Shape.Spot, Palette.Ruin, Palette.Thatch, ResourceType.knowledge),
        BuildingType.smallSawmill => new(Shape.Spot, Palette.Wood, Palette.Plank, ResourceType.wood),
        BuildingType.smallHut => new(Shape.Spot, Palette.Plank, Palette.Thatch, ResourceType.fruits),
        BuildingType.smallDispensarySpice => new(Shape.Spot, Palette.Plank, Palette.Spice, ResourceType.spice),
        BuildingType.smallDispensaryAloe => new(Shape.Spot, Palette.Plank, Palette.MushCap, ResourceType.mush),
        BuildingType.smallDispensaryPotion => new(Shape.Spot, Palette.Plank, Palette.Potion, ResourceType.potion),
        BuildingType.smallHunterVenison => new(Shape.Spot, Palette.Plank, Palette.Deer, ResourceType.venison),
        BuildingType.smallHunterVenison2 => new(Shape.Spot, Palette.Plank, Palette.Boar, ResourceType.venison2),
        BuildingType.smallFisherFish => new(Shape.Spot, Palette.Plank, Palette.Fish, ResourceType.fish),
        BuildingType.smallFisherFish2 => new(Shape.Spot, Palette.Plank, Palette.Fish2, ResourceType.fish2),
        BuildingType.smallCaravanBeast => new(Shape.Spot, Palette.Plank, Palette.Beast, ResourceType.beast),
        BuildingType.smallFarmCereals => new(Shape.Spot, Palette.Plank, Palette.Cereal, ResourceType.cereals),
        BuildingType.smallPastureWool => new(Shape.Spot, Palette.Plank, Palette.Wool, ResourceType.wool),
        BuildingType.smallMineOre => new(Shape.Spot, Palette.DarkRock, Palette.Ore, ResourceType.ore),
        BuildingType.smallQuarryStone => new(Shape.Spot, Palette.Stone, Palette.Stone, ResourceType.stone),
        _ => new(Shape.Spot, Palette.Plank, Palette.Crystal, ResourceType.none),
    };

    /// <summary>The template of a building type.</summary>
    public static BuildingData Building(BuildingType type)
    {
        var style = StyleOf(type);
        var root = GameObject.CreateTemplate("Building " + type);
        var b = root.AddComponent<BuildingData>();
        b.type = type;
        // Only the caravan and the camp have the Camp shape, so they alone are not permanent.
        b.permanent = style.Shape is not Shape.Camp;
        if (type == BuildingType.caravan)
        {
            // The settled caravan houses the travelling tribe and lets a few pupils gather around it.
            b.maxWorkers = 4;
            b.maxHousing = 8;
        }
        else if (type == BuildingType.gathererHut)
        {
            // Pickers working from a hut among the bushes fill their baskets a day sooner and bring
            // back more than those gathering for the camp: the hut is what lets a small tribe eat
            // more than it needs.
            b.workTimeMod = -1;
            b.resourceGainedMultiplier = 1.25f;
        }

        // The two parents keep the static and the mobile looks apart. Their tiers have the same
        // names, Tier1 to Tier3, under each.
        var statics = Parts.Child(root, "Static");
        var mobiles = Parts.Child(root, "Mobile");
        var staticTiers = new GameObject?[TierCount];
        var mobileTiers = new GameObject?[TierCount];
        if (type == BuildingType.caravan)
        {
            // The settled caravan is made in place and never built, so the rules never show a tier
            // of it: its look stands beside the tier roots, which stay empty, and is the same
            // whether it was just settled or loaded.
            var camp = new LeanMesh();
            SettledCamp(camp);
            Parts.Drawn(root, SettledCampName, camp, _material, isStatic: true);
        }
        // Tiers count from 1 here, to match the object names and the cases of StaticTier and
        // MobileTier, while the arrays count from 0: tier 3 is stored at index 2.
        for (var tier = 1; tier <= TierCount; tier++)
        {
            if (type == BuildingType.caravan)
            {
                // Empty objects rather than nulls, so the caravan's arrays are as full as those of
                // other types and code that switches a tier finds an object there.
                staticTiers[tier - 1] = Parts.Child(statics, "Tier" + tier);
                mobileTiers[tier - 1] = Parts.Child(mobiles, "Tier" + tier, active: false);
                continue;
            }
            // A tier's mesh holds only what that tier adds. The tier 2 object is the annex alone,
            // so a full second-tier look needs the tier 1 object shown with it.
            var s = new LeanMesh();
            StaticTier(s, style, tier);
            staticTiers[tier - 1] = Parts.Drawn(statics, "Tier" + tier, s, _material, isStatic: true);
            var m = new LeanMesh();
            MobileTier(m, style, tier);
            // The building rules show one look at a time; a fresh copy shows the permanent one.
            mobileTiers[tier - 1] = Parts.Drawn(mobiles, "Tier" + tier, m, _material, isStatic: true, active: false);
        }
        b.staticTierRoots = staticTiers;
        b.mobileTierRoots = mobileTiers;

        // Posts and beams of the building site, off in a fresh copy until the rules show them.
        var foundations = new LeanMesh();
        Foundations(foundations);
        b.foundations = Parts.Drawn(root, "Foundations", foundations, _material, isStatic: true, active: false);

        // Work spots get no fence, so their proximityFence keeps the value it has in a new
        // BuildingData.
        if (style.Shape != Shape.Spot)
        {
            var fence = new LeanMesh();
            // Uses the default ring of 12 posts at radius 1.55, which runs outside the main shape;
            // the pen draws its own smaller one with the same method.
            Fence(fence);
            b.proximityFence = Parts.Drawn(root, "ProximityFence", fence, _material, isStatic: true, active: false);
        }

        // The totem stands at a corner of the building, and the pole and rings below are placed
        // relative to it.
        var totem = Parts.Child(root, "Totem", new Vector3(-0.95f, 0f, -0.55f));
        var pole = new LeanMesh();
        pole.Prism(Vector3.Zero, 0.06f, 1.1f, 4, style.Roof, Palette.Wood);
        pole.Cone(new Vector3(0f, 1.1f, 0f), 0.12f, 0.2f, 4, style.Roof);
        Parts.Renderer(totem, pole.Build("Totem pole"), _material, isStatic: false);
        // One animator for each ring, so that each slot can be given its own "id" although the
        // controller is shared.
        var rings = new Animator?[TotemSlots];
        for (var i = 0; i < TotemSlots; i++)
        {
            var ring = new LeanMesh();
            ring.Prism(Vector3.Zero, 0.13f, 0.08f, 6, Palette.Gold, LeanMesh.Shade(Palette.Gold, 0.8f));
            // The rings sit up the pole at 0.3, 0.52 and 0.74. The top one ends at 0.82, below the
            // pole's end at 1.1; more slots or wider steps would need a taller pole.
            var go = Parts.Child(totem, "Slot" + i, new Vector3(0f, 0.3f + (0.22f * i), 0f));
            Parts.Renderer(go, ring.Build("Totem ring"), _ring, isStatic: false);
            var a = go.AddComponent<Animator>();
            // The controller starts with "id" 1, whose look has scale 0, so a ring stays hidden
            // until the rules give it another number.
            a.Controller = SlotController();
            rings[i] = a;
        }
        b.totem = totem;
        b.totemCicles = rings;

        // The caravan, the camp and the types without a style entry have no resource and skip
        // this, so resourceObjects is not set for them.
        if (style.Resource != ResourceType.none)
        {
            var stock = new LeanMesh();
            // The scatter is seeded from the type's name, so a type's stock is laid out by its
            // name and not by the order in which templates are made. Renaming an enum member can
            // rearrange its stock.
            var sc = new Scatter(StableHash.Of(type.ToString()));
            ResourceProps.Cluster(stock, style.Resource, new Vector3(0.95f, 0f, -0.5f), 20f, ref sc);
            b.resourceObjects = [Parts.Drawn(root, "Stock", stock, _material, isStatic: false, active: false)];
        }

        var site = Parts.Child(root, "BuildFX", new Vector3(0f, 0.3f, 0f), active: false);
        EffectTemplates.Puff(site);
        // Puff adds the particle system and sets it to play once, so it must run before this line,
        // which finds that system and makes it loop. The burst then repeats every 1.2 seconds, the
        // puff's duration, while the site is shown.
        site.GetComponent<ParticleSystem>()!.Main.Loop = true;
        var repair = Parts.Child(root, "RepairFx", new Vector3(0f, 0.8f, 0f));
        EffectTemplates.Burst(repair, new Color(1f, 0.9f, 0.5f), 12, 2f, 0.6f);
        var repairSystem = repair.GetComponent<ParticleSystem>()!;
        // The repair object is left active, unlike the building site and the fires, so without
        // this its sparks would fly as soon as a copy wakes. The rules get the particle system
        // itself and start it when needed.
        repairSystem.Main.PlayOnAwake = false;
        b.repairFx = repairSystem;
        var fires = new GameObject?[TierCount];
        // Here the tier counts from 0, so index 0 is named Fire1. Each fire burns higher and wider
        // than the one before: heights 0.4, 0.7 and 1.0, with radii 0.5, 0.7 and 0.9.
        for (var tier = 0; tier < TierCount; tier++)
        {
            var f = Parts.Child(root, "Fire" + (tier + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, 0.4f + (0.3f * tier), 0f), active: false);
            EffectTemplates.Fire(f, 0.5f + (0.2f * tier));
            fires[tier] = f;
        }
        b.buildFX = site;
        b.fireFX = fires;
        return b;
    }

    /// <summary>The placement ghost of a building type: its first-tier shape in a pale see-through blue.</summary>
    public static BuildingData Ghost(BuildingType type)
    {
        var style = StyleOf(type);
        var root = GameObject.CreateTemplate("Ghost " + type);
        var b = root.AddComponent<BuildingData>();
        b.type = type;
        // Marks the ghost as not owned, which sets it apart from a real building of the same type.
        b.owned = false;
        var m = new LeanMesh();
        // Tier 1 is asked for whatever the type, so the caravan's ghost shows the two tents of the
        // Camp shape and not the settled wagon that Building draws.
        StaticTier(m, style, 1);
        var shape = Parts.Drawn(root, "Shape", m, _ghost, isStatic: false);
        // Both lists hold the same single object, so the shape stands for either look, and
        // switching it through one list switches it in the other. Only index 0 exists, unlike the
        // three tiers of a real building.
        b.staticTierRoots = [shape];
        b.mobileTierRoots = [shape];
        return b;
    }

    /// <summary>What a destroyed building leaves: a scorched patch, charred posts and a fallen beam, still smoking.</summary>
    public static GameObject Burned()
    {
        var root = GameObject.CreateTemplate("Burned building");
        var m = new LeanMesh();
        var y = Palette.GroundHeight(CellType.plain);
        m.Disc(new Vector3(0f, y + 0.02f, 0f), 1.05f, 6, Palette.Ash, 30f);
        // Each entry is x, z and the height of the post; the uneven heights, 0.25 to 0.6, make the
        // posts look burned down.
        foreach (var (x, z, h) in new[] { (-0.5f, -0.4f, 0.55f), (0.5f, -0.35f, 0.35f), (0.4f, 0.45f, 0.6f), (-0.45f, 0.4f, 0.25f) })
        {
            m.Prism(new Vector3(x, y, z), 0.07f, h, 4, Palette.Ember, Palette.Ash);
        }
        // At moves and turns what is drawn after it, so the beam is given at zero and lands turned
        // by 35 degrees. Home on the next line ends that placement; without it the rock would be
        // moved and turned as well.
        m.At(new Vector3(0f, y + 0.05f, 0f), 35f).Block(Vector3.Zero, new Vector3(1.1f, 0.1f, 0.12f), Palette.Ash);
        m.Home().Rock(new Vector3(0.1f, y, -0.1f), 0.2f, 0.12f, Palette.Ember, lean: 0f);
        Parts.Drawn(root, "Remnant", m, _material, isStatic: true);
        var smoke = Parts.Child(root, "Smoke", new Vector3(0.1f, y + 0.2f, -0.1f));
        EffectTemplates.Smoke(smoke);
        return root;
    }

    /// <summary>The totem slot look by the integer "id": 1 beyond the building's workers (hidden), 2 free (dim), 3 taken (bright).</summary>
    public static AnimatorController SlotController()
    {
        // Made once and then reused, as the states and transitions are the same for all totems.
        if (_slot is not null)
        {
            return _slot;
        }
        var c = new AnimatorController("Totem slot").AddParameter("id", AnimatorParameterType.Int, 1f);
        // Each look sets the same six properties, scale and colour, so a ring entering a state
        // takes its whole look from it and keeps nothing of the last one.
        AnimationClip Look(string name, float scale, float light) => new AnimationClip(name, 1f, loop: true)
            .SetCurve("", AnimatedProperty.ScaleX, Curve.Constant(scale))
            .SetCurve("", AnimatedProperty.ScaleY, Curve.Constant(scale))
            .SetCurve("", AnimatedProperty.ScaleZ, Curve.Constant(scale))
            .SetCurve("", AnimatedProperty.ColorR, Curve.Constant(light))
            .SetCurve("", AnimatedProperty.ColorG, Curve.Constant(light))
            .SetCurve("", AnimatedProperty.ColorB, Curve.Constant(light));
        var beyond = c.AddState("Beyond", Look("Beyond", 0f, 1f));
        var free = c.AddState("Free", Look("Free", 1f, 0.35f));
        var taken = c.AddState("Taken", Look("Taken", 1.15f, 1f));
        c.DefaultState = beyond;
        // Each state can be reached from any other by its number alone, so the rules may jump from
        // 1 to 3 without passing 2. A number outside 1 to 3 matches no transition and leaves the
        // ring as it is.
        foreach (var (state, id) in new[] { (beyond, 1f), (free, 2f), (taken, 3f) })
        {
            c.AddAnyStateTransition(state).When(AnimatorConditionMode.Equals, "id", id).Blend(0.15f);
        }
        return _slot = c;
    }

    /// <summary>
    /// Draws the part that one tier adds, standing on the height of the plain. Tiers 2 and 3 return
    /// early and ignore the shape, so the annex and banner stand in the same place for all types;
    /// any other tier draws the main shape.
    /// </summary>
    private static void StaticTier(LeanMesh m, Style style, int tier)
    {
        var y = Palette.GroundHeight(CellType.plain);
        var at = new Vector3(0f, y, 0f);
        if (tier == 2)
        {
            // An annex beside the main shape.
            var annex = at + new Vector3(0.75f, 0f, 0.45f);
            // The annex wall is 0.35 high and its roof starts at that height, a little wider than
            // the wall on each side. Change the two heights together.
            m.Block(annex, new Vector3(0.5f, 0.35f, 0.45f), style.Body);
            m.Roof(annex + new Vector3(0f, 0.35f, 0f), new Vector3(0.58f, 0.22f, 0.52f), style.Roof);
            return;
        }
        if (tier == 3)
        {
            Banner(m, at + new Vector3(-0.6f, 0f, 0.65f), 1.5f);
            return;
        }
        switch (style.Shape)
        {
            case Shape.Hut:
                m.Prism(at, 0.6f, 0.5f, 6, style.Body, LeanMesh.Shade(style.Body, 0.85f));
                // The roof starts at 0.48, just below the wall's top at 0.5, so no gap shows, and
                // reaches 0.18 past the wall as eaves.
                m.Cone(at + new Vector3(0f, 0.48f, 0f), 0.78f, 0.6f, 6, style.Roof);
                m.Block(at + new Vector3(0f, 0f, 0.55f), new Vector3(0.2f, 0.32f, 0.04f), Palette.DarkEarth);
                break;
            case Shape.House:
                m.Block(at, new Vector3(1.1f, 0.55f, 0.8f), style.Body);
                m.Roof(at + new Vector3(0f, 0.55f, 0f), new Vector3(1.25f, 0.45f, 0.95f), style.Roof);
                // The chimney starts inside the roof, which spans 0.55 to 1.0, and ends at 1.1,
                // just above the ridge.
                m.Block(at + new Vector3(0.3f, 0.7f, -0.15f), new Vector3(0.14f, 0.4f, 0.14f), Palette.Stone);
                break;
            case Shape.Tower:
                m.Prism(at, 0.48f, 1.2f, 6, style.Body, LeanMesh.Shade(style.Body, 0.85f));
                m.Cone(at + new Vector3(0f, 1.2f, 0f), 0.62f, 0.6f, 6, style.Roof);
                break;
            case Shape.Pen:
                // Fence finds the ground height itself and is centred on the building, so it takes
                // no position. Six posts at radius 0.9 make the pen.
                Fence(m, 0.9f, 6);
                m.Block(at + new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.55f, 0.35f, 0.45f), style.Body);
                m.Roof(at + new Vector3(-0.3f, 0.35f, -0.3f), new Vector3(0.65f, 0.22f, 0.55f), style.Roof);
                break;
            case Shape.Stall:
                foreach (var (x, z) in new[] { (-0.5f, -0.4f), (0.5f, -0.4f), (0.5f, 0.4f), (-0.5f, 0.4f) })
                {
                    m.Prism(at + new Vector3(x, 0f, z), 0.05f, 0.6f, 4, Palette.Wood, Palette.Wood);
                }
                m.Roof(at + new Vector3(0f, 0.6f, 0f), new Vector3(1.25f, 0.3f, 1.0f), style.Roof);
                m.Block(at + new Vector3(0f, 0f, 0.3f), new Vector3(0.9f, 0.3f, 0.25f), style.Body);
                break;
            case Shape.Pit:
                // Raised by 0.02 so that the disc does not flicker against the ground in the same
                // plane.
                m.Disc(at + new Vector3(0f, 0.02f, 0f), 0.6f, 6, Palette.Ash);
                m.Prism(at + new Vector3(-0.45f, 0f, 0f), 0.06f, 0.7f, 4, Palette.Wood, Palette.Wood);
                m.Prism(at + new Vector3(0.45f, 0f, 0f), 0.06f, 0.7f, 4, Palette.Wood, Palette.Wood);
                // The beam lies on the two posts, which are 0.7 high and stand at 0.45 to either
                // side; its length of 1.05 carries it slightly past both.
                m.Block(at + new Vector3(0f, 0.7f, 0f), new Vector3(1.05f, 0.1f, 0.12f), style.Roof);
                m.Rock(at + new Vector3(0.3f, 0f, 0.55f), 0.3f, 0.3f, style.Body);
                break;
            // Building reaches this for the camp only, because it draws the caravan through
            // SettledCamp; the caravan's ghost comes here too.
            case Shape.Camp:
                Tent(m, at + new Vector3(-0.25f, 0f, 0.1f), 0.6f, 0.9f, style.Roof);
                Tent(m, at + new Vector3(0.55f, 0f, -0.35f), 0.42f, 0.65f, LeanMesh.Shade(style.Roof, 0.85f));
                m.Block(at + new Vector3(0.4f, 0f, 0.55f), new Vector3(0.5f, 0.25f, 0.35f), style.Body);
                break;
            default:
                // A work spot: a stake with a pennant in the resource's colour and a small mat.
                m.Disc(at + new Vector3(0f, 0.02f, 0f), 0.42f, 6, LeanMesh.Shade(style.Body, 0.9f), 30f);
                m.Prism(at, 0.05f, 0.8f, 3, Palette.Wood, Palette.Wood);
                // The last corner is given twice, which makes the quad a triangle. The next line
                // gives the corners in reverse order, so the pennant is seen from both sides.
                m.Quad(at + new Vector3(0f, 0.8f, 0f), at + new Vector3(0.32f, 0.72f, 0f), at + new Vector3(0f, 0.6f, 0f), at + new Vector3(0f, 0.6f, 0f), style.Roof);
                m.Quad(at + new Vector3(0f, 0.6f, 0f), at + new Vector3(0.32f, 0.72f, 0f), at + new Vector3(0f, 0.8f, 0f), at + new Vector3(0f, 0.8f, 0f), style.Roof);
                break;
        }
    }

    /// <summary>The name of the settled caravan's own look under its building.</summary>
    public const string SettledCampName = "SettledCamp";

    /// <summary>
    /// The settled caravan: the wagon parked with its drawbar on the ground, a tent in the tribe's
    /// colour beside it, a ring of stones round a fire and two crates unloaded.
    /// </summary>
    private static void SettledCamp(LeanMesh m)
    {
        var y = Palette.GroundHeight(CellType.plain);
        var wagon = new Vector3(-0.3f, y, 0.15f);
        // The wagon's parts are drawn at zero and placed together by this one move and turn. The
        // Home after them is needed, since the tent and the fire are given from the building's own
        // centre.
        m.At(wagon, -25f);
        Wagon.Body(m, Vector3.Zero, hitched: false);
        Wagon.Wheels(m, Vector3.Zero);
        Wagon.Cover(m, Vector3.Zero);
        m.Home();
        Tent(m, new Vector3(0.65f, y, 0.35f), 0.42f, 0.7f, Palette.TribeColor(1));
        var fire = new Vector3(0.45f, y, -0.55f);
        for (var i = 0; i < 6; i++)
        {
            // The fire's position already includes the ground height, so the ring adds only the
            // offset of each of the six stones, 60 degrees apart.
            m.Rock(fire + LeanMesh.Ring(i, 6, 0.2f), 0.06f, 0.06f, Palette.Stone, lean: 0f);
        }
        m.Disc(fire + new Vector3(0f, 0.01f, 0f), 0.16f, 6, Palette.Ash);
        // The two logs cross at right angles over the fire's centre, and the second lies 0.03
        // higher so that it rests across the first.
        Wagon.Bar(m, fire + new Vector3(-0.14f, 0.04f, -0.06f), fire + new Vector3(0.14f, 0.04f, 0.06f), 0.025f, Palette.Wood);
        Wagon.Bar(m, fire + new Vector3(-0.06f, 0.07f, 0.14f), fire + new Vector3(0.06f, 0.07f, -0.14f), 0.025f, Palette.Wood);
        // The flame is a plain cone in the mesh, not a particle effect, so it shows whenever the
        // camp does.
        m.Cone(fire + new Vector3(0f, 0.05f, 0f), 0.1f, 0.22f, 4, new Color(1f, 0.62f, 0.15f));
        m.Block(new Vector3(-0.75f, y, -0.6f), new Vector3(0.24f, 0.2f, 0.24f), Palette.Plank, LeanMesh.Shade(Palette.Plank, 1.1f));
        m.At(new Vector3(-0.5f, y, -0.75f), 30f).Block(Vector3.Zero, new Vector3(0.2f, 0.16f, 0.2f), Palette.Plank, LeanMesh.Shade(Palette.Plank, 1.1f));
        m.Home();
    }

    /// <summary>
    /// Draws the part that one tier adds to the mobile look. Only the colours of the style are
    /// used, so a sawmill and a farm on the move differ in cloth and crate but not in form. The
    /// caravan does not come here.
    /// </summary>
    private static void MobileTier(LeanMesh m, Style style, int tier)
    {
        var at = new Vector3(0f, Palette.GroundHeight(CellType.plain), 0f);
        switch (tier)
        {
            case 1:
                Tent(m, at, 0.7f, 1.0f, style.Roof);
                m.Block(at + new Vector3(0.55f, 0f, 0.4f), new Vector3(0.35f, 0.22f, 0.3f), style.Body);
                break;
            case 2:
                Tent(m, at + new Vector3(0.75f, 0f, -0.35f), 0.45f, 0.7f, LeanMesh.Shade(style.Roof, 0.85f));
                break;
            default:
                Banner(m, at + new Vector3(-0.6f, 0f, 0.65f), 1.3f);
                break;
        }
    }

    private static void Tent(LeanMesh m, Vector3 at, float radius, float height, Color cloth)
    {
        m.Cone(at, radius, height, 6, cloth, 30f);
        // The pole starts at the tip of the cone and stands 0.2 above it, so a tent of height 1.0
        // is 1.2 high in all.
        m.Prism(at + new Vector3(0f, height, 0f), 0.025f, 0.2f, 3, Palette.Wood, Palette.Wood);
    }

    private static void Banner(LeanMesh m, Vector3 at, float height)
    {
        m.Prism(at, 0.04f, height, 3, Palette.Wood, Palette.Wood);
        var top = at + new Vector3(0f, height, 0f);
        var cloth = Palette.TribeColor(1);
        // The cloth is tied along the top 0.45 of the pole and narrows from 0.45 to 0.3 at its
        // free edge. The second quad has the same corners in reverse order, to show the back.
        m.Quad(top, top + new Vector3(0.45f, -0.1f, 0f), top + new Vector3(0.45f, -0.4f, 0f), top + new Vector3(0f, -0.45f, 0f), cloth);
        m.Quad(top + new Vector3(0f, -0.45f, 0f), top + new Vector3(0.45f, -0.4f, 0f), top + new Vector3(0.45f, -0.1f, 0f), top, cloth);
    }

    private static void Foundations(LeanMesh m)
    {
        var y = Palette.GroundHeight(CellType.plain);
        m.Disc(new Vector3(0f, y + 0.02f, 0f), 0.8f, 6, Palette.DarkEarth, 30f);
        for (var i = 0; i < 4; i++)
        {
            // Four posts a quarter turn apart, at 0.7 from the centre; the ground height is passed
            // to Ring, so the point needs no further lift.
            var p = LeanMesh.Ring(i, 4, 0.7f, y) + new Vector3(0f, 0f, 0f);
            m.At(p, 45f).Prism(Vector3.Zero, 0.05f, 0.7f, 4, Palette.Plank, Palette.Plank);
            // Ends the post's turn, so that the beams below are placed straight and from the
            // building's centre.
            m.Home();
        }
        // The two beams cross over the centre at 0.7, the height of the posts, so change that
        // height in both places.
        m.Block(new Vector3(0f, y + 0.7f, 0f), new Vector3(1.0f, 0.06f, 0.06f), Palette.Plank);
        m.Block(new Vector3(0f, y + 0.7f, 0f), new Vector3(0.06f, 0.06f, 1.0f), Palette.Plank);
    }

    /// <summary>
    /// Draws a closed ring of posts with a rail from each to the next. The defaults give the
    /// neighbour fence, with rails about 0.8 long; the pen passes its own radius and count.
    /// </summary>
    private static void Fence(LeanMesh m, float radius = 1.55f, int posts = 12)
    {
        var y = Palette.GroundHeight(CellType.plain);
        for (var i = 0; i < posts; i++)
        {
            var a = LeanMesh.Ring(i, posts, radius, y);
            // For the last post this asks for point number 12 of 12, a full turn, which is the
            // first post again, so the last rail closes the ring.
            var b = LeanMesh.Ring(i + 1, posts, radius, y);
            m.Prism(a, 0.04f, 0.3f, 3, Palette.Wood, Palette.Wood);
            // A rail between two posts, seen from both sides.
            var up = new Vector3(0f, 0.22f, 0f);
            var low = new Vector3(0f, 0.16f, 0f);
            // The rail runs from 0.16 to 0.22 above the ground, below the posts' tops at 0.3. A
            // quad shows from one side only, hence the second one in reverse order.
            m.Quad(a + up, a + low, b + low, b + up, Palette.Plank);
            m.Quad(b + up, b + low, a + low, a + up, Palette.Plank);
        }
    }
}
