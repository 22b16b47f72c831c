using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>
/// The special weapons as the scene holds them: the laser and electric beams on the cannon, and the
/// templates of the pooled missiles, rockets, sparks and sound waves. Shots that hurt once are tagged
/// "bullet"; the ends of the beams, which hurt while they touch, "laserhit". None of them stops a
/// beam's ray.
/// </summary>
public static class WeaponContent
{
    public const float MissleSpeed = 6.5f, MissleTurn = 420f, SoundWaveSpeed = 6f, SparkSpeed = 7f;

    /// <summary>Squared reach of the electric beam's jump to a second ball (3 units).</summary>
    public const float ShockJumpReach = 9f;

    /// <summary>The firework sparks' colours.</summary>
    public static readonly Color[] SparkColours =
    [
        Color.FromHex(0xFF3B5C), Color.FromHex(0xFFB020), Color.FromHex(0xFFF05C), Color.FromHex(0x5CFF7A),
        Color.FromHex(0x3FD0FF), Color.FromHex(0xB36BFF), Color.FromHex(0xFF6FD8),
    ];

    static readonly Color LaserCore = Color.FromHex(0xFFE8E8), LaserGlow = Color.FromHex(0xFF2A3A).WithAlpha(0.45f);
    static readonly Color ShockCore = Color.FromHex(0xE8FBFF), ShockGlow = Color.FromHex(0x5CE1FF).WithAlpha(0.75f);

    /// <summary>Two laser beams and two electric beams of the player's cannon, hidden, one from each hand's tip.</summary>
    public static (GameObject[] laser, GameObject[] electric) AddBeams(GameObject cannon, Transform leftTip, Transform rightTip) =>
        Beams(cannon, leftTip, rightTip, ContactLayers.Bullet, balls: null, Ball.Tag);

    /// <summary>The beams of the opponent's cannon: they burn and jump between the opponent's balls (<paramref name="balls"/>) only.</summary>
    public static (GameObject[] laser, GameObject[] electric) AddOpponentBeams(GameObject cannon, Transform leftTip, Transform rightTip, List<GameObject> balls) =>
        Beams(cannon, leftTip, rightTip, ContactLayers.OpponentShot, balls, Versus.Ball2.Tag);

    static (GameObject[] laser, GameObject[] electric) Beams(GameObject cannon, Transform leftTip, Transform rightTip, int layer, List<GameObject>? balls, string ballTag) =>
        ([LaserBeam(cannon, leftTip, layer), LaserBeam(cannon, rightTip, layer)],
            [ElectricBeam(cannon, leftTip, layer, balls, ballTag), ElectricBeam(cannon, rightTip, layer, balls, ballTag)]);

    static GameObject LaserBeam(GameObject cannon, Transform tip, int layer)
    {
        var g = new GameObject("laser", cannon.transform);
        var core = Line(g, 0.07f, LaserCore, 2);
        var glow = Line(new GameObject("glow", g.transform), 0.22f, LaserGlow, 1);
        var marker = HurtingEnd(g, "laserhit", Sprites.FxLaserHit, 0.14f, layer);
        marker.AddComponent<LaserHit>();
        var origin = new GameObject("origin", g.transform);
        Look(origin, Sprites.FxLaserHit, SortingOrders.Cannon + 8, 0.6f);
        origin.AddComponent(new LaserPosition { target = tip });
        g.AddComponent(new LaserBullet { lr = core, glow = glow, laserhit = marker, target = tip });
        g.SetActive(false);
        return g;
    }

    static GameObject ElectricBeam(GameObject cannon, Transform tip, int layer, List<GameObject>? balls, string ballTag)
    {
        var g = new GameObject("electric", cannon.transform);
        // Children 0, 1 and 2: the beam's end, the jump's end, the light at the arm.
        HurtingEnd(g, "hit1", Sprites.FxShock, 0.14f, layer);
        HurtingEnd(g, "hit2", Sprites.FxShock, 0.14f, layer);
        var light = new GameObject("lightning", g.transform);
        Look(light, Sprites.FxShock, SortingOrders.Cannon + 8, 0.8f);
        light.AddComponent<Rotation>().speed = 9f;
        var core = Line(g, 0.05f, ShockCore, 2);
        var glow = Line(new GameObject("crackle", g.transform), 0.16f, ShockGlow, 1);
        g.AddComponent(new ElectricBullet { lr = core, glow = glow, armPosition = tip, radiusA = ShockJumpReach, balls = balls, ballTag = ballTag });
        g.SetActive(false);
        return g;
    }

    /// <summary>An end of a beam that hurts the ball it touches every so often: tagged "laserhit", on its arena's shots' layer.</summary>
    static GameObject HurtingEnd(GameObject beam, string name, string sprite, float radius, int layer)
    {
        var g = new GameObject(name, beam.transform) { tag = Ball.LaserHitTag, layer = layer };
        Look(g, sprite, SortingOrders.Effect + 1, 1f);
        g.AddComponent<Rotation>().speed = 7f;
        var c = g.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        c.ignoreRaycast = true;
        return g;
    }

    static LineRenderer Line(GameObject g, float width, Color colour, int order)
    {
        var line = g.AddComponent<LineRenderer>();
        line.width = width;
        line.color = colour;
        line.sortingOrder = SortingOrders.Effect + order;
        return line;
    }

    static SpriteRenderer Look(GameObject g, string sprite, int order, float scale)
    {
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        g.transform.localScale = new Vector3(scale, scale, 1f);
        return sr;
    }

    /// <summary>A shot that hurts a ball once and is hidden by it.</summary>
    static GameObject Shot(string name, string sprite, Vector2 size)
    {
        var g = GameObject.CreateTemplate(name);
        g.tag = Bullet.Tag;
        g.layer = ContactLayers.Bullet;
        Look(g, sprite, SortingOrders.Bullet + 1, 1f);
        var c = g.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = size;
        c.ignoreRaycast = true;
        return g;
    }

    public static GameObject Missle()
    {
        var g = Shot("MissleBullet", Sprites.FxMissile, new Vector2(0.14f, 0.34f));
        var body = g.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        g.AddComponent(new MissleBullet { rb = body, speed = MissleSpeed, rotateSpeed = MissleTurn });
        g.AddComponent<DisableWhenOutOfScreen>();
        return g;
    }

    public static GameObject FireworkRocket()
    {
        // The rocket itself flies through balls: its sparks do the hurting.
        var g = GameObject.CreateTemplate("FireworkBullet");
        Look(g, Sprites.FxRocket, SortingOrders.Bullet + 1, 1f);
        g.AddComponent<FireworkBullet>();
        return g;
    }

    public static GameObject FireworkSpark()
    {
        var g = Shot("ChildFirework", Sprites.FxFireworkSpark, new Vector2(0.12f, 0.26f));
        var star = new GameObject("lightStar", g.transform);
        Look(star, Sprites.FxSpark, SortingOrders.Effect + 2, 1.4f);
        g.AddComponent(new ChildFirework { startSpeed = SparkSpeed, color = SparkColours });
        return g;
    }

    public static GameObject SoundWave()
    {
        var g = Shot("SoundBullet", Sprites.FxSoundWave, new Vector2(0.5f, 0.16f));
        g.AddComponent(new SoundBullet { speed = SoundWaveSpeed });
        return g;
    }
}
