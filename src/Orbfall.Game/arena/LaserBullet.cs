using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// A laser beam of the laser cannon: from its target point straight along the target's up direction to
/// the first thing the ray meets, where its hit marker (tagged "laserhit") burns the ball it touches.
/// </summary>
public sealed class LaserBullet : Behaviour
{
    /// <summary>How far a beam reaches when its ray meets nothing.</summary>
    public const float Reach = 12f;

    /// <summary>Depth of the hit marker when the beam stands in front of the arena.</summary>
    const float FrontDepth = 12f;

    public LineRenderer? lr;

    /// <summary>The wide soft light drawn along the beam.</summary>
    public LineRenderer? glow;

    /// <summary>The hit marker, tagged "laserhit".</summary>
    public GameObject? laserhit;

    /// <summary>The point of the cannon the beam starts from.</summary>
    public Transform? target;

    protected internal override void Start()
    {
        if (lr != null) lr.useWorldSpace = true;
        if (laserhit != null) laserhit.transform.position = transform.position;
    }

    protected internal override void Update()
    {
        if (target == null || laserhit == null) return;
        transform.position = target.position;
        transform.rotationZ = target.rotationZ;
        var from = target.position;
        var end = Beam.Cast(from, transform.up.XY(), Reach, out _);
        laserhit.transform.position = end.ToVector3(transform.position.Z > 0f ? FrontDepth : 0f);
        Beam.Draw(lr, glow, from, laserhit.transform.position);
        if (Game_Controller.isPaused || Game_Controller.isEnd) gameObject.SetActive(false);
    }
}

/// <summary>The laser's hit marker; what touches a ball is its collider, tagged "laserhit".</summary>
public sealed class LaserHit : Behaviour
{
    /// <summary>Sparks at the burn, if the scene gives them.</summary>
    public GameObject? hitParticle;
}

/// <summary>Keeps its object on the target's position every frame.</summary>
public sealed class LaserPosition : Behaviour
{
    public Transform? target;

    protected internal override void Update()
    {
        if (target != null) transform.position = target.position;
    }
}

/// <summary>What the two beams share: the ray to the first collider, and the line drawn along it.</summary>
static class Beam
{
    /// <summary>The end of a beam from <paramref name="from"/> along <paramref name="direction"/>: the first collider hit, else <paramref name="reach"/> away.</summary>
    public static Vector2 Cast(Vector3 from, Vector2 direction, float reach, out RaycastHit2D hit)
    {
        hit = Physics2D.Raycast(from.XY(), direction);
        return hit ? hit.point : from.XY() + direction * reach;
    }

    public static void Draw(LineRenderer? core, LineRenderer? glow, Vector3 from, Vector3 to)
    {
        Line(core, from, to);
        Line(glow, from, to);
    }

    static void Line(LineRenderer? line, Vector3 from, Vector3 to)
    {
        if (line == null) return;
        line.positionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }
}
