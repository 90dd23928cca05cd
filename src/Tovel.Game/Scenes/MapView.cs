using System.Numerics;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// How the map is looked at and picked, as a scene has it: the map's controls object at the
/// origin in the ground plane (the camera controls and the map's ray caster), its ground plane
/// (a click on it clears the selection), the parent of the map objects under it (so their drags
/// and the wheel reach the camera), and the camera rig, whose orthographic camera looks down at
/// the ground from above, tilted towards +z.
/// </summary>
public sealed record MapView(CameraControlsScript Controls, MapRaycaster Raycaster, Camera Camera, Transform MapParent)
{
    /// <summary>The camera's tilt below the horizon, in degrees.</summary>
    public const float CameraPitch = 52f;

    /// <summary>The camera's distance from the ground point at the middle of the view.</summary>
    public const float CameraDistance = 80f;

    /// <summary>The colour behind the map.</summary>
    public static readonly Color Background = new(0.08f, 0.1f, 0.13f);

    /// <summary>Builds the view at the origin with a camera of the orthographic size; the map objects go under <see cref="MapParent"/>.</summary>
    public static MapView Build(float orthographicSize)
    {
        var rig = new GameObject("Camera Rig");
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.SetParent(rig.Transform, false);
        eye.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(CameraPitch, 0f, 0f));
        eye.Transform.LocalPosition = -eye.Transform.Forward * CameraDistance;
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.NearClip = 1f;
        camera.FarClip = 300f;
        camera.BackgroundColor = Background;

        // Made inactive, so that the components wake with their references set.
        var root = new GameObject("Map Controls", null, active: false);
        var controls = root.AddComponent<CameraControlsScript>();
        controls.CameraTransform = rig.Transform;
        controls.Camera = camera;
        var raycaster = root.AddComponent<MapRaycaster>();
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(root.Transform, false);
        ground.AddComponent<Selectable>();
        raycaster._camera = camera;
        raycaster._planeObject = ground;
        var parent = new GameObject("Map Objects");
        parent.Transform.SetParent(root.Transform, false);
        root.SetActive(true);
        return new MapView(controls, raycaster, camera, parent.Transform);
    }
}
