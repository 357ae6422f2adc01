/*
 * Checks how VInputSystem turns raw pointer, touch and scroll input into touch events and static
 * state. Frame queues input on the host's InputFeed and then steps the engine once, so a test
 * states exactly what falls into the same frame. Handlers registered in the constructor add event
 * names to _posted, whose order is what most tests compare. The static state is reset on both
 * sides of a test, because it would outlive the engine.
 */
using Wordvale.Engine;

namespace Velnix.Tests.UI;

[Collection(FrameworkStatics.Name)]
public sealed class VInputSystemTests : IDisposable
{
    private readonly FrameworkHost _fw = new();
    private readonly List<string> _posted = [];
    private readonly VInputSystem _input;

    /// <summary>
    /// The host already exists here, since field initialisers run first; its reset of the event
    /// tables is over before the handlers are added.
    /// </summary>
    public VInputSystemTests()
    {
        VInputSystem.ResetForTests();
        foreach (var name in new[] { VEvents.OnTouchDown, VEvents.OnTouchDrag, VEvents.OnTouchUp, VEvents.OnTouchClick })
        {
            VEventHandler.RegisterEvent(name, () => _posted.Add(name));
        }

        _input = new SceneObject("input").AddComponent<VInputSystem>();
        // Fixes the size that the edge and outside tests rely on: x up to 800 and y up to 600 are
        // on the screen.
        Screen.Of(_fw.Engine).Resize(800, 600);
    }

    public void Dispose()
    {
        VInputSystem.ResetForTests();
        _fw.Dispose();
    }

    private InputFeed Feed => _fw.Host.Input.Feed;

    /// <summary>
    /// Input goes in before the step, so the frame that follows sees it; without an argument the
    /// frame just passes.
    /// </summary>
    private void Frame(Action? input = null)
    {
        input?.Invoke();
        _fw.Step();
    }

    /// <summary>
    /// The release has to be on the very pixel of the press: one pixel to the right still gives an
    /// up, but no click.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, true)]
    [InlineData(101f, 200f, false)]
    public void A_release_on_the_press_pixel_is_a_click(float releaseX, float releaseY, bool click)
    {
        Frame(() => Feed.PointerMove(new Vector2(100f, 200f)));
        Frame(() => Feed.PointerDown());
        Frame(() => Feed.PointerMove(new Vector2(releaseX, releaseY)));
        Frame(() => Feed.PointerUp());
        Assert.Equal(click ? ["OnTouchDown", "OnTouchUp", "OnTouchClick"] : ["OnTouchDown", "OnTouchUp"], _posted);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_posts_down_up_and_click()
    {
        Frame(() =>
        {
            Feed.PointerMove(new Vector2(10f, 10f));
            Feed.PointerDown();
            Feed.PointerUp();
        });
        Assert.Equal(["OnTouchDown", "OnTouchUp", "OnTouchClick"], _posted);
        Assert.Equal(Vector3.Zero, VInputSystem.MouseMovement); // a press frame moves 0
    }

    [Fact]
    public void Drags_need_more_than_5_pixels_in_one_frame_but_dragging_counts_from_the_press()
    {
        Frame(() => Feed.PointerMove(new Vector2(100f, 100f)));
        Frame(() => Feed.PointerDown());
        // Ten moves of 4 pixels add up to 40, yet no single frame passes 5, so no drag is posted.
        // MouseDraging is true all the same.
        for (var i = 1; i <= 10; i++)
        {
            Frame(() => Feed.PointerMove(new Vector2(100f + 4f * i, 100f)));
        }

        Assert.Equal(["OnTouchDown"], _posted);
        Assert.True(VInputSystem.MouseDraging);
        Assert.Equal(new Vector3(4f, 0f, 0f), VInputSystem.MouseMovement);
        Assert.True(VInputSystem.IsMouseMoved);

        // From 140 to 146 is 6 pixels in one frame, just enough for a drag event.
        Frame(() => Feed.PointerMove(new Vector2(146f, 100f)));
        Assert.Equal(["OnTouchDown", "OnTouchDrag"], _posted);
        Assert.Equal(new Vector3(146f, 100f, 0f), VInputSystem.MousePosition);

        // Moving more than 5 pixels without holding is no drag.
        Frame(() => Feed.PointerUp());
        Frame(() => Feed.PointerMove(new Vector2(300f, 100f)));
        Assert.Equal(["OnTouchDown", "OnTouchDrag", "OnTouchUp"], _posted);
    }

    [Theory]
    [InlineData(800f, 600f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(801f, 300f, false)]
    [InlineData(300f, -1f, false)]
    public void The_screen_edges_count_as_inside(float x, float y, bool inside)
    {
        // Starting from the centre makes the next frame a large move, so the zero movement
        // expected for an outside press is not simply a pointer at rest.
        Frame(() => Feed.PointerMove(new Vector2(400f, 300f)));
        Frame(() =>
        {
            Feed.PointerMove(new Vector2(x, y));
            Feed.PointerDown();
        });
        Assert.Equal(inside ? ["OnTouchDown"] : [], _posted);
        if (!inside)
        {
            Assert.Equal(Vector3.Zero, VInputSystem.MouseMovement);
        }
    }

    [Fact]
    public void A_finger_is_the_primary_pointer_too()
    {
        // The finger moves 10 pixels in one frame, which is a drag, and lifts away from where it
        // landed, so no click follows.
        Frame(() => Feed.TouchDown(1, new Vector2(50f, 60f)));
        Frame(() => Feed.TouchMove(1, new Vector2(60f, 60f)));
        Frame(() => Feed.TouchUp(1, new Vector2(60f, 60f)));
        Assert.Equal(["OnTouchDown", "OnTouchDrag", "OnTouchUp"], _posted);
        Assert.Equal(new Vector3(60f, 60f, 0f), VInputSystem.MousePosition);

        _posted.Clear();
        // A new finger with another id starts afresh; it lifts where it landed and so clicks.
        Frame(() => Feed.TouchDown(2, new Vector2(70f, 70f)));
        Frame(() => Feed.TouchUp(2, new Vector2(70f, 70f)));
        Assert.Equal(["OnTouchDown", "OnTouchUp", "OnTouchClick"], _posted);
    }

    [Fact]
    public void A_press_inside_and_release_outside_gives_no_up()
    {
        Frame(() => Feed.PointerMove(new Vector2(400f, 300f)));
        Frame(() => Feed.PointerDown());
        // x = 900 is off the 800 wide screen, so this 500 pixel move posts no drag, and the
        // release there posts no up.
        Frame(() => Feed.PointerMove(new Vector2(900f, 300f)));
        Frame(() => Feed.PointerUp());
        Assert.Equal(["OnTouchDown"], _posted);
    }

    [Fact]
    public void Scroll_reads_only_while_the_input_system_is_active()
    {
        Frame(() => Feed.Scroll(new Vector2(0f, 2f)));
        Assert.Equal(2f, VInputSystem.MouseScroll);
        Assert.True(VInputSystem.IsActive);

        _input.Enabled = false;
        Frame(() => Feed.Scroll(new Vector2(0f, 2f)));
        Assert.False(VInputSystem.IsActive);
        Assert.Equal(0f, VInputSystem.MouseScroll);

        _input.Enabled = true;
        // The component is enabled again but its object is not active, which alone is enough to
        // stop the reading.
        _input.SceneObject.SetActive(false);
        Frame(() => Feed.Scroll(new Vector2(0f, 2f)));
        Assert.Equal(0f, VInputSystem.MouseScroll);
    }

    [Fact]
    public void The_newest_input_system_is_the_instance_and_none_reads_as_zero()
    {
        var second = new SceneObject("second").AddComponent<VInputSystem>();
        Assert.Same(second, VInputSystem.Instance);
        SceneObject.Destroy(second.SceneObject);
        // Destruction takes effect with the frame. The older system from the constructor still
        // exists but does not take over as the instance, so the static properties fall back to
        // zero and false.
        _fw.Step();
        Assert.False(VInputSystem.IsActive);
        Assert.Equal(Vector3.Zero, VInputSystem.MousePosition);
        Assert.False(VInputSystem.MouseDraging);
        Assert.False(VInputSystem.IsPointerOverUI);
    }
}
