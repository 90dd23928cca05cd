using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>The main interface canvas and its scale: screen pixels become canvas units by dividing by the scale.</summary>
public class CanvasData : Behaviour
{
    private static CanvasData? _instance;

    /// <summary>The registered canvas component, or null (a destroyed one counts as none).</summary>
    public static CanvasData? instance => _instance is { IsAlive: true } c ? c : null;

    /// <summary>The main canvas's rectangle.</summary>
    public RectTransform? canvas;

    protected override void OnAwake() => _instance = this;

    /// <summary>Pixels per canvas unit; 1 with no canvas registered.</summary>
    public static float CanvasScale() => instance?.canvas is { IsAlive: true } c ? c.LocalScale.X : 1f;

    /// <summary>The canvas width in units; 1920 with no canvas registered.</summary>
    public static float Width() => instance?.canvas is { IsAlive: true } c ? c.Size.X : 1920f;

    internal static void Reset() => _instance = null;
}
