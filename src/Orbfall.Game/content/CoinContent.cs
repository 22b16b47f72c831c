using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>The coins as a scene editor would hold them: the falling coin and the floating number of a pickup.</summary>
public static class CoinContent
{
    public const float CoinRadius = 0.18f;

    /// <summary>How long a floating number lives before its own timer hides it.</summary>
    public const float CoinNumberSeconds = 1.2f;

    static readonly Color NumberGold = Color.FromHex(0xFFD23F);
    static readonly Color NumberOrange = Color.FromHex(0xFF8C1A);
    static readonly Color CounterBack = new(0.17f, 0.17f, 0.27f, 0.55f);

    /// <summary>
    /// The pooled coin. Its collider is solid, so it falls onto the floor and stays between the walls;
    /// the cannon's trigger still meets it.
    /// </summary>
    public static GameObject Coin()
    {
        var g = GameObject.CreateTemplate("Coin");
        g.tag = PlayerController.CoinTag;
        g.layer = ContactLayers.Coin;
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Coin0;
        sr.sortingOrder = SortingOrders.Effect;
        // The beams pass falling coins by.
        g.AddComponent(new CircleCollider2D { radius = CoinRadius, ignoreRaycast = true });
        var rb = g.AddComponent<Rigidbody2D>();
        g.AddComponent(new Coin { sr = sr, rb = rb, coinSprite = [Sprites.Coin0, Sprites.Coin1, Sprites.Coin2], dir = [-1, 1] });
        return g;
    }

    /// <summary>The cannon's pickup number: it rises and blinks gold and orange, then hides itself (back to its pool).</summary>
    public static GameObject CoinNumberTemplate()
    {
        var g = GameObject.CreateTemplate("CoinNumber");
        var tm = g.AddComponent<WorldText>();
        tm.characterSize = 0.36f;
        tm.color = NumberGold;
        g.AddComponent(new CoinNumber { tm = tm, textColor1 = NumberGold, textColor2 = NumberOrange });
        g.AddComponent(new UnenableObj { time = CoinNumberSeconds });
        return g;
    }

    /// <summary>
    /// The gold and gem counters at the top corners, below the level circles, on a canvas above the
    /// play display's.
    /// </summary>
    public static CoinUI BuildCounters()
    {
        var canvas = new GameObject("CoinCanvas").AddComponent(new Canvas { sortingOrder = PlayDisplayContent.CanvasOrder + 1 });
        var gold = Counter(canvas.transform, "GoldCounter", Sprites.UiIconCoin, new Vector2(0f, 1f), new Vector2(150f, -210f));
        var gems = Counter(canvas.transform, "GemCounter", Sprites.UiIconGem, new Vector2(1f, 1f), new Vector2(-150f, -210f));
        return canvas.gameObject.AddComponent(new CoinUI { coinText = gold, gearText = gems });
    }

    static Text Counter(Transform canvas, string name, string icon, Vector2 corner, Vector2 position)
    {
        var back = new GameObject(name, canvas).AddComponent(new Image { sprite = Sprites.UiBarBack, color = CounterBack, raycastTarget = false });
        Place(back.rectTransform, corner, position, new Vector2(220f, 64f));
        var picture = new GameObject("Icon", back.transform).AddComponent(new Image { sprite = icon, raycastTarget = false });
        Place(picture.rectTransform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(76f, 76f));
        var amount = new GameObject("Amount", back.transform).AddComponent(new Text
        {
            text = "0",
            fontSize = 44f,
            fontStyle = FontStyle.Bold,
            alignment = TextAnchor.MiddleCenter,
            color = Color.white,
            raycastTarget = false,
        });
        Place(amount.rectTransform, new Vector2(0.5f), new Vector2(24f, 0f), new Vector2(150f, 64f));
        return amount;
    }

    static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }
}
