using System.Numerics;

namespace Tovel.Rules.Saves;

/// <summary>A 4D vector in the save file (a scripted encounter's placement data).</summary>
[Serializable]
public class SavedVector4
{
    /// <summary>X component.</summary>
    public float x;

    /// <summary>Y component.</summary>
    public float y;

    /// <summary>Z component.</summary>
    public float z;

    /// <summary>W component.</summary>
    public float w;

    /// <summary>Keeps the vector's four components.</summary>
    public SavedVector4(Vector4 vector)
    {
        x = vector.X;
        y = vector.Y;
        z = vector.Z;
        w = vector.W;
    }

    /// <summary>The saved vector.</summary>
    public Vector4 ToVector4() => new(x, y, z, w);
}
