using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along its transform's forward (+z). It is the single source of
/// the view and projection used both to draw and to pick, so what is drawn under the pointer is
/// what a ray from the pointer hits. Screen positions are pixels from the bottom left, y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 10f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public Color BackgroundColor { get; set; } = new(0.12f, 0.14f, 0.18f);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public int Depth { get; set; }

    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Only objects whose layer bit is set here are drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    // PERF: cameras register themselves while enabled, so Main never searches the scene (it is read every frame).
    private static readonly List<Camera> _enabled = [];

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => _enabled;

    /// <summary>The first enabled camera tagged "MainCamera", or the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in _enabled)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                if (c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    protected override void OnEnable() => _enabled.Add(this);

    /// <summary>Forgets every enabled camera, as at process start.</summary>
    internal static void Reset() => _enabled.Clear();

    protected override void OnDisable() => _enabled.Remove(this);

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>World to view: view x right, y up, z forward (depth).</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocal.WithoutScale();

    /// <summary>A ray from the pointer position into the world along the camera's forward.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        var nx = screen.X / PixelWidth * 2f - 1f;
        var ny = screen.Y / PixelHeight * 2f - 1f;
        var origin = t.Position + t.Right * (nx * OrthographicSize * Aspect) + t.Up * (ny * OrthographicSize) + t.Forward * NearClip;
        return new Ray(origin, Vector3.Normalize(t.Forward));
    }

    /// <summary>Pixel position (from the bottom left) and depth in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        var x = Vector3.Dot(d, t.Right);
        var y = Vector3.Dot(d, t.Up);
        var z = Vector3.Dot(d, t.Forward);
        var sx = (x / (OrthographicSize * Aspect) + 1f) * 0.5f * PixelWidth;
        var sy = (y / OrthographicSize + 1f) * 0.5f * PixelHeight;
        return new Vector3(sx, sy, z);
    }

    /// <summary>The world point at a pixel position and a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        return ray.Origin + ray.Direction * (screen.Z - NearClip);
    }
}

internal static class MatrixExtensions
{
    public static Matrix4x4 WithoutScale(this Matrix4x4 m) => Matrix4x4.Decompose(m, out _, out var r, out var t)
        ? Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t)
        : m;
}
