/*
 * Draws the pieces of the snowball boss (body, face, hat, arm, mitten) and its bombs as flat
 * shapes on a canvas. ArtBook's sprite table points ids at these methods, and each starts from the
 * canvas's half size and gives its measures as shares of it, so a picture scales with its canvas.
 * The centre is zero and y points up. Later fills cover earlier ones, so the order of the calls is
 * part of the picture: usually a grown silhouette, then the body, then shade and details.
 */
using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Desktop.Art;

/// <summary>The snowball boss and its bombs. The body and the mittens are grey, so each boss's snow colour tints them.</summary>
internal static partial class ArtBook
{
    static void BossSnowBody(ArtCanvas c)
    {
        var r = c.Half.Y * 0.9f;
        // Lumps of packed snow on the outline make it a snowball rather than a ball.
        Shape body = new Circle(Vector2.Zero, r);
        // The lumps and the dimples have a Scatter each, so changing the number of lumps leaves
        // the dimples where they are.
        var lumps = new Scatter(0xB055);
        for (var i = 0; i < 11; i++)
        {
            // Eleven steps of 32.7 degrees make 359.7, almost a full turn, and the jitter of 6
            // degrees either way keeps the spacing uneven.
            var a = (i * 32.7f + lumps.Range(-6f, 6f)) * MathF.PI / 180f;
            // A lump's centre lies at 0.93r and its radius is 0.12r to 0.18r, so it stands 0.05r
            // to 0.11r proud of the disc.
            body = body.Or(new Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.93f, r * lumps.Range(0.12f, 0.18f)));
        }
        c.Fill(body.Grown(r * 0.04f), Grey(0.6f));
        c.Fill(body, Grey(1f));
        // Cutting a disc shifted to the upper left out of the body leaves a crescent of shade,
        // widest at the lower right.
        c.Fill(body.Minus(new Circle(new Vector2(-r * 0.16f, r * 0.18f), r * 0.95f)), Grey(0.88f));
        // Dimples of the packed snow.
        var dimples = new Scatter(0x5EED);
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector2(dimples.Range(-0.7f, 0.7f), dimples.Range(-0.7f, 0.5f)) * r;
            // The test comes after both numbers are drawn, so a dropped dimple does not move the
            // later ones. Nine is therefore the upper limit, not the count: a corner such as
            // (-0.7r, -0.7r) is 0.99r out and is skipped.
            if (at.Length() > r * 0.78f) continue;
            c.Fill(new Ellipse(at, new Vector2(r * 0.07f, r * 0.045f)), Grey(0.9f));
        }
        // A dark plate under the number keeps it readable on light snow.
        c.Fill(new Box(new Vector2(0f, -r * 0.66f), new Vector2(r * 0.5f, r * 0.2f), r * 0.2f), Grey(0.22f, 0.85f));
        // The pivot repeats the ellipse's own centre, so the highlight tilts in place instead of
        // swinging round the ball.
        c.Fill(new Ellipse(new Vector2(-r * 0.42f, r * 0.5f), new Vector2(r * 0.2f, r * 0.11f)).Turned(38f, new Vector2(-r * 0.42f, r * 0.5f)), Grey(1f));
    }

    /// <summary>Angry eyes looking to the left, a carrot nose pointing that way, and a grin of coal.</summary>
    static void BossSnowFace(ArtCanvas c)
    {
        var h = c.Half;
        var ink = FaceInk;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var at = new Vector2(side * h.X * 0.42f, h.Y * 0.28f);
            c.Outlined(new Ellipse(at, new Vector2(h.X * 0.17f, h.Y * 0.26f)), Color.white, ink, h.Y * 0.05f);
            // The shift is not multiplied by side, so both pupils move the same way; mirrored,
            // they would make the boss squint.
            var pupil = at + new Vector2(-h.X * 0.07f, -h.Y * 0.04f);
            c.Fill(new Circle(pupil, h.Y * 0.14f), ink);
            c.Fill(new Circle(pupil + new Vector2(-h.X * 0.025f, h.Y * 0.05f), h.Y * 0.045f), Color.white);
            // Brows slant down towards the nose.
            var inner = new Vector2(side * h.X * 0.16f, h.Y * 0.52f);
            var outer = new Vector2(side * h.X * 0.66f, h.Y * 0.74f);
            c.Fill(new Capsule(inner, outer, h.Y * 0.065f), ink);
        }
        var nose = new Polygon(new Vector2(h.X * 0.06f, h.Y * 0.08f), new Vector2(-h.X * 0.5f, -h.Y * 0.1f), new Vector2(h.X * 0.06f, -h.Y * 0.2f));
        c.Outlined(nose, Paint.Vertical(-h.Y * 0.2f, Hex(0xE8661A), h.Y * 0.08f, Hex(0xFF9A3C)), Hex(0x7A2E06), h.Y * 0.03f);
        for (var i = 0; i < 7; i++)
        {
            var x = (i - 3) * h.X * 0.13f;
            // A parabola bends the row of coals: the middle one (i = 3) sits at -0.52 of the half
            // height, the end ones at -0.52 + 0.022 * 9 = -0.322.
            var y = -h.Y * 0.52f + 0.022f * (i - 3) * (i - 3) * h.Y;
            c.Fill(new Circle(new Vector2(x, y), h.Y * (i is 0 or 6 ? 0.06f : 0.075f)), ink);
        }
    }

    /// <summary>
    /// Brim and crown overlap and are outlined as one shape, so no dark line runs between them.
    /// </summary>
    static void BossSnowHat(ArtCanvas c)
    {
        var h = c.Half;
        var ink = Hex(0x120C1E);
        var brim = new Box(new Vector2(0f, -h.Y * 0.72f), new Vector2(h.X * 0.94f, h.Y * 0.13f), h.Y * 0.12f);
        var crown = new Box(new Vector2(0f, h.Y * 0.06f), new Vector2(h.X * 0.56f, h.Y * 0.72f), h.Y * 0.1f);
        c.Fill(brim.Or(crown).Grown(h.Y * 0.04f), ink);
        c.Fill(brim.Or(crown), Paint.Linear(new Vector2(-h.X, 0f), Hex(0x4A3F66), new Vector2(h.X, 0f), Hex(0x231C36)));
        // Clipping to the crown keeps the band inside the hat's silhouette if either size changes.
        c.Fill(new Box(new Vector2(0f, -h.Y * 0.42f), new Vector2(h.X * 0.56f, h.Y * 0.13f)).Within(crown), Hex(0xE53946));
        var pin = new Vector2(h.X * 0.28f, -h.Y * 0.42f);
        c.Fill(Polygon.Star(pin, 6, h.Y * 0.16f, h.Y * 0.06f), Hex(0xD8F4FF));
        c.Fill(new Box(new Vector2(-h.X * 0.3f, h.Y * 0.3f), new Vector2(h.X * 0.07f, h.Y * 0.32f), h.X * 0.07f), Hex(0x6A5E8C));
    }

    static void BossSnowArm(ArtCanvas c)
    {
        var h = c.Half;
        var bark = Hex(0x7A4A22);
        var outline = Hex(0x3A210D);
        var a = new Vector2(-h.X * 0.95f, 0f);
        var b = new Vector2(h.X * 0.95f, 0f);
        var twig = new Capsule(new Vector2(h.X * 0.1f, 0f), new Vector2(h.X * 0.42f, h.Y * 0.8f), h.Y * 0.14f);
        var arm = new Capsule(a, b, h.Y * 0.28f).Or(twig);
        c.Fill(arm.Grown(h.Y * 0.1f), outline);
        c.Fill(arm, bark);
        // Subtracting a negative y raises this end too, so the light streak runs level, 0.1 above
        // the middle and 0.1 short at both ends.
        c.Fill(new Capsule(a + new Vector2(h.X * 0.1f, h.Y * 0.1f), b - new Vector2(h.X * 0.1f, -h.Y * 0.1f), h.Y * 0.08f), Hex(0xA8703E));
    }

    static void BossSnowMitten(ArtCanvas c)
    {
        var h = c.Half;
        var outline = Grey(0.25f);
        var palm = new Ellipse(new Vector2(h.X * 0.05f, h.Y * 0.1f), new Vector2(h.X * 0.62f, h.Y * 0.55f));
        var thumb = new Ellipse(new Vector2(h.X * 0.55f, h.Y * 0.38f), new Vector2(h.X * 0.22f, h.Y * 0.3f)).Turned(-30f, new Vector2(h.X * 0.55f, h.Y * 0.38f));
        // The cuff overlaps the palm slightly and is filled after it, which hides the palm's lower
        // edge.
        var cuff = new Box(new Vector2(-h.X * 0.05f, -h.Y * 0.62f), new Vector2(h.X * 0.55f, h.Y * 0.2f), h.Y * 0.12f);
        var mitten = palm.Or(thumb);
        c.Fill(mitten.Or(cuff).Grown(h.Y * 0.07f), outline);
        c.Fill(mitten, Grey(0.92f));
        c.Fill(mitten.Minus(new Circle(new Vector2(-h.X * 0.15f, h.Y * 0.3f), h.X * 0.65f)), Grey(0.78f));
        c.Fill(cuff, Grey(1f));
        for (var i = -2; i <= 2; i++)
            c.Fill(new Circle(new Vector2(i * h.X * 0.2f - h.X * 0.05f, -h.Y * 0.62f), h.Y * 0.06f), Grey(0.8f));
    }

    /// <summary>An ice bomb under a cap of snow, with a lit fuse; <paramref name="flip"/> puts the fuse on the other side.</summary>
    static void SnowBomb(ArtCanvas c, Color body, Color rim, bool flip)
    {
        var r = c.Half.Y * 0.8f;
        // Mirrors the neck, its tilt and the fuse; the snow cap and the highlights stay put, so
        // the light falls the same way on both bombs.
        var side = flip ? -1f : 1f;
        var at = new Vector2(0f, -r * 0.08f);
        var shell = new Circle(at, r * 0.86f);
        c.Fill(shell.Grown(r * 0.08f), rim);
        c.Fill(shell, Paint.Radial(at + new Vector2(-r * 0.3f, r * 0.3f), r * 1.3f, Color.Lerp(body, Color.white, 0.35f), body));
        // Snow piled on top, dripping down the shell.
        var cap = new Ellipse(at + new Vector2(0f, r * 0.56f), new Vector2(r * 0.66f, r * 0.32f))
            .Or(new Circle(at + new Vector2(-r * 0.44f, r * 0.36f), r * 0.17f))
            .Or(new Circle(at + new Vector2(r * 0.4f, r * 0.4f), r * 0.14f))
            .Within(shell.Grown(r * 0.05f));
        c.Fill(cap, Hex(0xF4FAFF));
        c.Fill(cap.Minus(new Ellipse(at + new Vector2(-r * 0.1f, r * 0.66f), new Vector2(r * 0.6f, r * 0.28f))), Hex(0xC9E6FA));
        var neck = at + new Vector2(side * r * 0.42f, r * 0.8f);
        c.Outlined(new Box(neck, new Vector2(r * 0.13f, r * 0.1f), r * 0.04f).Turned(-side * 30f, neck), Hex(0x5A6272), Hex(0x20232B), r * 0.04f);
        // The tip is at 0.94r, and with the flame's 0.17r the picture reaches 1.11r, or 0.89 of
        // the half height. A longer fuse has little room left.
        var tip = neck + new Vector2(side * r * 0.3f, r * 0.22f);
        c.Fill(new Capsule(neck, tip, r * 0.05f), Hex(0x8A6A3A));
        c.Fill(new Circle(tip, r * 0.17f), Hex(0xFF8A00, 0.55f), r * 0.1f);
        c.Fill(Polygon.Star(tip, 6, r * 0.17f, r * 0.07f), Hex(0xFFE45C));
        c.Fill(new Circle(tip, r * 0.05f), Color.white);
        // Turned about the shell's centre, so the glint moves along the shell as well as tilting.
        c.Fill(new Ellipse(at + new Vector2(-r * 0.4f, -r * 0.05f), new Vector2(r * 0.12f, r * 0.2f)).Turned(-20f, at), Hex(0xFFFFFF, 0.55f));
    }
}
