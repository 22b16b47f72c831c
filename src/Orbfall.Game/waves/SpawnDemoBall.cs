using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Waves;

/// <summary>
/// The title screen's two demonstration balls, brought in whenever the component is shown. They leave
/// with the title screen: left in the arena they would be real balls of the game that starts.
/// </summary>
public sealed class SpawnDemoBall : Behaviour
{
    public const int MaxLevel = 3;
    public const int MaxHp = 9999;

    /// <summary>The demonstration ball's template; each ball is a new copy of it.</summary>
    public GameObject? ball;

    /// <summary>The title's top bar: a ball comes in and bounces under its lower edge, so its number never crosses the counters.</summary>
    public RectTransform? topBar;

    readonly List<GameObject> _shown = new();

    // Its own draws: a seeded game then plays the same whatever the title screen showed before it.
    static Random Demo => World.Require.DemoRandom;

    protected internal override void OnEnable()
    {
        SpawnBall();
        SpawnBall();
    }

    protected internal override void OnDisable() => Clear();

    // A game that starts while the title screen still shows (a versus match) starts without them too.
    protected internal override void Update()
    {
        if (!Game_Controller.isEnd && _shown.Count > 0) Clear();
    }

    void Clear()
    {
        foreach (var demo in _shown) GameObject.Destroy(demo);
        _shown.Clear();
    }

    /// <summary>One copy at the spawn position, of level 1 to 3 and 1 to 9999 hit points, moving towards the middle.</summary>
    public void SpawnBall()
    {
        if (ball == null)
        {
            Log.Warning("SpawnDemoBall: no ball template");
            return;
        }
        var position = new Vector3(Demo.Next(2) == 0 ? -SpawnPosition.SideX : SpawnPosition.SideX, SpawnPosition.Height, 0f);
        var copy = GameObject.Instantiate(ball, position, 0f);
        _shown.Add(copy);
        if (copy.GetComponent<Ball>() is not { } demo) return;
        demo.ballType = Ball.FromSpawner;
        demo.level = Demo.Next(1, MaxLevel + 1);
        demo.hpNumber = demo.currentHp = Demo.Next(1, MaxHp + 1);
        demo.directionHorizontal = SpawnPosition.TowardsMiddle(position);
        var ceiling = Ceiling();
        if (ceiling != null) demo.ceiling = ceiling.Value;
        demo.init4Use();
        // The entry moves it sideways only: under a top bar it comes in at the height it bounces to.
        if (ceiling != null && demo.yMax < position.Y) copy.transform.position = position with { Y = demo.yMax };
    }

    /// <summary>Where the top bar's lower edge is in the arena while the title shows (its camera stands lower than in play).</summary>
    float? Ceiling()
    {
        if (topBar == null || Camera.main is not { } camera || Screen.height <= 0) return null;
        var half = camera.orthographicSize;
        return MainUI.TitleCameraOffset - half + topBar.GetScreenRect().yMin / Screen.height * 2f * half;
    }
}
