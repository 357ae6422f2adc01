/*
 * Plays the sandbox level through the engine host and reads positions back. Each test builds the
 * level with SandboxLevel.Build and steps twice before it touches the player, the enemies or the
 * camera. Input then comes from held keys or from a pointer on the on-screen buttons, and the test
 * steps until a position or state is reached.
 */
namespace Wordvale.Kit.Tests;

[Collection(EngineLogCollection.Name)]
public sealed class SandboxTests : KitFixture
{
    [Fact]
    public void The_player_runs_jumps_the_pit_reaches_the_checkpoint_and_falls_back_to_it()
    {
        // Captured before Build, so whatever the level logs while it is being built counts too.
        using var log = new LogCapture();
        var level = SandboxLevel.Build(Host.Engine, enemies: 0);
        Host.Step(2);
        var player = level.Manager.FirstPlayer!;
        Assert.Equal(3f, player.Transform.Position.x, 3);

        Hold(Key.Right);
        StepUntil(() => player.Transform.Position.x > 18.6f);
        Input.PressJump();
        StepUntil(() => player.Transform.Position.x > 26f);
        Release(Key.Right);
        Host.Step(30);
        Assert.True(player.Motor!.IsGrounded);
        Assert.Equal(2f, player.Transform.Position.y, 2);
        Assert.Same(level.Checkpoint, level.Manager.CurrentCheckpoint);

        // Into the pit: below the kill height the player dies and comes back at the checkpoint.
        Hold(Key.Left);
        StepUntil(() => player.IsDead, 300);
        Release(Key.Left);
        StepUntil(() => !player.IsDead, 300);
        // The run to the right ended past x 26, so exactly 25 shows the player was placed there,
        // not merely revived.
        Assert.Equal(25f, player.Transform.Position.x, 3);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Its_patrols_keep_to_their_ground_and_the_camera_stays_in_the_level()
    {
        using var log = new LogCapture();
        var level = SandboxLevel.Build(Host.Engine, enemies: 3);
        Host.Step(2);
        // Heights are kept by index: a patrol that steps off its ledge changes y and fails the
        // comparison below.
        var spans = level.Enemies.Select(e => e.Transform.Position.y).ToArray();

        for (var i = 0; i < 1000; i++)
        {
            Host.Step();
            for (var e = 0; e < level.Enemies.Count; e++)
            {
                Assert.Equal(spans[e], level.Enemies[e].Transform.Position.y, 2);
            }
            var x = level.Camera.Transform.Position.x;
            Assert.InRange(x, level.Camera.HalfView.x - 0.01f, SandboxLevel.Width - level.Camera.HalfView.x + 0.01f);
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Its_on_screen_buttons_move_and_jump_the_player_with_a_mouse()
    {
        var level = SandboxLevel.Build(Host.Engine, enemies: 0);
        Host.Step(2);
        var player = level.Manager.FirstPlayer!;
        var pad = level.Camera.GetComponent<OnScreenPad>()!;
        var feed = Host.Input.Feed;

        feed.PointerMove(pad.Right.Area.Center);
        feed.PointerDown();
        Host.Step(30);
        Assert.True(player.Transform.Position.x > 5f);

        // The pointer is still down from the Right button, so the press slides onto Jump without a
        // release.
        feed.PointerMove(pad.Jump.Area.Center);
        Host.Step(10);
        Assert.True(player.Transform.Position.y > 2f);
        feed.PointerUp();
        Assert.True(pad.Jump.Area.x > pad.Attack.Area.x && pad.Attack.Area.x > pad.Right.Area.x);
    }
}
