using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>The coins as a scene editor would hold them: the falling coin and the floating number of a pickup.</summary>
public static class CoinContent
{
    public const float CoinRadius = 0.18f;

    /// <summary>How long a floating number lives before its own timer removes it.</summary>
    public const float CoinNumberSeconds = 1.2f;

    static readonly Color NumberGold = Color.FromHex(0xFFD23F);
    static readonly Color NumberOrange = Color.FromHex(0xFF8C1A);

    /// <summary>
    /// The pooled coin. Its collider is solid, so it falls onto the floor and stays between the walls;
    /// the cannon's trigger still meets it.
    /// </summary>
    public static GameObject Coin()
    {
        var g = GameObject.CreateTemplate("Coin");
        g.tag = PlayerController.CoinTag;
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Coin0;
        sr.sortingOrder = SortingOrders.Effect;
        g.AddComponent<CircleCollider2D>().radius = CoinRadius;
        var rb = g.AddComponent<Rigidbody2D>();
        g.AddComponent(new Coin { sr = sr, rb = rb, coinSprite = [Sprites.Coin0, Sprites.Coin1, Sprites.Coin2], dir = [-1, 1] });
        return g;
    }

    /// <summary>The cannon's "+N$" template: it rises and blinks gold and orange, then removes itself.</summary>
    public static GameObject CoinNumberTemplate()
    {
        var g = GameObject.CreateTemplate("CoinNumber");
        var tm = g.AddComponent<WorldText>();
        tm.characterSize = 0.36f;
        tm.color = NumberGold;
        g.AddComponent(new CoinNumber { tm = tm, textColor1 = NumberGold, textColor2 = NumberOrange });
        g.AddComponent(new DisableObject { time = CoinNumberSeconds });
        return g;
    }
}
