using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// An electric beam of the shock cannon: straight up from its arm to the first thing the ray meets,
/// and from a ball it hits on to the nearest other ball within reach. Both ends (children 0 and 1,
/// tagged "laserhit") shock the balls they touch.
/// </summary>
public sealed class ElectricBullet : Behaviour
{
    /// <summary>Hits at this height or above do not jump on.</summary>
    public const float ChainBelowY = 3.5f;

    public LineRenderer? lr;

    /// <summary>The crackle drawn along the beam, redrawn every frame.</summary>
    public LineRenderer? glow;

    public Transform? armPosition;

    /// <summary>The jump's reach, compared with the squared distance between the two balls.</summary>
    public float radiusA = 9f;

    /// <summary>The last ray hit.</summary>
    public RaycastHit2D hit;

    public GameObject? hit1, hit2, lightning;

    /// <summary>The balls in play of the beam's arena; the own arena's pool list unless the scene gives another.</summary>
    public List<GameObject>? balls;

    /// <summary>The tag of the balls the shock jumps on from.</summary>
    public string ballTag = Ball.Tag;

    /// <summary>Where the jump's end waits while there is no jump.</summary>
    public Vector3 poolPosition = new(0f, -20f, 20f);

    protected internal override void Awake()
    {
        if (lr != null) lr.positionCount = 2;
        hit1 = transform.GetChild(0).gameObject;
        hit2 = transform.GetChild(1).gameObject;
        lightning = transform.GetChild(2).gameObject;
    }

    protected internal override void Update()
    {
        if (armPosition == null || lr == null) return;
        balls ??= BallPool.Instance?.listUse;
        var from = armPosition.position;
        lightning!.transform.position = from;
        var point = Beam.Cast(from, transform.up.XY(), LaserBullet.Reach, out hit);
        hit1!.transform.position = point.ToVector3();
        lr.positionCount = 2;
        lr.SetPosition(0, from);
        lr.SetPosition(1, point.ToVector3());
        // Only a ball passes the shock on: a wall or the sky does not.
        if (point.Y < ChainBelowY && hit.collider is { } struck && struck.CompareTag(ballTag) && FindClosetBall(struck.transform.position) is { } next)
        {
            var to = next.transform.position;
            lr.SetPosition(2, to);
            hit2!.transform.position = to;
        }
        else hit2!.transform.position = poolPosition;
        Crackle();
        if (Game_Controller.isPaused || Game_Controller.isEnd) gameObject.SetActive(false);
    }

    /// <summary>The nearest other ball in play to <paramref name="h"/> (the first of equal ones), if within reach.</summary>
    public GameObject? FindClosetBall(Vector3 h)
    {
        if (balls == null) return null;
        GameObject? best = null;
        var bestS = float.PositiveInfinity;
        foreach (var ball in balls)
        {
            var s = (ball.transform.position.XY() - h.XY()).LengthSquared();
            if (s > 0f && s < bestS)
            {
                best = ball;
                bestS = s;
            }
        }
        return bestS < radiusA ? best : null;
    }

    /// <summary>
    /// The crackle kinks at most this often along the beam and at most five times a stretch; each kink
    /// strays up to a fifth of the distance between kinks, and never less than <see cref="LeastSway"/>, so a
    /// short jump between two balls crackles as visibly as the long beam.
    /// </summary>
    const float KinkSpacing = 0.3f, Sway = 0.2f, LeastSway = 0.12f;

    const int MostKinks = 5;

    /// <summary>The glow follows the beam's points with jagged kinks between each two, new every frame.</summary>
    void Crackle()
    {
        if (glow == null || lr == null) return;
        glow.positionCount = 0;
        for (var i = 0; i < lr.positionCount; i++)
        {
            var p = lr.positions[i];
            if (i > 0)
            {
                var q = lr.positions[i - 1];
                var d = p - q;
                var length = d.Length();
                if (length > 0f)
                {
                    var kinks = Math.Clamp((int)(length / KinkSpacing), 2, MostKinks);
                    var sway = MathF.Max(LeastSway, Sway * length / kinks);
                    var across = new Vector3(-d.Y, d.X, 0f) / length * sway;
                    for (var k = 1; k < kinks; k++)
                        glow.SetPosition(glow.positionCount, q + d * ((float)k / kinks) + across * Rng.Range(-1f, 1f));
                }
            }
            glow.SetPosition(glow.positionCount, p);
        }
        glow.width = Rng.Range(0.1f, 0.22f);
    }
}
