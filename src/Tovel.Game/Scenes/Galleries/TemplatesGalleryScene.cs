/*
 * Lays out object templates on rows of hexes and keeps them moving. Build sets up the ambient
 * light, camera and sun, then runs the row methods of Gallery, which place copies mainly through
 * Cell and Place. On the way they collect captions in _labels and hand animators, totem slots and
 * the puff to one shared Driver. Finish has to come last: it turns the collected captions into
 * text on a canvas and passes them to the Driver, which then keeps them at their templates' screen
 * positions. CellPosition fixes the grid, including the spots that the screenshot test looks at.
 */
using System.Numerics;
using Tovel.Engine.Assets;
using Tovel.Engine.UI;
using Tovel.Scenes.Templates;

namespace Tovel.Scenes;

/// <summary>
/// The "templates" scene: every kind of object template laid out on a small hex world under the
/// orthographic camera, each with its name, for a person to look at and for the window's
/// screenshot test. Rows from the back: the terrains; resources on their terrains; the seven
/// plains and the four sets' forests; hazards, fog and effects; points of interest and the
/// encounter; units; buildings (three tiers, the mobile look, a ghost, a site, the remnant).
/// </summary>
public static class TemplatesGalleryScene
{
    /// <summary>The scene's name on the command line.</summary>
    public const string Name = "templates";

    /// <summary>Centres of the gallery's hexes, row by row (row 0 at the back).</summary>
    public static Vector3 CellPosition(int row, int column)
        => new((2 * column + (row % 2) - 12) * 1.73f, 0f, 10.5f - (3f * row));

    /// <summary>Where the lake of the terrain row lies (the screenshot test looks there for water).</summary>
    public static Vector3 LakePosition => CellPosition(0, 7);

    /// <summary>Where the first pupil stands (the screenshot test looks there for the tribe colour).</summary>
    public static Vector3 PupilPosition => CellPosition(5, 3) + new Vector3(0f, 0.9f, 0f);

    /// <summary>
    /// Nothing is built at this point; Build runs when the scene is loaded by its name.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        _ = scene;
        // Has to precede the rows, since Cell loads templates by address and the row methods read
        // others straight from the catalogue.
        TemplateCatalogue.EnsureRegistered();
        // The game's day light.
        RenderSettings.AmbientColor = new Color(0.63f, 0.63f, 0.63f);

        // Driver.OnFrame reaches this camera through Camera.Main to place the captions, so it has
        // to carry the main camera's tag.
        var cameraGo = new GameObject("MainCamera") { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.OrthographicSize = 13.5f;
        camera.BackgroundColor = new Color(0.08f, 0.12f, 0.17f);
        cameraGo.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(52f, 0f, 0f));
        // Rows 0 to 7 run from z = 10.5 to z = -10.5. The camera backs off 60 units along its own
        // view direction from a point slightly in front of the middle, so that point stays in the
        // centre of the screen even if the tilt is changed.
        cameraGo.Transform.Position = new Vector3(0f, 0f, -1.5f) - (cameraGo.Transform.Forward * 60f);

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.956f, 0.84f);
        sunGo.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55f, 35f, 0f));

        var g = new Gallery();
        // Each method names its own row numbers, so the order of the row methods does not affect
        // the layout.
        g.Terrains();
        g.Resources();
        g.Variations();
        g.Hazards();
        g.PointsOfInterest();
        g.Units();
        g.Buildings();
        g.Finish();
    }

    /// <summary>
    /// Holds what the rows collect while the scene is being built. Build keeps no reference to it
    /// afterwards; what has to live on is handed to the Driver.
    /// </summary>
    private sealed class Gallery
    {
        /// <summary>
        /// Caption texts with the world positions they belong to, kept until Finish makes text
        /// objects of them.
        /// </summary>
        private readonly List<(string Text, Vector3 At)> _labels = [];
        /// <summary>
        /// Created together with the Gallery, so the row methods can add to its lists. Its OnStart
        /// reads Animators once, which relies on it running after Build has filled that list.
        /// </summary>
        private readonly Driver _driver = new GameObject("Gallery").AddComponent<Driver>();

        /// <summary>
        /// Copies the terrain template at an address onto a hex and returns the copy, so that
        /// callers can switch parts of it on or off. turn counts steps of 60 degrees, the angle at
        /// which a hexagon falls on itself, so a turned cell still fits its neighbours; turn = 2
        /// gives 120 degrees.
        /// </summary>
        private CellInfo Cell(int row, int column, string address, string label, int turn = 0)
        {
            // The address has to name a template that can be loaded: if the result is null, its
            // use below throws.
            var template = AssetCatalogue.Load<CellInfo>(address)!;
            var at = CellPosition(row, column);
            var cell = EngineObject.Instantiate(template.GameObject, at, MathUtil.FromEulerDegrees(new Vector3(0f, 60f * turn, 0f))).GetComponent<CellInfo>()!;
            // An empty label leaves the cell without a caption.
            if (label.Length > 0)
            {
                // Moved 1.9 units towards the viewer, so the caption stands at the front of the
                // hex and not over what is on it.
                _labels.Add((label, at + new Vector3(0f, 0f, -1.9f)));
            }
            return cell;
        }

        /// <summary>
        /// Copies a template into the world without a parent and returns the copy's component of
        /// the template's own type. yaw is in degrees about the vertical axis.
        /// </summary>
        private static T Place<T>(T template, Vector3 at, float yaw = 0f) where T : Component
            => EngineObject.Instantiate(template.GameObject, at, MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f))).GetComponent<T>()!;

        /// <summary>
        /// Entry i goes to column i + 1. The lake without fish is entry 6 and so lands in column 7,
        /// the hex that LakePosition names; adding or removing an entry before it would shift it
        /// away from there.
        /// </summary>
        public void Terrains()
        {
            (CellType Type, string Mix, string Label)[] row =
            [
                (CellType.plain, "none", "plain"), (CellType.forest, "wood", "forest"), (CellType.jungle, "spice", "jungle"),
                (CellType.hill, "stone", "hill"), (CellType.mountain, "stone", "mountain"), (CellType.bog, "aloe", "bog"),
                (CellType.lake, "none", "lake"), (CellType.lake, "fish", "lake, fish"), (CellType.frozenLake, "none", "frozen lake"),
                (CellType.obstacle, "none", "obstacle"), (CellType.special, "none", "special"),
            ];
            for (var i = 0; i < row.Length; i++)
            {
                var (type, mix, label) = row[i];
                Cell(0, i + 1, $"Set1/{TemplateAddresses.CellTypeName(type)}/{mix}/0", label, i);
            }
            // The border comes straight from the catalogue and not by address, so it bypasses Cell
            // and has to add its own caption, with the same offset.
            var border = EngineObject.Instantiate(TemplateCatalogue.BorderCell.GameObject, CellPosition(0, 12), Quaternion.Identity);
            _ = border;
            _labels.Add(("border", CellPosition(0, 12) + new Vector3(0f, 0f, -1.9f)));
        }

        /// <summary>
        /// Twelve entries fill columns 0 to 11, and the index doubles as the turn, so that
        /// neighbours face different ways. The address of the last one is worked out from the
        /// combined id of its three resources, while the others are written out.
        /// </summary>
        public void Resources()
        {
            (string Address, string Label)[] row =
            [
                ("Set1/plain/fruits/0", "fruits"), ("Set1/plain/cereals/0", "cereals"), ("Set1/plain/meat/0", "venison"),
                ("Set1/plain/beast/0", "beast"), ("Set1/hill/wool/0", "wool"), ("Set1/hill/iron/0", "ore"),
                ("Set1/forest/woodmeat/0", "wood, venison"), ("Set1/forest/woodamanita/0", "wood, amanita"),
                ("Set1/bog/spicealoe/0", "spice, mush"), ("Set1/mountain/stoneiron/0", "stone, ore"),
                ("Set1/jungle/fruitsspice/0", "fruits, spice"),
                ("Set1/plain/" + TemplateAddresses.CombinationName(Helper.GetResourceCombinedId([ResourceType.fruits, ResourceType.venison, ResourceType.cereals])) + "/0", "three kinds"),
            ];
            for (var i = 0; i < row.Length; i++)
            {
                Cell(1, i, row[i].Address, row[i].Label, i);
            }
        }

        /// <summary>
        /// Plains start at column 1 and forests at column 8, since 7 + set is 8 for the first set.
        /// With seven plains in columns 1 to 7 the two groups meet without overlapping; more plain
        /// variations would need the second offset moved.
        /// </summary>
        public void Variations()
        {
            for (var v = 0; v < TemplateAddresses.PlainVariations; v++)
            {
                Cell(2, v + 1, "Set1/plain/none/" + v.ToString(System.Globalization.CultureInfo.InvariantCulture), "plain " + v.ToString(System.Globalization.CultureInfo.InvariantCulture), v);
            }
            for (var set = 1; set <= TemplateAddresses.SetCount; set++)
            {
                var n = set.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Cell(2, 7 + set, "Set" + n + "/forest/woodstone/0", "set " + n, set);
            }
        }

        /// <summary>
        /// The cell templates carry parts for fire, frost, infection, rain and traps, and the code
        /// switches on the one wanted in a fresh copy. The aura tint and the puff are separate
        /// prefabs, and the highlight is an emission colour on the base material.
        /// </summary>
        public void Hazards()
        {
            var fog = Cell(3, 1, "Set1/hill/stone/0", "unexplored");
            // Hides what stands on the cell, then swaps the cell's own base for the common mesh in
            // the fog material, so that the hill and its stone do not show.
            fog.exploredTerrain!.SetActive(false);
            fog.baseMesh!.Mesh = TemplateCatalogue.BaseCellMesh;
            fog.baseMesh.SharedMaterial = TemplateCatalogue.FogMaterial;

            var burning = Cell(3, 2, "Set1/forest/wood/0", "fire");
            burning.fireFX!.SetActive(true);
            var burned = Cell(3, 3, "Set1/plain/none/3", "burned");
            // Both lists have to be switched: turning on the burned parts alone would leave the
            // unburned ones standing among them.
            burned.unburnedStates.ForEach(o => o!.SetActive(false));
            burned.burnStates.ForEach(o => o!.SetActive(true));
            var frozen = Cell(3, 4, "Set1/lake/fish/0", "frost");
            frozen.frozenFX!.SetActive(true);
            // Frost also takes the decoration away, unlike fire, infection and rain, which are
            // added to the cell as it is.
            frozen.decoration!.SetActive(false);
            var sick = Cell(3, 5, "Set1/bog/none/0", "infection");
            sick.infectedFX!.SetActive(true);
            var rain = Cell(3, 6, "Set1/plain/cereals/0", "rain");
            rain.rainFX!.SetActive(true);
            var trapped = Cell(3, 7, "Set1/plain/meat/0", "trap");
            trapped.traps[0].root!.SetActive(true);

            var aura = Cell(3, 8, TemplateAddresses.AuraCell(1), "aura tint");
            var fx = EngineObject.Instantiate(TemplateCatalogue.AuraCellPrefab, aura.Transform, false);
            fx.Set(true, true);
            var poof = Cell(3, 9, "Set1/plain/none/5", "puff");
            // Handed to the Driver, which replays it; the 0.5 lifts it off the ground.
            _driver.Puff = EngineObject.Instantiate(TemplateCatalogue.Puff, poof.Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            var highlighted = Cell(3, 10, "Set1/plain/none/1", "highlight");
            highlighted.baseMesh!.Material.EmissionColor = new Color(0.35f, 0.35f, 0.3f);
        }

        /// <summary>
        /// Sites, the encounter and the remnant become children of their cell's explored terrain,
        /// so they would vanish with it if the cell were shown as unexplored.
        /// </summary>
        public void PointsOfInterest()
        {
            (PoIType Kind, int Variation, string Label)[] row =
            [
                (PoIType.remains, 0, "remains"), (PoIType.remains, 1, "remains, forest"), (PoIType.remains, 3, "remains, bog"),
                (PoIType.temple, 0, "temple"), (PoIType.temple, 1, "temple, hill"),
                (PoIType.aura, 1, "aura"), (PoIType.aura, 0, "aura, forest"),
            ];
            for (var i = 0; i < row.Length; i++)
            {
                var (kind, variation, label) = row[i];
                // Auras stand on the aura cell. The other kinds get a terrain picked by number:
                // CellType 9 when the kind's number is 1, else 10. The casts follow the enums'
                // numeric values, so renumbering PoIType or CellType would change these cells
                // without a compile error.
                var cell = Cell(4, i + 1, kind == PoIType.aura ? TemplateAddresses.AuraCell(1) : TemplateAddresses.Terrain(1, (CellType)((int)kind == 1 ? 9 : 10), 0, 0), label);
                var template = AssetCatalogue.Load<PointOfInterestData>(TemplateAddresses.PointOfInterest(1, kind, variation))!;
                EngineObject.Instantiate(template.GameObject, cell.exploredTerrain!.Transform, false);
            }
            var calmedCell = Cell(4, 8, TemplateAddresses.AuraCell(1), "aura, calmed");
            var calmed = EngineObject.Instantiate(AssetCatalogue.Load<PointOfInterestData>(TemplateAddresses.PointOfInterest(1, PoIType.aura, 4))!.GameObject, calmedCell.exploredTerrain!.Transform, false).GetComponent<PointOfInterestData>()!;
            // The aura's copy holds both looks, so the protective one goes off before the calmed
            // one comes on.
            calmed.auraProtective!.SetActive(false);
            calmed.auraCalmed!.SetActive(true);
            var camp = Cell(4, 9, "Set1/plain/none/2", "encounter");
            EngineObject.Instantiate(AssetCatalogue.Load<EncounterData>(TemplateAddresses.Encounter(1))!.GameObject, camp.exploredTerrain!.Transform, false);
            // Place works in world space and knows nothing of the cell, so the position is built
            // from the cell's own, with an offset to stand beside the camp and the plain's ground
            // height to stand on it.
            var traveller = Place(TemplateCatalogue.UnitTemplates[2], camp.Transform.Position + new Vector3(1.3f, Palette.GroundHeight(CellType.plain), 0.75f), 200f);
            _ = traveller;
            var ruin = Cell(4, 10, "Set1/plain/none/4", "remnant");
            EngineObject.Instantiate(TemplateCatalogue.BurnedBuilding, ruin.exploredTerrain!.Transform, false);
        }

        /// <summary>
        /// Set n stands in column n + 2, so the first set is in column 3, where PupilPosition
        /// points. The first of the three pupils stands in the middle and the others at way points
        /// 1 and 2, turned 180, 220 and 260 degrees.
        /// </summary>
        public void Units()
        {
            var y = new Vector3(0f, Palette.GroundHeight(CellType.plain), 0f);
            for (var set = 1; set <= TemplateAddresses.SetCount; set++)
            {
                var cell = Cell(5, set + 2, TemplateAddresses.Terrain(set, CellType.plain, 0, set % 7), "pupils, set " + set.ToString(System.Globalization.CultureInfo.InvariantCulture));
                for (var i = 0; i < 3; i++)
                {
                    var pupil = Place(TemplateCatalogue.UnitTemplates[0], (i == 0 ? cell.Transform.Position : TerrainAssetBank.GetWayPointPos(cell.Transform, i)) + y, 180f + (i * 40f));
                    // The unit set-up gives each pupil its own copy of the colour; here the set's colour.
                    var colour = pupil.pupilColor!.Clone();
                    // The first pupil gets the set's colour at full strength, the second 0.85 +
                    // 0.1 = 0.95 of it and the third 0.85 + 0.2 = 1.05, so their shades differ
                    // slightly.
                    colour.BaseColor = Palette.Lit(Palette.TribeColor(set) * (i == 0 ? 1f : 0.85f + (0.1f * i)));
                    // The coloured parts of one pupil share this one material; as it is a clone,
                    // the other pupils keep their own shade.
                    foreach (var r in pupil.pColorables)
                    {
                        r!.SharedMaterial = colour;
                    }
                    // The index is stored as the role from which Driver.OnStart picks the pupil's
                    // movement.
                    _driver.Animators.Add((pupil.animator!, i));
                }
            }
            var caravanCell = Cell(5, 8, "Set1/plain/none/0", "caravan");
            var caravan = Place(TemplateCatalogue.UnitTemplates[1], caravanCell.Transform.Position + y, 150f);
            _driver.Animators.Add((caravan.animator!, 0));
        }

        /// <summary>
        /// Fills row 6 with twelve buildings and row 7 with seven more, then a site, a ghost and a
        /// fenced building in columns 8 to 10. The remainder by 7 keeps the plain variation between
        /// 0 and 6, and the + 3 makes row 7 start on a different one.
        /// </summary>
        public void Buildings()
        {
            BuildingType[] shown =
            [
                BuildingType.gathererHut, BuildingType.sawmill, BuildingType.hunterLodge, BuildingType.fishery, BuildingType.quarry,
                BuildingType.mine, BuildingType.farm, BuildingType.pasture, BuildingType.dispensary, BuildingType.bakery,
                BuildingType.cookhouse, BuildingType.silo,
            ];
            for (var i = 0; i < shown.Length; i++)
            {
                var cell = Cell(6, i, "Set1/plain/none/" + (i % 7).ToString(System.Globalization.CultureInfo.InvariantCulture), shown[i].ToString());
                var b = Place(TemplateCatalogue.Building(shown[i]), cell.Transform.Position, 0f);
                // Clears the plain's decoration so that it does not stick through the building.
                cell.decoration!.SetActive(false);
                // Runs 1, 2, 3 and over again along the row.
                Tiers(b, tier: 1 + (i % 3));
            }
            BuildingType[] second = [BuildingType.caravan, BuildingType.camp, BuildingType.workshop, BuildingType.market, BuildingType.council, BuildingType.smallFisherFish, BuildingType.smallMineOre];
            for (var i = 0; i < second.Length; i++)
            {
                var cell = Cell(7, i, "Set1/plain/none/" + ((i + 3) % 7).ToString(System.Globalization.CultureInfo.InvariantCulture), second[i].ToString());
                var b = Place(TemplateCatalogue.Building(second[i]), cell.Transform.Position, 0f);
                cell.decoration!.SetActive(false);
                Tiers(b, tier: 3);
            }
            var siteCell = Cell(7, 8, "Set1/plain/none/6", "site");
            var site = Place(TemplateCatalogue.Building(BuildingType.farm), siteCell.Transform.Position, 0f);
            // A site is set up without Tiers: the static tiers and the totem go off and the
            // foundations come on, and its totem gets no entries in Slots.
            foreach (var r in site.staticTierRoots)
            {
                r!.SetActive(false);
            }
            site.totem!.SetActive(false);
            site.foundations!.SetActive(true);
            var ghostCell = Cell(7, 9, "Set1/plain/none/0", "ghost");
            Place(TemplateCatalogue.Ghost(BuildingType.sawmill), ghostCell.Transform.Position, 0f);
            var fenceCell = Cell(7, 10, "Set1/plain/none/1", "fence");
            var fenced = Place(TemplateCatalogue.Building(BuildingType.gathererHut), fenceCell.Transform.Position, 0f);
            fenced.proximityFence!.SetActive(true);
            Tiers(fenced, 1);
        }

        /// <summary>
        /// Shows a building at a tier counted from 1, using the static roots of a permanent
        /// building and the mobile roots of others. Tiers add up: tier 2 shows roots 0 and 1. The
        /// chosen list needs at least that many entries, or the index runs past its end.
        /// </summary>
        private void Tiers(BuildingData b, int tier)
        {
            var roots = b.permanent ? b.staticTierRoots : b.mobileTierRoots;
            // Clears both lists and not just the chosen one, so that the look not in use cannot
            // show through.
            foreach (var r in b.staticTierRoots.Concat(b.mobileTierRoots))
            {
                r!.SetActive(false);
            }
            for (var i = 0; i < tier; i++)
            {
                roots[i]!.SetActive(true);
            }
            for (var i = 0; i < b.totemCicles.Length; i++)
            {
                // A slot below the current tier gets 3, the one at it 2 and those above it 1. With
                // three slots, tier 2 gives 3, 2, 1 and tier 1 gives 2, 1, 1.
                _driver.Slots.Add((b.totemCicles[i]!, i < tier - 1 ? 3 : i < tier ? 2 : 1));
            }
        }

        public void Finish()
        {
            var canvasGo = new GameObject("Labels", new RectTransform());
            var canvas = canvasGo.AddComponent<Canvas>();
            foreach (var (text, at) in _labels)
            {
                var go = new GameObject(text, new RectTransform());
                var rt = (RectTransform)go.Transform;
                rt.SetParent(canvas.RectTransform, false);
                // Anchored to the canvas's bottom left corner with the pivot in the middle.
                // OnFrame relies on this: it writes positions counted from that corner, and the
                // caption is centred on them.
                rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 24f));
                var t = go.AddComponent<Text>();
                t.FontSize = 15;
                t.Alignment = TextAnchor.MiddleCenter;
                t.Color = new Color(0.96f, 0.95f, 0.9f);
                t.Content = text;
                _driver.Labels.Add((rt, at));
            }
            // Until this is set, OnFrame leaves the captions where they are.
            _driver.Canvas = canvas;
        }
    }

    /// <summary>Keeps the gallery alive: the pupils walk and work, the puff plays again, labels follow their templates on screen.</summary>
    private sealed class Driver : Behaviour
    {
        public readonly List<(Animator Animator, int Role)> Animators = [];
        public readonly List<(Animator Animator, int State)> Slots = [];
        public readonly List<(RectTransform Label, Vector3 At)> Labels = [];
        public GameObject? Puff;
        public Canvas? Canvas;
        private float _clock;

        protected override void OnStart()
        {
            foreach (var (a, role) in Animators)
            {
                // Role 0 sets Walking to true and role 1 sets Action to true; role 2 sets Walking
                // to false and so stands still.
                a.SetBool(role == 1 ? "Action" : "Walking", role != 2);
            }
        }

        protected override void OnFrame()
        {
            foreach (var (a, state) in Slots)
            {
                // Written again on each frame, so an animator that is reset or switched on later
                // still gets its state.
                a.SetInteger("id", state);
            }
            _clock += Time.Delta;
            // Switching the object off and on restarts the puff about every 1.6 seconds. The clock
            // goes back to zero and drops the remainder, so a slow frame merely delays the next
            // puff.
            if (_clock > 1.6f && Puff is not null)
            {
                _clock = 0f;
                Puff.SetActive(false);
                Puff.SetActive(true);
            }
            if (Camera.Main is { } camera && Canvas is not null)
            {
                // Guards the division below: a scale factor of zero or less counts as 1.
                var k = Canvas.ScaleFactor <= 0f ? 1f : Canvas.ScaleFactor;
                foreach (var (label, at) in Labels)
                {
                    var p = camera.WorldToScreenPoint(at);
                    // Turns screen pixels into canvas units: at a scale factor of 2, pixel (800,
                    // 600) becomes (400, 300). Working it out per frame keeps the captions in
                    // place when the window changes size.
                    label.AnchoredPosition = new Vector2(p.X, p.Y) / k;
                }
            }
        }
    }
}
