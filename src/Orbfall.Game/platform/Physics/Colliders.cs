using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// A 2D shape on an object. It is in the physics world while its object is shown and it is enabled.
/// A solid collider without a dynamic body is static ground for dynamic bodies; a trigger reports
/// contacts with any other collider (a rigid body is not needed on either side).
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;

    /// <summary>Coulomb friction against solid contacts; two colliders use the geometric mean of theirs.</summary>
    public float friction = 0.4f;

    /// <summary>Left out of ray casts and point queries (contacts still happen).</summary>
    public bool ignoreRaycast;

    /// <summary>Unique per stay in the world, so a collider that leaves and comes back starts new contacts; 0 when out.</summary>
    internal long contactId;

    internal int slot = -1;

    // World shape and step state, refreshed from the transform by the physics world.
    internal Bounds2D worldBounds;
    internal Vector2 worldCenter;
    internal float worldRadius;
    internal Vector2[][]? worldPieces;
    internal Rigidbody2D? body;
    internal bool takesPart, dynamicSolid;

    /// <summary>The body on this object or the nearest parent that has one.</summary>
    public Rigidbody2D? attachedRigidbody => FindBody();

    /// <summary>World bounds of the shape as the transform stands now.</summary>
    public Bounds2D bounds
    {
        get
        {
            Refresh();
            return worldBounds;
        }
    }

    /// <summary>Whether the shape, as the transform stands now, holds the point; false while out of the world.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (contactId == 0) return false;
        Refresh();
        return worldBounds.Contains(point) && Narrowphase.Contains(this, point);
    }

    internal Rigidbody2D? FindBody()
    {
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody2D>() is { } rb) return rb;
        return null;
    }

    internal void Refresh() => worldBounds = RefreshShape(new Pose(transform));

    /// <summary>Writes the world shape for this pose and returns its bounds.</summary>
    internal abstract Bounds2D RefreshShape(in Pose pose);

    protected internal override void OnEnable() => gameObject.world!.Physics.Add(this);

    protected internal override void OnDisable() => gameObject.world?.Physics.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        contactId = 0;
        slot = -1;
        body = null;
        takesPart = dynamicSolid = false;
    }
}

/// <summary>A circle; its radius grows with the larger of the object's two scale factors.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override Bounds2D RefreshShape(in Pose pose)
    {
        worldCenter = pose.Apply(offset);
        worldRadius = MathF.Abs(radius) * pose.roundScale;
        var r = new Vector2(worldRadius);
        return new Bounds2D(worldCenter - r, worldCenter + r);
    }
}

/// <summary>A rectangle of <see cref="size"/> around the offset, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    readonly Vector2[][] _local = [new Vector2[4]];

    public Vector2 size = Vector2.One;

    public BoxCollider2D() => worldPieces = [new Vector2[4]];

    internal override Bounds2D RefreshShape(in Pose pose)
    {
        var h = Vector2.Abs(size) * 0.5f;
        var corners = _local[0];
        corners[0] = new Vector2(-h.X, -h.Y);
        corners[1] = new Vector2(h.X, -h.Y);
        corners[2] = new Vector2(h.X, h.Y);
        corners[3] = new Vector2(-h.X, h.Y);
        return pose.ApplyToPieces(_local, offset, worldPieces!);
    }
}

/// <summary>
/// A polygon given by its outline, convex or concave, in either winding. A concave outline is cut
/// into triangles once when the points are set; fewer than three points, or no area, collide with nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] _points = [];
    Vector2[][] _local = [];

    public PolygonCollider2D() => worldPieces = [];

    /// <summary>The outline in local space; reading gives a copy, setting rebuilds the shape.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = (Vector2[])value.Clone();
            _local = ConvexPieces(_points);
            var world = new Vector2[_local.Length][];
            for (var i = 0; i < world.Length; i++) world[i] = new Vector2[_local[i].Length];
            worldPieces = world;
        }
    }

    internal override Bounds2D RefreshShape(in Pose pose) => pose.ApplyToPieces(_local, offset, worldPieces!);

    static Vector2[][] ConvexPieces(Vector2[] outline)
    {
        if (outline.Length < 3) return [];
        var area = SignedArea(outline);
        if (MathF.Abs(area) < 1e-9f) return [];
        var ccw = (Vector2[])outline.Clone();
        if (area < 0f) Array.Reverse(ccw);
        return IsConvex(ccw) ? [ccw] : EarClip(ccw);
    }

    static float SignedArea(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);

    static bool IsConvex(Vector2[] ccw)
    {
        var n = ccw.Length;
        for (var i = 0; i < n; i++)
            if (Cross(ccw[i], ccw[(i + 1) % n], ccw[(i + 2) % n]) < -1e-9f) return false;
        return true;
    }

    /// <summary>Cuts a counter-clockwise simple outline into counter-clockwise triangles.</summary>
    static Vector2[][] EarClip(Vector2[] ccw)
    {
        var left = new List<Vector2>(ccw);
        var triangles = new List<Vector2[]>();
        while (left.Count > 3)
        {
            var cut = false;
            for (var k = 0; k < left.Count && !cut; k++)
            {
                var a = left[(k + left.Count - 1) % left.Count];
                var b = left[k];
                var c = left[(k + 1) % left.Count];
                var turn = Cross(a, b, c);
                if (MathF.Abs(turn) < 1e-9f)
                {
                    left.RemoveAt(k);
                    cut = true;
                }
                else if (turn > 0f && !HoldsOtherPoint(left, a, b, c))
                {
                    triangles.Add([a, b, c]);
                    left.RemoveAt(k);
                    cut = true;
                }
            }
            // A self-crossing outline has no ear left: keep what was cut.
            if (!cut) break;
        }
        if (left.Count == 3 && Cross(left[0], left[1], left[2]) > 0f) triangles.Add([left[0], left[1], left[2]]);
        return triangles.ToArray();
    }

    static bool HoldsOtherPoint(List<Vector2> outline, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (var p in outline)
        {
            if (p == a || p == b || p == c) continue;
            if (Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f) return true;
        }
        return false;
    }
}
