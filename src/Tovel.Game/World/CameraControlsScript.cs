namespace Tovel.World;

/// <summary>The map camera. Only held by the running game so far.</summary>
public class CameraControlsScript : Behaviour
{
}
