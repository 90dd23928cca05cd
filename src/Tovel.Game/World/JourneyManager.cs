using Tovel.Flow;
using Tovel.Hud;

namespace Tovel.World;

/// <summary>
/// The rules of the journey: generating the grid of halts and roads at a new game, adding and
/// removing halts ahead of the caravan, the travel goal, the cost of every road, the travel request,
/// the view ranges and the journey's part of the save.
/// </summary>
public static partial class JourneyManager
{
    /// <summary>Number of columns of the grid.</summary>
    public const int rows = 9;

    /// <summary>Number of lines of a column.</summary>
    public const int lines = 5;

    /// <summary>Which slots may ever hold a generated or added halt: the first and last columns only use lines 1 to 3.</summary>
    public static readonly bool[][] model =
    [
        [false, true, true, true, false],
        [true, true, true, true, true],
        [true, true, true, true, true],
        [true, true, true, true, true],
        [true, true, true, true, true],
        [true, true, true, true, true],
        [true, true, true, true, true],
        [true, true, true, true, true],
        [false, true, true, true, false],
    ];

    /// <summary>Grid position of the end of the journey, the destination of a road without a halt.</summary>
    public static readonly Vector2Int EndPos = new(9, 2);

    /// <summary>Travel cost multiplier by the column of a road's origin; the start halt's column is -1.</summary>
    public static Dictionary<int, float> multByX = [];

    static JourneyManager() => InitStatics();

    /// <summary>
    /// The class's static subscriptions, made by the static constructor and again after a process
    /// reset has emptied the events. Taking the call off first keeps it there exactly once, whichever
    /// of the two ran first.
    /// </summary>
    internal static void InitStatics()
    {
        Action? others = GameManager.onReturnToMain - Reset;
        GameManager.onReturnToMain = others is null ? Reset : others + Reset;
    }

    /// <summary>
    /// Everything as at process start (the goal and cost changes of <see cref="Reset"/>, the cost
    /// table, the view ranges and every subscriber); for tests and commands, never the game.
    /// </summary>
    internal static void ResetState()
    {
        Reset();
        multByX = [];
        currentGoalData = null;
        haltViewRange = 2;
        pathViewRange = 1;
        onGoalSet = static _ => { };
        onNewHalt = static _ => { };
        canCloseJourneyDisplay = true;
    }

    /// <summary>
    /// A new journey: the active columns of the length, halts placed by the density, roads from
    /// each halt to its nearest later halts (at least <paramref name="connectionDensity"/> looked at),
    /// and roads from the start halt to every halt of the first column that holds one.
    /// </summary>
    /// <exception cref="ArgumentException">No halt could be placed (a length of 0, or a density of 1/3 or less that drew badly).</exception>
    public static JourneyData GenerateJourney(int maxLength, float density, int connectionDensity, HaltData start, Vector2Int startingPos)
    {
        var rng = Rng;
        var k = ConnectionsUsed(connectionDensity);
        var d = DensityUsed(density);

        var active = ActiveColumns(maxLength);
        multByX[-1] = 1f;
        var mult = 2f;
        for (var c = 0; c < rows; c++)
        {
            if (active[c])
            {
                multByX[c] = mult;
                mult += 1f;
            }
        }

        var grid = EmptyGrid();
        var halts = new List<HaltData>();
        // The accumulator carries over from column to column, so a sparse column leaves the next
        // one more likely to fill.
        var a = d;
        for (var c = 0; c < rows; c++)
        {
            if (!active[c])
            {
                continue;
            }
            for (var l = 0; l < lines; l++)
            {
                if (!model[c][l])
                {
                    continue;
                }
                var r = Extensions.Float(rng, 0f, 1f);
                if (r < a)
                {
                    var halt = NewHalt(new Vector2Int(c, l));
                    grid[c][l] = halt;
                    halts.Add(halt);
                    a -= 1f;
                }
                a += d;
            }
        }
        if (halts.Count == 0)
        {
            throw new ArgumentException(
                $"A journey of length {maxLength} and density {density} placed no halt; it needs a length of at least 1 and a density above 1/3.");
        }

        ConnectHalts(halts, grid, start, k);
        grid[0][0] = start;
        return new JourneyData { halts = grid, currentPos = start.xy, indices = startingPos };
    }

    /// <summary>
    /// Adds a halt ahead of the current one, in the first later column that holds a halt, on its
    /// free line nearest the current halt's; the markers are rebuilt in every case.
    /// </summary>
    public static void AddHalt()
    {
        var journey = Journey;
        var h = journey.CurrentHalt!;
        TryAddHalt(journey, h);
        Display?.RefreshData();
    }

    /// <summary>
    /// Removes one of the nearest halts that the current halt leads to, when at least two roads lead
    /// that near; the goal keeps designating the same road.
    /// </summary>
    public static void RemoveHalt()
    {
        var journey = Journey;
        var h = journey.CurrentHalt!;
        if (h.connections.Count < 2)
        {
            return;
        }
        var nearest = int.MaxValue;
        foreach (var c in h.connections)
        {
            nearest = Math.Min(nearest, c.destxy.X - h.xy.X);
        }
        var candidates = new List<int>();
        for (var i = 0; i < h.connections.Count; i++)
        {
            if (h.connections[i].destxy.X - h.xy.X == nearest)
            {
                candidates.Add(i);
            }
        }
        if (candidates.Count < 2)
        {
            return;
        }
        var index = candidates.Shuffle(Rng).First();
        var removed = h.connections[index].destxy;
        if (InGrid(journey, removed))
        {
            journey.halts[removed.X][removed.Y] = null;
        }
        h.connections.RemoveAt(index);
        // Halts that only the removed halt led to stay in the grid, out of reach.
        for (var c = 0; c < rows; c++)
        {
            for (var l = 0; l < lines; l++)
            {
                if (model[c][l] && journey.halts[c][l] is { } other)
                {
                    other.connections.RemoveAll(r => r.destination is not null && r.destination.xy == removed);
                }
            }
        }
        Display?.RefreshData();
        if (index == currentGoal)
        {
            UnsetGoal();
        }
        else if (index < currentGoal)
        {
            currentGoal--;
        }
    }

    /// <summary>The journey distance: a column step counts two, a line step one.</summary>
    public static int Distance(Vector2Int origin, Vector2Int dest) =>
        Math.Abs(dest.Y - origin.Y) + (2 * Math.Abs(dest.X - origin.X));

    /// <summary>
    /// True when <paramref name="dest"/> lies in the same direction from <paramref name="origin"/>
    /// as <paramref name="pos"/>, by a coarse integer slope.
    /// </summary>
    public static bool IsOnPath(Vector2Int origin, Vector2Int dest, Vector2Int pos)
    {
        var dyD = dest.Y - origin.Y;
        var dyP = pos.Y - origin.Y;
        if (dyD != 0 && dyP != 0)
        {
            return (dest.X - origin.X) / dyD == (pos.X - origin.X) / dyP;
        }
        return dyD == dyP;
    }

    /// <summary>True when a road of <paramref name="origin"/> leads to <paramref name="dest"/>.</summary>
    public static bool HasPathTo(HaltData origin, HaltData dest)
    {
        foreach (var c in origin.connections)
        {
            if (c.destination == dest)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The density a journey is generated with when asked for <paramref name="density"/>: 0.5 for none (0 or less, or not a number).</summary>
    public static float DensityUsed(float density) => density > 0 ? density : 0.5f;

    /// <summary>The number of nearest halts a journey looks at when asked for <paramref name="connectionDensity"/>: at least 1.</summary>
    public static int ConnectionsUsed(int connectionDensity) => connectionDensity > 1 ? connectionDensity : 1;

    /// <summary>The columns a journey of <paramref name="maxLength"/> uses, spread symmetrically about the middle.</summary>
    internal static bool[] ActiveColumns(int maxLength)
    {
        var active = new bool[rows];
        if (maxLength >= rows)
        {
            Array.Fill(active, true);
            return active;
        }
        var r = maxLength;
        int e;
        if (maxLength % 2 != 0)
        {
            active[4] = true;
            r--;
            e = 1;
        }
        else
        {
            e = 2;
        }
        var f = (maxLength + 0.2f) / 9f;
        var h = 2f * f * e;
        ReadOnlySpan<(int, int)> pairs = [(5, 3), (6, 2), (7, 1), (8, 0)];
        foreach (var (right, left) in pairs)
        {
            if (h >= 1f && r >= 1)
            {
                active[right] = true;
                active[left] = true;
                r -= 2;
                h -= 1f;
            }
            h += f;
        }
        return active;
    }

    /// <summary>
    /// The roads of a generated grid: each halt, in placement order, to its nearest later halts (or
    /// to the end), a road into every halt that no earlier halt leads to, and the start halt's roads
    /// to the first column that holds a halt.
    /// </summary>
    internal static void ConnectHalts(List<HaltData> halts, HaltData?[][] grid, HaltData start, int k)
    {
        var first = halts[0].xy.X;
        foreach (var h in halts)
        {
            ConnectGenerated(h, halts, k);
        }
        start.connections = [];
        for (var l = 0; l < lines; l++)
        {
            if (grid[first][l] is { } target)
            {
                Connect(start, target);
            }
        }
    }

    private static void TryAddHalt(JourneyData journey, HaltData h)
    {
        var target = -1;
        var free = new List<int>();
        for (var c = h.xy.X + 1; c < rows; c++)
        {
            var held = false;
            free.Clear();
            for (var l = 0; l < lines; l++)
            {
                if (!model[c][l])
                {
                    continue;
                }
                if (journey.halts[c][l] is null)
                {
                    free.Add(l);
                }
                else
                {
                    held = true;
                }
            }
            if (held)
            {
                target = c;
                break;
            }
        }
        if (target < 0 || free.Count == 0)
        {
            return;
        }
        var line = free[0];
        foreach (var l in free)
        {
            if (Math.Abs(h.xy.Y - l) < Math.Abs(h.xy.Y - line))
            {
                line = l;
            }
        }

        var n = NewHalt(new Vector2Int(target, line));
        var candidates = new List<HaltDistance>();
        for (var c = target + 1; c < rows; c++)
        {
            for (var l = 0; l < lines; l++)
            {
                if (journey.halts[c][l] is { } other)
                {
                    candidates.Add(new HaltDistance(Distance(n.xy, other.xy), other));
                }
            }
        }
        SortStable(candidates);
        if (candidates.Count > 0)
        {
            var t = candidates[0].dist;
            if (candidates.Count > 3)
            {
                t = Math.Max(t, Math.Min(3, candidates[1].dist));
            }
            var firstXy = candidates[0].dest.xy;
            for (var i = 0; i < candidates.Count && candidates[i].dist <= t; i++)
            {
                // The direction test is measured from the current halt, not from the new one.
                if (i == 0 || !IsOnPath(h.xy, candidates[i].dest.xy, firstXy))
                {
                    Connect(n, candidates[i].dest);
                }
            }
        }
        else
        {
            ConnectToEnd(n);
        }
        Connect(h, n);
        journey.halts[target][line] = n;
    }

    private static void ConnectGenerated(HaltData h, List<HaltData> halts, int k)
    {
        var rated = new List<HaltDistance>(halts.Count);
        foreach (var other in halts)
        {
            rated.Add(new HaltDistance(Distance(h.xy, other.xy), other));
        }
        SortStable(rated);
        var forward = rated.FindAll(r => r.dest.xy.X > h.xy.X);
        var backward = rated.FindAll(r => r.dest.xy.X < h.xy.X);

        h.connections = [];
        if (forward.Count > 0)
        {
            var t = forward[0].dist;
            if (forward.Count > k)
            {
                t = Math.Max(t, Math.Min(5, forward[k - 1].dist));
            }
            var firstXy = forward[0].dest.xy;
            for (var i = 0; i < forward.Count && forward[i].dist <= t; i++)
            {
                if (i == 0 || !IsOnPath(h.xy, forward[i].dest.xy, firstXy))
                {
                    Connect(h, forward[i].dest);
                }
            }
        }
        else
        {
            ConnectToEnd(h);
        }

        // Every halt after the first column stays reachable: when no earlier halt leads here, the
        // nearest one does.
        if (backward.Count > 0 && !backward.Exists(b => HasPathTo(b.dest, h)))
        {
            Connect(backward[0].dest, h);
        }
    }

    private static HaltData NewHalt(Vector2Int xy)
    {
        // The size is drawn before the type.
        var size = SHaltBank.GetRandomSize();
        var type = SHaltBank.GetRandomType();
        return new HaltData { xy = xy, size = size, type = type, connections = [] };
    }

    private static void Connect(HaltData origin, HaltData destination) =>
        origin.connections.Add(new Connection
        {
            origin = origin,
            destination = destination,
            destxy = destination.xy,
            path = SHaltBank.GetRandomPath(),
        });

    private static void ConnectToEnd(HaltData origin) =>
        origin.connections.Add(new Connection
        {
            origin = origin,
            destination = null,
            destxy = EndPos,
            path = SHaltBank.GetRandomPath(),
        });

    // List.Sort is not stable; equal distances must keep their placement order.
    private static void SortStable(List<HaltDistance> list)
    {
        var sorted = list.OrderBy(static h => h.dist).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    internal static HaltData?[][] EmptyGrid()
    {
        var grid = new HaltData?[rows][];
        for (var c = 0; c < rows; c++)
        {
            grid[c] = new HaltData?[lines];
        }
        return grid;
    }

    private static bool InGrid(JourneyData journey, Vector2Int xy) =>
        xy.X >= 0 && xy.Y >= 0 && xy.X < journey.halts.Length && xy.Y < journey.halts[xy.X].Length;

    private static CustomRandom Rng =>
        GameManager.currentGame?.rng ?? throw new InvalidOperationException("The journey needs a running game and its generator.");

    private static JourneyData Journey =>
        GameManager.currentGame?.journey ?? throw new InvalidOperationException("The journey rules need a running game with a journey.");

    private static JourneyDisplay? Display => GameManager.currentGame?.gameUI?.journeyDisplay;

    /// <summary>A candidate halt and its journey distance from the halt being connected.</summary>
    public readonly record struct HaltDistance(int dist, HaltData dest);
}
