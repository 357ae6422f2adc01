namespace Wordvale.Engine.Tests.Rendering;

/// <summary>Clip events that call methods: when they fire, and what survives a bad one.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class SpriteClipEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.05f);
    private readonly SceneObject _obj = new("hero");
    private readonly SpriteAnimator _animator;
    private readonly CallRecorder _recorder;

    public SpriteClipEventTests()
    {
        var sheet = Texture.Solid(64, 16, default);
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite(sheet, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0f))).ToArray();
        _obj.AddComponent<SpriteRenderer>();
        _recorder = _obj.AddComponent<CallRecorder>();
        _animator = _obj.AddComponent<SpriteAnimator>();
        // Every frame of both clips calls the recorder with its clip and frame, "run2" and so on.
        _animator.Clips = [WithEvents(new SpriteClip("run", frames, 10f)), WithEvents(new SpriteClip("once", frames[..3], 10f, loop: false))];
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private SpriteClip WithEvents(SpriteClip clip)
    {
        for (var i = 0; i < clip.Frames.Length; i++)
        {
            clip.Events.Add(new SpriteClipEvent { Frame = i, Call = new MethodBinding { Target = _recorder, Method = nameof(CallRecorder.Mark), Argument = clip.Name + i } });
        }
        return clip;
    }

    // A script of steps: "play X", "restart X", "+seconds" (advance), "off"/"on" (the animator's enabled flag), "hide" (deactivate the object).
    public static TheoryData<string, string> Scripts => new()
    {
        { "play run", "run0" },
        { "play run; +0.1; +0.1; +0.1; +0.1; +0.1", "run0 run1 run2 run3 run0 run1" },
        { "play run; +0.04; +0.04; +0.04", "run0 run1" },
        { "play run; +0.35", "run0 run1 run2 run3" },
        // A step over many laps fires each frame's events once, in the order the frames come.
        { "play run; +0.15; +10", "run0 run1 run2 run3 run0 run1" },
        { "play once; +0.1; +1; +1", "once0 once1 once2" },
        { "play run; +0.1; play run", "run0 run1" },
        { "play run; +0.1; restart run", "run0 run1 run0" },
        // A finished clip holds its last frame when asked for again, as a character's state asks every frame.
        { "play once; +1; play once; +1", "once0 once1 once2" },
        { "play once; +1; restart once", "once0 once1 once2 once0" },
        { "play run; +0.1; play once; +0.1", "run0 run1 once0 once1" },
        { "off; play run; +0.3; on; +0.1", "run0" },
        { "play run; off; +0.1; +0.1", "run0" },
        { "play run; hide; +0.2", "run0" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Events_fire_once_each_time_playback_enters_their_frame(string script, string expected)
    {
        foreach (var step in script.Split("; "))
        {
            var (verb, arg) = step.IndexOf(' ') is var i and > 0 ? (step[..i], step[(i + 1)..]) : (step, "");
            switch (verb)
            {
                case "play": _animator.Play(arg); break;
                case "restart": _animator.Play(arg, restart: true); break;
                case "off": _animator.Enabled = false; break;
                case "on": _animator.Enabled = true; break;
                case "hide": _obj.SetActive(false); break;
                default: _animator.Advance(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }

        Assert.Equal(expected, string.Join(" ", _recorder.Calls));
    }

    [Fact]
    public void A_failing_event_is_logged_and_neither_stops_the_others_nor_fires_again()
    {
        using var log = new LogCapture();
        var clip = _animator.FindClip("run")!;
        clip.Events.Insert(0, new SpriteClipEvent { Frame = 1, Call = new MethodBinding { Target = _recorder, Method = nameof(CallRecorder.Fail) } });
        _animator.Play("run");

        _animator.Advance(0.1f);
        _animator.Advance(0.05f);

        Assert.Equal(["run0", "run1"], _recorder.Calls);
        var error = Assert.Single(log.Sink.Entries, e => e.Severity == LogSeverity.Error);
        Assert.Contains("'run' at frame 1 on 'hero'", error.Message, StringComparison.Ordinal);
        Assert.Equal("broken on purpose", error.Exception?.Message);
    }

    [Fact]
    public void An_event_that_starts_another_clip_ends_the_old_clips_events_of_that_step()
    {
        _animator.FindClip("run")!.Events.Insert(0, new SpriteClipEvent { Frame = 1, Call = new MethodBinding { Target = _recorder, Method = nameof(CallRecorder.Switch), Argument = "once" } });
        _animator.Play("run");

        _animator.Advance(0.35f);

        Assert.Equal(["run0", "switch once", "once0"], _recorder.Calls);
        Assert.Equal(("once", 0), (_animator.CurrentClip!.Name, _animator.Frame));
    }

    [Fact]
    public void An_effect_that_plays_once_removes_itself_after_its_last_frame_has_shown()
    {
        _animator.DestroyOnFinish = true;
        _animator.Play("once");

        _host.Step(5);
        Assert.True(_obj.IsAlive);
        Assert.Equal(2, _animator.Frame);

        _host.Step(2);
        Assert.False(_obj.IsAlive);
    }

    private sealed class CallRecorder : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Mark(string what) => Calls.Add(what);

        public void Fail() => throw new InvalidOperationException("broken on purpose");

        public void Switch(string clip)
        {
            Calls.Add("switch " + clip);
            GetComponent<SpriteAnimator>()!.Play(clip);
        }
    }
}
