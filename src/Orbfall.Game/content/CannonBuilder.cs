using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>
/// The player's cannon with its children in the order its component expects: wheels 0 to 2, the
/// barrel 3 (muzzle flash as its child 0), slab 4, shield 5, arm pieces 6 to 9 (arms at 7 and 9), and
/// the stun indicator last.
/// </summary>
public static class CannonBuilder
{
    public static PlayerController Build()
    {
        var g = new GameObject("Player") { tag = PlayerController.Tag, layer = ContactLayers.Cannon };
        g.transform.position = new Vector3(0f, Tuning.CannonY, 0f);

        // The cannon's origin stands on the floor.
        var wheelY = SpriteCatalog.SizeOf(Sprites.CannonWheel).Y / 2f;
        foreach (var x in new[] { -0.36f, 0f, 0.36f })
            Piece(g, "wheel", Sprites.CannonWheel, new Vector2(x, wheelY), 4);

        var gun = Piece(g, "gun", Sprites.CannonGun, new Vector2(0f, 0.75f), 2);
        var flash = Piece(gun, "muzzleFlash", Sprites.CannonMuzzle, new Vector2(0f, 0.5f), 5);
        flash.AddComponent<MuzzleFlash>();
        flash.SetActive(false);

        Piece(g, "slab", Sprites.CannonSlab, new Vector2(0f, 0.37f), 3);
        var shield = Piece(g, "shield", Sprites.CannonShield, new Vector2(0f, 0.6f), 6);
        shield.SetActive(false);

        foreach (var (name, x, y) in new[] { ("armLeft1", -0.55f, 0.45f), ("armLeft2", -0.8f, 0.55f), ("armRight1", 0.55f, 0.45f), ("armRight2", 0.8f, 0.55f) })
            Piece(g, name, Sprites.CannonArm, new Vector2(x, y), 1).SetActive(false);

        var stun = Piece(g, "stun", Sprites.CannonStun, new Vector2(0f, 1.45f), 7);
        stun.SetActive(false);

        var body = g.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var collider = g.AddComponent<BoxCollider2D>();
        collider.isTrigger = true;
        // Down to the floor, so the cannon picks up the coins that rest there.
        collider.size = new Vector2(1.1f, 1.2f);
        collider.offset = new Vector2(0f, 0.5f);

        var cannon = g.AddComponent<PlayerController>();
        cannon.shield = shield;
        cannon.coinText = CoinContent.CoinNumberTemplate();
        return cannon;
    }

    static GameObject Piece(GameObject parent, string name, string sprite, Vector2 at, int order)
    {
        var g = new GameObject(name, parent.transform);
        g.transform.localPosition = at.ToVector3();
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = SortingOrders.Cannon + order;
        return g;
    }
}
