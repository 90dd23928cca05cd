// Copies one face of a font collection (.ttc) into a standalone font file, because the backend's
// font loader reads single fonts only. Usage:
//   dotnet run tools/fonts/ExtractFace.cs -- <collection.ttc> <face index> <out.otf>
using System.Buffers.Binary;

// The exit code is 2 for a wrong argument count, 1 for a bad collection or face index, and 0 on
// success.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: ExtractFace <collection.ttc> <face index> <out file>");
    return 2;
}
var data = File.ReadAllBytes(args[0]);
var face = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
// The four bytes spell "ttcf", the tag that opens a font collection.
if (BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366)
{
    Console.Error.WriteLine("not a font collection");
    return 1;
}
var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
if (face < 0 || face >= count)
{
    Console.Error.WriteLine($"face {face} out of 0..{count - 1}");
    return 1;
}
// Face offsets start at byte 12, four bytes each, so face 2 is read at byte 20.
var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * face));
var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
var headerSize = 12 + 16 * numTables;
var offset = headerSize;
var tables = new List<(int Record, int Src, int Length)>();
for (var i = 0; i < numTables; i++)
{
    var rec = start + 12 + 16 * i;
    // Table offsets count from the start of the collection, not of the face, so they index data
    // directly.
    tables.Add((12 + 16 * i, (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12))));
}
// Each table is padded to a multiple of four, so a length of 5 takes 8 bytes.
var result = new byte[headerSize + tables.Sum(t => (t.Length + 3) & ~3)];
data.AsSpan(start, headerSize).CopyTo(result);
foreach (var (record, src, length) in tables)
{
    // Only the offset changes, because the table's bytes, length and checksum stay the same.
    BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)offset);
    data.AsSpan(src, length).CopyTo(result.AsSpan(offset));
    offset += (length + 3) & ~3;
}
File.WriteAllBytes(args[2], result);
Console.WriteLine($"{args[2]}: face {face}, {numTables} tables, {result.Length} bytes");
return 0;
