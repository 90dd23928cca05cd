using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>A background whose texture scrolls with its position, so moving panels seem to slide over one cloth.</summary>
public class TilingCellBg : Behaviour
{
    public RectTransform? tr;
    public RawImage? background;

    /// <summary>Canvas units per texture repeat.</summary>
    public float ratio = 1000f;

    private int _seenVersion = -1;
    private System.Numerics.Vector2 _seenPosition = new(float.NaN);

    protected override void OnAwake() => tr ??= Transform as RectTransform;

    protected override void OnFrame()
    {
        if (tr is null || background is null)
        {
            return;
        }
        var p = tr.AnchoredPosition;
        if (tr.RectVersion == _seenVersion && p == _seenPosition)
        {
            return;
        }
        _seenVersion = tr.RectVersion;
        _seenPosition = p;
        var uv = background.UVRect;
        background.UVRect = new Rect(p.X / ratio, 1f - uv.Height + (p.Y / ratio), uv.Width, uv.Height);
    }
}
