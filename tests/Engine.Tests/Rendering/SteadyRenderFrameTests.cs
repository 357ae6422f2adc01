/*
 * Checks that building and sorting draw lists allocates no memory once the engine has settled. It
 * fills a scene with 300 moving sprites, 30 texts, a tile map and some animators, lets it run for
 * 30 frames, then measures 60 more. A change on the per-frame path that creates even one object on
 * the calling thread makes the test fail.
 */
namespace Wordvale.Engine.Tests.Rendering;

public sealed class SteadyRenderFrameTests
{
    private sealed class Drifter : Behaviour
    {
        /// <summary>
        /// Moving the sprites in every update changes their bounds, so the engine cannot pass by
        /// reusing the results of a still scene.
        /// </summary>
        protected override void OnUpdate() => Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);
    }

    [Fact]
    public void A_steady_frame_builds_and_sorts_the_draw_lists_without_allocating()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var sheet = Texture.Solid(64, 16, new Color32(255, 255, 255, 255));
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite(sheet, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f))).ToArray();
        for (var i = 0; i < 300; i++)
        {
            var obj = new SceneObject("s" + i);
            obj.Transform.Position = new Vector3(i % 17 - 8f, i / 17 % 9 - 4f, 0f);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = frames[i % 4];
            // Five different orders spread across the sprites give the sort real work, since
            // creation order is not draw order.
            r.SortingOrder = i % 5;
            obj.AddComponent<Drifter>();
            if (i % 10 == 0)
            {
                obj.AddComponent<SpriteAnimator>().Clips = [new SpriteClip("run", frames, 12f)];
                obj.GetComponent<SpriteAnimator>()!.DefaultClip = "run";
            }
        }
        for (var i = 0; i < 30; i++)
        {
            var text = new SceneObject("t" + i).AddComponent<WorldText>();
            text.Text = "word 단어";
            text.SortingLayer = "Foreground";
        }
        var map = new SceneObject("ground").AddComponent<TileMap>();
        map.Sheet = sheet;
        map.Legend = [new TileLegend("#", 0)];
        map.Rows = ["####", "####"];
        // The first frames may allocate while lists grow to their size and code runs for the first
        // time, so they are kept out of the measurement.
        host.Step(30);

        // The counter covers the calling thread alone, so tests running in parallel on other
        // threads do not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames did real work: more than the 300 sprites alone must be
        // listed, so an empty or culled list cannot pass.
        Assert.True(camera.DrawList.Count > 300);
    }
}
