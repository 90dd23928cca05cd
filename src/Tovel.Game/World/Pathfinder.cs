using Tovel.Pupils;

namespace Tovel.World;

/// <summary>
/// Routes between two cells of the current map for one unit or a group: a best-first search over
/// the cells' neighbour links, ordered by the cost so far plus the hex distance to the goal.
/// </summary>
public static class Pathfinder
{
    // Every cell that is empty or explored around a step adds a little, so that of two routes of
    // equal movement cost the one through unexplored country wins.
    private const float SideTerm = 0.01f;

    // A burning or infected cell is avoided when a way round costs about the same.
    private const float HazardTerm = 0.3f;

    /// <summary>The route of one unit, heuristic weight 1; null when the end cannot be reached.</summary>
    public static Stack<Node>? FindPath(CellInfo start, CellInfo end, UnitData unit, bool useFoW) =>
        FindPath(start, end, [unit], useFoW, 1f);

    /// <summary>
    /// The route of a group from <paramref name="start"/> to <paramref name="end"/>: the first step
    /// on top, the end cell's node at the bottom, the start cell left out; an empty stack when
    /// both are the same cell; null when the end cannot be reached.
    /// </summary>
    /// <remarks>
    /// With <paramref name="useFoW"/> an unexplored cell costs 1 whatever its terrain. An empty
    /// group pays each cell's own movement cost.
    /// </remarks>
    public static Stack<Node>? FindPath(CellInfo start, CellInfo end, List<UnitData> units, bool useFoW, float heuristicWeightMultiplier)
    {
        var goal = new Node(null, null, end.x, end.y, 0, 0);
        var startNode = new Node(start, null, start.x, start.y, 0, 0);
        // PERF: the first closed node of each cell; a map holds one cell per position, so this is
        // the same answer as searching the closed nodes in order for the cell's cube coordinates,
        // without the scan.
        var closed = new Dictionary<CellInfo, Node>(ReferenceEqualityComparer.Instance);
        // PERF: a cell's step cost depends only on the cell and the group during one search, and a
        // cell is stepped into many times; computed once, the sums are the same floats.
        var stepCosts = new Dictionary<CellInfo, float>(ReferenceEqualityComparer.Instance);
        var open = new PriorityQueue<Node>();
        open.Enqueue(startNode);
        while (open.Count > 0)
        {
            var current = open.Dequeue()!;
            var cell = current.CellInfo!;
            if (cell.xy == end.xy)
            {
                return BuildPath(current);
            }
            var sides = cell.neighbourCells;
            for (var s = 0; s < sides.Length; s++)
            {
                var n = sides[s];
                if (n is null || n.type == CellType.none)
                {
                    continue;
                }
                if (!stepCosts.TryGetValue(n, out var step))
                {
                    step = StepCost(n, units, useFoW);
                    stepCosts[n] = step;
                }
                var cost = current.Cost + step;
                if (closed.TryGetValue(n, out var f))
                {
                    if (cost >= f.Cost)
                    {
                        continue;
                    }
                }
                else
                {
                    f = new Node(n, current, n.x, n.y, 0, 0);
                }
                // A closed node found again with a lower cost is queued again as it is.
                f.Parent = current;
                f.Cost = cost;
                f.Heuristic = (cost + Helper.HexDist(f.coords, goal.coords)) * heuristicWeightMultiplier;
                open.Enqueue(f);
            }
            closed.TryAdd(cell, current);
        }
        return null;
    }

    /// <summary>
    /// The ranking value of a route: the sum of the costs so far of every node but the last, which
    /// stays on the stack. 0 for fewer than two nodes (the stack is then untouched); a route that
    /// does not exist ranks after every route, at positive infinity.
    /// </summary>
    public static float PathCost(Stack<Node>? path)
    {
        if (path is null)
        {
            return float.PositiveInfinity;
        }
        if (path.Count < 2)
        {
            return 0f;
        }
        var sum = 0f;
        while (path.Count > 1)
        {
            sum += path.Pop().Cost;
        }
        return sum;
    }

    /// <summary>The cost of entering <paramref name="n"/>.</summary>
    internal static float StepCost(CellInfo n, List<UnitData> units, bool useFoW)
    {
        float step;
        if (useFoW && !n.explored)
        {
            step = 1f;
        }
        else
        {
            step = MeanMPCost(n, units);
            if (n.burning.Count > 0 || n.infected.Count > 0)
            {
                step += HazardTerm;
            }
        }
        foreach (var side in n.neighbourCells)
        {
            if (side is null || side.explored)
            {
                step += SideTerm;
            }
        }
        return step;
    }

    private static float MeanMPCost(CellInfo n, List<UnitData> units)
    {
        if (units.Count == 0)
        {
            return n.MPCost;
        }
        var sum = 0f;
        foreach (var u in units)
        {
            sum += UnitManager.GetMPCost(u, n);
        }
        return sum / units.Count;
    }

    private static Stack<Node> BuildPath(Node node)
    {
        var path = new Stack<Node>(32);
        for (var n = node; n.Parent is not null; n = n.Parent)
        {
            path.Push(n);
        }
        return path;
    }

    /// <summary>A search node: a cell reached, how, at what cost, and its priority.</summary>
    public class Node : IComparable<Node>
    {
        /// <summary>The node this one was reached from; null for the start node and the goal marker.</summary>
        public Node? Parent;

        /// <summary>The cost from the start cell to this node's cell.</summary>
        public float Cost;

        /// <summary>The priority: (cost + hex distance to the goal) × weight.</summary>
        public float Heuristic;

        /// <summary>Cube coordinates of the cell.</summary>
        public Vector3Int coords;

        /// <summary>The cell; null for the goal marker.</summary>
        public CellInfo? CellInfo;

        /// <summary>A node for the cell at column <paramref name="x"/>, row <paramref name="y"/>.</summary>
        public Node(CellInfo? cell, Node? parent, int x, int y, int cost, int heuristic)
        {
            Parent = parent;
            Cost = cost;
            Heuristic = heuristic;
            coords = Helper.OffsetToCube(x, y);
            CellInfo = cell;
        }

        /// <summary>Cube coordinate x.</summary>
        public int X => coords.X;

        /// <summary>Cube coordinate y.</summary>
        public int Y => coords.Y;

        /// <summary>1 when this node's priority is not lower than the other's, else -1; never 0.</summary>
        public int CompareTo(Node? other) => other is null || Heuristic - other.Heuristic >= 0 ? 1 : -1;
    }
}
