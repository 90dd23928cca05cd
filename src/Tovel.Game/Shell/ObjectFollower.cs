using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>Keeps an interface element over a world object as the camera moves; hidden when the object is gone.</summary>
public class ObjectFollower : Behaviour
{
    public RectTransform? tr;
    public Transform? follow;
    public Vector3 worldOffset;
    public Vector3 uiOffset;
    private Camera? _camera;

    protected override void OnAwake()
    {
        tr ??= Transform as RectTransform;
        _camera = Camera.Main;
    }

    /// <summary>Follows an object and is placed at once.</summary>
    public void SetFollow(Transform? target)
    {
        follow = target;
        Place();
    }

    protected override void OnFrame() => Place();

    private void Place()
    {
        if (follow is not { IsAlive: true } || tr is null)
        {
            GameObject.SetActive(false);
            return;
        }
        _camera ??= Camera.Main;
        if (_camera is null)
        {
            return;
        }
        var q = _camera.WorldToScreenPoint(follow.Position + worldOffset);
        var s = CanvasData.CanvasScale();
        tr.AnchoredPosition = new Vector2((q.X / s) + uiOffset.X, (q.Y / s) + uiOffset.Y);
    }
}
