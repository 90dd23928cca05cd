/*
 * Checks the way from a pointer position to a selection, one stage at a time: hex arithmetic, the
 * table of colliders by hex, the ray caster's hit list, and then the click and highlight handling
 * of Selectable. The later stages share PickWorld, a bare scene whose cells register themselves
 * when they are switched on. Selection state and its handlers are static, so GameState is reset
 * before and after each test.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.World;
using Hex = Tovel.World.MapRaycaster.Hex;
using Selectable = Tovel.World.Selectable;

namespace Tovel.Game.Tests.World.Picking;

/// <summary>
/// The map's picking without a window: the hex packing and the point-to-hex rounding, the cell
/// objects registered by hex, the hits of a pointer ray, and what a click on a map object selects.
/// </summary>
[Collection("Static")]
public sealed class MapPickingTests : IDisposable
{
    private const float Sqrt3 = 1.7320508f;

    public MapPickingTests()
    {
        GameState.Reset();
        // Fixes the screen size, so that turning world points into screen points does not depend
        // on what ran before.
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose() => GameState.Reset();

    /// <summary>
    /// The value is R × 65536 plus Q read as an unsigned 16-bit number. For (-1, 1) the low half is
    /// 65535 and the high half adds 65536, giving 131071; for (-1, -1) all 32 bits are set, which
    /// is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 65536)]
    [InlineData(-1, 1, 65536 + 65535)]
    [InlineData(-1, -1, -1)]
    [InlineData(32767, -32768, int.MinValue + 32767)]
    public void A_hex_packs_Q_in_the_low_half_and_R_in_the_high_half(short q, short r, int value)
    {
        var hex = new Hex(q, r);
        Assert.Equal(value, hex.Value);
        Assert.Equal((q, r), (hex.Q, hex.R));
        Assert.Equal(value, hex.GetHashCode());
        Assert.Equal(hex, new Hex((int)q, (int)r));
    }

    [Fact]
    public void Int_coordinates_are_cut_to_their_low_16_bits_and_the_text_names_both()
    {
        // 65537 is 65536 + 1 and keeps 1; 131071 has its low 16 bits all set, which reads as -1 in
        // a short.
        Assert.Equal(new Hex(1, -1), new Hex(65537, 131071));
        Assert.Equal("Q: -1, R: 1", new Hex(-1, 1).ToString());
        Assert.NotEqual(new Hex(1, 0), new Hex(0, 1));
    }

    /// <summary>
    /// With size 2 a centre lies at x = 2√3 × (q + r/2), z = 3r. For (3, -2) that is 2√3 × 2 =
    /// 6.9282 and -6. Corners are 2 away from the centre, so 1.9 along z is still inside.
    /// </summary>
    [Theory]
    [InlineData(3.4641f, 0f, 1, 0)]
    [InlineData(1.7321f, 3f, 0, 1)]
    [InlineData(-1.7321f, 3f, -1, 1)]
    [InlineData(0f, 0f, 0, 0)]
    // Well inside a hex, next to its corners.
    [InlineData(0f, 1.9f, 0, 0)]
    [InlineData(-1.6f, -0.9f, 0, 0)]
    [InlineData(6.9282f, -6f, 3, -2)]
    // On the corner of three hexes: r and s both miss by a half, and the strict comparison leaves
    // the tie to the last case, (-3, 0); a comparison that let equal differences through gives (-3, 1).
    [InlineData(-9.526279f, 1.5f, -3, 0)]
    public void A_plane_point_lies_in_the_hex_around_it(float x, float z, int q, int r)
    {
        // For the corner case the fractional coordinates are q = -3, r = 0.5 and s = 2.5, which
        // add up to zero; q is exact, and r and s tie.
        Assert.Equal(new Hex(q, r), Hex.PixelToPointyHex(new Vector2(x, z), 2f));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(1, -1)]
    public void A_point_halfway_between_two_hex_centres_falls_to_one_of_them(int q, int r)
    {
        var from = new Hex(2, -3);
        var to = new Hex(from.Q + q, from.R + r);
        // This point lies on the edge the two hexes share, where float rounding may tip it either
        // way, so both are accepted and a third hex is not. From (2, -3) to (3, -3) the centres
        // are at x 1.732 and 5.196, and the point is at 3.464.
        var halfway = (from.FlatToPixel(2f) + to.FlatToPixel(2f)) / 2f;
        var hex = Hex.PixelToPointyHex(halfway, 2f);
        Assert.True(hex == from || hex == to, $"{hex} is neither {from} nor {to}");
    }

    [Fact]
    public void Every_hex_centre_maps_back_to_its_hex()
    {
        // Runs over 31 × 31 hexes, with both signs of each coordinate.
        for (var q = -15; q <= 15; q++)
        {
            for (var r = -15; r <= 15; r++)
            {
                var hex = new Hex(q, r);
                Assert.Equal(hex, Hex.PixelToPointyHex(hex.FlatToPixel(2f), 2f));
            }
        }
        // A round trip would still pass if both conversions were wrong in the same way, so one
        // centre is also checked against the written-out formula: (2, -1) lies at about (5.196,
        // -3).
        Assert.Equal(new Vector2(2f * ((Sqrt3 * 2f) + (Sqrt3 / 2f * -1f)), 2f * 1.5f * -1f), new Hex(2, -1).FlatToPixel(2f));
    }

    [Fact]
    public void The_first_collider_of_a_hex_wins_and_one_off_its_centre_is_registered_with_an_error()
    {
        var world = new PickWorld();
        var first = world.Cell(new Hex(1, 0));
        var second = world.Cell(new Hex(1, 0));
        Assert.Same(first.GetComponent<HexCollider>(), world.Raycaster._colliders[new Hex(1, 0)]);

        using var log = Log.Capture();
        // A shift of 0.3 is far less than the distance to the hex's edge, so the cell still rounds
        // to (0, 1) and takes that slot despite the logged error.
        var off = world.Cell(new Hex(0, 1), offset: new Vector3(0.3f, 0f, 0f));
        Assert.Contains(log.Errors, e => e.StartsWith("HexCollider is not on hex center 0.3", StringComparison.Ordinal));
        Assert.Same(off.GetComponent<HexCollider>(), world.Raycaster._colliders[new Hex(0, 1)]);

        // The first one gone, the hex goes to the one registered after it.
        first.GameObject.SetActive(false);
        Assert.Same(second.GetComponent<HexCollider>(), world.Raycaster._colliders[new Hex(1, 0)]);
        second.GameObject.SetActive(false);
        // When the last collider of a hex is switched off, the key itself goes; no empty entry
        // stays behind.
        Assert.False(world.Raycaster._colliders.ContainsKey(new Hex(1, 0)));
    }

    [Fact]
    public void A_pointer_ray_hits_the_cell_object_of_its_hex_before_the_plane_and_misses_when_it_runs_along_the_plane()
    {
        var world = new PickWorld();
        var cell = world.Cell(new Hex(2, -1));
        var at = world.ScreenOf(new Hex(2, -1));
        var results = new List<RaycastResult>();
        world.Raycaster.Raycast(at, results);
        Assert.Equal([cell.GameObject, world.Plane], results.Select(r => r.GameObject));
        Assert.Equal([0, 1], results.Select(r => r.Index));
        // Both hits lie at the same distance, so distance cannot rank them: the cell comes first
        // by its place in the list and its Index.
        Assert.Equal(results[0].Distance, results[1].Distance);
        Assert.True(Vector3.Distance(cell.Transform.Position, results[0].WorldPosition) < 0.01f);
        Assert.All(results, r => Assert.Same(world.Raycaster, r.Module));

        // A hex without a cell object: the plane alone.
        results.Clear();
        world.Raycaster.Raycast(world.ScreenOf(new Hex(-2, 1)), results);
        Assert.Equal([world.Plane], results.Select(r => r.GameObject));

        // Looking along the plane, or away from it, finds nothing.
        world.Camera.Transform.Rotation = Quaternion.Identity;
        // The list is emptied by the caller, or the hits of the earlier ray would still be in it.
        results.Clear();
        world.Raycaster.Raycast(at, results);
        Assert.Empty(results);
        // PickWorld's camera looks down with +90 degrees about X, so -90 turns it up, away from
        // the plane beneath it.
        world.Camera.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-90f, 0f, 0f));
        world.Raycaster.Raycast(at, results);
        Assert.Empty(results);
    }

    [Fact]
    public void After_a_cells_transformation_the_hex_picks_the_new_cell_object()
    {
        var world = new PickWorld();
        var old = world.Cell(new Hex(0, 0));
        // The new object is enabled while the old one still holds the hex, then the old one is destroyed.
        var replacement = world.Cell(new Hex(0, 0));
        EngineObject.Destroy(old.GameObject);
        // A frame is run so that the destruction has taken effect before the pick.
        EngineLoop.RunFrame(1f / 60f);
        var results = new List<RaycastResult>();
        world.Raycaster.Raycast(world.ScreenOf(new Hex(0, 0)), results);
        Assert.Same(replacement.GameObject, results[0].GameObject);
    }

    /// <summary>
    /// The cases are handed over by name and looked up again in the test, so each runs as a test of
    /// its own under readable text.
    /// </summary>
    public static TheoryData<string> ClickCases => [.. Clicks.Keys];

    // Each case: what stands on the clicked object, and the selection and the orders it leads to.
    private static readonly Dictionary<string, Action<PickWorld, List<string>>> Clicks = new()
    {
        ["a unit is selected and nothing else happens"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            var unit = new GameObject("unit").AddComponent<UnitData>();
            var s = unit.GameObject.AddComponent<Selectable>();
            // The object carries a unit and a cell at once: the unit wins, and neither the cell's
            // selection nor an order follows.
            s.unit = unit;
            s.cell = cell;
            s.OnPointerClick(null!);
            Assert.Same(unit, SelectionManager.selectedUnit);
            Assert.Null(SelectionManager.selectedCell);
            Assert.Empty(orders);
        },
        ["the plane clears the selection"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            // Something must be selected first, or the null check below would pass without the
            // click doing anything.
            SelectionManager.Select(cell);
            w.Plane.AddComponent<Selectable>().OnPointerClick(null!);
            Assert.Null(SelectionManager.selectedCell);
            Assert.Empty(orders);
        },
        ["a bare cell is selected, highlighted and the target of a cell order"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            Click(cell);
            Assert.Same(cell, SelectionManager.selectedCell);
            Assert.True(cell.highlighted);
            Assert.Equal(["cell"], orders);
        },
        ["a building under construction is selected and gets no order"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            cell.building = new GameObject("building").AddComponent<BuildingData>();
            // This flag makes the difference to the next case: the building is selected either
            // way, but gets an order only when it is finished.
            cell.building.constructing = true;
            Click(cell);
            Assert.Same(cell.building, SelectionManager.selectedBuilding);
            Assert.Empty(orders);
        },
        ["a finished building is the target of a building order"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            cell.building = new GameObject("building").AddComponent<BuildingData>();
            Click(cell);
            Assert.Same(cell.building, SelectionManager.selectedBuilding);
            Assert.Equal(["building"], orders);
        },
        ["a point of interest is the target of its order and the building beside it gets none"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            cell.poi = new GameObject("poi").AddComponent<PointOfInterestData>();
            // The building is there to show that the point of interest ends the search for a
            // target: one order is recorded, not two.
            cell.building = new GameObject("building").AddComponent<BuildingData>();
            Click(cell);
            Assert.Same(cell.poi, SelectionManager.selectedPoI);
            Assert.Equal(["poi"], orders);
        },
        ["an encounter gets its order and the cell then gets its own"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            // Unlike a point of interest, an encounter does not stop the click from going on to
            // the cell, so two orders are recorded, in this order.
            cell.encounter = new GameObject("encounter").AddComponent<EncounterData>();
            Click(cell);
            Assert.Same(cell.encounter, SelectionManager.selectedEncounter);
            Assert.Equal(["encounter", "cell"], orders);
        },
        ["an unexplored cell is selected alone, whatever it holds"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            // The flag changes what is selected, not where the order goes: the cell is selected in
            // place of the building, yet the building's handler is called.
            cell.explored = false;
            cell.building = new GameObject("building").AddComponent<BuildingData>();
            Click(cell);
            Assert.Same(cell, SelectionManager.selectedCell);
            Assert.Null(SelectionManager.selectedBuilding);
            Assert.Equal(["building"], orders);
        },
        ["with clicks off nothing is selected"] = static (w, orders) =>
        {
            var cell = w.Cell(new Hex(0, 0));
            // The switch is static and so covers all map objects, and it must be off before the
            // click.
            Selectable.Enabled = false;
            Click(cell);
            Assert.Null(SelectionManager.selectedCell);
            Assert.False(cell.highlighted);
            Assert.Empty(orders);
        },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_on_a_map_object(string name)
    {
        var world = new PickWorld();
        var orders = new List<string>();
        SelectionManager.onSecondaryOnCell += _ => orders.Add("cell");
        // Every unselect empties these slots: as the selected unit's previews do, they are filled once the selection has settled.
        SelectionManager.onSelect += () =>
        {
            // Assigned rather than added, so a second onSelect does not make one order count
            // twice.
            SelectionManager.onSecondaryOnBuilding = _ => orders.Add("building");
            SelectionManager.onSecondaryOnPoI = _ => orders.Add("poi");
            SelectionManager.onSecondaryOnEncounter = _ => orders.Add("encounter");
        };
        Clicks[name](world, orders);
    }

    [Fact]
    public void The_highlight_lights_the_cell_with_its_main_colour_once_and_the_unselect_puts_its_emission_back()
    {
        var world = new PickWorld();
        var cell = world.Cell(new Hex(0, 0));
        var material = cell.baseMat!;
        // The channels differ, so a mix-up of two of them would show in the colours compared
        // below.
        material.BaseColor = new Color(0.5f, 0.25f, 0.1f, 1f);
        material.EmissionColor = new Color(0.01f, 0.02f, 0.03f, 1f);
        var hovered = new List<CellInfo>();
        SelectionManager.onHoverCell += hovered.Add;
        var selectable = cell.GetComponent<Selectable>()!;
        // Counted beforehand because other handlers may already be there; the test looks at the
        // difference.
        var before = SelectionManager.onUnselect.GetInvocationList().Length;

        selectable.Highlight();
        Assert.True(cell.highlighted);
        // A tint of the main colour, well below a glow that would burn the ground white.
        var tint = Selectable.HighlightTint;
        // Each channel is the main colour's times the tint's, and alpha is 0.
        Assert.Equal(new Color(0.5f * tint.R, 0.25f * tint.G, 0.1f * tint.B, 0f), material.EmissionColor);
        Assert.True(tint.R < 1f && tint.G < 1f && tint.B < 1f);
        selectable.Highlight();
        // A second Highlight on a lit cell adds no further unselect handler and reports no second
        // hover.
        Assert.Equal(before + 1, SelectionManager.onUnselect.GetInvocationList().Length);
        Assert.Equal([cell], hovered);

        SelectionManager.Unselect();
        Assert.False(cell.highlighted);
        Assert.Equal(new Color(0.01f, 0.02f, 0.03f, 1f), material.EmissionColor);
        // The handler has taken itself off again, so handlers do not pile up over repeated
        // highlights.
        Assert.Equal(before, SelectionManager.onUnselect.GetInvocationList().Length);
    }

    private static void Click(CellInfo cell) => cell.GetComponent<Selectable>()!.OnPointerClick(null!);
}

/// <summary>
/// A small map without templates: the ray caster on the map's root, its ground plane, a camera
/// looking straight down, and cell objects placed on hex centres as the map lays them out.
/// </summary>
internal sealed class PickWorld
{
    public PickWorld()
    {
        var root = new GameObject("Map Controls");
        Raycaster = root.AddComponent<MapRaycaster>();
        Plane = new GameObject("Ground");
        Plane.Transform.SetParent(root.Transform, false);
        Map = new GameObject("Map");
        Map.Transform.SetParent(root.Transform, false);
        var eye = new GameObject("Eye");
        eye.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f));
        eye.Transform.Position = new Vector3(0f, 50f, 0f);
        Camera = eye.AddComponent<Camera>();
        Camera.OrthographicSize = 10f;
        // The ray caster is given its camera and plane directly, so Raycast works without the
        // scene's own setup.
        Raycaster._camera = Camera;
        Raycaster._planeObject = Plane;
    }

    public MapRaycaster Raycaster { get; }

    public GameObject Plane { get; }

    public GameObject Map { get; }

    public Camera Camera { get; }

    /// <summary>An explored plain cell with its own material, picked on the hex.</summary>
    public CellInfo Cell(Hex hex, Vector3 offset = default)
    {
        // Created inactive so that its place, cell data and components are complete before
        // SetActive(true) lets the collider register. Registration goes by position, so a cell
        // switched on before it was placed would land in the wrong hex.
        var go = new GameObject("cell " + hex, null, active: false);
        go.Transform.SetParent(Map.Transform, false);
        var centre = hex.FlatToPixel(Raycaster.Size);
        // The hex plane's Y becomes the world's Z; the offset moves the cell off its centre for
        // the misplacement test.
        go.Transform.Position = new Vector3(centre.X, 0f, centre.Y) + offset;
        var cell = go.AddComponent<CellInfo>();
        cell.type = CellType.plain;
        cell.explored = true;
        // A material per cell, so that lighting one cell leaves the others as they are.
        cell.baseMat = new Material("ground");
        go.AddComponent<Selectable>().cell = cell;
        go.AddComponent<HexCollider>();
        go.SetActive(true);
        return cell;
    }

    public Vector2 ScreenOf(Hex hex)
    {
        // Uses the hex's centre rather than a cell object, so it also serves hexes where no cell
        // stands.
        var centre = hex.FlatToPixel(Raycaster.Size);
        var p = Camera.WorldToScreenPoint(new Vector3(centre.X, 0f, centre.Y));
        return new Vector2(p.X, p.Y);
    }
}
