using System.Globalization;
using Tovel.Rules;

#pragma warning disable IDE0130 // The map generator keeps the namespace the game's design gives it, Map.
namespace Map;
#pragma warning restore IDE0130

/// <summary>
/// The map generator of every procedural halt. It trims a Width × Height rectangle row by row into
/// a rounded blob of playable cells, gives each biome a budget of cells from its chance, and grows
/// the biomes over the playable cells as random chunks until every playable cell has a terrain.
/// </summary>
/// <remarks>
/// The order of the draws is the map's identity: a draw whose result is not used is still made,
/// and the biome and terrain lists are walked in stably sorted order.
/// </remarks>
public class BudgetBasedGenerator : MapGenerator
{
    /// <summary>
    /// Chunk passes in a row that may leave every cell where it was before the generator gives up.
    /// A configuration that can finish gets past a pass without progress within a few tries (a
    /// drawn chunk size of 0 is the only way); one that cannot would otherwise loop forever.
    /// </summary>
    internal const int MaxPassesWithoutProgress = 1000;

    /// <summary>The remaining cell budget of each biome, by identity.</summary>
    private readonly Dictionary<BiomeConfig, int> _biomesBudgets = new(ReferenceEqualityComparer.Instance);

    // Whether the biomes are already this generator's own sorted copies (from the first budgets).
    private bool _biomesCopied;

    /// <summary>Playable cells not yet given a biome, in insertion order.</summary>
    public List<int> unassignedCells = [];

    // PERF: mirrors unassignedCells so the neighbour tests of chunk growth do not scan the list.
    private bool[] _isUnassigned = [];

    /// <summary>A generator seeded with the configuration's seed.</summary>
    public BudgetBasedGenerator(GeneratorConfig config) : base(config)
    {
    }

    /// <summary>Builds <see cref="MapGenerator.Map"/>: the base shape, the budgets, then chunk passes until every playable cell has a biome.</summary>
    /// <exception cref="InvalidOperationException">The configuration cannot produce a map.</exception>
    public void GenerateMap()
    {
        Validate();
        Map = new Map(Config.Width, Config.Height);
        unassignedCells = [];
        _isUnassigned = new bool[Map.Cells.Length];
        _generateBaseMap();
        _constructBiomesBudgets();
        var stalled = 0;
        while (unassignedCells.Count > 0)
        {
            var before = unassignedCells.Count;
            if (!_generateMap())
            {
                _constructBiomesBudgets();
            }
            stalled = unassignedCells.Count < before ? 0 : stalled + 1;
            if (stalled >= MaxPassesWithoutProgress)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"The map generator cannot finish: {unassignedCells.Count} playable cells are left without a biome after {MaxPassesWithoutProgress} chunk passes that placed nothing (seed {Config.Seed}, chunk sizes {Config.MinChunkSize} to {Config.MaxChunkSize})."));
            }
        }
    }

    /// <summary>
    /// Refuses what can never finish: a map needs a biome with a positive chance, and shares need
    /// finite chances whose total is not zero. A negative chance beside a positive one is allowed:
    /// that biome's budget is negative, so it never grows a chunk.
    /// </summary>
    private void Validate()
    {
        if (Config.Width < 0 || Config.Height < 0)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"The map generator needs a size of at least 0 × 0, not {Config.Width} × {Config.Height}."));
        }
        var biomes = Config.Biomes ?? [];
        var sum = 0f;
        var anyPositive = false;
        foreach (var biome in biomes)
        {
            if (!float.IsFinite(biome.Chance))
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"The map generator cannot use a biome chance of {biome.Chance}: chances are finite."));
            }
            anyPositive |= biome.Chance > 0f;
            sum += biome.Chance;
        }
        if (!anyPositive)
        {
            throw new InvalidOperationException("The map generator needs at least one biome with a positive chance.");
        }
        if (sum == 0f || !float.IsFinite(sum))
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"The map generator cannot share the cells among biome chances that add up to {sum}."));
        }
    }

    /// <summary>Trims each row at its ends and appends the playable cells to <see cref="unassignedCells"/>.</summary>
    private void _generateBaseMap()
    {
        var width = Config.Width;
        var height = Config.Height;
        int pL = 0, pR = 0;
        bool leftFree = true, rightFree = true;
        for (var y = 0; y < height; y++)
        {
            var odd = y % 2;
            var d = Math.Abs((height / 2) - y);
            // The product stays single precision: 0.7 × 5 is 3.5 exactly and rounds to 4.
            var product = Config.RemovalPercent * (float)(width - d);
            var extra = Helper.RoundToInt(product);
            var want = rng.Next(d, d + extra + 1);
            var g = pL + pR;
            var total = want > g + 1 && !leftFree && !rightFree ? g + 1 : Math.Min(want, g + 5);

            int left, right;
            if (total == 0)
            {
                left = right = 0;
            }
            else
            {
                left = rng.Next(CeilHalf(total) - 1, (total / 2) + 2 + odd);
                right = total - left;
            }

            int l, r;
            var baseR = 0;
            if (y == 0)
            {
                l = left;
                r = right;
                leftFree = false;
                rightFree = false;
            }
            else
            {
                var baseL = pL + odd;
                baseR = pR + 1 - odd;
                int l1;
                if (left > baseL && !leftFree)
                {
                    l1 = baseL;
                    right += left - baseL;
                }
                else
                {
                    l1 = left;
                }
                if (right > baseR && !rightFree)
                {
                    r = baseR;
                    l = l1 + (right - baseR);
                }
                else
                {
                    r = right;
                    l = l1;
                }
                leftFree = l1 >= baseL - 1;
                rightFree = r >= baseR - 1;
            }

            // The last row closes the blob on its right side when its left side is capped.
            if (y == height - 1 && !leftFree)
            {
                var rOld = r;
                r = baseR - 1;
                l = l + rOld - (baseR - 1);
            }

            // A negative trim removes nothing; a trim larger than the row leaves it empty.
            var from = Math.Max(l, 0);
            var to = Math.Min(width - r, width);
            for (var x = from; x < to; x++)
            {
                var id = x + (y * width);
                unassignedCells.Add(id);
                _isUnassigned[id] = true;
            }
            pL = l;
            pR = r;
        }
    }

    /// <summary>Sorts the biomes and their terrains and gives every biome its share of the cells still unassigned.</summary>
    private void _constructBiomesBudgets()
    {
        // Stable sorts: equal chances keep their list order. The sorted lists are copies, and so are
        // the biomes, so the halt type's own definition is never reordered. One copy per biome
        // object: a biome listed twice stays one biome with one budget, visited twice per pass.
        var sorted = Config.Biomes.OrderBy(b => b.Chance).ToList();
        if (!_biomesCopied)
        {
            var copies = new Dictionary<BiomeConfig, BiomeConfig>(ReferenceEqualityComparer.Instance);
            for (var i = 0; i < sorted.Count; i++)
            {
                var biome = sorted[i];
                if (!copies.TryGetValue(biome, out var copy))
                {
                    copy = new BiomeConfig { Chance = biome.Chance, Cells = [.. biome.Cells.OrderBy(c => c.Chance)] };
                    copies[biome] = copy;
                }
                sorted[i] = copy;
            }
            _biomesCopied = true;
        }
        Config.Biomes = sorted;

        var sum = 0f;
        foreach (var biome in sorted)
        {
            sum += biome.Chance;
        }
        var n = unassignedCells.Count;
        var total = 0;
        foreach (var biome in sorted)
        {
            var share = biome.Chance / sum;
            var budget = Helper.RoundToInt(share * (float)n);
            _biomesBudgets[biome] = budget;
            total += budget;
        }
        // The remainder is measured against the whole grid, trimmed cells included.
        var cells = Config.Width * Config.Height;
        if (total < cells)
        {
            _biomesBudgets[sorted[^1]] += cells - total;
        }
    }

    /// <summary>One chunk per biome with budget left; false when nothing grew or the cells ran out.</summary>
    private bool _generateMap()
    {
        var grown = false;
        foreach (var biome in Config.Biomes)
        {
            var b = _biomesBudgets[biome];
            if (b <= 0)
            {
                continue;
            }
            if (unassignedCells.Count == 0)
            {
                return false;
            }
            var r = rng.Next(Math.Min(Config.MinChunkSize, b), Math.Min(Config.MaxChunkSize, b));
            var size = b - r < Config.MinChunkSize ? b : r;
            var placed = _generateChunk(biome, size);
            _biomesBudgets[biome] = b - placed;
            grown = true;
        }
        return grown;
    }

    /// <summary>Grows one chunk of a biome from a random unassigned cell; the count of cells placed (a cell placed twice counts twice).</summary>
    private int _generateChunk(BiomeConfig biome, int size)
    {
        // Drawn even for an empty chunk: the draw belongs to the sequence.
        var id = _getRandomUnassignedCell();
        var chunk = new List<int>();
        if (size <= 0)
        {
            return 0;
        }
        var candidates = new List<int>(6);
        for (var k = 1; k <= size; k++)
        {
            if (_isUnassigned[id])
            {
                unassignedCells.Remove(id);
                _isUnassigned[id] = false;
            }
            chunk.Add(id);
            var cell = biome.GetRandomCell(rng);
            if (cell != null)
            {
                Map.Cells[id] = cell.Type;
            }

            candidates.Clear();
            _getAvailableNeightbourg(id, candidates);
            if (candidates.Count == 0)
            {
                if (!HasFreeNeighbour(chunk[0]))
                {
                    return chunk.Count;
                }
                foreach (var entry in chunk)
                {
                    if (HasFreeNeighbour(entry))
                    {
                        candidates.Add(entry);
                    }
                }
            }
            // Drawn on the last step too, though its cell is not used.
            id = candidates[rng.Next(0, candidates.Count)];
            if (k == size)
            {
                return chunk.Count;
            }
        }
        return chunk.Count;
    }

    private int _getRandomUnassignedCell() => unassignedCells[rng.Next(0, unassignedCells.Count)];

    /// <summary>
    /// Appends the unassigned neighbours of a cell in a fixed order: left, right, the two above,
    /// the two below. The offsets ignore the row's parity.
    /// </summary>
    private void _getAvailableNeightbourg(int id, List<int> into)
    {
        var width = Map.Width;
        var height = Map.Height;
        var x = id % width;
        var y = id / width;
        if (x >= 1)
        {
            TryAdd(x - 1, y);
        }
        if (x + 1 < width)
        {
            TryAdd(x + 1, y);
        }
        if (y >= 1)
        {
            TryAdd(x, y - 1);
            if (x + 1 < width)
            {
                TryAdd(x + 1, y - 1);
            }
        }
        if (y + 1 < height)
        {
            TryAdd(x, y + 1);
            if (x + 1 < width)
            {
                TryAdd(x + 1, y + 1);
            }
        }

        void TryAdd(int cx, int cy)
        {
            var n = cx + (cy * width);
            if (_isUnassigned[n])
            {
                into.Add(n);
            }
        }
    }

    private readonly List<int> _probe = new(6);

    private bool HasFreeNeighbour(int id)
    {
        _probe.Clear();
        _getAvailableNeightbourg(id, _probe);
        return _probe.Count > 0;
    }

    private static int CeilHalf(int value) => (int)Math.Ceiling(value / 2.0);
}
