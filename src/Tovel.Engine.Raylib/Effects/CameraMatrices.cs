using System.Numerics;
using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>
/// Sets rlgl's view and projection from one of our cameras, for drawing done outside the main
/// renderer (render textures of the effects preview). The world is left-handed (+z forward) and GL
/// looks down -z: the view flips z, which is the one conversion, so nothing drawn is mirrored and
/// a point lands on the pixel <see cref="Camera.WorldToScreenPoint"/> gives.
/// </summary>
internal static class CameraMatrices
{
    private static Matrix4x4 _savedProjection;
    private static Matrix4x4 _savedModelview;

    /// <summary>World to GL view, in System.Numerics' row-vector convention.</summary>
    public static Matrix4x4 View(Camera camera) => camera.ViewMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The GL orthographic projection of the camera, row-vector convention.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        var h = camera.OrthographicSize * 2f;
        var w = h * camera.Aspect;
        float n = camera.NearClip, f = camera.FarClip;
        return new Matrix4x4(
            2f / w, 0f, 0f, 0f,
            0f, 2f / h, 0f, 0f,
            0f, 0f, -2f / (f - n), 0f,
            0f, 0f, -(f + n) / (f - n), 1f);
    }

    public static void Begin(Camera camera)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        _savedProjection = Rl.Rlgl.GetMatrixProjection();
        _savedModelview = Rl.Rlgl.GetMatrixModelview();
        // raylib's matrices are the transpose of System.Numerics ones.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(camera)));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View(camera)));
        Rl.Rlgl.EnableDepthTest();
    }

    public static void End()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetMatrixProjection(_savedProjection);
        Rl.Rlgl.SetMatrixModelView(_savedModelview);
        Rl.Rlgl.DisableDepthTest();
    }
}
