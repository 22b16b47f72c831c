using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Bench;

/// <summary>
/// One engine frame of a busy scene: objects with a per-frame call, moving trigger colliders that
/// overlap as they pass, and running tweens; printed at two sizes to show the cost grows linearly.
/// </summary>
static class EngineBench
{
    sealed class Drifter : Behaviour
    {
        public float phase;

        protected internal override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, MathF.Sin(phase), p.Z);
        }
    }

    sealed class Bouncer : Behaviour
    {
        public Rigidbody2D body = null!;
        public int contacts;

        protected internal override void FixedUpdate()
        {
            var p = body.position;
            if (p.X > 2.5f && body.velocity.X > 0 || p.X < -2.5f && body.velocity.X < 0) body.velocity = -body.velocity;
        }

        protected internal override void OnTriggerEnter2D(Collider2D other) => contacts++;
    }

    public static void Run()
    {
        Console.WriteLine("engine frame: objects with a per-frame call, moving trigger colliders, running tweens");
        foreach (var scale in new[] { 1, 2 })
        {
            using var host = new HeadlessHost(GameWorld.Game);
            host.Build("bench", () => Build(200 * scale, 60 * scale, 50 * scale, scale));
            FrameMeter.Print($"{200 * scale} updates, {60 * scale} colliders, {50 * scale} tweens", FrameMeter.Measure(host, 600, 3000));
        }
    }

    /// <summary>The colliders spread over an area that grows with the count, so contacts per collider stay alike.</summary>
    static void Build(int updaters, int colliders, int tweens, int spread)
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var random = new Random(7);
        Tween.Init(Math.Max(400, tweens * 2));
        for (var i = 0; i < updaters; i++)
            new GameObject("updater").AddComponent<Drifter>().phase = i * 0.1f;
        for (var i = 0; i < colliders; i++)
        {
            var g = new GameObject("mover");
            g.transform.position = new Vector3(random.NextSingle() * 5 - 2.5f, (random.NextSingle() * 8 - 4f) * spread, 0);
            var body = g.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            body.velocity = new Vector2(random.NextSingle() * 4 - 2, 0);
            g.AddComponent<CircleCollider2D>().isTrigger = true;
            g.AddComponent<Bouncer>().body = body;
        }
        for (var i = 0; i < tweens; i++)
        {
            var g = new GameObject("tweened");
            g.AddComponent<SpriteRenderer>();
            // Long ping-pongs keep every tween running through the whole measurement.
            Tween.MoveY(g, 3f, 2f + i * 0.01f).SetEase(Ease.InOutQuad).SetLoopPingPong(100000);
        }
    }
}
