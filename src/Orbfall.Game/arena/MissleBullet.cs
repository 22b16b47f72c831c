using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Arena;

/// <summary>A homing missile: flies along its up direction and turns towards the first ball in play of its arena.</summary>
public sealed class MissleBullet : Behaviour
{
    /// <summary>Where a missile heads with no ball in play: this far above itself.</summary>
    const float StraightAhead = 10f;

    public Rigidbody2D? rb;
    public float speed = 6f;

    /// <summary>Degrees a second of turn for a target straight across.</summary>
    public float rotateSpeed = 400f;

    /// <summary>The point it steers to.</summary>
    public Vector3 target;

    /// <summary>The balls in play of the arena it was fired in, given at launch.</summary>
    public List<GameObject>? ball;

    protected internal override void Awake() => rb ??= GetComponent<Rigidbody2D>();

    protected internal override void FixedUpdate()
    {
        if (rb == null) return;
        var position = rb.position;
        target = ball is { Count: > 0 } ? ball[0].transform.position : position.ToVector3() + new Vector3(0f, StraightAhead, 0f);
        var d = target.XY() - position;
        var length = d.Length();
        var u = length > 1e-5f ? d / length : Vector2.Zero;
        var up = transform.up.XY();
        var c = u.X * up.Y - u.Y * up.X;
        rb.angularVelocity = -c * rotateSpeed;
        rb.velocity = up * speed;
    }

    /// <summary>
    /// A missile is hidden by the ball it hits (before it hears of the contact itself) or once it has
    /// left the view: hidden while still in view, it has hit.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (Camera.main is not { } cam || Game_Controller.isEnd) return;
        var p = transform.position - cam.transform.position;
        if (MathF.Abs(p.Y) < cam.orthographicSize && MathF.Abs(p.X) < cam.halfWidth) EffectSound.instance?.PlayEffect(Sounds.MissleHit);
    }
}
