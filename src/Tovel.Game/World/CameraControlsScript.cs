using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Shell;

namespace Tovel.World;

/// <summary>
/// The map camera: a one-finger drag (or the mouse) pans and glides on after release, two fingers
/// pinch to zoom and twist to turn, the wheel zooms around the pointer, Q and E turn, and the view
/// stays inside a square around the map. It sits on an ancestor of every map object, in the ground
/// plane with its up direction vertical, so the drags and the wheel of the map's pointers reach it;
/// it moves the camera rig, whose camera looks down at the plane.
/// </summary>
public class CameraControlsScript : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>√3, as the map's layout measures it.</summary>
    public const float Sqrt3 = 1.7320508f;

    /// <summary>How far something must move to count as moved, in world units or orthographic size.</summary>
    public const float MoveThreshold = 0.001f;

    /// <summary>How long a focus or zoom move lasts, in seconds.</summary>
    public const float MoveDuration = 0.5f;

    /// <summary>How fast Q and E turn the view, in degrees per second.</summary>
    public const float KeyRotationSpeed = 25f;

    /// <summary>The camera rig: moved, and turned about the vertical axis.</summary>
    public Transform? CameraTransform;

    /// <summary>The view; its orthographic size is the zoom.</summary>
    public Camera? Camera;

    /// <summary>The largest orthographic size; recomputed from the map by <see cref="CalculateBounds()"/>.</summary>
    public float MaxOrthoSize = 12f;

    /// <summary>The smallest orthographic size.</summary>
    public float MinOrthoSize = 1f;

    /// <summary>How fast the glide dies away, per second.</summary>
    public float VelocityLerp = 5f;

    /// <summary>The margin around the map in the bounds square, in world units.</summary>
    public float BonusBounds = 2f;

    /// <summary>The screen position of every pointer dragging on the map, by pointer id.</summary>
    public readonly Dictionary<int, Vector2> _screenPos = [];

    /// <summary>The place the last focus move went to, or null before any.</summary>
    public Vector3? focus;

    /// <summary>Whether the last focus move also zoomed.</summary>
    public bool zoomed;

    private static bool _on = true;

    /// <summary>Raised with the camera input's new state when <see cref="Set"/> changes it.</summary>
    public static Action<bool> onToggle = static _ => { };

    private float? _distance;
    private Vector2? _dirA;
    private Vector2? _dirB;
    private Vector3 _velocity;
    private int? _leftFinger;
    private int? _rightFinger;
    private Vector2 _centerPoint;
    // Without a rig or a camera (a run without a window) the view is kept here and moves nothing.
    private float _orthographicSize = 12f;
    private Vector3 _position;
    private MapData? _shownMap;

    // The yaw last given to the rig and the rotation it made, so a yaw read back is the one set.
    private float _yaw;
    private Quaternion _yawRotation = Quaternion.Identity;

    /// <summary>Whether the camera takes the player's input.</summary>
    public static bool IsOn => _on;

    /// <summary>The glide: how far the rig moves each frame, in world units.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The rig's yaw in degrees (0 to 360); setting it keeps the rig's other two angles.</summary>
    public float Rotation
    {
        get
        {
            // The value last set is read back while the rig has not turned since, so a saved yaw
            // reloads exactly; a turn by -25 from 0 still reads 335, as the save expects.
            var yaw = CameraTransform == null || CameraTransform.Rotation == _yawRotation ? _yaw : CameraTransform.EulerAngles.Y;
            return WrapYaw(yaw);
        }
        set
        {
            _yaw = value;
            if (CameraTransform != null)
            {
                var e = CameraTransform.EulerAngles;
                CameraTransform.Rotation = MathUtil.FromEulerDegrees(new Vector3(e.X, value, e.Z));
                _yawRotation = CameraTransform.Rotation;
            }
        }
    }

    // In [0, 360): a remainder a hair below 0 rounds up to 360 in single precision, which is 0.
    private static float WrapYaw(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        return d >= 360f ? 0f : d;
    }

    /// <summary>The camera's orthographic size: the zoom.</summary>
    public float OrthographicSize
    {
        get => Camera?.OrthographicSize ?? _orthographicSize;
        set
        {
            _orthographicSize = value;
            if (Camera != null)
            {
                Camera.OrthographicSize = value;
            }
        }
    }

    /// <summary>The rig's world position.</summary>
    public Vector3 Position
    {
        get => CameraTransform?.Position ?? _position;
        set
        {
            _position = value;
            if (CameraTransform != null)
            {
                CameraTransform.Position = value;
            }
        }
    }

    private MapData? CurrentMap => GameManager.currentGame?.map ?? _shownMap;

    /// <summary>Switches the camera input on or off; raises <see cref="onToggle"/> only on a change.</summary>
    public static void Set(bool value)
    {
        if (value == _on)
        {
            return;
        }
        _on = value;
        onToggle(value);
    }

    /// <summary><see cref="Set"/>(true).</summary>
    public static void Enable() => Set(true);

    /// <summary><see cref="Set"/>(false).</summary>
    public static void Disable() => Set(false);

    /// <summary>The camera input on, as at process start, and nobody listening.</summary>
    internal static void ResetStatics()
    {
        _on = true;
        onToggle = static _ => { };
    }

    protected override void OnAwake()
    {
        if (Camera != null)
        {
            _orthographicSize = Camera.OrthographicSize;
        }
        GameManager.onGameStart += Register;
        GameManager.onGameStart += CalculateBounds;
        GameManager.onReturnToMain += Unregister;
        GameManager.onHaltStart += CalculateBounds;
        onToggle += LocalListen;
        Enabled = _on;
    }

    protected override void OnDisable()
    {
        _screenPos.Clear();
        _distance = null;
    }

    protected override void OnDestroy()
    {
        GameManager.onGameStart = (GameManager.onGameStart - Register - CalculateBounds) ?? (static () => { });
        GameManager.onReturnToMain = (GameManager.onReturnToMain - Unregister) ?? (static () => { });
        GameManager.onHaltStart = (GameManager.onHaltStart - CalculateBounds) ?? (static () => { });
        onToggle = (onToggle - LocalListen) ?? (static _ => { });
        Unregister();
    }

    /// <summary>A game starts: the camera input goes on.</summary>
    public void Register() => Set(true);

    /// <summary>The game is left: the camera input is off, without telling anyone (the next switch off finds nothing to change).</summary>
    public void Unregister() => _on = false;

    /// <summary>Follows the camera switch: a camera switched off takes no pointer, key or glide step.</summary>
    public void LocalListen(bool active) => Enabled = active;

    /// <summary>
    /// Stops the glide and any move, then moves the view to <paramref name="pos"/> over half a
    /// second; with <paramref name="zoom"/> it also zooms to the middle of the zoom range.
    /// </summary>
    public void FocusOnPos(Vector3 pos, bool zoom)
    {
        StartFocus(pos, zoom ? MinOrthoSize + ((MaxOrthoSize - MinOrthoSize) * 0.5f) : null);
    }

    /// <summary>Moves the view to <paramref name="pos"/> and zooms to <paramref name="zoomValue"/> of the zoom range (0 nearest), both over half a second.</summary>
    public void FocusOnPos(Vector3 pos, float zoomValue)
    {
        StartFocus(pos, MinOrthoSize + (Math.Clamp(zoomValue, 0f, 1f) * (MaxOrthoSize - MinOrthoSize)));
    }

    /// <summary>How far out the view is zoomed: 0 fully in, 1 fully out; 0 when the range is empty.</summary>
    public float GetCurrentZoomRatio()
    {
        if (MinOrthoSize == MaxOrthoSize)
        {
            return 0f;
        }
        return Math.Clamp((OrthographicSize - MinOrthoSize) / (MaxOrthoSize - MinOrthoSize), 0f, 1f);
    }

    /// <summary>The bounds of the current game's map.</summary>
    public void CalculateBounds()
    {
        if (CurrentMap is { } map)
        {
            CalculateBounds(map);
        }
    }

    /// <summary>
    /// The widest zoom from the map's size, so that the view's half-diagonal is half the side of
    /// the bounds square; a wider view shrinks to it, and the view is clamped again.
    /// </summary>
    public void CalculateBounds(MapData map)
    {
        _shownMap = map;
        var (w, h) = MapExtent(map);
        var aspect = Aspect;
        MaxOrthoSize = MathF.Max(w + (2f * BonusBounds), h + (2f * BonusBounds)) * 0.5f / MathF.Sqrt((aspect * aspect) + 1f);
        if (OrthographicSize > MaxOrthoSize)
        {
            OrthographicSize = MaxOrthoSize;
        }
        OnPositionChanged();
    }

    /// <summary>The map's width and height in world units: W = width × 2√3 + √3, H = (height − 1) × 3 + 4.</summary>
    public static (float W, float H) MapExtent(MapData map) => ((map.width * 2f * Sqrt3) + Sqrt3, ((map.height - 1) * 3f) + 4f);

    /// <summary>
    /// After every pan, zoom, turn, glide step and bounds computation: the action wheel closes, a
    /// focus or zoom move ends where it is, and the rig is kept inside the bounds square so the
    /// view's half-diagonal never leaves it.
    /// </summary>
    public void OnPositionChanged()
    {
        ChoiceWheelScript.StaticClose();
        StopAllRoutines();
        if (CurrentMap is not { } map)
        {
            return;
        }
        var (w, h) = MapExtent(map);
        var b = BonusBounds;
        var side = MathF.Max(w + (2f * b), h + (2f * b));
        var xMin = (-w / 2f) + (Sqrt3 / 2f) - b;
        var zMin = (-h / 2f) - b;
        // The shorter side grows equally on both sides into the square.
        xMin -= (side - (w + (2f * b))) / 2f;
        zMin -= (side - (h + (2f * b))) / 2f;
        var viewHeight = 2f * OrthographicSize;
        var r = MathF.Sqrt((viewHeight * viewHeight) + ((viewHeight * Aspect) * (viewHeight * Aspect))) / 2f;
        var p = Position;
        Position = new Vector3(ClampLowFirst(p.X, xMin + r, xMin + side - r), p.Y, ClampLowFirst(p.Z, zMin + r, zMin + side - r));
    }

    /// <summary>Zooms to <paramref name="targetOrtho"/> (within the zoom range), keeping the ground point under <paramref name="screenPoint"/> where it is.</summary>
    public void Zoom(float targetOrtho, Vector2 screenPoint)
    {
        if (Camera == null)
        {
            return;
        }
        var target = Math.Clamp(targetOrtho, MinOrthoSize, MathF.Max(MinOrthoSize, MaxOrthoSize));
        if (MathF.Abs(OrthographicSize - target) < MoveThreshold)
        {
            return;
        }
        var before = GetPoint(Camera.ScreenPointToRay(screenPoint));
        OrthographicSize = target;
        var after = GetPoint(Camera.ScreenPointToRay(screenPoint));
        Position += before - after;
        OnPositionChanged();
    }

    /// <summary>Where a camera ray meets the ground plane (through this object, along its up direction).</summary>
    /// <exception cref="InvalidOperationException">The ray runs along the plane or meets it behind the camera: the rig no longer looks down.</exception>
    public Vector3 GetPoint(Ray ray)
    {
        var normal = Transform.Up;
        var d = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(d) > 1e-6f)
        {
            var t = Vector3.Dot(Transform.Position - ray.Origin, normal) / d;
            if (t >= 0f)
            {
                return ray.GetPoint(t);
            }
        }
        throw new InvalidOperationException("No hit wtf!");
    }

    /// <summary>A pointer began a drag on the map: a touch stops the glide, and two fingers start a pinch and a twist.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        _screenPos[eventData.PointerId] = eventData.Position;
        _distance = null;
        _dirA = null;
        _dirB = null;
        _velocity = Vector3.Zero;
        if (_screenPos.Count > 1)
        {
            _distance = GetPointerInfo().Spread;
        }
        FillRotationData();
    }

    /// <summary>A pointer dragging on the map moved: one pans, two or more pinch (and two twist).</summary>
    public void OnDrag(PointerEventData eventData)
    {
        var id = eventData.PointerId;
        if (Camera == null || !ReferenceEquals(eventData.PressEventCamera, Camera) || !_screenPos.TryGetValue(id, out var old))
        {
            return;
        }
        _screenPos[id] = eventData.Position;
        if (_screenPos.Count <= 1)
        {
            Pan(old, eventData.Position);
        }
        else
        {
            PinchAndTwist();
        }
    }

    /// <summary>A pointer's drag ended; the glide goes on.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        _screenPos.Remove(eventData.PointerId);
        _distance = null;
        _dirA = null;
        _dirB = null;
    }

    /// <summary>The wheel over the map: a turn of 1 changes the zoom by a tenth of the view's depth on the ground, around the pointer.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (CurrentMap == null || Camera == null)
        {
            return;
        }
        Zoom(OrthographicSize - (eventData.ScrollDelta.Y / 10f * ViewDepth()), eventData.Position);
    }

    protected override void OnAfterFrame()
    {
        var dt = Time.Delta;
        if (InputState.IsDown(Key.Q))
        {
            Turn(KeyRotationSpeed * dt);
            OnPositionChanged();
        }
        if (InputState.IsDown(Key.E))
        {
            Turn(-KeyRotationSpeed * dt);
            OnPositionChanged();
        }
        if (_screenPos.Count == 0 && _velocity.Length() > MoveThreshold)
        {
            // Once a frame and not scaled by time, as the drag measured it.
            Position += _velocity;
            _velocity *= 1f - Math.Clamp(VelocityLerp * dt, 0f, 1f);
            OnPositionChanged();
        }
    }

    private float Aspect => Camera?.Aspect ?? Screen.Aspect;

    // Below the lower bound: the lower bound; otherwise above the upper bound: the upper bound
    // (a view wider than the square sits at its low side).
    private static float ClampLowFirst(float v, float low, float high) => v < low ? low : v > high ? high : v;

    private void Pan(Vector2 from, Vector2 to)
    {
        var before = GetPoint(Camera!.ScreenPointToRay(from));
        var after = GetPoint(Camera.ScreenPointToRay(to));
        _distance = null;
        _dirA = null;
        _dirB = null;
        var delta = before - after;
        _velocity += (delta - _velocity) * 0.5f;
        if (delta.Length() > MoveThreshold)
        {
            Position += delta;
            OnPositionChanged();
        }
    }

    private void PinchAndTwist()
    {
        // A finger lifted while two or more stay down: no pinch or twist until one goes down again.
        if (_distance is not { } distance || (_screenPos.Count == 2 && (_dirA is null || _dirB is null)))
        {
            return;
        }
        var (mid, spread) = GetPointerInfo();
        Zoom(OrthographicSize - ((spread - distance) * ViewDepth()), mid);
        _distance = spread;
        if (_screenPos.Count != 2)
        {
            _dirA = null;
            _dirB = null;
            return;
        }
        if (_leftFinger is not { } left || _rightFinger is not { } right
            || !_screenPos.TryGetValue(left, out var leftPos) || !_screenPos.TryGetValue(right, out var rightPos))
        {
            return;
        }
        var a = UnitOrZero(leftPos - _centerPoint);
        var b = UnitOrZero(rightPos - _centerPoint);
        Turn(SignedAngle(_dirA!.Value, a) + SignedAngle(_dirB!.Value, b));
        OnPositionChanged();
        _dirA = a;
        _dirB = b;
        _centerPoint = (leftPos + rightPos) * 0.5f;
    }

    // The first two dragging pointers: the one further left is the left finger (on equal x, the
    // second), and each finger's direction from their midpoint.
    private void FillRotationData()
    {
        if (_screenPos.Count < 2)
        {
            _leftFinger = null;
            _rightFinger = null;
            _dirA = null;
            _dirB = null;
            return;
        }
        using var e = _screenPos.GetEnumerator();
        e.MoveNext();
        var first = e.Current;
        e.MoveNext();
        var second = e.Current;
        var (left, right) = first.Value.X < second.Value.X ? (first, second) : (second, first);
        _leftFinger = left.Key;
        _rightFinger = right.Key;
        _centerPoint = (left.Value + right.Value) * 0.5f;
        _dirA = UnitOrZero(left.Value - _centerPoint);
        _dirB = UnitOrZero(right.Value - _centerPoint);
    }

    /// <summary>The mean screen position of the dragging pointers, and their spread: the sum of their distances to it over the screen's height.</summary>
    private (Vector2 Mid, float Spread) GetPointerInfo()
    {
        var mid = Vector2.Zero;
        foreach (var p in _screenPos.Values)
        {
            mid += p;
        }
        mid /= MathF.Max(1, _screenPos.Count);
        var sum = 0f;
        foreach (var p in _screenPos.Values)
        {
            sum += Vector2.Distance(p, mid);
        }
        var height = Camera?.PixelHeight ?? Screen.Height;
        return (mid, sum / MathF.Max(1, height));
    }

    // How deep the view reaches on the ground: between the points under its bottom-left and top-right corners.
    private float ViewDepth()
    {
        var g0 = GetPoint(Camera!.ScreenPointToRay(Vector2.Zero));
        var g1 = GetPoint(Camera.ScreenPointToRay(new Vector2(Camera.PixelWidth, Camera.PixelHeight)));
        return MathF.Abs(g1.Z - g0.Z);
    }

    private void Turn(float degrees)
    {
        if (degrees != 0f)
        {
            Rotation = Rotation + degrees;
        }
    }

    private static Vector2 UnitOrZero(Vector2 v) => v.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(v);

    // The angle from u to v in degrees, positive when v lies counter-clockwise of u (on the screen, y up).
    private static float SignedAngle(Vector2 u, Vector2 v)
    {
        if (u == Vector2.Zero || v == Vector2.Zero)
        {
            return 0f;
        }
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(u, v), -1f, 1f)) * MathUtil.Rad2Deg;
        return (u.X * v.Y) - (u.Y * v.X) >= 0f ? angle : -angle;
    }

    private void StartFocus(Vector3 pos, float? zoomTo)
    {
        _velocity = Vector3.Zero;
        StopAllRoutines();
        focus = pos;
        zoomed = zoomTo.HasValue;
        StartAtOnce(FocusMove(pos));
        if (zoomTo is { } size)
        {
            StartAtOnce(ZoomMove(size));
        }
    }

    // A timed move's first step runs when it is started, the rest one a frame.
    private void StartAtOnce(IEnumerator<object?> steps)
    {
        if (steps.MoveNext())
        {
            StartRoutine(steps);
        }
    }

    // Each step closes the share of the distance still left that the elapsed time has reached,
    // so the move eases in; the step that reaches the duration lands on the target exactly.
    private IEnumerator<object?> FocusMove(Vector3 target)
    {
        var c = Position;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.Delta;
            c += (target - c) * MoveShare(elapsed);
            Position = elapsed >= MoveDuration ? target : c;
            if (elapsed >= MoveDuration)
            {
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator<object?> ZoomMove(float target)
    {
        var c = OrthographicSize;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.Delta;
            c += (target - c) * MoveShare(elapsed);
            OrthographicSize = elapsed >= MoveDuration ? target : c;
            if (elapsed >= MoveDuration)
            {
                yield break;
            }
            yield return null;
        }
    }

    private static float MoveShare(float elapsed) => MoveDuration <= 0f ? 0f : Math.Clamp(elapsed / MoveDuration, 0f, 1f);
}
