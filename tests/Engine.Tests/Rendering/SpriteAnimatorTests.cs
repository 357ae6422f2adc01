/*
 * Checks how an animator picks frames from clips over time and what it raises on the way. The
 * constructor builds a hero with a looping "run" clip and a one-shot "attack", and records events
 * and finished clips in one journal. Tests move time either by host steps of 0.05 s or by calling
 * Advance with a chosen span, then look at the shown sprite and the journal. At 10 frames a
 * second, two host steps make one animation frame.
 */
namespace Wordvale.Engine.Tests.Rendering;

[Collection(EngineLogCollection.Name)]
public sealed class SpriteAnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.05f);
    private readonly Sprite[] _frames;
    private readonly SpriteRenderer _renderer;
    private readonly SpriteAnimator _animator;
    private readonly List<string> _journal = [];

    public SpriteAnimatorTests()
    {
        var sheet = Texture.Solid(64, 16, default);
        _frames = Enumerable.Range(0, 4).Select(i => new Sprite(sheet, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0f))).ToArray();
        var obj = new SceneObject("hero");
        _renderer = obj.AddComponent<SpriteRenderer>();
        _animator = obj.AddComponent<SpriteAnimator>();
        _animator.Clips =
        [
            new SpriteClip("run", _frames, frameRate: 10f) { Events = [new SpriteClipEvent { Frame = 2, Name = "step" }] },
            new SpriteClip("attack", _frames[..3], frameRate: 10f, loop: false),
        ];
        _animator.DefaultClip = "run";
        // Both events write to the same list, so comparing it whole also catches a duplicate or an
        // unexpected entry.
        _animator.EventRaised += (_, e) => _journal.Add(e);
        _animator.Finished += (_, c) => _journal.Add("finished " + c.Name);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives -1 when the renderer shows none of the four frames, which no expected value matches.
    /// </summary>
    private int ShownIndex() => Array.IndexOf(_frames, _renderer.Sprite);

    [Fact]
    public void The_default_clip_starts_on_its_first_frame_and_loops_at_its_frame_rate()
    {
        _host.Step();
        // The first frame's step of 0.05 s is half a frame at 10 fps.
        Assert.Equal(0, ShownIndex());
        var shown = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            _host.Step();
            shown.Add(ShownIndex());
        }
        // The step before the loop used 0.05 s, so the next one reaches 0.1 s and frame 1. Frame 2
        // lasts two steps but raises its event only on entry.
        Assert.Equal([1, 1, 2, 2, 3, 3, 0, 0], shown);
        Assert.Equal(["step"], _journal);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_frame_and_finishes_once()
    {
        _host.Step();
        _animator.Play("attack");
        // The clip lasts 3 × 0.1 = 0.3 s. The first call reaches frame 2 at 0.25 s and the second
        // runs far past the end, yet frame 2 must stay and the finish be reported once.
        _animator.Advance(0.25f);
        _animator.Advance(1f);

        Assert.Equal(2, ShownIndex());
        Assert.False(_animator.IsPlaying);
        Assert.Equal(["finished attack"], _journal);
    }

    [Fact]
    public void A_long_step_raises_each_event_once_and_time_scale_zero_freezes_frames()
    {
        _host.Step();
        // Ten seconds are 25 rounds of the 0.4 s clip. The event is raised once for the call, not
        // 25 times.
        _animator.Advance(10f);
        Assert.Equal(["step"], _journal);

        var before = ShownIndex();
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(10);
        Assert.Equal(before, ShownIndex());

        _animator.UseUnscaledTime = true;
        // Unscaled time still passes at scale 0: two steps add 0.1 s, exactly one frame, so the
        // sprite has to change.
        _host.Step(2);
        Assert.NotEqual(before, ShownIndex());
    }

    [Fact]
    public void Playing_the_running_clip_carries_on_and_an_unknown_clip_is_warned_about()
    {
        using var log = new LogCapture();
        // Four steps are 0.2 s and lead to frame 2, so carrying on and restarting at 0 give
        // different results.
        _host.Step(4);
        var frame = _animator.Frame;
        _animator.Play("run");
        Assert.Equal(frame, _animator.Frame);
        _animator.Play("run", restart: true);
        Assert.Equal(0, _animator.Frame);

        _animator.Play("fly");
        // An unknown name leaves the running clip in place, and the warning names both the clip
        // and the object.
        Assert.Equal("run", _animator.CurrentClip?.Name);
        Assert.Contains(log.Warnings, w => w.Contains("'fly'") && w.Contains("hero"));
    }
}
