#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// A hex cell of the current map: its terrain, the resources it offers, what stands on it, whether
/// the player has explored it, its links to its six neighbours and its hazards. The cell rules
/// initialise it, link it and change it; every rule reads and writes it directly.
/// </summary>
/// <remarks>
/// <para>Unit slots: the first six entries of <see cref="units"/> are the cell's standing places, one
/// per waypoint (<see cref="TerrainAssetBank.GetWayPointPos"/>); an empty entry is a free place.
/// Further units stand at the centre and are appended after them, so the number of units on a cell
/// is <see cref="UnitCount"/>, never the list's length.</para>
/// <para>Neighbour slots: <see cref="neighbourCells"/>[s] is the neighbour on side s of
/// <see cref="Map.Map.Coords"/> (LEFT 0, RIGHT 1, TOP_LEFT 2, BOTTOM_RIGHT 3, TOP_RIGHT 4,
/// BOTTOM_LEFT 5); an empty entry means no cell is linked on that side.</para>
/// <para>Fields marked [NotCopied] are run-time state: a cell made from a template starts them at
/// their initial value whatever the template holds.</para>
/// </remarks>
public class CellInfo : Behaviour
{
    /// <summary>The key of <see cref="quantityByResource"/> that stands for any resource but beast.</summary>
    public const ResourceType WildcardResource = ResourceType.length;

    /// <summary>Column x and row y of the cell in the map grid (row 0 is the top row).</summary>
    public Vector2Int xy;

    /// <summary>Terrain kind; none marks a border cell outside the playable shape.</summary>
    public CellType type;

    /// <summary>The resource mix the template shows; part of its asset address.</summary>
    public ResourceCombinaison combinaison;

    /// <summary>Variation number of the template (0 to 9); part of its asset address.</summary>
    public int variationID;

    /// <summary>Base movement-point cost of entering the cell.</summary>
    public int MPCost = 1;

    /// <summary>The player has revealed the cell.</summary>
    public bool explored;

    /// <summary>Kept for the templates; no rule reads it.</summary>
    public bool visible = true;

    /// <summary>Decorative props, hidden under a building and while an open cell is infected or frozen.</summary>
    public GameObject? decoration;

    /// <summary>One visual root per resource kind that the cell can show.</summary>
    public ResourceObject[] resources = [];

    /// <summary>The visual root of each resource kind, filled from <see cref="resources"/> when the cell is initialised.</summary>
    public Dictionary<ResourceType, GameObject?> resourceRootByType = [];

    /// <summary>The units on the cell: six standing places, then the units at the centre.</summary>
    public List<UnitData?> units = [];

    /// <summary>The building that stands on the cell.</summary>
    public BuildingData? building;

    /// <summary>The point of interest on the cell.</summary>
    public PointOfInterestData? poi;

    /// <summary>The encounter (another caravan) on the cell.</summary>
    public EncounterData? encounter;

    /// <summary>
    /// The amount of each resource on the cell; a key exists only while the cell holds that
    /// resource. <see cref="WildcardResource"/> stands for any resource but beast.
    /// </summary>
    public Dictionary<ResourceType, int> quantityByResource = [];

    /// <summary>The building that gathers from this cell, kept in step with its exploited cell.</summary>
    [NotCopied] public BuildingData? exploitingBuilding;

    /// <summary>The renderer of the cell's ground.</summary>
    public MeshRenderer? baseMesh;

    /// <summary>The cell's own ground material; its emission shows the highlight.</summary>
    public Material? baseMat;

    /// <summary>Receives the reveal trigger when the cell is explored in play.</summary>
    public Animator? anim;

    /// <summary>The cell is highlighted.</summary>
    public bool highlighted;

    /// <summary>The detailed terrain; active only while the cell is explored.</summary>
    public GameObject? exploredTerrain;

    /// <summary>The template's ground mesh, kept aside while the unexplored cell shows the plain base mesh.</summary>
    public Mesh? originalMesh;

    /// <summary>The neighbour slots, numbered by the sides of <see cref="Map.Map.Coords"/>. The array may be shared with a cell this one replaced.</summary>
    [NotCopied] public CellInfo?[] neighbourCells = new CellInfo?[6];

    /// <summary>One trap visual per resource kind.</summary>
    public ResourceObject[] traps = [];

    /// <summary>The trap visual of each resource kind, filled from <see cref="traps"/> when the cell is initialised.</summary>
    public Dictionary<ResourceType, GameObject?> trapByResource = [];

    /// <summary>Rain effect, switched by the weather.</summary>
    public GameObject? rainFX;

    /// <summary>Hail effect, switched by the weather.</summary>
    public GameObject? hailFX;

    /// <summary>Infection effect; a cell without one is never infected.</summary>
    public GameObject? infectedFX;

    /// <summary>Frost effect; a cell without one never freezes.</summary>
    public GameObject? frozenFX;

    /// <summary>Fire effect; a cell without one never burns.</summary>
    public GameObject? fireFX;

    /// <summary>Drought effect, switched by the weather.</summary>
    public GameObject? droughtFX;

    /// <summary>Objects shown until the cell burns.</summary>
    public List<GameObject?> unburnedStates = [];

    /// <summary>Objects shown once the cell has burned.</summary>
    public List<GameObject?> burnStates = [];

    /// <summary>The cell has burned at least once; never reset.</summary>
    public bool burned;

    /// <summary>The trap stock of each resource kind; an entry exists while a trap is set on the cell.</summary>
    public Dictionary<ResourceType, int> pregatheredResources = [];

    /// <summary>While it holds any entry, no building may exploit the cell.</summary>
    [NotCopied] public List<ModifierData> unexploitable = [];

    /// <summary>Infection; its random-event entries give the sickness duration.</summary>
    [NotCopied] public List<ModifierData> infected = [];

    /// <summary>Fire.</summary>
    [NotCopied] public List<ModifierData> burning = [];

    /// <summary>Frost.</summary>
    [NotCopied] public List<ModifierData> frozen = [];

    /// <summary>Column of the cell.</summary>
    public int x
    {
        get => xy.X;
        set => xy = xy with { X = value };
    }

    /// <summary>Row of the cell.</summary>
    public int y
    {
        get => xy.Y;
        set => xy = xy with { Y = value };
    }

    /// <summary>The number of units on the cell: its non-empty entries.</summary>
    public int UnitCount
    {
        get
        {
            var count = 0;
            foreach (var u in units)
            {
                if (u != null)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>The first free standing place (0 to 5), or -1 when all six are taken or not laid out yet.</summary>
    public int FirstFreePlace
    {
        get
        {
            var places = Math.Min(units.Count, TerrainAssetBank.WAYPOINT_COUNTS);
            for (var i = 0; i < places; i++)
            {
                if (units[i] == null)
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>The cell holds <paramref name="resource"/>, or the wildcard and the resource is not beast.</summary>
    public bool Offers(ResourceType resource) => quantityByResource.ContainsKey(resource)
        || (resource != ResourceType.beast && quantityByResource.ContainsKey(WildcardResource));
}
