using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Desktop.Art;

/// <summary>The special weapons' shots and beam ends; each points up, the way it flies.</summary>
internal static class WeaponArt
{
    static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb).WithAlpha(alpha);

    static readonly Color Ink = Hex(0x241A33), White = Hex(0xFFFFFF);

    /// <summary>A white missile with a red nose, grey fins and a flame.</summary>
    public static void Missile(ArtCanvas c)
    {
        var h = c.Half;
        var w = h.X * 0.42f;
        var line = h.X * 0.12f;
        c.Fill(new Ellipse(new Vector2(0f, -h.Y * 0.72f), new Vector2(w * 0.9f, h.Y * 0.24f)), Paint.Vertical(-h.Y, Hex(0xFF5A1F, 0f), -h.Y * 0.5f, Hex(0xFFD23F)), h.X * 0.1f);
        var fins = new Polygon(new(-h.X * 0.85f, -h.Y * 0.55f), new(-w, -h.Y * 0.15f), new(w, -h.Y * 0.15f), new(h.X * 0.85f, -h.Y * 0.55f));
        c.Outlined(fins, Hex(0x7C8796), Ink, line);
        var body = new Box(new Vector2(0f, -h.Y * 0.05f), new Vector2(w, h.Y * 0.45f), w * 0.4f);
        c.Outlined(body, Paint.Linear(new Vector2(-w, 0f), White, new Vector2(w, 0f), Hex(0xC9D1DC)), Ink, line);
        var nose = new Polygon(new(-w, h.Y * 0.35f), new(w, h.Y * 0.35f), new(0f, h.Y * 0.92f));
        c.Outlined(nose, Hex(0xE8402F), Ink, line);
        c.Fill(new Box(new Vector2(0f, -h.Y * 0.25f), new Vector2(w, h.Y * 0.05f)).Within(body), Hex(0xE8402F));
    }

    /// <summary>A festive rocket: red and gold, with a sparkling tail.</summary>
    public static void Rocket(ArtCanvas c)
    {
        var h = c.Half;
        var w = h.X * 0.5f;
        var line = h.X * 0.1f;
        c.Fill(new Ellipse(new Vector2(0f, -h.Y * 0.7f), new Vector2(w * 0.8f, h.Y * 0.28f)), Paint.Vertical(-h.Y, Hex(0xFFE45C, 0f), -h.Y * 0.45f, Hex(0xFFF3B0)), h.X * 0.15f);
        var body = new Box(new Vector2(0f, -h.Y * 0.05f), new Vector2(w, h.Y * 0.42f), w * 0.2f);
        c.Outlined(body, Hex(0xD81B3C), Ink, line);
        for (var k = 0; k < 3; k++)
            c.Fill(new Box(new Vector2(0f, h.Y * (-0.32f + 0.22f * k)), new Vector2(w, h.Y * 0.045f)).Within(body), Hex(0xFFC93C));
        c.Outlined(new Polygon(new(-w * 1.1f, h.Y * 0.36f), new(w * 1.1f, h.Y * 0.36f), new(0f, h.Y * 0.9f)), Hex(0xFFC93C), Ink, line);
        c.Fill(new Box(new Vector2(-w * 0.45f, -h.Y * 0.05f), new Vector2(w * 0.16f, h.Y * 0.34f), w * 0.1f), White.WithAlpha(0.45f));
    }

    /// <summary>A spark's streak, light grey so the game's tint is its colour: a bright head and a fading tail.</summary>
    public static void FireworkSpark(ArtCanvas c)
    {
        var h = c.Half;
        var head = new Vector2(0f, h.Y - h.X);
        c.Fill(new Capsule(head, new Vector2(0f, -h.Y * 0.7f), h.X * 0.5f), Paint.Vertical(-h.Y, new Color(1f, 1f, 1f, 0f), head.Y, new Color(0.9f, 0.9f, 0.9f, 0.9f)), h.X * 0.3f);
        c.Fill(new Circle(head, h.X * 0.55f), new Color(1f, 1f, 1f, 1f));
    }

    /// <summary>A sound wave: three arcs bulging up, in the sound cannon's pink.</summary>
    public static void SoundWave(ArtCanvas c)
    {
        var h = c.Half;
        var centre = new Vector2(0f, -h.Y * 2.6f);
        var window = new Box(Vector2.Zero, h * 0.96f);
        for (var k = 0; k < 3; k++)
        {
            var r = h.Y * (3.2f + 0.55f * k);
            var band = new Circle(centre, r).Edge(h.Y * (0.24f - 0.05f * k)).Within(window);
            var colour = k == 0 ? Hex(0xFFFFFF) : k == 1 ? Hex(0xFF7AC8) : Hex(0xFF3DAA, 0.8f);
            c.Fill(band, colour.WithAlpha(colour.a * 0.5f), h.Y * 0.12f);
            c.Fill(band, colour);
        }
    }

    /// <summary>Where the laser burns: a hot white core in a red glow.</summary>
    public static void LaserHit(ArtCanvas c)
    {
        var r = c.Half.Y * 0.96f;
        c.Fill(new Circle(Vector2.Zero, r), Paint.Radial(Vector2.Zero, r, Hex(0xFF3B3B, 0.85f), Hex(0xFF3B3B, 0f)));
        c.Fill(Polygon.Star(Vector2.Zero, 6, r * 0.75f, r * 0.22f), Hex(0xFF8A8A));
        c.Fill(new Circle(Vector2.Zero, r * 0.3f), White);
    }

    /// <summary>An electric spark: jagged cyan rays round a white core.</summary>
    public static void Shock(ArtCanvas c)
    {
        var r = c.Half.Y * 0.96f;
        c.Fill(new Circle(Vector2.Zero, r * 0.8f), Paint.Radial(Vector2.Zero, r * 0.8f, Hex(0x5CE1FF, 0.8f), Hex(0x5CE1FF, 0f)));
        for (var i = 0; i < 5; i++)
        {
            var a = i * 72f + 10f;
            var bolt = new Polygon(new(0f, 0f), new(r * 0.12f, r * 0.45f), new(-r * 0.05f, r * 0.5f), new(r * 0.06f, r * 0.98f), new(-r * 0.14f, r * 0.42f), new(r * 0.02f, r * 0.38f));
            c.Fill(bolt.Turned(a, Vector2.Zero), Hex(0xD8FBFF));
        }
        c.Fill(new Circle(Vector2.Zero, r * 0.24f), White);
    }
}
