namespace Tovel.Foundation;

/// <summary>An integer 2D vector: hex-map offset coordinates (x column, y row), grid sizes, int ranges.</summary>
public readonly record struct Vector2Int(int X, int Y);
