/*
 * Checks the arena's side walls against the visible width, and the rules by which a camera shake
 * starts, gives way to another and ends. Each test makes a headless host and builds a scene in it
 * before touching a component. Shakes are requested through ShakeIt and then observed by stepping
 * the host frame by frame.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class ArenaBoundsTests
{
    static Camera BuildCamera()
    {
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0f, 0f, -10f);
        return cam.AddComponent<Camera>();
    }

    [Fact]
    public void On_a_screen_whose_left_edge_is_minus_2_8_the_walls_stand_just_outside_both_edges()
    {
        // 1008 x 1800 pixels at a half-height of 5 shows x from -2.8 to 2.8.
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { ScreenWidth = 1008, ScreenHeight = 1800 });
        host.Build("1", () => ArenaScene.Build());
        var edges = EdgeControll.Instance!;

        Assert.Equal(-2.8f, edges.posx0, 4);
        Assert.Equal(2.8f, edges.posx1, 4);
        // Each wall's centre stands 0.36 beyond the visible edge: 2.8 + 0.36 = 3.16.
        Assert.Equal(-3.16f, edges.left!.transform.position.X, 4);
        Assert.Equal(3.16f, edges.right!.transform.position.X, 4);
    }

    /// <summary>
    /// Strength alone decides. An equal amount is enough, and 0.08 wins although it is shorter than
    /// the shake it replaces.
    /// </summary>
    [Theory]
    // running amount, request amount, request duration, taken
    [InlineData(0.04f, 0.02f, 0.5f, false)]
    [InlineData(0.04f, 0.04f, 0.3f, true)]
    [InlineData(0.04f, 0.08f, 0.05f, true)]
    public void A_shake_request_replaces_a_running_shake_only_when_at_least_as_strong(float running, float amount, float duration, bool taken)
    {
        using var host = new HeadlessHost(GameWorld.Game);
        CameraShake shake = null!;
        host.Build("arena", () => shake = ArenaEffectsContent.AddCameraShake(BuildCamera().gameObject));
        shake.ShakeIt(running, 0.1f);

        shake.ShakeIt(amount, duration);

        // A refused request must leave both values alone, so a weak one cannot lengthen a strong
        // shake either.
        Assert.Equal(taken ? amount : running, shake.amount);
        Assert.Equal(taken ? duration : 0.1f, shake.duration);
    }

    [Fact]
    public void Any_request_is_taken_once_the_shake_has_run_out_and_the_camera_settles_back_at_rest()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        CameraShake shake = null!;
        host.Build("arena", () => shake = ArenaEffectsContent.AddCameraShake(BuildCamera().gameObject));
        shake.offset = 0.4f;
        shake.ShakeIt(0.5f, 0.1f);
        var strayed = false;
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            var p = shake.transform.position;
            // The shake moves the camera at most its amount from rest. Rest is (0, 0.4), so with
            // 0.5 the height stays between -0.1 and 0.9.
            Assert.InRange(p.X, -0.5f, 0.5f);
            Assert.InRange(p.Y, -0.1f, 0.9f);
            Assert.Equal(-10f, p.Z);
            strayed |= p.X != 0f || p.Y != 0.4f;
        }
        Assert.True(strayed, "the camera never moved while shaking");

        host.Step(60);
        Assert.True(shake.duration <= 0f);
        Assert.Equal(0f, shake.transform.position.X, 4);
        Assert.Equal(0.4f, shake.transform.position.Y, 4);

        // Far weaker than the 0.5 before it, but the duration is used up, so the old amount no
        // longer counts.
        shake.ShakeIt(0.01f, 0.2f);
        Assert.Equal(0.01f, shake.amount);
    }
}
