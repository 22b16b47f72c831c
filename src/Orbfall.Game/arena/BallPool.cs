using System.Collections;
using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// Hands out and takes back the balls of the arena, so that ordinary play creates and destroys none,
/// and keeps the list of balls in play that spawners, homing weapons and items scan.
/// </summary>
public sealed class BallPool : Behaviour
{
    const float OutOfSightX = -102f;

    public static BallPool? Instance;

    /// <summary>Parent of every pooled ball; the balls placed under it in the scene are the initial stock.</summary>
    public GameObject groupBalls = null!;

    /// <summary>Copied when no free ball is left.</summary>
    public GameObject prefabBall = null!;

    /// <summary>Balls in play, in the order they were handed out.</summary>
    public List<GameObject> listUse = new();

    /// <summary>Hidden balls ready for reuse.</summary>
    public List<GameObject> listFree = new();

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref Instance, this)) return;
        var group = groupBalls.transform;
        for (var i = 0; i < group.childCount; i++)
        {
            var ball = group.GetChild(i).gameObject;
            if (ball.GetComponent<Ball>() is not { } b) continue;
            listFree.Add(ball);
            b.intBall();
        }
        // Perf: room for the whole stock in play at once, so handing balls out does not grow the list.
        listUse.Capacity = listFree.Count;
    }

    protected internal override void Start()
    {
        foreach (var ball in listFree) Tween.MoveX(ball, OutOfSightX, 1f);
        StartCoroutine(HideStock());
    }

    /// <summary>The stock plays its first frame out of sight; the balls still free then are hidden (not one already in play).</summary>
    IEnumerator HideStock()
    {
        yield return new WaitForSeconds(1.5f);
        foreach (var ball in listFree) ball.SetActive(false);
    }

    /// <summary>A ball placed at the position, set up and moving.</summary>
    public Ball getBall(float x, float y, float z, int hp, int level, int rotateSpeed, int dir, string balltype, bool isSpecial, bool isBoss)
    {
        var position = new Vector3(x, y, z);
        GameObject obj;
        if (listFree.Count == 0)
        {
            obj = GameObject.Instantiate(prefabBall, position, 0f, groupBalls.transform);
            obj.GetComponent<Ball>()!.intBall();
        }
        else
        {
            obj = listFree[0];
            // A stock ball handed out during the warm-up leaves its trip out of sight.
            Tween.Cancel(obj);
            obj.SetActive(true);
            obj.transform.position = position;
            listFree.RemoveAt(0);
        }
        listUse.Add(obj);
        var ball = obj.GetComponent<Ball>()!;
        if (isSpecial) ball.isSpecialBall = true;
        if (isBoss) ball.isBoss = true;
        ball.level = level;
        ball.directionHorizontal = dir;
        ball.ballType = balltype;
        ball.hpNumber = ball.currentHp = hp;
        ball.rotateSpeed = rotateSpeed;
        ball.init4Use();
        return ball;
    }

    /// <summary>Takes one ball back; a ball that is not in play is left as it is.</summary>
    public void freeBall(Ball ball)
    {
        if (!listUse.Remove(ball.gameObject)) return;
        Take(ball.gameObject);
    }

    /// <summary>Takes back every ball in play; the end panel does this when it opens.</summary>
    public void freeAll()
    {
        // Perf: index loop over the live list, emptied once at the end.
        for (var i = 0; i < listUse.Count; i++) Take(listUse[i]);
        listUse.Clear();
    }

    /// <summary>The live list of balls in play; callers read it and must not change it.</summary>
    public List<GameObject> getListUse() => listUse;

    public int countUse() => listUse.Count;

    void Take(GameObject obj)
    {
        listFree.Add(obj);
        var ball = obj.GetComponent<Ball>()!;
        ball.isSpecialBall = false;
        ball.isBoss = false;
        obj.SetActive(false);
        Tween.Cancel(obj);
    }
}
