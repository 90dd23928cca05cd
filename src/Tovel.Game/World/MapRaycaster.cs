using System.Globalization;
using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.World;

/// <summary>
/// The map's pointer ray caster. Rather than testing the pointer ray against hundreds of cell
/// shapes, it meets the one flat ground plane, turns the point into the pointy-top hex that holds
/// it and looks that hex up among the registered cell objects: the cell object comes first, then
/// the plane, so a click reaches the cell while drags and the wheel bubble up to the camera.
/// Bodies that stand off the hex centres (units) are upright cylinders tested one by one; a body
/// the ray meets is nearer than the ground under it, so it comes before the cell.
/// </summary>
public class MapRaycaster : Behaviour, IWorldRaycaster
{
    /// <summary>The camera whose rays are cast; also the caster's event camera.</summary>
    public Camera? _camera;

    /// <summary>The ground plane: its local horizontal plane (local y = 0) carries the hex grid.</summary>
    public GameObject? _planeObject;

    /// <summary>The registered cell objects, the first of each hex.</summary>
    public readonly Dictionary<Hex, HexCollider> _colliders = [];

    /// <summary>The registered bodies, in the order they were registered.</summary>
    public readonly List<BodyCollider> _bodies = [];

    // Colliders registered on a hex already held, in order: a transformed cell's new object waits
    // here until the old one, destroyed after it, gives the hex up.
    private readonly Dictionary<Hex, List<HexCollider>> _waiting = [];

    /// <summary>The hexes' circumradius in the plane's local units.</summary>
    public float Size = 2f;

    /// <inheritdoc/>
    public int Priority => 0;

    /// <summary>The camera whose rays are cast.</summary>
    public Camera? eventCamera => _camera;

    Camera? IWorldRaycaster.EventCamera => _camera;

    protected override void OnEnable() => EventSystem.AddWorldRaycaster(this);

    protected override void OnDisable() => EventSystem.RemoveWorldRaycaster(this);

    /// <summary>
    /// Registers a cell object under the hex of its position; one more than 0.1 off the hex's
    /// centre is registered all the same, with an error. The first collider of a hex keeps it.
    /// </summary>
    public void RegisterCollider(HexCollider collider)
    {
        var hex = HexOf(collider, out var offset);
        if (offset > 0.1f)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "HexCollider is not on hex center {0}", offset));
        }
        if (_colliders.TryAdd(hex, collider))
        {
            return;
        }
        if (!_waiting.TryGetValue(hex, out var queue))
        {
            _waiting[hex] = queue = [];
        }
        if (!ReferenceEquals(_colliders[hex], collider) && !queue.Contains(collider))
        {
            queue.Add(collider);
        }
    }

    /// <summary>
    /// Takes a cell object off the hex of its position. When it held the hex, the next collider
    /// registered there takes it, so a cell replaced by a new one stays pickable.
    /// </summary>
    public void UnregisterCollider(HexCollider collider)
    {
        var hex = HexOf(collider, out _);
        _waiting.TryGetValue(hex, out var queue);
        if (_colliders.TryGetValue(hex, out var holder) && ReferenceEquals(holder, collider))
        {
            _colliders.Remove(hex);
            if (queue is { Count: > 0 })
            {
                _colliders[hex] = queue[0];
                queue.RemoveAt(0);
            }
        }
        else
        {
            queue?.Remove(collider);
        }
        if (queue is { Count: 0 })
        {
            _waiting.Remove(hex);
        }
    }

    /// <summary>Registers a body; one registered already is not added twice.</summary>
    public void RegisterBody(BodyCollider body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    /// <summary>Takes a body off the ray caster.</summary>
    public void UnregisterBody(BodyCollider body) => _bodies.Remove(body);

    /// <summary>
    /// The hits under a window point: every registered body the pointer ray meets, then the
    /// registered object of the hex the ray meets the plane in, if any, then always the plane. A
    /// ray that misses the plane, or runs along it, hits no cell and no plane.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        if (_camera is null || _planeObject is null)
        {
            return;
        }
        var ray = _camera.ScreenPointToRay(screenPoint);
        var plane = _planeObject.Transform;
        if (_bodies.Count > 0)
        {
            RaycastBodies(ray, plane, screenPoint, results);
        }
        var up = plane.Up;
        var normal = up.Length() > 0.00001f ? Vector3.Normalize(up) : Vector3.Zero;
        var d = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(d) < MathF.Max(0.000001f * MathF.Abs(d), 8f * float.Epsilon))
        {
            return;
        }
        var t = (Vector3.Dot(normal, plane.Position) - Vector3.Dot(normal, ray.Origin)) / d;
        if (t <= 0f)
        {
            return;
        }
        var hit = ray.Origin + (t * ray.Direction);
        var local = plane.InverseTransformPoint(hit);
        if (MathF.Abs(local.Y) > 0.01f)
        {
            Log.Error("Raycast point is not on plane.");
        }
        var hex = Hex.PixelToPointyHex(new Vector2(local.X, local.Z), Size);
        if (_colliders.TryGetValue(hex, out var collider) && collider.IsAlive)
        {
            results.Add(new RaycastResult(collider.GameObject, this, t, results.Count, hit, screenPoint));
        }
        results.Add(new RaycastResult(_planeObject, this, t, results.Count, hit, screenPoint));
    }

    // Each body is tested in the plane's own frame, where it stands upright; a point and its
    // direction map to the same ray parameter there, so the distance stays the world's.
    private void RaycastBodies(Ray ray, Transform plane, Vector2 screenPoint, List<RaycastResult> results)
    {
        var origin = plane.InverseTransformPoint(ray.Origin);
        var direction = plane.InverseTransformPoint(ray.Origin + ray.Direction) - origin;
        foreach (var body in _bodies)
        {
            if (!body.IsAlive)
            {
                continue;
            }
            var feet = plane.InverseTransformPoint(body.Transform.Position);
            if (HitsCylinder(origin - feet, direction, body.Radius, body.Height, out var t))
            {
                results.Add(new RaycastResult(body.GameObject, this, t, results.Count, ray.Origin + (t * ray.Direction), screenPoint));
            }
        }
    }

    // Where a ray from o along d first enters the upright cylinder of radius r from y = 0 to y = h
    // around the origin: the overlap of its span inside the round wall and its span between the
    // caps, entered ahead of the ray's start.
    private static bool HitsCylinder(Vector3 o, Vector3 d, float r, float h, out float t)
    {
        t = 0f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        var a = (d.X * d.X) + (d.Z * d.Z);
        var c = (o.X * o.X) + (o.Z * o.Z) - (r * r);
        if (a < 1e-12f)
        {
            if (c > 0f)
            {
                return false;
            }
        }
        else
        {
            var b = (o.X * d.X) + (o.Z * d.Z);
            var disc = (b * b) - (a * c);
            if (disc < 0f)
            {
                return false;
            }
            var root = MathF.Sqrt(disc);
            near = (-b - root) / a;
            far = (-b + root) / a;
        }
        if (MathF.Abs(d.Y) < 1e-12f)
        {
            if (o.Y < 0f || o.Y > h)
            {
                return false;
            }
        }
        else
        {
            var t0 = -o.Y / d.Y;
            var t1 = (h - o.Y) / d.Y;
            near = MathF.Max(near, MathF.Min(t0, t1));
            far = MathF.Min(far, MathF.Max(t0, t1));
        }
        if (near > far || far <= 0f)
        {
            return false;
        }
        t = MathF.Max(near, 0f);
        return true;
    }

    private Hex HexOf(HexCollider collider, out float offset)
    {
        var p = Transform.InverseTransformPoint(collider.Transform.Position);
        var hex = Hex.PixelToPointyHex(new Vector2(p.X, p.Z), Size);
        offset = Vector2.Distance(new Vector2(p.X, p.Z), hex.FlatToPixel(Size));
        return hex;
    }

    /// <summary>
    /// Axial hex coordinates in 32 bits: <see cref="Q"/> in the low half (as an unsigned 16-bit
    /// number), <see cref="R"/> in the high half. Equal values are the same hex.
    /// </summary>
    public readonly struct Hex : IEquatable<Hex>
    {
        private const float Sqrt3 = 1.7320508f;

        /// <summary>R × 65536 + (Q as an unsigned 16-bit number).</summary>
        public readonly int Value;

        public Hex(short q, short r)
        {
            Value = (r * 65536) + (ushort)q;
        }

        /// <summary>A hex of the low 16 bits of each coordinate.</summary>
        public Hex(int q, int r)
            : this(unchecked((short)q), unchecked((short)r))
        {
        }

        public short Q => unchecked((short)(Value & 0xFFFF));

        public short R => (short)(Value >> 16);

        /// <summary>The pointy-top hex of circumradius <paramref name="size"/> that holds the plane point.</summary>
        public static Hex PixelToPointyHex(Vector2 point, float size)
        {
            // Single precision throughout, with these rounded constants: a point halfway between
            // two hexes must fall to the same one every time.
            var q = ((point.X * 0.57735026f) - (point.Y * 0.33333334f)) / size;
            var r = (point.Y * 0.6666667f) / size;
            var s = -q - r;
            var rq = MathF.Round(q, MidpointRounding.ToEven);
            var rr = MathF.Round(r, MidpointRounding.ToEven);
            var rs = MathF.Round(s, MidpointRounding.ToEven);
            var dq = MathF.Abs(rq - q);
            var dr = MathF.Abs(rr - r);
            var ds = MathF.Abs(rs - s);
            if (dq > dr && dq > ds)
            {
                return new Hex((int)(-rr - rs), (int)rr);
            }
            if (dr > ds)
            {
                return new Hex((int)rq, (int)(-rq - rs));
            }
            return new Hex((int)rq, (int)rr);
        }

        /// <summary>The centre of the hex in the plane.</summary>
        public Vector2 FlatToPixel(float size) => new(size * ((Sqrt3 * Q) + (Sqrt3 / 2f * R)), size * 1.5f * R);

        public bool Equals(Hex other) => Value == other.Value;

        public override bool Equals(object? obj) => obj is Hex other && Equals(other);

        public override int GetHashCode() => Value;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Q: {0}, R: {1}", Q, R);

        public static bool operator ==(Hex left, Hex right) => left.Equals(right);

        public static bool operator !=(Hex left, Hex right) => !left.Equals(right);
    }
}
