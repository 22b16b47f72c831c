using System.Numerics;

namespace Orbfall.Platform;

/// <summary>World size of each sprite id (units at scale 1); the content registers them, 1 x 1 otherwise.</summary>
public static class SpriteCatalog
{
    static readonly Dictionary<string, Vector2> Sizes = new();

    public static void Register(string id, float width, float height)
    {
        lock (Sizes) Sizes[id] = new Vector2(width, height);
    }

    public static Vector2 SizeOf(string? id)
    {
        if (id == null) return Vector2.Zero;
        lock (Sizes) return Sizes.TryGetValue(id, out var s) ? s : Vector2.One;
    }
}
