using System.Numerics;

namespace Tovel.Engine.Rendering;

/// <summary>A ray with an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane y = <paramref name="height"/>, if it does (in front of the origin).</summary>
    public bool IntersectPlaneY(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-8f)
        {
            return false;
        }
        var t = (height - Origin.Y) / Direction.Y;
        if (t < 0f)
        {
            return false;
        }
        point = GetPoint(t);
        return true;
    }
}
