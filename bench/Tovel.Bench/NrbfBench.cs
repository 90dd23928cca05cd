/*
 * Builds one fixed object graph, checks that it survives a round trip, then times writing it,
 * decoding its bytes bare and reading them back into records. The save from BuildSave is the input
 * of every timed write, and the bytes of its first write are the input of every decode and read,
 * so all figures describe the same data. Run does the checking, warming up, measuring and
 * printing, in that order. Settle separates the timed calls, and the Median overloads condense the
 * per-iteration arrays. The nested record types exist only to give the graph its shape.
 */
using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using Tovel.Engine.Serialization;

namespace Tovel.Bench;

/// <summary>
/// Times the save format on a graph shaped like a large save (about 20,000 records): writing,
/// reading into our records, and the bare decoding of the same bytes, which is the floor our
/// reader stands on. Also reports what a read allocates next to the file's size.
/// </summary>
/// <remarks>
/// Arguments: <c>[iterations]</c> (default 31). Everything runs on one thread; each timed call
/// starts after a full collection so one call's garbage is not billed to the next.
/// </remarks>
public static class NrbfBench
{
    /// <summary>
    /// The map has 56 x 50 = 2,800 slots, some left null. These sizes and the seed fix the graph,
    /// so changing any of them makes new figures incomparable with earlier ones.
    /// </summary>
    private const int Width = 56;
    private const int Height = 50;
    private const int Units = 420;
    private const int Definitions = 24;
    private const int LogLines = 150;

    private static readonly string[] Terrains = ["plain", "forest", "hill", "marsh", "lake", "ash", "ridge", "ruin"];

    /// <summary>Runs the benchmark and prints its figures.</summary>
    /// <param name="args">Optionally the number of timed iterations.</param>
    /// <returns>0.</returns>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The count must be at least 1, since the medians and minimums below need an element. An
        // odd count such as 31 gives a true middle value.
        var iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 31;
        var registry = CreateRegistry();
        var writer = new NrbfWriter(registry);
        var reader = new NrbfReader(registry);

        // The bytes allocated while building the graph are the baseline for what any reader must
        // allocate to produce the same objects. They include the temporary strings and list growth
        // of BuildSave.
        var builtBefore = GC.GetAllocatedBytesForCurrentThread();
        var save = BuildSave(12345);
        var builtBytes = GC.GetAllocatedBytesForCurrentThread() - builtBefore;

        var bytes = writer.Write(save);
        // This decode is kept only for its record map, whose count goes into the headline figure.
        _ = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), out var records);
        var loaded = reader.Read<BenchSave>(bytes);
        // Writing the loaded graph again compares everything the format stores, including shared
        // references and nulls, without a field-by-field comparison. It runs before any timing, so
        // a reader that loses data stops the run instead of producing figures.
        var again = writer.Write(loaded);
        if (!again.AsSpan().SequenceEqual(bytes))
        {
            // The common prefix length is the index of the first differing byte, or the shorter
            // length when one output is a prefix of the other.
            var at = again.AsSpan().CommonPrefixLength(bytes);
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"A read graph does not write back to the same bytes: {again.Length} vs {bytes.Length}, first difference at {at}."));
        }

        // Twice the file's size leaves room for a whole write without growing the buffer, so the
        // timed writes don't pay for reallocation. SetLength(0) later empties the stream but keeps
        // that capacity.
        using var output = new MemoryStream(bytes.Length * 2);
        // Enough calls for the hot paths to reach their final compiled form, and time for it to land.
        for (var i = 0; i < 20; i++)
        {
            output.SetLength(0);
            writer.Write(output, save);
            _ = reader.Read<BenchSave>(bytes);
            _ = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
        }

        Thread.Sleep(500);

        var write = new double[iterations];
        var read = new double[iterations];
        var decode = new double[iterations];
        var ratio = new double[iterations];
        var readAllocated = new long[iterations];
        var decodeAllocated = new long[iterations];
        var readPause = new double[iterations];
        var decodePause = new double[iterations];
        for (var i = 0; i < iterations; i++)
        {
            Settle();
            var start = Stopwatch.GetTimestamp();
            output.SetLength(0);
            writer.Write(output, save);
            write[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            Settle();
            // The allocation and pause counters are read before the clock starts and again after
            // the elapsed time is taken, so querying them isn't timed. The allocation counter
            // covers this thread only, which suffices as long as the work stays on it.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var paused = GC.GetTotalPauseDuration();
            start = Stopwatch.GetTimestamp();
            _ = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
            decode[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            decodePause[i] = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            decodeAllocated[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;

            Settle();
            allocated = GC.GetAllocatedBytesForCurrentThread();
            paused = GC.GetTotalPauseDuration();
            start = Stopwatch.GetTimestamp();
            _ = reader.Read<BenchSave>(bytes);
            read[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            readPause[i] = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            readAllocated[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // Read and decode are paired within one iteration, so a slow spell of the machine
            // tends to affect both. The median of these ratios can differ from the ratio of the
            // medians: reads of 10, 12, 30 over decodes of 5, 4, 10 give 2, 3, 3, so 3, while 12 /
            // 5 is 2.4.
            ratio[i] = read[i] / decode[i];
        }

        var inv = CultureInfo.InvariantCulture;
        var readBytes = Median(readAllocated);
        Console.WriteLine(string.Create(inv, $"nrbf: {records.Count} records, {bytes.Length} bytes, {iterations} iterations, medians"));
        Console.WriteLine(string.Create(inv, $"  write          {Median(write),8:F2} ms (fastest {write.Min():F2})"));
        Console.WriteLine(string.Create(inv, $"  read (ours)    {Median(read),8:F2} ms (fastest {read.Min():F2})"));
        Console.WriteLine(string.Create(inv, $"  decode (bare)  {Median(decode),8:F2} ms (fastest {decode.Min():F2})"));
        Console.WriteLine(string.Create(inv, $"  of which GC    {Median(readPause),8:F2} ms (read), {Median(decodePause):F2} ms (decode)"));
        Console.WriteLine(string.Create(inv, $"  read / decode  {Median(ratio),8:F2} (median of per-run ratios)"));
        Console.WriteLine(string.Create(inv, $"  read allocates {readBytes,10} bytes = {(double)readBytes / bytes.Length:F2} x file"));
        Console.WriteLine(string.Create(inv, $"  objects built  {builtBytes,10} bytes (the same graph built directly)"));
        Console.WriteLine(string.Create(inv, $"  read overhead  {readBytes - builtBytes,10} bytes = {(double)(readBytes - builtBytes) / bytes.Length:F2} x file (allocated beyond the objects built)"));
        Console.WriteLine(string.Create(inv, $"  bare decode    {Median(decodeAllocated),10} bytes = {(double)Median(decodeAllocated) / bytes.Length:F2} x file"));
        return 0;
    }

    /// <summary>
    /// The second collection reclaims objects that the first kept alive only for their finalizers.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its iteration order. An even count yields the
    /// upper of the two middle values: four values give index 2.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static long Median(long[] values)
    {
        var sorted = (long[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// One registry serves both writer and reader, so the names written are the names looked up on
    /// reading. It lists the seven record types declared below, the enum and the struct among them.
    /// </summary>
    private static NrbfTypeRegistry CreateRegistry() => new NrbfTypeRegistry("Tovel.Game")
        .Register<BenchSave>("BenchSave")
        .Register<BenchCell>("BenchCell")
        .Register<BenchUnit>("BenchUnit")
        .Register<BenchModifier>("BenchModifier")
        .Register<BenchModifierDef>("BenchModifierDef")
        .Register<BenchTerrain>("BenchTerrain")
        .Register<BenchStats>("BenchStats");

    /// <summary>A map of cells with holes, units standing on some of them, shared definitions and a log.</summary>
    private static BenchSave BuildSave(uint seed)
    {
        // The order of draws is part of the data: adding, removing or reordering one, even within
        // an object initializer, changes everything drawn after it.
        var draw = new Draw(seed);
        var defs = new BenchModifierDef[Definitions];
        for (var i = 0; i < defs.Length; i++)
        {
            defs[i] = new BenchModifierDef { id = "mod." + i.ToString(CultureInfo.InvariantCulture), stat = i % 7, baseAmount = i * 0.25f };
        }

        var save = new BenchSave
        {
            turn = 318,
            seed = (int)seed,
            name = "Long run",
            difficulty = 1.5f,
            ironman = true,
            defs = defs,
            stats = new BenchStats { born = 911, died = 604, score = 12_345.5f },
            cells = new BenchCell?[Width * Height],
            regions = new int[32][],
        };

        for (var i = 0; i < save.cells.Length; i++)
        {
            if (draw.Next(20) == 0)
            {
                continue; // holes in the map are nulls, some of them in runs
            }

            // Slots run row by row: slot 57 is q 1, r 1. The terrain text and the kind are drawn
            // independently and needn't agree, and cells with the same terrain share one string
            // instance.
            var cell = new BenchCell
            {
                q = i % Width,
                r = i / Width,
                height = draw.Next(12),
                flags = draw.Next(256),
                moisture = draw.Next(1000) / 1000f,
                terrain = Terrains[draw.Next(Terrains.Length)],
                kind = (BenchTerrain)draw.Next(5),
                resources = [draw.Next(9), draw.Next(9), draw.Next(9), draw.Next(9)],
            };
            var modifiers = draw.Next(4);
            for (var m = 0; m < modifiers; m++)
            {
                cell.modifiers.Add(Modifier(ref draw, defs));
            }

            save.cells[i] = cell;
        }

        for (var i = 0; i < Units; i++)
        {
            // The slot may be a hole, which leaves the unit without a home.
            var home = save.cells[draw.Next(save.cells.Length)];
            var unit = new BenchUnit
            {
                id = i,
                name = "Settler " + i.ToString(CultureInfo.InvariantCulture),
                hp = 10 + draw.Next(20),
                morale = draw.Next(100) / 100f,
                home = home,
                inventory = new int[draw.Next(6)],
            };
            for (var e = draw.Next(3); e > 0; e--)
            {
                unit.effects.Add(Modifier(ref draw, defs));
            }

            // The first unit on a cell becomes its occupant, closing a cycle between cell and unit
            // that the format must handle. Later units still point to the cell, but it doesn't
            // point back.
            if (home is not null && home.occupant is null)
            {
                home.occupant = unit;
            }

            save.units.Add(unit);
        }

        for (var i = 0; i < save.regions.Length; i++)
        {
            var region = new int[draw.Next(60)];
            for (var c = 0; c < region.Length; c++)
            {
                region[c] = draw.Next(save.cells.Length);
            }

            // Regions 4, 13, 22 and 31 become null, after their numbers are drawn, so the nulls
            // don't shift the sequence.
            save.regions[i] = i % 9 == 4 ? null : region;
        }

        for (var i = 0; i < LogLines; i++)
        {
            save.log.Add(i % 10 == 0 ? null : "Turn " + i.ToString(CultureInfo.InvariantCulture) + ": the river rose");
        }

        return save;
    }

    /// <summary>
    /// The generator is a struct and must come by reference: a copy would leave the caller's state
    /// unmoved and repeat the same numbers. About one modifier in five has no definition and skips
    /// the second draw; the others point to shared instances.
    /// </summary>
    private static BenchModifier Modifier(ref Draw draw, BenchModifierDef[] defs) => new()
    {
        kind = draw.Next(6),
        amount = draw.Next(50) / 10f,
        turnsLeft = draw.Next(9),
        def = draw.Next(5) == 0 ? null : defs[draw.Next(defs.Length)],
    };

    /// <summary>A small fixed generator, so the graph is the same on every run.</summary>
    private struct Draw(uint state)
    {
        /// <summary>
        /// Zero would stay zero through every shift and xor, so it is replaced by 1.
        /// </summary>
        private uint _state = state == 0 ? 1u : state;

        /// <summary>
        /// Returns 0 to bound - 1; bound must be positive. From state 1 the three steps give 8193,
        /// 8193 and 270369, so Next(20) returns 9.
        /// </summary>
        public int Next(int bound)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (int)(_state % (uint)bound);
        }
    }

#pragma warning disable SA1401, CA1051, IDE1006, CA1812 // save records are plain classes of public fields named as in the stream

    private sealed class BenchSave
    {
        public int turn;
        public int seed;
        public string? name;
        public float difficulty;
        public bool ironman;
        public BenchStats stats;
        public BenchCell?[] cells = [];
        public List<BenchUnit> units = [];
        public BenchModifierDef[] defs = [];
        public int[]?[] regions = [];
        public List<string?> log = [];
    }

    private sealed class BenchCell
    {
        public int q;
        public int r;
        public int height;
        public int flags;
        public float moisture;
        public string? terrain;
        public BenchTerrain kind;
        public int[] resources = [];
        public List<BenchModifier> modifiers = [];
        public BenchUnit? occupant;
    }

    private sealed class BenchUnit
    {
        public int id;
        public string? name;
        public int hp;
        public float morale;
        public BenchCell? home;
        public int[] inventory = [];
        public List<BenchModifier> effects = [];
    }

    private sealed class BenchModifier
    {
        public int kind;
        public float amount;
        public int turnsLeft;
        public BenchModifierDef? def;
    }

    private sealed class BenchModifierDef
    {
        public string? id;
        public int stat;
        public float baseAmount;
    }

    /// <summary>
    /// BuildSave casts a draw of 0 to 4 to this enum, so its range must follow the number of
    /// members.
    /// </summary>
    private enum BenchTerrain
    {
        Open,
        Wooded,
        Rough,
        Wet,
        Water,
    }

    private struct BenchStats
    {
        public int born;
        public int died;
        public float score;
    }

#pragma warning restore SA1401, CA1051, IDE1006, CA1812
}
