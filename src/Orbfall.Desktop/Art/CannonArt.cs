/*
 * Turns a piece id such as cannon_gun_3 into a drawing that runs later on a canvas. TryGetDrawing
 * matches the prefix, brings the index into the palette's range and returns a closure over one of
 * five piece methods. When run, that method fetches the cannon's Enamel, scales its shapes from
 * the canvas's half size and, except in Arm, switches on CanonCatalogue values to choose a look.
 * Coordinates start at the picture's centre with positive Y upwards, and shapes are painted back
 * to front, so the order of calls decides what stays visible. The only shared state is a few
 * read-only tables.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Desktop.Art;

/// <summary>
/// The pieces of the ten cannons: each cannon has its own enamel colours and its own slab, barrel and
/// wheels, so that it is known at a glance; the robots add arms and hands that show their weapon
/// (laser emitters, missile pods, tesla coils, speakers). Pieces are drawn to fit the size they are
/// given, with a dark outline inside the picture.
/// </summary>
internal static class CannonArt
{
    /// <summary>
    /// Maps an id prefix to the method that draws that kind of piece. No prefix here begins
    /// another, so at most one entry can match an id and the order of the rows does not matter.
    /// </summary>
    static readonly (string prefix, Action<ArtCanvas, int> draw)[] Pieces =
    [
        ("cannon_wheel_", Wheel),
        ("cannon_slab_", Slab),
        ("cannon_gun_", Gun),
        ("cannon_arm_", Arm),
        ("cannon_hand_", Hand),
    ];

    /// <summary>The drawing of a cannon piece id ("prefix" + cannon index), or false when the id is not one.</summary>
    public static bool TryGetDrawing(string id, out Action<ArtCanvas> draw)
    {
        // The text after the prefix must parse as a whole number of zero or more. An empty,
        // non-numeric or overflowing suffix makes TryParse return false, and a negative one is
        // refused because its remainder could not index the palette. A refused id matches no later
        // prefix either, so the loop runs out and the method returns false.
        foreach (var (prefix, piece) in Pieces)
            if (id.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(id.AsSpan(prefix.Length), out var index) && index >= 0)
            {
                // Indices past the catalogue repeat its looks.
                var cannon = index % Enamel.Count;
                // Nothing is painted here. The closure keeps the piece method and the reduced
                // index, so a caller can hold it and run it on a canvas later. With ten palettes,
                // index 12 gives 12 % 10 = 2 and draws the same picture as index 2.
                draw = c => piece(c, cannon);
                return true;
            }
        // The out value is null when the id is not a cannon piece, despite its non-nullable type,
        // so callers must check the result before they invoke it.
        draw = null!;
        return false;
    }

    /// <summary>
    /// Reads no static field of this class, so the colour tables below can call it from their
    /// initialisers whatever order those run in.
    /// </summary>
    static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb).WithAlpha(alpha);

    /// <summary>The colours of one cannon: enamel body, its light and dark tones, a trim colour and the outline.</summary>
    readonly record struct Enamel(Color body, Color light, Color dark, Color trim, Color outline)
    {
        /// <summary>
        /// The row number is the cannon index, and the piece methods compare that same index with
        /// the CanonCatalogue values. A row moved without its catalogue value would give a cannon
        /// another one's colours while its shapes stayed the same. Within a row the order is body,
        /// light, dark, trim, outline.
        /// </summary>
        static readonly Enamel[] Sets =
        [
            new(Hex(0x2FBF5A), Hex(0x7AE38F), Hex(0x1C7D3A), Hex(0xFFF07A), Hex(0x0E3A1C)), // Greenland
            new(Hex(0x2F7DE8), Hex(0x6BB0FF), Hex(0x1B4FA8), Hex(0xFF3B3B), Hex(0x0E2248)), // Laser Cutter
            new(Hex(0x7A8B3A), Hex(0xA9BC5E), Hex(0x4E5A22), Hex(0xFF8A1F), Hex(0x232A0C)), // Auto Missiles
            new(Hex(0x8E44E8), Hex(0xB98AFF), Hex(0x5A22A8), Hex(0x4DE8D0), Hex(0x240E48)), // Colorador
            new(Hex(0xE8402F), Hex(0xFF7A5C), Hex(0xA8231A), Hex(0xC98B4E), Hex(0x3A1410)), // Plunger
            new(Hex(0xC9A35A), Hex(0xE6C987), Hex(0x8A6A2E), Hex(0x4B5320), Hex(0x2E2410)), // Tanker
            new(Hex(0xB8C4D4), Hex(0xEEF3F8), Hex(0x7C8796), Hex(0x7CFF6B), Hex(0x283446)), // UFO
            new(Hex(0xD81B3C), Hex(0xFF5C74), Hex(0x8E0E26), Hex(0xFFC93C), Hex(0x3A0610)), // Firework Rocket
            new(Hex(0x2E3140), Hex(0x5A5F73), Hex(0x1A1C25), Hex(0xFFD21F), Hex(0x0C0D10)), // Electric Shock
            new(Hex(0xF4F7FB), Hex(0xFFFFFF), Hex(0xC8D0DC), Hex(0xFF3DAA), Hex(0x283446)), // Soundwave
        ];

        /// <summary>
        /// TryGetDrawing takes the remainder by this number, so adding a row also widens the range
        /// of indices that have a look of their own.
        /// </summary>
        public static int Count => Sets.Length;

        /// <summary>
        /// Expects an index from 0 to Count - 1 and throws outside it. The remainder taken in
        /// TryGetDrawing keeps to that range.
        /// </summary>
        public static Enamel Of(int cannon) => Sets[cannon];
    }

    /// <summary>
    /// Shared metal, rubber and white tones that stay the same from cannon to cannon, unlike the
    /// Enamel colours.
    /// </summary>
    static readonly Color Steel = Hex(0xC9D1DC), SteelDark = Hex(0x7C8796), Tyre = Hex(0x2B2D3A), White = Hex(0xFFFFFF);

    /// <summary>
    /// The length of this table drives the loops that paint rainbow parts. The wheel's 60 degree
    /// step and the pot's drip spacing are written for six colours, so a change of length needs
    /// those numbers changed too.
    /// </summary>
    static readonly Color[] Rainbow = [Hex(0xFF3B3B), Hex(0xFF9A1F), Hex(0xFFE03C), Hex(0x4CD964), Hex(0x3FA9F5), Hex(0x9B5CFF)];

    /// <summary>Outline width for a picture whose smaller half side is <paramref name="half"/>.</summary>
    static float Line(Vector2 half) => MathF.Min(half.X, half.Y) * 0.14f;

    /// <summary>A piece's colours, half size, outline width, and the half size left inside its outline.</summary>
    static (Enamel e, Vector2 h, float line, Vector2 inner) Frame(ArtCanvas c, int cannon)
    {
        // The smaller half side sets the outline, and 1.2 outline widths are then taken off both
        // axes, which leaves a fifth of a width spare at the edge. For a half size of 100 by 50
        // the line is 7 and inner is 91.6 by 41.6. The smaller side thus keeps 83.2% of its half
        // size.
        var line = Line(c.Half);
        return (Enamel.Of(cannon), c.Half, line, c.Half - new Vector2(line * 1.2f));
    }

    // ---- wheels ----

    static void Wheel(ArtCanvas c, int cannon)
    {
        var e = Enamel.Of(cannon);
        // The radius comes from the height alone, so the picture should be at least as wide as it
        // is high or the wheel runs past its sides. A half height of 50 gives a radius of 48 and
        // an outline of 4.32.
        var r = c.Half.Y * 0.96f;
        var line = r * 0.09f;
        // Three cannons have a wheel of their own and return from inside the switch. The others
        // drop through to the shared tyre below it, so a new case must return as well or the tyre
        // would be painted over it.
        switch (cannon)
        {
            case CanonCatalogue.Ufo:
                // A hover pod: a glowing green orb in a silver ring.
                c.Fill(new Circle(Vector2.Zero, r), Paint.Radial(Vector2.Zero, r, e.trim.WithAlpha(0.9f), e.trim.WithAlpha(0f)));
                // The orb covers the middle of a glow that has already been painted and fades to
                // zero alpha at the full radius, so the pod has no hard outer edge. The paint's
                // centre lies up and to the left, which puts the white highlight there.
                c.Outlined(new Circle(Vector2.Zero, r * 0.55f), Paint.Radial(new Vector2(-r * 0.15f, r * 0.15f), r * 0.6f, White, e.trim), e.outline, line);
                return;
            case CanonCatalogue.Tanker:
                // A road wheel: dark steel with a ring of bolts.
                c.Outlined(new Circle(Vector2.Zero, r - line), Hex(0x4A4A3A), e.outline, line);
                c.Fill(new Circle(Vector2.Zero, r * 0.6f), e.dark);
                // Six bolts at steps of a sixth of a turn. They reach from 0.32 to 0.48 of the
                // radius, which keeps them between the hub at 0.18 and the edge of the dark disc
                // at 0.6.
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3f;
                    c.Fill(new Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.4f, r * 0.08f), e.light);
                }
                c.Fill(new Circle(Vector2.Zero, r * 0.18f), e.outline);
                return;
            case CanonCatalogue.Colorador:
                // A candy wheel: rainbow segments round a white hub.
                c.Outlined(new Circle(Vector2.Zero, r - line), Tyre, e.outline, line);
                // Each segment is an upright box from the centre out to 0.66 of the radius, turned
                // about the centre by 60 degrees a step, so six colours close the circle.
                // Neighbouring boxes overlap near the middle, where the later colour wins, and the
                // white hub is painted last to cover the point where they meet.
                for (var i = 0; i < Rainbow.Length; i++)
                {
                    var wedge = new Box(new Vector2(0f, r * 0.33f), new Vector2(r * 0.2f, r * 0.33f)).Turned(i * 60f, Vector2.Zero);
                    c.Fill(wedge.Within(new Circle(Vector2.Zero, r * 0.7f)), Rainbow[i]);
                }
                c.Outlined(new Circle(Vector2.Zero, r * 0.22f), White, e.outline, line * 0.6f);
                return;
        }
        // Tyre, studs, a steel disc with spokes, and the enamel hub.
        var robot = cannon is CanonCatalogue.LaserCutter or CanonCatalogue.AutoMissiles or CanonCatalogue.ElectricShock or CanonCatalogue.Soundwave;
        c.Outlined(new Circle(Vector2.Zero, r - line), Tyre, e.outline, line);
        // Ten studs, 36 degrees apart, centred at 0.78 of the radius so that they sit on the tyre
        // between the disc's edge at 0.62 and the outline.
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            c.Fill(new Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.78f, r * 0.06f), Hex(0x454857));
        }
        c.Fill(new Circle(Vector2.Zero, r * 0.62f), robot ? e.dark : Steel);
        // The plate and the spokes both start at the centre and stay inside the 0.62 disc: the
        // plate reaches 0.5 and the spokes 0.6. The hub has to come after them because it hides
        // their inner ends.
        if (robot)
            c.Fill(Polygon.Star(Vector2.Zero, 6, r * 0.5f, r * 0.43f, 0f), e.body);
        else
            for (var i = 0; i < 5; i++)
                c.Fill(new Box(new Vector2(0f, r * 0.3f), new Vector2(r * 0.07f, r * 0.3f), r * 0.05f).Turned(i * 72f, Vector2.Zero), SteelDark);
        c.Outlined(new Circle(Vector2.Zero, r * 0.24f), robot ? e.trim : e.body, e.outline, line * 0.7f);
        c.Fill(new Circle(new Vector2(-r * 0.07f, r * 0.07f), r * 0.08f), e.light);
    }

    // ---- slabs ----

    static void Slab(ArtCanvas c, int cannon)
    {
        // Shapes are laid out in shares of inner so that their outlines still fit the picture. The
        // full half size h is needed only for the bounds of half planes and for the place of the
        // rocket cart's tubes.
        var (e, h, line, inner) = Frame(c, cannon);
        switch (cannon)
        {
            case CanonCatalogue.LaserCutter:
                {
                    // A chamfered base with a glowing seam and vents.
                    var k = inner.Y * 0.5f;
                    // The top corners are cut by the same k along both axes, which makes them 45
                    // degree chamfers. With inner at 90 by 40, k is 20: the sides stop at height
                    // 20 and the top edge runs from -70 to 70.
                    var body = new Polygon(new(-inner.X, -inner.Y), new(inner.X, -inner.Y), new(inner.X, inner.Y - k), new(inner.X - k, inner.Y), new(-inner.X + k, inner.Y), new(-inner.X, inner.Y - k));
                    c.Outlined(body, Paint.Vertical(-inner.Y, e.dark, inner.Y, e.light), e.outline, line);
                    c.Fill(new Box(new Vector2(0f, 0f), new Vector2(inner.X, inner.Y * 0.09f)).Within(body), Hex(0x7FE8FF));
                    // A taller, translucent box laid over the thin seam makes the glow. Both are
                    // clipped to the body so that no light shows outside its outline.
                    c.Fill(new Box(new Vector2(0f, 0f), new Vector2(inner.X, inner.Y * 0.22f)).Within(body), Hex(0x7FE8FF, 0.35f), inner.Y * 0.1f);
                    for (var i = -2; i <= 2; i++)
                        c.Fill(new Box(new Vector2(i * inner.X * 0.16f, -inner.Y * 0.55f), new Vector2(inner.X * 0.04f, inner.Y * 0.2f), inner.X * 0.03f), e.outline.WithAlpha(0.7f));
                    return;
                }
            case CanonCatalogue.AutoMissiles:
                {
                    // An armoured trapezoid with hazard chevrons.
                    var body = new Polygon(new(-inner.X, -inner.Y), new(inner.X, -inner.Y), new(inner.X * 0.84f, inner.Y), new(-inner.X * 0.84f, inner.Y));
                    c.Outlined(body, e.body, e.outline, line);
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.6f), new Vector2(inner.X, inner.Y * 0.4f)).Within(body), e.dark);
                    // Seven chevrons, spaced by width but sized by height, so a wider slab spreads
                    // them out without stretching them. The outer two are centred at 0.78 of the
                    // half width and can cross the sloping sides, which is why they are clipped to
                    // the body.
                    for (var i = -3; i <= 3; i++)
                    {
                        var x = i * inner.X * 0.26f;
                        // A V with its tip at the bottom: the outer edge runs down to 0.05 of the
                        // half height and the inner edge only to 0.27, and the gap between them is
                        // the thickness of the stroke.
                        var chevron = new Polygon(new(x - inner.Y * 0.35f, inner.Y * 0.45f), new(x, inner.Y * 0.05f), new(x + inner.Y * 0.35f, inner.Y * 0.45f), new(x + inner.Y * 0.15f, inner.Y * 0.45f), new(x, inner.Y * 0.27f), new(x - inner.Y * 0.15f, inner.Y * 0.45f));
                        c.Fill(chevron.Within(body), e.trim);
                    }
                    Rivets(c, e, inner, body, line);
                    return;
                }
            case CanonCatalogue.Colorador:
                {
                    // A paint pot drawn over the barrel's foot, its rim dripping rainbow paint.
                    var pot = new Polygon(new(-inner.X * 0.86f, -inner.Y), new(inner.X * 0.86f, -inner.Y), new(inner.X, inner.Y * 0.7f), new(-inner.X, inner.Y * 0.7f));
                    c.Outlined(pot, Paint.Linear(new Vector2(-inner.X, 0f), e.light, new Vector2(inner.X, 0f), e.dark), e.outline, line);
                    var rim = new Box(new Vector2(0f, inner.Y * 0.72f), new Vector2(inner.X, inner.Y * 0.16f), inner.Y * 0.12f);
                    // Painted after the pot because it spans 0.56 to 0.88 of the half height and
                    // so hides the pot's flat top at 0.7.
                    c.Outlined(rim, Steel, e.outline, line * 0.7f);
                    for (var i = 0; i < Rainbow.Length; i++)
                    {
                        var x = -inner.X * 0.78f + i * inner.X * 0.31f;
                        // The remainder by three varies the length: the lower ends lie at 0.1,
                        // -0.15 and -0.4 of the half height, then repeat. Clipping to the pot
                        // keeps the paint off the background.
                        var drip = new Capsule(new Vector2(x, inner.Y * 0.5f), new Vector2(x, inner.Y * (0.1f - 0.25f * (i % 3))), inner.X * 0.07f);
                        c.Fill(drip.Within(pot), Rainbow[i]);
                    }
                    c.Outlined(Polygon.Star(new Vector2(0f, -inner.Y * 0.45f), 5, inner.Y * 0.34f, inner.Y * 0.15f), e.trim, e.outline, line * 0.5f);
                    return;
                }
            case CanonCatalogue.Plunger:
                {
                    // A low bucket carriage with a wooden rim.
                    var bucket = new Polygon(new(-inner.X * 0.9f, -inner.Y), new(inner.X * 0.9f, -inner.Y), new(inner.X, inner.Y * 0.5f), new(-inner.X, inner.Y * 0.5f));
                    c.Outlined(bucket, e.body, e.outline, line);
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.2f), new Vector2(inner.X, inner.Y * 0.12f)).Within(bucket), e.dark);
                    // The rim spans 0.32 to 0.92 of the half height, so it must follow the bucket
                    // to cover its top edge at 0.5.
                    c.Outlined(new Box(new Vector2(0f, inner.Y * 0.62f), new Vector2(inner.X, inner.Y * 0.3f), inner.Y * 0.3f), Paint.Vertical(0f, Hex(0x9A6330), inner.Y, e.trim), e.outline, line * 0.8f);
                    c.Fill(new Box(new Vector2(-inner.X * 0.5f, -inner.Y * 0.55f), new Vector2(inner.X * 0.2f, inner.Y * 0.12f), inner.Y * 0.1f), e.light);
                    return;
                }
            case CanonCatalogue.Tanker:
                {
                    // A hull on tracks, with a round turret on top.
                    var tracks = new Box(new Vector2(0f, -inner.Y * 0.45f), new Vector2(inner.X, inner.Y * 0.55f), inner.Y * 0.55f);
                    // The corner radius equals the box's half height, which turns both ends into
                    // half circles like a track running round its end wheels.
                    c.Outlined(tracks, Hex(0x3A3A30), e.outline, line);
                    // Upright bars become track links by clipping: only a band between 0.4 and 1.6
                    // outline widths inside the track's edge is kept, so they show along the rim
                    // and not across the middle. The step is a share of inner.X, so the loop needs
                    // a picture wider than zero to finish.
                    for (var x = -inner.X * 0.9f; x <= inner.X * 0.9f; x += inner.X * 0.12f)
                        c.Fill(new Box(new Vector2(x, -inner.Y * 0.45f), new Vector2(inner.X * 0.025f, inner.Y * 0.55f)).Within(tracks.Grown(-line * 0.4f).Minus(tracks.Grown(-line * 1.6f))), Hex(0x6A6A55));
                    var hull = new Polygon(new(-inner.X * 0.95f, -inner.Y * 0.1f), new(inner.X * 0.95f, -inner.Y * 0.1f), new(inner.X * 0.75f, inner.Y * 0.45f), new(-inner.X * 0.75f, inner.Y * 0.45f));
                    c.Outlined(hull, e.body, e.outline, line);
                    // An ellipse cut flat at 0.2 of the half height, with the part above kept,
                    // makes the turret. It comes after the hull, whose top is at 0.45, so its
                    // lower part overlaps the hull and looks seated in it. The half plane has no
                    // extent of its own, so it is given the picture's bounds.
                    c.Outlined(new Ellipse(new Vector2(0f, inner.Y * 0.5f), new Vector2(inner.X * 0.36f, inner.Y * 0.46f)).Within(new HalfPlane(new Vector2(0f, inner.Y * 0.2f), -Vector2.UnitY, new Bounds(-h, h))), e.light, e.outline, line);
                    c.Fill(Polygon.Star(new Vector2(inner.X * 0.55f, inner.Y * 0.17f), 5, inner.Y * 0.2f, inner.Y * 0.08f), White);
                    return;
                }
            case CanonCatalogue.Ufo:
                {
                    // A saucer with a ring of lights and a glass dome.
                    var dome = new Ellipse(new Vector2(0f, inner.Y * 0.15f), new Vector2(inner.X * 0.4f, inner.Y * 0.8f)).Within(new HalfPlane(new Vector2(0f, inner.Y * 0.1f), -Vector2.UnitY, new Bounds(-h, h)));
                    // The order here is dome, pilot, saucer. The dome is cut flat at 0.1 of the
                    // half height and the saucer's top reaches 0.17, so the saucer painted
                    // afterwards hides the straight cut.
                    c.Outlined(dome, Paint.Radial(new Vector2(-inner.X * 0.12f, inner.Y * 0.55f), inner.X * 0.45f, Hex(0xE8FFFF, 0.95f), Hex(0x5CC8E0, 0.8f)), e.outline, line);
                    // The little pilot.
                    c.Fill(new Ellipse(new Vector2(0f, inner.Y * 0.38f), new Vector2(inner.X * 0.12f, inner.Y * 0.22f)), e.trim);
                    c.Fill(new Circle(new Vector2(-inner.X * 0.045f, inner.Y * 0.42f), inner.Y * 0.06f), e.outline);
                    c.Fill(new Circle(new Vector2(inner.X * 0.045f, inner.Y * 0.42f), inner.Y * 0.06f), e.outline);
                    var saucer = new Ellipse(new Vector2(0f, -inner.Y * 0.25f), new Vector2(inner.X, inner.Y * 0.42f));
                    c.Outlined(saucer, Paint.Vertical(-inner.Y * 0.6f, e.dark, inner.Y * 0.1f, e.light), e.outline, line);
                    c.Fill(new Ellipse(new Vector2(0f, -inner.Y * 0.32f), new Vector2(inner.X, inner.Y * 0.1f)).Within(saucer), e.dark);
                    Color[] lights = [Hex(0xFF3B3B), Hex(0xFFE03C), e.trim, Hex(0x3FA9F5)];
                    // Seven lights centred on the middle one, from -0.81 to 0.81 of the half
                    // width. Four colours taken by remainder make the last three repeat the first
                    // three. The translucent halo is painted before its light so that the light
                    // stays crisp.
                    for (var i = 0; i < 7; i++)
                    {
                        var at = new Vector2((i - 3) * inner.X * 0.27f, -inner.Y * 0.3f);
                        c.Fill(new Circle(at, inner.Y * 0.14f), lights[i % lights.Length].WithAlpha(0.45f), inner.Y * 0.1f);
                        c.Fill(new Circle(at, inner.Y * 0.08f), lights[i % lights.Length]);
                    }
                    return;
                }
            case CanonCatalogue.FireworkRocket:
                {
                    // A festive cart with a launch tube at each side.
                    var cart = new Box(new Vector2(0f, -inner.Y * 0.45f), new Vector2(inner.X * 0.92f, inner.Y * 0.5f), inner.Y * 0.2f);
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        // The tube's place is a share of the full half width h.X, while its
                        // thickness uses inner.X. For a half size of 100 by 50 the tubes are
                        // centred at -69 and 69 and are about 12 wide to each side.
                        var x = side * 0.69f * h.X;
                        var tube = new Box(new Vector2(x, inner.Y * 0.15f), new Vector2(inner.X * 0.13f, inner.Y * 0.8f), inner.X * 0.04f);
                        c.Outlined(tube, Paint.Linear(new Vector2(x - inner.X * 0.13f, 0f), e.trim, new Vector2(x + inner.X * 0.13f, 0f), Hex(0xC77A00)), e.outline, line * 0.8f);
                        c.Fill(new Ellipse(new Vector2(x, inner.Y * 0.88f), new Vector2(inner.X * 0.09f, inner.Y * 0.07f)), e.outline);
                        for (var k = 0; k < 3; k++)
                            c.Fill(new Box(new Vector2(x, inner.Y * (-0.2f + 0.3f * k)), new Vector2(inner.X * 0.13f, inner.Y * 0.04f)).Within(tube), e.body);
                    }
                    // The cart is built before the loop but painted after it, so that it covers
                    // the feet of the tubes: they start at -0.65 of the half height and the cart's
                    // top is at 0.05.
                    c.Outlined(cart, e.body, e.outline, line);
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.1f), new Vector2(inner.X * 0.92f, inner.Y * 0.1f)).Within(cart), e.light);
                    for (var i = -2; i <= 2; i++)
                        c.Fill(Polygon.Star(new Vector2(i * inner.X * 0.32f, -inner.Y * 0.55f), 5, inner.Y * 0.2f, inner.Y * 0.08f), e.trim);
                    return;
                }
            case CanonCatalogue.ElectricShock:
                {
                    // Hazard stripes and a lightning bolt.
                    var body = new Box(Vector2.Zero, inner, inner.Y * 0.35f);
                    c.Outlined(body, e.body, e.outline, line);
                    // Leaning stripes, clipped to a low band inside the body. The loop starts and
                    // stops beyond the slab's sides so that the tilt leaves no bare corner. The
                    // step is 0.9 of inner.Y, so the count follows the slab's proportions, and the
                    // height must be above zero for the loop to advance.
                    for (var x = -inner.X * 1.2f; x < inner.X * 1.2f; x += inner.Y * 0.9f)
                        c.Fill(new Box(new Vector2(x, -inner.Y * 0.55f), new Vector2(inner.Y * 0.2f, inner.Y * 0.5f)).Turned(-35f, new Vector2(x, -inner.Y * 0.55f)).Within(new Box(new Vector2(0f, -inner.Y * 0.55f), new Vector2(inner.X, inner.Y * 0.28f)).Within(body)), e.trim);
                    // Both coordinates are shares of inner.Y, so the bolt keeps its shape however
                    // wide the slab is.
                    var bolt = new Polygon(new(-inner.Y * 0.1f, inner.Y * 0.85f), new(inner.Y * 0.35f, inner.Y * 0.85f), new(inner.Y * 0.1f, inner.Y * 0.35f), new(inner.Y * 0.4f, inner.Y * 0.35f), new(-inner.Y * 0.3f, -inner.Y * 0.3f), new(-inner.Y * 0.05f, inner.Y * 0.2f), new(-inner.Y * 0.35f, inner.Y * 0.2f));
                    c.Outlined(bolt, e.trim, e.outline, line * 0.5f);
                    return;
                }
            case CanonCatalogue.Soundwave:
                {
                    // A boombox: two speakers and a little display.
                    var body = new Box(Vector2.Zero, inner, inner.Y * 0.3f);
                    c.Outlined(body, Paint.Vertical(-inner.Y, e.dark, inner.Y, e.light), e.outline, line);
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                        Speaker(c, e, new Vector2(side * inner.X * 0.62f, -inner.Y * 0.05f), inner.Y * 0.78f, line * 0.6f);
                    c.Outlined(new Box(new Vector2(0f, inner.Y * 0.25f), new Vector2(inner.X * 0.2f, inner.Y * 0.3f), inner.Y * 0.1f), Hex(0x1A2A3A), e.outline, line * 0.5f);
                    // An equaliser whose bars share one foot. Centre and half height grow by the
                    // same 0.08 for each step towards the middle, so the bottoms stay at 0.07 of
                    // the half height while the tops rise through 0.23 and 0.39 to 0.55, the
                    // display's upper edge. Changing one of the two factors alone would lift or
                    // sink the bars.
                    for (var i = -2; i <= 2; i++)
                        c.Fill(new Box(new Vector2(i * inner.X * 0.07f, inner.Y * (0.15f + 0.08f * (2 - Math.Abs(i)))), new Vector2(inner.X * 0.025f, inner.Y * (0.08f + 0.08f * (2 - Math.Abs(i))))), e.trim);
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.55f), new Vector2(inner.X * 0.18f, inner.Y * 0.1f), inner.Y * 0.1f), e.trim);
                    return;
                }
            // Taken by a cannon that has no case above, so a new catalogue entry without its own
            // slab gets this carriage in its own colours.
            default:
                {
                    // The field cannon's carriage: rounded, with a trim stripe and two rivets.
                    var body = new Box(Vector2.Zero, inner, inner.Y * 0.5f);
                    c.Outlined(body, e.body, e.outline, line);
                    // The box reaches slightly below the body, to -1.02 of the half height, and is
                    // clipped to it, so the dark band follows the rounded lower corners.
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.62f), new Vector2(inner.X, inner.Y * 0.4f)).Within(body), e.dark);
                    c.Fill(new Box(new Vector2(0f, inner.Y * 0.55f), new Vector2(inner.X * 0.86f, inner.Y * 0.14f), inner.Y * 0.14f), e.light);
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.05f), new Vector2(inner.X * 0.6f, inner.Y * 0.16f), inner.Y * 0.16f), e.trim);
                    Rivets(c, e, inner, body, line);
                    return;
                }
        }
    }

    static void Rivets(ArtCanvas c, Enamel e, Vector2 inner, Shape body, float line)
    {
        // The place across follows the slab's width but the size follows its height, so the rivets
        // stay round. Clipping to the body stops them from sticking out past a sloping side.
        foreach (var x in (ReadOnlySpan<float>)[-0.82f, 0.82f])
            c.Outlined(new Circle(new Vector2(x * inner.X, -inner.Y * 0.05f), inner.Y * 0.17f).Within(body), Steel, e.outline, line * 0.5f);
    }

    /// <summary>A round speaker: rim, cone rings and a dust cap.</summary>
    static void Speaker(ArtCanvas c, Enamel e, Vector2 at, float r, float line)
    {
        // Discs shrink from 0.92 of the radius inwards, each covering the middle of the one
        // before, so this order must be kept. Stopping at 0.92 leaves some room for the rim's
        // outline within the radius the caller asked for.
        c.Outlined(new Circle(at, r * 0.92f), e.trim, e.outline, line);
        c.Fill(new Circle(at, r * 0.74f), Hex(0x2B2D3A));
        c.Fill(new Circle(at, r * 0.55f).Edge(r * 0.06f), Hex(0x5A5F73));
        c.Fill(new Circle(at, r * 0.3f), Paint.Radial(at + new Vector2(-r * 0.08f, r * 0.08f), r * 0.3f, Hex(0x9AA3B5), Hex(0x3A3F4B)));
    }

    // ---- barrels ----

    static void Gun(ArtCanvas c, int cannon)
    {
        var (e, h, line, inner) = Frame(c, cannon);
        switch (cannon)
        {
            case CanonCatalogue.LaserCutter:
                {
                    // A robot's head: a dome with one red lens.
                    var head = new Box(new Vector2(0f, -inner.Y * 0.2f), new Vector2(inner.X, inner.Y * 0.8f), inner.X * 0.7f);
                    c.Outlined(head, Paint.Linear(new Vector2(-inner.X, 0f), e.light, new Vector2(inner.X, 0f), e.dark), e.outline, line);
                    c.Outlined(new Circle(new Vector2(0f, inner.Y * 0.1f), inner.X * 0.42f), Hex(0x1A1C25), e.outline, line * 0.5f);
                    // The lens is smaller than the dark socket by 0.08 of the half width and
                    // shares its centre, which leaves an even dark ring. The glint above and to
                    // the left comes last.
                    c.Fill(new Circle(new Vector2(0f, inner.Y * 0.1f), inner.X * 0.34f), Paint.Radial(new Vector2(0f, inner.Y * 0.1f), inner.X * 0.34f, Hex(0xFFD0D0), e.trim));
                    c.Fill(new Circle(new Vector2(-inner.X * 0.1f, inner.Y * 0.2f), inner.X * 0.08f), White);
                    c.Fill(new Capsule(new Vector2(0f, inner.Y * 0.7f), new Vector2(0f, inner.Y * 0.95f), inner.X * 0.06f), e.outline);
                    c.Fill(new Circle(new Vector2(0f, inner.Y * 0.95f), inner.X * 0.1f), e.trim);
                    return;
                }
            case CanonCatalogue.AutoMissiles:
                {
                    // A radar dish on a mast.
                    c.Outlined(new Box(new Vector2(0f, -inner.Y * 0.35f), new Vector2(inner.X * 0.22f, inner.Y * 0.65f)), e.dark, e.outline, line * 0.7f);
                    // Taking a slightly narrower, higher ellipse out of the first leaves a
                    // crescent that opens upwards. On the centre line it runs from 0.15 to 0.48 of
                    // the half height.
                    var dish = new Ellipse(new Vector2(0f, inner.Y * 0.5f), new Vector2(inner.X, inner.Y * 0.35f)).Minus(new Ellipse(new Vector2(0f, inner.Y * 0.78f), new Vector2(inner.X * 0.9f, inner.Y * 0.3f)));
                    c.Outlined(dish, Steel, e.outline, line * 0.7f);
                    c.Fill(new Capsule(new Vector2(0f, inner.Y * 0.4f), new Vector2(0f, inner.Y * 0.85f), inner.X * 0.06f), e.outline);
                    c.Fill(new Circle(new Vector2(0f, inner.Y * 0.87f), inner.X * 0.13f), e.trim);
                    return;
                }
            case CanonCatalogue.Colorador:
                {
                    // A rainbow barrel.
                    var barrel = new Box(Vector2.Zero, new Vector2(inner.X * 0.72f, inner.Y), inner.X * 0.3f);
                    c.Outlined(barrel, White, e.outline, line);
                    for (var i = 0; i < Rainbow.Length; i++)
                    {
                        // The barrel is divided into sevenths, one more than there are colours.
                        // The first stripe is centred at -0.857 of the half height and the sixth
                        // at 0.571, and as each is a seventh of the height they touch without
                        // gaps. The free seventh at the top is left for the steel mouth. Colours
                        // are read backwards so that the table's first one is uppermost.
                        var y = -inner.Y + (i + 0.5f) * inner.Y * 2f / (Rainbow.Length + 1);
                        c.Fill(new Box(new Vector2(0f, y), new Vector2(inner.X, inner.Y / (Rainbow.Length + 1))).Within(barrel), Rainbow[Rainbow.Length - 1 - i]);
                    }
                    c.Outlined(new Box(new Vector2(0f, inner.Y * 0.86f), new Vector2(inner.X, inner.Y * 0.12f), inner.Y * 0.06f), Steel, e.outline, line * 0.8f);
                    c.Fill(new Box(new Vector2(-inner.X * 0.35f, 0f), new Vector2(inner.X * 0.1f, inner.Y * 0.7f), inner.X * 0.1f), White.WithAlpha(0.45f));
                    return;
                }
            case CanonCatalogue.Plunger:
                {
                    // A wooden handle under a big red rubber cup.
                    c.Outlined(new Box(new Vector2(0f, -inner.Y * 0.35f), new Vector2(inner.X * 0.2f, inner.Y * 0.65f), inner.X * 0.1f), Paint.Linear(new Vector2(-inner.X * 0.2f, 0f), e.trim, new Vector2(inner.X * 0.2f, 0f), Hex(0x8A5A2E)), e.outline, line * 0.8f);
                    // The upper half of an ellipse, cut flat at 0.25 of the half height, joined
                    // with a small block at the cut so that both share one outline.
                    var cup = new Ellipse(new Vector2(0f, inner.Y * 0.25f), new Vector2(inner.X, inner.Y * 0.75f))
                        .Within(new HalfPlane(new Vector2(0f, inner.Y * 0.25f), -Vector2.UnitY, new Bounds(-h, h)))
                        .Or(new Box(new Vector2(0f, inner.Y * 0.28f), new Vector2(inner.X * 0.26f, inner.Y * 0.08f)));
                    // A half turn about 0.6 maps a height y to 1.2 - y: the flat edge moves from
                    // 0.25 to 0.95 and the round end from 1.0 to 0.2. The cup then opens upwards
                    // and its round end covers the top of the handle at 0.3.
                    var flipped = cup.Turned(180f, new Vector2(0f, inner.Y * 0.6f));
                    c.Outlined(flipped, Paint.Linear(new Vector2(-inner.X, 0f), e.light, new Vector2(inner.X, 0f), e.dark), e.outline, line);
                    c.Fill(new Ellipse(new Vector2(0f, inner.Y * 0.93f), new Vector2(inner.X * 0.8f, inner.Y * 0.06f)), e.outline);
                    c.Fill(new Ellipse(new Vector2(-inner.X * 0.45f, inner.Y * 0.65f), new Vector2(inner.X * 0.14f, inner.Y * 0.1f)), White.WithAlpha(0.6f));
                    return;
                }
            case CanonCatalogue.Tanker:
                {
                    // A long thin barrel with a muzzle brake.
                    c.Outlined(new Box(new Vector2(0f, -inner.Y * 0.05f), new Vector2(inner.X * 0.45f, inner.Y * 0.85f), inner.X * 0.2f), Paint.Linear(new Vector2(-inner.X * 0.45f, 0f), e.light, new Vector2(inner.X * 0.45f, 0f), e.dark), e.outline, line * 0.6f);
                    c.Outlined(new Box(new Vector2(0f, inner.Y * 0.84f), new Vector2(inner.X * 0.8f, inner.Y * 0.12f), inner.X * 0.15f), e.trim, e.outline, line * 0.6f);
                    c.Fill(new Box(new Vector2(0f, inner.Y * 0.84f), new Vector2(inner.X * 0.8f, inner.Y * 0.025f)), e.outline);
                    return;
                }
            case CanonCatalogue.Ufo:
                {
                    // A ray emitter: rings on a rod, a green glow at its tip.
                    c.Outlined(new Box(new Vector2(0f, -inner.Y * 0.15f), new Vector2(inner.X * 0.3f, inner.Y * 0.8f), inner.X * 0.2f), e.dark, e.outline, line * 0.6f);
                    // Three rings at -0.5, -0.15 and 0.2 of the half height, narrowing from 0.9 to
                    // 0.6 of the half width towards the tip.
                    for (var k = 0; k < 3; k++)
                        c.Outlined(new Ellipse(new Vector2(0f, inner.Y * (-0.5f + 0.35f * k)), new Vector2(inner.X * (0.9f - 0.15f * k), inner.Y * 0.08f)), Steel, e.outline, line * 0.4f);
                    c.Fill(new Circle(new Vector2(0f, inner.Y * 0.75f), inner.X * 0.9f), Paint.Radial(new Vector2(0f, inner.Y * 0.75f), inner.X * 0.9f, e.trim.WithAlpha(0.8f), e.trim.WithAlpha(0f)));
                    c.Outlined(new Circle(new Vector2(0f, inner.Y * 0.75f), inner.X * 0.42f), Paint.Radial(new Vector2(-inner.X * 0.1f, inner.Y * 0.82f), inner.X * 0.42f, White, e.trim), e.outline, line * 0.5f);
                    return;
                }
            case CanonCatalogue.FireworkRocket:
                {
                    // A big striped rocket with fins and a gold nose.
                    var body = new Box(new Vector2(0f, -inner.Y * 0.15f), new Vector2(inner.X * 0.6f, inner.Y * 0.6f), inner.X * 0.2f);
                    var nose = new Polygon(new(-inner.X * 0.6f, inner.Y * 0.42f), new(inner.X * 0.6f, inner.Y * 0.42f), new(0f, inner.Y));
                    var fins = new Polygon(new(-inner.X, -inner.Y), new(-inner.X * 0.55f, -inner.Y * 0.35f), new(inner.X * 0.55f, -inner.Y * 0.35f), new(inner.X, -inner.Y));
                    // Fins and nose go first because the body overlaps both and hides their
                    // straight joining edges. The nose starts at 0.42 of the half height, just
                    // under the body's top at 0.45.
                    c.Outlined(fins, e.dark, e.outline, line);
                    c.Outlined(nose, e.trim, e.outline, line);
                    c.Outlined(body, White, e.outline, line);
                    for (var k = 0; k < 3; k++)
                        c.Fill(new Box(new Vector2(0f, inner.Y * (-0.6f + 0.33f * k)), new Vector2(inner.X, inner.Y * 0.08f)).Turned(-20f, new Vector2(0f, inner.Y * (-0.6f + 0.33f * k))).Within(body), e.body);
                    c.Fill(Polygon.Star(new Vector2(0f, inner.Y * 0.15f), 5, inner.X * 0.35f, inner.X * 0.15f), e.trim);
                    return;
                }
            case CanonCatalogue.ElectricShock:
                Coil(c, e, inner, line, Steel);
                return;
            case CanonCatalogue.Soundwave:
                {
                    // A horn loudspeaker flaring upwards.
                    var horn = new Polygon(new(-inner.X * 0.3f, -inner.Y), new(inner.X * 0.3f, -inner.Y), new(inner.X, inner.Y * 0.75f), new(-inner.X, inner.Y * 0.75f));
                    c.Outlined(horn, Paint.Linear(new Vector2(-inner.X, 0f), e.light, new Vector2(inner.X, 0f), e.dark), e.outline, line);
                    // The ellipse is centred on the horn's straight top edge and just as wide, so
                    // it hides that edge and makes the mouth look round.
                    c.Outlined(new Ellipse(new Vector2(0f, inner.Y * 0.75f), new Vector2(inner.X, inner.Y * 0.22f)), e.trim, e.outline, line * 0.8f);
                    c.Fill(new Ellipse(new Vector2(0f, inner.Y * 0.75f), new Vector2(inner.X * 0.7f, inner.Y * 0.13f)), Hex(0x2B2D3A));
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.45f), new Vector2(inner.X * 0.5f, inner.Y * 0.05f)).Within(horn), e.trim);
                    return;
                }
            default:
                {
                    // The field cannon's barrel: a tapered tube with two bands and a steel mouth.
                    var barrelHalf = new Vector2(inner.X * 0.7f, inner.Y * 0.92f);
                    var barrel = new Box(new Vector2(0f, -inner.Y * 0.05f), barrelHalf, inner.X * 0.3f);
                    c.Outlined(barrel, Paint.Linear(new Vector2(-barrelHalf.X, 0f), e.light, new Vector2(barrelHalf.X, 0f), e.dark), e.outline, line);
                    c.Fill(new Box(new Vector2(-barrelHalf.X * 0.45f, -inner.Y * 0.05f), new Vector2(barrelHalf.X * 0.16f, barrelHalf.Y * 0.8f), barrelHalf.X * 0.16f), e.light.WithAlpha(0.9f));
                    foreach (var y in (ReadOnlySpan<float>)[-0.35f, 0.15f])
                        c.Fill(new Box(new Vector2(0f, inner.Y * y), new Vector2(barrelHalf.X, inner.Y * 0.05f)).Within(barrel), e.trim);
                    // The mouth ring spans 0.68 to 0.92 of the half height and is painted last to
                    // cover the barrel's upper end at 0.87.
                    c.Outlined(new Box(new Vector2(0f, inner.Y * 0.8f), new Vector2(inner.X * 0.92f, inner.Y * 0.12f), inner.Y * 0.06f), Steel, e.outline, line);
                    return;
                }
        }
    }

    /// <summary>A tesla coil: copper windings on a post, a ball on top.</summary>
    static void Coil(ArtCanvas c, Enamel e, Vector2 inner, float line, Color ball)
    {
        // Serves as both barrel and hand of the same cannon, and the caller chooses the ball's
        // colour. The base is painted after the post and windings so that it covers the post's
        // foot.
        c.Outlined(new Box(new Vector2(0f, -inner.Y * 0.15f), new Vector2(inner.X * 0.45f, inner.Y * 0.6f), inner.X * 0.15f), Hex(0xB8652A), e.outline, line * 0.7f);
        for (var k = 0; k < 6; k++)
            c.Fill(new Box(new Vector2(0f, inner.Y * (-0.65f + 0.2f * k)), new Vector2(inner.X * 0.45f, inner.Y * 0.035f)).Turned(-8f, new Vector2(0f, inner.Y * (-0.65f + 0.2f * k))), Hex(0xFFB070));
        c.Outlined(new Box(new Vector2(0f, -inner.Y * 0.85f), new Vector2(inner.X * 0.75f, inner.Y * 0.15f), inner.Y * 0.05f), e.trim, e.outline, line * 0.7f);
        // The centre lies one ball radius below the top of the inner area, so the ball just
        // touches it. With inner at 40 by 60 the centre is at 40 and the ball runs from 20 to 60,
        // overlapping the post, which ends at 27.
        var top = new Vector2(0f, inner.Y - inner.X * 0.5f);
        c.Fill(new Circle(top, inner.X * 0.75f), Hex(0x7FE8FF, 0.5f), inner.X * 0.3f);
        c.Outlined(new Circle(top, inner.X * 0.5f), Paint.Radial(top + new Vector2(-inner.X * 0.15f, inner.X * 0.15f), inner.X * 0.5f, White, ball), e.outline, line * 0.6f);
    }

    // ---- robot arms and hands ----

    static void Arm(ArtCanvas c, int cannon)
    {
        var e = Enamel.Of(cannon);
        var h = c.Half;
        var line = Line(h);
        var r = h.Y - line * 1.2f;
        // The end centres lie one half height in from the sides, so the round ends fit. A half
        // size of 100 by 30 gives a line of 4.2, a radius of 24.96 and centres at -70 and 70; with
        // its outline the arm ends at 99.16. The picture must be at least as wide as it is high,
        // or the two centres change sides.
        var a = new Vector2(-h.X + h.Y, 0f);
        var b = new Vector2(h.X - h.Y, 0f);
        c.Outlined(new Capsule(a, b, r), e.body, e.outline, line);
        c.Fill(new Capsule(a + new Vector2(0f, r * 0.4f), b + new Vector2(0f, r * 0.4f), r * 0.22f), e.light);
        // The cuff is a plain box as high as the arm, clipped to the same capsule so that it
        // cannot cross the outline.
        c.Fill(new Box(Vector2.Zero, new Vector2(r * 0.35f, r)).Within(new Capsule(a, b, r)), e.trim);
        foreach (var end in (ReadOnlySpan<Vector2>)[a, b])
            c.Outlined(new Circle(end, r * 0.5f), Steel, e.outline, line * 0.6f);
    }

    /// <summary>The robot's hands point up and show its weapon.</summary>
    static void Hand(ArtCanvas c, int cannon)
    {
        var (e, h, line, inner) = Frame(c, cannon);
        switch (cannon)
        {
            case CanonCatalogue.AutoMissiles:
                {
                    // A pod with two missiles ready.
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        var x = side * inner.X * 0.45f;
                        // Tube and nose are joined into one shape first, so a single outline runs
                        // round the whole missile with no line between them.
                        var missile = new Box(new Vector2(x, inner.Y * 0.35f), new Vector2(inner.X * 0.24f, inner.Y * 0.45f), inner.X * 0.2f)
                            .Or(new Polygon(new(x - inner.X * 0.24f, inner.Y * 0.6f), new(x + inner.X * 0.24f, inner.Y * 0.6f), new(x, inner.Y)));
                        c.Outlined(missile, White, e.outline, line * 0.6f);
                        // The same nose triangle again, shrunk by a fifth of an outline width so
                        // that the red stays clear of the dark edge.
                        c.Fill(new Polygon(new(x - inner.X * 0.24f, inner.Y * 0.6f), new(x + inner.X * 0.24f, inner.Y * 0.6f), new(x, inner.Y)).Grown(-line * 0.2f), Hex(0xFF3B3B));
                    }
                    var pod = new Box(new Vector2(0f, -inner.Y * 0.35f), new Vector2(inner.X, inner.Y * 0.6f), inner.X * 0.2f);
                    // Painted after the missiles, whose lower ends reach down to -0.1 of the half
                    // height. The pod's top is at 0.25, so they appear to stand inside it.
                    c.Outlined(pod, e.body, e.outline, line);
                    c.Fill(new Box(new Vector2(0f, -inner.Y * 0.35f), new Vector2(inner.X, inner.Y * 0.1f)).Within(pod), e.trim);
                    return;
                }
            case CanonCatalogue.ElectricShock:
                Coil(c, e, inner, line, Hex(0x7FE8FF));
                return;
            case CanonCatalogue.Soundwave:
                // The smaller inner side becomes the radius, so the speaker stays round and fits a
                // picture of any proportions.
                Speaker(c, e, Vector2.Zero, MathF.Min(inner.X, inner.Y), line * 0.7f);
                return;
            // Serves the laser robot and also any cannon without a case above, in that cannon's
            // own colours.
            default:
                {
                    // A laser emitter: a grooved tube, a red glow at its mouth.
                    var tube = new Box(new Vector2(0f, -inner.Y * 0.1f), new Vector2(inner.X * 0.7f, inner.Y * 0.85f), inner.X * 0.3f);
                    c.Outlined(tube, Paint.Linear(new Vector2(-inner.X, 0f), e.light, new Vector2(inner.X, 0f), e.dark), e.outline, line);
                    for (var k = 0; k < 3; k++)
                        c.Fill(new Box(new Vector2(0f, inner.Y * (-0.6f + 0.28f * k)), new Vector2(inner.X * 0.7f, inner.Y * 0.04f)).Within(tube), e.outline.WithAlpha(0.6f));
                    var mouth = new Vector2(0f, inner.Y * 0.8f);
                    // The glow goes over the tube's end and is twice as wide as the bright mouth,
                    // which is painted on top and leaves a ring of light round it.
                    c.Fill(new Circle(mouth, inner.X * 1.1f), e.trim.WithAlpha(0.55f), inner.X * 0.5f);
                    c.Outlined(new Circle(mouth, inner.X * 0.55f), Paint.Radial(mouth, inner.X * 0.55f, Hex(0xFFE0E0), e.trim), e.outline, line * 0.6f);
                    return;
                }
        }
    }
}
