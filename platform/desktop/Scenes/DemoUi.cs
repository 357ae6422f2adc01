/*
 * Builds a demo interface on a given canvas, from nested objects that each get an image, a widget
 * or a layout component. Build makes the widget panel first, then hands the canvas's transform to
 * BuildScrollList and BuildFadedFrame, which add two separate boxes along the bottom. Box places
 * an object by anchor, pivot and pixel offset, Row leaves the width to a vertical group, and Label
 * with Fill puts text over a parent. Widgets are wired by reference, so the text or fill a widget
 * drives is created and then assigned to it. No state is kept here after Build returns, apart from
 * what the created objects hold.
 */
using Wordvale.Engine.UI;
using UiText = Wordvale.Engine.UI.Text;

namespace Wordvale.Desktop;

/// <summary>
/// The demo's interface: a panel of every widget (a button that plays a sound, a password
/// field, a slider, a drop-down), a masked scroll list laid out by a vertical group, and a
/// nine-sliced frame under a faded canvas group.
/// </summary>
internal static class DemoUi
{
    /// <summary>The widget panel's colour and place: anchored to the top-right corner, 16 px in.</summary>
    public static readonly Color32 PanelColour = new(31, 61, 120, 255);

    /// <summary>
    /// The rows need 254 of the 300 pixels in height: 24 of padding, 182 of children (34 + 44 + 40
    /// + 24 + 40) and four gaps of 12. A further row has to fit in the remaining 46.
    /// </summary>
    public static readonly Vector2 PanelSize = new(380f, 300f);

    public const float PanelMargin = 16f;

    public const string TitleText = "Widgets 위젯";

    private static readonly Color Ink = new(0.1f, 0.1f, 0.15f);

    public static void Build(Canvas canvas, AudioClip beep)
    {
        var root = canvas.Transform;
        SceneObject.CreateUI("EventSystem").AddComponent<EventSystem>();

        // Anchor and pivot are both the top-right corner, so the negative margins move the panel
        // left and down into the canvas.
        var panel = Box("Panel", root, new Vector2(1f, 1f), new Vector2(1f, 1f), PanelSize, new Vector2(-PanelMargin, -PanelMargin));
        panel.SceneObject.AddComponent<Image>().Color = PanelColour;
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectPadding { Left = 16, Right = 16, Top = 12, Bottom = 12 };
        column.Spacing = 12f;
        // The group sets the children's widths, which is why the title and the rows below give 0
        // as theirs: 380 less 16 on each side leaves 348. Heights stay as each child sets them.
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;

        var title = Label("Title", panel, TitleText, 26f, Color.White);
        title.RectTransform.SizeDelta = new Vector2(0f, 34f);

        var button = Row("Button", panel, 44f);
        button.SceneObject.AddComponent<Image>().Color = new Color(0.98f, 0.85f, 0.35f);
        var click = button.SceneObject.AddComponent<Button>();
        var speaker = button.SceneObject.AddComponent<AudioChannel>();
        // The handler captures this button's own channel and the caller's clip, so the clip has to
        // stay usable for as long as the button can be clicked.
        click.Clicked += () => speaker.PlayOneShot(beep, 0.8f);
        Fill(Label("Label", button, "Play a sound 소리 재생", 22f, Ink), TextAlignment.MiddleCenter);

        var field = Row("Password", panel, 40f);
        field.SceneObject.AddComponent<Image>().Color = Color.White;
        var input = field.SceneObject.AddComponent<InputField>();
        // Starts empty because the input field supplies what is shown here; the placeholder lies
        // over the same area with the same inset, so both begin at the same x.
        var shown = Fill(Label("Text", field, "", 22f, Ink), TextAlignment.MiddleLeft, inset: 10f);
        var placeholder = Fill(Label("Placeholder", field, "password 비밀번호", 22f, new Color(0.5f, 0.5f, 0.55f)), TextAlignment.MiddleLeft, inset: 10f);
        placeholder.Style = FontStyle.Italic;
        input.TextComponent = shown;
        input.Placeholder = placeholder;
        input.ContentType = InputContentType.Password;
        input.CharacterLimit = 12;
        // Set last, when the text component, the password type and the limit of 12 are already in
        // place; the sample's 5 characters fit.
        input.Text = "tiger";

        var sliderRow = Row("Slider", panel, 24f);
        sliderRow.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
        var fill = SceneObject.CreateUI("Fill", sliderRow).RectTransform!;
        // The slider moves the fill's anchors; the rectangle itself spans them exactly.
        fill.Stretch();
        fill.SceneObject.AddComponent<Image>().Color = new Color(0.35f, 0.8f, 0.45f);
        var slider = sliderRow.SceneObject.AddComponent<Slider>();
        // The fill is a child of the slider's row, so its anchors are shares of that row.
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        // The range is set before the value. 6 on a scale of 0 to 10 is 60 percent, about 209 of
        // the row's 348 pixels.
        slider.Value = 6f;

        var drop = Row("Dropdown", panel, 40f);
        drop.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.92f, 1f);
        var dropdown = drop.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = Fill(Label("Caption", drop, "", 22f, Ink), TextAlignment.MiddleLeft, inset: 10f);
        dropdown.Options = ["apple 사과", "banana 바나나", "school 학교", "friend 친구"];
        // An index into Options, so the list is filled first; 0 picks the first entry.
        dropdown.Value = 0;
        dropdown.ItemHeight = 34f;
        dropdown.ItemFontSize = 20f;

        BuildScrollList(root);
        BuildFadedFrame(root);
    }

    private static void BuildScrollList(Transform root)
    {
        // Sits in the bottom-right corner under the widget panel. With margins the two take 316
        // and 186 pixels, so they stay apart on a canvas at least 502 high.
        var view = Box("Words", root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(300f, 170f), new Vector2(-PanelMargin, PanelMargin));
        view.SceneObject.AddComponent<Image>().Color = new Color(0.15f, 0.15f, 0.2f, 0.9f);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // The view is its own viewport and also carries the mask, so rows scrolled past its edges
        // are cut off there.
        scroll.Viewport = view;

        var content = SceneObject.CreateUI("Content", view).RectTransform!;
        // The anchors span the view's top edge and the pivot is at the top, so the content is as
        // wide as the view and grows downwards. Its height starts at zero and comes from the size
        // fitter below.
        content.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectPadding { Left = 10, Right = 10, Top = 8, Bottom = 8 };
        list.Spacing = 4f;
        list.ChildControlWidth = true;
        // Unlike the panel's rows, these labels are given no height of their own, so the group has
        // to set it.
        list.ChildControlHeight = true;
        list.ChildForceExpandWidth = true;
        // Makes the content as tall as its rows, which gives the list something to scroll: padding
        // and gaps take 52, so ten rows of even 20 pixels need 252 against the view's 170.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        string[] words = ["apple 사과", "bear 곰", "cloud 구름", "dog 개", "egg 달걀", "fish 물고기", "grape 포도", "house 집", "ice 얼음", "juice 주스"];
        for (var i = 0; i < words.Length; i++)
        {
            // Object names count from 0 but the visible numbers from 1, so "Word0" shows "1."
            var word = Label("Word" + i, content, $"<color=#ffd24a>{i + 1}.</color> {words[i]}", 20f, Color.White);
            // Keeps each entry on one line, so a long word cannot wrap and make its row taller.
            word.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    private static void BuildFadedFrame(Transform root)
    {
        // A 24×24 frame with 8-pixel borders, so slicing keeps its corners square at any size.
        var frame = new PixelArt(24, 24).Fill(0, 0, 24, 24, new Color32(250, 250, 255, 255)).Fill(3, 3, 18, 18, new Color32(90, 60, 140, 255))
            .Fill(8, 8, 8, 8, new Color32(120, 90, 170, 255));
        // The four borders of 8 must match the painting: they leave the middle 8 by 8 square as
        // the part that stretches, and the 3-pixel rim stays inside the borders.
        var sprite = new Sprite(frame.Texture, new Rect(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 16f, new SpriteBorder(8, 8, 8, 8));
        // Reaches from 330 left of the canvas's centre to 90 right of it, which clears the word
        // list when the canvas is at least 812 wide.
        var box = Box("Faded", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 70f), new Vector2(-120f, PanelMargin));
        var image = box.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        // The group fades the frame and its label together; the label's "70%" is plain text and
        // must be changed along with this number.
        box.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.7f;
        var label = Fill(Label("Label", box, "<b>Canvas group</b> at 70% 반투명", 22f, Color.White), TextAlignment.MiddleCenter);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
    }

    /// <summary>
    /// Passing one anchor as both minimum and maximum fixes the box to a point, so size is its real
    /// size in pixels and position is the pivot's offset from that point.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.SetLayout(anchor, anchor, pivot, size, position);
        return rt;
    }

    /// <summary>A child of a vertical group: its width comes from the group, its height is fixed here.</summary>
    private static RectTransform Row(string name, Transform parent, float height)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.SizeDelta = new Vector2(0f, height);
        return rt;
    }

    private static UiText Label(string name, Transform parent, string value, float size, Color colour)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var text = obj.AddComponent<UiText>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        // Text takes no pointer hits, so a click on a caption reaches the button, field or
        // drop-down under it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Stretches a label over its parent, <paramref name="inset"/> pixels in from the sides.</summary>
    private static UiText Fill(UiText text, TextAlignment alignment, float inset = 0f)
    {
        var rt = text.RectTransform;
        // Stretch comes first because it makes the rectangle match its anchors exactly, which
        // would undo the insets. An inset of 10 in a 348-pixel row leaves 328 for the text.
        rt.Stretch();
        rt.OffsetMin = new Vector2(inset, 0f);
        rt.OffsetMax = new Vector2(-inset, 0f);
        text.Alignment = alignment;
        return text;
    }
}
