/*
 * Checks 2D physics by its visible results: trigger calls, resting places, velocities, ray hits
 * and layer rules. Frame length and physics step are equal, so Step(n) advances n physics steps
 * and call counts can be worked out by hand. Scenes are made inside Build with Add and Coin, and
 * ContactLog notes what each object was told. Many expected numbers rest on the default shapes, a
 * circle of radius 0.5 and a box with sides of 1.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// Expected values depend on this: a force of 150 for one step gives a speed of 3 only because
    /// 150 * 0.02 = 3.
    /// </summary>
    const float Step = 0.02f;

    // One physics step per frame.
    readonly HeadlessHost _host = new(GameWorld.Game, new HeadlessOptions { FrameSeconds = Step });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each entry is the kind of call, a space and the other object's name. Entered cuts off the
    /// six characters of "enter " and other checks match the ending, so the format must stay as it
    /// is.
    /// </summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> calls = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => calls.Add("enter " + other.name);
        protected internal override void OnTriggerStay2D(Collider2D other) => calls.Add("stay " + other.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => calls.Add("exit " + other.name);
    }

    /// <summary>Hides every bullet it meets, as a ball does, and drops a spark on <see cref="sparkAt"/>.</summary>
    sealed class BulletCatcher : Behaviour
    {
        public Vector2 sparkAt;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // The spark sets off this callback too when it lands on a ball; without the check it
            // would be hidden and would drop another spark.
            if (!other.CompareTag("bullet")) return;
            // Runs while the step is still reporting contacts, so the hiding has to count at once
            // for the balls that come later.
            other.gameObject.SetActive(false);
            Add<CircleCollider2D>("spark", sparkAt, c => c.isTrigger = true);
        }
    }

    /// <summary>
    /// The position is set before the collider is added, and setup runs last, so it overrides the
    /// default shape.
    /// </summary>
    static T Add<T>(string name, Vector2 at, Action<T>? setup = null) where T : Collider2D, new()
    {
        var g = new GameObject(name);
        g.transform.position = at.ToVector3();
        var c = g.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Each shape reaches 0.25 below its centre, so all of them come to rest at the same height.
    /// Any name other than "circle" or "box" gives the polygon.
    /// </summary>
    static Collider2D Coin(string shape, Vector2 at) => shape switch
    {
        "circle" => Add<CircleCollider2D>("coin", at, c => c.radius = 0.25f),
        "box" => Add<BoxCollider2D>("coin", at, c => c.size = new Vector2(0.5f, 0.5f)),
        // An L: concave, so it is cut into triangles.
        _ => Add<PolygonCollider2D>("coin", at, c => c.points =
        [
            new(-0.25f, -0.25f), new(0.25f, -0.25f), new(0.25f, 0f), new(0f, 0f), new(0f, 0.25f), new(-0.25f, 0.25f),
        ]),
    };

    [Theory]
    [InlineData("moved apart", "enter b,stay b,stay b,exit b", "enter a,stay a,stay a,exit a")]
    [InlineData("hidden", "enter b,stay b,stay b,exit b", "enter a,stay a,stay a")]
    [InlineData("collider disabled", "enter b,stay b,stay b,exit b", "enter a,stay a,stay a")]
    // Destruction is committed at the end of the frame, after that frame's step: one more stay.
    [InlineData("destroyed", "enter b,stay b,stay b,stay b,exit b", "enter a,stay a,stay a,stay a")]
    public void A_trigger_contact_reports_one_enter_then_a_stay_per_step_then_one_exit(string ending, string expectedA, string expectedB)
    {
        ContactLog a = null!, b = null!;
        Collider2D colliderB = null!;
        _host.Build("t", () =>
        {
            a = Add<CircleCollider2D>("a", Vector2.Zero, c => c.isTrigger = true).gameObject.AddComponent<ContactLog>();
            colliderB = Add<BoxCollider2D>("b", new Vector2(0.6f, 0f));
            b = colliderB.gameObject.AddComponent<ContactLog>();
        });
        // The first step reports the enter and the next two a stay each.
        _host.Step(3);
        switch (ending)
        {
            // Only here does b keep a working collider, so only here is b told of the exit; in the
            // other endings a alone hears it.
            case "moved apart": colliderB.transform.position = new Vector3(5f, 0f, 0f); break;
            case "hidden": colliderB.gameObject.SetActive(false); break;
            case "collider disabled": colliderB.enabled = false; break;
            default: GameObject.Destroy(colliderB.gameObject); break;
        }
        // More steps than the exit needs, so a repeated exit or a late stay would show up in the
        // lists.
        _host.Step(4);
        Assert.Equal(expectedA, string.Join(",", a.calls));
        Assert.Equal(expectedB, string.Join(",", b.calls));
    }

    [Fact]
    public void A_bullet_hidden_by_the_first_ball_it_enters_reaches_no_other_ball_and_new_colliders_join_next_step()
    {
        ContactLog first = null!, second = null!;
        _host.Build("t", () =>
        {
            // Two balls apart from each other, both over the bullet; the spark lands on the second only.
            var sparkAt = new Vector2(1.5f, 0f);
            // The balls reach from their centres to x = -0.05 and 0.05, leaving a gap of 0.1,
            // while the bullet covers -0.1 to 0.1 and so overlaps both. The spark covers 1 to 2,
            // and ball 2 ends at 1.25, so only ball 2 touches it.
            foreach (var (name, x) in new[] { ("ball 1", -0.65f), ("ball 2", 0.65f) })
            {
                var ball = Add<CircleCollider2D>(name, new Vector2(x, 0f), c => { c.isTrigger = true; c.radius = 0.6f; });
                var log = ball.gameObject.AddComponent<ContactLog>();
                ball.gameObject.AddComponent<BulletCatcher>().sparkAt = sparkAt;
                if (x < 0f) first = log;
                else second = log;
            }
            Add<CircleCollider2D>("bullet", Vector2.Zero, c => { c.isTrigger = true; c.radius = 0.1f; }).tag = "bullet";
        });
        _host.Step();
        Assert.Equal(["enter bullet"], first.calls);
        // Ball 1 was built first and hid the bullet during its own enter, so ball 2's overlap is
        // never reported.
        Assert.Empty(second.calls);
        _host.Step();
        // Hiding the bullet still owes ball 1 an exit, which comes one step later. The spark, made
        // during the first step, is met only now.
        Assert.Equal(["enter bullet", "exit bullet"], first.calls);
        Assert.Equal(["enter spark"], second.calls);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("concave polygon")]
    public void A_falling_sliding_body_comes_to_rest_on_a_static_floor_and_stays(string shape)
    {
        Rigidbody2D body = null!;
        _host.Build("t", () =>
        {
            Add<BoxCollider2D>("floor", new Vector2(0f, -3f), c => c.size = new Vector2(20f, 1f));
            body = Coin(shape, new Vector2(0f, 0f)).gameObject.AddComponent<Rigidbody2D>();
            // The sideways speed makes friction do some work; a plain drop would only test the
            // landing.
            body.velocity = new Vector2(3f, 0f);
        });
        // 150 steps are 3 s. The fall of 2.25 takes about 0.7 s, which leaves over 2 s for the
        // slide to die out.
        _host.Step(150);
        Assert.True(MathF.Abs(body.position.Y - -2.25f) < 1e-3f, $"rests on the floor's top at -2.5, centre at {body.position}");
        Assert.True(body.velocity.Length() < 1e-3f, $"friction stopped it, velocity {body.velocity}");
        var rest = body.position;
        // One more second catches a body that creeps or jitters after it seems to rest.
        _host.Step(50);
        Assert.True(Vector2.Distance(rest, body.position) < 1e-4f, $"stays: {rest} then {body.position}");
    }

    [Theory]
    [InlineData(1f, ForceMode2D.Force, 150f, 250f)]
    [InlineData(-1f, ForceMode2D.Force, 150f, 250f)]
    [InlineData(1f, ForceMode2D.Impulse, 3f, 5f)]
    public void A_single_push_changes_velocity_by_3d_5_and_then_only_gravity_acts(float d, ForceMode2D mode, float x, float y)
    {
        Rigidbody2D body = null!;
        _host.Build("t", () => body = new GameObject("coin").AddComponent<Rigidbody2D>());
        body.AddForce(new Vector2(x * d, y), mode);
        _host.Step();
        // Gravity takes 0.1962 from the upward speed in each step, so it goes from 5 to 4.8038 and
        // then 4.6076. The force cases reach 3 and 5 through 150 * 0.02 and 250 * 0.02, the
        // impulse case directly, all with a mass of 1.
        var fall = 9.81f * Step;
        Assert.True(Vector2.Distance(new Vector2(3f * d, 5f - fall), body.velocity) < 1e-4f, $"after the push: {body.velocity}");
        // The position moves by the velocity already updated in this step, so y is 4.8038 * 0.02,
        // not 5 * 0.02.
        Assert.True(Vector2.Distance(body.velocity * Step, body.position) < 1e-5f, $"moved by one step of it: {body.position}");
        _host.Step();
        // A force that was still acting would have doubled the sideways speed to 6.
        Assert.True(Vector2.Distance(new Vector2(3f * d, 5f - 2f * fall), body.velocity) < 1e-4f, $"the push is spent: {body.velocity}");
    }

    [Fact]
    public void A_ray_returns_the_nearest_collider_with_its_hit_point_and_skips_colliders_left_out_of_queries()
    {
        Collider2D near = null!, far = null!;
        _host.Build("t", () =>
        {
            // The farther collider is built first, so a ray that returned the first match instead
            // of the nearest would fail.
            far = Add<BoxCollider2D>("far", new Vector2(0f, 5f));
            near = Add<CircleCollider2D>("near", new Vector2(0f, 3f), c => c.isTrigger = true);
        });
        // The direction has length 2, yet the distance below is 2.5: it is measured in world
        // units, not in multiples of the direction.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(0f, 2f));
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        Assert.True(Vector2.Distance(new Vector2(0f, 2.5f), hit.point) < 1e-5f, $"point {hit.point}");
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.True(Vector2.Distance(-Vector2.UnitY, hit.normal) < 1e-5f, $"normal {hit.normal}");
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 2f), "too short to reach");

        near.ignoreRaycast = true;
        hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);
        // With the circle left out, the ray goes on to the box, whose lower edge is at 5 - 0.5 =
        // 4.5.
        Assert.Same(far, hit.collider);
        Assert.True(Vector2.Distance(new Vector2(0f, 4.5f), hit.point) < 1e-5f, $"point {hit.point}");
    }

    [Fact]
    public void A_zero_length_ray_finds_the_trigger_under_a_point_only_while_it_is_enabled()
    {
        PolygonCollider2D button = null!;
        _host.Build("t", () =>
        {
            button = Add<PolygonCollider2D>("pow", new Vector2(1f, -2f), c =>
            {
                c.isTrigger = true;
                c.points = [new(-0.3f, -0.3f), new(0.3f, -0.3f), new(0.4f, 0.2f), new(0f, 0.4f), new(-0.4f, 0.2f)];
            });
            button.tag = "item button";
        });
        // Relative to the button this is (0.1, 0.1), well inside the outline.
        var tap = new Vector2(1.1f, -1.9f);
        var hit = Physics2D.Raycast(tap, Vector2.Zero, 0f);
        Assert.Equal("item button", hit.collider?.tag);
        Assert.Equal(0f, hit.distance);
        Assert.Same(button, Physics2D.OverlapPoint(tap));
        // Relative to the button this is (0.35, 0.35). The sloping edge from (0.4, 0.2) to (0,
        // 0.4) is at y = 0.225 there, so the point lies above it, though the bounds reach 0.4.
        Assert.False(Physics2D.Raycast(new Vector2(1.35f, -1.65f), Vector2.Zero, 0f), "outside the outline, inside its bounds");

        button.enabled = false;
        Assert.False(Physics2D.Raycast(tap, Vector2.Zero, 0f), "a disabled tap area is not found");
        Assert.Null(Physics2D.OverlapPoint(tap));
    }

    [Theory]
    [InlineData("rotated box", 0.5f, 0.5f, true)]
    [InlineData("rotated box", 0.7f, 0.7f, true)]
    [InlineData("rotated box", 0.72f, 0.72f, false)]
    [InlineData("rotated box", 0.75f, 0.6f, false)]
    [InlineData("rotated box", 0.5f, -0.5f, false)]
    [InlineData("concave polygon", 0.2f, 0.2f, false)]
    [InlineData("concave polygon", -0.2f, 0.2f, true)]
    [InlineData("concave polygon", 0.2f, -0.2f, true)]
    public void Shapes_hold_the_points_their_outline_holds_for_queries_and_contacts(string shape, float x, float y, bool inside)
    {
        // The bar reaches 1 along the diagonal and 0.1 to each side. (0.7, 0.7) is 0.99 along it
        // and inside; (0.72, 0.72) is 1.018 and past the end; (0.75, 0.6) is 0.106 off the axis
        // and past the side. For the polygon, (0.2, 0.2) falls in the notch of the L.
        Collider2D c = null!;
        ContactLog probe = null!;
        _host.Build("t", () =>
        {
            if (shape == "rotated box")
            {
                // A 2 x 0.2 bar along the diagonal: half size on a parent scaled by 2, turned 45 degrees.
                var parent = new GameObject("parent");
                parent.transform.localScale = new Vector3(2f, 2f, 1f);
                parent.transform.rotationZ = 45f;
                c = new GameObject("bar", parent.transform).AddComponent<BoxCollider2D>();
                ((BoxCollider2D)c).size = new Vector2(1f, 0.1f);
            }
            else
            {
                c = Coin(shape, Vector2.Zero);
            }
            // The radius must stay below the smallest gap in the cases, about 0.006 at (0.75,
            // 0.6), or the probe would touch a shape its centre is outside of.
            probe = Add<CircleCollider2D>("probe", new Vector2(x, y), p => { p.isTrigger = true; p.radius = 0.005f; })
                .gameObject.AddComponent<ContactLog>();
        });
        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
        _host.Step();
        // A single step can add only the enter, so the count is 1 on contact and 0 otherwise.
        Assert.Equal(inside, probe.calls.Count == 1);
    }

    [Fact]
    public void The_broadphase_finds_contacts_across_cell_borders_and_with_colliders_too_big_for_its_cells()
    {
        var markers = new List<ContactLog>();
        ContactLog wide = null!;
        _host.Build("t", () =>
        {
            // Moves 0.2 a step, so 60 steps carry it from x = -6 to 6, past every marker. It is
            // kinematic so that gravity does not pull it off the line.
            var mover = Add<CircleCollider2D>("mover", new Vector2(-6f, 0f), c => c.radius = 0.3f).gameObject.AddComponent<Rigidbody2D>();
            mover.bodyType = RigidbodyType2D.Kinematic;
            mover.velocity = new Vector2(10f, 0f);
            // Copies of one template, so each copy must own its shape.
            var marker = GameObject.CreateTemplate("marker");
            var box = marker.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(0.1f, 0.1f);
            marker.AddComponent<ContactLog>();
            // Values such as -1.0001, 0.9999 and 1 lie on or right beside whole numbers. The
            // heights repeat in turn, and at 0.25 a marker's near edge is 0.2 from the mover's
            // path, within its radius of 0.3.
            float[] xs = [-4.5f, -3f, -1.0001f, -0.5f, 0f, 0.9999f, 1f, 2.5f, 4f];
            float[] ys = [0f, 0.25f, -0.25f];
            for (var i = 0; i < xs.Length; i++)
                markers.Add(GameObject.Instantiate(marker, new Vector3(xs[i], ys[i % ys.Length], 0f), 0f).GetComponent<ContactLog>()!);
            wide = Add<BoxCollider2D>("wide", new Vector2(0f, 0.25f), c => { c.isTrigger = true; c.size = new Vector2(200f, 0.1f); })
                .gameObject.AddComponent<ContactLog>();
        });
        _host.Step(60);
        foreach (var m in markers)
        {
            // Exactly one of each: a contact must not end and begin again as the mover passes from
            // cell to cell.
            Assert.Equal(1, m.calls.Count(s => s == "enter mover"));
            Assert.Equal(1, m.calls.Count(s => s == "exit mover"));
        }
        // The bar also overlaps the markers at height 0.25, so their entries are filtered out
        // first.
        var withMover = wide.calls.Where(s => s.EndsWith(" mover")).ToList();
        // The bar's lower edge is at y = 0.2, inside the mover's radius all the way, which makes
        // one enter and 59 stays.
        Assert.Equal(60, withMover.Count);
        Assert.Equal("enter mover", withMover[0]);
        Assert.All(withMover.Skip(1), s => Assert.Equal("stay mover", s));
    }

    /// <summary>Names of the objects a log was entered by, sorted.</summary>
    static string Entered(ContactLog log) => string.Join(",", log.calls.Where(c => c.StartsWith("enter ")).Select(c => c[6..]).Order());

    [Fact]
    public void Only_colliders_on_layers_that_meet_make_contacts_even_in_a_crowd_on_one_cell()
    {
        // Crowd lies between the other numbers, so it appears both as the higher and as the lower
        // layer of a pair.
        const int Crowd = 5, Below = 2, Above = 9, Apart = 7;
        var logs = new Dictionary<string, ContactLog>();
        _host.Build("t", () =>
        {
            Physics2D.IgnoreLayerCollision(Crowd, Crowd);
            Physics2D.IgnoreLayerCollision(Apart, Crowd);
            void Trigger(string name, int layer, Vector2 size)
            {
                var c = Add<BoxCollider2D>(name, Vector2.Zero, c => { c.isTrigger = true; c.size = size; });
                c.gameObject.layer = layer;
                logs[name] = c.gameObject.AddComponent<ContactLog>();
            }
            // Everything is centred on the origin and overlaps, so only the layer table can keep
            // two objects from meeting.
            for (var i = 0; i < 4; i++) Trigger("crowd" + i, Crowd, new Vector2(0.2f));
            Trigger("below", Below, new Vector2(0.2f));
            Trigger("above", Above, new Vector2(0.2f));
            Trigger("apart", Apart, new Vector2(0.2f));
            // Too big for the grid's cells, so it is met through the other path.
            Trigger("wideApart", Apart, new Vector2(200f, 0.2f));
        });
        _host.Step();
        Assert.True(Physics2D.GetIgnoreLayerCollision(Crowd, Apart), "the table is the same both ways round");
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("above,below", Entered(logs["crowd" + i])));
        Assert.Equal("above,apart,crowd0,crowd1,crowd2,crowd3,wideApart", Entered(logs["below"]));
        // Apart is barred from Crowd but not from itself, so it still meets wideApart.
        Assert.Equal("above,below,wideApart", Entered(logs["apart"]));
        Assert.Equal("above,apart,below", Entered(logs["wideApart"]));

        // The crowd already overlaps, yet lifting the ban is enough for new enters on the next
        // step. The log is not cleared, so "above" and "below" are left from the first one.
        Physics2D.IgnoreLayerCollision(Crowd, Crowd, ignore: false);
        _host.Step();
        Assert.Equal("above,below,crowd1,crowd2,crowd3", Entered(logs["crowd0"]));
    }

    [Theory]
    [InlineData(true, -2.25f)]
    [InlineData(false, -3.5f)]
    public void A_body_rests_on_a_floor_only_when_their_layers_meet(bool meet, float lowestY)
    {
        Rigidbody2D body = null!;
        _host.Build("t", () =>
        {
            Add<BoxCollider2D>("floor", new Vector2(0f, -3f), c => c.size = new Vector2(20f, 1f)).gameObject.layer = 4;
            var coin = Coin("circle", Vector2.Zero);
            coin.gameObject.layer = 6;
            // Copies carry their layer.
            var template = GameObject.CreateTemplate("coin");
            template.layer = 6;
            Assert.Equal(6, GameObject.Instantiate(template).layer);
            body = coin.gameObject.AddComponent<Rigidbody2D>();
            // Bars the pair as (coin, floor); without contact between those layers the floor no
            // longer holds the coin up.
            if (!meet) Physics2D.IgnoreLayerCollision(6, 4);
        });
        _host.Step(100);
        // On the floor the centre rests at -2.5 + 0.25 = -2.25. Without contact, 100 steps of free
        // fall cover almost 20 units, far beyond the floor's underside at -3.5.
        Assert.True(meet ? MathF.Abs(body.position.Y - lowestY) < 1e-3f : body.position.Y < lowestY, $"meet {meet}: centre at {body.position}");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        _host.Build("t", () => { });
        // -1 and 32 are the nearest values outside the range. Both the setter and the collision
        // table throw for them instead of clamping.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("g").layer = layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(layer, 0));
    }
}
