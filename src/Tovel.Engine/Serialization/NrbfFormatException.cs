namespace Tovel.Engine.Serialization;

/// <summary>
/// A stream that is not a well-formed save of the expected record graph: truncated, corrupted,
/// of another root type, naming a class we do not know, or past one of the reader's limits.
/// The reader throws it instead of returning any part of the graph.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    /// <summary>Creates the error with its message.</summary>
    public NrbfFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with its message and the decoder's own error.</summary>
    public NrbfFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Creates the error with a generic message.</summary>
    public NrbfFormatException()
        : base("The stream is not a valid record graph.")
    {
    }
}
