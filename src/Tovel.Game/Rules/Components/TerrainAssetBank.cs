using System.Globalization;
using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.Assets;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// The scene's bank of terrain templates and the effects that go with them: the border cell, the
/// fog material and plain ground of unexplored cells, the puff and the aura tint, and the loads of
/// terrain cells by address ("Set{n}/{type}/{mix}/{variation}", n the tribe's graphic set). It
/// also holds the standing places of units inside a cell. The designer fields are filled by the
/// scene that holds the bank before the bank wakes.
/// </summary>
public class TerrainAssetBank : Behaviour
{
    /// <summary>The bank of the running scene; set when it wakes, cleared when it is destroyed.</summary>
    public static TerrainAssetBank? instance;

    /// <summary>The standing places of units in a cell, in the cell's local frame.</summary>
    public static readonly Vector3[] waypointsPos =
    [
        new(0f, 0f, -1.5f),
        new(-1.3f, 0f, -0.75f),
        new(1.3f, 0f, -0.75f),
        new(0f, 0f, 1.5f),
        new(1.3f, 0f, 0.75f),
        new(-1.3f, 0f, 0.75f),
    ];

    /// <summary>Template of the border cells (type none).</summary>
    public CellInfo? borderCell;

    /// <summary>The fog material of cells not yet explored.</summary>
    public Material? mapMat;

    /// <summary>The plain ground mesh of cells not yet explored and of cells turned into plains.</summary>
    public Mesh? baseCellMesh;

    /// <summary>Template of the puff played when a cell or a building changes.</summary>
    public GameObject? FXpoof;

    /// <summary>Template of the aura tint of a cell.</summary>
    public AuraCellFx? AuraCellPrefab;

    /// <summary>The aura tint instance of each cell that has one.</summary>
    public Dictionary<CellInfo, AuraCellFx> auraCells = [];

    /// <summary>The number of standing places in a cell.</summary>
    public const int WAYPOINT_COUNTS = 6;

    /// <summary>The one shared puff instance, made on first use.</summary>
    public GameObject? FXpoofInstance;

    /// <summary>
    /// The tribe id whose set of looks (terrain, points of interest, encounters) a run takes: a custom tribe (id below 0) takes the set
    /// the player chose, any other its own id; no tribe takes the first set.
    /// </summary>
    public static int TerrainTribeId(TribeSO? tribe) => tribe is { id: < 0 } custom ? custom.setId : tribe?.id ?? 0;

    /// <summary>
    /// A terrain template for the tribe, type and resource mix: for an aura cell the set's plain
    /// without resources, for none the border template at once, else the terrain address with a
    /// variation drawn in [0, 7) (unseeded) for a plain without resources and 0 otherwise. The task
    /// faults when the address names nothing.
    /// </summary>
    public Task<CellInfo> GetRandomVariation(int tribeId, CellType type, int resourcesID)
    {
        var set = "Set" + (tribeId + 1).ToString(CultureInfo.InvariantCulture) + "/";
        if (type == CellType.none)
        {
            return borderCell is { } border
                ? Task.FromResult(border)
                : Task.FromException<CellInfo>(new AssetLoadException("The terrain bank has no border template") { Key = "Set1/none/none/0" });
        }
        if (type == CellType.aura)
        {
            return AssetCatalogue.LoadAsync<CellInfo>(set + "plain/none/0");
        }
        // Looks only: the variation is not part of a run's seed, the save keeps the address used.
        var variation = type == CellType.plain && resourcesID == 0 ? EngineRandom.Range(0, 7) : 0;
        return AssetCatalogue.LoadAsync<CellInfo>(set + type.ToString().ToLowerInvariant() + "/" + MixName(resourcesID) + "/"
            + variation.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The cell template at the address; none, with the error "FAILED TO LOAD " and the address, when nothing loads.</summary>
    public async Task<CellInfo?> LoadCell(string path)
    {
        try
        {
            return await AssetCatalogue.LoadAsync<CellInfo>(path);
        }
        catch (AssetLoadException)
        {
            Log.Error("FAILED TO LOAD " + path);
            return null;
        }
    }

    /// <summary>The cell template at the address, loaded at once; none, without a word, when nothing loads.</summary>
    public CellInfo? GetPrefab(string path) => AssetCatalogue.TryLoad<CellInfo>(path);

    /// <summary>The world position of standing place <paramref name="index"/> (0 to 5) of the cell whose transform is given.</summary>
    public static Vector3 GetWayPointPos(Transform parent, int index) => parent.TransformPoint(waypointsPos[index]);

    /// <summary>
    /// Moves the shared puff under the parent, to its position, and shows or hides it. The puff is
    /// made from its template at first use, and again after it died with its last parent.
    /// </summary>
    public void SetFxPoofActivated(bool isActive, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (FXpoofInstance == null)
        {
            if (FXpoof == null)
            {
                return;
            }
            FXpoofInstance = EngineObject.Instantiate(FXpoof);
        }
        FXpoofInstance.Transform.SetParent(parent);
        FXpoofInstance.Transform.Position = parent.Position;
        FXpoofInstance.SetActive(isActive);
    }

    /// <summary>
    /// Forgets the aura tints of the map that goes away: a new or loaded map has cells of its own,
    /// and a tint kept by its old cell would keep that whole old map alive.
    /// </summary>
    public void ForgetAuraCells() => auraCells.Clear();

    /// <summary>Plays or stops the bonus and malus particles of the cell's aura tint, making the tint as a child of the cell on first use.</summary>
    public void SetAuraCell(CellInfo cell, bool hasBonus, bool hasMalus)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (!auraCells.TryGetValue(cell, out var fx) || fx == null)
        {
            fx = AuraCellPrefab != null
                ? EngineObject.Instantiate(AuraCellPrefab, cell.Transform)
                : new GameObject("Aura").AddComponent<AuraCellFx>();
            fx.Transform.SetParent(cell.Transform, false);
            auraCells[cell] = fx;
        }
        fx.Set(hasBonus, hasMalus);
    }

    /// <inheritdoc/>
    protected override void OnAwake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // The name of a resource mix in an address: lower case, or its number when it has no name.
    private static string MixName(int resourcesID)
        => Enum.IsDefined(typeof(ResourceCombinaison), resourcesID)
            ? ((ResourceCombinaison)resourcesID).ToString().ToLowerInvariant()
            : resourcesID.ToString(CultureInfo.InvariantCulture);
}
