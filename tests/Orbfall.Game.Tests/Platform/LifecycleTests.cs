/*
 * Runs small behaviours in a headless world and checks when the engine calls them. A test builds
 * its objects, advances whole frames with Step, then compares call lists or counters with the
 * number of frames. Probe records lifecycle calls, Ticker counts the turns of a coroutine, and
 * Failing throws from both of its callbacks to show that one bad component does not stop the
 * others.
 */
using System.Collections;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    sealed class Probe : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Counted apart from calls, so that list can be compared exactly however many frames have
        /// run.
        /// </summary>
        public int updates, steps;
        protected internal override void Awake() => calls.Add("awake");
        protected internal override void OnEnable() => calls.Add("enable");
        protected internal override void Start() => calls.Add("start");
        protected internal override void Update() => updates++;
        protected internal override void FixedUpdate() => steps++;
        protected internal override void OnDisable() => calls.Add("disable");
        protected internal override void OnDestroy() => calls.Add("destroy");
    }

    sealed class Ticker : Behaviour
    {
        public int ticks;
        /// <summary>
        /// Counts before it yields, and the first turn runs inside StartCoroutine, so n frames give
        /// n + 1 ticks.
        /// </summary>
        public IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Calls_come_in_engine_order_through_show_hide_and_destroy()
    {
        Probe probe = null!;
        _host.Build("t", () => probe = new GameObject("p").AddComponent<Probe>());
        // Build has already gone through Start when it returns, but no Update has run yet.
        Assert.Equal(["awake", "enable", "start"], probe.calls);
        _host.Step();
        Assert.Equal(1, probe.updates);
        probe.gameObject.SetActive(false);
        _host.Step(3);
        Assert.Equal(1, probe.updates);
        probe.gameObject.SetActive(true);
        // Destroy only marks the object; the next Step carries it out, with disable before
        // destroy. Showing the object again just before adds a second "enable" but no second
        // "start".
        GameObject.Destroy(probe.gameObject);
        Assert.False(probe.gameObject.IsDestroyed);
        _host.Step();
        Assert.True(probe.gameObject.IsDestroyed);
        Assert.Equal(["awake", "enable", "start", "disable", "enable", "disable", "destroy"], probe.calls);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_hidden_but_not_when_the_component_is_disabled()
    {
        Ticker a = null!, b = null!;
        _host.Build("t", () =>
        {
            a = new GameObject("a").AddComponent<Ticker>();
            b = new GameObject("b").AddComponent<Ticker>();
        });
        a.StartCoroutine(a.Count());
        b.StartCoroutine(b.Count());
        _host.Step(2);
        Assert.Equal(3, a.ticks);
        // Both stand at 3 ticks here. Two frames take a to 5 although its component is disabled,
        // while b stays at 3 because its object is hidden.
        a.enabled = false;
        b.gameObject.SetActive(false);
        _host.Step(2);
        Assert.Equal(5, a.ticks);
        Assert.Equal(3, b.ticks);
        // Showing the object again does not resume its routine; it would have to be started anew.
        b.gameObject.SetActive(true);
        _host.Step(2);
        Assert.Equal(3, b.ticks);
    }

    [Fact]
    public void A_wait_of_game_time_follows_the_time_scale_and_physics_steps_keep_their_rate()
    {
        Ticker t = null!;
        Probe p = null!;
        _host.Build("t", () =>
        {
            t = new GameObject("t").AddComponent<Ticker>();
            p = t.gameObject.AddComponent<Probe>();
        });
        Time.timeScale = 0.7f;
        Time.fixedDeltaTime = 0.014f;
        var done = false;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            done = true;
        }
        t.StartCoroutine(Wait());
        var frames = 0;
        while (!done) { _host.Step(); frames++; }
        // 1 / 0.7 is about 1.4286 s, or 85.7 frames, so the wait ends on frame 86.
        Assert.Equal(86, frames); // 1 / 0.7 s of real time at 60 frames a second
        p.steps = 0;
        _host.Step(60);
        // 60 frames are one real second, which is 0.7 s of game time, and 0.7 / 0.014 gives 50
        // steps.
        Assert.Equal(50, p.steps);
    }

    sealed class Failing : Behaviour
    {
        public bool inUpdate = true, inStep = true;
        protected internal override void Update()
        {
            if (inUpdate) throw new InvalidOperationException("update broke");
        }

        protected internal override void FixedUpdate()
        {
            if (inStep) throw new ArgumentException("step broke");
        }
    }

    [Fact]
    public void A_failing_update_or_step_is_logged_once_and_the_rest_of_the_frame_goes_on()
    {
        Probe after = null!;
        Ticker ticker = null!;
        GameObject doomed = null!;
        _host.Build("t", () =>
        {
            new GameObject("first").AddComponent<Failing>();
            new GameObject("second").AddComponent<Failing>();
            after = new GameObject("after").AddComponent<Probe>();
            ticker = new GameObject("ticker").AddComponent<Ticker>();
            doomed = new GameObject("doomed");
        });
        ticker.StartCoroutine(ticker.Count());
        var moved = new GameObject("moved");
        // The tween lasts 0.05 s, about three frames, so ten frames finish it and the position
        // must be exactly 5.
        Tween.MoveX(moved, 5f, 0.05f);
        GameObject.Destroy(doomed);
        _host.Step(10);

        Assert.Equal(10, after.updates);
        Assert.True(after.steps > 0);
        // One tick from StartCoroutine plus one for each of the ten frames.
        Assert.Equal(11, ticker.ticks);
        Assert.Equal(5f, moved.transform.position.X);
        Assert.True(doomed.IsDestroyed);
        var errors = _host.Log.LinesAt(LogLevel.Error);
        // Two failing objects over ten frames leave just two lines, one for each kind of failure.
        // Both name 'first': neither the later frames nor the same failure on 'second' adds
        // another.
        Assert.Equal(2, errors.Count);
        Assert.Single(errors, l => l.StartsWith("Failing on 'first': System.InvalidOperationException: update broke"));
        Assert.Single(errors, l => l.StartsWith("Failing on 'first': System.ArgumentException: step broke"));
    }
}
