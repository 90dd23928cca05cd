using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Buildings;

/// <summary>
/// A running game on a small hand-made map of explored plain cells (7 × 7, neighbours linked),
/// the building templates set up, an empty stock and the turn engine in planning, so each test
/// states the terrain, buildings and bonuses it needs. Reset before and after every test.
/// </summary>
public abstract class BuildingsFixture : IDisposable
{
    public const int Size = 7;

    protected readonly GameData Game;
    protected readonly List<UISound> Sounds = [];

    protected BuildingsFixture()
    {
        GameState.Reset();
        MapGenCommand.SetUpTemplates();
        Game = new GameObject("Game").AddComponent<GameData>();
        Game.rng = new CustomRandom(5);
        Game.tribe = new TribeSO { id = 1 };
        GameManager.currentGame = Game;
        // Next-frame calls (the totem refresh) run on the loop.
        Game.GameObject.AddComponent<BrixTools.TimeSystem>();
        Game.map = new MapData { width = Size, height = Size, cells = new CellInfo[Size * Size] };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var c = new GameObject($"Cell {x},{y}").AddComponent<CellInfo>();
                c.xy = new Vector2Int(x, y);
                c.type = CellType.plain;
                c.explored = true;
                Game.map.cells[x + (Size * y)] = c;
            }
        }
        foreach (var c in Game.map.cells)
        {
            var side = 0;
            foreach (var n in Game.map.cells)
            {
                if (CellManager.Distance(c, n) == 1)
                {
                    c.neighbourCells[side++] = n;
                }
            }
        }
        TurnManager.Init((int)TurnPhase.planning, 30);
        ResourceManager.Init();
        BuildingManager.Init(null);
        UI_SoundPlayer.onPlay += Sounds.Add;
    }

    public void Dispose()
    {
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    protected CellInfo Cell(int x, int y) => Game.map!.cells![x + (Size * y)];

    /// <summary>A finished building of the type on the cell.</summary>
    protected static BuildingData Built(BuildingType type, CellInfo cell, bool permanent = true)
    {
        var b = BuildingManager.NewBuilding(type, cell);
        b.permanent = permanent;
        BuildingManager.Build(b);
        return b;
    }

    /// <summary>A registered pupil, owned, with no recipe.</summary>
    protected static UnitData Pupil(string recipe = "")
    {
        var u = new GameObject("Pupil").AddComponent<UnitData>();
        u.id = UnitManager.units.Count;
        u.currentRecipeKey = recipe;
        UnitManager.units[u.id] = u;
        return u;
    }

    /// <summary>A registered building bonus; <paramref name="set"/> fills its fields.</summary>
    protected static BuildingBonusSO Bonus(BuildingType type, int level, int id = 1, Action<BuildingBonusSO>? set = null)
    {
        var b = new BuildingBonusSO { building = type, level = level, id = id, name = $"bonus_{type}_{level}_{id}" };
        set?.Invoke(b);
        SBuildingsAssetBank.buildingBonusById[b.GetFullId] = b;
        return b;
    }

    protected static void Forest(CellInfo c, int wood = 10)
    {
        c.type = CellType.forest;
        c.quantityByResource[ResourceType.wood] = wood;
    }
}
