namespace Tovel.Foundation;

/// <summary>An integer 3D vector: hex cube coordinates (x = q, y = s, z = r, summing to 0).</summary>
public readonly record struct Vector3Int(int X, int Y, int Z);
