/*
 * Builds one repeatable save graph, turns it into bytes once, and times writing it, reading it
 * back and decoding the bytes without building the save objects. Setup must run first: it fills
 * the writer, reader, graph and byte array that the timed methods share, and it stops the run if a
 * read graph does not write back to identical bytes. BuildSave makes the graph from a seeded Draw,
 * and the private record types at the end give it nulls, shared references, cycles, nested arrays
 * and an inline struct to store.
 */
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using System.Globalization;
using Tovel.Engine.Serialization;

namespace Tovel.Bench;

/// <summary>
/// <c>nrbf</c>: the save format on a graph shaped like a large save (about 20,000 records):
/// writing, reading into our records, and the bare decoding of the same bytes, which is the floor
/// our reader stands on (the baseline). The allocation column shows what a read allocates next to
/// the file's size, printed once at the start with the size of the same graph built directly.
/// </summary>
public class NrbfBenchmarks
{
    private const int Width = 56;
    private const int Height = 50;
    private const int Units = 420;
    private const int Definitions = 24;
    private const int LogLines = 150;

    private static readonly string[] Terrains = ["plain", "forest", "hill", "marsh", "lake", "ash", "ridge", "ruin"];

    private NrbfWriter? _writer;
    private NrbfReader? _reader;
    private BenchSave? _save;
    private byte[] _bytes = [];
    /// <summary>
    /// Reused by every Write call, so the buffer grows on early calls and later ones measure the
    /// writer and not the growth of the stream.
    /// </summary>
    private readonly MemoryStream _output = new();

    [GlobalSetup]
    public void Setup()
    {
        var registry = CreateRegistry();
        _writer = new NrbfWriter(registry);
        _reader = new NrbfReader(registry);

        var builtBefore = GC.GetAllocatedBytesForCurrentThread();
        _save = BuildSave(12345);
        var builtBytes = GC.GetAllocatedBytesForCurrentThread() - builtBefore;

        _bytes = _writer.Write(_save);
        _ = NrbfDecoder.Decode(new MemoryStream(_bytes, writable: false), out var records);
        // The round trip compares bytes, not objects: a lost null, shared reference or field value
        // would normally show up as a different stream.
        var again = _writer.Write(_reader.Read<BenchSave>(_bytes));
        if (!again.AsSpan().SequenceEqual(_bytes))
        {
            var at = again.AsSpan().CommonPrefixLength(_bytes);
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"A read graph does not write back to the same bytes: {again.Length} vs {_bytes.Length}, first difference at {at}."));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"nrbf: {records.Count} records, {_bytes.Length} bytes; the same graph built directly allocates {builtBytes} bytes"));
    }

    [Benchmark]
    public long Write()
    {
        // Setting the length to zero also pulls the position back to zero and keeps the capacity,
        // so each call overwrites the same buffer.
        _output.SetLength(0);
        _writer!.Write(_output, _save!);
        return _output.Length;
    }

    [Benchmark]
    public object Read() => _reader!.Read<BenchSave>(_bytes);

    [Benchmark(Baseline = true)]
    public object Decode() => NrbfDecoder.Decode(new MemoryStream(_bytes, writable: false));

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

        // Cells are stored row by row: index 60 is q 4, r 1. Each draw moves the generator on, so
        // adding, removing or reordering a draw changes everything built after it.
        for (var i = 0; i < save.cells.Length; i++)
        {
            if (draw.Next(20) == 0)
            {
                continue; // holes in the map are nulls, some of them in runs
            }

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
            // This may pick a hole, and then the unit keeps a null home.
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

            // Several units can draw the same cell; the first becomes its occupant and the later
            // ones only point at it. An occupied cell and its unit refer to each other, so the
            // graph has cycles.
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

            // Slots 4, 13, 22 and 31 of the 32 stay null; a drawn length of zero gives an empty
            // array, which is a different case from null.
            save.regions[i] = i % 9 == 4 ? null : region;
        }

        for (var i = 0; i < LogLines; i++)
        {
            save.log.Add(i % 10 == 0 ? null : "Turn " + i.ToString(CultureInfo.InvariantCulture) + ": the river rose");
        }

        return save;
    }

    /// <summary>
    /// The generator is a struct, so it is passed by ref; a copy would advance alone and the caller
    /// would draw the same numbers again. About one modifier in five has no definition, and the
    /// others share the instances in defs instead of owning copies.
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
        /// Zero would stay zero through all the shifts and xors, so it is replaced by 1.
        /// </summary>
        private uint _state = state == 0 ? 1u : state;

        public int Next(int bound)
        {
            // A 32-bit xorshift step: from state 1 the three lines give 8193, 8193 and 270369, so
            // Next(20) returns 9. The remainder is taken unsigned, which keeps the result from 0
            // to bound - 1; a bound of zero throws.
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
    /// The five values run from 0 to 4, matching the draw.Next(5) that BuildSave casts to this
    /// type; change both together.
    /// </summary>
    private enum BenchTerrain
    {
        Open,
        Wooded,
        Rough,
        Wet,
        Water,
    }

    /// <summary>
    /// A value type, so BenchSave holds it inline and it can be neither null nor shared.
    /// </summary>
    private struct BenchStats
    {
        public int born;
        public int died;
        public float score;
    }

#pragma warning restore SA1401, CA1051, IDE1006, CA1812
}
