using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Content;

/// <summary>
/// The objects that dress the arena, as a scene editor would hold them: the camera shake, the
/// backgrounds with their decorations, the boss background, the explosion templates and the
/// versus effect messages.
/// </summary>
public static class ArenaEffectsContent
{
    const int BackgroundOrder = SortingOrders.Background;
    /// <summary>
    /// The gap above the background leaves room for the boss background at +1: it covers the normal
    /// picture, yet decorations would still be drawn over it.
    /// </summary>
    const int DecorationOrder = SortingOrders.Background + 10;
    const int ExplosionOrder = SortingOrders.Effect;
    const int MessageOrder = SortingOrders.Cannon + 100;

    /// <summary>Bullet looks (index into the bullets' sprites).</summary>
    // Warm shots on the light skies (day and seasonal) and cool ones at night, so bullets always stand out
    // from the sky. Look 1 also darkens the title's swipe hint, so it is the light skies' look: dark words
    // on a light sky, light ones at night.
    public const int BulletLookNight = 0, BulletLookDay = 1;

    /// <summary>Explosion sets of a background.</summary>
    public const int ExplosionsDay = 1, ExplosionsNight = 2;

    /// <summary>How long a versus message stays up.</summary>
    public const float MessageSeconds = 1.6f;

    public static readonly Color[] DayExplosionColors =
    [
        Color.FromHex(0xFF8C1A), Color.FromHex(0xFFD23F), Color.FromHex(0xFF4F79), Color.FromHex(0xEE4035), Color.FromHex(0x7BD63C),
    ];

    public static readonly Color[] NightExplosionColors =
    [
        Color.FromHex(0x3DDCFF), Color.FromHex(0xE040FB), Color.FromHex(0x8C52FF), Color.FromHex(0x39FF88), Color.FromHex(0xFFC93C),
    ];

    /// <summary>The versus messages, in the effect controller's order.</summary>
    public static readonly string[] MessageTexts = ["FREEZE!", "POWER UP!", "BOSS SENT!", "BOSS INCOMING!", "DOUBLE DAMAGE!"];

    /// <summary>Adds the shake to the camera, resting at the height of play; the title screen lowers it while it shows.</summary>
    public static CameraShake AddCameraShake(GameObject camera) => camera.AddComponent(new CameraShake { offset = 0f });

    /// <summary>The normal and seasonal backgrounds with their decorations.</summary>
    public static Background BuildBackground()
    {
        var root = new GameObject("Background");
        root.SetActive(false);
        var sr = root.AddComponent(new SpriteRenderer { sortingOrder = BackgroundOrder });

        var seasonal = new GameObject("Halloween", root.transform);
        WinterSnow(seasonal.transform);
        SpringPetals(seasonal.transform);

        BalloonSky(root.transform);
        BirdsOverHills(root.transform);
        StarryNight(root.transform);

        var background = root.AddComponent(new Background
        {
            sr = sr,
            HalloweenTf = seasonal.transform,
            bg4Play =
            [
                new BackGroundPlay { sp = Sprites.BgDay0, idxBullet = BulletLookDay, idxExplossion = ExplosionsDay },
                new BackGroundPlay { sp = Sprites.BgDay1, idxBullet = BulletLookDay, idxExplossion = ExplosionsDay },
                new BackGroundPlay { sp = Sprites.BgNight0, idxBullet = BulletLookNight, idxExplossion = ExplosionsNight },
            ],
            bgHalloween =
            [
                new BackGroundPlay { sp = Sprites.BgSeason0, idxBullet = BulletLookDay, idxExplossion = ExplosionsDay },
                new BackGroundPlay { sp = Sprites.BgSeason1, idxBullet = BulletLookDay, idxExplossion = ExplosionsDay },
            ],
        });
        root.SetActive(true);
        return background;
    }

    /// <summary>The background behind a boss; it draws nothing until a boss picks one.</summary>
    public static BGBoss BuildBossBackground()
    {
        var root = new GameObject("BGBoss");
        var sr = root.AddComponent(new SpriteRenderer { sortingOrder = BackgroundOrder + 1 });
        // The renderer gets no sprite here. The five entries alternate two pictures: indexes 0, 2
        // and 4 give BgBoss0, 1 and 3 give BgBoss1.
        return root.AddComponent(new BGBoss
        {
            sr = sr,
            bgSprite = [Sprites.BgBoss0, Sprites.BgBoss1, Sprites.BgBoss0, Sprites.BgBoss1, Sprites.BgBoss0],
        });
    }

    public static GameObject BuildExplosionDay() => ExplosionTemplate("explosion_day", DayExplosionColors);

    public static GameObject BuildExplosionNight() => ExplosionTemplate("explosion_night", NightExplosionColors);

    /// <summary>The versus effects with their five messages, hidden until an effect shows one.</summary>
    public static EffectController BuildEffectController(OnlineSpawner? onlineSpawner)
    {
        var root = new GameObject("EffectController");
        var messages = new GameObject?[MessageTexts.Length];
        for (var i = 0; i < messages.Length; i++)
        {
            var m = new GameObject("text_status_" + i, root.transform);
            // Across the middle, under the opponent's view (its lower edge is 0.5 above it), which would cover a line higher up.
            m.transform.localPosition = Vector3.Zero;
            m.AddComponent(new WorldText { text = MessageTexts[i], characterSize = 0.55f, color = Color.FromHex(0xFFF3B0), sortingOrder = MessageOrder });
            m.AddComponent(new UnenableObj { time = MessageSeconds });
            m.SetActive(false);
            messages[i] = m;
        }
        return root.AddComponent(new EffectController { onlineSpawner = onlineSpawner, textStatus = messages, messageTexts = MessageTexts });
    }

    // ---- explosions ----

    static readonly AnimatorController FlashAnimation = new AnimatorController { defaultState = "explosion_flash" }
        .Add(new AnimationState("explosion_flash", 0.35f, loop: false, static (a, t) =>
        {
            // t runs from 0 to 1 over the 0.35 seconds: the flash fades out while it grows from
            // 0.55 to 1.3 of its size. Halfway, alpha is 0.5 and the scale 0.925. The controller
            // is shared by both explosion templates, so this code must keep no state and work only
            // on the animator it is given.
            var sr = a.GetComponent<SpriteRenderer>();
            if (sr != null) sr.color = sr.color.WithAlpha(1f - t);
            var s = 0.55f + 0.75f * t;
            a.transform.localScale = new Vector3(s, s, 1f);
        }));

    /// <summary>
    /// Builds a flash and a burst of sparks as separate children, so the flash can scale and fade
    /// without touching the sparks. The root's Explosion holds both, together with the colours to
    /// choose from.
    /// </summary>
    static GameObject ExplosionTemplate(string name, Color[] colors)
    {
        var root = GameObject.CreateTemplate(name);
        var flash = new GameObject("flash", root.transform);
        var flashSprite = flash.AddComponent(new SpriteRenderer { sprite = Sprites.FxExplosion, sortingOrder = ExplosionOrder });
        flash.AddComponent(new Animator { controller = FlashAnimation });
        var sparks = new GameObject("sparks", root.transform);
        // The limit of 24 leaves room for the whole burst of 18. Without gravity a spark would fly
        // about 4.5 * 0.6 = 2.7 units before it dies; the order of +1 draws it over the flash.
        var particles = sparks.AddComponent(new ParticleSystem
        {
            burstCount = 18,
            maxParticles = 24,
            startLifetime = 0.6f,
            startSpeed = 4.5f,
            startSize = 0.16f,
            gravityModifier = 0.5f,
            shapeRadius = 0.3f,
            sortingOrder = ExplosionOrder + 1,
        });
        // The colours are cloned because the public arrays are read-only only as references:
        // writing to an element through the component would otherwise change the shared set.
        root.AddComponent(new Explosion { sr = flashSprite, ps = particles, explosionColors = (Color[])colors.Clone() });
        root.AddComponent<ExplosionControl>();
        return root;
    }

    // ---- decorations: each one's child 0 is its cloud group ----

    static GameObject Decoration(string name, Transform parent, Vector3[] clouds, Color cloudTint)
    {
        // Both the decoration and its cloud group start hidden. Activating the decoration enables
        // its control, which then decides about the clouds: AniBgControl1 shows them,
        // AniBgControlCM only if isCloud is set.
        var deco = new GameObject(name, parent);
        deco.SetActive(false);
        // Must be created before anything else goes under the decoration, because the controls
        // take child 0 of it as their clouds.
        var group = new GameObject("clouds", deco.transform);
        foreach (var p in clouds) Sprite(group.transform, Sprites.DecoCloud, p, cloudTint);
        group.SetActive(false);
        return deco;
    }

    /// <summary>
    /// Adds one picture, named after its sprite, at a position relative to the parent. It returns
    /// the object so that a caller can chain a Rotation onto it.
    /// </summary>
    static GameObject Sprite(Transform parent, string sprite, Vector3 at, Color tint, float scale = 1f, int order = DecorationOrder)
    {
        var g = new GameObject(sprite, parent);
        g.transform.localPosition = at;
        g.transform.localScale = new Vector3(scale, scale, 1f);
        g.AddComponent(new SpriteRenderer { sprite = sprite, color = tint, sortingOrder = order });
        return g;
    }

    /// <summary>
    /// Shared by all the decorations, which only read it; a change here moves the clouds of every
    /// sky.
    /// </summary>
    static readonly Vector3[] HighClouds = [new(-2.2f, 4.1f, 0f), new(0.9f, 3.5f, 0f), new(2.6f, 4.4f, 0f)];

    /// <summary>Normal 0: clouds, and hot-air balloons sailing across the sky.</summary>
    static void BalloonSky(Transform parent)
    {
        var deco = Decoration("deco_day_balloons", parent, HighClouds, Color.white);
        var sky = new GameObject("sky", deco.transform);
        // AniBgControl1 takes child 0 of its own object as the ship group and moves that group's
        // children, so the balloons need this extra level and it must come first under sky.
        var balloons = new GameObject("balloons", sky.transform);
        Sprite(balloons.transform, Sprites.DecoBalloon, new Vector3(-3.4f, 2.7f, 0f), Color.FromHex(0xFF6F61));
        Sprite(balloons.transform, Sprites.DecoBalloon, new Vector3(1.2f, 3.9f, 0f), Color.FromHex(0xFFC93C), 0.8f);
        // With childLevel 1 the control looks in sky's parent, the decoration, for the clouds.
        // Balloons wrap from 5.1 to -5.1, so at 0.25 units per second a full pass of 10.2 units
        // takes about 41 seconds.
        sky.AddComponent(new AniBgControl1 { childLevel = 1, vShip = 0.25f });
    }

    /// <summary>Normal 1: clouds, and a flock of birds flying past the mountains.</summary>
    static void BirdsOverHills(Transform parent)
    {
        var deco = Decoration("deco_day_birds", parent, HighClouds, new Color(1f, 0.97f, 0.92f, 0.9f));
        var sky = new GameObject("sky", deco.transform);
        var birds = new GameObject("birds", sky.transform);
        // Three birds fly close together and two ahead of them. Each wraps on its own at the edge,
        // so the groups re-form on the left with nearly the same spacing.
        Vector3[] flock = [new(-4.6f, 3.0f, 0f), new(-4.1f, 3.25f, 0f), new(-3.7f, 2.95f, 0f), new(0.8f, 4.2f, 0f), new(1.2f, 4.0f, 0f)];
        foreach (var p in flock) Sprite(birds.transform, Sprites.DecoBird, p, Color.FromHex(0x4A3B5C));
        sky.AddComponent(new AniBgControl1 { childLevel = 1, vShip = 0.45f });
    }

    /// <summary>Normal 2: twinkling stars; its clouds stay away.</summary>
    static void StarryNight(Transform parent)
    {
        var deco = Decoration("deco_night", parent, HighClouds, new Color(0.6f, 0.6f, 0.85f, 0.5f));
        var sky = new GameObject("stars", deco.transform);
        Vector3[] stars = [new(-2.4f, 2.6f, 0f), new(-0.6f, 4.4f, 0f), new(0.8f, 2.9f, 0f), new(2.1f, 4.0f, 0f), new(2.5f, 1.9f, 0f), new(-1.2f, 1.6f, 0f)];
        // The speed is in degrees per frame, not per second: 1.5 makes a full turn in 240 frames,
        // so the twinkle follows the frame rate.
        foreach (var p in stars) Sprite(sky.transform, Sprites.DecoStar, p, Color.FromHex(0xFFF9C4), 1.4f).AddComponent(new Rotation { speed = 1.5f });
        // The cloud group is still built, keeping the layout of the other decorations, but with
        // isCloud false nothing activates it.
        sky.AddComponent(new AniBgControlCM { childLevel = 1, isCloud = false });
    }

    /// <summary>Seasonal 0: snowmen on the ground under turning snowflakes.</summary>
    static void WinterSnow(Transform parent)
    {
        var deco = Decoration("deco_winter", parent, HighClouds, Color.white);
        // The snowmen hang directly under the decoration, outside the snowflake group. They come
        // after the clouds, so child 0 is still the cloud group.
        Sprite(deco.transform, Sprites.DecoSnowman, new Vector3(-2.35f, -2.0f, 0f), Color.white);
        Sprite(deco.transform, Sprites.DecoSnowman, new Vector3(2.45f, -2.1f, 0f), Color.white, 0.8f);
        var flakes = new GameObject("snowflakes", deco.transform);
        Vector3[] at = [new(-2.0f, 2.2f, 0f), new(-0.4f, 3.2f, 0f), new(1.3f, 1.8f, 0f), new(2.3f, 3.0f, 0f), new(0.2f, 4.3f, 0f)];
        // The negative speed turns the flakes the other way from the stars and petals. They spin
        // in place; no behaviour here makes them fall.
        foreach (var p in at) Sprite(flakes.transform, Sprites.DecoSnowflake, p, new Color(1f, 1f, 1f, 0.85f)).AddComponent(new Rotation { speed = -1f });
        flakes.AddComponent(new AniBgControlCM { childLevel = 1, isCloud = true });
    }

    /// <summary>Seasonal 1: blossom petals turning in the air, and a balloon drifting by.</summary>
    static void SpringPetals(Transform parent)
    {
        var deco = Decoration("deco_spring", parent, HighClouds, new Color(1f, 0.95f, 0.97f, 0.9f));
        var sky = new GameObject("sky", deco.transform);
        var drifting = new GameObject("drifting", sky.transform);
        Sprite(drifting.transform, Sprites.DecoBalloon, new Vector3(-1.5f, 3.3f, 0f), Color.FromHex(0x7FD8F2), 0.9f);
        Vector3[] petals = [new(-2.5f, 1.4f, 0f), new(-1.0f, 2.6f, 0f), new(0.6f, 1.2f, 0f), new(1.9f, 2.4f, 0f), new(2.6f, 0.8f, 0f), new(-0.2f, 3.9f, 0f)];
        // The petals share the group with the balloon, so AniBgControl1 carries them to the right
        // as well. That does not disturb their spin: one sets the position, the other the
        // rotation.
        foreach (var p in petals) Sprite(drifting.transform, Sprites.DecoPetal, p, Color.FromHex(0xFF8FB8)).AddComponent(new Rotation { speed = 2f });
        sky.AddComponent(new AniBgControl1 { childLevel = 1, vShip = 0.3f });
    }
}
