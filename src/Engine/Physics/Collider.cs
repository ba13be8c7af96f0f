using System.Numerics;

namespace Dashling.Engine;

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>
/// A collision shape on an object, placed by the object's world placement (position, rotation, lossy scale;
/// shear from a non-uniformly scaled, rotated parent is ignored). It takes part in contacts and queries while
/// it is enabled on an active object. Its body is the nearest enabled <see cref="Body"/> on the object or an
/// ancestor; colliders of the same body never touch one another.
/// </summary>
public abstract class Collider : Component
{
    static int lastId;

    internal int id = Interlocked.Increment(ref lastId);
    internal readonly ShapeKind kind;

    /// <summary>A trigger reports contacts; a solid collider is what rays and the triggers meet.</summary>
    public bool IsTrigger;

    Vector3 center;

    // world shape, refreshed when the object's placement or the shape's own values change
    internal Obb obb;
    internal float worldRadius;
    internal Vector3 min, max;
    internal bool aligned;
    internal int shapeVersion;
    internal bool shapeDirty = true;

    // registration with a physics world (slot in its sorted list; kept while unregistered until the next sweep)
    internal PhysicsWorld? owner;
    internal int slot = -1;
    internal bool registered;
    internal Body? stepBody;
    /// <summary>The world's body layout <see cref="stepBody"/> was found under; -1 for none.</summary>
    internal int stepBodyLayout = -1;

    private protected Collider(ShapeKind kind) => this.kind = kind;

    /// <summary>Creation order: contact calls and query results are ordered by it.</summary>
    public int Id => id;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    private protected void ShapeChanged()
    {
        shapeDirty = true;
        if (owner != null) owner.shapesChanged = true;
    }

    /// <summary>The nearest enabled body on this object or an ancestor, or null for a static collider.</summary>
    public Body? AttachedBody => FindBody();

    /// <summary>World-space axis-aligned box around the shape, as the object is placed now.</summary>
    public Bounds Bounds { get { UpdateShape(); return new Bounds(min, max); } }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        UpdateShape();
        return kind == ShapeKind.Sphere ? Geometry.ClosestPointSphere(point, obb.C, worldRadius) : Geometry.ClosestPointObb(point, obb);
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>Casts a ray against this collider alone (a ray starting inside it does not hit it).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!PhysicsWorld.TryNormalize(ref direction) || !(maxDistance >= 0f)) return false;
        UpdateShape();
        if (!RayShape(origin, direction, maxDistance, out float t, out var n)) return false;
        hit = new RayHit(this, origin + direction * t, n, t);
        return true;
    }

    internal bool RayShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal) =>
        kind == ShapeKind.Sphere
            ? Geometry.RaySphere(origin, dir, maxDistance, obb.C, worldRadius, out t, out normal)
            : Geometry.RayObb(origin, dir, maxDistance, obb, out t, out normal);

    internal bool OverlapsSphere(Vector3 c, float r) =>
        kind == ShapeKind.Sphere ? Geometry.SphereSphere(c, r, obb.C, worldRadius) : Geometry.SphereObb(c, r, obb);

    /// <summary>Exact overlap of two shapes whose bounds are already known to overlap.</summary>
    internal static bool ShapesOverlap(Collider a, Collider b)
    {
        if (a.kind == ShapeKind.Sphere)
            return b.kind == ShapeKind.Sphere
                ? Geometry.SphereSphere(a.obb.C, a.worldRadius, b.obb.C, b.worldRadius)
                : Geometry.SphereObb(a.obb.C, a.worldRadius, b.obb);
        if (b.kind == ShapeKind.Sphere) return Geometry.SphereObb(b.obb.C, b.worldRadius, a.obb);
        // two boxes along the world axes are exactly their bounds
        return a.aligned && b.aligned || Geometry.ObbObb(a.obb, b.obb);
    }

    internal Body? FindBody()
    {
        for (var o = gameObject; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && !b.destroyed && b.enabledSelf) return b;
        }
        return null;
    }

    internal void UpdateShape()
    {
        var o = gameObject;
        if (o == null) return;
        int v = o.TransformVersion;
        if (!shapeDirty && v == shapeVersion) return;
        shapeVersion = v;
        shapeDirty = false;
        var m = o.WorldMatrix;
        // rows of the matrix are the object's scaled axes in world space
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        float l0 = r0.Length(), l1 = r1.Length(), l2 = r2.Length();
        var c = Vector3.Transform(center, m);
        if (kind == ShapeKind.Sphere)
        {
            worldRadius = MathF.Abs(LocalRadius) * MathF.Max(l0, MathF.Max(l1, l2));
            obb = Obb.Sphere(c, worldRadius);
            aligned = true;
            min = c - obb.H;
            max = c + obb.H;
            return;
        }
        var size = LocalSize;
        obb.C = c;
        obb.A0 = l0 > 0f ? r0 / l0 : Vector3.UnitX;
        obb.A1 = l1 > 0f ? r1 / l1 : Vector3.UnitY;
        obb.A2 = l2 > 0f ? r2 / l2 : Vector3.UnitZ;
        obb.H = new Vector3(MathF.Abs(size.X) * l0, MathF.Abs(size.Y) * l1, MathF.Abs(size.Z) * l2) * 0.5f;
        aligned = OnAxis(obb.A0) && OnAxis(obb.A1) && OnAxis(obb.A2);
        var e = Vector3.Abs(obb.A0) * obb.H.X + Vector3.Abs(obb.A1) * obb.H.Y + Vector3.Abs(obb.A2) * obb.H.Z;
        min = c - e;
        max = c + e;
    }

    static bool OnAxis(Vector3 a) => (a.X == 0f ? 1 : 0) + (a.Y == 0f ? 1 : 0) + (a.Z == 0f ? 1 : 0) == 2;

    private protected virtual Vector3 LocalSize => Vector3.Zero;
    private protected virtual float LocalRadius => 0f;

    protected internal override void OnEnable() => WorldOrNull?.Physics.Register(this);

    protected internal override void OnDisable() => owner?.Unregister(this);

    /// <summary>A clone starts unregistered, with its own identity and no cached shape.</summary>
    protected internal override void OnCloned(Component template)
    {
        id = Interlocked.Increment(ref lastId);
        owner = null;
        slot = -1;
        registered = false;
        stepBody = null;
        stepBodyLayout = -1;
        shapeDirty = true;
    }
}

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public BoxCollider() : base(ShapeKind.Box) { }

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    private protected override Vector3 LocalSize => size;
}

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public SphereCollider() : base(ShapeKind.Sphere) { }

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    private protected override float LocalRadius => radius;
}
