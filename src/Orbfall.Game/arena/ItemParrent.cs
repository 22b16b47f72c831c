using System.Numerics;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Arena;

/// <summary>The holder of the in-play item buttons. The buttons and their effects come with the items.</summary>
public sealed class ItemParrent : Behaviour
{
    public static ItemParrent? instance;

    /// <summary>Template of the falling pickup a bursting ball may drop.</summary>
    public GameObject? itemDrop;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    /// <summary>Readies the item buttons for a game with items.</summary>
    public void ActiveItem()
    {
        // Later: the in-play items
    }

    /// <summary>Ends the effects of the pow, shield and bomb buttons (the end and win panels open).</summary>
    public void DisableItemEffect()
    {
        // Later: the in-play items
    }

    /// <summary>Clears the buttons' use in a game without items.</summary>
    public void DeactiveItem()
    {
        // Later: the in-play items
    }

    /// <summary>
    /// Drops a pickup at a bursting ball, when the remote configuration enables item drops and in-play
    /// items and no versus match runs. What the pickup is and does comes with the items.
    /// </summary>
    public void CreateItem(Vector3 position)
    {
        if (FIRhelper.Instance is not { isDropItemPlay: 1, isUseItemPlay: 1 } || Game_Controller.gameMode == Game_Controller.ModeOnline) return;
        if (itemDrop == null)
        {
            Log.Error("ItemParrent: no pickup template to drop");
            return;
        }
        GameObject.Instantiate(itemDrop, position, 0f);
    }
}
