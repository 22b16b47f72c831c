namespace Orbfall.Platform;

/// <summary>Bodies, colliders and trigger contacts of the world, stepped once per physics step.</summary>
public sealed class PhysicsWorld
{
    readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt) { }
}

public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
}
