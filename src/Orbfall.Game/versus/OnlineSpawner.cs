using System.Collections;
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Versus;

/// <summary>One entry of the versus ball list: size 1 to 4, base hit points, and 1 to enter on the left, -1 on the right.</summary>
public sealed class BallInfo
{
    public int _size;
    public int _number;
    public int _dir;

    public BallInfo()
    {
    }

    public BallInfo(int size, int number, int dir)
    {
        _size = size;
        _number = number;
        _dir = dir;
    }
}

/// <summary>The versus ball list as it ships.</summary>
public sealed class ListBallInfo
{
    public List<BallInfo> listBallInfo = new();
}

/// <summary>
/// The versus wave driver. Both devices run it over the same shipped list at the same pace, once for
/// the own arena and once for the opponent's half, so no ball ever crosses the network.
/// </summary>
public sealed class OnlineSpawner : Behaviour, IWaveDriver
{
    /// <summary>How far to the right of the own arena the opponent's half lies.</summary>
    public const float OpponentOffset = 12f;

    public const float StartWait = 3.7f;
    public const int BallsPerMatch = 20;

    /// <summary>No own ball is placed while the own arena weighs more; the opponent's half stops one earlier.</summary>
    public const int OwnFullness = 8, OpponentFullness = 7;

    /// <summary>The own arena's balls start this much weaker than the list says.</summary>
    public const int OwnHandicap = 15;

    /// <summary>Each later ball of the list is this much stronger.</summary>
    public const int StrengthStep = 4;

    const float EntryHalfWidth = 4.2f, EntryHeight = 3.5f;
    const string ShippedList = "Versus/ballInfo";

    /// <summary>The record name the ball list is saved under in the data folder.</summary>
    public const string SavedListName = "ballInfo_01";

    static readonly WaitForSeconds WeightWait = new(2f);

    /// <summary>The template of a ball of the opponent's half.</summary>
    public GameObject? ball2;

    /// <summary>The template of the falling versus pickup.</summary>
    public GameObject? powerItem;

    public float waitTime = StartWait;
    public int ballCount, ballCount2;

    /// <summary>Weight of the balls now in the own arena and in the opponent's half.</summary>
    public int count, count2;

    /// <summary>Name of the text resource with the ball list.</summary>
    public string jsonFile = ShippedList;

    public int numberOfBallToSpawn = BallsPerMatch;
    public ListBallInfo? ballInfos;

    /// <summary>The balls of the opponent's half in play, each there while it is shown; the opponent's weapons aim at them.</summary>
    public readonly List<GameObject> opponentBalls = new();
    WaitForSeconds? _wait;

    static bool Playing => MultiplayerController.currentGameState == GAMESTATE.PLAYING;

    protected internal override void OnEnable()
    {
        if (ballInfos == null) GetDataFromJson();
    }

    /// <summary>Before each match.</summary>
    public void SetupSpawner()
    {
        waitTime = StartWait;
        ballCount = ballCount2 = 0;
        numberOfBallToSpawn = BallsPerMatch;
    }

    public void Spawn()
    {
        _wait = new WaitForSeconds(waitTime);
        StartCoroutine(_Spawn());
        StartCoroutine(CountValue());
    }

    public void ResetSpawner() => StopAllCoroutines();

    /// <summary>
    /// Both arenas at one pace, each behind its own gate: the own arena gets 20 balls at most, each
    /// weaker by the handicap, every fourth from the third one special; the opponent's half gets the
    /// same list, strengthened by the number of balls the own arena had before the round.
    /// </summary>
    IEnumerator _Spawn()
    {
        var ownDone = false;
        var opponentDone = false;
        while (!(ownDone && opponentDone))
        {
            yield return _wait;
            if (!Playing) yield break;
            var placedBefore = ballCount;
            opponentDone = opponentDone || ballCount2 >= numberOfBallToSpawn;
            if (!opponentDone && count2 <= OpponentFullness)
            {
                if (Entry(ballCount2) is { } info)
                {
                    SpawnFormSpawner(Strength(info._number + StrengthStep * placedBefore), info._size, 2, info._dir, isSpecial: false, isBoss: false);
                    ballCount2++;
                }
                else opponentDone = true;
            }
            ownDone = ownDone || ballCount >= numberOfBallToSpawn;
            if (!ownDone && count <= OwnFullness)
            {
                if (Entry(ballCount) is { } info)
                {
                    var special = ballCount % 4 == 2;
                    SpawnFormSpawner(Strength(info._number + StrengthStep * ballCount - OwnHandicap), info._size, 1, info._dir, special, isBoss: false);
                    ballCount++;
                }
                else ownDone = true;
            }
        }
    }

    IEnumerator CountValue()
    {
        while (true)
        {
            yield return WeightWait;
            count = 0;
            if (BallPool.Instance is { } pool)
            {
                var inPlay = pool.getListUse();
                for (var i = 0; i < inPlay.Count; i++)
                    if (inPlay[i].GetComponent<Ball>() is { } b) count += b.countValue;
            }
            count2 = 0;
            for (var i = 0; i < opponentBalls.Count; i++)
                if (opponentBalls[i].GetComponent<Ball2>() is { } b) count2 += b.countValue;
        }
    }

    /// <summary>Entry <paramref name="index"/> of the list; a list too short for a match ends its waves (logged once per arena).</summary>
    BallInfo? Entry(int index)
    {
        var list = ballInfos?.listBallInfo;
        if (list != null && index < list.Count && list[index] is { _size: >= 1 and <= 4 } info) return info;
        Log.Warning($"Pvp: the ball list has no usable entry {index}; no more balls this match");
        return null;
    }

    /// <summary>A ball has at least one hit point.</summary>
    static int Strength(int hp) => Math.Max(1, hp);

    /// <summary>One ball entering from the top: player 1 in the own arena, 2 in the opponent's half.</summary>
    public void SpawnFormSpawner(int number, int size, int player, int dir, bool isSpecial, bool isBoss)
    {
        var x = (player == 2 ? OpponentOffset : 0f) - EntryHalfWidth * dir;
        if (player == 2)
        {
            PlaceOpponentBall(new Vector3(x, EntryHeight, 0f), number, size, dir, Ball.FromSpawner, isBoss);
            return;
        }
        BallPool.Instance?.getBall(x, EntryHeight, 0f, number, size, 0, dir, Ball.FromSpawner, isSpecial, isBoss);
    }

    /// <summary>A new ball of the opponent's half at the position, set up and moving.</summary>
    public void PlaceOpponentBall(Vector3 position, int hp, int level, int dir, string ballType, bool isBoss)
    {
        if (ball2 == null)
        {
            Log.Warning("Pvp: no template for the opponent's balls");
            return;
        }
        var ball = GameObject.Instantiate(ball2, position, 0f).GetComponent<Ball2>()!;
        ball.SetHp(hp);
        ball.SetLevel(level);
        ball.directionHorizontal = dir;
        ball.ballType = ballType;
        ball.isBoss = isBoss;
        ball.init4Use();
    }

    /// <summary>A versus pickup falling from the position.</summary>
    public void SpawnPowerItem(Vector3 position)
    {
        if (powerItem == null)
        {
            Log.Warning("Pvp: no template for the versus pickup");
            return;
        }
        GameObject.Instantiate(powerItem, position, 0f);
    }

    /// <summary>Reads the ball list; a missing or unreadable list leaves the match without balls (logged).</summary>
    public void GetDataFromJson()
    {
        var text = Ports.Resources.LoadText(jsonFile);
        ballInfos = text == null ? null : JsonRecords.FromJson<ListBallInfo>(text);
        if (ballInfos == null) Log.Error($"Pvp: cannot read the ball list '{jsonFile}'");
        else if (ballInfos.listBallInfo.Count < BallsPerMatch)
            Log.Warning($"Pvp: the ball list has {ballInfos.listBallInfo.Count} entries, a match needs {BallsPerMatch}");
    }

    /// <summary>Writes the ball list in use to the data folder, for working on the list; no step of the game calls it.</summary>
    public void SaveDataToJson()
    {
        if (ballInfos == null) Log.Warning("Pvp: no ball list to save");
        else LoadJsonData.SaveData(SavedListName, ballInfos);
    }
}
