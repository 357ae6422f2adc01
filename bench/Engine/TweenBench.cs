/*
 * Times one engine frame of 1/60 s on two engines that Setup prepares, one whose tweens keep
 * running and one whose tweens keep restarting. Build fills an engine with 100 parent and child
 * pairs, starts one tween per pair through Start and steps 30 frames before returning it. Both
 * engines live in the same process, so each benchmark makes its own engine current before stepping
 * it.
 */
using BenchmarkDotNet.Attributes;
using Wordvale.Engine;
using Wordvale.Engine.Tweens;

namespace Wordvale.Bench.Engine;

/// <summary>
/// One frame with 100 running tweens over transforms, world texts and sprites. In
/// <see cref="Cycling"/> every tween is short and restarts from its completion callback, so tweens
/// end and come back from the pool every few frames. The allocated column must stay empty.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 100;
    private GameEngine _running = null!;
    private GameEngine _cycling = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        // 1e6 seconds lasts 60 million frames, which keeps completions out of this figure; 0.1
        // seconds is over in about six frames.
        _running = Build(duration: 1e6f, restart: false);
        _cycling = Build(duration: 0.1f, restart: true);
    }

    private static GameEngine Build(float duration, bool restart)
    {
        var engine = new GameEngine();
        engine.MakeCurrent();
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("t" + i);
            var text = o.AddComponent<WorldText>();
            var child = new SceneObject("s" + i);
            child.Transform.SetParent(o.Transform);
            var sprite = child.AddComponent<SpriteRenderer>();
            var kind = i % 4;
            Action? again = null;
            // The variable is declared first because the lambda passes itself on; each restart
            // reuses this one delegate instead of creating a new closure.
            again = () => Start(kind, o.Transform, text, sprite, duration, restart ? again : null);
            Start(kind, o.Transform, text, sprite, duration, restart ? again : null);
        }
        for (var i = 0; i < 30; i++)
        {
            engine.Step(1 / 60.0);
        }
        return engine;
    }

    private static void Start(int kind, Transform t, WorldText text, SpriteRenderer sprite, float duration, Action? onComplete)
    {
        // Targets depend on the current value, so a restarted tween always has a distance to
        // cover: a scale of 2 goes to 0.5, and 0.5 goes back to 2.
        var handle = kind switch
        {
            0 => t.TweenLocalScaleX(t.LocalScale.x > 1f ? 0.5f : 2f, duration).SetEase(Ease.OutElastic),
            1 => t.TweenPositionY(t.Position.y + 1f, duration),
            2 => text.TweenAlpha(text.Alpha > 0.5f ? 0f : 1f, duration).SetEase(Ease.InQuint),
            _ => sprite.TweenAlpha(sprite.Color.a > 0.5f ? 0f : 1f, duration).SetUnscaledTime(),
        };
        handle.OnComplete(onComplete);
    }

    [Benchmark]
    public void Running()
    {
        _running.MakeCurrent();
        _running.Step(1 / 60.0);
    }

    [Benchmark]
    public void Cycling()
    {
        _cycling.MakeCurrent();
        _cycling.Step(1 / 60.0);
    }
}
