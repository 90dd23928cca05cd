namespace Tovel.Engine.Serialization;

/// <summary>
/// Fixed bounds the reader holds a stream to. A save of a long run stays far below each of them;
/// anything beyond is refused before it can cost much memory or time.
/// </summary>
public sealed record NrbfLimits
{
    /// <summary>The bounds the game uses.</summary>
    public static NrbfLimits Default { get; } = new();

    /// <summary>Largest stream accepted, in bytes.</summary>
    public int MaxStreamBytes { get; init; } = 64 * 1024 * 1024;

    /// <summary>Most records (objects, strings, arrays) one stream may hold.</summary>
    public int MaxRecords { get; init; } = 2_000_000;

    /// <summary>Most elements in one array.</summary>
    public int MaxArrayLength { get; init; } = 1_000_000;

    /// <summary>Most array elements in the whole stream.</summary>
    public long MaxTotalElements { get; init; } = 16_000_000;

    /// <summary>
    /// Deepest chain of references from the root (each record, list and array is one step).
    /// Subrecords inside subrecords are the deepest thing a save holds, and they stay a few levels deep.
    /// </summary>
    public int MaxDepth { get; init; } = 256;
}
