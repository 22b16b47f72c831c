/*
 * Builds the bullet, dust and hit-spark objects that ArenaScene.BuildPools registers with the
 * PoolController, each paired with a pool size from Tuning. Each method makes a new template, sets
 * it up and returns it; they share no state, so their order is free.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>The templates the arena's pools copy.</summary>
public static class ArenaTemplates
{
    /// <summary>The cannon bullet: the look sits on a child turned to face the bullet's flight along its own left axis.</summary>
    public static GameObject Bullet()
    {
        var g = GameObject.CreateTemplate("Bullet");
        g.tag = Arena.Bullet.Tag;
        g.layer = ContactLayers.Bullet;
        var look = new GameObject("look", g.transform);
        look.transform.localRotationZ = 90f;
        var sr = look.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Bullet0;
        sr.sortingOrder = SortingOrders.Bullet;
        var collider = g.AddComponent<BoxCollider2D>();
        collider.isTrigger = true;
        // The long side lies along x, the flight axis: the collider sits on the root, so the
        // child's 90 degree turn doesn't affect it.
        collider.size = new Vector2(0.34f, 0.14f);
        // The beams burn through the volleys.
        collider.ignoreRaycast = true;
        var bullet = g.AddComponent<Bullet>();
        bullet.speed = Tuning.BulletSpeed;
        // Order matters: index 1 holds Bullet0, the picture the look starts with.
        bullet.sprites4theme = [Sprites.Bullet1, Sprites.Bullet0, Sprites.Bullet2];
        return g;
    }

    /// <summary>
    /// Sets no startLifetime, unlike Hit, so the particle system's default applies.
    /// </summary>
    public static GameObject Dust()
    {
        var g = GameObject.CreateTemplate("Dust");
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.FxDust;
        sr.sortingOrder = SortingOrders.Effect;
        var ps = g.AddComponent<ParticleSystem>();
        ps.burstCount = 6;
        ps.startSpeed = 1.2f;
        ps.startSize = 0.1f;
        ps.gravityModifier = 0.1f;
        ps.startColor = new Color(0.85f, 0.8f, 0.7f, 0.8f);
        ps.sortingOrder = SortingOrders.Effect;
        return g;
    }

    /// <summary>
    /// Sparks stay close to the impact: 2.5 speed for 0.25 seconds carries them about 0.6 units,
    /// before gravity.
    /// </summary>
    public static GameObject Hit()
    {
        var g = GameObject.CreateTemplate("HitSparks");
        var ps = g.AddComponent<ParticleSystem>();
        ps.burstCount = 5;
        ps.startSpeed = 2.5f;
        ps.startLifetime = 0.25f;
        ps.startSize = 0.08f;
        ps.gravityModifier = 0.3f;
        ps.startColor = Color.FromHex(0xFFF3B0);
        ps.sortingOrder = SortingOrders.Effect;
        return g;
    }
}
