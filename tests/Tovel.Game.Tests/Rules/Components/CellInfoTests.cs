/*
 * Pins down the rules a map cell keeps: its grid position, the standing places of its units, the
 * resources it offers, and what a copy of a template shares or starts anew. Around these it checks
 * the helpers cells depend on, namely opposite neighbour sides, world positions of standing
 * places, and the numbers and names of resource mixes. Cells are bare components without a map.
 * NewCell has no standing places, so tests about units begin from LaidOutCell.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Rules;
using Coords = Map.Map.Coords;

namespace Tovel.Game.Tests.Rules.Components;

[Collection("Static")]
public sealed class CellInfoTests : ComponentFixture
{
    private static CellInfo NewCell() => new GameObject("Cell").AddComponent<CellInfo>();

    // What the cell set-up does to a fresh cell: six free standing places.
    private static CellInfo LaidOutCell()
    {
        var cell = NewCell();
        // A null entry is a free place and the list index is the place's number, so the list must
        // be filled before units can be put in by index.
        for (var i = 0; i < TerrainAssetBank.WAYPOINT_COUNTS; i++)
        {
            cell.units.Add(null);
        }
        return cell;
    }

    private static UnitData NewUnit() => new GameObject("Unit").AddComponent<UnitData>();

    /// <summary>
    /// The neighbour array has its six slots from the start, all null, whereas the unit list is
    /// empty until the cell is laid out.
    /// </summary>
    [Fact]
    public void A_fresh_cell_has_the_initial_values()
    {
        var cell = NewCell();

        Assert.Equal(1, cell.MPCost);
        Assert.True(cell.visible);
        Assert.False(cell.explored || cell.highlighted || cell.burned);
        Assert.Equal(new Vector2Int(0, 0), cell.xy);
        Assert.Equal(6, cell.neighbourCells.Length);
        Assert.All(cell.neighbourCells, Assert.Null);
        Assert.Empty(cell.units);
        Assert.Empty(cell.quantityByResource);
        Assert.Empty(cell.burning);
        Assert.Null(cell.building);
    }

    /// <summary>
    /// x and y are views of xy and not separate values, so a write through either side shows on the
    /// other.
    /// </summary>
    [Fact]
    public void Column_and_row_read_and_write_the_grid_position()
    {
        var cell = NewCell();
        cell.x = 4;
        cell.y = 7;

        Assert.Equal(new Vector2Int(4, 7), cell.xy);
        cell.xy = new Vector2Int(2, 3);
        Assert.Equal((2, 3), (cell.x, cell.y));
    }

    /// <summary>
    /// The first six entries are fixed places that empty to null, and later units are appended
    /// behind them. UnitCount counts living units and can differ from the length of the list.
    /// </summary>
    [Fact]
    public void Units_take_the_six_places_then_stand_after_them_and_only_present_units_count()
    {
        var cell = LaidOutCell();
        Assert.Equal(0, cell.UnitCount);
        Assert.Equal(0, cell.FirstFreePlace);

        var pupils = Enumerable.Range(0, 6).Select(_ => NewUnit()).ToArray();
        for (var i = 0; i < 6; i++)
        {
            cell.units[i] = pupils[i];
        }
        // With all six places taken the answer is -1, so a further unit has to be added at the
        // end, here at index 6.
        Assert.Equal(-1, cell.FirstFreePlace);
        var seventh = NewUnit();
        cell.units.Add(seventh);
        Assert.Equal(7, cell.UnitCount);

        // The pupil at place 2 leaves: its place empties, the seventh unit stays where it is.
        cell.units[2] = null;
        Assert.Equal(2, cell.FirstFreePlace);
        Assert.Same(seventh, cell.units[6]);
        Assert.Equal(6, cell.UnitCount);

        // A unit that died in its place frees it too.
        EngineObject.DestroyImmediate(pupils[0].GameObject);
        Assert.Equal(0, cell.FirstFreePlace);
        Assert.Equal(5, cell.UnitCount);

        // A unit beyond the six places is removed from the list outright, which shifts nobody.
        // Removing an entry among the first six would renumber the places after it.
        cell.units.RemoveAt(6);
        Assert.Equal(6, cell.units.Count);
        // Of the six entries left, index 0 holds the destroyed unit and index 2 is null, which
        // leaves 4.
        Assert.Equal(4, cell.UnitCount);
    }

    /// <summary>
    /// An empty list gives the same -1 as a full cell, so the result must be checked before it is
    /// used as an index.
    /// </summary>
    [Fact]
    public void A_cell_not_laid_out_yet_has_no_free_place()
    {
        Assert.Equal(-1, NewCell().FirstFreePlace);
    }

    /// <summary>
    /// ResourceType.length as a key acts as the wildcard. Beast is offered only when the cell lists
    /// it by name, with or without the wildcard beside it, and a cell that holds nothing offers
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { ResourceType.wood }, ResourceType.wood, true)]
    [InlineData(new[] { ResourceType.wood }, ResourceType.stone, false)]
    [InlineData(new[] { ResourceType.length }, ResourceType.fish, true)]
    [InlineData(new[] { ResourceType.length }, ResourceType.knowledge, true)]
    [InlineData(new[] { ResourceType.length }, ResourceType.beast, false)]
    [InlineData(new[] { ResourceType.beast }, ResourceType.beast, true)]
    [InlineData(new[] { ResourceType.beast, ResourceType.length }, ResourceType.beast, true)]
    [InlineData(new ResourceType[0], ResourceType.wood, false)]
    public void The_wildcard_offers_every_resource_but_beast(ResourceType[] held, ResourceType asked, bool expected)
    {
        var cell = NewCell();
        foreach (var r in held)
        {
            cell.quantityByResource[r] = 10;
        }

        Assert.Equal(expected, cell.Offers(asked));
    }

    /// <summary>
    /// Every pair is tested in both directions, so taking the opposite twice leads back to the side
    /// started from.
    /// </summary>
    [Theory]
    [InlineData(Coords.LEFT, Coords.RIGHT)]
    [InlineData(Coords.RIGHT, Coords.LEFT)]
    [InlineData(Coords.TOP_LEFT, Coords.BOTTOM_RIGHT)]
    [InlineData(Coords.BOTTOM_RIGHT, Coords.TOP_LEFT)]
    [InlineData(Coords.TOP_RIGHT, Coords.BOTTOM_LEFT)]
    [InlineData(Coords.BOTTOM_LEFT, Coords.TOP_RIGHT)]
    public void Each_neighbour_side_faces_its_opposite(int side, int opposite)
    {
        Assert.Equal(opposite, Coords.Opposite(side));
    }

    /// <summary>
    /// Place 0 lies at (0, 0, -1.5) within the cell, and is scaled, turned and then moved. In the
    /// third row -1.5 × 2 = -3, and adding the position's 6 gives z = 3. A yaw of 90 degrees turns
    /// the offset from -z to -x.
    /// </summary>
    [Theory]
    // yaw, scale, position -> place 0 in the world
    [InlineData(0f, 1f, 0f, 0f, 0f, -1.5f)]
    [InlineData(180f, 1f, 0f, 0f, 0f, 1.5f)]
    [InlineData(0f, 2f, 3.46f, 6f, 3.46f, 3f)]
    [InlineData(90f, 1f, 0f, 0f, -1.5f, 0f)]
    public void A_standing_place_follows_the_cell_s_position_turn_and_scale(float yaw, float scale, float px, float pz, float ex, float ez)
    {
        var cell = NewCell();
        cell.Transform.Position = new Vector3(px, 0f, pz);
        cell.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        cell.Transform.LocalScale = new Vector3(scale);

        var p = TerrainAssetBank.GetWayPointPos(cell.Transform, 0);

        // Compared to four decimals, because the float sine and cosine of the turn do not give
        // exact zeros.
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(ez, p.Z, 4);
    }

    /// <summary>
    /// All six lie on a ring of radius 1.5, with a small tolerance for rounding in the stored
    /// coordinates.
    /// </summary>
    [Fact]
    public void The_six_places_surround_the_centre_at_distinct_points()
    {
        var places = TerrainAssetBank.waypointsPos;
        Assert.Equal(TerrainAssetBank.WAYPOINT_COUNTS, places.Length);
        Assert.Equal(6, places.Distinct().Count());
        Assert.All(places, p => Assert.InRange(p.Length(), 1.49f, 1.51f));
    }

    /// <summary>
    /// Type, mix and quantities come from the template, with the quantities in a dictionary of each
    /// copy's own. Neighbours and burning describe a cell's place in a running map, so they are not
    /// carried over.
    /// </summary>
    [Fact]
    public void A_cell_copy_gets_its_own_resources_and_fresh_neighbours_and_hazards()
    {
        var template = GameObject.CreateTemplate("Forest");
        var t = template.AddComponent<CellInfo>();
        t.type = CellType.forest;
        t.combinaison = ResourceCombinaison.woodstone;
        t.quantityByResource[ResourceType.wood] = 12;
        t.neighbourCells[Coords.LEFT] = NewCell();
        t.burning.Add(new ModifierData { type = ModifierType.alea, id = 4 });

        var a = EngineObject.Instantiate(t);
        var b = EngineObject.Instantiate(t);
        // Changes one copy only. The other copy and the template must still read 12, which they
        // would not if the dictionary were shared.
        a.quantityByResource[ResourceType.wood] = 3;

        Assert.Equal((CellType.forest, ResourceCombinaison.woodstone), (b.type, b.combinaison));
        Assert.Equal(12, b.quantityByResource[ResourceType.wood]);
        Assert.Equal(12, t.quantityByResource[ResourceType.wood]);
        Assert.All(a.neighbourCells, Assert.Null);
        Assert.NotSame(a.neighbourCells, b.neighbourCells);
        Assert.Empty(b.burning);
    }

    /// <summary>
    /// The enum's numbers are the ids the helper computes, and code casts an id straight to the
    /// enum to get a name, so renumbering a member would break that lookup.
    /// </summary>
    [Theory]
    [InlineData(ResourceCombinaison.fruits, 1)]
    [InlineData(ResourceCombinaison.ration, 15)]
    [InlineData(ResourceCombinaison.fruitswood, 6002)]
    [InlineData(ResourceCombinaison.woodstone, 14010)]
    [InlineData(ResourceCombinaison.poisonration, 58210)]
    public void Resource_mixes_carry_the_combined_id(ResourceCombinaison mix, int value)
    {
        Assert.Equal(value, (int)mix);
    }

    [Fact]
    public void Every_one_or_two_resource_mix_has_the_name_the_addresses_use()
    {
        for (var a = 1; a <= 15; a++)
        {
            // An id without a member would turn into bare digits in ToString, and an address built
            // from it would then carry a number instead of a name.
            Assert.True(Enum.IsDefined((ResourceCombinaison)Helper.GetResourceCombinedId([(ResourceType)a])));
            // Starting at a + 1 visits each pair once and never pairs a resource with itself: 15 ×
            // 14 / 2 = 105 pairs.
            for (var b = a + 1; b <= 15; b++)
            {
                var id = Helper.GetResourceCombinedId([(ResourceType)a, (ResourceType)b]);
                Assert.True(Enum.IsDefined((ResourceCombinaison)id), $"{(ResourceType)a} and {(ResourceType)b} give {id}");
            }
        }
        // The 15 single resources, the 105 pairs and one further member make 121, so a name added
        // outside this scheme fails here.
        Assert.Equal(1 + 15 + 105, Enum.GetValues<ResourceCombinaison>().Length);
    }
}
