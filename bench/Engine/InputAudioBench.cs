/*
 * Times a whole engine step under constant input and audio load. Setup creates the engine first,
 * because the input service and audio system are built on it, then binds the controls, presses
 * fingers and a key that are not released, and starts the channels. StepFrame feeds new positions
 * before stepping, so each step has changes to process.
 */
using BenchmarkDotNet.Attributes;
using Wordvale.Engine;

namespace Wordvale.Bench.Engine;

/// <summary>
/// The input and sound passes of one frame: the default actions, two on-screen controls held by
/// fingers, and spatial channels playing loops, each moved every frame so its roll-off changes.
/// </summary>
[MemoryDiagnoser]
public class InputAudioBench
{
    private GameEngine _engine = null!;
    private InputService _input = null!;
    private AudioChannel[] _channels = [];
    /// <summary>
    /// Drives the finger and channel positions; it runs on across iterations.
    /// </summary>
    private int _frame;

    [Params(32)]
    public int Channels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _engine = new GameEngine();
        _input = new InputService(_engine);
        _ = new AudioSystem(_engine, new SilentAudioBackend());
        var stick = new OnScreenJoystick(new Rect(0, 0, 200, 200));
        var jump = new OnScreenButton(new Rect(1000, 0, 200, 200));
        _input.AddOnScreenControl(stick);
        _input.AddOnScreenControl(jump);
        _input.Actions[InputActionNames.MoveX].Bind(AxisBinding.Joystick(stick));
        _input.Actions[InputActionNames.Jump].Bind(ButtonBinding.OnScreen(jump));
        // Each finger lands at the centre of its control's 200 by 200 rectangle.
        _input.Feed.TouchDown(1, new Vector2(100, 100));
        _input.Feed.TouchDown(2, new Vector2(1100, 100));
        _input.Feed.KeyDown(Key.Right);

        new SceneObject("camera").AddComponent<AudioListener>();
        // 44,100 mono samples at 44,100 Hz make one second of silence.
        var clip = new AudioClip(new short[44100], 1, 44100) { Name = "loop" };
        _channels = new AudioChannel[Channels];
        for (var i = 0; i < Channels; i++)
        {
            var c = new SceneObject("sound" + i).AddComponent<AudioChannel>();
            c.Clip = clip;
            c.Loop = true;
            c.Spatial = true;
            c.MaxDistance = 100f;
            c.Play();
            _channels[i] = c;
        }
        // Warms up through the measured method itself.
        for (var i = 0; i < 3; i++)
        {
            StepFrame();
        }
    }

    [Benchmark]
    public void StepFrame()
    {
        _frame++;
        // X runs from 100 to 149, so the finger stays on the stick.
        _input.Feed.TouchMove(1, new Vector2(100 + _frame % 50, 100));
        for (var i = 0; i < _channels.Length; i++)
        {
            // X stays within 0 to 89, below the MaxDistance of 100, and neighbouring channels
            // differ by one unit except at the wrap.
            _channels[i].Transform.Position = new Vector3((_frame + i) % 90, 0, 0);
        }
        _engine.Step(1 / 60.0);
    }
}
