/*
 * Turns a sprite id into a picture by finding a drawing action for the id and running it on a
 * canvas. Render makes the canvas and hands it to Draw, which asks TryGetDrawing; that tries the
 * table, the ball bands, the avatars and last CannonArt, and an id unknown to all of them is
 * painted as a checkerboard. Drawings paint from back to front, so the order of fills decides what
 * covers what. Sprites measure themselves mostly in fractions of the canvas's half size, while
 * skies, floor and wall use fixed world units. Scattered details come from seeded number
 * sequences, so the order of those calls is part of the picture.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Desktop.Art;

/// <summary>
/// The drawing of every sprite id, in one flat style: saturated colours, dark outlines, one small
/// highlight. Pictures the game tints (balls, explosions, bars) are drawn in neutral greys so the tint
/// gives their colour. The cannons' pieces are drawn by <see cref="CannonArt"/>.
/// </summary>
internal static partial class ArtBook
{
    /// <summary>Texture density: sharp at full-screen sizes, yet no texture side above <see cref="MaxSide"/>.</summary>
    public const float MaxPixelsPerUnit = 256f;
    public const int MaxSide = 1024;

    /// <summary>
    /// The entries are only stored here and run when a sprite is drawn, so they may use static
    /// fields that are initialised further down. A key written twice does not throw: the indexer
    /// form lets the later entry replace the earlier one.
    /// </summary>
    static readonly Dictionary<string, Action<ArtCanvas>> Drawings = WithIcons(new()
    {
        [Sprites.BallNormal0] = c => Ball(c, BallLook.Plain),
        [Sprites.BallNormal1] = c => Ball(c, BallLook.Banded),
        [Sprites.BallSpecial] = c => Ball(c, BallLook.Starred),
        [Sprites.BallBoss] = BossBall,
        [Sprites.BallFaceOpen] = Face,
        [Sprites.BallFaceWink] = Eyelids,
        [Sprites.BallSpecialMarker] = c => GoldStar(c, Vector2.Zero, c.Half.Y * 0.95f),
        [Sprites.BossSnowBody] = BossSnowBody,
        [Sprites.BossSnowFace] = BossSnowFace,
        [Sprites.BossSnowHat] = BossSnowHat,
        [Sprites.BossSnowArm] = BossSnowArm,
        [Sprites.BossSnowMitten] = BossSnowMitten,
        [Sprites.SnowBomb0] = c => SnowBomb(c, Hex(0x3D8BFF), Hex(0x1A4BA0), flip: false),
        [Sprites.SnowBomb1] = c => SnowBomb(c, Hex(0x8A5CF0), Hex(0x46238F), flip: true),
        [Sprites.Bullet0] = c => Bullet(c, Hex(0xFFB020), Hex(0xFFF3B0)),
        [Sprites.Bullet1] = c => Bullet(c, Hex(0x26C6F9), Hex(0xD8F7FF)),
        [Sprites.Bullet2] = c => Bullet(c, Hex(0xFF3D7F), Hex(0xFFE0EC)),
        [Sprites.Coin0] = c => Coin(c, Vector2.Zero, c.Half.Y * 0.94f, 1f),
        [Sprites.Coin1] = c => Coin(c, Vector2.Zero, c.Half.Y * 0.94f, 0.6f),
        [Sprites.Coin2] = c => Coin(c, Vector2.Zero, c.Half.Y * 0.94f, 0.22f),
        [Sprites.Gem] = c => Gem(c, Vector2.Zero, c.Half.Y * 0.94f),
        [Sprites.CannonMuzzle] = MuzzleFlash,
        [Sprites.CannonShield] = Shield,
        [Sprites.CannonStun] = Stun,
        [Sprites.BgDay0] = DaySky,
        [Sprites.BgDay1] = AfternoonSky,
        [Sprites.BgNight0] = NightSky,
        [Sprites.BgSeason0] = WinterSky,
        [Sprites.BgSeason1] = BlossomSky,
        [Sprites.BgBoss0] = c => BossSky(c, Hex(0xC0262E), Hex(0x250A38), Hex(0xFF6A3D), Hex(0xE04A2A), Hex(0x1A0722)),
        [Sprites.BgBoss1] = c => BossSky(c, Hex(0x7A2CC0), Hex(0x0E0A30), Hex(0x8EF0FF), Hex(0x5CC8E0), Hex(0x120A26)),
        [Sprites.DecoCloud] = c => Cloud(c, new Vector2(0f, c.Half.Y * 0.06f), c.Half.Y * 1.55f, Grey(1f)),
        [Sprites.DecoBalloon] = HotAirBalloon,
        [Sprites.DecoBird] = Bird,
        [Sprites.DecoStar] = TwinkleStar,
        [Sprites.DecoSnowman] = Snowman,
        [Sprites.DecoSnowflake] = Snowflake,
        [Sprites.DecoPetal] = Petal,
        [Sprites.ArenaFloor] = Floor,
        [Sprites.ArenaWall] = Wall,
        [Sprites.FxExplosion] = Explosion,
        [Sprites.FxDust] = Dust,
        [Sprites.FxSpark] = Spark,
        [Sprites.FxGlow] = Glow,
        [Sprites.FxMissile] = WeaponArt.Missile,
        [Sprites.FxRocket] = WeaponArt.Rocket,
        [Sprites.FxFireworkSpark] = WeaponArt.FireworkSpark,
        [Sprites.FxSoundWave] = WeaponArt.SoundWave,
        [Sprites.FxLaserHit] = WeaponArt.LaserHit,
        [Sprites.FxShock] = WeaponArt.Shock,
        [Sprites.ItemPow] = c => ItemArt.Pow(c, empty: false),
        [Sprites.ItemPowEmpty] = c => ItemArt.Pow(c, empty: true),
        [Sprites.ItemShield] = c => ItemArt.Shield(c, empty: false),
        [Sprites.ItemShieldEmpty] = c => ItemArt.Shield(c, empty: true),
        [Sprites.ItemBomb] = c => ItemArt.Bomb(c, empty: false),
        [Sprites.ItemBombEmpty] = c => ItemArt.Bomb(c, empty: true),
        [Sprites.ItemMagnet] = c => ItemArt.Magnet(c, empty: false),
        [Sprites.ItemMagnetEmpty] = c => ItemArt.Magnet(c, empty: true),
        [Sprites.PickupPower] = ItemArt.PickupPower,
        [Sprites.PickupBoss] = ItemArt.PickupBoss,
        [Sprites.PickupFreeze] = ItemArt.PickupFreeze,
        [Sprites.FxBombFlash] = ItemArt.BombFlash,
        [Sprites.FxMagnetField] = ItemArt.MagnetField,
        [Sprites.UiPanel] = Panel,
        [Sprites.UiButton] = c => Button(c, Hex(0x4CD964), Hex(0x2E9E48), Hex(0x1A5E2B)),
        [Sprites.UiButtonYellow] = c => Button(c, Hex(0xFFC93C), Hex(0xD99A14), Hex(0x7A4E00)),
        [Sprites.UiButtonBlue] = c => Button(c, Hex(0x3FA9F5), Hex(0x1F78C1), Hex(0x0C3F70)),
        [Sprites.UiIconCoin] = c => Coin(c, Vector2.Zero, c.Half.Y * 0.9f, 1f),
        [Sprites.UiIconGem] = c => Gem(c, Vector2.Zero, c.Half.Y * 0.9f),
        [Sprites.UiIconTrophy] = Trophy,
        [Sprites.UiBarBack] = BarBack,
        [Sprites.UiBarFill] = BarFill,
        [Sprites.UiCircle] = c => c.Fill(new Circle(Vector2.Zero, c.Half.Y * 0.96f), Color.white),
        [Sprites.UiIconStar] = c => GoldStar(c, Vector2.Zero, c.Half.Y * 0.98f),
        [Sprites.UiIconBall] = IconBall,
        [Sprites.UiIconUpgrade] = IconUpgrade,
        [Sprites.UiIconPlay] = IconPlay,
        [Sprites.UiIconFlag] = IconFlag,
        [Sprites.UiIconCheck] = IconCheck,
        [Sprites.UiIconGift] = IconGift,
    });

    /// <summary>
    /// Fills and returns the very dictionary it is given, so the field above can be built in a
    /// single expression.
    /// </summary>
    static Dictionary<string, Action<ArtCanvas>> WithIcons(Dictionary<string, Action<ArtCanvas>> drawings)
    {
        // This runs while the static fields are still being initialised, before AvatarColours and
        // FaceInk below have their values. Icon entries may use those inside their drawing
        // actions, but reading them while adding the entries would give empty values.
        AddIcons(drawings);
        return drawings;
    }

    /// <summary>The versus avatars' colours, in the order of their ids.</summary>
    static readonly Color[] AvatarColours = [Hex(0xFF8A2A), Hex(0x3D8BFF), Hex(0x2FC46A), Hex(0xE23BB0), Hex(0xFFCC2E), Hex(0x8A44E8)];

    /// <summary>The drawing of a sprite id, or false when the book has none.</summary>
    public static bool TryGetDrawing(string id, out Action<ArtCanvas> draw)
    {
        // The table is asked first, so an entry there wins over a band or avatar with the same id.
        // On a miss the lookup leaves draw null, and one of the later steps has to set it.
        if (Drawings.TryGetValue(id, out draw!)) return true;
        var band = Array.IndexOf(Sprites.BallBands, id);
        // The position in the list is the band number, which the action captures and BandedBall
        // turns into a pattern.
        if (band >= 0)
        {
            draw = c => BandedBall(c, band);
            return true;
        }
        var avatar = Array.IndexOf(Sprites.UiAvatars, id);
        if (avatar >= 0)
        {
            // The remainder lets the colours repeat when there are more avatars than colours: with
            // six colours, index 6 takes the first one again.
            var colour = AvatarColours[avatar % AvatarColours.Length];
            draw = c => FacedBall(c, colour);
            return true;
        }
        // The last resort, so its answer is the method's answer.
        return CannonArt.TryGetDrawing(id, out draw);
    }

    /// <summary>
    /// Interface pieces that keep their corners when stretched: the share of the picture's side that is
    /// corner on each edge (drawn scaled with the rectangle's shorter side); 0 for pictures drawn stretched.
    /// </summary>
    public static float SliceBorder(string id) => id switch
    {
        Sprites.UiPanel or Sprites.UiButton or Sprites.UiButtonYellow or Sprites.UiButtonBlue or Sprites.UiTile or Sprites.UiTileToday => 0.3f,
        Sprites.UiBarBack or Sprites.UiBarFill => 0.45f,
        _ => 0f,
    };

    /// <summary>
    /// Sprites up to 4 units on their longer side get the full 256 pixels per unit, since 1024 / 4
    /// = 256. Larger ones are thinned to fit: 10 by 12 units gives 1024 / 12, about 85. A zero size
    /// divides to infinity, and the cap still answers 256.
    /// </summary>
    public static float PixelsPerUnitFor(Vector2 size) => MathF.Min(MaxPixelsPerUnit, MaxSide / MathF.Max(size.X, size.Y));

    /// <summary>Draws a sprite id at its world size; an id without a drawing gets the loud checkerboard.</summary>
    public static ArtCanvas Render(string id, Vector2 size, float pixelsPerUnit)
    {
        // The density is taken as given and not held to MaxSide here; a caller that wants the
        // limit gets its value from PixelsPerUnitFor.
        var canvas = new ArtCanvas(size, pixelsPerUnit);
        Draw(id, canvas);
        return canvas;
    }

    /// <summary>Draws a sprite id into a canvas of its size (or a band of one); an id without a drawing gets the loud checkerboard.</summary>
    public static void Draw(string id, ArtCanvas canvas)
    {
        // A miss is not an error: the picture is still painted, so an id without a drawing shows
        // up on screen instead of stopping the caller.
        if (TryGetDrawing(id, out var draw)) draw(canvas);
        else Missing(canvas);
    }

    /// <summary>
    /// The number holds red, green and blue only, and opacity comes separately: Hex(0xFFFFFF,
    /// 0.35f) is a white at 35 percent.
    /// </summary>
    static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb).WithAlpha(alpha);
    /// <summary>
    /// Runs from 0 for black to 1 for white. With a low alpha, Grey(0f, ...) serves as the drop
    /// shadow of panels and buttons.
    /// </summary>
    static Color Grey(float v, float alpha = 1f) => new(v, v, v, alpha);

    // The face's eyes, as fractions of its half height: both faces and the lids share them.
    const float EyeX = 0.62f, EyeY = 0.28f;
    /// <summary>
    /// Shared by the open face and the lash line of the eyelids, so the two match when one is laid
    /// over the other. Snowman holds the same colour as its own literal, which a change here does
    /// not reach.
    /// </summary>
    static readonly Color FaceInk = Color.FromHex(0x241A33);

    /// <summary>Repeatable scatter of decorations, so every run draws the same picture.</summary>
    struct Scatter(uint seed)
    {
        /// <summary>
        /// The seed must not be zero: the shifts and exclusive-ors in Next turn zero into zero, and
        /// every value would be the same. As this is a mutable struct, passing it by value would
        /// copy the state, and both copies would then give the same numbers.
        /// </summary>
        uint _s = seed;

        public float Next()
        {
            // One xorshift step with the shifts 13, 17 and 5, which goes through all non-zero
            // 32-bit states before repeating. From seed 1 the state becomes 8193, stays so through
            // the right shift, and ends as 270369.
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            // Keeps the low 24 bits, which a float holds exactly, and divides by 2^24, so the
            // result is at least 0 and below 1. State 270369 gives about 0.016.
            return (_s & 0xFFFFFF) / (float)0x1000000;
        }

        /// <summary>
        /// Takes one number from the sequence per call. Adding, removing or reordering calls on the
        /// same Scatter therefore shifts all values after that point and changes the picture, even
        /// where the new call itself draws nothing.
        /// </summary>
        public float Range(float min, float max) => min + (max - min) * Next();
    }

    // ---- balls: neutral greys, tinted by the game with the ball's colour band ----

    enum BallLook { Plain, Banded, Starred }

    /// <summary>
    /// Draws the tintable ball in three layers: body, mark, highlight. Plain has no branch of its
    /// own and simply gets no mark.
    /// </summary>
    static void Ball(ArtCanvas c, BallLook look)
    {
        // The 0.97 leaves a narrow margin between the ball and the edge of the picture;
        // BandedBall, FacedBall and BossBall use the same share, so their outer sizes agree.
        var r = c.Half.Y * 0.97f;
        BallBody(c, r, Color.white);
        if (look == BallLook.Banded)
            c.Fill(new Circle(Vector2.Zero, r * 0.6f).Edge(r * 0.1f), Grey(0.7f));
        if (look == BallLook.Starred)
        {
            var star = Polygon.Star(new Vector2(0f, -r * 0.04f), 5, r * 0.56f, r * 0.25f);
            c.Outlined(star, Grey(1f), Grey(0.62f), r * 0.05f);
        }
        // Comes after the mark, so that the shine lies on top of it.
        BallHighlight(c, r);
    }

    /// <summary>
    /// The plain ball with its band's pattern in a ring round the middle, which stays clear for the number and
    /// the face: none for the weakest band, then more ink band by band (three dots, six dots, six spokes, a
    /// ring, a ring with dots, two rings), so the bands part by shape as well as by colour and brightness.
    /// </summary>
    static void BandedBall(ArtCanvas c, int band)
    {
        var r = c.Half.Y * 0.97f;
        BallBody(c, r, Color.white);
        var ink = Grey(0.42f);
        // Polar to plane coordinates around the ball's centre: 0 degrees points right and 90
        // points up.
        Vector2 At(float radius, float degrees) =>
            new(radius * MathF.Cos(degrees * MathF.PI / 180f), radius * MathF.Sin(degrees * MathF.PI / 180f));
        // Spreads the dots evenly, starting at the top: three dots sit at 90, 210 and 330 degrees.
        Shape Dots(int count, float radius, float size)
        {
            Shape dots = new Circle(At(radius, 90f), size);
            // Starts at 1 because the first dot already seeds the union; a count of 0 would
            // therefore still give one dot.
            for (var i = 1; i < count; i++) dots = dots.Or(new Circle(At(radius, 90f + 360f * i / count), size));
            return dots;
        }
        Shape Ring(float radius, float width) => new Circle(Vector2.Zero, radius).Edge(width);
        // Band 0 and any band above 6 fall to the null case and stay plain, so a seventh pattern
        // needs a case here as well as an id in the list. The spokes of band 3 run from 0.62 to
        // 0.82 of the radius, at steps of 60 degrees.
        Shape? pattern = band switch
        {
            1 => Dots(3, r * 0.72f, r * 0.1f),
            2 => Dots(6, r * 0.72f, r * 0.085f),
            3 => Enumerable.Range(0, 6).Select(i => (Shape)new Capsule(At(r * 0.62f, 360f * i / 6), At(r * 0.82f, 360f * i / 6), r * 0.05f))
                .Aggregate((a, b) => a.Or(b)),
            4 => Ring(r * 0.72f, r * 0.1f),
            5 => Ring(r * 0.66f, r * 0.07f).Or(Dots(6, r * 0.8f, r * 0.055f)),
            6 => Ring(r * 0.64f, r * 0.07f).Or(Ring(r * 0.8f, r * 0.07f)),
            _ => null,
        };
        if (pattern != null) c.Fill(pattern, ink);
        BallHighlight(c, r);
    }

    /// <summary>The disc of a ball: grey for the sprites, which the game tints, or in <paramref name="tint"/>.</summary>
    static void BallBody(ArtCanvas c, float r, Color tint)
    {
        // Multiplies a grey level by the tint, as the game's own tinting would. White leaves the
        // grey unchanged; for 0xFF8A2A the green part of the body is 0.9 * 138 / 255, about 0.49.
        Color Shade(float v) => new(v * tint.r, v * tint.g, v * tint.b);
        // The dark disc of the full radius goes down first and the body of 0.88 covers its middle,
        // which leaves a rim 0.12 of the radius wide as the outline.
        var body = new Circle(Vector2.Zero, r * 0.88f);
        c.Fill(new Circle(Vector2.Zero, r), Shade(0.58f));
        c.Fill(body, Shade(0.9f));
        // A flat shade on the lower right gives the disc its volume.
        c.Fill(body.Minus(new Circle(new Vector2(-r * 0.14f, r * 0.16f), r * 0.9f)), Shade(0.78f));
    }

    /// <summary>The window's icon: a ball of the hottest colour band with a face.</summary>
    public static ArtCanvas WindowIcon(int pixels)
    {
        // A canvas 2 units wide at half as many pixels per unit comes out at the wanted size: for
        // 64 pixels the density is 32, and 2 * 32 = 64. Half the height is then 1 unit.
        var c = new ArtCanvas(new Vector2(2f), pixels / 2f);
        FacedBall(c, Hex(0xFF8A2A));
        return c;
    }

    /// <summary>A ball of one colour with a face: the window's icon and the versus avatars.</summary>
    static void FacedBall(ArtCanvas c, Color colour)
    {
        var r = c.Half.Y * 0.97f;
        BallBody(c, r, colour);
        BallHighlight(c, r);
        // At half the ball's radius the face fits well inside: the cheeks, its widest part, end at
        // 1.25 * 0.5 = 0.625 of the radius, while the body reaches 0.88.
        FaceAt(c, new Vector2(0f, -r * 0.08f), r * 0.5f);
    }

    static void BallHighlight(ArtCanvas c, float r)
    {
        // The large glint is turned about its own centre, so it tilts without moving. Callers pass
        // the radius of the visible ball, and both glints scale with it.
        var at = new Vector2(-r * 0.4f, r * 0.44f);
        c.Fill(new Ellipse(at, new Vector2(r * 0.24f, r * 0.13f)).Turned(40f, at), Grey(1f));
        c.Fill(new Circle(new Vector2(-r * 0.1f, r * 0.66f), r * 0.06f), Grey(1f));
    }

    static void BossBall(ArtCanvas c)
    {
        var r = c.Half.Y * 0.97f;
        var spikes = Polygon.Star(Vector2.Zero, 12, r, r * 0.74f, 90f);
        c.Outlined(spikes, Grey(0.72f), Grey(0.45f), r * 0.03f);
        // The core is wider than the notches between the spikes, 0.8 against 0.74 of the radius,
        // so it hides the inside of the star and only the twelve tips stick out.
        var core = r * 0.8f;
        c.Fill(new Circle(Vector2.Zero, core), Grey(0.5f));
        c.Fill(new Circle(Vector2.Zero, core * 0.88f), Grey(0.88f));
        c.Fill(new Circle(Vector2.Zero, core * 0.88f).Minus(new Circle(new Vector2(-core * 0.14f, core * 0.16f), core * 0.9f)), Grey(0.74f));
        // A crown band across the middle marks the boss.
        var band = new Box(new Vector2(0f, -core * 0.05f), new Vector2(core, core * 0.12f)).Within(new Circle(Vector2.Zero, core * 0.88f));
        c.Fill(band, Grey(0.62f));
        for (var i = -2; i <= 2; i++)
            c.Fill(new Circle(new Vector2(i * core * 0.32f, -core * 0.05f), core * 0.06f), Grey(1f));
        // Measured from the core and not from the spikes, since the core is the ball the eye sees.
        BallHighlight(c, core);
    }

    /// <summary>Faces are drawn in their own colours, over the tinted ball.</summary>
    static void Face(ArtCanvas c) => FaceAt(c, Vector2.Zero, c.Half.Y);

    /// <summary>A face centred at <paramref name="at"/>, <paramref name="s"/> being half its height.</summary>
    static void FaceAt(ArtCanvas c, Vector2 at, float s)
    {
        // The cheeks reach 1.05 + 0.2 = 1.25 times s to each side, further than the face is high
        // from its middle. A sprite drawn through Face thus has to be at least a quarter wider
        // than tall to hold them.
        var ink = FaceInk;
        Eye(c, at + new Vector2(-s * EyeX, s * EyeY), s, ink);
        Eye(c, at + new Vector2(s * EyeX, s * EyeY), s, ink);
        var mouthAt = at + new Vector2(0f, -s * 0.42f);
        // An ellipse cut along a level line slightly above its centre, which gives the mouth a
        // straight edge. The half-plane needs bounds, and the canvas's own extent is enough for
        // it.
        var mouth = new Ellipse(mouthAt, new Vector2(s * 0.36f, s * 0.3f))
            .Within(new HalfPlane(mouthAt + new Vector2(0f, s * 0.06f), Vector2.UnitY, new Bounds(-c.Half, c.Half)));
        c.Outlined(mouth, Hex(0x8A1B3A), ink, s * 0.05f);
        // The tongue is clipped to the mouth, so its ellipse cannot spill over the lower lip.
        c.Fill(new Ellipse(mouthAt + new Vector2(0f, -s * 0.14f), new Vector2(s * 0.2f, s * 0.1f)).Within(mouth), Hex(0xFF6F91));
        // Cheeks.
        c.Fill(new Ellipse(at + new Vector2(-s * 1.05f, -s * 0.12f), new Vector2(s * 0.2f, s * 0.12f)), Hex(0xFF5C8A, 0.45f), s * 0.06f);
        c.Fill(new Ellipse(at + new Vector2(s * 1.05f, -s * 0.12f), new Vector2(s * 0.2f, s * 0.12f)), Hex(0xFF5C8A, 0.45f), s * 0.06f);
    }

    /// <summary>
    /// Closed eyelids laid over the face's eyes: lids in the ball's light grey, so the ball's tint makes
    /// them skin, with a dark lash line that stays dark under any tint.
    /// </summary>
    static void Eyelids(ArtCanvas c)
    {
        // The lids only land on the eyes when this sprite has the same height and centre as the
        // open face, because both measure from half the height.
        var s = c.Half.Y;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // At 0.33 by 0.4 the lid is larger than the eye's white of 0.26 by 0.33 with its 0.06
            // outline, so nothing of the open eye shows round it. Enlarging Eye means enlarging
            // these as well. The lid's grey of 0.9 is the level of the ball's body.
            var at = new Vector2(side * s * EyeX, s * EyeY);
            c.Fill(new Ellipse(at, new Vector2(s * 0.33f, s * 0.4f)), Grey(0.9f));
            var lash = new Circle(at + new Vector2(0f, s * 0.16f), s * 0.26f).Edge(s * 0.09f)
                .Within(new HalfPlane(at + new Vector2(0f, s * 0.1f), Vector2.UnitY, new Bounds(-c.Half, c.Half)));
            c.Fill(lash, FaceInk);
        }
    }

    static void Eye(ArtCanvas c, Vector2 at, float s, Color ink)
    {
        var white = new Ellipse(at, new Vector2(s * 0.26f, s * 0.33f));
        c.Outlined(white, Color.white, ink, s * 0.06f);
        // The pupil is shifted by the same amount in both eyes instead of being mirrored, so that
        // the two look in one direction.
        var pupil = at + new Vector2(s * 0.04f, -s * 0.06f);
        c.Fill(new Ellipse(pupil, new Vector2(s * 0.15f, s * 0.2f)), ink);
        c.Fill(new Circle(pupil + new Vector2(-s * 0.05f, s * 0.08f), s * 0.055f), Color.white);
    }

    static void GoldStar(ArtCanvas c, Vector2 at, float r)
    {
        // The points stop at 0.92 of the radius, and the outline of 0.07 brings the star to 0.99,
        // still inside the given size.
        var star = Polygon.Star(at, 5, r * 0.92f, r * 0.42f);
        c.Outlined(star, Paint.Vertical(at.Y - r, Hex(0xFFB300), at.Y + r, Hex(0xFFE45C)), Hex(0xB35A00), r * 0.07f);
        // Turned about the star's centre and not its own, so the angle moves the glint round the
        // star as well as tilting it.
        c.Fill(new Ellipse(at + new Vector2(-r * 0.18f, r * 0.2f), new Vector2(r * 0.14f, r * 0.08f)).Turned(35f, at), Hex(0xFFFBE0));
    }

    // ---- shots and pickups ----

    static void Bullet(ArtCanvas c, Color glow, Color core)
    {
        var w = c.Half.X;
        var h = c.Half.Y;
        // The ends of the shot's axis lie one half-width inside the picture, which leaves room for
        // the round caps and the glow. This expects a sprite taller than wide; at equal sides the
        // axis shrinks to a point and the shot becomes a disc.
        var top = new Vector2(0f, h - w);
        var bottom = new Vector2(0f, -h + w);
        c.Fill(new Capsule(top, bottom, w * 0.62f), glow.WithAlpha(0.55f), w * 0.5f);
        c.Fill(new Capsule(top, bottom, w * 0.6f), glow);
        // The bright core is pulled in by 0.1 of the half-width at the top but by 0.3 at the
        // bottom, so it sits towards the upper end.
        c.Fill(new Capsule(top - new Vector2(0f, w * 0.1f), bottom + new Vector2(0f, w * 0.3f), w * 0.3f), core);
    }

    /// <summary>A gold coin; <paramref name="squash"/> narrows it for the spin frames.</summary>
    static void Coin(ArtCanvas c, Vector2 at, float r, float squash)
    {
        var stretch = new Vector2(squash, 1f);
        // Squeezes a circle sideways about the coin's centre. The full height is kept, so the spin
        // frames at 1, 0.6 and 0.22 differ in width only.
        Shape Round(float radius, Vector2 centre) => new Circle(centre, radius).Stretched(stretch, at);
        c.Fill(Round(r, at), Hex(0xC96A00));
        c.Fill(Round(r * 0.86f, at), Hex(0xF59E0B));
        c.Fill(Round(r * 0.74f, at), Paint.Vertical(at.Y - r, Hex(0xFFC21A), at.Y + r, Hex(0xFFE36B)));
        // The star and glint are left out of a coin seen nearly edge-on: the frame at 0.6 has
        // them, the one at 0.22 does not.
        if (squash > 0.3f)
        {
            var star = Polygon.Star(at, 5, r * 0.44f, r * 0.2f).Stretched(stretch, at);
            c.Fill(star, Hex(0xF59E0B));
            c.Fill(new Circle(at + new Vector2(-r * 0.38f * squash, r * 0.4f), r * 0.13f).Stretched(stretch, at), Hex(0xFFF6CC));
        }
    }

    static void Gem(ArtCanvas c, Vector2 at, float r)
    {
        // Lets the corners be written as fractions of r from the gem's centre.
        Vector2 P(float x, float y) => at + new Vector2(x, y) * r;
        var outline = Hex(0x0B5C78);
        var gem = new Polygon(P(-0.92f, 0.3f), P(-0.5f, 0.78f), P(0.5f, 0.78f), P(0.92f, 0.3f), P(0f, -0.9f));
        c.Outlined(gem, Hex(0x2EE6F0), outline, r * 0.07f);
        // The facets reuse the corners of the outline above, such as (0.92, 0.3) and (0, -0.9), so
        // moving a corner there means moving it here too. What they leave uncovered, the middle
        // below and the two upper corners, keeps the base colour.
        c.Fill(new Polygon(P(-0.5f, 0.78f), P(0.5f, 0.78f), P(0.3f, 0.3f), P(-0.3f, 0.3f)), Hex(0xA8FBFF));
        c.Fill(new Polygon(P(0.3f, 0.3f), P(0.92f, 0.3f), P(0f, -0.9f)), Hex(0x14B5CF));
        c.Fill(new Polygon(P(-0.92f, 0.3f), P(-0.3f, 0.3f), P(0f, -0.9f)), Hex(0x5CF0F7));
        c.Fill(Polygon.Star(P(-0.38f, 0.52f), 4, r * 0.2f, r * 0.05f), Color.white);
    }

    // ---- the cannon ----

    static void MuzzleFlash(ArtCanvas c)
    {
        var r = c.Half.Y;
        c.Fill(new Circle(Vector2.Zero, r * 0.8f), Hex(0xFF8A00, 0.5f), r * 0.4f);
        c.Fill(Polygon.Star(Vector2.Zero, 8, r * 0.92f, r * 0.38f, 90f), Hex(0xFFD23F));
        // Turned by 22.5 degrees against the larger star, half the 45 degrees between its points,
        // so the pale points fall into the gaps of the yellow ones.
        c.Fill(Polygon.Star(Vector2.Zero, 8, r * 0.6f, r * 0.26f, 112.5f), Hex(0xFFF3B0));
        c.Fill(new Circle(Vector2.Zero, r * 0.24f), Color.white);
    }

    static void Shield(ArtCanvas c)
    {
        var r = c.Half.Y * 0.96f;
        // More opaque towards the rim than in the middle, so that the cannon inside stays visible.
        c.Fill(new Circle(Vector2.Zero, r), Paint.Radial(Vector2.Zero, r, Hex(0x7FE8FF, 0.06f), Hex(0x7FE8FF, 0.32f)));
        c.Fill(new Circle(Vector2.Zero, r - r * 0.03f).Edge(r * 0.05f), Hex(0x9BF1FF, 0.85f));
        // The box covers just the upper left quarter of the disc, which cuts the ring down to one
        // arc of reflected light.
        var arc = new Circle(Vector2.Zero, r * 0.8f).Edge(r * 0.06f)
            .Within(new Box(new Vector2(-r * 0.5f, r * 0.5f), new Vector2(r * 0.5f)));
        c.Fill(arc, Hex(0xFFFFFF, 0.7f));
    }

    static void Stun(ArtCanvas c)
    {
        var h = c.Half;
        c.Fill(new Ellipse(Vector2.Zero, new Vector2(h.X * 0.8f, h.Y * 0.45f)).Edge(h.Y * 0.06f), Hex(0xFFFFFF, 0.55f));
        // Each entry is a star's x and y as shares of the half size and its radius as a share of
        // half the height. The middle star is the lowest and largest, as though it were on the
        // near side of the ring.
        foreach (var (x, y, s) in new[] { (-0.62f, 0.05f, 0.55f), (0.05f, -0.38f, 0.7f), (0.64f, 0.12f, 0.5f) })
        {
            var at = new Vector2(h.X * x, h.Y * y);
            c.Outlined(Polygon.Star(at, 5, h.Y * s, h.Y * s * 0.45f), Hex(0xFFE45C), Hex(0xB36B00), h.Y * 0.05f);
        }
    }

    // ---- skies: a vertical ramp and decorations; the floor hides everything below y = -2.5 ----

    static void Sky(ArtCanvas c, Color bottom, Color top) =>
        c.Fill(new Box(Vector2.Zero, c.Half), Paint.Vertical(-c.Half.Y, bottom, c.Half.Y, top));

    static void Cloud(ArtCanvas c, Vector2 at, float s, Color colour)
    {
        // The side puffs and the box all end at 0.58 of s below the centre, for example 0.18 + 0.4
        // and 0.32 + 0.26, which gives the cloud a level base. The right puff reaches furthest, to
        // 1.1 of s.
        var shape = new Circle(at, s * 0.55f)
            .Or(new Circle(at + new Vector2(-s * 0.62f, -s * 0.18f), s * 0.4f))
            .Or(new Circle(at + new Vector2(s * 0.66f, -s * 0.14f), s * 0.44f))
            .Or(new Box(at + new Vector2(0f, -s * 0.32f), new Vector2(s * 1.0f, s * 0.26f), s * 0.26f));
        // A fainter copy shifted down by 0.1 of s and painted first, so only its lower edge shows
        // as a shadow, down to 0.68 of s. The cloud sprite's size of 1.55 half heights just holds
        // that: 0.06 - 0.68 * 1.55 is about -0.99.
        c.Fill(shape.Moved(new Vector2(0f, -s * 0.1f)), colour.WithAlpha(colour.a * 0.25f));
        c.Fill(shape, colour);
    }

    /// <summary>
    /// Paints one ridge as a single shape: a block below the base line with rounded tops on it.
    /// Callers paint the distant ridge first and the nearer one over it.
    /// </summary>
    static void Hills(ArtCanvas c, float baseY, float height, Color colour, uint seed, int count)
    {
        var rnd = new Scatter(seed);
        // The block's upper side lies exactly at baseY and it spans the full width, so with a
        // count of 0 a flat strip of ground remains.
        Shape hills = new Box(new Vector2(0f, baseY - c.Half.Y), new Vector2(c.Half.X, c.Half.Y));
        for (var i = 0; i < count; i++)
        {
            // Each hill gets an equal slice of the width and a centre between 0.2 and 0.8 of it.
            // Neighbouring centres are thus less than 1.6 slices apart.
            var x = -c.Half.X + (i + rnd.Range(0.2f, 0.8f)) * c.Size.X / count;
            // Half the hill's width, from 0.8 to 1.2 slices. Two neighbours together cover at
            // least 1.6 slices at the base, so no gap opens between them.
            var w = rnd.Range(1.6f, 2.4f) * c.Size.X / count / 2f;
            var h = height * rnd.Range(0.7f, 1.1f);
            hills = hills.Or(new Ellipse(new Vector2(x, baseY), new Vector2(w, h)));
        }
        c.Fill(hills, colour);
    }

    static void DaySky(ArtCanvas c)
    {
        // In the skies, sun, moon and clouds stand at fixed world positions measured from the
        // middle of the picture, while the ramp and the hills follow the canvas. Another sprite
        // size therefore changes how they sit together.
        Sky(c, Hex(0xC4F1FF), Hex(0x3D8BE0));
        var sun = new Vector2(1.75f, 3.3f);
        c.Fill(new Circle(sun, 1.3f), Hex(0xFFF4B8, 0.35f), 1.0f);
        c.Fill(new Circle(sun, 0.55f), Hex(0xFFE45C));
        Cloud(c, new Vector2(-1.6f, 2.7f), 0.8f, Hex(0xFFFFFF, 0.95f));
        Cloud(c, new Vector2(1.3f, 1.1f), 0.55f, Hex(0xFFFFFF, 0.9f));
        Cloud(c, new Vector2(-0.6f, 4.1f), 0.4f, Hex(0xFFFFFF, 0.8f));
        Cloud(c, new Vector2(-4.2f, 0.9f), 0.7f, Hex(0xFFFFFF, 0.85f));
        Cloud(c, new Vector2(4.3f, 2.2f), 0.6f, Hex(0xFFFFFF, 0.85f));
        Hills(c, -2.6f, 1.4f, Hex(0xA6E3A1), 11, 5);
        Hills(c, -2.9f, 0.9f, Hex(0x6CCB6F), 23, 4);
    }

    static void AfternoonSky(ArtCanvas c)
    {
        Sky(c, Hex(0xFFE0A8), Hex(0x58B7F0));
        c.Fill(new Circle(new Vector2(-3.0f, -0.4f), 2.2f), Hex(0xFFF0C0, 0.45f), 1.6f);
        c.Fill(new Circle(new Vector2(-3.0f, -0.4f), 0.9f), Hex(0xFFD45C));
        var rnd = new Scatter(7);
        for (var i = 0; i < 5; i++)
        {
            // The peaks stand 2.8 units apart plus up to 1 of jitter, so at most 3.8. With 2.2 of
            // base on each side they always overlap at the foot. Five of them span a fixed stretch
            // from the left edge, whatever the canvas's width.
            var x = -c.Half.X + i * 2.8f + rnd.Range(0f, 1f);
            var peak = rnd.Range(-0.2f, 0.9f);
            var mountain = new Polygon(new Vector2(x - 2.2f, -3f), new Vector2(x, peak), new Vector2(x + 2.2f, -3f));
            c.Fill(mountain, Hex(0x9C8FD6));
            c.Fill(new Polygon(new Vector2(x - 0.55f, peak - 0.55f), new Vector2(x, peak), new Vector2(x + 0.55f, peak - 0.55f),
                new Vector2(x + 0.2f, peak - 0.42f), new Vector2(x, peak - 0.6f), new Vector2(x - 0.2f, peak - 0.42f)), Hex(0xF4F1FF));
        }
        Cloud(c, new Vector2(1.8f, 3.3f), 0.8f, Hex(0xFFFFFF, 0.92f));
        Cloud(c, new Vector2(-1.0f, 2.4f), 0.55f, Hex(0xFFF6E8, 0.85f));
        Hills(c, -2.8f, 0.9f, Hex(0x7BC86C), 5, 4);
    }

    static void NightSky(ArtCanvas c)
    {
        Sky(c, Hex(0x6A2C91), Hex(0x151046));
        // The dots and the larger stars share this one sequence, so changing the number of dots
        // also moves all the stars after them.
        var rnd = new Scatter(3);
        for (var i = 0; i < 90; i++)
        {
            var at = new Vector2(rnd.Range(-c.Half.X, c.Half.X), rnd.Range(-1.8f, c.Half.Y));
            var s = rnd.Range(0.025f, 0.07f);
            c.Fill(new Circle(at, s), Hex(0xFFFFFF, rnd.Range(0.5f, 1f)));
        }
        for (var i = 0; i < 8; i++)
        {
            var at = new Vector2(rnd.Range(-c.Half.X, c.Half.X), rnd.Range(0f, c.Half.Y));
            c.Fill(Polygon.Star(at, 4, 0.16f, 0.04f), Hex(0xFFF6C8));
        }
        var moon = new Vector2(-2.6f, 3.1f);
        c.Fill(new Circle(moon, 1.3f), Hex(0xFFF6C8, 0.18f), 1f);
        // The bite's centre lies about 0.4 from the moon's, and 0.4 + 0.62 exceeds the moon's
        // radius of 0.75. The cut thus breaks through the edge and leaves a crescent, not a ring.
        c.Fill(new Circle(moon, 0.75f).Minus(new Circle(moon + new Vector2(0.35f, 0.2f), 0.62f)), Hex(0xFFF2B0));
        Hills(c, -2.5f, 1.2f, Hex(0x3B2A78), 5, 5);
        Hills(c, -2.9f, 0.8f, Hex(0x2A1C5A), 17, 4);
    }

    static void WinterSky(ArtCanvas c)
    {
        Sky(c, Hex(0xE6F6FF), Hex(0x7DB8F2));
        Cloud(c, new Vector2(2.6f, 3.0f), 0.85f, Hex(0xFFFFFF, 0.9f));
        Cloud(c, new Vector2(-3.4f, 2.2f), 0.6f, Hex(0xFFFFFF, 0.85f));
        Hills(c, -2.5f, 1.3f, Hex(0xF6FBFF), 13, 4);
        var rnd = new Scatter(19);
        for (var i = 0; i < 7; i++)
        {
            // The first tree stands near the left edge and the others follow at 1.75 units with a
            // little jitter. Their number is fixed, so a wider picture would leave its right side
            // bare.
            var x = -c.Half.X + 0.8f + i * 1.75f + rnd.Range(-0.3f, 0.3f);
            var s = rnd.Range(0.7f, 1.1f);
            var y = -2.6f;
            c.Fill(new Box(new Vector2(x, y + 0.15f * s), new Vector2(0.07f * s, 0.2f * s)), Hex(0x6B4A2E));
            for (var k = 0; k < 3; k++)
            {
                // Each tier is 0.55 of s tall but starts only 0.32 above the one below, so they
                // overlap by 0.23. Their half widths shrink from 0.5 through 0.38 to 0.26.
                var baseY = y + (0.25f + k * 0.32f) * s;
                var half = (0.5f - k * 0.12f) * s;
                c.Fill(new Polygon(new Vector2(x - half, baseY), new Vector2(x, baseY + 0.55f * s), new Vector2(x + half, baseY)), Hex(0x2E8B57));
                // Snow on the top 0.2 of the tier. The tier is about 0.36 of its half width there
                // and the snow 0.4, so it hangs slightly over both sides.
                c.Fill(new Polygon(new Vector2(x - half * 0.4f, baseY + 0.35f * s), new Vector2(x, baseY + 0.55f * s), new Vector2(x + half * 0.4f, baseY + 0.35f * s)), Hex(0xFFFFFF));
            }
        }
        // The near slope comes after the trees so that it can cover their feet, and the falling
        // snow comes last, in front of everything.
        Hills(c, -2.95f, 0.7f, Hex(0xDCEBFA), 29, 5);
        for (var i = 0; i < 70; i++)
        {
            var at = new Vector2(rnd.Range(-c.Half.X, c.Half.X), rnd.Range(-2.5f, c.Half.Y));
            c.Fill(new Circle(at, rnd.Range(0.03f, 0.08f)), Hex(0xFFFFFF, 0.9f));
        }
    }

    static void BlossomSky(ArtCanvas c)
    {
        Sky(c, Hex(0xFFE3EE), Hex(0xFF9EBB));
        c.Fill(new Circle(new Vector2(2.8f, 2.9f), 1.6f), Hex(0xFFFFFF, 0.35f), 1.2f);
        c.Fill(new Circle(new Vector2(2.8f, 2.9f), 0.75f), Hex(0xFFF6F0));
        Cloud(c, new Vector2(-2.4f, 3.3f), 0.75f, Hex(0xFFFFFF, 0.85f));
        Hills(c, -2.6f, 1.3f, Hex(0xB8E6A8), 31, 5);
        // Crowns and drifting petals take their numbers from the same sequence; the trunks stand
        // at fixed places and use none.
        var rnd = new Scatter(41);
        foreach (var x in new[] { -4.2f, -1.4f, 1.9f, 4.6f })
        {
            c.Fill(new Box(new Vector2(x, -2.1f), new Vector2(0.12f, 0.55f), 0.05f), Hex(0x7A4B3A));
            for (var k = 0; k < 5; k++)
                c.Fill(new Circle(new Vector2(x + rnd.Range(-0.6f, 0.6f), -1.3f + rnd.Range(-0.25f, 0.45f)), rnd.Range(0.35f, 0.5f)), Hex(0xFF7EB0));
            c.Fill(new Circle(new Vector2(x - 0.2f, -1.0f), 0.28f), Hex(0xFFB3D1));
        }
        // Painted over the trunks, so that the trees seem to stand behind the nearer slope.
        Hills(c, -2.95f, 0.7f, Hex(0x8FD482), 37, 4);
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector2(rnd.Range(-c.Half.X, c.Half.X), rnd.Range(-2f, c.Half.Y));
            c.Fill(new Ellipse(at, new Vector2(0.09f, 0.05f)).Turned(rnd.Range(0f, 180f), at), Hex(0xFF6FA3, 0.85f));
        }
    }

    static void BossSky(ArtCanvas c, Color bottom, Color top, Color moonColour, Color crater, Color ridge)
    {
        Sky(c, bottom, top);
        var moon = new Vector2(0f, 2.6f);
        c.Fill(new Circle(moon, 2.2f), moonColour.WithAlpha(0.3f), 1.6f);
        c.Fill(new Circle(moon, 1.2f), moonColour);
        c.Fill(new Circle(moon + new Vector2(0.3f, 0.25f), 0.22f), crater);
        c.Fill(new Circle(moon + new Vector2(-0.4f, -0.3f), 0.3f), crater);
        var rnd = new Scatter(5);
        // The ridge is one polygon: from the lower left corner along the jagged top and down to
        // the lower right one. Its ends at -3 lie below the floor line.
        var points = new List<Vector2> { new(-c.Half.X, -3f) };
        // The 0.01 keeps the last point at the right edge from being lost when the steps of 0.6
        // add up to slightly too much. The point count, read before each Add, alternates odd and
        // even, so low crests between -2.0 and -1.44 take turns with wide swings between -2.3 and
        // -0.9.
        for (var x = -c.Half.X; x <= c.Half.X + 0.01f; x += 0.6f)
            points.Add(new Vector2(x, -1.8f + rnd.Range(-0.5f, 0.9f) * (points.Count % 2 == 0 ? 1f : 0.4f)));
        points.Add(new Vector2(c.Half.X, -3f));
        c.Fill(new Polygon(points.ToArray()), ridge);
        for (var i = 0; i < 45; i++)
        {
            var at = new Vector2(rnd.Range(-c.Half.X, c.Half.X), rnd.Range(-2f, c.Half.Y));
            var s = rnd.Range(0.03f, 0.08f);
            // Each ember is a faint disc of twice the size with a brighter one on top; both are
            // the moon's colour mixed with white, so they suit either boss sky.
            c.Fill(new Circle(at, s * 2f), Color.Lerp(moonColour, Color.white, 0.2f).WithAlpha(0.3f), s * 2f);
            c.Fill(new Circle(at, s), Color.Lerp(moonColour, Color.white, 0.45f));
        }
    }

    // ---- background decorations (light, so the scene's tint colours them) ----

    static void HotAirBalloon(ArtCanvas c)
    {
        var h = c.Half;
        // The round top and the tapering lower part are joined before outlining, so that no line
        // crosses the balloon where they meet.
        var envelope = new Ellipse(new Vector2(0f, h.Y * 0.3f), new Vector2(h.X * 0.92f, h.Y * 0.62f))
            .Or(new Polygon(new Vector2(-h.X * 0.7f, -h.Y * 0.05f), new Vector2(h.X * 0.7f, -h.Y * 0.05f), new Vector2(h.X * 0.22f, -h.Y * 0.45f), new Vector2(-h.X * 0.22f, -h.Y * 0.45f)));
        c.Outlined(envelope, Grey(0.95f), Grey(0.35f), h.X * 0.06f);
        c.Fill(new Ellipse(new Vector2(0f, h.Y * 0.3f), new Vector2(h.X * 0.3f, h.Y * 0.6f)).Within(envelope), Grey(1f));
        c.Fill(new Ellipse(new Vector2(-h.X * 0.4f, h.Y * 0.55f), new Vector2(h.X * 0.14f, h.Y * 0.1f)).Turned(30f, Vector2.Zero), Grey(1f, 0.9f));
        // The ropes end at -0.7, just below the basket's upper side at -0.82 + 0.13 = -0.69. The
        // basket is painted afterwards and hides their ends.
        c.Fill(new Capsule(new Vector2(-h.X * 0.2f, -h.Y * 0.45f), new Vector2(-h.X * 0.16f, -h.Y * 0.7f), h.X * 0.03f), Grey(0.3f));
        c.Fill(new Capsule(new Vector2(h.X * 0.2f, -h.Y * 0.45f), new Vector2(h.X * 0.16f, -h.Y * 0.7f), h.X * 0.03f), Grey(0.3f));
        c.Outlined(new Box(new Vector2(0f, -h.Y * 0.82f), new Vector2(h.X * 0.24f, h.Y * 0.13f), h.X * 0.05f), Grey(0.55f), Grey(0.25f), h.X * 0.05f);
    }

    static void Bird(ArtCanvas c)
    {
        var h = c.Half;
        var t = h.Y * 0.22f;
        // Both wings share the low middle point and are filled as one shape.
        c.Fill(new Capsule(new Vector2(-h.X * 0.85f, h.Y * 0.45f), new Vector2(0f, -h.Y * 0.35f), t)
            .Or(new Capsule(new Vector2(0f, -h.Y * 0.35f), new Vector2(h.X * 0.85f, h.Y * 0.45f), t)), Grey(1f));
    }

    static void TwinkleStar(ArtCanvas c)
    {
        var r = c.Half.Y;
        c.Fill(new Circle(Vector2.Zero, r * 0.6f), Grey(1f, 0.35f), r * 0.4f);
        c.Fill(Polygon.Star(Vector2.Zero, 4, r * 0.98f, r * 0.26f), Grey(1f));
    }

    static void Snowman(ArtCanvas c)
    {
        // The balls' centres follow the height but their radii follow the width, so the figure
        // depends on the sprite's proportions. For the lowest ball to fit, the picture has to be
        // at least 0.78 / 0.5 = 1.56 times as tall as wide, outline aside.
        var h = c.Half;
        var ink = Hex(0x241A33);
        var snow = Hex(0xFFFFFF);
        var rim = Hex(0xB9D4EA);
        var lineWidth = h.X * 0.05f;
        // From the bottom up, so that each ball overlaps the one it stands on.
        c.Outlined(new Circle(new Vector2(0f, -h.Y * 0.5f), h.X * 0.78f), snow, rim, lineWidth);
        c.Outlined(new Circle(new Vector2(0f, h.Y * 0.12f), h.X * 0.56f), snow, rim, lineWidth);
        c.Outlined(new Circle(new Vector2(0f, h.Y * 0.6f), h.X * 0.4f), snow, rim, lineWidth);
        c.Fill(new Box(new Vector2(0f, h.Y * 0.32f), new Vector2(h.X * 0.5f, h.Y * 0.06f), h.Y * 0.03f), Hex(0xE53935));
        c.Fill(new Box(new Vector2(h.X * 0.3f, h.Y * 0.18f), new Vector2(h.X * 0.09f, h.Y * 0.13f), h.Y * 0.03f), Hex(0xC62828));
        c.Fill(new Circle(new Vector2(-h.X * 0.14f, h.Y * 0.66f), h.X * 0.06f), ink);
        c.Fill(new Circle(new Vector2(h.X * 0.14f, h.Y * 0.66f), h.X * 0.06f), ink);
        c.Fill(new Polygon(new Vector2(0f, h.Y * 0.6f), new Vector2(h.X * 0.36f, h.Y * 0.54f), new Vector2(0f, h.Y * 0.52f)), Hex(0xFF8F1F));
        foreach (var y in new[] { 0.02f, 0.18f, -0.36f })
            c.Fill(new Circle(new Vector2(0f, h.Y * y), h.X * 0.05f), ink);
    }

    static void Snowflake(ArtCanvas c)
    {
        var r = c.Half.Y * 0.92f;
        var t = r * 0.09f;
        Shape flake = new Circle(Vector2.Zero, r * 0.16f);
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The arm's direction turned by a quarter. The two twigs branch off at 0.55 of the arm
            // and end at 0.78 of it, one 0.2 to each side.
            var side = new Vector2(-dir.Y, dir.X);
            flake = flake.Or(new Capsule(Vector2.Zero, dir * r, t))
                .Or(new Capsule(dir * r * 0.55f, dir * r * 0.78f + side * r * 0.2f, t * 0.8f))
                .Or(new Capsule(dir * r * 0.55f, dir * r * 0.78f - side * r * 0.2f, t * 0.8f));
        }
        // Everything is joined first and filled once.
        c.Fill(flake, Grey(1f));
    }

    static void Petal(ArtCanvas c)
    {
        var h = c.Half;
        // The notch at the petal's tip comes from a circle centred just outside the right edge. In
        // a square picture it reaches in to 1.05 - 0.35 = 0.7, while the petal itself ends at
        // 0.92.
        var petal = new Ellipse(Vector2.Zero, h * 0.92f).Minus(new Circle(new Vector2(h.X * 1.05f, 0f), h.Y * 0.35f));
        c.Fill(petal, Grey(1f));
        c.Fill(new Ellipse(new Vector2(-h.X * 0.3f, h.Y * 0.2f), new Vector2(h.X * 0.3f, h.Y * 0.18f)), Grey(1f, 0.6f));
    }

    // ---- arena pieces ----

    static void Floor(ArtCanvas c)
    {
        var h = c.Half;
        var top = h.Y;
        c.Fill(new Box(Vector2.Zero, h), Paint.Vertical(-h.Y, Hex(0x6E3F1F), top - 0.3f, Hex(0xB8763A)));
        var rnd = new Scatter(13);
        for (var i = 0; i < 60; i++)
        {
            // The pebbles keep 0.45 units clear below the ground line, where the grass goes. The
            // range is only in order for a floor more than 0.55 units tall.
            var at = new Vector2(rnd.Range(-h.X, h.X), rnd.Range(-h.Y + 0.1f, top - 0.45f));
            var size = new Vector2(rnd.Range(0.08f, 0.2f), rnd.Range(0.05f, 0.11f));
            c.Fill(new Ellipse(at, size), rnd.Next() < 0.5f ? Hex(0x8E5528) : Hex(0xC98B4E));
        }
        for (var y = top - 0.9f; y > -h.Y; y -= 0.7f)
            c.Fill(new Box(new Vector2(0f, y), new Vector2(h.X, 0.025f)), Hex(0x5E341A, 0.35f));
        // The grass lip whose top is the ground line.
        Shape grass = new Box(new Vector2(0f, top - 0.16f), new Vector2(h.X, 0.16f));
        // Tufts hang from the strip's lower side, 0.3 apart and 0.24 wide, so small gaps stay
        // between them. The 0.01 makes up for rounding in the added steps, so that the right edge
        // gets its tuft.
        for (var x = -h.X; x <= h.X + 0.01f; x += 0.3f)
            grass = grass.Or(new Circle(new Vector2(x + 0.15f, top - 0.32f), 0.12f));
        // The same shape in a darker green, slightly lower and painted first, gives the grass a
        // shaded underside.
        c.Fill(grass.Moved(new Vector2(0f, -0.05f)), Hex(0x3E8E3A));
        c.Fill(grass, Hex(0x5CC45A));
        c.Fill(new Box(new Vector2(0f, top - 0.04f), new Vector2(h.X, 0.04f)), Hex(0x9BEA7E));
    }

    static void Wall(ArtCanvas c)
    {
        var h = c.Half;
        c.Fill(new Box(Vector2.Zero, h), Hex(0x4B4F63));
        var row = 0;
        // Courses of 0.3 units hold bricks 0.26 high, and in each 0.4 of width lies a brick of
        // 0.36, so the background shows as joints 0.04 wide.
        for (var y = -h.Y; y < h.Y; y += 0.3f, row++)
        {
            // Odd courses start half a brick further left, beyond the edge, so the joints are
            // staggered and the left side has no hole.
            var offset = row % 2 == 0 ? 0f : 0.2f;
            for (var x = -h.X - offset; x < h.X; x += 0.4f)
                c.Fill(new Box(new Vector2(x + 0.2f, y + 0.15f), new Vector2(0.18f, 0.13f), 0.04f), row % 3 == 0 ? Hex(0x8A90A8) : Hex(0x7A8098));
        }
    }

    // ---- effects: neutral, tinted by the game ----

    static void Explosion(ArtCanvas c)
    {
        var r = c.Half.Y;
        c.Fill(new Circle(Vector2.Zero, r * 0.8f), Grey(1f, 0.35f), r * 0.35f);
        c.Fill(Polygon.Star(Vector2.Zero, 10, r * 0.92f, r * 0.45f, 90f), Grey(0.92f, 0.9f));
        c.Fill(new Circle(Vector2.Zero, r * 0.62f).Edge(r * 0.07f), Grey(1f));
        c.Fill(new Circle(Vector2.Zero, r * 0.36f), Grey(1f));
        for (var i = 0; i < 8; i++)
        {
            // The eight sparks stand at 22.5, 67.5 and so on, 45 degrees apart and clear of the
            // horizontal and vertical axes.
            var a = (i * 45f + 22.5f) * MathF.PI / 180f;
            c.Fill(new Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.8f, r * 0.07f), Grey(1f));
        }
    }

    static void Dust(ArtCanvas c)
    {
        var h = c.Half;
        var puff = new Circle(new Vector2(-h.X * 0.45f, -h.Y * 0.2f), h.Y * 0.55f)
            .Or(new Circle(new Vector2(0f, h.Y * 0.05f), h.Y * 0.75f))
            .Or(new Circle(new Vector2(h.X * 0.48f, -h.Y * 0.18f), h.Y * 0.6f));
        c.Fill(puff, Hex(0xF2EADB, 0.9f), h.Y * 0.15f);
    }

    static void Spark(ArtCanvas c)
    {
        var r = c.Half.Y;
        c.Fill(new Circle(Vector2.Zero, r * 0.7f), Grey(1f, 0.4f), r * 0.4f);
        c.Fill(Polygon.Star(Vector2.Zero, 4, r * 0.98f, r * 0.22f), Grey(1f));
    }

    static void Glow(ArtCanvas c)
    {
        var r = c.Half.Y * 0.98f;
        // The opacity falls to 0 exactly at the disc's own radius, so the glow ends without a
        // visible edge.
        c.Fill(new Circle(Vector2.Zero, r), Paint.Radial(Vector2.Zero, r, Grey(1f, 0.9f), Grey(1f, 0f)));
    }

    // ---- interface pieces (drawn stretched by nine-slicing, so corners keep their shape) ----

    static void Panel(ArtCanvas c)
    {
        var h = c.Half;
        // In a square picture the rounding ends at most 0.12 + 0.04 + 0.26 = 0.42 half sides from
        // an edge, or 0.21 of the side. That is within the 0.3 that SliceBorder keeps unstretched;
        // a larger radius has to stay below it too.
        var body = new Box(new Vector2(0f, h.Y * 0.04f), h * 0.88f, h.Y * 0.26f);
        c.Fill(body.Moved(new Vector2(0f, -h.Y * 0.07f)), Grey(0f, 0.35f), h.Y * 0.08f);
        c.Outlined(body, Hex(0xFFFAF0), Hex(0xD9C6A5), h.Y * 0.035f);
    }

    static void Button(ArtCanvas c, Color face, Color lip, Color outline)
    {
        var h = c.Half;
        var radius = h.Y * 0.3f;
        // The rounding ends at most 0.22 + 0.3 = 0.52 half sides from an edge, or 0.26 of the
        // side, only slightly inside the 0.3 of SliceBorder.
        var shape = new Box(new Vector2(0f, h.Y * 0.02f), new Vector2(h.X * 0.88f, h.Y * 0.8f), radius);
        c.Fill(shape.Moved(new Vector2(0f, -h.Y * 0.08f)), Grey(0f, 0.3f), h.Y * 0.06f);
        c.Fill(shape.Grown(h.Y * 0.04f), outline);
        c.Fill(shape, lip);
        // The face and the lip share their upper side at 0.82 of the half height, but the face
        // ends at -0.58 and the lip at -0.78. The strip of 0.2 left uncovered reads as the
        // button's thickness.
        var top = new Box(new Vector2(0f, h.Y * 0.12f), new Vector2(h.X * 0.88f, h.Y * 0.7f), radius);
        c.Fill(top, Paint.Vertical(-h.Y * 0.6f, face, h.Y * 0.8f, Color.Lerp(face, Color.white, 0.3f)));
        c.Fill(new Box(new Vector2(0f, h.Y * 0.6f), new Vector2(h.X * 0.7f, h.Y * 0.1f), h.Y * 0.1f), Grey(1f, 0.45f));
    }

    static void Trophy(ArtCanvas c)
    {
        var r = c.Half.Y;
        var gold = Paint.Linear(new Vector2(-r, 0f), Hex(0xFFE36B), new Vector2(r, 0f), Hex(0xE8A10C));
        var outline = Hex(0x8A5200);
        var line = r * 0.06f;
        // The handles are full rings painted before the cup, which covers their inner halves.
        foreach (var side in new[] { -1f, 1f })
            c.Fill(new Circle(new Vector2(side * r * 0.5f, r * 0.35f), r * 0.26f).Edge(r * 0.1f), Hex(0xF5B31F));
        // A straight upper part joined to a disc whose box cuts it off above 0.5 of r. The bowl's
        // lowest point is 0.25 - 0.5 = -0.25, and the stem, which starts at -0.16, overlaps it so
        // that no gap can show.
        var cup = new Box(new Vector2(0f, r * 0.55f), new Vector2(r * 0.5f, r * 0.32f))
            .Or(new Circle(new Vector2(0f, r * 0.25f), r * 0.5f).Within(new Box(new Vector2(0f, 0f), new Vector2(r * 0.5f, r * 0.5f))));
        c.Outlined(cup, gold, outline, line);
        c.Outlined(new Box(new Vector2(0f, -r * 0.38f), new Vector2(r * 0.1f, r * 0.22f)), gold, outline, line);
        c.Outlined(new Box(new Vector2(0f, -r * 0.72f), new Vector2(r * 0.42f, r * 0.14f), r * 0.05f), Hex(0x7A4B2A), outline, line);
        c.Fill(Polygon.Star(new Vector2(0f, r * 0.42f), 5, r * 0.22f, r * 0.1f), Hex(0xFFF6CC));
    }

    // ---- mission icons: a bold picture on a disc, in the coin's outline weight ----

    static void IconDisc(ArtCanvas c, Color face, Color rim)
    {
        // The base of several icons, to be painted before their symbol. The callers outline the
        // symbol in the rim's colour, which ties the two together.
        var r = c.Half.Y * 0.94f;
        c.Fill(new Circle(Vector2.Zero, r), rim);
        c.Fill(new Circle(Vector2.Zero, r * 0.86f), Paint.Vertical(-r, face, r, Color.Lerp(face, Color.white, 0.35f)));
    }

    static void IconBall(ArtCanvas c)
    {
        var r = c.Half.Y * 0.9f;
        c.Outlined(new Circle(Vector2.Zero, r), Paint.Vertical(-r, Hex(0xE0342C), r, Hex(0xFF7A45)), Hex(0x7A1410), r * 0.08f);
        c.Fill(new Ellipse(new Vector2(-r * 0.38f, r * 0.4f), new Vector2(r * 0.22f, r * 0.13f)).Turned(35f, Vector2.Zero), Hex(0xFFE0D0));
    }

    static void IconUpgrade(ArtCanvas c)
    {
        IconDisc(c, Hex(0x4CD964), Hex(0x1A5E2B));
        var r = c.Half.Y;
        // The corners go round the arrow in order, from the tip down the right side and up the
        // left; a swapped pair would make the edges cross.
        var arrow = new Polygon(new Vector2(0f, r * 0.62f), new Vector2(r * 0.5f, r * 0.08f), new Vector2(r * 0.2f, r * 0.08f),
            new Vector2(r * 0.2f, -r * 0.55f), new Vector2(-r * 0.2f, -r * 0.55f), new Vector2(-r * 0.2f, r * 0.08f), new Vector2(-r * 0.5f, r * 0.08f));
        c.Outlined(arrow, Hex(0xFFFDF0), Hex(0x1A5E2B), r * 0.06f);
    }

    static void IconPlay(ArtCanvas c)
    {
        IconDisc(c, Hex(0x3FA9F5), Hex(0x0C3F70));
        var r = c.Half.Y;
        // The triangle reaches further right than left, but the mean of its corners is (0.5 - 0.28
        // - 0.28) / 3 = -0.02 of r, so it looks centred on the disc.
        var triangle = new Polygon(new Vector2(-r * 0.28f, r * 0.46f), new Vector2(r * 0.5f, 0f), new Vector2(-r * 0.28f, -r * 0.46f));
        c.Outlined(triangle, Hex(0xFFFDF0), Hex(0x0C3F70), r * 0.06f);
    }

    static void IconFlag(ArtCanvas c)
    {
        IconDisc(c, Hex(0x9B6BFF), Hex(0x3A1F80));
        var r = c.Half.Y;
        c.Outlined(new Box(new Vector2(-r * 0.32f, -r * 0.05f), new Vector2(r * 0.06f, r * 0.6f)), Hex(0xFFFDF0), Hex(0x3A1F80), r * 0.05f);
        // The cloth begins at -0.26 of r, which is the pole's right side: -0.32 + 0.06.
        var cloth = new Polygon(new Vector2(-r * 0.26f, r * 0.55f), new Vector2(r * 0.5f, r * 0.32f), new Vector2(-r * 0.26f, r * 0.05f));
        c.Outlined(cloth, Hex(0xFFD23F), Hex(0x3A1F80), r * 0.05f);
    }

    static void IconCheck(ArtCanvas c)
    {
        IconDisc(c, Hex(0x4CD964), Hex(0x1A5E2B));
        var r = c.Half.Y;
        // The two strokes share the point (-0.1, -0.3) and are joined before outlining, so that no
        // line runs across the bend.
        var tick = new Capsule(new Vector2(-r * 0.4f, 0f), new Vector2(-r * 0.1f, -r * 0.3f), r * 0.1f)
            .Or(new Capsule(new Vector2(-r * 0.1f, -r * 0.3f), new Vector2(r * 0.44f, r * 0.36f), r * 0.1f));
        c.Outlined(tick, Hex(0xFFFDF0), Hex(0x1A5E2B), r * 0.05f);
    }

    static void IconGift(ArtCanvas c)
    {
        var r = c.Half.Y;
        var outline = Hex(0x6A1030);
        var line = r * 0.06f;
        c.Outlined(new Box(new Vector2(0f, -r * 0.28f), new Vector2(r * 0.72f, r * 0.56f), r * 0.08f), Paint.Vertical(-r, Hex(0xD62A5E), r, Hex(0xFF5C8A)), outline, line);
        c.Outlined(new Box(new Vector2(0f, r * 0.36f), new Vector2(r * 0.84f, r * 0.18f), r * 0.06f), Hex(0xFF6F96), outline, line);
        c.Fill(new Box(new Vector2(0f, -r * 0.1f), new Vector2(r * 0.14f, r * 0.82f)), Hex(0xFFD23F));
        // The loops of the bow are mirror images: each is turned the opposite way about the same
        // knot at 0.6 of r, above the lid.
        foreach (var side in new[] { -1f, 1f })
            c.Outlined(new Ellipse(new Vector2(side * r * 0.26f, r * 0.7f), new Vector2(r * 0.26f, r * 0.16f)).Turned(side * -25f, new Vector2(0f, r * 0.6f)),
                Hex(0xFFD23F), Hex(0x8A5200), line * 0.8f);
    }

    // Bars are drawn as discs: sliced at their middle they stretch into pills of any length.
    static void BarBack(ArtCanvas c)
    {
        var r = c.Half.Y * 0.96f;
        var pill = new Circle(Vector2.Zero, r);
        c.Fill(pill, Hex(0x2B2140, 0.85f));
        // The inner shadow: a disc of 0.9 of r without a full one moved down by 0.16. At the top
        // that leaves a sliver from 0.84 to 0.9, which makes the bar look hollow.
        c.Fill(pill.Grown(-r * 0.1f).Minus(pill.Moved(new Vector2(0f, -r * 0.16f))), Grey(0f, 0.35f));
    }

    static void BarFill(ArtCanvas c)
    {
        // Smaller than the back's 0.96, so that in a rectangle of the same size the back stays
        // visible as a border round the fill.
        var r = c.Half.Y * 0.86f;
        var pill = new Circle(Vector2.Zero, r);
        c.Fill(pill, Grey(0.86f));
        // The gloss runs across the full width and is clipped to a disc of 0.8 of r, which keeps
        // it off the fill's edge.
        c.Fill(new Box(new Vector2(0f, r * 0.45f), new Vector2(c.Half.X, r * 0.16f)).Within(pill.Grown(-r * 0.2f)), Grey(1f, 0.85f));
    }

    static void Missing(ArtCanvas c)
    {
        var h = c.Half;
        // Eight squares fit along the longer side, whatever the sprite's size. A canvas of zero
        // size paints none, since the loops below end at once.
        var cell = MathF.Max(c.Size.X, c.Size.Y) / 8f;
        c.Fill(new Box(Vector2.Zero, h), Hex(0xFF00FF));
        // Column plus row decides the colour: column 2 in row 1 gives 3, which is odd and stays
        // magenta, while an even sum is painted dark. Rounding comes first because x and y are
        // sums of float steps, and a bare cast could turn 2.9999 into 2.
        for (var y = -h.Y; y < h.Y; y += cell)
            for (var x = -h.X; x < h.X; x += cell)
                if ((int)MathF.Round((x + h.X) / cell + (y + h.Y) / cell) % 2 == 0)
                    c.Fill(new Box(new Vector2(x + cell / 2f, y + cell / 2f), new Vector2(cell / 2f)), Hex(0x111111));
    }
}
