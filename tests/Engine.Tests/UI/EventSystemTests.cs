/*
 * Checks how pointer and key input is routed to UI objects: which target a ray cast picks, when a
 * press and release count as a click, and how hover, selection, dragging, masks and groups affect
 * that. The Button helper adds each clicked name to a list shared within one test, so an assertion
 * on that list shows both who was clicked and in what order. A click is sent whole through the
 * fixture, while tests that need a press, move and release apart send single frames.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

// One test captures the process-wide engine log.
[Collection(EngineLogCollection.Name)]
public sealed class EventSystemTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];

    public EventSystemTests() => _ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Subscribes the recording handler before the test can add its own, so a name is recorded even
    /// if a later handler throws.
    /// </summary>
    private Button Button(string name, Transform? parent, float x, float y, float w = 100, float h = 40)
    {
        var button = _ui.ButtonBox(name, parent, x, y, w, h);
        button.Clicked += () => _clicks.Add(name);
        return button;
    }

    [Fact]
    public void The_front_most_target_takes_the_click_across_siblings_and_canvases()
    {
        Button("back", null, 100, 100);
        Button("front", null, 120, 100);
        var overlay = _ui.NewCanvas("overlay", sortOrder: 5);
        // The constructor sets the scale mode on the fixture's own canvas only, so added canvases
        // need it too for positions to stay in pixels.
        overlay.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Button("overlay", overlay.Transform, 400, 400);
        var under = _ui.NewCanvas("under", sortOrder: -1);
        under.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Button("under", under.Transform, 400, 400);

        _ui.Click(new Vector2(60, 100));   // only the back one
        _ui.Click(new Vector2(110, 100));  // both: the later sibling draws on top
        _ui.Click(new Vector2(400, 400));  // the higher sort order wins
        _ui.Click(new Vector2(900, 600));  // nothing

        Assert.Equal(["back", "front", "overlay"], _clicks);
        // The pointer rests where the last click was, over nothing, while the next call tests a
        // point of its own.
        Assert.False(_ui.Events.IsPointerOverUI);
        Assert.True(_ui.Events.IsPointerOverUIObject(new Vector2(400, 400)));
    }

    [Fact]
    public void Targets_without_handlers_shield_what_is_behind_and_groups_can_let_casts_through()
    {
        Button("behind", null, 300, 300, 200, 200);
        // A clear colour draws nothing but still takes ray casts, so this panel blocks the button
        // without having a handler.
        var panel = _ui.ImageBox("panel", null, 300, 300, 50, 50, Color.Clear);
        var label = _ui.ImageBox("passive", null, 200, 300, 20, 20);
        label.RaycastTarget = false;

        _ui.Click(new Vector2(300, 300));
        // This point is the centre of the passive image and also the left edge of the button
        // behind, which spans x 200 to 400. The cast skips the image and the edge counts as
        // inside.
        _ui.Click(new Vector2(200, 300));
        Assert.Equal(["behind"], _clicks);

        // With the group letting casts through, the same click at the centre now reaches the
        // button behind.
        panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _ui.Click(new Vector2(300, 300));
        Assert.Equal(["behind", "behind"], _clicks);
    }

    [Fact]
    public void A_disabled_button_does_nothing_and_still_shields_the_button_behind()
    {
        Button("behind", null, 300, 300, 200, 200);
        var front = Button("front", null, 300, 300);
        var bindingTarget = new SceneObject("target").AddComponent<ClickRecorder>();
        // The binding finds its method by name and passes the stored argument, and it fires on the
        // same click as the Clicked handlers.
        front.OnClick.Add(new MethodBinding { Target = bindingTarget, Method = nameof(ClickRecorder.Record), Argument = "bound" });

        _ui.Click(new Vector2(300, 300));
        Assert.Equal(["front"], _clicks);
        Assert.Equal(["bound"], bindingTarget.Calls);

        // From here neither list may grow: the front button ignores the click, and the one behind
        // must not receive it either.
        front.Interactable = false;
        _ui.Click(new Vector2(300, 300));

        // A group above switches interactivity off just the same.
        front.Interactable = true;
        front.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        _ui.Click(new Vector2(300, 300));
        Assert.Equal(["front"], _clicks);
        Assert.Equal(SelectionState.Disabled, front.State);

        // The disabled colour tints the button's image in the draw list.
        var quad = _ui.Draw().Commands.ToArray().Last(c => c.Source == front.SceneObject);
        Assert.Equal(front.DisabledColor, quad.Color);
    }

    [Fact]
    public void Press_release_routing_needs_the_release_on_the_pressed_object_and_no_drag_of_another()
    {
        Button("a", null, 100, 100);
        Button("b", null, 300, 100);
        var viewport = _ui.ImageBox("viewport", null, 640, 400, 300, 200).RectTransform;
        viewport.SceneObject.AddComponent<ScrollRect>();
        // Positions are relative to the parent's lower-left corner at (490, 300), which puts the
        // row's centre at (640, 400), the viewport's own centre.
        var row = Button("row", viewport, 150, 100);

        // Pressed on one, released on another: no click.
        _ui.Frame(new UiInput { PointerPosition = new Vector2(100, 100), HasPointer = true, PointerPressed = true, PointerHeld = true });
        // Selection happens on the press, before any release.
        Assert.Equal(SelectionState.Pressed, _ui.Events.SelectedObject!.GetComponent<Button>()!.State);
        _ui.Frame(new UiInput { PointerPosition = new Vector2(300, 100), HasPointer = true, PointerReleased = true });
        Assert.Empty(_clicks);

        // Dragging the scroll area from a row lets the row go without a click.
        var at = new Vector2(640, 400);
        _ui.Frame(new UiInput { PointerPosition = at, HasPointer = true, PointerPressed = true, PointerHeld = true });
        Assert.True(row.IsPointerDown);
        // Moving 30 units passes the drag threshold. The drag goes to the scroll area above the
        // row in the tree, and the row loses its press at that moment, so returning to the start
        // before the release brings no click.
        _ui.Frame(new UiInput { PointerPosition = at + new Vector2(0, 30), HasPointer = true, PointerHeld = true });
        Assert.False(row.IsPointerDown);
        Assert.True(viewport.SceneObject.GetComponent<ScrollRect>()!.IsDragging);
        _ui.Frame(new UiInput { PointerPosition = at, HasPointer = true, PointerReleased = true });
        Assert.Empty(_clicks);

        // A small wobble under the threshold still clicks.
        _ui.Frame(new UiInput { PointerPosition = at, HasPointer = true, PointerPressed = true, PointerHeld = true });
        _ui.Frame(new UiInput { PointerPosition = at + new Vector2(3, 3), HasPointer = true, PointerReleased = true });
        Assert.Equal(["row"], _clicks);
    }

    [Fact]
    public void Hover_and_selection_follow_the_pointer()
    {
        var a = Button("a", null, 100, 100);
        // Placed at (50, 20) inside a 100 by 40 button, the icon covers the button's centre at
        // (100, 100), so each cast there hits the icon first.
        var child = _ui.ImageBox("icon", a.Transform, 50, 20, 10, 10);

        _ui.Frame(UiInput.At(new Vector2(100, 100)));
        Assert.Equal(SelectionState.Hover, a.State);
        _ui.Frame(UiInput.At(new Vector2(100, 100) + new Vector2(0, 0)));
        Assert.True(a.IsPointerInside);

        // Over a child graphic the button is still under the pointer.
        _ui.Frame(UiInput.At(new Vector2(100, 100)));
        Assert.Equal(child.SceneObject, _ui.Events.PointerOverObject);
        Assert.True(a.IsPointerInside);

        _ui.Frame(UiInput.At(new Vector2(600, 600)));
        Assert.Equal(SelectionState.Normal, a.State);

        _ui.Click(new Vector2(100, 100));
        // The press landed on the icon, but selection goes to the button that holds it.
        Assert.Same(a.SceneObject, _ui.Events.SelectedObject);
        // Enter clicks the selected button again.
        _ui.Type("\r");
        Assert.Equal(["a", "a"], _clicks);
        _ui.Click(new Vector2(600, 600));
        Assert.Null(_ui.Events.SelectedObject);
        // Clicking empty space cleared the selection, so Enter has no target and the count stays
        // at two.
        _ui.Keys(UiKeys.Enter);
        Assert.Equal(["a", "a"], _clicks);
    }

    [Fact]
    public void Masks_clip_ray_casts_to_their_rectangle()
    {
        var viewport = _ui.ImageBox("viewport", null, 200, 200, 100, 100).RectTransform;
        // The viewport's own image is taken out of ray casting, so only the button can answer.
        viewport.GetComponent<Image>()!.RaycastTarget = false;
        viewport.SceneObject.AddComponent<RectMask>();
        Button("inside", viewport, 50, 50, 100, 300);

        _ui.Click(new Vector2(200, 200));
        // The button reaches up to y 350, but the mask ends at y 250, so this click falls on a
        // clipped part.
        _ui.Click(new Vector2(200, 320));
        Assert.Equal(["inside"], _clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        var bad = Button("bad", null, 100, 100);
        bad.Clicked += () => throw new InvalidOperationException("boom");
        using var log = new LogCapture();

        // An exception that escaped the event system would end the test here. The second click
        // shows that the button still works, and each click must log its own error.
        _ui.Click(new Vector2(100, 100));
        _ui.Click(new Vector2(100, 100));

        Assert.Equal(["bad", "bad"], _clicks);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("boom", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Target for the bound call, keeping the arguments it receives in order.
    /// </summary>
    public sealed class ClickRecorder : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Record(string what) => Calls.Add(what);
    }
}
