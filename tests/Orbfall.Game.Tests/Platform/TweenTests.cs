/*
 * Tests tweens by starting them on objects in a headless host and stepping it frame by frame, 60
 * to the second. The tests read the outcome from the object's transform or colour, from completion
 * callbacks and from the handle, whose isRunning turns false once the tween has ended or been
 * cancelled. Expected frame counts allow one extra frame, since summed frame times may fall just
 * short of the duration. Values sampled midway have a tolerance, while end values are compared
 * exactly, because a finished tween must land on its target.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Platform;

public sealed class TweenTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly HeadlessHost _host = new(GameWorld.Game);

    public TweenTests() => _host.Build("t", () => { });

    public void Dispose() => _host.Dispose();

    static GameObject At(string name, Vector3 position)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        return g;
    }

    /// <summary>Steps until the tween ends; the number of frames it took.</summary>
    int StepUntilDone(TweenHandle h, int maxFrames = 600)
    {
        for (var frames = 1; frames <= maxFrames; frames++)
        {
            _host.Step();
            if (!h.isRunning) return frames;
        }
        // At 60 frames a second the default limit is ten seconds, well beyond the tweens here, so
        // a stuck one fails instead of looping without end.
        throw new Xunit.Sdk.XunitException($"tween {h.id} still runs after {maxFrames} frames");
    }

    /// <summary>
    /// A component other than the built-in sprite and text, to show that Tween.Alpha finds its
    /// targets through IHasAlpha. Its alpha starts at a value of its own, 0.8.
    /// </summary>
    sealed class Faded : Component, IHasAlpha
    {
        public float alpha { get; set; } = 0.8f;
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutCubic)]
    public void A_ping_pong_of_one_loop_goes_there_and_back_ends_exactly_at_its_start_and_completes_once(Ease ease)
    {
        var barrel = At("barrel", new Vector3(0.3f, 1.234f, 0f));
        var completions = 0;
        var h = Tween.MoveY(barrel, 1.234f - 0.07f, 0.25f).SetLoopPingPong(1).SetEase(ease).SetOnComplete(() => completions++);
        var lowest = float.MaxValue;
        var frames = 0;
        // The frame limit ends the loop if the tween never does; the range check below then fails.
        while (h.isRunning && frames < 100)
        {
            _host.Step();
            frames++;
            lowest = MathF.Min(lowest, barrel.transform.position.Y);
        }
        Assert.InRange(frames, 30, 31); // two legs of 0.25 s
        // The turning point may fall between two frames, so the lowest position seen can miss the
        // target slightly.
        Assert.Equal(1.234f - 0.07f, lowest, 0.001f);
        Assert.Equal(new Vector3(0.3f, 1.234f, 0f), barrel.transform.position);
        Assert.False(Tween.IsTweening(h.id));
        // Half a second more would reveal a second completion or a further loop.
        _host.Step(30);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Cancelling_an_object_stops_all_its_tweens_where_they_are_without_completion()
    {
        var a = At("a", Vector3.Zero);
        var b = At("b", Vector3.Zero);
        var completed = new List<string>();
        Tween.MoveX(a, 3f, 1f).SetOnComplete(() => completed.Add("a move"));
        Tween.Scale(a, new Vector3(2f, 2f, 1f), 1f).SetOnComplete(() => completed.Add("a scale"));
        var kept = Tween.MoveX(b, 3f, 1f).SetOnComplete(() => completed.Add("b move"));
        _host.Step(30);
        Tween.Cancel(a);
        var stoppedAt = a.transform.position;
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
        StepUntilDone(kept);
        Assert.Equal(["b move"], completed);
        Assert.Equal(stoppedAt, a.transform.position);
        // Halfway through a one-second move to 3 the object is near 1.5. The range shows that it
        // neither jumped to the end nor went back to the start.
        Assert.InRange(stoppedAt.X, 1f, 2f);
    }

    [Fact]
    public void Cancelling_by_id_stops_only_that_tween_and_cancel_all_stops_the_rest_without_completion()
    {
        var a = At("a", Vector3.Zero);
        var completions = 0;
        var x = Tween.MoveX(a, 3f, 1f).SetOnComplete(() => completions++);
        var y = Tween.MoveY(a, 3f, 1f).SetOnComplete(() => completions++);
        Tween.Cancel(x.id);
        Assert.False(x.isRunning);
        Assert.True(y.isRunning);
        _host.Step(10);
        Tween.CancelAll();
        // Ninety frames outlast both one-second tweens, so a callback that survived the cancelling
        // would have been called by now.
        _host.Step(90);
        Assert.Equal(0, completions);
        Assert.Equal(0, _host.World.Tweens.RunningCount);
        // The X tween was cancelled before its first frame, so it never moved the object, although
        // the Y tween ran on for ten.
        Assert.Equal(0f, a.transform.position.X);
    }

    [Fact]
    public void Destroying_the_object_ends_its_tweens_quietly()
    {
        var a = At("a", Vector3.Zero);
        var completions = 0;
        var h = Tween.Value(a, 0f, 1f, 0.5f, _ => { }).SetOnComplete(() => completions++);
        _host.Step(5);
        GameObject.Destroy(a);
        _host.Step();
        Assert.False(h.isRunning);
        Assert.False(Tween.IsTweening(a));
        // The tween would have ended within this second, so a completion that was merely late
        // would show.
        _host.Step(60);
        Assert.Equal(0, completions);
        Assert.Equal(0, _host.World.Tweens.RunningCount);
    }

    [Fact]
    public void Pause_all_freezes_every_running_tween_and_resume_all_continues_it_without_lifting_an_object_pause()
    {
        var a = At("a", Vector3.Zero);
        var frozen = At("frozen", Vector3.Zero);
        var ha = Tween.MoveX(a, 1f, 1f);
        var hf = Tween.MoveX(frozen, 1f, 1f);
        _host.Step(15);
        // There are two separate pauses: this one belongs to the object, the next covers what is
        // running at that moment. ResumeAll lifts the second and leaves the first in force.
        Tween.Pause(frozen);
        var frozenAt = frozen.transform.position.X;
        Tween.PauseAll();
        var aAt = a.transform.position.X;
        var late = At("late", Vector3.Zero);
        Tween.MoveX(late, 1f, 1f);
        _host.Step(30);
        Assert.Equal(aAt, a.transform.position.X);
        Assert.True(ha.isRunning && hf.isRunning, "paused tweens still count as running");
        Assert.True(late.transform.position.X > 0f, "a tween started after PauseAll runs");

        Tween.ResumeAll();
        _host.Step(15);
        // The 15 frames before the pause and the 15 after it make half of the one-second move. The
        // 30 frames in between count for nothing.
        Assert.Equal(0.5f, a.transform.position.X, 0.02f);
        Assert.Equal(frozenAt, frozen.transform.position.X);

        Tween.Resume(frozen);
        StepUntilDone(ha);
        StepUntilDone(hf);
        Assert.Equal(1f, a.transform.position.X);
        Assert.Equal(1f, frozen.transform.position.X);
    }

    [Fact]
    public void A_stale_id_never_reports_cancels_or_reshapes_a_later_tween_in_the_same_slot()
    {
        var a = At("a", Vector3.Zero);
        var stale = Tween.MoveX(a, 1f, 1f);
        Tween.Cancel(stale.id);
        // The low bits of an id name the tween's slot and the remaining bits tell its successive
        // users apart. This mask keeps the slot part.
        var slotMask = TweenEngine.MaxCapacity - 1;
        var reused = default(TweenHandle);
        // A freed slot need not be handed out again at once, so tweens are started and cancelled
        // until one lands in the stale one's slot. Twice the default capacity gives enough tries
        // to go round.
        for (var i = 0; i < 2 * TweenEngine.DefaultCapacity; i++)
        {
            reused = Tween.MoveX(a, 1f, 1f);
            if ((reused.id & slotMask) == (stale.id & slotMask)) break;
            Tween.Cancel(reused.id);
        }
        Assert.Equal(stale.id & slotMask, reused.id & slotMask);
        Assert.NotEqual(stale.id, reused.id);

        var staleCompletions = 0;
        // The setters on a stale handle must do nothing; otherwise this would delay the new tween
        // by five seconds and give it a foreign callback.
        stale.SetOnComplete(() => staleCompletions++).SetDelay(5f);
        Tween.Cancel(stale.id);
        Assert.False(Tween.IsTweening(stale.id));
        Assert.True(Tween.IsTweening(reused.id));
        Assert.InRange(StepUntilDone(reused), 60, 61); // the stale handle added no delay
        Assert.Equal(0, staleCompletions);
        Assert.False(Tween.IsTweening(0), "0 is the id of no tween");
    }

    [Fact]
    public void Beyond_the_capacity_a_tween_is_refused_with_one_warning_and_later_ones_start_again()
    {
        // Room for two tweens makes the third one the first refusal.
        Tween.Init(2);
        var a = At("a", Vector3.Zero);
        var first = Tween.MoveX(a, 1f, 0.1f);
        var second = Tween.MoveY(a, 1f, 0.1f);
        // A refused tween still returns a handle, with id 0, so callers can chain setters without
        // checking it first.
        var refused = Tween.Scale(a, Vector3.One * 2f, 0.1f).SetEase(Ease.OutQuad).SetLoopPingPong(1).SetOnComplete(() => { });
        var refusedToo = Tween.Alpha(a, 0f, 0.1f);

        Assert.False(refused.isRunning);
        Assert.False(refusedToo.isRunning);
        Assert.Equal(0, refused.id);
        var warnings = _host.Log.LinesAt(LogLevel.Warning);
        // Two tweens were refused but one warning is logged, so a busy scene does not flood the
        // log. It names the object, which helps to find the caller.
        Assert.Single(warnings);
        Assert.Contains("'a'", warnings[0]);
        Assert.True(first.isRunning && second.isRunning);

        StepUntilDone(first);
        // The refused scaling was not queued for later: the size is unchanged after a slot came
        // free.
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.True(Tween.MoveX(a, 0f, 0.1f).isRunning, "room again once a tween ended");
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    [InlineData(Ease.InCubic, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.68359375f)]
    [InlineData(Ease.OutCirc, 0.6614378f)]
    public void Each_ease_starts_at_0_ends_at_1_and_follows_its_curve(Ease ease, float atQuarter)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // For instance OutQuad at 0.25 is 1 - 0.75² = 0.4375, InOutCubic is 4 × 0.25³ = 0.0625 and
        // OutCirc is √(1 - 0.75²) ≈ 0.6614.
        Assert.Equal(atQuarter, Eases.Evaluate(ease, 0.25f), 1e-6f);
        Assert.True(Eases.Evaluate(ease, 0.75f) > Eases.Evaluate(ease, 0.5f), "curves rise");
    }

    [Fact]
    public void A_delay_waits_first_and_the_start_value_is_read_when_it_is_over()
    {
        var a = At("a", Vector3.Zero);
        var h = Tween.MoveX(a, 2f, 0.5f).SetDelay(0.5f);
        // 25 frames are about 0.42 s, still inside the delay of 0.5 s.
        _host.Step(25);
        Assert.Equal(0f, a.transform.position.X);
        // Moving the object during the delay tells the two readings apart: a start value taken at
        // creation would be 0 rather than 1.
        a.transform.position = new Vector3(1f, 0f, 0f);
        _host.Step(20); // 0.25 s into the move, from x = 1
        // Halfway from 1 to 2 is 1.5. One frame covers about 0.033 here, so the tolerance allows
        // for being a frame off.
        Assert.Equal(1.5f, a.transform.position.X, 0.04f);
        Assert.InRange(45 + StepUntilDone(h), 60, 61);
        Assert.Equal(2f, a.transform.position.X);
    }

    [Fact]
    public void Tweens_follow_the_time_scale_unless_told_to_ignore_it()
    {
        var a = At("a", Vector3.Zero);
        float scaled = 0f, real = 0f;
        Tween.Value(a, 0f, 1f, 1f, v => scaled = v);
        var realTween = Tween.Value(a, 0f, 1f, 1f, v => real = v).SetIgnoreTimeScale(true);
        Time.timeScale = 0.5f;
        _host.Step(30);
        // Thirty frames are 0.5 s of real time, but 0.25 s at half speed.
        Assert.Equal(0.25f, scaled, 0.01f);
        Assert.Equal(0.5f, real, 0.01f);
        Time.timeScale = 0f;
        // A time scale of 0 holds the scaled tween at 0.25, while the other reaches 61 frames in
        // total and ends.
        _host.Step(31);
        Assert.Equal(0.25f, scaled, 0.01f);
        Assert.False(realTween.isRunning);
        Assert.Equal(1f, real);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bezier_path_passes_through_its_segment_ends_in_the_space_asked_for(bool local)
    {
        // The offset parent makes local and world positions differ, so a path followed in the
        // wrong space misses the expected points by far.
        var parent = At("parent", new Vector3(10f, 5f, 0f));
        var rocket = new GameObject("rocket", parent.transform);
        Vector3 Position() => local ? rocket.transform.localPosition : rocket.transform.position;
        // Points come in fours: start, two control points, end. The second segment starts where
        // the first one ends, at (0, 2).
        Vector3[] points =
        [
            new(0f, 0f, 0f), new(0.5f, 1f, 0f), new(-0.5f, 1f, 0f), new(0f, 2f, 0f),
            new(0f, 2f, 0f), new(0.5f, 3f, 0f), new(-0.5f, 3f, 0f), new(0f, 4f, 0f),
        ];
        var h = Tween.MoveBezier(rocket, points, 1f, local);
        points[7] = new Vector3(99f, 99f, 0f); // the path was copied when the tween started
        _host.Step();
        Assert.True(Vector3.Distance(Vector3.Zero, Position()) < 0.15f, $"sets off from the first point, is at {Position()}");
        _host.Step(29); // half the time: the two segments are equally long
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), Position()) < 1e-3f, $"at the joint, is at {Position()}");
        StepUntilDone(h);
        Assert.Equal(new Vector3(0f, 4f, 0f), Position());
    }

    [Fact]
    public void A_bezier_path_gives_each_segment_its_share_of_the_time_by_length()
    {
        var a = At("a", Vector3.Zero);
        // Gives the point k thirds of the way; for example Third(1, 4, 1) is 2.
        float Third(float from, float to, int k) => from + (to - from) * k / 3f;
        // Straight segments of length 1 and 3, with evenly spaced control points, so x grows linearly in each.
        Vector3[] points =
        [
            new(0f, 0f, 0f), new(Third(0, 1, 1), 0f, 0f), new(Third(0, 1, 2), 0f, 0f), new(1f, 0f, 0f),
            new(1f, 0f, 0f), new(Third(1, 4, 1), 0f, 0f), new(Third(1, 4, 2), 0f, 0f), new(4f, 0f, 0f),
        ];
        Tween.MoveBezier(a, points, 1f, local: false);
        _host.Step(15);
        // The first segment is 1 of 4 units long, so it takes a quarter of the second, 15 frames.
        // With equal shares of time x would be about 0.5 here.
        Assert.Equal(1f, a.transform.position.X, 0.01f);
        _host.Step(15);
        // At 0.5 s the second segment has used 0.25 of its 0.75 s, a third, so x = 1 + 3 / 3 = 2.
        Assert.Equal(2f, a.transform.position.X, 0.01f);
    }

    [Fact]
    public void Alpha_fades_every_faded_component_of_the_object_from_its_own_alpha_and_leaves_children_alone()
    {
        var spark = At("spark", Vector3.Zero);
        var sprite = spark.AddComponent<SpriteRenderer>();
        var text = spark.AddComponent<WorldText>();
        // The three components start from different alphas, 1, 0.5 and 0.8, so one start value
        // shared by all would be wrong for two of them.
        text.color = text.color.WithAlpha(0.5f);
        var custom = spark.AddComponent(new Faded());
        var star = new GameObject("star", spark.transform).AddComponent<SpriteRenderer>();
        var h = Tween.Alpha(spark, 0.1f, 0.5f).SetEase(Ease.InCubic);
        _host.Step(15);
        // Halfway through, InCubic has covered 0.125 of the change, so the sprite is near 1 - 0.9
        // × 0.125 = 0.89: already fading, not yet done.
        Assert.InRange(sprite.color.a, 0.1f, 1f - 1e-3f);
        StepUntilDone(h);
        Assert.Equal(0.1f, sprite.color.a);
        Assert.Equal(0.1f, text.color.a);
        Assert.Equal(0.1f, custom.alpha);
        Assert.Equal(1f, star.color.a);
        // The fade changes alpha and leaves the red channel as it was.
        Assert.Equal(1f, sprite.color.r);
    }
}
