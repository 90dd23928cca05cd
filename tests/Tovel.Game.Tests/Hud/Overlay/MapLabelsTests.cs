/*
 * Checks the health labels and the resource pins that MapInfoManager keeps over the map of a
 * started game. A test starts with NewGame, adds the labels with Drawn, lists its actions as Step
 * and its assertions as Check, and ends with RunSteps, which carries them out in order. The locals
 * shared by the steps are therefore filled by an earlier step and may only be read inside a later
 * one. Labels and pins come from pools whose entries are hidden, not removed, so the assertions
 * look at the active entries through Shown.
 */
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Hud.Overlay;

/// <summary>
/// The labels over the map on a started game with their drawn templates: which entities get a
/// health label and in which order, the pools growing from their template and never shrinking,
/// the day's damage shown at the next planning start, a destroyed building's label gone at once,
/// the resource pins toggled (a variant's cells included), cleared by a new halt, and the labels'
/// scale following the camera's zoom.
/// </summary>
[Collection("Static")]
public sealed class MapLabelsTests() : SceneStepTest(ownDataFolder: true)
{
    /// <summary>
    /// Looked up again at each use, since there is no current game until NewGame's step has run.
    /// </summary>
    private static MapInfoManager Manager => GameManager.currentGame!.gameUI!.mapInfoManager!;

    /// <summary>
    /// Gives the targets of the active entries in pool order, so comparing it with a list checks
    /// the order too.
    /// </summary>
    private static List<Behaviour?> Shown(List<EntityUIInfo> list) =>
        [.. list.Where(static l => l.GameObject.ActiveSelf).Select(static l => l.Target)];

    /// <summary>
    /// Must follow NewGame and come before any step that uses Manager's labels, as the templates
    /// are made here.
    /// </summary>
    private void Drawn()
    {
        Step("the labels drawn on a canvas of the game screen", () =>
        {
            var canvas = ShellWidgets.Canvas("Screen");
            OverlayWidgets.MapLabels(GameManager.currentGame!.gameUI!, canvas.Transform, HudWidgets.ResourceBar(canvas.Transform));
        });
    }

    [Fact]
    public void Health_labels_take_the_damaged_buildings_then_the_damaged_pupils_and_show_the_days_damage_at_the_next_planning()
    {
        // Placeholders only: the steps below assign them, and the lambdas share the same
        // variables.
        BuildingData camp = null!, caravanBuilding = null!, shut = null!;
        List<UnitData> pupils = null!;
        // Five pupils, because the checks below use the indexes 0 to 4.
        NewGame(seed: 3, pupils: 5);
        Drawn();
        Step("the caravan settled", () =>
        {
            // A new game opens the journey map by itself, so it is closed before the caravan
            // settles.
            GameManager.currentGame!.gameUI!.journeyDisplay!.Close();
            caravanBuilding = TestGame.Settle();
        });
        Step("two sawmills built beside it, one of them put away", () =>
        {
            // The mills need two cells beside the caravan that hold no building and are not lake.
            var free = caravanBuilding.currentCell!.neighbourCells.OfType<CellInfo>().Where(static c => c.building == null && c.type != CellType.lake).Take(2).ToList();
            var builder = UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.owned);
            BuildingData Mill(CellInfo cell)
            {
                // Takes the steps in the game's order: a packed building must be among the packed
                // ones before it is unpacked onto a cell, and is built after that.
                var b = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
                ResourceManager.packedBuildings.Add(b);
                BuildingManager.Unpack(cell, b, builder);
                BuildingManager.Build(b);
                return b;
            }
            camp = Mill(free[0]);
            shut = Mill(free[1]);
            // Switched off but not destroyed, so the building still exists and can be damaged
            // without being on view.
            shut.GameObject.SetActive(false);
        });
        Check("nothing damaged: every label hidden, the template alone in the pool", () =>
        {
            // Taken in the order of UnitManager.units, which is also the order the labels are
            // expected in.
            pupils = [.. UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.owned)];
            Assert.Empty(Shown(Manager.pool));
            Assert.Single(Manager.pool);
        });
        Check("the caravan, a building put away, an undamaged pupil and a pupil off the tribe get none; the sawmill comes first and reuses the template", () =>
        {
            var template = Manager.pool[0];
            caravanBuilding.damage = 5;
            shut.damage = 5;
            foreach (var wagon in UnitManager.units.Values.Where(static u => u.type == UnitType.caravan))
            {
                wagon.damage = 5;
            }
            // Both pupils are damaged alike and only 4 is taken off the tribe, so ownership alone
            // decides which of them has a label.
            pupils[3].damage = 2;
            pupils[4].damage = 2;
            pupils[4].owned = false;
            // Damaged last and still expected first: the order is by kind of entity, not by time
            // of damage.
            camp.damage = 3;
            Manager.RefreshBars();
            Assert.Equal([camp, pupils[3]], Shown(Manager.pool));
            Assert.Same(template, Manager.pool[0]);
        });
        Check("more damaged entities copy the template; fewer hide the rest, which stay", () =>
        {
            pupils[0].damage = 1;
            pupils[1].damage = 1;
            pupils[2].damage = 1;
            Manager.RefreshBars();
            // Pupil 3 moves from the second label to the fifth, since labels are dealt out afresh
            // at each refresh and do not stay with their entity.
            Assert.Equal([camp, pupils[0], pupils[1], pupils[2], pupils[3]], Shown(Manager.pool));
            Assert.Equal(5, Manager.pool.Count);
            Assert.All(Manager.pool, l => Assert.Same(Manager.pool[0].Transform.Parent, l.Transform.Parent));
            // The caravan's building and the shut mill keep their damage of 5, so the empty result
            // below also shows again that they get no label.
            foreach (var p in pupils)
            {
                p.damage = 0;
            }
            camp.damage = 0;
            Manager.RefreshBars();
            Assert.Empty(Shown(Manager.pool));
            // The four copies stay in the pool, hidden, for the next refresh to use.
            Assert.Equal(5, Manager.pool.Count);
        });
        Check("damage taken in the day shows only at the next planning start", () =>
        {
            // Written without a call to RefreshBars, so the label has to wait for the planning
            // start that EndDay brings.
            pupils[0].damage = 4;
            pupils[0].sick = 2;
            Assert.Empty(Shown(Manager.pool));
        });
        EndDay();
        Check("the next planning start shows it, with the sickness", () =>
        {
            Assert.Equal([pupils[0]], Shown(Manager.pool));
            var icon = Manager.pool[0].bar!.icon!;
            Assert.Same(SIconBank.genericIconByType[IconType.sick], icon.icon!.OverrideSprite);
            Assert.Equal(Constants.sick, Manager.pool[0].bar!.bar!.Color);
        });
        Step("the sawmill damaged and burning, shown, then destroyed between two refreshes", () =>
        {
            camp.damage = 2;
            camp.burning = 3;
            Manager.RefreshBars();
            // The camp takes the first label again, ahead of any pupil, as buildings come first.
            Assert.Equal(camp, Manager.pool[0].Target);
            // A burning building shows the fire's colour and icon with the fire's days.
            Assert.Equal(Constants.fire, Manager.pool[0].bar!.bar!.Color);
            Assert.Same(SIconBank.genericIconByType[IconType.fire], Manager.pool[0].bar!.icon!.icon!.OverrideSprite);
            // 3 is the number of burning days, not the damage, which is 2.
            Assert.Equal("3", Manager.pool[0].bar!.icon!.text!.Content);
            // No refresh is called after this, so the label has to be taken away by the removal
            // itself.
            BuildingManager.RemoveBuilding(camp, true);
        });
        Check("its label is gone at once and stands over nothing", () =>
        {
            Assert.False(Manager.pool[0].GameObject.ActiveSelf);
            Assert.Null(Manager.pool[0].Target);
        });
        // Nothing above has run until here. Without this call the test would pass without checking
        // anything.
        RunSteps();
    }

    [Fact]
    public void Resource_pins_toggle_mark_a_variants_cells_and_go_with_a_new_halt_and_every_label_scales_with_the_zoom()
    {
        CellInfo[,] cells = null!;
        NewGame(seed: 3);
        Drawn();
        Step("a small map: wood, venison with and without its variant, the variant alone, an unexplored cell", () =>
        {
            // Three columns by two rows, indexed as [x, y]. One wood cell is plain, one has a
            // quantity of 0 and one is unexplored, so only 0,0 may get a wood pin.
            cells = TestGame.PlainMap(GameManager.currentGame!, 3, 2);
            cells[0, 0].quantityByResource[ResourceType.wood] = 4;
            cells[1, 0].quantityByResource[ResourceType.wood] = 0;
            cells[2, 0].quantityByResource[ResourceType.wood] = 3;
            cells[2, 0].explored = false;
            cells[0, 1].quantityByResource[ResourceType.venison2] = 2;
            cells[1, 1].quantityByResource[ResourceType.venison] = 1;
            cells[1, 1].quantityByResource[ResourceType.venison2] = 1;
            // A quantity of 0 counts as no venison, so this cell is treated as holding the variant
            // alone, like 0,1.
            cells[2, 1].quantityByResource[ResourceType.venison] = 0;
            cells[2, 1].quantityByResource[ResourceType.venison2] = 3;
        });
        Check("wood twice: its explored cells pinned, then no pin", () =>
        {
            Manager.ShowResource(ResourceType.wood);
            Assert.Equal([cells[0, 0]], Shown(Manager.pins));
            // Asking for the resource already shown turns its pins off.
            Manager.ShowResource(ResourceType.wood);
            Assert.Empty(Shown(Manager.pins));
        });
        Check("venison: the variant-only cells first with the variant's icon, then one pin per venison cell", () =>
        {
            Manager.ShowResource(ResourceType.venison);
            // 1,1 holds both kinds and gets one pin, with the plain venison icon, after the two
            // cells that hold only the variant.
            Assert.Equal([cells[0, 1], cells[2, 1], cells[1, 1]], Shown(Manager.pins));
            Assert.Equal(
                [SIconBank.resourceIconByType[ResourceType.venison2], SIconBank.resourceIconByType[ResourceType.venison2], SIconBank.resourceIconByType[ResourceType.venison]],
                Manager.pins.Take(3).Select(static p => p.icon!.OverrideSprite));
        });
        Check("a new halt clears them", () =>
        {
            GameManager.onHaltStart();
            Assert.Equal(ResourceType.none, Manager.resource);
            Assert.Empty(Shown(Manager.pins));
            // Shown again so that the scale checks below also have active pins to look at.
            Manager.ShowResource(ResourceType.venison);
        });
        // The scale falls evenly from 1 to scaleMin as the camera zooms out: at 0.5 it is 1 - 0.5
        // × 0.5 = 0.75.
        foreach (var (zoom, scale) in new[] { (0f, 1f), (0.5f, 0.75f), (1f, 0.5f) })
        {
            Step($"the camera zoomed to {zoom}", () =>
            {
                var cam = (CameraControlsScript)GameManager.currentGame!.cam!;
                // The zoom is a share of the camera's own range, 0 being its smallest size and 1
                // its largest, so the test does not depend on the limits.
                cam.OrthographicSize = cam.MinOrthoSize + (zoom * (cam.MaxOrthoSize - cam.MinOrthoSize));
            });
            Check($"every label and pin at scale {scale}", () =>
            {
                Assert.Equal(0.5f, Manager.scaleMin);
                // Goes over the whole of both pools, so hidden entries must follow the zoom too
                // and have the right scale when they are next shown.
                Assert.All(Manager.pool.Concat(Manager.pins), l => Assert.Equal(new Vector3(scale), l.Transform.LocalScale));
            });
        }
        RunSteps();
    }
}
