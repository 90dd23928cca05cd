using System.Numerics;

namespace Tovel.Rules.Saves;

/// <summary>A 3D vector (a world position) in the save file.</summary>
[Serializable]
public class SavedVector3
{
    /// <summary>X component.</summary>
    public float x;

    /// <summary>Y component.</summary>
    public float y;

    /// <summary>Z component.</summary>
    public float z;

    /// <summary>Keeps the vector's three components.</summary>
    public SavedVector3(Vector3 vector)
    {
        x = vector.X;
        y = vector.Y;
        z = vector.Z;
    }

    /// <summary>The saved vector.</summary>
    public Vector3 ToVector3() => new(x, y, z);
}
