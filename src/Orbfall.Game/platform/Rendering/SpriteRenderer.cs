/*
 * Holds what is drawn for one sprite, listed in RenderLists.sprites while enabled, and works out
 * its world size from SpriteCatalog and the transform.
 */
using System.Numerics;

namespace Orbfall.Platform;

public sealed class SpriteRenderer : Drawable<SpriteRenderer>, IHasAlpha
{
    public string? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    float IHasAlpha.alpha
    {
        get => color.a;
        set => color.a = value;
    }

    internal override List<SpriteRenderer> ListOf(RenderLists lists) => lists.sprites;

    /// <summary>Size of the sprite in the world, scale included.</summary>
    public Vector2 worldSize
    {
        get
        {
            var s = SpriteCatalog.SizeOf(sprite);
            var l = transform.lossyScale;
            // Abs keeps the size positive under a mirroring scale: width 2 at scale -1.5 gives 3.
            return new Vector2(s.X * MathF.Abs(l.X), s.Y * MathF.Abs(l.Y));
        }
    }
}
