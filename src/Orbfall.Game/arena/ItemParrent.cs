using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Arena;

/// <summary>The holder of the in-play item buttons (children 0 pow, 1 shield, 2 bomb, 3 magnet): it rides with the cannon.</summary>
public sealed class ItemParrent : Behaviour
{
    public const int Pow = 0, Shield = 1, Bomb = 2, Magnet = 3;

    /// <summary>The names a pickup outside a versus match is given: bomb (0), shield (1), power (2).</summary>
    public static readonly string[] DropNames = ["bomb", "shield", "power"];

    public static ItemParrent? instance;

    public ItemBase[] listItem = [];

    /// <summary>Template of the falling pickup a bursting ball may drop.</summary>
    public GameObject? itemDrop;

    /// <summary>The bomb's full-screen flash.</summary>
    public GameObject? fxBomb;

    /// <summary>The cannon.</summary>
    public GameObject? player;

    /// <summary>How far the row of buttons may follow the cannon towards an edge and still be in view.</summary>
    public float maxX = 1.5f;

    protected internal override void Awake()
    {
        if (Singleton.Register(ref instance, this)) player = GameObject.FindWithTag(PlayerController.Tag);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Update()
    {
        player ??= GameObject.FindWithTag(PlayerController.Tag);
        if (player == null) return;
        // The row follows the cannon, kept inside the view near the edges.
        var x = Mathf.Clamp(player.transform.position.X, -maxX, maxX);
        transform.position = new Vector3(x, transform.position.Y, 0f);
    }

    /// <summary>Readies the item buttons for a game with items.</summary>
    public void ActiveItem()
    {
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
        foreach (var item in listItem) item.CheckAvailableItem();
    }

    /// <summary>Clears the buttons' use in a game without items.</summary>
    public void DeactiveItem()
    {
        foreach (var item in listItem) item.isUsed = false;
    }

    /// <summary>Ends the running item effects at once (the end and win panels open).</summary>
    public void DisableItemEffect()
    {
        // Only effects that run: ending a shield that was never raised would drop the one a second chance gives.
        foreach (var item in listItem)
            if (item.itemState == state.COUNTDOWN) item.OnTimeOut();
    }

    /// <summary>The effect of an item by name without spending stock: "shield", "power" or "bomb"; other names do nothing.</summary>
    public void GetItemEffect(string itemName)
    {
        switch (itemName)
        {
            case "shield": Button(Shield)?.UseItem(); break;
            case "power": Button(Pow)?.UseItem(); break;
            case "bomb":
                Button(Bomb)?.UseItem();
                fxBomb?.SetActive(!Accessibility.Calm);
                EffectSound.instance?.PlayEffect(Sounds.Bombfx);
                break;
        }
    }

    ItemBase? Button(int index) => index < listItem.Length ? listItem[index] : null;

    /// <summary>
    /// Drops a pickup at a bursting ball, when the remote configuration enables item drops and in-play
    /// items and no versus match runs: a bomb, a shield or a power, drawn at random.
    /// </summary>
    public void CreateItem(Vector3 position)
    {
        if (FIRhelper.Instance is not { isDropItemPlay: 1, isUseItemPlay: 1 } || Game_Controller.gameMode == Game_Controller.ModeOnline) return;
        if (itemDrop == null)
        {
            Log.Error("ItemParrent: no pickup template to drop");
            return;
        }
        var drop = GameObject.Instantiate(itemDrop, position, 0f);
        drop.GetComponent<ItemDrop>()?.Name(DropNames[Rng.Range(0, DropNames.Length)]);
    }
}
