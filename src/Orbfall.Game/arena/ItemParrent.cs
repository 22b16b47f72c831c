using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>The holder of the in-play item buttons. The buttons and their effects come with the items.</summary>
public sealed class ItemParrent : Behaviour
{
    public static ItemParrent? instance;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    /// <summary>Readies the item buttons for a game with items.</summary>
    public void ActiveItem()
    {
    }

    /// <summary>Ends the effects of the pow, shield and bomb buttons (the end and win panels open).</summary>
    public void DisableItemEffect()
    {
    }

    /// <summary>Clears the buttons' use in a game without items.</summary>
    public void DeactiveItem()
    {
    }
}
