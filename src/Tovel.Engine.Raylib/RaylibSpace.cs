using System.Numerics;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Raylib;

/// <summary>
/// The only place where the engine's conventions meet raylib's. The engine's world is
/// left-handed (y up, +z forward) and its screen is measured from the bottom left with y up;
/// raylib's GL view looks down -z in a right-handed space and its window is measured from the
/// top left with y down.
/// </summary>
/// <remarks>
/// World: geometry stays in engine coordinates all the way to the GPU (model matrices are the
/// transforms' own); <see cref="ViewMatrix"/> flips z as it enters eye space. A flip mirrors
/// winding, so front faces reach the screen clockwise: <see cref="MeshUpload"/> reverses every
/// triangle once, at upload, and raylib's usual back-face culling holds.
/// Screen: <see cref="FromWindow"/> and <see cref="ToWindow"/> flip y against the window height.
/// </remarks>
public static class RaylibSpace
{
    private static readonly Matrix4x4 _flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL eye space (row-vector form, as System.Numerics): the camera's view, then z flipped.</summary>
    public static Matrix4x4 ViewMatrix(Camera camera) => camera.ViewMatrix * _flipZ;

    /// <summary>The GL orthographic projection of a camera (row-vector form), depth mapped to [-1, 1].</summary>
    public static Matrix4x4 ProjectionMatrix(Camera camera)
    {
        var top = camera.OrthographicSize;
        var right = top * camera.Aspect;
        var n = camera.NearClip;
        var f = camera.FarClip;
        return new Matrix4x4(
            1f / right, 0f, 0f, 0f,
            0f, 1f / top, 0f, 0f,
            0f, 0f, -2f / (f - n), 0f,
            0f, 0f, -(f + n) / (f - n), 1f);
    }

    /// <summary>raylib's matrix structs hold the transpose of System.Numerics ones.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A window position from raylib (top left, y down) in engine pixels (bottom left, y up).</summary>
    public static Vector2 FromWindow(Vector2 raylib, int windowHeight) => new(raylib.X, windowHeight - raylib.Y);

    /// <summary>An engine pixel position (bottom left, y up) for raylib's 2D drawing (top left, y down).</summary>
    public static Vector2 ToWindow(Vector2 engine, int windowHeight) => new(engine.X, windowHeight - engine.Y);

    /// <summary>An engine pixel position for raylib's 2D drawing, against the current window height.</summary>
    public static Vector2 ToWindow(Vector2 engine) => ToWindow(engine, Screen.Height);

    /// <summary>Gamepad axes: raylib's sticks read y down, the engine's y up; triggers go from [-1, 1] to [0, 1].</summary>
    public static float FromGamepadAxis(Raylib_cs.GamepadAxis axis, float value) => axis switch
    {
        Raylib_cs.GamepadAxis.LeftY or Raylib_cs.GamepadAxis.RightY => -value,
        Raylib_cs.GamepadAxis.LeftTrigger or Raylib_cs.GamepadAxis.RightTrigger => (value + 1f) * 0.5f,
        _ => value,
    };
}
