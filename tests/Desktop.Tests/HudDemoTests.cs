using Velnix;

namespace Wordvale.Desktop.Tests;

/// <summary>The head-up display demonstration as the host opens it, headless.</summary>
[Collection(AudioOutputCollection.Name)]
public sealed class HudDemoTests : IDisposable
{
    private readonly HeadlessHost _host = new(GameScene.ContentRoot(), frameSeconds: 1f / 60f);

    public HudDemoTests()
    {
        GameScene.ResetStatics();
        _host.Engine.Resources.Types.RegisterAssembly(typeof(VHeadUpDisplay).Assembly);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameScene.ResetStatics();
    }

    [Fact]
    public void Name_tags_stand_over_their_coins_on_screen_and_world_tags_near_the_camera_are_hidden()
    {
        Assert.True(SceneCatalog.TryOpen(_host.Engine, "HudDemo"));
        // The eight tags load one after another off the main thread: on a busy machine that can take
        // more than the frames below, so wait for them (bounded by real time) before judging.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (_host.Engine.FindObjectsOfType<VHeadUpDisplay>(includeInactive: true).Count < 8 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _host.Step();
            frames++;
        }
        // A tag that came in the last frame has not placed itself yet: a few frames more whatever the wait took.
        _host.Step(Math.Max(3, 150 - frames));

        var huds = _host.Engine.FindObjectsOfType<VHeadUpDisplay>(includeInactive: true);
        var camera = Camera.Main!;
        var screen = huds.Where(h => h.HudType == eHudType.Overlay2D).ToList();
        var world = huds.Where(h => h.HudType == eHudType.World3D).ToList();
        Assert.Equal((4, 4), (screen.Count, world.Count));
        foreach (var tag in screen)
        {
            var over = camera.WorldToScreenPoint(tag.TargetTM!.Position + new Vector3(0f, tag.OffsetYPos, 0f));
            Assert.True(Vector3.Distance(over, tag.Transform.Position) < 0.5f, $"{tag.TargetTM.SceneObject.Name} at {tag.Transform.Position}, its coin at {over}");
        }
        var c = camera.Transform.Position;
        foreach (var tag in world)
        {
            var d = Vector3.Distance(tag.Transform.Position, c);
            Assert.Equal(d > 10.4f, tag.SceneObject.ActiveSelf);
        }
        Assert.Contains(world, t => !t.SceneObject.ActiveSelf);
        Assert.Contains(world, t => t.SceneObject.ActiveSelf);
    }
}
