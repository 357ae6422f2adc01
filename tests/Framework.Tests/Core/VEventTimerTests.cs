/*
 * Checks a timer component that starts when its object is activated and posts an event on that
 * object when its duration has run. A helper builds the timer with a listener that notes the game
 * time of each post, and the tests then advance the host in fixed steps and compare those times.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Core;

[Collection(FrameworkStatics.Name)]
public sealed class VEventTimerTests : IDisposable
{
    private readonly FrameworkHost _fw = new();

    public void Dispose() => _fw.Dispose();

    /// <summary>
    /// The object stays inactive until the duration is set and the listener registered, because
    /// activation starts the timer. Returns the timer with the list that later posts fill.
    /// </summary>
    private static (VEventTimer Timer, List<float> Posts) MakeTimer(float duration, GameEngine engine)
    {
        var obj = new SceneObject("timer");
        obj.SetActive(false);
        var timer = obj.AddComponent<VEventTimer>();
        timer.Duration = duration;
        var posts = new List<float>();
        VEventHandler.RegisterEvent(obj, "OnEventTimerEnd", () => posts.Add((float)engine.Time.Time));
        obj.SetActive(true);
        return (timer, posts);
    }

    [Fact]
    public void Posts_its_event_on_its_object_once_the_duration_has_run()
    {
        var (timer, posts) = MakeTimer(3f, _fw.Engine);
        Assert.True(timer.IsPlay);
        // Five steps of 0.5 s make 2.5 s, short of 3 s; the sixth reaches it exactly and posts.
        _fw.Step(5, 0.5f);
        Assert.Empty(posts);
        _fw.Step(1, 0.5f);
        Assert.Equal([3f], posts);
        Assert.False(timer.IsPlay);

        // Enabled again, it runs the full duration again on the same event.
        timer.Enabled = false;
        timer.Enabled = true;
        _fw.Step(6, 0.5f);
        Assert.Equal([3f, 6f], posts);
    }

    [Fact]
    public void Disabling_before_the_end_posts_nothing_and_finish_posts_at_once()
    {
        var (timer, posts) = MakeTimer(3f, _fw.Engine);
        _fw.Step(2, 1f);
        // Stopped after 2 s of 3 s; the four further seconds would have been enough to finish.
        timer.SceneObject.SetActive(false);
        _fw.Step(4, 1f);
        Assert.Empty(posts);

        // Finish posts inside the call, without a step and with the object inactive.
        timer.Finish();
        Assert.Single(posts);
    }

    [Fact]
    public void A_timer_that_never_played_ignores_pause_resume_and_stop()
    {
        var obj = new SceneObject("idle");
        obj.SetActive(false);
        var timer = obj.AddComponent<VEventTimer>();
        timer.Pause();
        timer.Resume();
        timer.Stop();
        Assert.False(timer.IsPlay);
    }
}
