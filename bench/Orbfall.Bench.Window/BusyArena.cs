/*
 * Puts a fixed load of moving sprites, text and particles on top of the real game scene so that
 * frame cost can be measured under a heavy picture. Build runs once: it builds the scene, then
 * spawns the objects and gives each a small behaviour with its starting values. From then on each
 * behaviour's Update moves or animates its own object by Time.deltaTime, and none of them looks at
 * another. Nothing here is spawned or destroyed after Build: objects bounce, wrap or restart in
 * place, so the load keeps its size.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Bench.Window;

/// <summary>
/// A full arena made of plain drawables over the game scene's sky, floor, cannon and top bar, with 40
/// labelled balls bouncing, 150 bullets rising, 30 coins spinning and 10 explosions bursting.
/// </summary>
static class BusyArena
{
    public const int Balls = 40, Bullets = 150, Coins = 30, Explosions = 10;

    // Cool to hot, as the game colours balls by strength.
    static readonly Color[] Bands =
    [
        Color.FromHex(0x3D7BFF), Color.FromHex(0x2FD07A), Color.FromHex(0xFFD23F), Color.FromHex(0xFF8A2A),
        Color.FromHex(0xFF3B3B), Color.FromHex(0xF03CC8), Color.FromHex(0x8E44E8),
    ];

    public static void Build()
    {
        // The game scene as a game shows it: the arena and its play display, without the title screen.
        GameScene.Build();
        // Both instances are dereferenced without a check, so these lines have to follow
        // GameScene.Build.
        Orbfall.Screens.MainUI.instance!.gameObject.SetActive(false);
        Orbfall.Arena.MainMenuUI.instance!.gameObject.SetActive(true);
        // The fixed seed gives the same layout on each run of the same runtime. The draws share
        // one sequence, so adding or moving an R call shifts every value drawn after it.
        var random = new Random(5);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);

        for (var i = 0; i < Balls; i++)
        {
            var ball = new GameObject("ball");
            var scale = R(0.22f, 0.5f);
            ball.transform.position = new Vector3(R(-2.2f, 2.2f), R(-1.5f, 3.5f), 0f);
            ball.transform.localScale = new Vector3(scale, scale, 1f);
            var body = ball.AddComponent<SpriteRenderer>();
            body.sprite = i % 5 == 0 ? Sprites.BallNormal1 : Sprites.BallNormal0;
            body.color = Bands[i % Bands.Length];
            body.sortingOrder = 10;
            var face = new GameObject("face", ball.transform).AddComponent<SpriteRenderer>();
            face.sprite = i % 3 == 0 ? Sprites.BallFaceWink : Sprites.BallFaceOpen;
            face.transform.localPosition = new Vector3(0f, 0.25f, 0f);
            face.sortingOrder = 11;
            var label = new GameObject("label", ball.transform).AddComponent<WorldText>();
            label.transform.localPosition = new Vector3(0f, -0.35f, 0f);
            label.characterSize = 0.8f;
            label.sortingOrder = 12;
            // The fields are filled only after AddComponent returns, so Bouncer reads them in
            // Update and has no Start. The scale doubles as the radius for the floor and wall
            // tests.
            var bouncer = ball.AddComponent<Bouncer>();
            bouncer.velocity = new Vector2(R(-1.5f, 1.5f), R(-1f, 2f));
            bouncer.radius = scale;
            bouncer.label = label;
            bouncer.hp = random.Next(5, 400);
        }
        for (var i = 0; i < Bullets; i++)
        {
            var bullet = new GameObject("bullet");
            bullet.transform.position = new Vector3(R(-2.6f, 2.6f), R(-2f, 6f), 0f);
            var r = bullet.AddComponent<SpriteRenderer>();
            r.sprite = Sprites.Bullet0;
            r.sortingOrder = 8;
            bullet.AddComponent<Riser>().speed = R(8f, 11f);
        }
        for (var i = 0; i < Coins; i++)
        {
            var coin = new GameObject("coin");
            coin.transform.position = new Vector3(R(-2.5f, 2.5f), R(-2.3f, 1f), 0f);
            // No sprite is set here; Spinner picks one in its first Update.
            var r = coin.AddComponent<SpriteRenderer>();
            r.sortingOrder = 9;
            coin.AddComponent<Spinner>().phase = R(0f, 1f);
        }
        for (var i = 0; i < Explosions; i++)
        {
            var fx = new GameObject("explosion");
            fx.transform.position = new Vector3(R(-2.2f, 2.2f), R(-1f, 3.5f), 0f);
            var flash = fx.AddComponent<SpriteRenderer>();
            flash.sprite = Sprites.FxExplosion;
            flash.color = Bands[i % Bands.Length];
            flash.sortingOrder = 13;
            var particles = new GameObject("particles", fx.transform).AddComponent<ParticleSystem>();
            particles.startColor = Bands[i % Bands.Length];
            particles.burstCount = 16;
            particles.sortingOrder = 14;
            fx.AddComponent<Burst>().phase = R(0f, 0.8f);
        }
    }

    sealed class Bouncer : Behaviour
    {
        public Vector2 velocity;
        public float radius;
        public WorldText label = null!;
        public int hp;
        /// <summary>
        /// hp stays within 1 to 400, so -1 matches no value and the first Update writes the label.
        /// </summary>
        int _shown = -1;
        float _hitClock;

        protected override void Update()
        {
            var dt = Time.deltaTime;
            velocity.Y -= 6f * dt;
            var p = transform.position + new Vector3(velocity * dt, 0f);
            var edge = Camera.main!.halfWidth - radius;
            // Only a falling ball is thrown up; without that test, one still below the line on the
            // next frame would be launched again. Smaller balls leave faster: radius 0.22 gives
            // 6.84, radius 0.5 gives 6.
            if (p.Y - radius < Tuning.GroundY && velocity.Y < 0f) velocity.Y = 7.5f - radius * 3f;
            // The sign is set towards the centre rather than flipped, so a ball still past the
            // edge a frame later keeps heading inwards.
            if (MathF.Abs(p.X) > edge) velocity.X = -MathF.Sign(p.X) * MathF.Abs(velocity.X);
            transform.position = p;
            _hitClock += dt;
            if (_hitClock > 0.25f)
            {
                _hitClock = 0f;
                hp = hp > 1 ? hp - 1 : 400;
            }
            // Numbers are written only when they change, as the game's labels write them: no strings.
            if (hp == _shown) return;
            _shown = hp;
            Span<char> shown = stackalloc char[Orbfall.Arena.Number.ShortFormLength];
            label.SetChars(shown[..Orbfall.Arena.Number.WriteShortForm(hp, shown)]);
        }
    }

    sealed class Riser : Behaviour
    {
        public float speed;

        protected override void Update()
        {
            var p = transform.position;
            p.Y += speed * Time.deltaTime;
            // Wrapping keeps the bullet count constant. At speeds of 8 to 11 the 8.2 units take
            // about 1.03 to 0.75 seconds.
            if (p.Y > 6f) p.Y = -2.2f;
            transform.position = p;
        }
    }

    sealed class Spinner : Behaviour
    {
        static readonly string[] Frames = [Sprites.Coin0, Sprites.Coin1, Sprites.Coin2, Sprites.Coin1];
        public float phase;
        SpriteRenderer _r = null!;

        protected override void Start() => _r = gameObject.GetComponent<SpriteRenderer>()!;

        protected override void Update()
        {
            phase += Time.deltaTime * 2f;
            // Phase counts whole spins, two a second. A phase of 1.3 gives 5.2, cut to 5, so frame
            // 1; frame 3 reuses the Coin1 sprite, mirrored.
            var frame = (int)(phase * Frames.Length) % Frames.Length;
            _r.sprite = Frames[frame];
            _r.flipX = frame == 3;
        }
    }

    sealed class Burst : Behaviour
    {
        public float phase;
        ParticleSystem _particles = null!;

        protected override void Start() => _particles = gameObject.GetComponentInChildren<ParticleSystem>()!;

        protected override void Update()
        {
            phase += Time.deltaTime;
            if (phase > 0.8f)
            {
                phase = 0f;
                _particles.Play();
            }
            // The flash grows from 0.4 to at most 1.2, then drops back as the particles play
            // again.
            var s = 0.4f + phase;
            transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
