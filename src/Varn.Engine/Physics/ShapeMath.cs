/*
 * Answers geometric questions about one or two world shapes and keeps no state. Public tests
 * switch on the shape's kind; box work mostly runs in the box's own frame, where the box is
 * axis-aligned and lengths are unchanged. A sphere cast becomes a ray cast against the shape grown
 * by the sphere's radius. Overlap tests compare a nearest distance with a radius, except box
 * against box, which looks for a separating axis. Casts give the distance t along the direction,
 * which has meaning only when the answer is true.
 */
namespace Varn.Engine.Physics;

/// <summary>
/// Ray, swept-sphere, overlap and nearest-point tests on world shapes. Directions are of unit length. A cast that
/// starts inside a shape (or, for a sphere, touching it) does not find that shape.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Squared lengths, direction components and denominators this small count as zero, so a
    /// degenerate segment or a parallel ray takes its own path instead of dividing by almost
    /// nothing.
    /// </summary>
    private const float Tiny = 1e-9f;

    public static void Aabb(in WorldShape s, out Vector3 min, out Vector3 max)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                min = s.Center - new Vector3(s.Radius);
                max = s.Center + new Vector3(s.Radius);
                break;
            case ShapeKind.Capsule:
                min = Vector3.Min(s.A, s.B) - new Vector3(s.Radius);
                max = Vector3.Max(s.A, s.B) + new Vector3(s.Radius);
                break;
            default:
                // Each world axis gets the sum of what the three scaled box axes reach along it,
                // whatever their signs. Half (1, 2, 3) with AxisX (0, 1, 0), AxisY (-1, 0, 0) and
                // AxisZ (0, 0, 1) gives e = (2, 1, 3).
                var e = (Vector3.Abs(s.AxisX) * s.Half.X) + (Vector3.Abs(s.AxisY) * s.Half.Y) + (Vector3.Abs(s.AxisZ) * s.Half.Z);
                min = s.Center - e;
                max = s.Center + e;
                break;
        }
    }

    // ---- rays ------------------------------------------------------------------------------------

    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (RaySphere(o, d, s.Center, s.Radius, out t))
                {
                    // A sphere of radius zero is hit at its own centre, where the offset has no
                    // length; the normal then faces back along the ray.
                    normal = SafeDir(o + (d * t) - s.Center, -d);
                    return true;
                }

                break;
            case ShapeKind.Capsule:
                if (RayCapsule(o, d, s.A, s.B, s.Radius, out t))
                {
                    var p = o + (d * t);
                    normal = SafeDir(p - ClosestOnSegment(s.A, s.B, p), -d);
                    return true;
                }

                break;
            default:
                // The box's axes are of unit length and at right angles, so t is the same distance
                // in its frame as in the world, and only the normal has to be turned back.
                var lo = ToBox(s, o);
                var ld = ToBoxDirection(s, d);
                if (RayAabb(lo, ld, s.Half, out t, out int axis, out float sign))
                {
                    normal = Axis(s, axis) * sign;
                    return true;
                }

                break;
        }

        // The helpers can leave t infinite or negative on a miss, so it is set to 0 here.
        t = 0f;
        normal = default;
        return false;
    }

    /// <summary>A sphere of radius <paramref name="r"/> moved from <paramref name="o"/> along <paramref name="d"/>.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, Vector3 d, float r, out float t, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        bool hit;
        // The moving sphere shrinks to a point and the shape grows by r instead, so t is how far
        // the centre travels before first contact.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(o, d, s.Center, s.Radius + r, out t);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(o, d, s.A, s.B, s.Radius + r, out t);
                break;
            default:
                hit = SweepBox(s, o, d, r, out t);
                break;
        }

        if (!hit)
        {
            return false;
        }

        // The contact is measured on the shape before growing: the centre is r away from its
        // surface, so the nearest point is where the two touch. With r = 0 the points can
        // coincide, and the normal falls back to -d.
        var centre = o + (d * t);
        point = ClosestPoint(s, centre);
        normal = SafeDir(centre - point, -d);
        return true;
    }

    /// <summary>First t ≥ 0 at which the ray enters the sphere; false when it starts inside or misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var oc = o - c;
        // With d of unit length the hit solves t² + 2bt + cc = 0, and cc below 0 means a start
        // inside. From (0, 0, -5) along +z to a unit sphere at the origin, b = -5, cc = 24 and
        // disc = 1, so t = 5 - 1 = 4.
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - (r * r);
        if (cc < 0f)
        {
            return false;
        }

        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the way in. It is negative when the sphere lies behind the start,
        // which counts as a miss.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>
    /// A capsule is a cylinder side joined to two end spheres, so its first entry is the least of
    /// their entry distances. A start inside is refused first, or a ray inside one piece could
    /// report entering another.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        if (DistanceSquaredToSegment(o, a, b) < r * r)
        {
            return false;
        }

        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Tiny)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // Quadratic for the endless cylinder, scaled by baba. For a = (0, -1, 0), b = (0, 1,
            // 0), r = 0.5 and a ray from (-3, 0, 0) along +x, qa = 4, qb = -12, qc = 35 and h = 4,
            // so tb = (12 - 2) / 4 = 2.5.
            float qa = baba - (bard * bard);
            float qb = (baba * rdoa) - (baoa * bard);
            float qc = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
            float h = (qb * qb) - (qa * qc);
            // qa nears zero when the ray runs along the axis; it can then enter only through an
            // end sphere.
            if (qa > Tiny && h >= 0f)
            {
                float tb = (-qb - MathF.Sqrt(h)) / qa;
                // y is the hit's place along the axis, with 0 at a and baba at b. Hits beyond that
                // range are left to the end spheres.
                float y = baoa + (tb * bard);
                if (tb >= 0f && y > 0f && y < baba)
                {
                    t = tb;
                }
            }
        }

        if (RaySphere(o, d, a, r, out float ta) && ta < t)
        {
            t = ta;
        }

        // A segment of almost no length is a single sphere, already tested at a.
        if (baba > Tiny && RaySphere(o, d, b, r, out float tc) && tc < t)
        {
            t = tc;
        }

        return !float.IsPositiveInfinity(t);
    }

    /// <summary>Slab test against a box centred on the origin; answers the entering axis and the normal's sign.</summary>
    private static bool RayAabb(Vector3 o, Vector3 d, Vector3 half, out float t, out int axis, out float sign)
    {
        // The ray is in the box only while it is inside all three slabs, so the latest entry and
        // the earliest exit decide.
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        axis = 0;
        sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(half, i);
            // A ray parallel to a slab does not cross its faces: outside it the whole test fails,
            // inside it this axis sets no limit.
            if (MathF.Abs(di) < Tiny)
            {
                if (oi < -hi || oi > hi)
                {
                    t = 0f;
                    return false;
                }

                continue;
            }

            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                sign = di > 0f ? -1f : 1f;
            }

            exit = MathF.Min(exit, t2);
        }

        t = enter;
        // A start inside the box makes enter negative and counts as a miss. With half (1, 1, 1), a
        // start at (-3, 0, 0) and direction +x, enter is 2 and exit 4, so t = 2 with axis 0 and
        // sign -1.
        return enter <= exit && enter >= 0f && !float.IsNegativeInfinity(enter);
    }

    /// <summary>A sphere swept against a box: the box grown by r along each axis in turn, and its edges as capsules.</summary>
    private static bool SweepBox(in WorldShape s, Vector3 o, Vector3 d, float r, out float t)
    {
        t = float.PositiveInfinity;
        var lo = ToBox(s, o);
        var ld = ToBoxDirection(s, d);
        var h = s.Half;
        // A start closer than r already overlaps the box. Refusing it also keeps the start from
        // lying inside any piece tested below, so the least of their entry distances is the first
        // contact.
        if (Vector3.DistanceSquared(lo, Vector3.Clamp(lo, -h, h)) < r * r)
        {
            return false;
        }

        for (int i = 0; i < 3; i++)
        {
            // Growing all axes at once would leave square corners, reaching r times the square
            // root of 3 from a box corner where the sphere reaches only r. One axis at a time
            // keeps the faces exact, and the edge capsules round off the rest.
            var grown = h + (Unit(i) * r);
            if (RayAabb(lo, ld, grown, out float ti, out _, out _) && ti < t)
            {
                t = ti;
            }
        }

        for (int axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                // Bit 0 of corner picks the side along j and bit 1 the side along k. Axis 0 with
                // corner 2 is the edge along x at y = -h.Y, z = +h.Z.
                var offset = (Unit(j) * (Get(h, j) * ((corner & 1) == 0 ? -1f : 1f))) + (Unit(k) * (Get(h, k) * ((corner & 2) == 0 ? -1f : 1f)));
                var a = offset - (Unit(axis) * Get(h, axis));
                var b = offset + (Unit(axis) * Get(h, axis));
                if (RayCapsule(lo, ld, a, b, r, out float ti) && ti < t)
                {
                    t = ti;
                }
            }
        }

        return !float.IsPositiveInfinity(t);
    }

    // ---- overlaps and nearest points ------------------------------------------------------------

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        // Shapes are solid here: a point inside comes back unchanged, so its distance is zero and
        // containment counts as overlap.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return TowardsWithin(s.Center, p, s.Radius);
            case ShapeKind.Capsule:
                return TowardsWithin(ClosestOnSegment(s.A, s.B, p), p, s.Radius);
            default:
                var local = Vector3.Clamp(ToBox(s, p), -s.Half, s.Half);
                return s.Center + (s.AxisX * local.X) + (s.AxisY * local.Y) + (s.AxisZ * local.Z);
        }
    }

    /// <summary>
    /// A distance equal to r counts, so shapes that just touch overlap.
    /// </summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 c, float r) =>
        Vector3.DistanceSquared(ClosestPoint(s, c), c) <= r * r;

    /// <summary>
    /// Ordering the pair by kind halves the cases. The switch relies on ShapeKind placing spheres
    /// before capsules and capsules before boxes, and its default takes both shapes for boxes, so a
    /// new kind needs cases of its own.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
        }

        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return OverlapsSphere(b, a.Center, a.Radius);
            case ShapeKind.Capsule when b.Kind == ShapeKind.Capsule:
                float rr = a.Radius + b.Radius;
                return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= rr * rr;
            case ShapeKind.Capsule:
                return SegmentBoxDistanceSquared(a.A, a.B, b) <= a.Radius * a.Radius;
            default:
                return BoxesOverlap(a, b);
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = Vector3.Dot(ab, ab);
        // Such a segment is too short to divide by, and either end will do for its nearest point.
        if (len < Tiny)
        {
            return a;
        }

        return a + (ab * MathEx.Clamp01(Vector3.Dot(p - a, ab) / len));
    }

    private static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestOnSegment(a, b, p));

    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            return Vector3.Dot(r, r);
        }

        if (a <= Tiny)
        {
            s = 0f;
            t = MathEx.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = MathEx.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Parallel segments make denom vanish, so s starts at 0 and the clamping of t
                // corrects it. For (0, 0, 0) to (2, 0, 0) against (3, 1, 0) to (5, 1, 0), t comes
                // to -1.5 and is held at 0, s becomes 1, and the squared distance is 2.
                s = denom > Tiny ? MathEx.Clamp01(((b * f) - (c * e)) / denom) : 0f;
                t = ((b * s) + f) / e;
                // Holding t at an end changes which point of the first segment is nearest, so s is
                // worked out again for that end.
                if (t < 0f)
                {
                    t = 0f;
                    s = MathEx.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = MathEx.Clamp01((b - c) / a);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>The distance from a box to the points of a segment is convex along it, so a ternary search finds its least.</summary>
    private static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        float lo = 0f, hi = 1f;
        // Each round drops a third of the range, so it falls below 1e-5 after about 29 rounds; the
        // cap of 40 bounds the loop.
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + ((hi - lo) / 3f);
            float m2 = hi - ((hi - lo) / 3f);
            // On a tie the least lies between the two probes, and either cut keeps that stretch.
            if (PointBoxDistanceSquared(Vector3.Lerp(a, b, m1), box) <= PointBoxDistanceSquared(Vector3.Lerp(a, b, m2), box))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        return PointBoxDistanceSquared(Vector3.Lerp(a, b, (lo + hi) * 0.5f), box);
    }

    private static float PointBoxDistanceSquared(Vector3 p, in WorldShape box) =>
        Vector3.DistanceSquared(ClosestPoint(box, p), p);

    /// <summary>Separating axes: the three face normals of each box and the nine cross products of their edges.</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX;
        axes[1] = a.AxisY;
        axes[2] = a.AxisZ;
        axes[3] = b.AxisX;
        axes[4] = b.AxisY;
        axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(axes[i], axes[3 + j]);
                // Parallel edges give a product of almost no length, whose direction is mostly
                // rounding error; the face normals cover that case.
                if (c.LengthSquared() > 1e-8f)
                {
                    axes[n++] = c;
                }
            }
        }

        var between = b.Center - a.Center;
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            float ra = Project(a, l);
            float rb = Project(b, l);
            // Cross-product axes are not of unit length, but both sides scale alike, so the
            // comparison holds. Centres 3 apart along a unit axis with half widths 1 and 1 leave a
            // gap; 2 apart, the boxes touch and this axis does not part them.
            if (MathF.Abs(Vector3.Dot(between, l)) > ra + rb)
            {
                return false;
            }
        }

        return true;

        // Half the length of the box's shadow on l, times the length of l.
        static float Project(in WorldShape s, Vector3 l) =>
            (MathF.Abs(Vector3.Dot(s.AxisX, l)) * s.Half.X) + (MathF.Abs(Vector3.Dot(s.AxisY, l)) * s.Half.Y) + (MathF.Abs(Vector3.Dot(s.AxisZ, l)) * s.Half.Z);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private static Vector3 ToBox(in WorldShape s, Vector3 p)
    {
        // Dot products undo the box's rotation only because its axes are perpendicular and of unit
        // length.
        var q = p - s.Center;
        return new Vector3(Vector3.Dot(q, s.AxisX), Vector3.Dot(q, s.AxisY), Vector3.Dot(q, s.AxisZ));
    }

    /// <summary>
    /// A direction has no position, so the centre is not subtracted.
    /// </summary>
    private static Vector3 ToBoxDirection(in WorldShape s, Vector3 d) =>
        new(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    private static Vector3 TowardsWithin(Vector3 centre, Vector3 p, float radius)
    {
        var d = p - centre;
        float len = d.Length();
        // The first test also catches a point at the centre, where len is 0, before the division.
        return len <= radius ? p : centre + (d * (radius / len));
    }

    private static Vector3 SafeDir(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len < 1e-7f ? fallback : v / len;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
