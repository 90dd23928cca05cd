using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>A property a clip can move on an object.</summary>
public enum AnimatedProperty
{
    /// <summary>Added to the rest local position.</summary>
    PositionX, PositionY, PositionZ,
    /// <summary>Euler degrees turned after the rest local rotation.</summary>
    RotationX, RotationY, RotationZ,
    /// <summary>Multiplies the rest local scale (1 leaves it).</summary>
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Multiplies the rest base colour of the object's mesh renderer (1 leaves it).</summary>
    ColorR, ColorG, ColorB, ColorA,
}

/// <summary>One animated property of one object: the object's path below the animator ("" for its own object) and a curve over seconds.</summary>
public sealed record ClipCurve(string Path, AnimatedProperty Property, Curve Curve);

/// <summary>
/// A procedural animation: curves over seconds on the positions, rotations, scales and colours of
/// the animator's object and its children. Values are relative to the rest pose the animator
/// records when it first binds, so one clip serves every unit whatever its size and placement.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly List<ClipCurve> _curves = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public float Length { get; set; }

    /// <summary>Starts over at the end; otherwise the last pose holds.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Sets (or replaces) the curve of one property of one object.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, Curve curve)
    {
        _curves.RemoveAll(c => c.Path == path && c.Property == property);
        _curves.Add(new ClipCurve(path, property, curve));
        return this;
    }

    /// <summary>The value a property takes when no curve moves it.</summary>
    internal static float Neutral(AnimatedProperty property) => property >= AnimatedProperty.ScaleX ? 1f : 0f;
}
