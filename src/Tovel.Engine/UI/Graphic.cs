using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, a texture and quads built by <see cref="OnPopulateMesh"/>
/// when the graphic is marked dirty. Graphics draw in hierarchy order (a later sibling on top of
/// an earlier one, children on top of their parent) and take the pointer when
/// <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    [NotCopied] private UIMesh? _mesh;
    [NotCopied] private bool _clean;
    private int _meshVersion;

    /// <summary>The base colour (tint) with alpha.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A tint applied over <see cref="Color"/> at draw time, set by the selectable that owns this graphic.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether masks above the graphic clip it.</summary>
    public bool Maskable { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException("A graphic needs a rectangle transform.");

    /// <summary>The canvas that draws this graphic.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                foreach (var c in t.GameObject.Components)
                {
                    if (c is Canvas canvas && canvas.IsActiveAndEnabled && canvas.IsDrawRoot)
                    {
                        return canvas;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>The texture the quads sample; null draws them in plain colour.</summary>
    public virtual UITexture? MainTexture => null;

    /// <summary>Increases each time the geometry is rebuilt (for the backend's caches).</summary>
    public int MeshVersion => _meshVersion;

    /// <summary>The current geometry, rebuilt first when it is dirty.</summary>
    public UIMesh Mesh
    {
        get
        {
            _mesh ??= new UIMesh();
            if (!_clean)
            {
                _clean = true;
                _mesh.Clear();
                OnPopulateMesh(_mesh);
                _meshVersion++;
                OnUpdateComplete();
            }
            return _mesh;
        }
    }

    /// <summary>The geometry is rebuilt before it is next drawn or read.</summary>
    public void SetVerticesDirty() => _clean = false;

    /// <summary>The layout around this graphic is recomputed at the end of the frame.</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Fills the geometry; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh) => mesh.AddRect(RectTransform.Rect, new Rect(0f, 0f, 1f, 1f), _color);

    /// <summary>Runs after each geometry rebuild.</summary>
    protected virtual void OnUpdateComplete() { }

    /// <summary>A finer hit test after the rectangle test (a world point in window pixels).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Called when the graphic's rectangle changed size.</summary>
    internal protected virtual void OnRectResized() => SetVerticesDirty();

    protected override void OnEnable()
    {
        SetAllDirty();
        UISystem.GraphicsChanged();
    }

    protected override void OnDisable()
    {
        SetLayoutDirty();
        UISystem.GraphicsChanged();
    }
}
