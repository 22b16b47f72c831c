using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orbfall.Desktop.Art;

/// <summary>An axis-aligned box in sprite units.</summary>
internal readonly record struct Bounds(Vector2 Min, Vector2 Max)
{
    public static Bounds Around(Vector2 centre, Vector2 half) => new(centre - half, centre + half);
    public Bounds Grown(float by) => new(Min - new Vector2(by), Max + new Vector2(by));
    public Bounds Union(Bounds o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
    public Bounds Intersect(Bounds o) => new(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max));
}

/// <summary>
/// A shape as a signed distance in sprite units (negative inside) with the box that holds it.
/// Distances make every edge anti-aliased and every outline exact, whatever the texture's density.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(Vector2 p);
    public abstract Bounds Bounds { get; }

    /// <summary>The shape grown outwards (negative: shrunk) by <paramref name="by"/>.</summary>
    public Shape Grown(float by) => new Offset(this, by);

    /// <summary>A band of <paramref name="thickness"/> centred on the shape's edge.</summary>
    public Shape Edge(float thickness) => new Band(this, thickness / 2f);

    public Shape Or(Shape other) => new Union(this, other);
    public Shape Minus(Shape other) => new Difference(this, other);
    public Shape Within(Shape clip) => new Intersection(this, clip);

    /// <summary>The shape turned about <paramref name="pivot"/> by <paramref name="degrees"/> (counter-clockwise).</summary>
    public Shape Turned(float degrees, Vector2 pivot) => new Rotation(this, degrees, pivot);

    /// <summary>The shape stretched about <paramref name="pivot"/>; distances stay close to exact for mild stretches.</summary>
    public Shape Stretched(Vector2 scale, Vector2 pivot) => new Stretch(this, scale, pivot);

    public Shape Moved(Vector2 by) => new Translation(this, by);

    sealed class Offset(Shape s, float by) : Shape
    {
        public override float Distance(Vector2 p) => s.Distance(p) - by;
        public override Bounds Bounds => s.Bounds.Grown(MathF.Max(0f, by));
    }

    sealed class Band(Shape s, float half) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Abs(s.Distance(p)) - half;
        public override Bounds Bounds => s.Bounds.Grown(half);
    }

    sealed class Union(Shape a, Shape b) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
        public override Bounds Bounds => a.Bounds.Union(b.Bounds);
    }

    sealed class Difference(Shape a, Shape b) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
        public override Bounds Bounds => a.Bounds;
    }

    sealed class Intersection(Shape a, Shape b) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
        public override Bounds Bounds => a.Bounds.Intersect(b.Bounds);
    }

    sealed class Rotation(Shape s, float degrees, Vector2 pivot) : Shape
    {
        readonly float _cos = MathF.Cos(-degrees * MathF.PI / 180f), _sin = MathF.Sin(-degrees * MathF.PI / 180f);

        public override float Distance(Vector2 p)
        {
            var d = p - pivot;
            return s.Distance(pivot + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos));
        }

        public override Bounds Bounds
        {
            get
            {
                // The turned box's corners, boxed again.
                var b = s.Bounds;
                var r = new Bounds(new Vector2(float.MaxValue), new Vector2(float.MinValue));
                foreach (var c in new[] { b.Min, b.Max, new Vector2(b.Min.X, b.Max.Y), new Vector2(b.Max.X, b.Min.Y) })
                {
                    var d = c - pivot;
                    var t = pivot + new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos);
                    r = new Bounds(Vector2.Min(r.Min, t), Vector2.Max(r.Max, t));
                }
                return r;
            }
        }
    }

    sealed class Stretch(Shape s, Vector2 scale, Vector2 pivot) : Shape
    {
        public override float Distance(Vector2 p) => s.Distance(pivot + (p - pivot) / scale) * MathF.Min(scale.X, scale.Y);

        public override Bounds Bounds
        {
            get
            {
                var b = s.Bounds;
                var x = pivot + (b.Min - pivot) * scale;
                var y = pivot + (b.Max - pivot) * scale;
                return new Bounds(Vector2.Min(x, y), Vector2.Max(x, y));
            }
        }
    }

    sealed class Translation(Shape s, Vector2 by) : Shape
    {
        public override float Distance(Vector2 p) => s.Distance(p - by);
        public override Bounds Bounds => new(s.Bounds.Min + by, s.Bounds.Max + by);
    }
}

internal sealed class Circle(Vector2 centre, float radius) : Shape
{
    public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
    public override Bounds Bounds => Bounds.Around(centre, new Vector2(radius));
}

internal sealed class Ellipse(Vector2 centre, Vector2 radii) : Shape
{
    // Close to the true distance near the edge, which is all the coverage needs.
    public override float Distance(Vector2 p)
    {
        var q = (p - centre) / radii;
        var k = q.Length();
        if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        var gradient = (q / radii).Length();
        return k * (k - 1f) / gradient;
    }

    public override Bounds Bounds => Bounds.Around(centre, radii);
}

/// <summary>A box with rounded corners.</summary>
internal sealed class Box(Vector2 centre, Vector2 half, float cornerRadius = 0f) : Shape
{
    public override float Distance(Vector2 p)
    {
        var r = MathF.Min(cornerRadius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public override Bounds Bounds => Bounds.Around(centre, half);
}

/// <summary>A segment with round ends.</summary>
internal sealed class Capsule(Vector2 a, Vector2 b, float radius) : Shape
{
    public override float Distance(Vector2 p)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    public override Bounds Bounds => new Bounds(Vector2.Min(a, b), Vector2.Max(a, b)).Grown(radius);
}

/// <summary>A closed polygon (any winding, convex or not).</summary>
internal sealed class Polygon : Shape
{
    readonly Vector2[] _points;

    public Polygon(params Vector2[] points)
    {
        _points = points;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in points)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        Bounds = new Bounds(min, max);
    }

    public override Bounds Bounds { get; }

    // Perf: the start-up bake asks this for every pixel of the star-shaped drawings; left to warm up, it would run unoptimised for most of them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var v = _points;
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            if ((v[i].Y <= p.Y) != (v[j].Y <= p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing at <paramref name="degrees"/> (90 = up).</summary>
    public static Polygon Star(Vector2 centre, int points, float outer, float inner, float degrees = 90f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = (degrees + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new Polygon(v);
    }
}

/// <summary>Everything on one side of a line: the side the normal points away from is inside.</summary>
internal sealed class HalfPlane(Vector2 point, Vector2 outwardNormal, Bounds within) : Shape
{
    readonly Vector2 _n = Vector2.Normalize(outwardNormal);
    public override float Distance(Vector2 p) => Vector2.Dot(p - point, _n);
    public override Bounds Bounds => within;
}
