using System.Numerics;

namespace Orbfall.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// Moves its object's transform each physics step. Dynamic bodies fall under gravity, take forces and
/// are pushed out of static solid colliders; kinematic bodies move by their velocity only; static
/// bodies do not move. A body that is hidden, disabled or not <see cref="simulated"/> neither moves
/// nor lets its colliders take part in contacts or queries.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    const float MinimumMass = 1e-4f;

    public Vector2 velocity;

    /// <summary>Degrees per second about the view axis.</summary>
    public float angularVelocity;

    public float gravityScale = 1f;
    public float mass = 1f;
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public bool simulated = true;

    Vector2 _force;
    internal int slot = -1;

    /// <summary>How far static contacts pushed the body during this step, applied once they are all solved.</summary>
    internal Vector2 push;

    internal bool pushed;

    /// <summary>World xy of the object; setting it keeps the depth.</summary>
    public Vector2 position
    {
        get => transform.position.XY();
        set => transform.position = value.ToVector3(transform.position.Z);
    }

    internal bool isSimulating => slot >= 0 && simulated;

    /// <summary>
    /// A force acts for the next physics step only (velocity change force / mass × step); an impulse
    /// changes the velocity at once by impulse / mass. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / MathF.Max(mass, MinimumMass);
        else _force += force;
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        var force = _force;
        _force = Vector2.Zero;
        if (bodyType == RigidbodyType2D.Static) return;
        if (bodyType == RigidbodyType2D.Dynamic)
            velocity += (gravity * gravityScale + force / MathF.Max(mass, MinimumMass)) * dt;
        if (velocity != Vector2.Zero) position += velocity * dt;
        if (angularVelocity != 0f) transform.rotationZ += angularVelocity * dt;
    }

    protected internal override void OnEnable() => gameObject.world!.Physics.Add(this);

    /// <summary>A force not yet taken is dropped with the body, so a reused object does not get it twice.</summary>
    protected internal override void OnDisable()
    {
        _force = Vector2.Zero;
        gameObject.world?.Physics.Remove(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _force = push = Vector2.Zero;
        pushed = false;
        slot = -1;
    }
}
