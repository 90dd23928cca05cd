using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The pupils' fixture on a small map of plain, explored cells of cost 1, laid out and linked as a
/// generated map is (hex neighbours by cube distance), so steps, paths and standing places run on
/// the game's own rules.
/// </summary>
public abstract class WalkFixture : PupilsFixture
{
    protected readonly CellInfo[,] Cells;

    protected WalkFixture(int width = 6, int height = 4)
    {
        Cells = new CellInfo[width, height];
        var all = new CellInfo[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = new GameObject($"Cell {x},{y}").AddComponent<CellInfo>();
                cell.type = CellType.plain;
                cell.explored = true;
                cell.xy = new Vector2Int(x, y);
                cell.Transform.Position = new Vector3((x * 3.464f) - (y % 2 == 1 ? 1.732f : 0f), 0f, -y * 3f);
                for (var i = 0; i < TerrainAssetBank.WAYPOINT_COUNTS; i++)
                {
                    cell.units.Add(null);
                }
                Cells[x, y] = cell;
                all[x + (y * width)] = cell;
            }
        }
        foreach (var a in all)
        {
            var side = 0;
            foreach (var b in all)
            {
                if (Helper.HexDist(a.xy, b.xy) == 1)
                {
                    a.neighbourCells[side++] = b;
                }
            }
        }
        Game.map = new MapData { cells = all, width = width, height = height };

        TurnManager.Init((int)TurnPhase.action, 30);
    }

    /// <summary>A registered pupil standing on the cell's place, its body there, going nowhere.</summary>
    protected UnitData PupilOn(int x, int y, int place = 0, string name = "Pupil")
    {
        var u = Pupil(name);
        Stand(u, Cells[x, y], place);
        return u;
    }

    /// <summary>Puts the unit on a standing place of the cell, its body and target there.</summary>
    protected static void Stand(UnitData u, CellInfo cell, int place)
    {
        cell.units[place] = u;
        u.currentCell = cell;
        u.targetCell = cell.xy;
        u.Transform.Position = TerrainAssetBank.GetWayPointPos(cell.Transform, place);
        u.targetPos = u.Transform.Position;
    }

    protected static ModifierData AleaMod(AleaSO a) => new() { type = ModifierType.alea, id = a.id, duration = 3 };

    /// <summary>A registered random event; <paramref name="set"/> fills its fields.</summary>
    protected static AleaSO Alea(int id, Action<AleaSO>? set = null)
    {
        var a = new AleaSO { id = id, name = "alea_" + id };
        set?.Invoke(a);
        SGameEffectBank.aleaById[id] = a;
        return a;
    }
}
