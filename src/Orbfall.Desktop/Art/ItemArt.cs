/*
 * Draws the item icons, the versus pickups and two arena effects as layered shapes, with later
 * shapes covering earlier ones. An icon first calls Button, which paints the round face and
 * returns its radius r; the icon then sizes and places its own shapes as fractions of r, with y
 * pointing up. Item icons take an empty flag and send most colours through Tone to turn them grey,
 * while pickups pass false to Button. The two arena effects skip Button and scale from the canvas.
 * No state is kept between calls.
 */
using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Desktop.Art;

/// <summary>The item buttons (in colour with stock, in greys without), the versus pickups, the bomb's flash and the magnet's field.</summary>
internal static class ItemArt
{
    static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb).WithAlpha(alpha);

    static readonly Color Ink = Hex(0x241A33), White = Hex(0xFFFFFF);

    /// <summary>A colour, or its grey of the same lightness for the empty look.</summary>
    static Color Tone(Color c, bool empty)
    {
        if (!empty) return c;
        var v = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        // Squeezes lightness into 0.35 to 0.85, so an empty icon has neither black nor white: Ink,
        // about 0.12 light, becomes about 0.41, and White becomes 0.85.
        v = 0.35f + 0.5f * v;
        return new Color(v, v, v, c.a);
    }

    /// <summary>The round button behind every item, in <paramref name="face"/>.</summary>
    static float Button(ArtCanvas c, Color face, bool empty)
    {
        // The size comes from the canvas height alone, and the 0.94 leaves room for the shadow,
        // whose circle reaches 1.03 r below the centre, about 0.97 of the half height.
        var r = c.Half.Y * 0.94f;
        c.Fill(new Circle(new Vector2(0f, -r * 0.06f), r * 0.97f), Hex(0x000000, 0.3f), r * 0.08f);
        c.Outlined(new Circle(Vector2.Zero, r * 0.9f), Paint.Vertical(-r, Tone(Color.Lerp(face, Ink, 0.25f), empty), r, Tone(Color.Lerp(face, White, 0.25f), empty)), Tone(Ink, empty), r * 0.08f);
        // The gloss skips Tone, so it looks the same with and without stock.
        c.Fill(new Ellipse(new Vector2(0f, r * 0.45f), new Vector2(r * 0.55f, r * 0.22f)), White.WithAlpha(0.3f));
        return r;
    }

    public static void Pow(ArtCanvas c, bool empty)
    {
        var r = Button(c, Hex(0xFF8A1F), empty);
        c.Outlined(Polygon.Star(Vector2.Zero, 8, r * 0.72f, r * 0.42f, 90f), Tone(Hex(0xFFE03C), empty), Tone(Ink, empty), r * 0.05f);
        // The middle bar has x exactly 0, so the comparison holds for it alone and its top ends at
        // 0.35 r instead of 0.25 r.
        foreach (var x in (ReadOnlySpan<float>)[-0.22f, 0f, 0.22f])
            c.Outlined(new Capsule(new Vector2(x * r, -r * 0.25f), new Vector2(x * r, r * 0.25f + (x == 0f ? r * 0.1f : 0f)), r * 0.07f), Tone(Hex(0xFF3B3B), empty), Tone(Ink, empty), r * 0.03f);
    }

    public static void Shield(ArtCanvas c, bool empty)
    {
        var r = Button(c, Hex(0x2F7DE8), empty);
        var shield = new Polygon(new(-r * 0.48f, r * 0.45f), new(0f, r * 0.6f), new(r * 0.48f, r * 0.45f), new(r * 0.42f, -r * 0.1f), new(0f, -r * 0.62f), new(-r * 0.42f, -r * 0.1f));
        c.Outlined(shield, Tone(Hex(0x9BF1FF), empty), Tone(Ink, empty), r * 0.06f);
        // Shades the right half by repeating four of the shield's corners; move a corner above and
        // its copy here must move too.
        c.Fill(new Polygon(new(0f, r * 0.6f), new(r * 0.48f, r * 0.45f), new(r * 0.42f, -r * 0.1f), new(0f, -r * 0.62f)), Tone(Hex(0x4DD0F0), empty));
        c.Fill(Polygon.Star(new Vector2(0f, r * 0.02f), 5, r * 0.22f, r * 0.1f), Tone(White, empty));
    }

    public static void Bomb(ArtCanvas c, bool empty)
    {
        var r = Button(c, Hex(0xFFC93C), empty);
        var body = new Vector2(-r * 0.06f, -r * 0.1f);
        // The pivot is the box's own centre, so it turns in place, clockwise by 40 degrees, to
        // face away from the ball. It is drawn first so that the ball covers its inner edge.
        c.Outlined(new Box(body + new Vector2(r * 0.28f, r * 0.38f), new Vector2(r * 0.12f, r * 0.08f)).Turned(-40f, body + new Vector2(r * 0.28f, r * 0.38f)), Tone(Hex(0x7C8796), empty), Tone(Ink, empty), r * 0.04f);
        c.Outlined(new Circle(body, r * 0.42f), Tone(Hex(0x2B2D3A), empty), Tone(Ink, empty), r * 0.05f);
        c.Fill(new Circle(body + new Vector2(-r * 0.15f, r * 0.15f), r * 0.1f), Tone(Hex(0x7C8796), empty));
        c.Fill(new Capsule(body + new Vector2(r * 0.34f, r * 0.44f), new Vector2(r * 0.45f, r * 0.6f), r * 0.035f), Tone(Hex(0x8A5A2E), empty));
        // Only a stocked bomb is lit, which is why the spark needs no Tone.
        if (!empty) c.Fill(Polygon.Star(new Vector2(r * 0.48f, r * 0.64f), 6, r * 0.22f, r * 0.08f), Hex(0xFF5A1F));
    }

    public static void Magnet(ArtCanvas c, bool empty)
    {
        var r = Button(c, Hex(0x8E44E8), empty);
        // A band 0.26 r thick on a radius of 0.42 r spans 0.29 r to 0.55 r, the same as the boxes
        // centred at 0.42 r with half width 0.13 r, so these numbers must change together. The
        // half-plane has no extent of its own and borrows the canvas as its bounds.
        var shoe = new Circle(new Vector2(0f, r * 0.05f), r * 0.42f).Edge(r * 0.26f).Within(new HalfPlane(new Vector2(0f, r * 0.05f), -Vector2.UnitY, new Bounds(-c.Half, c.Half)))
            .Or(new Box(new Vector2(-r * 0.42f, r * 0.28f), new Vector2(r * 0.13f, r * 0.23f)))
            .Or(new Box(new Vector2(r * 0.42f, r * 0.28f), new Vector2(r * 0.13f, r * 0.23f)));
        var upright = shoe.Turned(180f, new Vector2(0f, r * 0.1f));
        c.Outlined(upright, Tone(Hex(0xE8402F), empty), Tone(Ink, empty), r * 0.05f);
        foreach (var x in (ReadOnlySpan<float>)[-0.42f, 0.42f])
            c.Fill(new Box(new Vector2(x * r, -r * 0.34f), new Vector2(r * 0.13f, r * 0.09f)), Tone(Hex(0xE6EBF2), empty));
    }

    public static void PickupPower(ArtCanvas c)
    {
        var r = Button(c, Hex(0x2FBF5A), false);
        // One concave outline of seven corners, tip first; Polygon counts edge crossings, so the
        // notches under the arrow's head stay outside.
        c.Outlined(new Polygon(new(0f, r * 0.62f), new(r * 0.45f, r * 0.08f), new(r * 0.18f, r * 0.08f), new(r * 0.18f, -r * 0.55f), new(-r * 0.18f, -r * 0.55f), new(-r * 0.18f, r * 0.08f), new(-r * 0.45f, r * 0.08f)), Hex(0xFFE03C), Ink, r * 0.05f);
    }

    public static void PickupBoss(ArtCanvas c)
    {
        var r = Button(c, Hex(0x7A2CC0), false);
        // Ten tips with the inner radius close to the outer give a ragged round head rather than a
        // star.
        c.Outlined(Polygon.Star(new Vector2(0f, -r * 0.05f), 10, r * 0.6f, r * 0.46f), Hex(0xC04AE8), Ink, r * 0.04f);
        c.Outlined(new Polygon(new(-r * 0.36f, r * 0.35f), new(-r * 0.2f, r * 0.62f), new(0f, r * 0.42f), new(r * 0.2f, r * 0.62f), new(r * 0.36f, r * 0.35f)), Hex(0xFFC93C), Ink, r * 0.04f);
        foreach (var x in (ReadOnlySpan<float>)[-0.16f, 0.16f])
        {
            c.Fill(new Ellipse(new Vector2(x * r, -r * 0.02f), new Vector2(r * 0.1f, r * 0.12f)), White);
            c.Fill(new Circle(new Vector2(x * r, -r * 0.05f), r * 0.05f), Ink);
        }
        c.Fill(new Box(new Vector2(0f, -r * 0.28f), new Vector2(r * 0.16f, r * 0.03f)), Ink);
    }

    public static void PickupFreeze(ArtCanvas c)
    {
        var r = Button(c, Hex(0x3FD0FF), false);
        Shape flake = new Circle(Vector2.Zero, r * 0.1f);
        // Joins hub, arms and twigs into one shape, so the outline runs round the whole flake and
        // not across the joints.
        for (var i = 0; i < 6; i++)
        {
            // Arms stand 60 degrees apart, the first pointing up. Each twig leaves its arm at 0.34
            // r and goes 0.14 r outwards and 0.14 r sideways, a slant of 45 degrees.
            var a = i * MathF.PI / 3f + MathF.PI / 2f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            flake = flake.Or(new Capsule(Vector2.Zero, dir * r * 0.6f, r * 0.06f))
                .Or(new Capsule(dir * r * 0.34f, dir * r * 0.48f + side * r * 0.14f, r * 0.045f))
                .Or(new Capsule(dir * r * 0.34f, dir * r * 0.48f - side * r * 0.14f, r * 0.045f));
        }
        c.Outlined(flake, White, Hex(0x0C3F70), r * 0.04f);
    }

    /// <summary>The bomb's flash over the arena: a hot white-orange glow.</summary>
    public static void BombFlash(ArtCanvas c)
    {
        var h = c.Half;
        c.Fill(new Box(Vector2.Zero, h), Paint.Radial(Vector2.Zero, h.Y, Hex(0xFFF6D0, 0.75f), Hex(0xFF8A1F, 0.05f)));
    }

    /// <summary>The magnet's field: a faint ring of purple dashes.</summary>
    public static void MagnetField(ArtCanvas c)
    {
        var r = c.Half.Y * 0.95f;
        c.Fill(new Circle(Vector2.Zero, r), Paint.Radial(Vector2.Zero, r, Hex(0xB98AFF, 0f), Hex(0xB98AFF, 0.22f)));
        // Each dash is placed at the top and turned about the centre; 16 steps of 22.5 degrees
        // close the circle, so count and angle must change together.
        for (var i = 0; i < 16; i++)
            c.Fill(new Box(new Vector2(0f, r * 0.94f), new Vector2(r * 0.08f, r * 0.025f), r * 0.02f).Turned(i * 22.5f, Vector2.Zero), Hex(0xD9C2FF, 0.8f));
    }
}
