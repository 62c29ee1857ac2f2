using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>A collider's shape in world space, with exact ray, swept-sphere and sphere-overlap tests.</summary>
/// <remarks>Boxes hold half extents along their axes; spheres a radius; capsules a radius and the half length of
/// their segment along <see cref="AxisY"/>. A cast that starts inside or touching the shape does not hit it, so a
/// cast from within a character sees past it.</remarks>
internal struct ShapeGeometry
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public GeometryKind Kind;

    /// <summary>The geometry of a library shape where its body now stands.</summary>
    public static ShapeGeometry Of(ColliderShape shape)
    {
        var body = shape.RigidBody!;
        var rot = JMatrix.CreateFromQuaternion(body.Orientation) * shape.Transformation;
        var g = new ShapeGeometry
        {
            Center = (body.Position + JVector.Transform(shape.Translation, JMatrix.CreateFromQuaternion(body.Orientation))).ToV(),
            AxisX = new Vector3(rot.M11, rot.M21, rot.M31),
            AxisY = new Vector3(rot.M12, rot.M22, rot.M32),
            AxisZ = new Vector3(rot.M13, rot.M23, rot.M33),
        };
        switch (shape.Primitive)
        {
            case BoxShape box:
                g.Kind = GeometryKind.Box;
                g.Half = box.Size.ToV() * 0.5f;
                break;
            case SphereShape sphere:
                g.Kind = GeometryKind.Sphere;
                g.Radius = sphere.Radius;
                g.Half = new Vector3(sphere.Radius);
                break;
            case CapsuleShape capsule:
                g.Kind = GeometryKind.Capsule;
                g.Radius = capsule.Radius;
                g.Half = new Vector3(capsule.Radius, capsule.Length * 0.5f + capsule.Radius, capsule.Radius);
                break;
            default:
                throw new InvalidOperationException($"no query geometry for {shape.Primitive.GetType().Name}");
        }
        return g;
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 e;
        if (Kind == GeometryKind.Sphere) e = new Vector3(Radius);
        else if (Kind == GeometryKind.Capsule) e = Vector3.Abs(AxisY) * (Half.Y - Radius) + new Vector3(Radius);
        else e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        min = Center - e;
        max = Center + e;
    }

    private readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    private readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    private readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    private readonly Vector3 DirToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    private readonly Vector3 SegmentA => Center - AxisY * (Half.Y - Radius);
    private readonly Vector3 SegmentB => Center + AxisY * (Half.Y - Radius);

    // ---- rays ----

    /// <summary>Where a ray (unit direction) from outside enters the shape, within <paramref name="maxT"/>.</summary>
    public readonly bool Ray(Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        switch (Kind)
        {
            case GeometryKind.Sphere:
                if (!RaySphere(origin, dir, Center, Radius, out t) || t > maxT) { normal = default; return false; }
                normal = Vector3.Normalize(origin + dir * t - Center);
                return true;
            case GeometryKind.Capsule:
            {
                var a = SegmentA;
                var b = SegmentB;
                if (!RayCapsule(origin, dir, a, b, Radius, out t) || t > maxT) { normal = default; return false; }
                var p = origin + dir * t;
                normal = Vector3.Normalize(p - ClosestOnSegment(p, a, b));
                return true;
            }
            default:
            {
                var o = ToLocal(origin);
                var d = DirToLocal(dir);
                if (!RayBox(o, d, Half, maxT, out t, out int axis, out float side)) { normal = default; return false; }
                normal = (axis == 0 ? AxisX : axis == 1 ? AxisY : AxisZ) * side;
                return true;
            }
        }
    }

    /// <summary>Slab test of a ray from outside a box [-h, h]; the entering face is given by axis and side.</summary>
    /// <remarks>An origin inside or on the box gives no entry, unless <paramref name="fromInside"/> asks for 0 then.</remarks>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out int axis, out float side, bool fromInside = false)
    {
        // a direction parallel to a slab gets a huge finite inverse: it then misses unless it runs inside the slab
        var inv = ShapeTree.Inverse(d);
        var t0 = (-h - o) * inv;
        var t1 = (h - o) * inv;
        var lo = Vector3.MinNative(t0, t1);
        var hi = Vector3.MaxNative(t0, t1);
        float enter = lo.X;
        axis = 0;
        if (lo.Y > enter) { enter = lo.Y; axis = 1; }
        if (lo.Z > enter) { enter = lo.Z; axis = 2; }
        float exit = float.MinNative(hi.X, float.MinNative(hi.Y, hi.Z));
        float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
        side = da > 0f ? -1f : 1f;
        t = 0f;
        if (enter > exit) return false;
        if (fromInside && enter <= 0f && exit >= 0f) return true;
        if (!(enter > 0f) || enter > maxT) return false;
        t = enter;
        return true;
    }

    /// <summary>Entry of a ray (unit direction) into a sphere; none when it starts inside or touching.</summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        t = 0f;
        if (cc <= 0f || b >= 0f) return false;
        float h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t > 0f;
    }

    /// <summary>Entry of a ray (unit direction) into the capsule around segment a-b; none when it starts inside.</summary>
    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r) return false;
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float k = baba - bard * bard;
            // the side of the cylinder; a ray along the axis can only enter through the caps
            if (k > 1e-9f * baba)
            {
                float bb = baba * Vector3.Dot(d, oa) - baoa * bard;
                float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
                float disc = bb * bb - k * c;
                if (disc >= 0f && c > 0f)
                {
                    float ts = (-bb - MathF.Sqrt(disc)) / k;
                    float y = baoa + ts * bard;
                    if (ts > 0f && y >= 0f && y <= baba) t = ts;
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < t) t = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < t) t = tb;
        return t < float.PositiveInfinity;
    }

    // ---- swept spheres ----

    /// <summary>Where a sphere of <paramref name="r"/> moving from <paramref name="origin"/> along a unit direction first touches the shape.</summary>
    /// <remarks><paramref name="point"/> is on the shape's surface; <paramref name="normal"/> points from it toward the sphere.</remarks>
    public readonly bool SweepSphere(Vector3 origin, float r, Vector3 dir, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        if (Kind == GeometryKind.Sphere)
        {
            if (!RaySphere(origin, dir, Center, Radius + r, out t) || t > maxT) return false;
            normal = Vector3.Normalize(origin + dir * t - Center);
            point = Center + normal * Radius;
            return true;
        }
        if (Kind == GeometryKind.Capsule)
        {
            var a = SegmentA;
            var b = SegmentB;
            if (!RayCapsule(origin, dir, a, b, Radius + r, out t) || t > maxT) return false;
            var p = origin + dir * t;
            var q = ClosestOnSegment(p, a, b);
            normal = Vector3.Normalize(p - q);
            point = q + normal * Radius;
            return true;
        }
        var o = ToLocal(origin);
        var d = DirToLocal(dir);
        if (!SweepSphereBox(o, d, Half, r, maxT, out t)) return false;
        var pl = o + d * t;
        var ql = Vector3.Clamp(pl, -Half, Half);
        var nl = pl - ql;
        float len = nl.Length();
        nl = len > 1e-6f ? nl / len : -d;
        point = ToWorld(ql);
        normal = DirToWorld(nl);
        return true;
    }

    /// <summary>First contact of a sphere swept from outside a box [-h, h]: a ray against the box rounded by r.</summary>
    /// <remarks>The ray meets the box grown by r first; where that entry lies beyond the box on two or three axes the
    /// rounded edges there decide, and they are the capsules along the box's edges.</remarks>
    private static bool SweepSphereBox(Vector3 o, Vector3 d, Vector3 h, float r, float maxT, out float t)
    {
        t = 0f;
        var gap = Vector3.Abs(o) - h;
        var outside = Vector3.Max(gap, Vector3.Zero);
        if (Vector3.Dot(outside, outside) <= r * r) return false;
        var e = h + new Vector3(r);
        if (!RayBox(o, d, e, maxT, out t, out _, out _, fromInside: true)) return false;
        var p = o + d * t;
        int lo = 0, hi = 0;
        if (p.X < -h.X) lo |= 1; else if (p.X > h.X) hi |= 1;
        if (p.Y < -h.Y) lo |= 2; else if (p.Y > h.Y) hi |= 2;
        if (p.Z < -h.Z) lo |= 4; else if (p.Z > h.Z) hi |= 4;
        int mask = lo | hi;
        int count = BitOperations.PopCount((uint)mask);
        if (count <= 1) return true;
        float best = float.PositiveInfinity;
        if (count == 2)
        {
            // the edge along the one axis that stays within the box
            int along = 7 & ~mask;
            var a = Corner(h, hi, along, -1f);
            var b = Corner(h, hi, along, 1f);
            if (RayCapsule(o, d, a, b, r, out float te)) best = te;
        }
        else
        {
            var v = Corner(h, hi, 0, 0f);
            for (int axis = 1; axis <= 4; axis <<= 1)
            {
                // from the corner along one edge to the next corner
                var w = v;
                int i = axis == 1 ? 0 : axis == 2 ? 1 : 2;
                w[i] = -w[i];
                if (RayCapsule(o, d, v, w, r, out float te) && te < best) best = te;
            }
        }
        if (!(best <= maxT)) return false;
        t = best;
        return true;
    }

    /// <summary>A corner of the box [-h, h]: high side on the axes in <paramref name="high"/>, low elsewhere, and the
    /// axes in <paramref name="free"/> at <paramref name="freeSign"/> times their half extent.</summary>
    private static Vector3 Corner(Vector3 h, int high, int free, float freeSign)
    {
        var c = new Vector3((high & 1) != 0 ? h.X : -h.X, (high & 2) != 0 ? h.Y : -h.Y, (high & 4) != 0 ? h.Z : -h.Z);
        if ((free & 1) != 0) c.X = h.X * freeSign;
        if ((free & 2) != 0) c.Y = h.Y * freeSign;
        if ((free & 4) != 0) c.Z = h.Z * freeSign;
        return c;
    }

    // ---- overlaps ----

    /// <summary>True when a sphere touches or overlaps the shape.</summary>
    public readonly bool OverlapsSphere(Vector3 center, float r)
    {
        switch (Kind)
        {
            case GeometryKind.Sphere:
            {
                float rr = Radius + r;
                return Vector3.DistanceSquared(center, Center) <= rr * rr;
            }
            case GeometryKind.Capsule:
            {
                float rr = Radius + r;
                return Vector3.DistanceSquared(center, ClosestOnSegment(center, SegmentA, SegmentB)) <= rr * rr;
            }
            default:
            {
                var c = ToLocal(center);
                var outside = Vector3.Max(Vector3.Abs(c) - Half, Vector3.Zero);
                return Vector3.Dot(outside, outside) <= r * r;
            }
        }
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        if (len2 < 1e-12f) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }
}
