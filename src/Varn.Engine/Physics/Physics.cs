/*
 * Answers casts by wrapping each public overload around one of three private searches: Nearest,
 * AllHits or Overlap. The two cast searches normalize the direction, call PhysicsWorld.Sync, then
 * hand a struct visitor to Traverse, which picks candidate colliders from the grid or the plain
 * list while the visitor runs the exact shape test and records hits. Overlap does its own walk
 * over the cells around a sphere. Multi-result searches fill static scratch lists that the next
 * such search clears, so results are copied into an array before they reach the caller. A
 * per-query stamp written on the colliders keeps one that spans several cells from being tested
 * twice.
 */
using Varn.Engine.Rendering;

namespace Varn.Engine.Physics;

/// <summary>
/// Queries against the enabled colliders: ray, line and sphere casts, sphere overlaps and checks. A layer mask
/// has bit n set for layer n (1 &lt;&lt; n). Casts find nothing they start inside of; the "All" casts answer nearest
/// first. Shapes follow their transforms: every query first brings moved colliders up to date.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Complementing 0 sets all 32 bits, so layer 2 is included here, unlike in
    /// DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>Layer 2, which casts leave out unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// Complements the single bit 4, leaving the other 31 bits set.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Filled by AllHits and valid only until its next call, so the public methods copy from it and
    /// never return the list itself.
    /// </summary>
    private static readonly List<RaycastHit> HitScratch = new();
    /// <summary>
    /// Cleared and refilled by each Overlap call, CheckSphere included.
    /// </summary>
    private static readonly List<Collider> ColliderScratch = new();
    /// <summary>
    /// Kept in a static field so sorting creates no delegate per query. List.Sort is not stable, so
    /// hits at equal distances may come out in either order.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Whether queries find trigger colliders when they do not say.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    // ---- rays -----------------------------------------------------------------------------------

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(origin, direction, 0f, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// Runs the same full nearest search as the overloads with a hit; it does not stop at the first
    /// collider found.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, triggers, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(origin, direction, 0f, maxDistance, layerMask, triggers, out _);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        AllHits(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, triggers).ToArray();

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        AllHits(origin, direction, 0f, maxDistance, layerMask, triggers).ToArray();

    /// <summary>Fills <paramref name="results"/> nearest first; answers how many it holds.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CopyOut(AllHits(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, triggers), results);

    // ---- lines ----------------------------------------------------------------------------------

    /// <summary>Whether anything lies between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// The hit's distance is in world units from start, not a fraction of the line.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var along = end - start;
        float length = along.Length();
        // Points closer than this give no usable direction, and dividing by a length of 0 would
        // produce NaN, so such a line hits nothing.
        if (length < 1e-7f)
        {
            hit = default;
            return false;
        }

        // The length doubles as the reach: from (0,0,0) to (0,0,5) casts along (0,0,1) with a
        // limit of 5, so a collider beyond end is not reported.
        return Nearest(start, along / length, 0f, length, layerMask, triggers, out hit);
    }

    // ---- spheres --------------------------------------------------------------------------------

    /// <summary>Moves a sphere along the ray; the hit's point is where it first touches a collider.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(ray.Origin, ray.Direction, MathF.Max(radius, 0f), maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// A negative radius becomes 0, which Cast then treats as a plain ray.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, triggers, out hit);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        AllHits(ray.Origin, ray.Direction, MathF.Max(radius, 0f), maxDistance, layerMask, triggers).ToArray();

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        AllHits(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, triggers).ToArray();

    /// <summary>
    /// Hits are sorted before copying, so when the array is too short it is the farthest ones that
    /// are dropped.
    /// </summary>
    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CopyOut(AllHits(ray.Origin, ray.Direction, MathF.Max(radius, 0f), maxDistance, layerMask, triggers), results);

    /// <summary>Every collider touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Overlap(position, radius, layerMask, triggers, ColliderScratch, firstOnly: false);
        return ColliderScratch.ToArray();
    }

    /// <summary>
    /// Colliders come in search order, not by distance, and those that do not fit are left out.
    /// Entries past the returned count keep what they held before.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Overlap(position, radius, layerMask, triggers, ColliderScratch, firstOnly: false);
        int n = Math.Min(results.Length, ColliderScratch.Count);
        ColliderScratch.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>
    /// Stops at the first collider that passes. The default mask differs from OverlapSphere's:
    /// layer 2 is left out here but included there.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Overlap(position, radius, layerMask, triggers, ColliderScratch, firstOnly: true) > 0;

    /// <summary>Brings every collider up to date with its transform now; queries do it by themselves.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();

    // ---- the searches ---------------------------------------------------------------------------

    private static bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Finds the closest hit by letting the visitor shrink its limit with each nearer hit, which
    /// also lets Traverse stop early. On a miss, hit stays at its default value.
    /// </summary>
    private static bool Nearest(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        var dir = MathEx.SafeNormalize(direction);
        // Written as a negated comparison so that a NaN distance is rejected along with negative
        // ones. A distance of 0 is allowed.
        if (dir == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        // Must come before Traverse, because a sync can build, replace or drop the grid and
        // refreshes the boxes that the search reads.
        PhysicsWorld.Sync();
        var visitor = new NearestVisitor(origin, dir, radius, maxDistance, layerMask, HitsTriggers(triggers));
        // Passed by reference because the visitor is a struct: a copy would collect the result and
        // leave this one empty.
        Traverse(origin, dir, radius, maxDistance, ref visitor);
        if (visitor.Found is null)
        {
            return false;
        }

        // By now Limit has been lowered from maxDistance to the distance of the found collider, so
        // it serves as the hit's distance.
        hit = new RaycastHit(visitor.Found, visitor.Point, visitor.Normal, visitor.Limit);
        return true;
    }

    /// <summary>
    /// Returns the shared scratch list, which the caller must copy before another search runs.
    /// </summary>
    private static List<RaycastHit> AllHits(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared ahead of the early return, so a rejected cast yields an empty list and not the
        // hits of the previous one.
        HitScratch.Clear();
        var dir = MathEx.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f))
        {
            return HitScratch;
        }

        PhysicsWorld.Sync();
        var visitor = new AllVisitor(origin, dir, radius, maxDistance, layerMask, HitsTriggers(triggers), HitScratch);
        Traverse(origin, dir, radius, maxDistance, ref visitor);
        // Needed because colliders are met by list position or cell order, and oversized ones come
        // first, none of which is order of distance.
        HitScratch.Sort(ByDistance);
        return HitScratch;
    }

    /// <summary>
    /// Copies as many hits as fit and leaves the rest of the array untouched; an empty array gives
    /// 0.
    /// </summary>
    private static int CopyOut(List<RaycastHit> hits, RaycastHit[] results)
    {
        int n = Math.Min(results.Length, hits.Count);
        hits.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>
    /// Collects into the given list, after clearing it, and returns its count. With firstOnly it
    /// ends at the first match, so the count is then 0 or 1.
    /// </summary>
    private static int Overlap(Vector3 c, float r, int layerMask, QueryTriggerInteraction triggers, List<Collider> into, bool firstOnly)
    {
        into.Clear();
        // Rejects negative and NaN radii alike; radius 0 goes on as a test of a single point.
        if (!(r >= 0f))
        {
            return 0;
        }

        PhysicsWorld.Sync();
        bool hitTriggers = HitsTriggers(triggers);
        var grid = PhysicsWorld.Grid;
        var min = c - new Vector3(r);
        var max = c + new Vector3(r);
        // Falls back to the plain list when the sphere's box spans too many cells. With cells of
        // size 1, radius 3 at the origin spans cells -3 to 3, so 7 x 7 x 7 = 343; if the grid
        // holds 200 cells, the limit is 200 and the list is scanned instead.
        if (grid is null || !grid.IsWorthVisiting(grid.RangeOf(min, max)))
        {
            var all = PhysicsWorld.Colliders;
            for (int i = 0; i < all.Count; i++)
            {
                // Test has to stand on the left: it is what adds the collider, and with firstOnly
                // false the other order would skip it.
                if (Test(all[i]) && firstOnly)
                {
                    break;
                }
            }

            return into.Count;
        }

        // A fresh number per query marks colliders as seen without having to reset them
        // afterwards.
        int stamp = PhysicsWorld.NextStamp();
        // Oversized colliders are not stored in the cells, so they need their own pass and cannot
        // turn up again below.
        foreach (var o in grid.Oversized)
        {
            if (Test(o) && firstOnly)
            {
                return into.Count;
            }
        }

        var range = grid.RangeOf(min, max);
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    var cell = grid.CellAt(x, y, z);
                    if (cell is null)
                    {
                        continue;
                    }

                    for (int i = 0; i < cell.Count; i++)
                    {
                        var col = cell[i];
                        if (col.QueryStamp == stamp)
                        {
                            continue;
                        }

                        // Stamped before the test, so a collider that fails is not tested again in
                        // its next cell.
                        col.QueryStamp = stamp;
                        if (Test(col) && firstOnly)
                        {
                            return into.Count;
                        }
                    }
                }
            }
        }

        return into.Count;

        bool Test(Collider col)
        {
            // Ordered from cheap to costly: layer and trigger filter, then boxes, then the exact
            // shape.
            if (!col.Accepts(layerMask, hitTriggers) || !AabbOverlap(col, min, max) || !ShapeMath.OverlapsSphere(col.World, c, r))
            {
                return false;
            }

            into.Add(col);
            return true;
        }
    }

    /// <summary>
    /// Offers the visitor every collider the swept sphere (radius 0 for a ray) may touch up to the visitor's limit:
    /// all of them when few, else the cells along the way in order, with the cells within the radius around each.
    /// </summary>
    private static void Traverse<T>(Vector3 o, Vector3 d, float r, float maxDistance, ref T visitor)
        where T : struct, ICastVisitor
    {
        var grid = PhysicsWorld.Grid;

        // a sphere much larger than the cells would visit more cells than there are colliders
        if (grid is null || r > grid.CellSize * 2f)
        {
            // Each collider appears once in this list, so no stamp is needed.
            var all = PhysicsWorld.Colliders;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                // Growing the box by the radius turns the swept sphere into a ray for this rough
                // test. Limit is read anew for each collider, so a near hit already found rules
                // out boxes farther away.
                if (visitor.Wants(c) && RayAabb(o, d, c.AabbMin - new Vector3(r), c.AabbMax + new Vector3(r), visitor.Limit))
                {
                    visitor.Visit(c);
                }
            }

            return;
        }

        int stamp = PhysicsWorld.NextStamp();
        foreach (var c in grid.Oversized)
        {
            c.QueryStamp = stamp;
            // Visited before the cells are walked, so a hit on one of these can lower a nearest
            // search's limit and shorten the walk.
            if (visitor.Wants(c))
            {
                visitor.Visit(c);
            }
        }

        // With nothing in the cells, Min is still positive and Max negative infinity, which is no
        // box to clip against.
        if (grid.IsEmpty)
        {
            return;
        }

        // clip the way to the box around the gridded colliders
        var pad = new Vector3(r + (grid.CellSize * 1e-3f));
        // Lets the walk start at the box instead of a distant origin, and gives it a finite end
        // even when maxDistance is infinite.
        if (!Clip(o, d, grid.Min - pad, grid.Max + pad, maxDistance, out float tEnter, out float tExit))
        {
            return;
        }

        float cs = grid.CellSize;
        // How many neighbouring cells to search on each side of the centre's cell. A radius of 3
        // with cells of 2 gives 2. The radius check above keeps this at 2 or less, so a step looks
        // at no more than 5 x 5 x 5 cells.
        int k = r <= 0f ? 0 : (int)MathF.Ceiling(r / cs);
        var p = o + (d * tEnter);
        int cx = grid.Cell(p.X), cy = grid.Cell(p.Y), cz = grid.Cell(p.Z);
        // A zero component gets -1, but no step is taken on that axis because its next boundary
        // lies at infinity.
        int sx = d.X > 0f ? 1 : -1, sy = d.Y > 0f ? 1 : -1, sz = d.Z > 0f ? 1 : -1;
        // Distances along the way, measured from o and not from p, at which each axis next crosses
        // into another cell.
        float nextX = NextBoundary(p.X, d.X, cx, cs, tEnter), nextY = NextBoundary(p.Y, d.Y, cy, cs, tEnter), nextZ = NextBoundary(p.Z, d.Z, cz, cs, tEnter);
        // Distance travelled between two X walls: cells of 2 with d.X = 0.5 give 4.
        float stepX = d.X != 0f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float stepY = d.Y != 0f ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        float stepZ = d.Z != 0f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        float t = tEnter;
        // Bounds the number of steps should neither limit below end the walk.
        for (int guard = 0; guard < 1_000_000; guard++)
        {
            // t is where the centre entered this cell. Colliders not yet offered can only be
            // touched at t or later, so once t passes the limit nothing nearer is left. Equality
            // continues, since hits exactly at the limit count.
            if (t > visitor.Limit)
            {
                return;
            }

            // For a ray k is 0 and these three loops visit a single cell.
            for (int x = cx - k; x <= cx + k; x++)
            {
                for (int y = cy - k; y <= cy + k; y++)
                {
                    for (int z = cz - k; z <= cz + k; z++)
                    {
                        var cell = grid.CellAt(x, y, z);
                        if (cell is null)
                        {
                            continue;
                        }

                        for (int i = 0; i < cell.Count; i++)
                        {
                            var c = cell[i];
                            if (c.QueryStamp == stamp)
                            {
                                continue;
                            }

                            // Marked before the filter, so an unwanted collider is also skipped in
                            // later cells.
                            c.QueryStamp = stamp;
                            if (visitor.Wants(c))
                            {
                                visitor.Visit(c);
                            }
                        }
                    }
                }
            }

            // Crosses whichever wall comes first. On a tie X goes before Y and Y before Z: with
            // nextX = nextY = 1, the walk steps in X, then in Y at the same t, so it passes
            // through the cell between them.
            if (nextX <= nextY && nextX <= nextZ)
            {
                t = nextX;
                cx += sx;
                nextX += stepX;
            }
            else if (nextY <= nextZ)
            {
                t = nextY;
                cy += sy;
                nextY += stepY;
            }
            else
            {
                t = nextZ;
                cz += sz;
                nextZ += stepZ;
            }

            // Past the exit of the padded box there are no gridded colliders left to meet.
            if (t > tExit)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Distance from o to the wall ahead on one axis. With cs = 2, p = 3.5 in cell 1 and t0 = 0, d
    /// = 0.5 heads for the wall at 4 and gives 1, while d = -0.5 heads for the wall at 2 and gives
    /// 3.
    /// </summary>
    private static float NextBoundary(float p, float d, int cell, float cs, float t0)
    {
        if (d == 0f)
        {
            return float.PositiveInfinity;
        }

        float boundary = (d > 0f ? cell + 1 : cell) * cs;
        // Rounding can put p slightly past its wall; the floor of 0 keeps the result from falling
        // before t0.
        return t0 + MathF.Max(0f, (boundary - p) / d);
    }

    /// <summary>
    /// Cuts the span from 0 to maxDistance down to the part inside the box, one axis at a time. An
    /// origin inside the box gives enter 0, and a box wholly behind the origin fails because exit
    /// turns negative.
    /// </summary>
    private static bool Clip(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // Running parallel to these two faces, the way never crosses them, and dividing by a
            // zero component would give infinity or NaN. It is enough that the origin lies between
            // them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - oi) / di;
            float t2 = (hi - oi) / di;
            // Going in the negative direction meets the high face first: from 5 with di = -1,
            // faces 2 and 4 give 3 and 1, swapped to 1 and 3.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            // Strict, so a way that only grazes an edge or corner still counts.
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }

    private static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance) =>
        Clip(o, d, min, max, maxDistance, out _, out _);

    /// <summary>
    /// Inclusive on each side, so boxes that merely touch go on to the exact test.
    /// </summary>
    private static bool AabbOverlap(Collider c, Vector3 min, Vector3 max) =>
        c.AabbMin.X <= max.X && c.AabbMax.X >= min.X && c.AabbMin.Y <= max.Y && c.AabbMax.Y >= min.Y && c.AabbMin.Z <= max.Z && c.AabbMax.Z >= min.Z;

    /// <summary>
    /// Lets Traverse serve both kinds of cast. Its struct constraint means calls go to the concrete
    /// visitor without boxing, so state changed in Visit persists in the caller's variable.
    /// </summary>
    private interface ICastVisitor
    {
        /// <summary>How far along the way hits still count.</summary>
        float Limit { get; }

        /// <summary>
        /// Asked before Visit, so the layer and trigger filter runs ahead of the shape test.
        /// </summary>
        bool Wants(Collider c);

        void Visit(Collider c);
    }

    /// <summary>
    /// Holds changing state in a struct, so it must be passed by reference.
    /// </summary>
    private struct NearestVisitor : ICastVisitor
    {
        private readonly Vector3 _o;
        private readonly Vector3 _d;
        private readonly float _r;
        private readonly int _mask;
        private readonly bool _triggers;

        public NearestVisitor(Vector3 o, Vector3 d, float r, float maxDistance, int mask, bool triggers)
        {
            _o = o;
            _d = d;
            _r = r;
            _mask = mask;
            _triggers = triggers;
            Limit = maxDistance;
            Found = null;
            Point = default;
            Normal = default;
        }

        /// <summary>
        /// Starts at maxDistance and drops to the distance of the best hit so far; Traverse reads
        /// it to skip boxes and to end its walk.
        /// </summary>
        public float Limit { get; private set; }

        public Collider? Found { get; private set; }

        public Vector3 Point { get; private set; }

        public Vector3 Normal { get; private set; }

        public readonly bool Wants(Collider c) => c.Accepts(_mask, _triggers);

        /// <summary>
        /// A hit exactly at maxDistance counts as long as nothing has been found. With a limit of
        /// 5, hits at 5, 5 and 3 keep the first, ignore the second and then take the third.
        /// </summary>
        public void Visit(Collider c)
        {
            if (!Cast(c, _o, _d, _r, out float t, out var point, out var normal))
            {
                return;
            }

            // equal distances keep the collider met first, so answers repeat run after run
            if (t < Limit || (t == Limit && Found is null))
            {
                Limit = t;
                Found = c;
                Point = point;
                Normal = normal;
            }
        }
    }

    /// <summary>A ray (radius 0) or a sphere swept along the ray against one collider's world shape.</summary>
    private static bool Cast(Collider c, Vector3 origin, Vector3 direction, float radius, out float t, out Vector3 point, out Vector3 normal)
    {
        // Any positive radius takes the sphere test, which supplies its own contact point; the ray
        // test gives only distance and normal.
        if (radius > 0f)
        {
            return ShapeMath.SphereCast(c.World, origin, direction, radius, out t, out point, out normal);
        }

        bool hit = ShapeMath.Ray(c.World, origin, direction, out t, out normal);
        // Computed on a miss too, where both visitors ignore it.
        point = origin + (direction * t);
        return hit;
    }

    /// <summary>
    /// Can be readonly because its hits go into a list owned by the caller, which only the
    /// reference here points to.
    /// </summary>
    private readonly struct AllVisitor : ICastVisitor
    {
        private readonly Vector3 _o;
        private readonly Vector3 _d;
        private readonly float _r;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly List<RaycastHit> _into;

        public AllVisitor(Vector3 o, Vector3 d, float r, float maxDistance, int mask, bool triggers, List<RaycastHit> into)
        {
            _o = o;
            _d = d;
            _r = r;
            _mask = mask;
            _triggers = triggers;
            _into = into;
            Limit = maxDistance;
        }

        /// <summary>
        /// Stays at maxDistance throughout, so hits already found do not shorten the walk.
        /// </summary>
        public float Limit { get; }

        public bool Wants(Collider c) => c.Accepts(_mask, _triggers);

        public void Visit(Collider c)
        {
            if (!Cast(c, _o, _d, _r, out float t, out var point, out var normal))
            {
                return;
            }

            // The shape test is not given the limit, so hits beyond it are dropped here; one
            // exactly at the limit is kept.
            if (t <= Limit)
            {
                _into.Add(new RaycastHit(c, point, normal, t));
            }
        }
    }
}
