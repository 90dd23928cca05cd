using System.Globalization;

namespace Tovel.Rules;

/// <summary>One problem found in the designer data: where it is and what is wrong.</summary>
/// <param name="File">The data file, relative to the data folder.</param>
/// <param name="Path">The JSON path inside the file ("$" for the whole file).</param>
/// <param name="Line">The line of the value in the file, 1-based; 0 when unknown.</param>
/// <param name="Message">What is wrong.</param>
public sealed record DataProblem(string File, string Path, int Line, string Message)
{
    /// <inheritdoc/>
    public override string ToString() => Line > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}: {Path}: {Message}")
        : string.Create(CultureInfo.InvariantCulture, $"{File}: {Path}: {Message}");
}
