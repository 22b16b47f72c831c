/*
 * Builds the objects behind the in-play items and hands them to the components that run them.
 * Build makes the magnet's field and the bomb's flash first, then the four buttons, then the
 * pickup template, and ties them together in one ItemParrent. The same template goes to the versus
 * waves when there are any, so a change to it shows in both kinds of game. The pickup's two
 * animations are plain functions of time, Bob and Blink, run by its Animator.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Versus;

namespace Orbfall.Content;

/// <summary>
/// The in-play items as the scene holds them: the row of four buttons above the cannon (pow, shield,
/// bomb, magnet), the magnet's field, the bomb's flash, and the falling pickup that bursting balls drop.
/// </summary>
public static class ItemContent
{
    /// <summary>Seconds each effect lasts: pow, shield, bomb, magnet.</summary>
    public const float PowSeconds = 8f, ShieldSeconds = 8f, BombSeconds = 1.5f, MagnetSeconds = 10f;

    /// <summary>Height of the row of buttons, just over the cannon.</summary>
    public const float RowY = -0.95f;

    const float ButtonSpacing = 0.66f, ButtonRadius = 0.3f, MagnetReach = 2.2f, FlashSeconds = 0.6f;

    static readonly Color CountInk = Color.FromHex(0xFFFFFF);

    /// <summary>Builds the items; the play display shows the row only in games with items, and the versus waves drop the same pickup.</summary>
    public static ItemParrent Build(MainMenuUI display, OnlineSpawner? versusWaves)
    {
        // Made before the buttons, because the magnet's item takes the field in its initialiser.
        var magnet = MagnetField();
        var flash = BombFlash();
        var holder = new GameObject("ItemParrent");
        holder.transform.position = new Vector3(0f, RowY, 0f);
        // The last argument is the button's place from the left, and it follows the order of the
        // array. A fifth item would also need the 1.5 in Button changed to keep the row centred.
        ItemBase[] items =
        [
            Button(holder, new PowItem(), StoreKeys.Pow.name, Sprites.ItemPow, Sprites.ItemPowEmpty, PowSeconds, 0),
            Button(holder, new ShieldItem(), StoreKeys.Shield.name, Sprites.ItemShield, Sprites.ItemShieldEmpty, ShieldSeconds, 1),
            Button(holder, new BombItem(), StoreKeys.Bomb.name, Sprites.ItemBomb, Sprites.ItemBombEmpty, BombSeconds, 2),
            Button(holder, new MangnetItem { magnet = magnet }, StoreKeys.Magnet.name, Sprites.ItemMagnet, Sprites.ItemMagnetEmpty, MagnetSeconds, 3),
        ];
        var drop = ItemDrop();
        var parent = holder.AddComponent(new ItemParrent { listItem = items, itemDrop = drop, fxBomb = flash });
        if (versusWaves != null) versusWaves.powerItem = drop;
        display.groupItem = holder;
        holder.SetActive(false);
        return parent;
    }

    static ItemBase Button(GameObject holder, ItemBase item, string key, string withStock, string without, float seconds, int slot)
    {
        var g = new GameObject(key, holder.transform) { tag = PlayerController.ItemButtonTag };
        // Slots 0 to 3 land at -0.99, -0.33, 0.33 and 0.99, evenly about the holder's middle.
        g.transform.localPosition = new Vector3((slot - 1.5f) * ButtonSpacing, 0f, 0f);
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = withStock;
        sr.sortingOrder = SortingOrders.Cannon + 20;
        g.AddComponent(new PolygonCollider2D { isTrigger = true, points = Octagon(ButtonRadius) });
        var count = new GameObject("count", g.transform);
        // 0.72 of the radius both ways is about 0.216 right and 0.216 down, some 0.305 from the
        // centre, so the count sits on the button's lower right rim.
        count.transform.localPosition = new Vector3(ButtonRadius * 0.72f, -ButtonRadius * 0.72f, 0f);
        var text = count.AddComponent(new WorldText { characterSize = 0.22f, color = CountInk });
        text.sortingOrder = SortingOrders.Cannon + 21;
        // The item is filled in before it is attached below, so it never runs without its key,
        // sprites, time and count text.
        item.itemName = key;
        item.s1 = withStock;
        item.s2 = without;
        item.effectTime = seconds;
        item.itemCount = text;
        return g.AddComponent(item);
    }

    /// <summary>
    /// Corners start at 22.5 degrees and go round in steps of 45, which gives flat sides left,
    /// right, top and bottom. With r = 0.3 the half width is about 0.277, so buttons 0.66 apart
    /// keep about 0.1 between them.
    /// </summary>
    static Vector2[] Octagon(float r)
    {
        var points = new Vector2[8];
        for (var i = 0; i < points.Length; i++)
        {
            var a = (i * 45f + 22.5f) * Mathf.Deg2Rad;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }

    static GameObject MagnetField()
    {
        var g = new GameObject("Magnet") { layer = ContactLayers.Magnet };
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.FxMagnetField;
        sr.sortingOrder = SortingOrders.Effect - 1;
        g.AddComponent(new CircleCollider2D { isTrigger = true, radius = MagnetReach, ignoreRaycast = true });
        g.AddComponent<Rotation>().speed = -1.5f;
        g.AddComponent<Magnet>();
        return g;
    }

    static GameObject BombFlash()
    {
        var g = new GameObject("fxBomb");
        g.transform.position = new Vector3(0f, 0.5f, 0f);
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.FxBombFlash;
        sr.sortingOrder = SortingOrders.Effect + 50;
        g.AddComponent(new UnenableObj { time = FlashSeconds });
        g.SetActive(false);
        return g;
    }

    /// <summary>The pickup: its look on child 0, a trigger the cannon catches, and its disappearing animation.</summary>
    public static GameObject ItemDrop()
    {
        var g = GameObject.CreateTemplate("ItemDrop");
        g.layer = ContactLayers.Pickup;
        var look = new GameObject("look", g.transform);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.PickupPower;
        sr.sortingOrder = SortingOrders.Effect + 3;
        g.AddComponent(new CircleCollider2D { isTrigger = true, radius = 0.3f, ignoreRaycast = true });
        // Arena.ItemDrop is written out because plain ItemDrop in this expression would mean this
        // method and not the component.
        var disappear = new AnimationState(Arena.ItemDrop.DisappearAnimation, 1.2f, loop: false, (a, t) => Blink(a, t));
        // The event's time equals the clip's length, so Remove comes when the blinking is through;
        // change both numbers together.
        disappear.events.Add((1.2f, nameof(Arena.ItemDrop.Remove)));
        var bob = new AnimationState("online_power_item_idle", 0.8f, loop: true, (a, t) => Bob(a, t));
        g.AddComponent<Animator>().controller = new AnimatorController { defaultState = bob.name }.Add(bob).Add(disappear);
        g.AddComponent(new ItemDrop
        {
            itemSprite = [Sprites.PickupPower, Sprites.PickupBoss, Sprites.PickupFreeze],
            itemLooks = [Sprites.ItemBomb, Sprites.ItemShield, Sprites.ItemPow],
        });
        return g;
    }

    /// <summary>
    /// Over t from 0 to 1 the sine makes one full turn, so the size starts and ends at 1 and the
    /// loop has no jump; it is 1.08 at 0.25 and 0.92 at 0.75. Only the look is scaled, so the
    /// trigger on the root keeps its radius.
    /// </summary>
    static void Bob(Animator a, float t)
    {
        if (a.transform.childCount == 0) return;
        var s = 1f + 0.08f * MathF.Sin(t * MathF.Tau);
        a.transform.GetChild(0).localScale = new Vector3(s, s, 1f);
    }

    /// <summary>Blinks faster and faster, then is gone.</summary>
    static void Blink(Animator a, float t)
    {
        if (a.transform.childCount == 0 || a.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>() is not { } sr) return;
        // The phase grows with the square of t, which is what speeds the blinking up: 15 radians
        // at t = 0.5, 60 at t = 1. Comparing with -0.2 instead of 0 keeps the look lit a little
        // over half of each turn.
        var on = MathF.Sin(t * t * 60f) > -0.2f;
        // Lit frames fade from 1 to 0.5 and dark ones stay at 0.15, so the pickup never vanishes
        // by colour alone; the Remove event ends it.
        sr.color = sr.color.WithAlpha(on ? 1f - 0.5f * t : 0.15f);
    }
}
