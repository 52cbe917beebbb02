/*
 * Describes flat shapes as a tree of small private classes that each answer a signed distance and
 * a bounding box. The static factories make the leaves, while the operators and the Grow, Outline,
 * Rotated, Moved and Scaled methods wrap existing shapes without altering them. A Distance call on
 * the outermost shape passes down the tree, with the point or the result adjusted on the way.
 * Boxes of combined shapes are worked out anew from their children on each request.
 */
namespace Varn.Engine;

/// <summary>
/// A flat shape given by its signed distance: negative inside, positive outside, in the canvas's design units with
/// y down. Shapes combine (union, cut, intersection), grow or shrink, and turn, for the vector canvas to fill.
/// </summary>
public abstract class Shape2D
{
    /// <summary>
    /// The sign decides inside or outside, but the size matters too, since Grow and Outline shift
    /// it. Some shapes give an estimate: deep in the overlap of a union, for instance, the result
    /// understates the depth.
    /// </summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A box holding every point whose distance is 0 or less.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    public static Shape2D operator |(Shape2D a, Shape2D b) => new UnionShape(a, b);

    /// <summary>
    /// Order matters: b is removed from a. C# precedence applies, so a | b - c cuts c from b alone.
    /// </summary>
    public static Shape2D operator -(Shape2D a, Shape2D b) => new CutShape(a, b);

    public static Shape2D operator &(Shape2D a, Shape2D b) => new IntersectShape(a, b);

    /// <summary>Grown by <paramref name="amount"/> on every side (shrunk when negative), with round corners outside.</summary>
    public Shape2D Grow(float amount) => new GrownShape(this, amount);

    /// <summary>A band of <paramref name="width"/> centred on the outline.</summary>
    public Shape2D Outline(float width) => new OutlineShape(this, width);

    /// <summary>Turned by <paramref name="degrees"/> (clockwise on the canvas) about <paramref name="pivot"/>.</summary>
    public Shape2D Rotated(float degrees, Vector2 pivot) => new PlacedShape(this, pivot, degrees, Vector2.Zero, 1f);

    public Shape2D Moved(Vector2 by) => new PlacedShape(this, Vector2.Zero, 0f, by, 1f);

    /// <summary>Scaled by <paramref name="factor"/> about <paramref name="pivot"/>.</summary>
    public Shape2D Scaled(float factor, Vector2 pivot) => new PlacedShape(this, pivot, 0f, Vector2.Zero, factor);

    // ---- the basic shapes ------------------------------------------------------------------------

    public static Shape2D Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);

    public static Shape2D Ellipse(Vector2 centre, Vector2 radii) => new EllipseShape(centre, radii);

    /// <summary>
    /// The corner radius is limited to half the shorter side.
    /// </summary>
    public static Shape2D Rect(Vector2 min, Vector2 max, float cornerRadius = 0f) => new RoundedRectShape(min, max, cornerRadius);

    /// <summary>A stroke from a to b with round ends.</summary>
    public static Shape2D Segment(Vector2 a, Vector2 b, float width) => new SegmentShape(a, b, width * 0.5f);

    /// <summary>A closed polygon through the points, in either turning order.</summary>
    public static Shape2D Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>
    /// The band is centred on the radius: radius 10 and width 4 cover 8 to 12 from the centre.
    /// </summary>
    public static Shape2D Ring(Vector2 centre, float radius, float width) => new CircleShape(centre, radius).Outline(width);

    /// <summary>
    /// A stroked arc of a circle, from <paramref name="startDegrees"/> (0 at the top, clockwise) through
    /// <paramref name="sweepDegrees"/>, with round ends.
    /// </summary>
    public static Shape2D Arc(Vector2 centre, float radius, float width, float startDegrees, float sweepDegrees) =>
        new ArcShape(centre, radius, width * 0.5f, startDegrees, sweepDegrees);

    /// <summary>A star of <paramref name="points"/> tips; the first points up, turned by <paramref name="degrees"/>.</summary>
    public static Shape2D Star(Vector2 centre, float outer, float inner, int points, float degrees = 0f)
    {
        // Tips and notches alternate, two corners per tip. A single tip gives only two corners,
        // which PolygonShape refuses.
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Five tips give steps of 36 degrees, even corners on the outer radius and odd ones on
            // the inner. Angle 0 points to negative y, which is up, and growing angles go
            // clockwise.
            float a = (degrees * MathEx.Deg2Rad) + (MathF.PI * i / points);
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }

        return new PolygonShape(pts);
    }

    /// <summary>A regular polygon whose first corner points up, turned by <paramref name="degrees"/>.</summary>
    public static Shape2D RegularPolygon(Vector2 centre, float radius, int sides, float degrees = 0f)
    {
        // Fewer than three sides are raised to three; the angle step divides by the array's length
        // so that the corners still spread evenly.
        var pts = new Vector2[Math.Max(3, sides)];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (degrees * MathEx.Deg2Rad) + (MathF.Tau * i / pts.Length);
            pts[i] = centre + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }

        return new PolygonShape(pts);
    }

    private sealed class CircleShape(Vector2 c, float r) : Shape2D
    {
        public override (Vector2 Min, Vector2 Max) Bounds => (c - new Vector2(r), c + new Vector2(r));

        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
    }

    /// <summary>
    /// Dividing by the radii turns the edge into a unit circle, so the sign is right, and the
    /// smaller radius brings the size back to design units. The size is an estimate: with radii (4,
    /// 2), offsets (0, 4) and (8, 0) both answer 2.
    /// </summary>
    private sealed class EllipseShape(Vector2 c, Vector2 radii) : Shape2D
    {
        public override (Vector2 Min, Vector2 Max) Bounds => (c - radii, c + radii);

        // scaled to the smaller radius: exact on the axes, near enough along the edge for smoothing
        public override float Distance(Vector2 p) =>
            (((p - c) / radii).Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private sealed class RoundedRectShape(Vector2 min, Vector2 max, float radius) : Shape2D
    {
        private readonly Vector2 _centre = (min + max) * 0.5f;
        private readonly Vector2 _half = (max - min) * 0.5f;
        /// <summary>
        /// The absolute sides keep the upper limit from going negative, which Math.Clamp would
        /// reject when min and max are swapped. A 10 x 4 box asked for radius 5 gets 2.
        /// </summary>
        private readonly float _r = Math.Clamp(radius, 0f, MathF.Min(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y)) * 0.5f);

        public override (Vector2 Min, Vector2 Max) Bounds => (min, max);

        public override float Distance(Vector2 p)
        {
            // Symmetry folds the point into one quarter, then measures it against the box shrunk
            // by the corner radius. Outside that box the first term below counts, inside it the
            // second. For a 10 x 4 box with radius 1, offset (6, 0) gives q = (2, -1) and 2 + 0 -
            // 1 = 1; the centre gives 0 - 1 - 1 = -2.
            var q = Vector2.Abs(p - _centre) - _half + new Vector2(_r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _r;
        }
    }

    private sealed class SegmentShape(Vector2 a, Vector2 b, float r) : Shape2D
    {
        public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));

        public override float Distance(Vector2 p)
        {
            var pa = p - a;
            var ba = b - a;
            float len = Vector2.Dot(ba, ba);
            // The fraction along the stroke of the point nearest to p. Clamping it to 0..1 makes
            // the round ends, and 0 for coinciding ends avoids dividing by zero and leaves a dot.
            float h = len < 1e-12f ? 0f : MathEx.Clamp01(Vector2.Dot(pa, ba) / len);
            return (pa - (ba * h)).Length() - r;
        }
    }

    private sealed class PolygonShape : Shape2D
    {
        /// <summary>
        /// The caller's array itself, not a copy. The box is worked out once in the constructor, so
        /// the points must not change afterwards.
        /// </summary>
        private readonly Vector2[] _v;
        private readonly Vector2 _min;
        private readonly Vector2 _max;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3)
            {
                throw new ArgumentException("a polygon needs at least three points", nameof(points));
            }

            _v = points;
            _min = points[0];
            _max = points[0];
            foreach (var p in points)
            {
                _min = Vector2.Min(_min, p);
                _max = Vector2.Max(_max, p);
            }
        }

        public override (Vector2 Min, Vector2 Max) Bounds => (_min, _max);

        public override float Distance(Vector2 p)
        {
            var v = _v;
            // Distances stay squared through the loop, so a single square root at the end is
            // enough.
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            // j trails i by one corner and starts at the last, which brings in the closing edge.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                float len = Vector2.Dot(e, e);
                // Vector from the nearest point of this edge to p; an edge between repeated points
                // counts as a point.
                var b = w - (e * (len < 1e-12f ? 0f : MathEx.Clamp01(Vector2.Dot(w, e) / len)));
                d = MathF.Min(d, Vector2.Dot(b, b));
                // Counts edges crossed by a horizontal line from p. One end is tested with >= and
                // the other with <, so a corner shared by two edges is not counted twice. Upward
                // and downward edges both flip the result, which makes turning order irrelevant;
                // an area enclosed twice counts as outside.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    inside = !inside;
                }
            }

            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }
    }

    private sealed class ArcShape(Vector2 c, float radius, float halfWidth, float startDegrees, float sweepDegrees) : Shape2D
    {
        private readonly float _start = startDegrees * MathEx.Deg2Rad;
        /// <summary>
        /// Limited to one full turn either way, so a longer sweep is a closed ring.
        /// </summary>
        private readonly float _sweep = Math.Clamp(sweepDegrees, -360f, 360f) * MathEx.Deg2Rad;

        /// <summary>
        /// The box of the whole circle, even for a short arc: larger than needed, but it holds
        /// every point.
        /// </summary>
        public override (Vector2 Min, Vector2 Max) Bounds => (c - new Vector2(radius + halfWidth), c + new Vector2(radius + halfWidth));

        public override float Distance(Vector2 p)
        {
            var d = p - c;
            // The swapped arguments put 0 at the top and count clockwise, matching startDegrees.
            float angle = MathF.Atan2(d.X, -d.Y);
            // A negative sweep is turned into a positive one from its far end: start 90 with sweep
            // -30 becomes 30 degrees from 60.
            float from = _sweep >= 0f ? _start : _start + _sweep;
            float rel = angle - from;
            // Brings the angle into one turn from the arc's beginning: 10 degrees seen from 350 is
            // -340, which becomes 20.
            rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
            if (rel <= MathF.Abs(_sweep))
            {
                return MathF.Abs(d.Length() - radius) - halfWidth;
            }

            // Beyond the arc's angles the nearer end point decides, which rounds the ends.
            float to = from + MathF.Abs(_sweep);
            var e0 = c + (new Vector2(MathF.Sin(from), -MathF.Cos(from)) * radius);
            var e1 = c + (new Vector2(MathF.Sin(to), -MathF.Cos(to)) * radius);
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
        }
    }

    private sealed class UnionShape(Shape2D a, Shape2D b) : Shape2D
    {
        public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(a.Bounds.Min, b.Bounds.Min), Vector2.Max(a.Bounds.Max, b.Bounds.Max));

        public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
    }

    private sealed class CutShape(Shape2D a, Shape2D b) : Shape2D
    {
        /// <summary>
        /// Cutting only removes points, so the first shape's box still holds the rest.
        /// </summary>
        public override (Vector2 Min, Vector2 Max) Bounds => a.Bounds;

        /// <summary>
        /// Negating b turns it inside out, and the larger value keeps points inside a and outside
        /// b. A point 3 deep in a and 1 deep in b gives max(-3, 1) = 1, outside.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
    }

    private sealed class IntersectShape(Shape2D a, Shape2D b) : Shape2D
    {
        /// <summary>
        /// Boxes that do not meet give a Min beyond Max: 0..1 and 2..3 give Min 2 and Max 1.
        /// </summary>
        public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Max(a.Bounds.Min, b.Bounds.Min), Vector2.Min(a.Bounds.Max, b.Bounds.Max));

        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
    }

    private sealed class GrownShape(Shape2D inner, float amount) : Shape2D
    {
        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = inner.Bounds;
                // Shrinking leaves the box as it was; it is then roomier than needed but still
                // holds the shape.
                float g = MathF.Max(amount, 0f);
                return (min - new Vector2(g), max + new Vector2(g));
            }
        }

        public override float Distance(Vector2 p) => inner.Distance(p) - amount;
    }

    private sealed class OutlineShape(Shape2D inner, float width) : Shape2D
    {
        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = inner.Bounds;
                return (min - new Vector2(width * 0.5f), max + new Vector2(width * 0.5f));
            }
        }

        /// <summary>
        /// The absolute value makes both sides of the edge positive, so width 4 keeps points up to
        /// 2 from it on either side, and the interior becomes a hole.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - (width * 0.5f);
    }

    /// <summary>Scaled about a pivot, turned about it and moved, in that order.</summary>
    private sealed class PlacedShape : Shape2D
    {
        private readonly Shape2D _inner;
        private readonly Vector2 _pivot;
        private readonly Vector2 _move;
        private readonly float _scale;
        private readonly float _cos;
        private readonly float _sin;

        public PlacedShape(Shape2D inner, Vector2 pivot, float degrees, Vector2 move, float scale)
        {
            _inner = inner;
            _pivot = pivot;
            _move = move;
            // Distance divides by the scale, so values near zero are replaced by a tiny positive
            // one. A negative scale is kept and mirrors the shape through the pivot.
            _scale = MathF.Abs(scale) < 1e-6f ? 1e-6f : scale;
            _cos = MathF.Cos(degrees * MathEx.Deg2Rad);
            _sin = MathF.Sin(degrees * MathEx.Deg2Rad);
        }

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = _inner.Bounds;
                // All four corners are needed, because a turned box is no longer aligned with the
                // axes: a 2 x 2 square turned 45 degrees about its centre reaches about 1.41 each
                // way.
                var a = Forward(min);
                var b = Forward(max);
                var c = Forward(new Vector2(min.X, max.Y));
                var d = Forward(new Vector2(max.X, min.Y));
                return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            }
        }

        public override float Distance(Vector2 p)
        {
            // Takes the point back into the inner shape's space by undoing Forward in reverse:
            // move, turn, then scale. The two must change together, or Bounds and Distance would
            // disagree.
            var q = p - _move - _pivot;
            var r = new Vector2((q.X * _cos) + (q.Y * _sin), (-q.X * _sin) + (q.Y * _cos));
            // The inner distance is in unscaled units, so it is multiplied back. A circle of
            // radius 1 scaled by 2 about its centre, seen from 4 away, gives (2 - 1) * 2 = 2.
            return _inner.Distance((r / _scale) + _pivot) * MathF.Abs(_scale);
        }

        private Vector2 Forward(Vector2 p)
        {
            var q = (p - _pivot) * _scale;
            // With y down, positive degrees turn clockwise: at 90, the offset (1, 0) becomes (0,
            // 1), from right to below.
            return new Vector2((q.X * _cos) - (q.Y * _sin), (q.X * _sin) + (q.Y * _cos)) + _pivot + _move;
        }
    }
}
