using System.Numerics;
using Tovel.Buildings;
using Tovel.Effects;
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.Cells;

/// <summary>
/// A running game with a small map of cells made from stand-in terrain templates, the terrain
/// bank, and every manager the cell rules call reset before and after each test. Async work runs
/// on the engine's main-thread context, advanced by <see cref="Frames"/>.
/// </summary>
public abstract class CellFixture : IDisposable
{
    public const int Seed = 4321;

    protected readonly GameData Game;
    protected readonly TerrainAssetBank Bank;
    protected readonly AudioSystem Audio;
    protected readonly List<string> Errors = [];

    // Every terrain template built by the stand-in resolver, by address, and the order of the loads.
    protected readonly Dictionary<string, CellInfo> Templates = [];
    protected readonly List<string> Resolved = [];

    // The one terrain the stand-in resolver has no template for.
    protected const CellType BlockedType = CellType.special;

    protected CellFixture()
    {
        ResetAll();
        MainThreadContext.Install();
        Log.LineWritten += OnLine;
        Game = new GameObject("Game").AddComponent<GameData>();
        Game.rng = new CustomRandom(Seed);
        Game.mapRoot = new GameObject("Map").Transform;
        GameManager.currentGame = Game;
        Bank = new GameObject("Terrain").AddComponent<TerrainAssetBank>();
        Bank.mapMat = new Material { Name = "fog" };
        Bank.baseCellMesh = new Mesh { Name = "base" };
        Bank.borderCell = MakeTemplate(CellType.none, "border");
        // One loop at one pitch: the cell rules' own draws stay what the tests count.
        Audio = AudioSystem.Ensure(Tests.Audio.TestSounds.LoopOnly());
        ResourceManager.Init();
        // Every terrain address resolves to a template of that type showing the resources of its mix.
        AssetCatalogue.RegisterPattern("Set{0}/{1}/{2}/{3}", m => TerrainTemplate(m[1], m[2], m.Address));
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        ResetAll();
        GC.SuppressFinalize(this);
    }

    private void OnLine(LogEntry e)
    {
        if (e.Level >= LogLevel.Error)
        {
            Errors.Add(e.Message);
        }
    }

    private static void ResetAll() => GameState.Reset();

    protected static void Frames(int count = 1) => EngineLoop.RunFrames(count);

    /// <summary>A cell template: ground renderer, explored terrain, decoration, fire, infection and frost effects, and one visual per resource.</summary>
    protected static CellInfo MakeTemplate(CellType type, string name, params ResourceType[] visuals)
    {
        var go = GameObject.CreateTemplate(name);
        var cell = go.AddComponent<CellInfo>();
        cell.type = type;
        // A template carries its terrain's movement cost, as the game's templates do.
        cell.MPCost = Constants.baseMpCostByCellType.TryGetValue(type, out var cost) ? cost : 1;
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(go.Transform, false);
        cell.baseMesh = ground.AddComponent<MeshRenderer>();
        cell.baseMesh.Mesh = new Mesh { Name = name + " ground" };
        cell.baseMesh.SharedMaterial = new Material { Name = name + " ground" };
        cell.exploredTerrain = Child(go, "Terrain");
        cell.decoration = Child(go, "Decoration");
        cell.fireFX = Child(go, "Fire", false);
        cell.infectedFX = Child(go, "Insects", false);
        cell.frozenFX = Child(go, "Frost", false);
        cell.unburnedStates = [Child(go, "Green")];
        cell.burnStates = [Child(go, "Ashes", false)];
        cell.resources = [.. visuals.Select(r => new ResourceObject(r, Child(go, "Res " + r)))];
        cell.traps = [.. visuals.Select(r => new ResourceObject(r, Child(go, "Trap " + r, false)))];
        return cell;
    }

    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.SetActive(active);
        return child;
    }

    /// <summary>Makes terrain addresses asynchronous sources, as templates read from disk are: each load then waits a frame.</summary>
    protected void AsSources(params string[] addresses)
    {
        foreach (var address in addresses)
        {
            var parts = address.Split('/');
            AssetCatalogue.RegisterAsync(address, () => Task.FromResult<object?>(TerrainTemplate(parts[1], parts[2], address)));
        }
    }

    private CellInfo TerrainTemplate(string type, string mix, string address)
    {
        if (!Enum.TryParse<CellType>(type, out var cellType) || !Enum.TryParse<ResourceCombinaison>(mix, out var comb))
        {
            return null!;
        }
        if (cellType == BlockedType)
        {
            return null!;
        }
        var visuals = ResourcesOf((int)comb);
        var template = MakeTemplate(cellType, address, visuals);
        template.combinaison = comb;
        template.MPCost = cellType == CellType.lake ? 100 : cellType == CellType.mountain ? 11 : cellType is CellType.forest or CellType.jungle ? 2 : 1;
        Templates[address] = template;
        Resolved.Add(address);
        return template;
    }

    // The kinds a mix names: one kind is its own value, a pair a × b + 2000 × (a + b).
    private static ResourceType[] ResourcesOf(int id)
    {
        if (id == 0)
        {
            return [];
        }
        if (id < 20)
        {
            return [(ResourceType)id];
        }
        for (var a = 1; a < 20; a++)
        {
            for (var b = a + 1; b < 20; b++)
            {
                if ((a * b) + (2000 * (a + b)) == id)
                {
                    return [(ResourceType)a, (ResourceType)b];
                }
            }
        }
        return [];
    }

    /// <summary>A live, initialised cell of the type at the grid position, from a template showing the given visuals.</summary>
    protected CellInfo NewCell(CellType type, int x = 0, int y = 0, params ResourceType[] visuals)
    {
        var template = MakeTemplate(type, type + " template", visuals);
        return CellManager.NewCell(template, new Vector3(x * 3.46f, 0f, -y * 3f), Quaternion.Identity, Game.mapRoot, new Vector2Int(x, y));
    }

    /// <summary>A map of the given size, each cell made by <paramref name="make"/>(x, y), linked to its neighbours as the map manager links them.</summary>
    protected MapData NewMap(int width, int height, Func<int, int, CellInfo> make)
    {
        var map = new MapData { width = width, height = height, cells = new CellInfo[width * height] };
        for (var i = 0; i < map.cells.Length; i++)
        {
            map.cells[i] = make(i % width, i / width);
        }
        for (var i = 0; i < map.cells.Length; i++)
        {
            Link(map, i);
        }
        Game.map = map;
        return map;
    }

    protected static void Link(MapData map, int i)
    {
        int col = i % map.width, row = i / map.width, tl = col - (row % 2);
        var cell = map.cells![i];
        if (cell == null)
        {
            return;
        }
        if (col > 0)
        {
            CellManager.SetNeighbours(cell, map.cells[i - 1], Map.Map.Coords.LEFT);
        }
        if (row > 0 && tl + 1 < map.width)
        {
            CellManager.SetNeighbours(cell, map.cells[((row - 1) * map.width) + tl + 1], Map.Map.Coords.TOP_RIGHT);
        }
        if (row > 0 && tl >= 0)
        {
            CellManager.SetNeighbours(cell, map.cells[((row - 1) * map.width) + tl], Map.Map.Coords.TOP_LEFT);
        }
    }

    /// <summary>A unit standing on the cell at the given place (or after the six places with -1).</summary>
    protected static UnitData PutUnit(CellInfo cell, int place = -1, bool owned = true)
    {
        var unit = new GameObject("Unit").AddComponent<UnitData>();
        unit.owned = owned;
        unit.currentCell = cell;
        unit.Transform.Position = cell.Transform.Position;
        if (place >= 0)
        {
            cell.units[place] = unit;
        }
        else
        {
            cell.units.Add(unit);
        }
        return unit;
    }

    protected static ModifierData Mod(int duration, ModifierType type = ModifierType.alea, int id = 1) =>
        new() { type = type, id = id, duration = duration };

    protected static bool Shown(GameObject? go) => go != null && go.ActiveSelf;
}
