using Orbfall.Platform;

namespace Orbfall.Versus;

/// <summary>Match state of the versus mode.</summary>
public enum GAMESTATE
{
    NOPLAY = 0,
    CREATE_ROOM = 1,
    PLAYING = 2,
    WAIT_FOR_END = 3,
    ENDGAME = 4,
}

/// <summary>
/// The versus match: its state, the values of the match that the arena reads and the two player
/// records. Sign-in, rooms and the match itself come with the versus mode; until then no match is
/// played and nothing is sent.
/// </summary>
public sealed class MultiplayerController : Behaviour
{
    /// <summary>One player's record, as the room and the messages fill it.</summary>
    public sealed class PlayerInfo
    {
        public string name = "Tamarak";
        public int avatarIndex;
    }

    public static MultiplayerController? instance;

    public static GAMESTATE currentGameState = GAMESTATE.NOPLAY;

    /// <summary>Fire rate of both cannons during a match.</summary>
    public static int O_bulletPerSecond = 15;

    /// <summary>Damage of one bullet during a match: 1, then 2 in the last 40 seconds.</summary>
    public static float O_damage = 1f;

    /// <summary>1 while the player holds the power bonus: two extra slanted bullets per volley.</summary>
    public int myShootIndex;

    /// <summary>The opponent's power bonus, as its messages tell it.</summary>
    public int oppShootIndex;

    public PlayerInfo myInfo = new();
    public PlayerInfo opponentInfo = new();

    /// <summary>Avatar pictures, indexed by a player's <see cref="PlayerInfo.avatarIndex"/>.</summary>
    public string[] playerAvatar = [];

    internal static void ResetClassState()
    {
        instance = null;
        currentGameState = GAMESTATE.NOPLAY;
        O_bulletPerSecond = 15;
        O_damage = 1f;
    }

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    /// <summary>Tells the opponent the own cannon was stunned (or is free again); there is no room to send to until the versus mode exists.</summary>
    public void SendStunInfo(bool isStun)
    {
        // Later: the versus mode sends it to the room
    }

    /// <summary>Tells the opponent the own power bonus; there is no room to send to until the versus mode exists.</summary>
    public void SendPowerInfo()
    {
        // Later: the versus mode sends it to the room
    }
}
