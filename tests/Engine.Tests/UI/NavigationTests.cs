/*
 * Drives the UI event system with keys, a gamepad and a pointer on a headless host, and checks
 * what gets selected and clicked. Input takes two routes: `_ui.Keys`, `_ui.Type` and `_ui.Click`
 * hand a frame straight to `Events.Process`, while the tests that use `Input.Feed` queue device
 * state that takes effect at the next `Host.Step`. Buttons made by the local helper append their
 * names to `_clicks`, and `Selected` reads the name of the current selection, so tests compare
 * plain strings. Each test steps the host once after building its UI, before the first input.
 */
using Wordvale.Engine.Input;
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

[Collection(EngineLogCollection.Name)]
public sealed class NavigationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];

    /// <summary>
    /// Keeps box coordinates and pointer positions in the same units, so that a click at (200, 500)
    /// lands on the box centred there.
    /// </summary>
    public NavigationTests() => _ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Clicks and selection are both checked by name, so names must differ within a test.
    /// </summary>
    private Button Button(string name, Transform? parent, float x, float y, float width = 100, float height = 40)
    {
        var button = _ui.ButtonBox(name, parent, x, y, width, height);
        button.Clicked += () => _clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Null while nothing is selected, which one popup test relies on.
    /// </summary>
    private string? Selected => _ui.Events.SelectedObject?.Name;

    // A grid of four: top row a b, bottom row c d.
    private void Grid()
    {
        // Boxes are placed from the canvas's lower left with y upwards, so y 500 is the top row
        // and y 300 the bottom one.
        Button("a", null, 200, 500);
        Button("b", null, 400, 500);
        Button("c", null, 200, 300);
        Button("d", null, 400, 300);
    }

    /// <summary>
    /// With nothing selected, the first press only picks a start, "a"; later presses move. Down,
    /// Right, Down, Left, Up therefore visits a, b, d, c, a. Tab then Shift+Tab goes to a and wraps
    /// back to d.
    /// </summary>
    [Theory]
    [InlineData(new[] { UiKeys.Down }, "a")]
    [InlineData(new[] { UiKeys.Right, UiKeys.Right }, "b")]
    [InlineData(new[] { UiKeys.Down, UiKeys.Down }, "c")]
    [InlineData(new[] { UiKeys.Down, UiKeys.Right, UiKeys.Down, UiKeys.Left, UiKeys.Up }, "a")]
    [InlineData(new[] { UiKeys.Tab, UiKeys.Tab, UiKeys.Tab }, "c")]
    [InlineData(new[] { UiKeys.Tab, UiKeys.Tab | UiKeys.Shift }, "d")]
    public void Arrows_move_to_the_neighbour_and_tab_goes_in_reading_order(UiKeys[] presses, string expected)
    {
        Grid();
        _ui.Host.Step();
        foreach (var keys in presses)
        {
            _ui.Keys(keys);
        }
        Assert.Equal(expected, Selected);
    }

    [Fact]
    public void Submit_clicks_the_selection_and_cancel_reaches_its_handlers()
    {
        Grid();
        var cancels = 0;
        _ui.Events.Cancelled += () => cancels++;
        _ui.Host.Step();
        // Selects "a" rather than moving, as nothing was selected yet. The submit key and the
        // typed carriage return then click it once each.
        _ui.Keys(UiKeys.Right);
        _ui.Keys(UiKeys.Submit);
        _ui.Type("\r");
        _ui.Keys(UiKeys.Cancel);
        _ui.Keys(UiKeys.Escape);
        Assert.Equal(["a", "a"], _clicks);
        Assert.Equal(2, cancels);
    }

    [Fact]
    public void Covered_disabled_and_play_controls_are_skipped()
    {
        Grid();
        // Leaves two stops: b is not interactable, c is not navigable, and the shade, spanning 250
        // to 550 by 200 to 400, covers d. Three tabs therefore give a, ok and a again.
        _ui.Canvas.Transform.Find("b")!.SceneObject.GetComponent<Button>()!.Interactable = false;
        _ui.Canvas.Transform.Find("c")!.SceneObject.GetComponent<Button>()!.Navigable = false;
        // A popup in front of d: only its own button can be reached.
        var popup = _ui.NewCanvas("popup", sortOrder: 3);
        popup.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        _ui.ImageBox("shade", popup.Transform, 400, 300, 300, 200);
        Button("ok", popup.Transform, 400, 300);
        _ui.Host.Step();

        var reached = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            _ui.Keys(UiKeys.Tab);
            reached.Add(Selected);
        }
        Assert.Equal(["a", "ok", "a"], reached);
    }

    [Fact]
    public void Keys_and_pad_selection_is_drawn_and_a_pointer_press_hides_it()
    {
        Button("a", null, 200, 500);
        _ui.Host.Step();
        _ui.Keys(UiKeys.Down);
        Assert.True(_ui.Events.ShowsSelection);
        var framed = Count(_ui.Draw());
        _ui.Click(new Vector2(200, 500));
        var plain = Count(_ui.Draw());
        // The selection mark costs four draw commands. The pointer press removes the mark but
        // keeps the selection itself, so keys can carry on from "a".
        Assert.Equal(4, framed - plain);
        Assert.Equal("a", Selected);

        static int Count(UiDrawList list) => list.Count;
    }

    [Fact]
    public void A_focused_text_field_keeps_arrows_and_space()
    {
        var field = _ui.ImageBox("field", null, 200, 500, 200, 30).SceneObject.AddComponent<InputField>();
        field.TextComponent = SceneObject.CreateUI("Text", field.Transform).AddComponent<Text>();
        Button("below", null, 200, 300);
        _ui.Host.Step();
        _ui.Click(new Vector2(200, 500));
        // Without the focused field, Down would move to "below" and Submit would click it; both
        // must stay with the field.
        _ui.Keys(UiKeys.Down);
        _ui.Keys(UiKeys.Submit);
        Assert.Equal("field", Selected);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Space_the_pad_and_its_dpad_drive_the_event_system_through_the_input_service()
    {
        Grid();
        _ui.Host.Step();
        var feed = _ui.Host.Input.Feed;
        // Each snapshot replaces the pad's whole state, so the next one, holding only right, also
        // lets go of down. The first press selects a, the second moves to b.
        feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.DPadDown));
        _ui.Host.Step();
        feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.DPadRight));
        _ui.Host.Step();
        Assert.Equal("b", Selected);
        feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.A));
        _ui.Host.Step();
        // Releases A, so that the second click on b can come only from Space.
        feed.Gamepad(0, GamepadSnapshot.Connected());
        feed.Tap(Key.Space);
        _ui.Host.Step();
        var cancels = 0;
        _ui.Events.Cancelled += () => cancels++;
        feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.B));
        _ui.Host.Step();
        Assert.Equal(["b", "b"], _clicks);
        Assert.Equal(1, cancels);
    }

    // A popup over play, hidden at first: a close X at its top right and two buttons below.
    private SceneObject Popup()
    {
        var popup = _ui.ImageBox("popup", null, 640, 360, 600, 400).SceneObject;
        // Children are placed from the popup's lower left, so the X at (580, 380) sits at its top
        // right corner and the other two share a row at y 100.
        popup.AddComponent<PopupInputGuard>();
        // The X is passed over when a first key picks a selection, yet arrows can still move to it
        // afterwards.
        Button("close", popup.Transform, 580, 380, 60, 60).SelectFirst = false;
        Button("retry", popup.Transform, 150, 100);
        Button("next", popup.Transform, 450, 100);
        popup.SetActive(false);
        return popup;
    }

    [Fact]
    public void A_popup_shown_during_play_takes_only_presses_begun_after_it_showed()
    {
        var popup = Popup();
        var feed = _ui.Host.Input.Feed;
        _ui.Host.Step();
        // Play: an arrow, Space and Enter are held (Up to jump, Space to jump, Enter by mistake).
        feed.KeyDown(Key.Down);
        // Pressed before the popup shows and not released, so these presses belong to play.
        feed.KeyDown(Key.Space);
        feed.KeyDown(Key.Enter);
        _ui.Host.Step();

        popup.SetActive(true);
        for (var i = 0; i < 5; i++)
        {
            // The keys' auto-repeats, frame after frame.
            feed.KeyDown(Key.Down);
            feed.KeyDown(Key.Enter);
            _ui.Host.Step();
        }
        Assert.Null(Selected);
        // Even a fresh Space clicks nothing here: no button is selected and `Popup` marks none as
        // `SubmitDefault`.
        feed.KeyUp(Key.Space);
        _ui.Host.Step();
        feed.KeyDown(Key.Space);
        _ui.Host.Step();
        Assert.Empty(_clicks);

        // A new arrow press selects the first button of the content, not the X; a new Enter presses it.
        feed.KeyUp(Key.Down);
        feed.KeyUp(Key.Enter);
        _ui.Host.Step();
        feed.Tap(Key.Down);
        _ui.Host.Step();
        Assert.Equal("retry", Selected);
        feed.Tap(Key.Enter);
        _ui.Host.Step();
        Assert.Equal(["retry"], _clicks);
        // The X is still there to reach.
        feed.Tap(Key.Up);
        _ui.Host.Step();
        Assert.Equal("close", Selected);
    }

    /// <summary>
    /// In reading order the X would come first, being higher than the other two. Leaving it out,
    /// Down and Tab start at the front with retry, and Shift+Tab starts at the end with next.
    /// </summary>
    [Theory]
    [InlineData(UiKeys.Down, "retry")]
    [InlineData(UiKeys.Tab, "retry")]
    [InlineData(UiKeys.Tab | UiKeys.Shift, "next")]
    public void The_first_key_in_a_popup_picks_its_content_never_its_close_button(UiKeys keys, string expected)
    {
        Popup().SetActive(true);
        _ui.Host.Step();
        _ui.Keys(keys);
        Assert.Equal(expected, Selected);
    }

    [Fact]
    public void Enter_with_nothing_selected_presses_the_front_popups_default_and_only_a_fresh_press()
    {
        // A "Ready?" window with its Go, and a help book over it with its Next.
        var ready = _ui.ImageBox("ready", null, 640, 360, 600, 400).SceneObject;
        Button("help", ready.Transform, 150, 100);
        Button("go", ready.Transform, 450, 100).SubmitDefault = true;
        // Larger than the ready window, on the same centre and created after it, so it covers Go
        // completely.
        var book = _ui.ImageBox("book", null, 640, 360, 700, 500).SceneObject;
        book.AddComponent<PopupInputGuard>();
        Button("next", book.Transform, 450, 60).SubmitDefault = true;
        book.SetActive(false);
        ready.SetActive(false);
        var feed = _ui.Host.Input.Feed;
        _ui.Host.Step();

        // Enter still held from before the two showed presses nothing, repeats included.
        feed.KeyDown(Key.Enter);
        _ui.Host.Step();
        book.SetActive(true);
        // Shown after the book, yet the book's Next is still the one pressed: the order of showing
        // does not decide which is in front.
        ready.SetActive(true);
        feed.KeyDown(Key.Enter);
        _ui.Host.Step();
        Assert.Empty(_clicks);
        feed.KeyUp(Key.Enter);
        _ui.Host.Step();

        // A fresh Enter presses the front default (the covered Go is not reached) and shows where it is.
        feed.Tap(Key.Enter);
        _ui.Host.Step();
        Assert.Equal(["next"], _clicks);
        Assert.Equal("next", Selected);
        Assert.True(_ui.Events.ShowsSelection);

        // Hides the selected Next along with the book, so Space falls to Go, the default of the
        // window now uncovered.
        book.SetActive(false);
        _ui.Host.Step();
        feed.Tap(Key.Space);
        _ui.Host.Step();
        Assert.Equal(["next", "go"], _clicks);
    }
}
