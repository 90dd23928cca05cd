using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.UI;

/// <summary>
/// The root of a piece of interface drawn over the screen. Its rectangle is a reference canvas of
/// 1920 x 1080 units (by default) scaled to the window: one unit is <see cref="ScaleFactor"/>
/// pixels, and world positions under a canvas are window pixels from the bottom left, y up.
/// Canvases draw by <see cref="SortingOrder"/>, then in the order they were enabled; disabling the
/// component hides the whole canvas and takes it out of pointer hits.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int _nextSequence;
    private int _sortingOrder;
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private float _match = 0.5f;
    private bool _expand;
    private bool _lastExpand;
    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private float _lastMatch = -1f;
    private Vector2 _lastReference;

    /// <summary>Larger draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            UISystem.CanvasOrderChanged();
        }
    }

    /// <summary>A canvas under another canvas draws as part of its parent unless this is set.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The canvas size, in units, that the window's size is matched against.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 matches the width, 1 the height, values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The whole reference canvas stays on screen: the scale is the smaller of the width's and the
    /// height's, and a window of another shape gets more units than the reference along its longer
    /// side. Takes the place of <see cref="MatchWidthOrHeight"/>, which crops a side instead.
    /// </summary>
    public bool Expand
    {
        get => _expand;
        set => _expand = value;
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal int Sequence { get; private set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The nearest canvas that draws this one (itself when it is a root or sorts on its own).</summary>
    internal bool IsDrawRoot => OverrideSorting || IsRootCanvas;

    protected override void OnAwake()
    {
        if (base.Transform is not Tovel.Engine.UI.RectTransform)
        {
            throw new InvalidOperationException("A canvas needs a rectangle transform: create its object with new RectTransform().");
        }
    }

    /// <summary>Numbers canvases from the start again, as at process start.</summary>
    internal static void ResetSequence() => _nextSequence = 0;

    protected override void OnEnable()
    {
        Sequence = ++_nextSequence;
        UISystem.Register(this);
        UpdateScale(force: true);
    }

    protected override void OnDisable() => UISystem.Unregister(this);

    /// <summary>Follows the window size; returns whether the canvas changed.</summary>
    internal bool UpdateScale(bool force = false)
    {
        if (!IsRootCanvas)
        {
            return false;
        }
        var w = Screen.Width;
        var h = Screen.Height;
        if (!force && w == _lastWidth && h == _lastHeight && _match == _lastMatch && _expand == _lastExpand && _referenceResolution == _lastReference)
        {
            return false;
        }
        _lastWidth = w;
        _lastHeight = h;
        _lastMatch = _match;
        _lastExpand = _expand;
        _lastReference = _referenceResolution;
        var lw = MathF.Log2(MathF.Max(1f, w) / _referenceResolution.X);
        var lh = MathF.Log2(MathF.Max(1f, h) / _referenceResolution.Y);
        var scale = _expand ? MathF.Pow(2f, MathF.Min(lw, lh)) : MathF.Pow(2f, lw + (lh - lw) * _match);
        ScaleFactor = scale;
        var rt = RectTransform;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.LocalRotation = Quaternion.Identity;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(w * 0.5f, h * 0.5f), new Vector2(w / scale, h / scale));
        return true;
    }
}
