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
        Cells = TestGame.PlainMap(Game, width, height);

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
