using System.Numerics;

namespace Tovel.World;

/// <summary>The map camera. So far it only remembers where it was asked to look.</summary>
[StandIn("World map and journey")]
public class CameraControlsScript : Behaviour
{
    /// <summary>The last position the camera was asked to centre on.</summary>
    public Vector3? focus;

    /// <summary>Whether that request also zoomed in.</summary>
    public bool zoomed;

    /// <summary>The rig's yaw in degrees.</summary>
    public float Rotation { get; set; }

    /// <summary>The view's orthographic size: its zoom.</summary>
    public float OrthographicSize { get; set; } = 12;

    /// <summary>The rig's world position.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Centres the camera on a position, zooming in when <paramref name="zoom"/> is set.</summary>
    public void FocusOnPos(Vector3 position, bool zoom)
    {
        focus = position;
        zoomed = zoom;
    }
}
