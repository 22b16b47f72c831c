/*
 * Draws the menu icons, the gift tiles and the settings' switches, and adds them to the sprite
 * table that ArtBook builds at start-up. AddIcons stores one delegate per id; a painter runs only
 * when its picture is rendered, working in shares of the canvas's half size. Icons with an on and
 * an off state share one painter, which takes the state as a flag and lays Slash over the finished
 * icon when it is off.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Desktop.Art;

/// <summary>The small pictures of the menus: gift tiles and marks, the settings' switches and icons.</summary>
internal static partial class ArtBook
{
    static readonly Color IconInk = Color.FromHex(0x2B2B44);
    static readonly Color OffRed = Color.FromHex(0xE8542F);

    /// <summary>
    /// Runs while the Drawings field is being initialised, so it must only store delegates. Static
    /// fields in different files of a partial class have no defined order, and colours such as
    /// IconInk may not be set yet; the painters read them later.
    /// </summary>
    static void AddIcons(Dictionary<string, Action<ArtCanvas>> drawings)
    {
        drawings[Sprites.UiTile] = c => Tile(c, Hex(0xDCEBFA), Hex(0x8DB3D9));
        drawings[Sprites.UiTileToday] = c => Tile(c, Hex(0xFFE27A), Hex(0xE39A10));
        drawings[Sprites.UiIconGear] = Gear;
        drawings[Sprites.UiIconCannon] = CannonIcon;
        drawings[Sprites.UiIconSoundOn] = c => Speaker(c, on: true);
        drawings[Sprites.UiIconSoundOff] = c => Speaker(c, on: false);
        drawings[Sprites.UiIconMusicOn] = c => Note(c, on: true);
        drawings[Sprites.UiIconMusicOff] = c => Note(c, on: false);
        drawings[Sprites.UiIconVibrationOn] = c => Phone(c, on: true);
        drawings[Sprites.UiIconVibrationOff] = c => Phone(c, on: false);
        drawings[Sprites.UiToggleOn] = c => Toggle(c, on: true);
        drawings[Sprites.UiToggleOff] = c => Toggle(c, on: false);
    }

    static void Tile(ArtCanvas c, Color face, Color rim)
    {
        var h = c.Half;
        // The corner radius is 0.24 of the half height. On a square canvas the corners end within
        // a fifth of the side, inside the 0.3 that SliceBorder keeps unstretched.
        var body = new Box(new Vector2(0f, h.Y * 0.03f), h * 0.88f, h.Y * 0.24f);
        c.Fill(body.Moved(new Vector2(0f, -h.Y * 0.06f)), Grey(0f, 0.3f), h.Y * 0.06f);
        c.Outlined(body, Paint.Vertical(-h.Y, face, h.Y, Color.Lerp(face, Color.white, 0.45f)), rim, h.Y * 0.05f);
    }

    static void Gear(ArtCanvas c)
    {
        var r = c.Half.Y * 0.9f;
        Shape gear = new Circle(Vector2.Zero, r * 0.68f);
        // Each tooth is built at the top and turned about the gear's centre, 8 * 45 = 360 degrees.
        // It starts at 0.58r, inside the 0.68r disc, so no gap shows at its root.
        for (var i = 0; i < 8; i++)
            gear = gear.Or(new Box(new Vector2(0f, r * 0.78f), new Vector2(r * 0.15f, r * 0.2f), r * 0.05f).Turned(i * 45f, Vector2.Zero));
        // The hole is cut out of the shape rather than painted, so whatever lies behind the icon
        // shows through.
        gear = gear.Minus(new Circle(Vector2.Zero, r * 0.28f));
        c.Fill(gear, Grey(1f));
    }

    static void CannonIcon(ArtCanvas c)
    {
        var r = c.Half.Y;
        var ink = Hex(0x241A33);
        var line = r * 0.06f;
        c.Outlined(new Box(new Vector2(0f, r * 0.2f), new Vector2(r * 0.16f, r * 0.5f), r * 0.06f), Hex(0xFF6A3D), ink, line);
        // Filled after the barrel, whose foot at -0.3r it hides; the wheels then overlap its lower
        // edge.
        c.Outlined(new Box(new Vector2(0f, -r * 0.38f), new Vector2(r * 0.72f, r * 0.18f), r * 0.08f), Hex(0xE53935), ink, line);
        foreach (var x in new[] { -0.45f, 0f, 0.45f })
            c.Outlined(new Circle(new Vector2(r * x, -r * 0.66f), r * 0.17f), Hex(0xDDE3EE), ink, line);
    }

    /// <summary>A red slash over an icon that is switched off.</summary>
    static void Slash(ArtCanvas c)
    {
        var r = c.Half.Y * 0.8f;
        // Both strokes share their ends, so the narrower red one leaves an ink border of 0.05r.
        c.Fill(new Capsule(new Vector2(-r, r), new Vector2(r, -r), r * 0.13f), IconInk);
        c.Fill(new Capsule(new Vector2(-r, r), new Vector2(r, -r), r * 0.08f), OffRed);
    }

    static void Speaker(ArtCanvas c, bool on)
    {
        var r = c.Half.Y * 0.9f;
        var body = new Box(new Vector2(-r * 0.55f, 0f), new Vector2(r * 0.2f, r * 0.25f))
            .Or(new Polygon(new Vector2(-r * 0.4f, r * 0.25f), new Vector2(r * 0.05f, r * 0.65f), new Vector2(r * 0.05f, -r * 0.65f), new Vector2(-r * 0.4f, -r * 0.25f)));
        c.Fill(body, Grey(1f));
        // The clip starts at 0.15r, right of the rings' centre, so only their right-hand arcs
        // remain as sound waves.
        var clip = new Box(new Vector2(r * 0.7f, 0f), new Vector2(r * 0.55f, r));
        foreach (var radius in new[] { 0.35f, 0.65f })
            c.Fill(new Circle(new Vector2(r * 0.05f, 0f), r * radius).Edge(r * 0.1f).Within(clip), Grey(1f, on ? 1f : 0.35f));
        if (!on) Slash(c);
    }

    static void Note(ArtCanvas c, bool on)
    {
        var r = c.Half.Y * 0.9f;
        // The right head and stem and that end of the beam lie 0.15r higher than the left ones;
        // move them together to keep the beam on the stems.
        var note = new Ellipse(new Vector2(-r * 0.42f, -r * 0.5f), new Vector2(r * 0.24f, r * 0.18f))
            .Or(new Ellipse(new Vector2(r * 0.42f, -r * 0.35f), new Vector2(r * 0.24f, r * 0.18f)))
            .Or(new Box(new Vector2(-r * 0.22f, r * 0.12f), new Vector2(r * 0.06f, r * 0.62f)))
            .Or(new Box(new Vector2(r * 0.62f, r * 0.27f), new Vector2(r * 0.06f, r * 0.62f)))
            .Or(new Polygon(new Vector2(-r * 0.28f, r * 0.74f), new Vector2(r * 0.68f, r * 0.89f), new Vector2(r * 0.68f, r * 0.62f), new Vector2(-r * 0.28f, r * 0.47f)));
        c.Fill(note, Grey(1f));
        if (!on) Slash(c);
    }

    static void Phone(ArtCanvas c, bool on)
    {
        var r = c.Half.Y * 0.9f;
        c.Fill(new Box(Vector2.Zero, new Vector2(r * 0.34f, r * 0.66f), r * 0.12f).Minus(new Box(new Vector2(0f, r * 0.04f), new Vector2(r * 0.22f, r * 0.46f), r * 0.04f)), Grey(1f));
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 2; k++)
            {
                // The outer bar (k = 1) stands at 0.72r and is shorter, 0.2r each way against
                // 0.25r.
                var x = side * r * (0.52f + k * 0.2f);
                c.Fill(new Capsule(new Vector2(x, -r * (0.25f - k * 0.05f)), new Vector2(x, r * (0.25f - k * 0.05f)), r * 0.05f), Grey(1f, on ? 1f : 0.35f));
            }
        if (!on) Slash(c);
    }

    static void Toggle(ArtCanvas c, bool on)
    {
        var h = c.Half;
        var r = h.Y * 0.8f;
        // A corner radius equal to the half height makes the ends half circles.
        var track = new Box(Vector2.Zero, new Vector2(h.X * 0.9f, r), r);
        c.Fill(track.Moved(new Vector2(0f, -h.Y * 0.08f)), Grey(0f, 0.3f), h.Y * 0.06f);
        c.Outlined(track, on ? Hex(0x4CD964) : Hex(0xB8B8C8), IconInk, h.Y * 0.06f);
        // The knob is centred on the track's round end. With a half size of 2 by 1, r is 0.8 and
        // the knob sits at 1.8 - 0.8 = 1 to either side.
        var knob = new Vector2((on ? 1f : -1f) * (h.X * 0.9f - r), 0f);
        c.Outlined(new Circle(knob, r * 0.8f), Grey(1f), IconInk, h.Y * 0.05f);
    }
}
