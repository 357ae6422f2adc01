/*
 * Drives a slider and a drop-down through simulated pointer frames and checks the value, the
 * events and the on-screen geometry together. xUnit builds a new instance for each test, so each
 * gets its own fixture, and the constructor sets constant pixel size so that layout units equal
 * screen pixels. ImageBox takes a centre and a size, from which the expected numbers follow.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public ControlTests() => _ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_slider_clamps_its_value_moves_its_fill_and_follows_the_pointer()
    {
        var track = _ui.ImageBox("slider", null, 300, 100, 200, 20);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = _ui.Rect("fill", track.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // The track spans x 200 to 400, so the fill starts at 200 and is 0.456 × 200 = 91.2 wide.
        slider.Value = 0.456f;
        Assert.Equal(91.2f, fill.ScreenRect.width, 3);
        Assert.Equal(200f, fill.ScreenRect.x, 3);
        slider.Value = 7;
        Assert.Equal(1f, slider.Value);

        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // The pointer is 50 of 200 units along the track, which gives 0.25 × 10 = 2.5 and rounds
        // up to 3.
        _ui.Frame(new UiInput { PointerPosition = new Vector2(250, 100), HasPointer = true, PointerPressed = true, PointerHeld = true });
        Assert.Equal(3f, slider.Value);
        _ui.Frame(new UiInput { PointerPosition = new Vector2(1000, 100), HasPointer = true, PointerHeld = true });
        Assert.Equal(10f, slider.Value);
        // Values are reported after clamping, so 7 arrives as 1. Changing the range raises no
        // event, because 1 is still valid.
        Assert.Equal([0.456f, 1f, 3f, 10f], values);

        slider.Interactable = false;
        // The release ends the earlier drag, so the next frame is a fresh press. At x 200 it would
        // set 0 if the slider still reacted.
        _ui.Frame(new UiInput { PointerPosition = new Vector2(200, 100), HasPointer = true, PointerReleased = true });
        _ui.Frame(new UiInput { PointerPosition = new Vector2(200, 100), HasPointer = true, PointerPressed = true, PointerHeld = true });
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_drop_down_opens_a_list_chooses_an_option_and_closes_on_a_click_elsewhere()
    {
        var box = _ui.ImageBox("dropdown", null, 300, 400, 200, 40);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        var caption = SceneObject.CreateUI("Label", box.Transform).AddComponent<Text>();
        dropdown.CaptionText = caption;
        dropdown.Options = ["Grade 1", "Grade 2", "Grade 3"];
        var chosen = new List<int>();
        dropdown.ValueChanged += chosen.Add;
        Assert.Equal("Grade 1", caption.Value);

        _ui.Click(new Vector2(300, 400));
        Assert.True(dropdown.IsExpanded);
        // Items hang under the control, 40 units each: the third spans y 260 to 300.
        _ui.Click(new Vector2(300, 280));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Grade 3", caption.Value);

        _ui.Click(new Vector2(300, 400));
        _ui.Click(new Vector2(1000, 100));
        Assert.False(dropdown.IsExpanded);
        // Closing by a click elsewhere leaves the choice alone and raises no second event.
        Assert.Equal([2], chosen);

        // With no room below, the list opens above: the first item spans y 150 to 190.
        box.RectTransform.AnchoredPosition = new Vector2(300, 50);
        dropdown.Show();
        _ui.Click(new Vector2(300, 170));
        Assert.Equal(0, dropdown.Value);
    }
}
