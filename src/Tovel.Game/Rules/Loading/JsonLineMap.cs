/*
 * Finds the line of a JSON value from its path. Build scans the bytes once for line starts, then
 * walks the tokens with a stack of open containers, storing the line of each path it meets. LineOf
 * then only reads that dictionary, shortening the path until an entry matches.
 */
using System.Globalization;
using System.Text.Json;

namespace Tovel.Rules;

/// <summary>
/// The line of every value of a JSON text by its path ("$[2].effects[0]"), read with one pass of
/// the token reader, so that every data problem can name its line.
/// </summary>
internal sealed class JsonLineMap
{
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    private JsonLineMap()
    {
    }

    /// <summary>The line of the value at a path, or of its nearest enclosing value; 0 when unknown.</summary>
    public int LineOf(string path)
    {
        while (true)
        {
            if (_lines.TryGetValue(path, out var line))
            {
                return line;
            }
            // Drops the last step and retries: with no entry for "$[2].effects[0]", "$[2].effects"
            // is tried, then "$[2]", then "$". A bare "$" has no separator, so a miss there ends
            // the loop with 0.
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0)
            {
                return 0;
            }
            path = path[..cut];
        }
    }

    /// <summary>Maps the values of a text that is already known to parse.</summary>
    public static JsonLineMap Build(byte[] utf8)
    {
        var map = new JsonLineMap();
        // Byte offsets, like TokenStartIndex, so multi-byte characters before a token do not shift
        // its line.
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var frames = new Stack<Frame>();
        while (reader.Read())
        {
            var line = LineAt(lineStarts, (int)reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                {
                    var top = frames.Peek();
                    top.Property = reader.GetString();
                    // The name is recorded before its value, and TryAdd keeps the first entry, so
                    // a value that starts on a later line still reports the line of its name.
                    map._lines.TryAdd(top.Path + "." + top.Property, line);
                    break;
                }
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                {
                    var path = ValuePath(frames);
                    map._lines.TryAdd(path, line);
                    frames.Push(new Frame(path, reader.TokenType == JsonTokenType.StartArray));
                    break;
                }
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    frames.Pop();
                    // The closed container was itself an element if its parent is an array, so the
                    // parent's index moves on only now, after the pop.
                    Advance(frames);
                    break;
                default:
                    map._lines.TryAdd(ValuePath(frames), line);
                    Advance(frames);
                    break;
            }
        }
        return map;
    }

    private static string ValuePath(Stack<Frame> frames)
    {
        if (frames.Count == 0)
        {
            return "$";
        }
        var top = frames.Peek();
        return top.IsArray
            ? top.Path + "[" + top.Index.ToString(CultureInfo.InvariantCulture) + "]"
            : top.Path + "." + top.Property;
    }

    private static void Advance(Stack<Frame> frames)
    {
        if (frames.Count > 0 && frames.Peek().IsArray)
        {
            frames.Peek().Index++;
        }
    }

    private static int LineAt(List<int> lineStarts, int offset)
    {
        var index = lineStarts.BinarySearch(offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    /// <summary>
    /// Must stay a reference type: Index and Property are changed through Peek while the frame is
    /// on the stack.
    /// </summary>
    private sealed class Frame(string path, bool isArray)
    {
        public string Path { get; } = path;
        public bool IsArray { get; } = isArray;
        public int Index { get; set; }
        public string? Property { get; set; }
    }
}
