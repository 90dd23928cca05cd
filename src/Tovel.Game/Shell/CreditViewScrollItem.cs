using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>The empty space that leads the credits: it takes back its size whenever it is shown and collapses as the list starts.</summary>
public class CreditViewScrollItem : Behaviour
{
    public RectTransform? _rectTransform;

    /// <summary>Its size when it woke.</summary>
    [NotCopied] public Vector2 _originalSizeDelta;

    /// <summary>Whether it is still collapsing (its height above 0).</summary>
    [NotCopied] public bool IsShrinking;

    public float Height => _rectTransform?.SizeDelta.Y ?? 0f;

    /// <summary>Height less a frame's worth of <paramref name="speed"/>, never below 0; the width is kept.</summary>
    public void ShrinkItem(float speed)
    {
        if (_rectTransform is null)
        {
            return;
        }
        var size = _rectTransform.SizeDelta;
        var height = MathF.Max(size.Y - (Time.Delta * speed), 0f);
        SetHeight(height);
        IsShrinking = height > 0f;
    }

    protected override void OnAwake()
    {
        _rectTransform ??= Transform as RectTransform;
        _originalSizeDelta = _rectTransform?.SizeDelta ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        if (_rectTransform is not null)
        {
            SetHeight(_originalSizeDelta.Y);
        }
        IsShrinking = false;
    }

    // The list lays its rows out by their preferred heights: the spacer's follows its size.
    private void SetHeight(float height)
    {
        _rectTransform!.SizeDelta = _rectTransform.SizeDelta with { Y = height };
        if (GameObject.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredHeight = height;
        }
    }
}
