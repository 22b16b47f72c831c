/*
 * Runs the sandbox scene in a headless host and checks it as a player meets it: first the arena's
 * geometry against the camera, then one round from the first press through the end screen to the
 * next round. Each test builds the scene and takes one step before it reads the camera or the
 * static instances, since those belong to the scene just built. Objects are looked up by name,
 * sprite edges are worked out from centre and size, and screen texts are read from the UI draw
 * list.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Tests.Content;

public sealed class SandboxSceneTests
{
    static GameObject Find(World world, string name) =>
        world.Roots.Select(r => Find(r.transform, name)).FirstOrDefault(t => t != null)?.gameObject
        ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>
    /// Depth-first search that tests a node before its children, so with duplicate names the first
    /// in child order wins. It answers null for a subtree without a match, which lets the
    /// world-wide overload go on to the next root and throw only when no root has one.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (var i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Reads the collected draw list rather than the object tree, so a text counts only when the UI
    /// would draw it.
    /// </summary>
    static List<string> ShownTexts(World world)
    {
        var drawn = new List<UiDrawItem>();
        world.Ui.CollectDrawList(drawn);
        return drawn.Select(d => d.graphic).OfType<Text>().Select(t => t.text).ToList();
    }

    /// <summary>
    /// Takes the transform as the sprite's centre: a sprite 1 high at y -3 has its top at -2.5.
    /// </summary>
    static float Top(SpriteRenderer r) => r.transform.position.Y + r.worldSize.Y / 2f;
    static float Bottom(SpriteRenderer r) => r.transform.position.Y - r.worldSize.Y / 2f;

    /// <summary>
    /// The first two sizes share one aspect ratio (0.5625) and the third is narrower (0.45), so the
    /// limits come from the camera rather than from fixed widths.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(900, 2000)]
    public void The_window_opens_on_the_arena_with_its_ground_at_minus_2_5_walls_just_outside_the_edges_and_the_cannon_on_the_ground(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.Build(SandboxScene.Name, SandboxScene.Build);
        host.Step();

        var cam = Camera.main!;
        Assert.Equal(new Vector3(0f, 0f, -10f), cam.transform.position);
        var floor = Find(host.World, "floor").GetComponent<SpriteRenderer>()!;
        Assert.Equal(Tuning.GroundY, Top(floor), 3);
        Assert.True(Bottom(floor) <= -cam.orthographicSize, "the floor does not reach the bottom of the view");
        Assert.True(floor.worldSize.X >= 2f * cam.halfWidth, "the floor is narrower than the view");
        foreach (var (name, side) in new[] { ("wallLeft", -1f), ("wallRight", 1f) })
        {
            var wall = Find(host.World, name).GetComponent<SpriteRenderer>()!;
            // Subtracting side times half the width gives the edge facing the arena on both sides.
            // Multiplying by side again below makes one comparison serve both: a left edge at -3
            // becomes 3 and must be at least the half width.
            var inner = wall.transform.position.X - side * wall.worldSize.X / 2f;
            Assert.True(side * inner >= cam.halfWidth, $"{name} reaches into the view");
        }

        var cannon = PlayerController.instance!.transform;
        Assert.Equal(0f, cannon.position.X);
        // The cannon's sprite is on its first child, so this check depends on the child order.
        Assert.Equal(Tuning.GroundY, Bottom(cannon.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!), 3);
        Assert.True(Game_Controller.isEnd, "no game runs before the first press");
        Assert.Contains(ShownTexts(host.World), t => t == SandboxScene.TapToPlay);
    }

    [Fact]
    public void A_press_starts_an_endless_game_a_ball_on_the_cannon_ends_it_with_its_score_and_the_again_button_starts_the_next()
    {
        using var host = new HeadlessHost();
        host.Build(SandboxScene.Name, SandboxScene.Build);
        host.Step();
        var display = MainMenuUI.instance!;
        var spawner = Spawner.instance!;

        // No step follows before the checks, so Tap itself has to carry the press through to the
        // started game.
        host.Tap(new Vector2(540f, 600f));
        Assert.Equal(Game_Controller.ModeEndless, Game_Controller.gameMode);
        Assert.False(Game_Controller.isEnd);
        Assert.True(display.gameObject.activeSelf);
        Assert.True(spawner.endlessSpawner!.activeSelf);
        Assert.Equal(1, BallPool.Instance!.countUse());
        Assert.DoesNotContain(ShownTexts(host.World), t => t == SandboxScene.TapToPlay);

        // Distinct values set by hand, so the texts on the end screen can be traced back to score
        // and coin.
        display.score = 42;
        display.coin = 7;
        var cannon = PlayerController.instance!.transform.position;
        var ball = BallPool.Instance.getBall(cannon.X, cannon.Y + 0.8f, 0f, 50, 2, 0, 1, Ball.FromSpawner, false, false);
        // No tween may act on the ball while the next two steps bring it into contact with the
        // cannon 0.8 below it.
        Tween.Cancel(ball.gameObject);
        host.Step(2);

        var end = display.endUI!;
        Assert.True(end.activeSelf, "the end panel opened");
        Assert.True(Game_Controller.isEnd);
        Assert.Equal(0, BallPool.Instance.countUse());
        Assert.False(spawner.endlessSpawner.activeSelf);
        Assert.Contains(ShownTexts(host.World), t => t == "42");
        Assert.Contains(ShownTexts(host.World), t => t == "You get 7 coins");

        host.Tap(new Vector2(100f, 1700f));
        Assert.True(end.activeSelf, "a press beside the end screen's buttons starts nothing");
        // The tap aims at the button's own screen rectangle, so the test survives a change of
        // layout but needs exactly one button of this name.
        var again = end.GetComponentsInChildren<Button>().Single(b => b.name == "againButton");
        host.Tap(again.rectTransform.GetScreenRect().center);
        Assert.False(end.activeSelf);
        Assert.False(Game_Controller.isEnd);
        Assert.Equal((0, 0), (display.score, display.coin));
        // A new round starts from the spawner's first number with one ball out, the same count as
        // after the first press.
        Assert.Equal(SpawnBall.StartNumber, spawner.endlessSpawner.GetComponent<SpawnBall>()!.Number);
        Assert.Equal(1, BallPool.Instance.countUse());
    }
}
