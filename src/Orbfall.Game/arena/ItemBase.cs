using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Arena;

#pragma warning disable CS8981 // the item state keeps the game's own lower-case name
/// <summary>An item button's state: waiting, or its effect running.</summary>
public enum state
#pragma warning restore CS8981
{
    NOTUSE = 0,
    COUNTDOWN = 1,
}

/// <summary>
/// An item button riding with the cannon: seen and tapped only while the game runs slowed (the finger
/// lifted); a tap spends one of the stock and runs the item's effect once in a game.
/// </summary>
public class ItemBase : Behaviour
{
    /// <summary>Alpha of a button already used in this game.</summary>
    public const float UsedAlpha = 0.5f;

    /// <summary>The item's store key; its value is the stock.</summary>
    public string itemName = "";

    public state itemState;

    /// <summary>Seconds the effect lasts.</summary>
    public float effectTime = 8f;

    /// <summary>Effect time left.</summary>
    public float countDownTime;

    /// <summary>There is stock.</summary>
    public bool canUse;

    /// <summary>Used in this game.</summary>
    public bool isUsed;

    /// <summary>The bomb's effect runs (set by the bomb only).</summary>
    public bool usingBomb;

    /// <summary>The looks with stock and without.</summary>
    public string s1 = "", s2 = "";

    public SpriteRenderer? spriteRenderer;
    public PolygonCollider2D? polygonCollider2D;

    /// <summary>The sprite's colour when created; its alpha follows the button's state.</summary>
    public Color spriteColor = Color.white;

    /// <summary>Shows the stock.</summary>
    public WorldText? itemCount;

    IntKey? _stock;

    IntKey Stock => _stock ??= new IntKey(itemName, 0);

    protected internal override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        polygonCollider2D ??= GetComponent<PolygonCollider2D>();
        if (spriteRenderer != null) spriteColor = spriteRenderer.color;
    }

    protected internal override void OnEnable()
    {
        CheckAvailableItem();
        isUsed = false;
    }

    /// <summary>Waiting again, with the look and the count of the stock.</summary>
    public void CheckAvailableItem()
    {
        itemState = state.NOTUSE;
        var stock = Stock.Get();
        canUse = stock > 0;
        if (spriteRenderer != null) spriteRenderer.sprite = canUse ? s1 : s2;
        ShowCount(stock);
    }

    void ShowCount(int stock)
    {
        if (itemCount == null) return;
        Span<char> digits = stackalloc char[11];
        stock.TryFormat(digits, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
        itemCount.SetChars(digits[..n]);
    }

    /// <summary>Starts the effect without spending stock.</summary>
    public void UseItem()
    {
        itemState = state.COUNTDOWN;
        countDownTime = effectTime;
        ItemEffect();
    }

    public virtual void ItemEffect()
    {
    }

    public virtual void OnTimeOut() => itemState = state.NOTUSE;

    public void DisableButton() => Show(0f, false);

    public void EndableButton() => Show(isUsed ? UsedAlpha : 1f, true);

    void Show(float alpha, bool tappable)
    {
        if (spriteRenderer != null) spriteRenderer.color = spriteColor.WithAlpha(alpha);
        if (itemCount != null) itemCount.color = itemCount.color.WithAlpha(alpha);
        if (polygonCollider2D != null) polygonCollider2D.enabled = tappable;
    }

    protected internal override void Update()
    {
        if (itemState == state.COUNTDOWN)
        {
            countDownTime -= Time.deltaTime;
            if (countDownTime <= 0f) OnTimeOut();
        }
        if (Time.timeScale >= 1f) DisableButton();
        else EndableButton();
        if (usingBomb) BurstEveryBall();
        if (Input.GetMouseButtonDown(0) && IsUnderPointer()) OnTap();
    }

    /// <summary>Every ball in play is left with half a hit point, so it bursts (with its rewards) in the next frame.</summary>
    static void BurstEveryBall()
    {
        if (BallPool.Instance is not { } pool) return;
        foreach (var g in pool.listUse)
            if (g.GetComponent<Ball>() is { } ball) ball.currentHp = 0.5f;
    }

    bool IsUnderPointer()
    {
        if (polygonCollider2D is not { enabled: true } tapArea || Camera.main is not { } cam) return false;
        return tapArea.OverlapPoint(cam.ScreenToWorldPoint(Input.mousePosition).XY());
    }

    /// <summary>A tap: with stock and not yet used in this game, one is spent and the effect starts.</summary>
    public void OnTap()
    {
        // The stock is read again: spent elsewhere since the button was shown, it is not there to use.
        if (!canUse || isUsed || Stock.Get() <= 0)
        {
            Log.Info("not enough item " + itemName);
            return;
        }
        isUsed = true;
        PlayerprefController.AddIntValue(Stock, -1);
        ShowCount(Stock.Get());
        UseItem();
        DisableButton();
    }
}

/// <summary>The pow: the cannon fires 120 bullets a second while it lasts.</summary>
public sealed class PowItem : ItemBase
{
    public const int PowFireRate = 120;

    public override void ItemEffect() => PlayerController.instance?.SetFireRate(PowFireRate);

    public override void OnTimeOut()
    {
        if (PlayerController.instance is { } cannon)
        {
            cannon.idxShoot = 0;
            cannon.SetFireRate(StoreKeys.BulletPerSecond.Get());
        }
        base.OnTimeOut();
    }
}

/// <summary>The shield: balls pass through the cannon while it lasts.</summary>
public sealed class ShieldItem : ItemBase
{
    public override void ItemEffect() => PlayerController.instance?.ActiveShield();

    public override void OnTimeOut()
    {
        PlayerController.instance?.DeactiveShield();
        base.OnTimeOut();
    }
}

/// <summary>The bomb: every ball in play, and every ball that enters while it lasts, bursts.</summary>
public sealed class BombItem : ItemBase
{
    public override void ItemEffect()
    {
        usingBomb = true;
        // The flash and the bang once, at the start: every frame they would pile up into noise.
        ItemParrent.instance?.fxBomb?.SetActive(!Accessibility.Calm);
        EffectSound.instance?.PlayEffect(Sounds.Bombfx);
    }

    public override void OnTimeOut()
    {
        usingBomb = false;
        base.OnTimeOut();
    }
}

/// <summary>The magnet: coins fly to the cannon while it lasts.</summary>
public sealed class MangnetItem : ItemBase
{
    public GameObject? magnet;

    public override void ItemEffect() => magnet?.SetActive(true);

    public override void OnTimeOut()
    {
        magnet?.SetActive(false);
        itemState = state.NOTUSE;
    }
}
