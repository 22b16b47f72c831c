using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Arena;

/// <summary>
/// A falling pickup. In a versus match it is one of "power", "boss" or "freeze" and gives that effect
/// to the cannon that catches it; outside a match it is the item its creator named.
/// </summary>
public sealed class ItemDrop : Behaviour
{
    public const string Power = "power", Boss = "boss", Freeze = "freeze";
    public const string DisappearAnimation = "online_power_item_disapear";

    /// <summary>Where pickups come to rest, on the floor.</summary>
    public const float RestY = -2.15f;

    static readonly string[] VersusNames = [Power, Boss, Freeze];

    public string itemName = Power;

    /// <summary>The three versus looks: power, boss, freeze.</summary>
    public string[] itemSprite = [];

    /// <summary>Looks of the named items: bomb, shield, power.</summary>
    public string[] itemLooks = [];

    /// <summary>Units a second of fall.</summary>
    public float speed = 1.5f;

    public Animator? anmt;
    public SpriteRenderer? sr;

    bool _named;

    protected internal override void Awake()
    {
        anmt ??= GetComponent<Animator>();
        if (transform.childCount > 0) sr ??= transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>A pickup of a named item (outside a versus match): it keeps that name.</summary>
    public void Name(string name)
    {
        itemName = name;
        _named = true;
        var look = Array.IndexOf(ItemParrent.DropNames, name);
        if (sr != null && look >= 0 && look < itemLooks.Length) sr.sprite = itemLooks[look];
    }

    protected internal override void Start()
    {
        if (!_named)
        {
            var k = Rng.Range(0, VersusNames.Length);
            itemName = VersusNames[k];
            if (sr != null && k < itemSprite.Length) sr.sprite = itemSprite[k];
        }
        var y = transform.position.Y;
        Tween.MoveY(gameObject, RestY, MathF.Abs(y - RestY) / MathF.Max(speed, 0.01f)).SetOnComplete(Disappear);
    }

    void Disappear() => anmt?.Play(DisappearAnimation);

    /// <summary>The end of the disappearing animation.</summary>
    public void Remove() => GameObject.Destroy(gameObject);

    protected internal override void Update()
    {
        if (Game_Controller.gameMode == Game_Controller.ModeOnline && MultiplayerController.currentGameState == GAMESTATE.WAIT_FOR_END) GameObject.Destroy(gameObject);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(PlayerController.Tag) || MainMenuUI.instance is not { statePlay: 1 }) return;
        if (Game_Controller.gameMode == Game_Controller.ModeOnline) VersusEffect();
        else ItemParrent.instance?.GetItemEffect(itemName);
        GameObject.Destroy(gameObject);
    }

    void VersusEffect()
    {
        var effects = EffectController.instance;
        var match = MultiplayerController.instance;
        switch (itemName)
        {
            case Power:
                effects?.IncreasePower(1);
                break;
            case Boss:
                effects?.SendBoss(2);
                match?.SendBossInfo();
                break;
            case Freeze:
                effects?.Freezze(1);
                match?.SendFreezeInfo();
                break;
        }
    }
}
