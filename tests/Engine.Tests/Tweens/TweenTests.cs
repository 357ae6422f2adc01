/*
 * Tests the easing curves and the tweens that drive transforms, colours and text over time. Most
 * tests start tweens through extension calls, advance a headless host by whole frames, and compare
 * the value with one worked out from the curve. They also cover where the tween pass falls within
 * a frame, what happens when tweens overlap, are killed or lose their target, and how callbacks
 * behave. The host belongs to a single test, so active tweens don't carry over.
 */
using Wordvale.Engine.Tweens;
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.Tweens;

/// <summary>
/// xUnit doesn't run classes of one collection in parallel, so the tests here that capture the log
/// don't overlap with others in the collection.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// One step is 0.1 s, so Step(5) is half of a tween that lasts 1 s. The expected values below
    /// rely on this.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);

    public void Dispose() => _host.Dispose();

    // Values worked out by hand from Penner's equations (elastic: amplitude 1, period 0.3; in-out 0.45).
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694444f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Curves_match_the_reference_values(Ease ease, float t, float expected)
    {
        // For example, OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and InOutCubic at 0.25 is 4 *
        // 0.25^3 = 0.0625.
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, with no tolerance, so a finished tween lands on its
            // target without rounding error. A time of 3 must be clamped to 1.
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 3f));
        }
    }

    [Fact]
    public void A_tween_follows_its_curve_on_game_time_and_completes_once()
    {
        var t = new SceneObject("t").Transform;
        t.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        var completed = 0;
        var handle = t.TweenLocalScaleX(1.1f, 1f).SetEase(Ease.OutQuad).OnComplete(() => completed++);
        t.TweenPositionY(2f, 0.5f).SetEase(Ease.Linear);

        _host.Step(5);
        // Half way, OutQuad gives 0.75 of the distance from 0.1 to 1.1, so x is 0.85. The y scale
        // must stay at 0.1, because the tween writes a single axis.
        Assert.Equal(0.1f + 0.75f, t.LocalScale.x, 4);
        Assert.Equal(0.1f, t.LocalScale.y, 4);
        Assert.Equal(2f, t.Position.y, 4);
        Assert.True(handle.IsActive);

        _host.Step(5);
        Assert.Equal(1.1f, t.LocalScale.x, 5);
        Assert.Equal(1, completed);
        Assert.False(handle.IsActive);
        // Further frames show that the callback doesn't fire again once the tween has ended.
        _host.Step(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenSystem.Of(_host.Engine).ActiveCount);
    }

    /// <summary>
    /// Records x in both the update and the late step, so the list shows between which of them the
    /// tween moves the object.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void OnUpdate()
        {
            Seen.Add("update " + Transform.Position.x.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            // The count is 1 just after the first entry is added, so the tween starts once, during
            // the first update.
            if (Seen.Count == 1)
            {
                Transform.TweenPositionX(1f, 1f).SetEase(Ease.Linear);
            }
        }

        protected override void OnLateUpdate() =>
            Seen.Add("late " + Transform.Position.x.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_pass_runs_after_per_frame_steps_and_before_late_steps()
    {
        var watcher = new SceneObject("w").AddComponent<Watcher>();
        _host.Step(2);
        // A tween started during an update already advances in that same frame: late reads 0.1
        // after update read 0.0.
        Assert.Equal(["update 0.0", "late 0.1", "update 0.1", "late 0.2"], watcher.Seen);
    }

    [Fact]
    public void Of_two_tweens_of_one_value_the_later_started_wins_until_it_ends()
    {
        var t = new SceneObject("t").Transform;
        t.TweenPositionY(1f, 1f).SetEase(Ease.Linear);
        _host.Step(5);
        // Starts from 0.5, where the first tween stands after 0.5 s, and aims at 1.5. Both tweens
        // end on the same frame.
        t.TweenPositionY(t.Position.y + 1f, 0.5f).SetEase(Ease.Linear);
        _host.Step(3);
        // The second tween gives 0.5 + 0.6 = 1.1 after 0.3 s, where the first would have written
        // 0.8.
        Assert.Equal(1.1f, t.Position.y, 4);
        _host.Step(2);
        Assert.Equal(1.5f, t.Position.y, 4);
    }

    [Fact]
    public void Game_time_tweens_hold_while_the_time_scale_is_0_and_unscaled_ones_go_on()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear);
        b.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(4);
        // Exactly 0, since no game time has passed. The unscaled tween has covered 4 * 0.1 s.
        Assert.Equal(0f, a.LocalPosition.x);
        Assert.Equal(0.4f, b.LocalPosition.x, 4);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        using var log = new LogCapture();
        var gone = new SceneObject("gone");
        var goneText = gone.AddComponent<WorldText>();
        var goneCalls = 0;
        // One tween targets the transform and the other a component of the same object, so both
        // kinds of target are lost at once. The tween on kept is the control that must still
        // complete.
        var scale = gone.Transform.TweenLocalScaleY(3f, 1f).OnComplete(() => goneCalls++);
        goneText.TweenAlpha(0f, 1f).OnComplete(() => goneCalls++);
        var kept = new SceneObject("kept").AddComponent<WorldText>();
        var keptCalls = 0;
        kept.TweenAlpha(0f, 1f).OnComplete(() => keptCalls++);

        _host.Step();
        SceneObject.Destroy(gone);
        // Two seconds, well past the 1 s duration, so a tween that had survived would have called
        // back by now.
        _host.Step(20);

        Assert.Equal(0, goneCalls);
        Assert.False(scale.IsActive);
        Assert.Equal(1, keptCalls);
        Assert.Equal(0f, kept.Alpha);
        Assert.Empty(log.Errors);
        Assert.Equal(0, TweenSystem.Of(_host.Engine).ActiveCount);
    }

    [Fact]
    public void Kill_ends_the_tweens_of_an_object_and_its_components_where_they_stand_or_at_their_end()
    {
        var obj = new SceneObject("o");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var fade = sprite.TweenAlpha(0f, 1f);
        var move = obj.Transform.TweenPositionX(4f, 1f).SetEase(Ease.Linear);
        var other = new SceneObject("other").Transform;
        var otherMove = other.TweenPositionX(4f, 2f);
        _host.Step(5);
        // The count of 2 takes in the sprite's fade and the transform's move, but not the tween of
        // the other object.
        Assert.Equal(2, obj.KillTweens());
        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.True(otherMove.IsActive);
        // Killed half way, x stays at 4 * 0.5 = 2 instead of jumping to the end.
        Assert.Equal(2f, obj.Transform.Position.x, 4);
        _host.Step(5);
        Assert.Equal(2f, obj.Transform.Position.x, 4);

        var done = 0;
        other.TweenLocalScaleX(9f, 1f).OnComplete(() => done++);
        // With complete set, both tweens of the object jump to their end values at once and the
        // completion callback runs, without another frame.
        Assert.Equal(2, other.KillTweens(complete: true));
        Assert.Equal(9f, other.LocalScale.x);
        Assert.Equal(4f, other.Position.x);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Alphas_and_counters_reach_every_kind_of_target()
    {
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AddComponent<Canvas>();
        var ui = SceneObject.CreateUI("text", canvas.Transform).AddComponent<Text>();
        var image = SceneObject.CreateUI("image", canvas.Transform).AddComponent<Image>();
        var group = canvas.AddComponent<CanvasGroup>();
        var world = new SceneObject("w").AddComponent<WorldText>();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        var counter = SceneObject.CreateUI("count", canvas.Transform).AddComponent<Text>();
        var worldCounter = new SceneObject("wc").AddComponent<WorldText>();

        // These tweens last exactly two steps, so their end values hold whatever the default ease
        // is. The counter on counter is caught in mid-run instead and needs a linear ease.
        ui.TweenAlpha(0.5f, 0.2f);
        image.TweenAlpha(0f, 0.2f);
        group.TweenAlpha(0.25f, 0.2f);
        world.TweenAlpha(0f, 0.2f);
        sprite.TweenAlpha(0.5f, 0.2f);
        counter.TweenCounter(0, 12345, 1f).SetEase(Ease.Linear);
        worldCounter.TweenCounter(0, 1250, 0.2f);
        _host.Step(2);

        Assert.Equal(0.5f, ui.Alpha, 5);
        Assert.Equal(0f, image.Alpha, 5);
        Assert.Equal(0.25f, group.Alpha, 5);
        Assert.Equal(0f, world.Alpha, 5);
        Assert.Equal(0.5f, sprite.Color.a, 5);
        // A fifth of 12345 is 2469. Counters are shown as whole numbers with a comma between
        // thousands.
        Assert.Equal("2,469", counter.Value);
        Assert.Equal("1,250", worldCounter.Text);
        // A property that doesn't fit the type of its target is refused when the tween starts.
        Assert.Throws<ArgumentException>(() => TweenSystem.Of(_host.Engine).To(sprite, TweenProperty.CanvasGroupAlpha, 0f, 1f));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_tweens_go_on()
    {
        using var log = new LogCapture();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // Finishes on the first step, while b still needs a second one. The exception must
        // therefore stop neither the rest of that pass nor the next.
        a.TweenPositionX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.TweenPositionX(1f, 0.2f);
        _host.Step(3);
        Assert.Equal(1f, b.Position.x);
        Assert.Contains("boom", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_callback_may_start_tweens_and_the_pool_serves_them_without_allocating()
    {
        var objects = new Transform[40];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject("o" + i).Transform;
        }
        var chained = 0;
        // Starting a tween from a callback changes the set of active tweens while the pass is
        // working through it.
        objects[0].TweenPositionX(1f, 0.1f).OnComplete(() =>
        {
            chained++;
            objects[0].TweenPositionX(2f, 0.1f);
        });
        _host.Step(3);
        Assert.Equal(1, chained);
        Assert.Equal(2f, objects[0].Position.x, 4);

        for (var round = 0; round < 3; round++)
        {
            foreach (var t in objects)
            {
                t.TweenLocalScaleX(round + 2f, 0.5f);
                t.TweenPositionY(round + 1f, 0.5f);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(6);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round may allocate while storage grows to hold 80 tweens. Later rounds
            // must run and complete the same number with no allocation. Starting the tweens lies
            // outside the measured span, and six steps cover their 0.5 s.
            if (round > 0)
            {
                Assert.Equal(0, allocated);
            }
        }
    }
}
