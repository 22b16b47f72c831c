/*
 * Exercises the object model in a headless host: copying templates, parent and child transforms,
 * singletons, scene loading and the order of component calls. Each test gets its own host, because
 * xUnit makes a new instance of the class per test and disposes it afterwards. Step advances
 * frames, so work that is left for a frame gets done before it is checked. Registered.instance and
 * Order are static and outlive a host, so the tests that use them reset them.
 */
using System.Collections;
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds the kinds of reference a copy must sort out: an object, a component and a list of
    /// transforms inside the template, and one object outside it. The counter shows whether Awake
    /// ran.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject? child;
        public SpriteRenderer? childSprite;
        public List<Transform> marks = new();
        public GameObject? outside;
        public int awakes;
        protected internal override void Awake() => awakes++;
    }

    sealed class Registered : Behaviour
    {
        public static Registered? instance;
        public int value;
        protected internal override void Awake() => Singleton.Register(ref instance, this);
    }

    [Fact]
    public void A_copy_of_a_template_brings_its_children_and_points_its_references_at_the_copies()
    {
        GameObject outside = null!, template = null!;
        _host.Build("t", () => outside = new GameObject("outside"));
        template = GameObject.CreateTemplate("tpl");
        var holder = template.AddComponent<Holder>();
        var child = new GameObject("child", template.transform);
        holder.child = child;
        holder.childSprite = child.AddComponent<SpriteRenderer>();
        holder.marks.Add(child.transform);
        holder.outside = outside;
        // Components on a template stay dormant: Awake waits for a live copy.
        Assert.Equal(0, holder.awakes);

        var copy = GameObject.Instantiate(template, new Vector3(1, 2, 0), 30f);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(1, h.awakes);
        Assert.Equal(0, holder.awakes);
        Assert.Same(copy.transform.GetChild(0).gameObject, h.child);
        Assert.NotSame(child, h.child);
        Assert.Same(h.child!.GetComponent<SpriteRenderer>(), h.childSprite);
        // The list must be a new one, otherwise adding a mark to one copy would change the
        // template.
        Assert.NotSame(holder.marks, h.marks);
        Assert.Same(h.child.transform, Assert.Single(h.marks));
        Assert.Same(outside, h.outside);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.position);
        Assert.Contains(h.childSprite!, _host.World.Render.sprites);
    }

    [Fact]
    public void A_copied_text_writes_its_own_characters_not_its_templates()
    {
        _host.Build("t", () => { });
        var template = GameObject.CreateTemplate("label");
        var label = template.AddComponent<WorldText>();
        label.SetChars("12$");

        var first = GameObject.Instantiate(template, Vector3.Zero, 0f).GetComponent<WorldText>()!;
        var second = GameObject.Instantiate(template, Vector3.Zero, 0f).GetComponent<WorldText>()!;
        Assert.Equal("12$", first.chars.ToString());
        // Both copies exist before either is written, so a character buffer shared between them or
        // with the template would show up as a wrong text.
        first.SetChars("7$");
        second.SetChars("300$");

        Assert.Equal("7$", first.text);
        Assert.Equal("300$", second.text);
        Assert.Equal("12$", label.chars.ToString());
        // Setting text must refresh chars too, so that both views agree whichever was written
        // last.
        first.text = "plain";
        Assert.Equal("plain", first.chars.ToString());
    }

    [Fact]
    public void Children_follow_the_parents_position_rotation_and_visibility()
    {
        GameObject parent = null!, child = null!;
        _host.Build("t", () =>
        {
            parent = new GameObject("p");
            child = new GameObject("c", parent.transform);
        });
        parent.transform.position = new Vector3(1, 1, 0);
        parent.transform.localRotationZ = 90;
        parent.transform.localScale = new Vector3(2, 2, 1);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // The local point (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then
        // moved by the parent's (1, 1) to (1, 3).
        var p = child.transform.position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
        child.transform.position = new Vector3(1, 1, 0);
        Assert.Equal(Vector3.Zero, child.transform.localPosition);

        parent.SetActive(false);
        Assert.True(child.activeSelf);
        // Hiding the parent leaves the child's own flag alone, so the child's own choice is still
        // known when the parent is shown again.
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void A_second_registered_copy_destroys_its_own_object_and_the_first_stays()
    {
        Registered first = null!, second = null!;
        _host.Build("t", () =>
        {
            first = new GameObject("a").AddComponent<Registered>();
            first.value = 7;
            second = new GameObject("b").AddComponent<Registered>();
        });
        // The check waits for a frame, so the second object need not be gone the moment it
        // registers.
        _host.Step();
        Assert.Same(first, Registered.instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
        // The static field would otherwise carry this test's object into the next test that
        // registers one.
        Registered.instance = null;
    }

    [Fact]
    public void Loading_a_scene_destroys_what_is_not_kept_and_builds_the_new_one()
    {
        GameObject kept = null!, dropped = null!;
        _host.Build("one", () =>
        {
            kept = new GameObject("service");
            GameObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("arena");
        });
        var built = 0;
        _host.World.RegisterScene("two", () => { built++; _ = new GameObject("title"); });
        _host.World.LoadScene("two");
        // LoadScene merely notes the request; the old objects go and the builder runs in the next
        // Step, so code that asks for a scene can finish its frame first.
        Assert.Equal(0, built);
        _host.Step();
        Assert.Equal(1, built);
        Assert.Equal("two", _host.World.SceneName);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(GameObject.Find("title"));

        _host.World.LoadScene("nowhere");
        // An unknown scene name does not throw; it leaves a log line that names it.
        Assert.Contains(_host.Log.Lines, l => l.Contains("nowhere"));
    }

    [Fact]
    public void Objects_made_during_a_frame_get_their_calls_in_order_without_breaking_the_pass()
    {
        Order.Clear();
        _host.Build("t", () => new GameObject("spawner").AddComponent<Spawner>());
        _host.Step(2);
        // A child made in the middle of an update pass wakes and starts within that same frame,
        // but its first Update waits for the next one, after the spawner's.
        Assert.Equal(["spawner update 1", "child awake", "child start", "spawner update 2", "child update"], Order);
    }

    static readonly List<string> Order = new();

    sealed class Spawner : Behaviour
    {
        int frame;
        protected internal override void Update()
        {
            frame++;
            Order.Add($"spawner update {frame}");
            if (frame == 1) new GameObject("child").AddComponent<Child>();
        }
    }

    sealed class Child : Behaviour
    {
        protected internal override void Awake() => Order.Add("child awake");
        protected internal override void Start() => Order.Add("child start");
        protected internal override void Update() => Order.Add("child update");
    }
}
