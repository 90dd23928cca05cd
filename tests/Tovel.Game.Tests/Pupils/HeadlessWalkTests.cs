/*
 * Follows one move order from planning to arrival and checks position, cell and turn phase at each
 * stage. The steps are listed first and played by RunSteps at the end, sharing the pupil, its goal
 * and the cells it passed through captured locals. Their order matters: the pop-up must open while
 * the pupil is between two places, and the cells are recorded only after it is closed.
 */
using System.Numerics;
using BrixTools;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// A walk on the game scene's objects, frame by frame: the caravan settles, a pupil gets a move
/// order two cells away in planning and stays put until the next day's action, walks cell by
/// cell, stops while a pop-up pauses the game, and ends on a standing place of the cell it was
/// sent to; the action ends by itself once it stands.
/// </summary>
[Collection("Static")]
public sealed class HeadlessWalkTests : SceneStepTest
{
    protected override float FrameDelta => 0.02f;

    [Fact]
    public void A_pupil_sent_two_cells_away_walks_there_in_the_action_and_stops_while_a_pop_up_pauses_the_game()
    {
        UnitData? pupil = null;
        CellInfo? goal = null;
        var cells = new List<Vector2Int>();
        Vector3 frozen = default;
        NewGame(seed: 4, pupils: 2);
        Step("the caravan settles and the first pupil is sent two cells away", () =>
        {
            TestGame.Settle();
            pupil = TestGame.FirstPupil();
            var home = pupil.currentCell!;
            // The goal must be exactly two cells from home and must share with it a neighbour that
            // is as cheap to enter, so that a direct path of two moves exists. The first match is
            // taken, and a map without one fails here.
            goal = MapManager.FindAllCells(GameManager.currentGame!.map, c => CellManager.Distance(c, home) == 2
                && UnitManager.GetMPCost(pupil, c) == 1 && c.neighbourCells.Any(n => n != null && CellManager.AreNeighbours(n, home) && UnitManager.GetMPCost(pupil, n) == 1))[0];
            UnitManager.SetTargetCell(pupil, goal);
            // The list starts with the home cell, and later only changes of cell are added to it.
            cells.Add(home.xy);
        });
        // An empty step still lets frames pass, which gives a wrongly early walk the chance to
        // show.
        Step("a few frames of planning", () => { });
        Check("the order waits for the action", () =>
        {
            Assert.Equal(cells[0], pupil!.currentCell!.xy);
            // In planning the order is held in targetCell only; targetPos still equals the pupil's
            // own position, so there is nothing to walk towards yet.
            Assert.Equal(pupil.Transform.Position, pupil.targetPos);
            Assert.Equal(goal!.xy, pupil.targetCell);
        });
        Step("the next day", () =>
        {
            TestGame.EndDay();
            Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
        });
        Step("a pop-up opens while the pupil walks", () =>
        {
            frozen = pupil!.Transform.Position;
            // The pupil has to be on its way at this point, otherwise standing still under the
            // pop-up would prove nothing.
            Assert.NotEqual(pupil.targetPos, frozen);
            ConfigurablePopupScript.openPopup("title", "text", [new UActionInfo { nameKey = nameof(LangKeys.GENERIC_OK) }]);
            // Read again after the pop-up has opened, so that the later comparison starts from the
            // paused state.
            frozen = pupil.Transform.Position;
        });
        Step("frames pass under the pop-up", () => { });
        Step("more frames", () => { });
        Check("no body moved and the action waits", () =>
        {
            Assert.Equal(frozen, pupil!.Transform.Position);
            Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
        });
        Step("the pop-up is closed", () => ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK)));
        // The condition also does the recording: each time it is evaluated it adds the pupil's
        // cell if that differs from the last one noted.
        Until("the action has ended by itself", () =>
        {
            if (cells[^1] != pupil!.currentCell!.xy)
            {
                cells.Add(pupil.currentCell.xy);
            }
            return TurnManager.CurrentPhase != TurnPhase.action;
        }, 2000);
        Check("the pupil walked cell by cell and stands on a place of the cell it was sent to", () =>
        {
            // Home, one cell between and the goal make 3. A jump straight to the goal would give
            // 2, a detour at least 4.
            Assert.Equal(3, cells.Count);
            Assert.Equal(goal!.xy, cells[^1]);
            Assert.Same(goal, pupil!.currentCell);
            // IndexOf gives -1 for a pupil missing from the cell's units, which the lower bound of
            // 0 catches. The index is also the number of the standing place, from which the
            // expected position is computed.
            var place = goal.units.IndexOf(pupil);
            Assert.InRange(place, 0, TerrainAssetBank.WAYPOINT_COUNTS - 1);
            Assert.Equal(TerrainAssetBank.GetWayPointPos(goal.Transform, place), pupil.Transform.Position);
        });
        RunSteps();
    }
}
