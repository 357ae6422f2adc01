/*
 * Checks a text field from typed characters to the label that displays them: focus, caret editing,
 * masking, limits, filtering, submission and scrolling. The constructor builds a field 200 units
 * wide, centred at (300, 300), with a label and a placeholder, and each test starts from that
 * empty, unfocused state. The field's text is the real content, while the label shows a derived
 * form of it, masked or cut to fit, so many tests assert both. Input mostly comes through the
 * fixture's clicks, text and keys, and in the last test through the engine's input service.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly InputField _field;
    private readonly Text _label;
    private readonly Text _placeholder;

    public InputFieldTests()
    {
        _ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var box = _ui.ImageBox("field", null, 300, 300, 200, 30);
        _field = box.SceneObject.AddComponent<InputField>();
        _label = NewText("Text", box.Transform);
        _placeholder = NewText("Placeholder", box.Transform);
        _placeholder.Value = "ID";
        _field.TextComponent = _label;
        _field.Placeholder = _placeholder;
    }

    public void Dispose() => _ui.Dispose();

    private static Text NewText(string name, Transform parent)
    {
        var obj = SceneObject.CreateUI(name, parent);
        // Stretching makes the label fill the field, so its left edge is x 200 and its width 200.
        obj.RectTransform!.Stretch();
        var text = obj.AddComponent<Text>();
        // At size 10 a character is 5 units wide, and the caret and scrolling numbers below depend
        // on that.
        text.FontSize = 10;
        return text;
    }

    [Fact]
    public void Typing_reaches_the_field_only_while_it_has_focus_and_edits_at_the_caret()
    {
        var changes = new List<string>();
        _field.ValueChanged += changes.Add;
        _ui.Type("ignored");
        Assert.Equal("", _field.Text);
        Assert.True(_placeholder.Enabled);

        _ui.Click(new Vector2(300, 300));
        Assert.True(_field.IsFocused);
        _ui.Type("helo");
        // The caret moves before the o, so the next l turns helo into hello.
        _ui.Keys(UiKeys.Left);
        _ui.Type("l");
        _ui.Keys(UiKeys.End);
        // The backspace character inside typed text deletes like the key, so only the exclamation
        // mark remains.
        _ui.Type("!x\b");
        _ui.Keys(UiKeys.Home);
        _ui.Keys(UiKeys.Delete);

        Assert.Equal("ello!", _field.Text);
        Assert.Equal("ello!", _label.Value);
        Assert.False(_placeholder.Enabled);
        Assert.Equal(0, _field.CaretPosition);
        // The event fires once for each typed character, with h, he and hel as the first three
        // values.
        Assert.Equal("hel", changes[2]);
        Assert.Equal("ello!", changes[^1]);
    }

    [Fact]
    public void A_password_is_masked_at_once_however_its_text_or_type_is_set()
    {
        _field.ContentType = InputContentType.Password;
        _field.Text = "secret";
        Assert.Equal("******", _label.Value);

        _ui.Click(new Vector2(300, 300));
        _ui.Type("12<b>");
        Assert.Equal("secret12<b>", _field.Text);
        // The mask has one star for each character, six set by code and five typed.
        Assert.Equal(new string('*', 11), _label.Value);

        // Changing the type refreshes the label at once, without any further edit.
        _field.ContentType = InputContentType.Standard;
        Assert.Equal("secret12<b>", _label.Value);
        // Typed angle brackets stay text, not markup.
        Assert.Equal(["secret12<b>"], _label.GetLines());

        _field.Text = "";
        Assert.Equal("", _label.Value);
        Assert.True(_placeholder.Enabled);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        _field.CharacterLimit = 4;
        _ui.Click(new Vector2(300, 300));
        _ui.Type("abcdef");
        Assert.Equal("abcd", _field.Text);

        _field.Text = "123456";
        Assert.Equal("1234", _field.Text);
        Assert.Equal("1234", _label.Value);

        // Lowering the limit cuts the text already there, from 1234 to 12.
        _field.CharacterLimit = 2;
        Assert.Equal("12", _field.Text);
    }

    /// <summary>
    /// A minus is kept only at the start and a decimal point only once; the integer type drops
    /// points altogether, and the alphanumeric type drops spaces, underscores and punctuation.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-1-2a.3", "-123")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3-", "1.23")]
    [InlineData(InputContentType.Alphanumeric, "a b_1!", "ab1")]
    public void Content_types_filter_what_is_typed(InputContentType type, string typed, string kept)
    {
        _field.ContentType = type;
        _field.Focus();
        _ui.Type(typed);
        Assert.Equal(kept, _field.Text);
    }

    [Fact]
    public void Enter_submits_and_tab_moves_to_the_next_field()
    {
        var second = _ui.ImageBox("second", null, 300, 200, 200, 30).SceneObject.AddComponent<InputField>();
        second.TextComponent = NewText("Text", second.Transform);
        var submitted = new List<string>();
        var ended = new List<string>();
        _field.Submitted += submitted.Add;
        _field.EndEdit += ended.Add;

        _ui.Click(new Vector2(300, 300));
        _ui.Type("kim");
        _ui.Keys(UiKeys.Tab);
        Assert.False(_field.IsFocused);
        Assert.True(second.IsFocused);
        _ui.Type("pw");
        // Shift reverses the direction of Tab, returning to the first field with its text
        // unchanged.
        _ui.Keys(UiKeys.Tab | UiKeys.Shift);
        Assert.True(_field.IsFocused);
        _ui.Type("\r");

        Assert.Equal("kim", _field.Text);
        Assert.Equal("pw", second.Text);
        Assert.Equal(["kim"], submitted);
        // Leaving by Tab ends the edit without submitting; Enter does both, hence two ends but one
        // submission. Enter also clears the selection.
        Assert.Equal(["kim", "kim"], ended);
        Assert.Null(_ui.Events.SelectedObject);
    }

    [Fact]
    public void The_caret_blinks_after_the_text_while_focused()
    {
        _field.Text = "abc";
        _ui.Click(new Vector2(300, 300));

        var caret = _ui.Draw().Commands.ToArray().Single(c => c.Source?.Name == "Caret");
        // The label spans the field from x 200; three characters of size 10 are 15 wide.
        Assert.Equal(215f, caret.Rect.x, 3);
        Assert.Equal(12.5f, caret.Rect.height, 3);

        // After 35 steps the blink is in its hidden phase, though the field still has focus.
        _ui.Host.Step(35);
        Assert.DoesNotContain(_ui.Draw().Commands.ToArray(), c => c.Source?.Name == "Caret");

        _ui.Click(new Vector2(900, 600));
        _ui.Host.Step(70);
        Assert.DoesNotContain(_ui.Draw().Commands.ToArray(), c => c.Source?.Name == "Caret");
    }

    [Fact]
    public void A_long_one_line_text_shows_the_stretch_around_the_caret()
    {
        // The label is 200 wide: 40 characters of size 10.
        _field.Focus();
        _ui.Type(new string('a', 45) + "bcdef");
        // The text has 50 characters and 40 fit, so with the caret at the end the first 10 are
        // scrolled out, leaving 35 of the 45 a's and the last five letters.
        Assert.Equal(new string('a', 35) + "bcdef", _label.Value);

        _ui.Keys(UiKeys.Home);
        Assert.Equal(new string('a', 40), _label.Value);
        _ui.Keys(UiKeys.End);
        Assert.EndsWith("bcdef", _label.Value);
        Assert.Equal(40, _label.Value.Length);

        // Unfocused, the field shows the start again; the text itself is whole.
        _ui.Click(new Vector2(900, 600));
        Assert.Equal(new string('a', 40), _label.Value);
        Assert.Equal(50, _field.Text.Length);
    }

    [Fact]
    public void The_engine_input_service_drives_the_field_through_the_event_system()
    {
        var feed = _ui.Host.Input.Feed;
        feed.ScreenSize(new Vector2(1280, 720));
        feed.Click(new Vector2(300, 300));
        _ui.Host.Step(2);
        Assert.True(_field.IsFocused);

        // The text and the key are fed before one step, and the text must be applied first so that
        // Backspace removes the b.
        feed.Text("한글ab");
        feed.Tap(Key.Backspace);
        _ui.Host.Step();

        Assert.Equal("한글a", _field.Text);
    }
}
