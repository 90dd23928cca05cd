namespace Tovel.Rules;

/// <summary>The kinds of on-screen information message.</summary>
public enum MessType
{
    none = 0,
    info = 1,
    warning = 2,
    error = 3,
    length = 4,
}
