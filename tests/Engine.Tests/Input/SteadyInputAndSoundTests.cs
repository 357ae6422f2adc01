/*
 * Checks that a host stepping with held keys, touches, a gamepad button and two playing sounds
 * allocates no managed memory once warmed up. Setup wires the controls and audio, 30 frames absorb
 * one-time allocations, and the next 60 are measured.
 */
namespace Wordvale.Engine.Tests.Input;

public sealed class SteadyInputAndSoundTests
{
    [Fact]
    public void Frames_with_held_input_and_playing_sound_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var feed = host.Input.Feed;
        var stick = new OnScreenJoystick(new Rect(0, 0, 200, 200));
        var jump = new OnScreenButton(new Rect(1000, 0, 200, 200));
        host.Input.AddOnScreenControl(stick);
        host.Input.AddOnScreenControl(jump);
        host.Input.Actions[InputActionNames.MoveX].Bind(AxisBinding.Joystick(stick));
        host.Input.Actions[InputActionNames.Jump].Bind(ButtonBinding.OnScreen(jump));
        new SceneObject("camera").AddComponent<AudioListener>();
        var music = new SceneObject("music").AddComponent<AudioChannel>();
        music.Clip = new AudioClip(new short[1000], 1, 1000) { Name = "music" };
        music.Loop = true;
        music.Play();
        var effect = new SceneObject("effect").AddComponent<AudioChannel>();
        effect.Spatial = true;
        effect.MaxDistance = 1000f;
        // A hundred times as many samples as the music clip, so this one-shot, which does not
        // loop, is still playing at the last check.
        effect.PlayOneShot(new AudioClip(new short[100_000], 1, 1000) { Name = "long" });

        feed.KeyDown(Key.Right);
        feed.TouchDown(1, new Vector2(100, 100));
        feed.TouchDown(2, new Vector2(1100, 100));
        feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.A));
        // Positions change each frame to keep the input and sound work real; i % 50 keeps the
        // finger at x 100 to 149, inside the stick.
        void Frame(int i)
        {
            feed.PointerMove(new Vector2(i, i));
            feed.TouchMove(1, new Vector2(100 + i % 50, 100));
            effect.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        for (var i = 0; i < 30; i++)
        {
            Frame(i);
        }

        // The counter covers the current thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 30; i < 90; i++)
        {
            Frame(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: zero bytes would mean little if the sounds had stopped or
        // the controls had let go.
        Assert.True(music.IsPlaying && effect.OneShotCount == 1 && stick.IsHeld && jump.Held);
    }
}
