using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Buildings;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The buildings' small map in planning, with the game screen's choice wheel and pupils standing
/// on its cells, so an order is given as the player gives it: the entries a tap opens, and a click
/// on one of the wheel's slots. A camp in the top right corner houses the tribe.
/// </summary>
public abstract class OrdersFixture : BuildingsFixture
{
    protected readonly ChoiceWheelScript Wheel;

    protected OrdersFixture()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        foreach (var c in Game.map!.cells!)
        {
            for (var i = 0; i < TerrainAssetBank.WAYPOINT_COUNTS; i++)
            {
                c.units.Add(null);
            }
        }
        Wheel = HudWidgets.ChoiceWheel(ShellWidgets.Canvas("Game UI").Transform);
        // Room for every pupil of a test, so no work is refused for housing, in a corner out of the way.
        Built(BuildingType.camp, Cell(Size - 1, 0)).maxHousing = 10;
    }

    /// <summary>An owned pupil standing on the cell, with no experience and no order.</summary>
    protected UnitData PupilAt(int x, int y, int place = 0)
    {
        var u = Pupil();
        u.type = UnitType.pupil;
        u.owned = true;
        for (var j = Job.gatherer; j < Job.length; j++)
        {
            u.xpByJob[j] = 0;
        }
        var cell = Cell(x, y);
        cell.units[place] = u;
        u.currentCell = cell;
        u.targetCell = cell.xy;
        return u;
    }

    /// <summary>A registered job bonus that counts whatever the pupil's job; <paramref name="set"/> fills its fields.</summary>
    protected static JobBonusSO PupilBonus(int id, Action<JobBonusSO> set)
    {
        var b = new JobBonusSO { job = Job.hunter, level = 1, id = id, permanent = true, name = "bonus_orders_" + id };
        set(b);
        SJobsAssetBank.jobBonusById[b.GetFullId] = b;
        return b;
    }

    protected static void Give(UnitData u, JobBonusSO b) =>
        u.activeMods.Add(new ModifierData { type = ModifierType.job, id = b.GetFullId, duration = -1 });

    /// <summary>The entries a tap on the cell gives the unit; the wheel opens with them.</summary>
    protected static List<UActionInfo> Tap(UnitData u, CellInfo c)
    {
        var entries = new List<UActionInfo>();
        UnitManager.CellActions(u, c, entries);
        return entries;
    }

    protected static List<string> Names(List<UActionInfo> entries) => [.. entries.Select(static e => e.nameKey)];

    /// <summary>A click on the wheel's slot of the entry with that name, as the player makes it.</summary>
    protected void Click(List<UActionInfo> entries, string name)
    {
        var slot = entries.FindIndex(e => e.nameKey == name);
        Assert.True(slot >= 0, "no entry " + name + " among " + string.Join(", ", Names(entries)));
        Assert.True(Wheel.IsVisible, "the wheel is open");
        Wheel.buttons[slot].Click();
    }

    protected static string Text(LangKeys key) => Lang.GetText(key.ToString());
}
