using Tovel.Engine.Core;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.UI;

/// <summary>A property a UI clip can move on its rectangle.</summary>
public enum UIAnimatedProperty
{
    /// <summary>Added to the rest anchored position (x).</summary>
    PositionX,
    /// <summary>Added to the rest anchored position (y).</summary>
    PositionY,
    /// <summary>Multiplies the rest local scale on x and y (1 leaves it).</summary>
    Scale,
    /// <summary>Multiplies the rest alpha of the object's canvas group (1 leaves it).</summary>
    Alpha,
}

/// <summary>
/// A window animation: curves over seconds on the anchored position, scale and alpha of the
/// rectangle that carries the <see cref="UIAnimator"/>. Values are relative to the rest pose, so
/// one clip serves every window wherever it is placed.
/// </summary>
public sealed class UIAnimationClip : ISharedAsset
{
    internal const int PropertyCount = 4;

    private readonly Curve?[] _curves = new Curve?[PropertyCount];
    private float? _length;

    public UIAnimationClip(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Seconds of one play: the last key of any curve unless set longer or shorter.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l)
            {
                return l;
            }
            var d = 0f;
            foreach (var c in _curves)
            {
                if (c is not null)
                {
                    d = MathF.Max(d, c.Duration);
                }
            }
            return d;
        }
        set => _length = MathF.Max(0f, value);
    }

    /// <summary>Sets (or replaces) the curve of one property.</summary>
    public UIAnimationClip SetCurve(UIAnimatedProperty property, Curve curve)
    {
        _curves[(int)property] = curve;
        return this;
    }

    /// <summary>The curve of a property, or null when the clip leaves it alone.</summary>
    public Curve? GetCurve(UIAnimatedProperty property) => _curves[(int)property];

    /// <summary>The value a property takes when no curve moves it.</summary>
    internal static float Neutral(int property) => property >= (int)UIAnimatedProperty.Scale ? 1f : 0f;
}
