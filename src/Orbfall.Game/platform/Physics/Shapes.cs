/*
 * Supplies the geometry behind the physics step and its queries. Pose maps a shape's local
 * outlines to world pieces wound counter-clockwise and measures their bounds; Narrowphase then
 * tests the resulting world shapes, first by kind (circle or pieces), then piece by piece.
 * PhysicsWorld refreshes its colliders before it calls in here, since the tests read the stored
 * world centre, radius and pieces, not the transform. Overlaps finds trigger contacts, Separate
 * pushes bodies out of static ground, and Contains, RayMeetsBounds and Ray serve the queries.
 * Narrowphase keeps no state: a push and a velocity live in the caller's variables, passed by
 * reference.
 */
using System.Numerics;

namespace Orbfall.Platform;

/// <summary>An axis-aligned rectangle in world units.</summary>
public readonly struct Bounds2D
{
    /// <summary>
    /// Stores the corners as given, without ordering them; Contains and Intersects rely on min not
    /// exceeding max on either axis.
    /// </summary>
    public Bounds2D(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    public Vector2 min { get; }
    public Vector2 max { get; }
    public Vector2 center => (min + max) * 0.5f;
    public Vector2 size => max - min;

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>Touching edges count as intersecting.</summary>
    public bool Intersects(Bounds2D o) => min.X <= o.max.X && o.min.X <= max.X && min.Y <= o.max.Y && o.min.Y <= max.Y;

    public override string ToString() => $"Bounds2D({min} .. {max})";
}

/// <summary>How an object's local xy maps to the world: scale, then turn about z, then move (as Transform.TransformPoint).</summary>
readonly struct Pose
{
    readonly Vector2 _origin, _scale;
    readonly float _cos, _sin;

    /// <summary>
    /// Takes a snapshot: a later move of the transform does not show here. Sine and cosine are
    /// worked out once, so mapping a vertex needs no trigonometry.
    /// </summary>
    public Pose(Transform t)
    {
        _origin = t.position.XY();
        var s = t.lossyScale;
        _scale = new Vector2(s.X, s.Y);
        (_sin, _cos) = MathF.SinCos(t.rotationZ * Mathf.Deg2Rad);
    }

    /// <summary>A negative scale on one axis mirrors the shape, which turns counter-clockwise outlines clockwise.</summary>
    public bool mirrored => _scale.X * _scale.Y < 0f;

    /// <summary>The larger of the two scale factors, for round shapes.</summary>
    public float roundScale => MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y));

    /// <summary>
    /// For example, local (1, 0) with scale (2, 1), a turn of 90 degrees and origin (5, 5) scales
    /// to (2, 0), turns to (0, 2) and lands at (5, 7).
    /// </summary>
    public Vector2 Apply(Vector2 local)
    {
        var x = local.X * _scale.X;
        var y = local.Y * _scale.Y;
        return new Vector2(_origin.X + x * _cos - y * _sin, _origin.Y + x * _sin + y * _cos);
    }

    /// <summary>Maps convex local outlines, moved by <paramref name="offset"/>, to the world, keeping them counter-clockwise; returns their bounds.</summary>
    public Bounds2D ApplyToPieces(Vector2[][] local, Vector2 offset, Vector2[][] world)
    {
        // Starts inside out, so the first vertex sets both corners.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var flip = mirrored;
        for (var p = 0; p < local.Length; p++)
        {
            var src = local[p];
            var dst = world[p];
            var n = src.Length;
            for (var i = 0; i < n; i++)
            {
                // A mirrored outline is read backwards (3, 2, 1, 0 for four vertices) to undo the
                // change of winding; the edge normals and inside tests below depend on that order.
                // The offset is added in local space, so it is scaled and turned too.
                var v = Apply(src[flip ? n - 1 - i : i] + offset);
                dst[i] = v;
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
        }
        if (local.Length > 0) return new Bounds2D(min, max);
        // With no pieces there is nothing to measure, so the bounds shrink to the offset's world
        // point instead of staying infinite.
        var at = Apply(offset);
        return new Bounds2D(at, at);
    }
}

/// <summary>
/// Exact tests between world shapes. A collider is a circle (no pieces) or a set of convex
/// counter-clockwise pieces. Normals point from the second shape towards the first.
/// </summary>
static class Narrowphase
{
    /// <summary>
    /// Lengths below this count as zero: such edges are skipped, and a direction too short to
    /// normalise is replaced by a fallback.
    /// </summary>
    const float Epsilon = 1e-6f;

    /// <summary>
    /// Stops at the first pair of pieces that meets. Touching counts, because Penetration also
    /// returns true at depth 0.
    /// </summary>
    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        var na = PieceCount(a);
        var nb = PieceCount(b);
        for (var i = 0; i < na; i++)
            for (var j = 0; j < nb; j++)
                if (Penetration(a, i, Vector2.Zero, b, j, out _, out _)) return true;
        return false;
    }

    /// <summary>
    /// Moves <paramref name="a"/> (already moved by <paramref name="shift"/>) out of <paramref name="b"/> piece by
    /// piece, and takes from <paramref name="velocity"/> what runs into the surface, with Coulomb friction.
    /// </summary>
    public static bool Separate(Collider2D a, ref Vector2 shift, Collider2D b, ref Vector2 velocity)
    {
        // The geometric mean of both frictions: 0.4 and 0.9 give 0.6, and a zero or negative value
        // on either side gives none.
        var friction = MathF.Sqrt(MathF.Max(a.friction, 0f) * MathF.Max(b.friction, 0f));
        var moved = false;
        var na = PieceCount(a);
        var nb = PieceCount(b);
        for (var i = 0; i < na; i++)
            for (var j = 0; j < nb; j++)
            {
                // Each test uses the shift gathered so far, so a second floor piece does not
                // repeat a push the first has already made. Mere touching needs no push.
                if (!Penetration(a, i, shift, b, j, out var normal, out var depth) || depth <= 0f) continue;
                shift += normal * depth;
                velocity = Slide(velocity, normal, friction);
                moved = true;
            }
        return moved;
    }

    public static bool Contains(Collider2D c, Vector2 p)
    {
        // Having no pieces marks a circle; its rim counts as inside.
        if (c.worldPieces is not { } pieces) return Vector2.DistanceSquared(p, c.worldCenter) <= c.worldRadius * c.worldRadius;
        foreach (var piece in pieces)
            if (ConvexContains(piece, p)) return true;
        return false;
    }

    /// <summary>Where a ray (unit or zero direction) first meets the shape within <paramref name="maxT"/>; t = 0 when it starts inside.</summary>
    public static bool Ray(Collider2D c, Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
    {
        if (c.worldPieces is not { } pieces) return RayCircle(c.worldCenter, c.worldRadius, o, d, maxT, out t, out normal);
        t = float.PositiveInfinity;
        normal = default;
        var hit = false;
        // Keeps the nearest hit over the pieces; on equal distances the earlier piece wins.
        foreach (var piece in pieces)
            if (RayConvex(piece, o, d, maxT, out var pt, out var pn) && pt < t)
            {
                t = pt;
                normal = pn;
                hit = true;
            }
        return hit;
    }

    /// <summary>Whether a ray can meet the rectangle within <paramref name="maxT"/>.</summary>
    public static bool RayMeetsBounds(Bounds2D b, Vector2 o, Vector2 d, float maxT)
    {
        // Both axes narrow the same interval of t, so the ray meets the rectangle only if some t
        // lies within the x and y ranges together.
        float t0 = 0f, t1 = maxT;
        return Slab(o.X, d.X, b.min.X, b.max.X, ref t0, ref t1) && Slab(o.Y, d.Y, b.min.Y, b.max.Y, ref t0, ref t1);
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // A ray that does not move along this axis stays in the range or out of it, and dividing
        // by d would break down. With a zero direction both axes end here, which makes the test a
        // point query.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var a = (min - o) / d;
        var b = (max - o) / d;
        // Travelling towards lower values meets max first: from 5 with d = -1 and range 0 to 2,
        // the times 5 and 3 are swapped to 3 and 5.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>
    /// A circle counts as one piece, so the pair loops run once for it; its index is not used.
    /// </summary>
    static int PieceCount(Collider2D c) => c.worldPieces?.Length ?? 1;

    /// <summary>
    /// Picks the test for the two kinds of shape. Only a is shifted, and the normal must point from
    /// b towards a, since Separate moves a along it.
    /// </summary>
    static bool Penetration(Collider2D a, int pa, Vector2 shift, Collider2D b, int pb, out Vector2 normal, out float depth)
    {
        var piecesA = a.worldPieces;
        var piecesB = b.worldPieces;
        if (piecesA == null)
        {
            var ca = a.worldCenter + shift;
            return piecesB == null
                ? CircleCircle(ca, a.worldRadius, b.worldCenter, b.worldRadius, out normal, out depth)
                : PolygonCircle(piecesB[pb], Vector2.Zero, ca, a.worldRadius, out normal, out depth);
        }
        if (piecesB == null)
        {
            var hit = PolygonCircle(piecesA[pa], shift, b.worldCenter, b.worldRadius, out normal, out depth);
            // PolygonCircle points towards the circle, which is b here, so the normal is turned
            // round to point at a.
            normal = -normal;
            return hit;
        }
        return PolygonPolygon(piecesA[pa], shift, piecesB[pb], out normal, out depth);
    }

    static bool CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 normal, out float depth)
    {
        var d = ca - cb;
        var r = ra + rb;
        var dist2 = d.LengthSquared();
        if (dist2 > r * r)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        // Circles with the same centre give no direction, so up is chosen.
        normal = dist > Epsilon ? d / dist : Vector2.UnitY;
        depth = r - dist;
        return true;
    }

    /// <summary>The normal points from the polygon towards the circle.</summary>
    static bool PolygonCircle(Vector2[] poly, Vector2 shift, Vector2 c, float r, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var n = poly.Length;
        // The largest signed distance from the centre to an edge line; it stays negative while the
        // centre is inside.
        var best = float.NegativeInfinity;
        var edge = -1;
        var edgeNormal = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i] + shift;
            var e = poly[(i + 1) % n] + shift - a;
            var len = e.Length();
            if (len < Epsilon) continue;
            // For a counter-clockwise outline this points outwards: a bottom edge running (1, 0)
            // gives (0, -1).
            var outward = new Vector2(e.Y / len, -e.X / len);
            var s = Vector2.Dot(outward, c - a);
            // One edge line further away than the radius is enough to separate the shapes.
            if (s > r) return false;
            if (s > best)
            {
                best = s;
                edge = i;
                edgeNormal = outward;
            }
        }
        if (edge < 0) return false;
        // With the centre inside, the way out is through the nearest edge, and the whole circle
        // must clear it: radius 1 and best -0.25 give depth 1.25.
        if (best < Epsilon)
        {
            normal = edgeNormal;
            depth = r - best;
            return true;
        }
        var v1 = poly[edge] + shift;
        var v2 = poly[(edge + 1) % n] + shift;
        // Beyond either end of the edge the corner is the nearest point, and it can be out of
        // reach though the edge lines are not. For a square with corner (1, 1) and a circle of
        // radius 1 at (1.8, 1.8), the lines are 0.8 away but the corner about 1.13, a miss.
        if (Vector2.Dot(c - v1, v2 - v1) <= 0f) return Corner(v1, c, r, edgeNormal, out normal, out depth);
        if (Vector2.Dot(c - v2, v1 - v2) <= 0f) return Corner(v2, c, r, edgeNormal, out normal, out depth);
        normal = edgeNormal;
        depth = r - best;
        return true;
    }

    static bool Corner(Vector2 corner, Vector2 c, float r, Vector2 fallback, out Vector2 normal, out float depth)
    {
        var d = c - corner;
        var dist2 = d.LengthSquared();
        if (dist2 > r * r)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        normal = dist > Epsilon ? d / dist : fallback;
        depth = r - dist;
        return true;
    }

    /// <summary>Separating axes over the edge normals of both; the normal is the way to push <paramref name="a"/> out.</summary>
    static bool PolygonPolygon(Vector2[] a, Vector2 shiftA, Vector2[] b, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = float.PositiveInfinity;
        // Both calls share normal and depth, so the second replaces them only with a smaller
        // overlap. Depth is still infinite if no edge was long enough to give an axis, and that
        // counts as a miss.
        return LeastOverlap(a, a, shiftA, b, ref normal, ref depth)
            && LeastOverlap(b, a, shiftA, b, ref normal, ref depth)
            && depth < float.PositiveInfinity;
    }

    static bool LeastOverlap(Vector2[] axes, Vector2[] a, Vector2 shiftA, Vector2[] b, ref Vector2 normal, ref float depth)
    {
        var n = axes.Length;
        for (var i = 0; i < n; i++)
        {
            // The shift is left out here because moving a shape does not turn its edges.
            var e = axes[(i + 1) % n] - axes[i];
            var len = e.Length();
            if (len < Epsilon) continue;
            var axis = new Vector2(e.Y / len, -e.X / len);
            Project(a, shiftA, axis, out var minA, out var maxA);
            Project(b, Vector2.Zero, axis, out var minB, out var maxB);
            // Up is how far a must move along the axis to clear b, down how far against it. With a
            // over 0 to 2 and b over 1.5 to 4, up is 4 and down 0.5, so a goes back by 0.5.
            var up = maxB - minA;
            var down = maxA - minB;
            if (up < 0f || down < 0f) return false;
            if (up < depth)
            {
                depth = up;
                normal = axis;
            }
            if (down < depth)
            {
                depth = down;
                normal = -axis;
            }
        }
        return true;
    }

    static void Project(Vector2[] poly, Vector2 shift, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        // Shifting the polygon moves its projection by one fixed amount, so no vertex has to be
        // moved.
        var offset = Vector2.Dot(shift, axis);
        foreach (var v in poly)
        {
            var p = Vector2.Dot(v, axis) + offset;
            if (p < min) min = p;
            if (p > max) max = p;
        }
    }

    static bool ConvexContains(Vector2[] poly, Vector2 p)
    {
        var n = poly.Length;
        if (n < 3) return false;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % n] - a;
            // A negative cross product puts the point to the right of a counter-clockwise edge,
            // which is outside; zero, on the edge's line, passes.
            if (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X) < 0f) return false;
        }
        return true;
    }

    static bool RayCircle(Vector2 center, float r, Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
    {
        var m = o - center;
        // With d of unit length the hit solves t² + 2bt + c = 0, and c at or below zero means the
        // ray starts in the circle. From (-3, 0) along (1, 0) to a unit circle at the origin, c =
        // 8, b = -3, and t = 3 - 1 = 2.
        var c = m.LengthSquared() - r * r;
        if (c <= 0f)
        {
            t = 0f;
            normal = -d;
            return true;
        }
        t = 0f;
        normal = default;
        var b = Vector2.Dot(m, d);
        var disc = b * b - c;
        // Rejects a ray heading away or passing by. A zero direction from outside also ends here,
        // as b is 0 and disc negative.
        if (b > 0f || disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        var n = o + d * t - center;
        var len = n.Length();
        normal = len > Epsilon ? n / len : -d;
        return true;
    }

    /// <summary>Clips the ray against every edge's half-plane (Cyrus–Beck).</summary>
    static bool RayConvex(Vector2[] poly, Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = default;
        var n = poly.Length;
        if (n < 3) return false;
        // The ray is inside the polygon between enter and exit; starting exit at maxT also rejects
        // hits beyond the ray's reach.
        var enter = 0f;
        var exit = maxT;
        var entered = false;
        var enterNormal = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % n] - a;
            // Left unnormalised, since the edge length cancels in num / denom; only the normal
            // returned needs unit length.
            var outward = new Vector2(e.Y, -e.X);
            var num = Vector2.Dot(outward, a - o);
            var denom = Vector2.Dot(outward, d);
            if (MathF.Abs(denom) < 1e-12f)
            {
                // A negative num puts the origin outside this edge, and a parallel ray cannot
                // cross it. A zero direction takes this branch for each edge, so the loop becomes
                // a point test.
                if (num < 0f) return false;
                continue;
            }
            var edgeT = num / denom;
            // Moving against the outward normal enters the half-plane, and moving with it leaves.
            // For a unit square at the origin and a ray from (-2, 0.5) along +x, the left edge
            // sets enter to 2 and the right edge exit to 3.
            if (denom < 0f)
            {
                if (edgeT > enter)
                {
                    enter = edgeT;
                    enterNormal = outward;
                    entered = true;
                }
            }
            else if (edgeT < exit)
            {
                exit = edgeT;
            }
            if (enter > exit) return false;
        }
        t = enter;
        // If no edge raised enter above 0, the ray began inside or on the outline, so there is no
        // entry edge to take a normal from.
        normal = entered ? Vector2.Normalize(enterNormal) : -d;
        return true;
    }

    /// <summary>
    /// Removes the speed into the surface and takes friction times that amount off the sliding
    /// speed, stopping at zero. With v = (3, -2), n = (0, 1) and friction 0.5, the loss is 1 and
    /// (2, 0) remains. A velocity already leaving the surface is unchanged.
    /// </summary>
    static Vector2 Slide(Vector2 v, Vector2 n, float friction)
    {
        var into = Vector2.Dot(v, n);
        if (into >= 0f) return v;
        var tangent = v - into * n;
        var speed = tangent.Length();
        var loss = friction * -into;
        return speed > loss ? tangent * ((speed - loss) / speed) : Vector2.Zero;
    }
}
