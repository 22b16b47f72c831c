using Orbfall.Platform;

namespace Orbfall.Versus;

/// <summary>The versus introduction: both players' avatars, names and trophies, shown while a match starts.</summary>
public sealed class VersusPanel : Behaviour
{
    public Image? myAvar, oppAvar;
    public Text? myTrophy, oppTrophy, myName, oppName;

    protected internal override void OnEnable() => SetInfo();

    public void SetInfo()
    {
        if (MultiplayerController.instance is not { } match) return;
        Show(myAvar, myName, match, match.myInfo);
        Show(oppAvar, oppName, match, match.opponentInfo);
        myTrophy?.SetNumber(match.myInfo.trophy);
        oppTrophy?.SetNumber(match.opponentInfo.trophy);
    }

    /// <summary>A player's avatar and name; an avatar outside the pictures shows the first.</summary>
    internal static void Show(Image? avatar, Text? name, MultiplayerController match, MultiplayerController.PlayerInfo player)
    {
        if (avatar != null && match.playerAvatar.Length > 0)
            avatar.sprite = match.playerAvatar[player.avatarIndex >= 0 && player.avatarIndex < match.playerAvatar.Length ? player.avatarIndex : 0];
        if (name != null) name.text = player.name;
    }
}
