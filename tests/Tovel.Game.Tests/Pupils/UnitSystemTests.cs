using System.Numerics;
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The walking of the bodies: the distance a frame covers, the landing, the pause, the arrival
/// that releases an idle unit once, and a move order given in planning that is walked cell by cell
/// in the action phase, which ends 0.1 s after the body arrives.
/// </summary>
[Collection("Static")]
public sealed class UnitSystemTests : WalkFixture
{
    [Theory]
    [InlineData(3f, 0.1f)]
    [InlineData(0.05f, 0.05f)]
    public void At_speed_5_a_frame_of_0_02_s_covers_a_tenth_of_a_unit_or_lands_on_a_closer_target(float away, float moved)
    {
        var u = PupilOn(0, 0);
        var start = u.Transform.Position;
        u.targetPos = start + new Vector3(away, 0f, 0f);

        UnitSystem.Walk(0.02f);

        Assert.Equal(moved, Vector3.Distance(start, u.Transform.Position), 5);
        Assert.Equal(away <= moved, u.Transform.Position == u.targetPos);
        Assert.True(TurnManager.softNextPhase);
    }

    [Fact]
    public void No_body_moves_while_the_game_is_paused()
    {
        var u = PupilOn(0, 0);
        var start = u.Transform.Position;
        u.targetPos = start + new Vector3(1f, 0f, 0f);
        TimerManager.paused = true;

        UnitSystem.Walk(0.02f);

        Assert.Equal(start, u.Transform.Position);
        Assert.False(TurnManager.softNextPhase);
    }

    [Fact]
    public void An_idle_unit_arriving_on_its_target_cell_is_queued_once_for_the_release_however_many_frames_pass()
    {
        var u = PupilOn(0, 0);
        u.targetPos = u.Transform.Position + new Vector3(0.05f, 0f, 0f);

        for (var i = 0; i < 5; i++)
        {
            UnitSystem.Walk(0.02f);
        }

        Assert.Equal([u], UnitManager.removeWorkeplaceOnCleanup);
    }

    [Fact]
    public void A_step_whose_new_place_is_where_the_body_stands_still_arrives_and_the_walk_goes_on()
    {
        var u = PupilOn(0, 0);
        // Neighbouring cells share the points of their common edge: the body stands on one of the next cell's places.
        u.Transform.Position = TerrainAssetBank.GetWayPointPos(Cells[1, 0].Transform, 0);
        u.targetCell = Cells[3, 0].xy;

        UnitManager.Work(u);
        Assert.Same(Cells[1, 0], u.currentCell);
        Assert.Equal(u.Transform.Position, u.targetPos);

        UnitSystem.Walk(0.02f);

        Assert.Same(Cells[2, 0], u.currentCell);
        Assert.Empty(UnitManager.removeWorkeplaceOnCleanup);
    }

    [Fact]
    public void A_move_order_of_the_planning_is_walked_cell_by_cell_in_the_action_and_the_phase_ends_a_tenth_after_the_arrival()
    {
        TimeSystem.Ensure();
        TurnManager.Init((int)TurnPhase.planning, 30);
        SelectionManager.Init();
        UnitSystem.Ensure(Game);
        // Registered twice, as a game start and a scene's own start may both do: it runs once.
        UnitSystem.Register();
        UnitSystem.Register();
        var u = PupilOn(0, 0);
        var goal = Cells[2, 0];

        UnitManager.SetTargetCell(u, goal);
        EngineLoop.RunFrames(10, 0.02f);

        Assert.Same(Cells[0, 0], u.currentCell);
        Assert.Equal(goal.xy, u.targetCell);

        TurnManager.NextPhase();
        // The first step is taken at once; the body follows over the frames.
        Assert.Same(Cells[1, 0], u.currentCell);
        var cells = new List<CellInfo> { Cells[1, 0] };
        var arrived = -1;
        var ended = -1;
        for (var frame = 0; frame < 500 && ended < 0; frame++)
        {
            EngineLoop.RunFrame(0.02f);
            if (cells[^1] != u.currentCell)
            {
                cells.Add(u.currentCell!);
            }
            if (arrived < 0 && u.currentCell == goal && u.Transform.Position == u.targetPos)
            {
                arrived = frame;
            }
            if (TurnManager.CurrentPhase != TurnPhase.action)
            {
                ended = frame;
            }
        }

        Assert.Equal([Cells[1, 0], goal], cells);
        Assert.Equal(2, u.MPSpent);
        Assert.True(arrived > 0 && ended > arrived, $"arrived on frame {arrived}, the action ended on frame {ended}");
        // The soft advance looks every 0.1 s (and the two frames it takes to re-arm) and ends the phase
        // at the first look that finds no walk since the one before: never sooner than 0.1 s after
        // the arrival, at most two looks later.
        Assert.InRange((ended - arrived) * 0.02f, 0.1f - 1e-4f, 2 * (0.1f + (2 * 0.02f)) + 1e-4f);
    }
}
