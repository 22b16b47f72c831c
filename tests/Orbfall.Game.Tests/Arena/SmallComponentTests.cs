/*
 * Checks small components that act by themselves as frames pass: hiding on leaving the view,
 * hiding or destroying after a time, and moving the background ships. Each test builds a bare
 * scene through the host, steps frames or seconds, and reads active flags, positions or the log.
 * The host is made afresh for each test and disposed after it, so no object carries over.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Arena;

public sealed class SmallComponentTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_object_that_leaves_the_view_is_logged_and_hidden_but_one_that_never_entered_stays()
    {
        GameObject inView = null!, outside = null!;
        _host.Build("t", () =>
        {
            var cam = new GameObject("Main Camera");
            cam.transform.position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            inView = new GameObject("missile");
            inView.AddComponent(new SpriteRenderer { sprite = "fx_spark" });
            inView.AddComponent<DisableWhenOutOfScreen>();
            outside = new GameObject("waiting");
            // Starts above the view and stays there, so it never has a moment of entering that it
            // could leave.
            outside.transform.position = new Vector3(0f, 9f, 0f);
            outside.AddComponent(new SpriteRenderer { sprite = "fx_spark" });
            outside.AddComponent<DisableWhenOutOfScreen>();
        });
        // The missile has to be seen in view first, since only an object that has entered is
        // hidden on leaving.
        _host.Step(2);

        // The centre is close to the view's edge and part of the sprite still shows, so the test
        // goes by the sprite's extent and not by its centre.
        inView.transform.position = new Vector3(0f, 5.05f, 0f);
        _host.Step();
        Assert.True(inView.activeSelf, "hidden while still partly in view");
        inView.transform.position = new Vector3(0f, 6f, 0f);
        _host.Step();

        Assert.False(inView.activeSelf);
        Assert.Contains("missile invisible", _host.Log.Lines);
        Assert.True(outside.activeSelf);
    }

    [Fact]
    public void The_timed_components_hide_each_showing_and_destroy_once()
    {
        GameObject message = null!, shortLived = null!;
        _host.Build("t", () =>
        {
            message = new GameObject("message");
            message.AddComponent(new UnenableObj { time = 1f });
            shortLived = new GameObject("puff");
            shortLived.AddComponent(new DisableObject { time = 0.5f });
        });

        // 0.6 s lies between the two times, 0.5 and 1, so only the puff is due.
        _host.StepSeconds(0.6f);
        Assert.True(shortLived.IsDestroyed);
        Assert.True(message.activeSelf);
        _host.StepSeconds(0.5f);
        Assert.False(message.activeSelf);

        message.SetActive(true);
        // The time must start again at each showing: 0.9 s is short of the full second, and the
        // next 0.2 s brings it to 1.1.
        _host.StepSeconds(0.9f);
        Assert.True(message.activeSelf, "the second showing was cut short");
        _host.StepSeconds(0.2f);
        Assert.False(message.activeSelf);
    }

    [Fact]
    public void Ships_sail_right_and_come_round_from_the_left_and_the_clouds_show_with_their_decoration()
    {
        GameObject clouds = null!, ship = null!, decoration = null!;
        _host.Build("t", () =>
        {
            decoration = new GameObject("decoration");
            decoration.SetActive(false);
            clouds = new GameObject("clouds", decoration.transform);
            clouds.SetActive(false);
            var sky = new GameObject("sky", decoration.transform);
            var ships = new GameObject("ships", sky.transform);
            ship = new GameObject("ship", ships.transform);
            ship.transform.localPosition = new Vector3(5.05f, 3f, 0f);
            sky.AddComponent(new AniBgControl1 { vShip = 6f });
        });

        // The clouds' own flag was off, and showing a parent does not change it, so activeSelf
        // proves that something switched them on.
        decoration.SetActive(true);
        Assert.True(clouds.activeSelf);
        _host.Step();
        // One frame at speed 6 moves a ship 6 / 60 = 0.1, taking it from 5.05 to 5.15; it is put
        // at -5.1 instead, and the next frame moves it on to -5.0.
        Assert.Equal(-5.1f, ship.transform.localPosition.X, 4);
        _host.Step();
        Assert.Equal(-5.0f, ship.transform.localPosition.X, 4);
    }
}
