using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;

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
        var g = Body("Player", new Vector3(0f, Tuning.CannonY, 0f), out var shield, WeaponContent.AddBeams, out var beams);
        g.tag = PlayerController.Tag;
        g.layer = ContactLayers.Cannon;
        var body = g.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var collider = g.AddComponent<BoxCollider2D>();
        collider.isTrigger = true;
        collider.ignoreRaycast = true;
        // Down to the floor, so the cannon picks up the coins that rest there.
        collider.size = new Vector2(1.1f, 1.2f);
        collider.offset = new Vector2(0f, 0.5f);

        var cannon = g.AddComponent<PlayerController>();
        cannon.shield = shield;
        (cannon.laser, cannon.electric) = beams;
        cannon.coinText = CoinContent.CoinNumberTemplate();
        g.AddComponent<Animator>().controller = CanonCatalogue.Animations();
        g.AddComponent(new CanonSciptableObject { canons = CanonCatalogue.Records(), keyName = CanonCatalogue.KeyNames });
        return cannon;
    }

    /// <summary>
    /// The opponent's cannon on the opponent's half: the same pieces, dressed as the opponent's cannon, moved
    /// by the opponent's messages; its beams burn the opponent's balls (<paramref name="opponentBalls"/>) only.
    /// </summary>
    public static Versus.Player2Controller BuildOpponent(Transform parent, List<GameObject> opponentBalls)
    {
        var g = Body("Player2", new Vector3(Versus.OnlineSpawner.OpponentOffset, Tuning.CannonY, 0f), out _,
            (cannon, left, right) => WeaponContent.AddOpponentBeams(cannon, left, right, opponentBalls), out var beams);
        g.transform.SetParent(parent, worldPositionStays: true);
        g.AddComponent<Animator>().controller = CanonCatalogue.Animations();
        var opponent = g.AddComponent<Versus.Player2Controller>();
        (opponent.laser, opponent.electric) = beams;
        opponent.opponentBalls = opponentBalls;
        return opponent;
    }

    /// <summary>The cannon's pieces in their order, standing at <paramref name="at"/>, with the laser and electric beams before the stun indicator.</summary>
    static GameObject Body(string objectName, Vector3 at, out GameObject shield,
        Func<GameObject, Transform, Transform, (GameObject[] laser, GameObject[] electric)> addBeams, out (GameObject[] laser, GameObject[] electric) beams)
    {
        var g = new GameObject(objectName);
        g.transform.position = at;

        // Pieces in their places and pictures come from the catalogue record the cannon wears.
        for (var i = 0; i < 3; i++) Piece(g, "wheel", null, Vector2.Zero, 4);

        var gun = Piece(g, "gun", null, Vector2.Zero, 2);
        var flash = Piece(gun, "muzzleFlash", Sprites.CannonMuzzle, new Vector2(0f, 0.5f), 5);
        flash.AddComponent<MuzzleFlash>();
        flash.SetActive(false);

        Piece(g, "slab", null, Vector2.Zero, 3);
        shield = Piece(g, "shield", Sprites.CannonShield, new Vector2(0f, 0.6f), 6);
        shield.SetActive(false);

        var arms = new GameObject[4];
        ReadOnlySpan<string> armNames = ["armLeft1", "armLeft2", "armRight1", "armRight2"];
        for (var i = 0; i < arms.Length; i++)
        {
            arms[i] = Piece(g, armNames[i], null, Vector2.Zero, 1);
            arms[i].SetActive(false);
        }
        // The hands' weapons fire from their tips, which the catalogue places at the top of each hand.
        var leftTip = new GameObject("tip", arms[1].transform).transform;
        var rightTip = new GameObject("tip", arms[3].transform).transform;
        beams = addBeams(g, leftTip, rightTip);

        var stun = Piece(g, "stun", Sprites.CannonStun, new Vector2(0f, 1.45f), 7);
        stun.SetActive(false);
        return g;
    }

    static GameObject Piece(GameObject parent, string name, string? sprite, Vector2 at, int order)
    {
        var g = new GameObject(name, parent.transform);
        g.transform.localPosition = at.ToVector3();
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = SortingOrders.Cannon + order;
        return g;
    }
}
