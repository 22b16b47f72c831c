using System.Numerics;

namespace Orbfall.Platform;

/// <summary>What a ray cast found; true when it hit something.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider hit, or null for a miss.</summary>
    public Collider2D? collider { get; }

    public Vector2 point { get; }

    /// <summary>The surface normal at the point; against the ray when it started inside the collider.</summary>
    public Vector2 normal { get; }

    public float distance { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}

/// <summary>Gravity and queries of the running world's 2D physics.</summary>
public static class Physics2D
{
    static PhysicsWorld P => World.Require.Physics;

    /// <summary>Acceleration of dynamic bodies, scaled by each body's gravity scale; (0, -9.81) in a new world.</summary>
    public static Vector2 gravity
    {
        get => P.gravity;
        set => P.gravity = value;
    }

    /// <summary>
    /// Whether colliders on the two layers stop meeting (or, with false, meet again): pairs the layer table
    /// rules out are never tested, so no contact, push or trigger call comes of them. Ray casts and point
    /// queries see every layer.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => P.SetLayersMeet(layer1, layer2, !ignore);

    /// <summary>True when colliders on the two layers do not meet.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !P.LayersMeet(layer1, layer2);

    /// <summary>
    /// The first collider along the ray, triggers included (those marked <see cref="Collider2D.ignoreRaycast"/> are not).
    /// A ray starting inside a collider hits it at distance 0; a ray of zero length (or zero direction) is a point query.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        P.Raycast(origin, direction, distance);

    /// <summary>A collider holding the point, or null; the one longest in the world when several do.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => P.OverlapPoint(point);
}
