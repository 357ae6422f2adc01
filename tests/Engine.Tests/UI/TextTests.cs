/*
 * Checks how `Text` breaks lines, handles overflow, aligns, splits rich text into runs and how
 * much measuring it does. `Label` builds a size 10 text in a rectangle of known size, and results
 * are read in two ways: `GetLines` and the preferred sizes answer at once, without an engine
 * frame, while runs come from the draw list after `_ui.Draw` steps the host. Widths come from the
 * `ITextMeasurer` in the engine's services, which some tests replace with their own.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

/// <summary>Text layout with the fixed measurer: at size 10 a Latin character is 5 units wide and a line 12.5 high.</summary>
public sealed class TextTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public TextTests() => _ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

    public void Dispose() => _ui.Dispose();

    private Text Label(string value, float width, float height, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        // Anchors and pivot are all zero, so (100, 100) is the lower left corner from which the
        // alignment test's positions are counted.
        var rt = _ui.Rect("label", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(100, 100));
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Value = value;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// Width 50 holds ten characters: "hello world" needs 55 units and breaks, "world foo" needs 45
    /// and stays. Spaces at a break are dropped, both of them in "a  b", and an empty value still
    /// gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 50, new[] { "hello", "world foo" })]
    [InlineData("a  b", 10, new[] { "a", "b" })]
    [InlineData("abcdefghijklm", 25, new[] { "abcde", "fghij", "klm" })]
    [InlineData("one\n\ntwo three", 60, new[] { "one", "", "two three" })]
    [InlineData("", 50, new[] { "" })]
    [InlineData("사과 apple", 30, new[] { "사과", "apple" })]
    public void Lines_break_at_spaces_and_inside_words_only_when_a_word_is_too_wide(string value, float width, string[] lines)
    {
        var text = Label(value, width, 500);
        Assert.Equal(lines, text.GetLines());
    }

    [Fact]
    public void Overflow_modes_keep_lines_whole_or_drop_those_that_do_not_fit()
    {
        // Eight characters fit a line, giving three lines of 12.5, or 37.5 in all. A height of 30
        // shows two whole lines. The preferred width ignores wrapping: 18 characters make 90.
        var text = Label("one two three four", 40, 30);
        Assert.Equal(["one two", "three", "four"], text.GetLines());
        Assert.Equal(2, text.VisibleLineCount);
        Assert.Equal(37.5f, text.PreferredHeight, 3);
        Assert.Equal(90f, text.PreferredWidth, 3);

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.VisibleLineCount);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["one two three four"], text.GetLines());
    }

    /// <summary>
    /// The rectangle spans 100 to 300 by 100 to 200, the block of two lines is 25 high, and y is a
    /// run's lower edge. Centred, the second line starts at 100 + (200 - 25) / 2 = 187.5, and its
    /// lower edge is at 150 - 12.5 = 137.5.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 100f, 175f)]
    [InlineData(TextAlignment.MiddleCenter, 187.5f, 137.5f)]
    [InlineData(TextAlignment.LowerRight, 275f, 100f)]
    public void Alignment_places_the_runs_in_the_rectangle(TextAlignment alignment, float x, float y)
    {
        var text = Label("abcdefghij\nabcde", 200, 100, alignment);

        var runs = _ui.Draw().Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToArray();

        Assert.Equal(2, runs.Length);
        var second = runs[1].Rect;
        Assert.Equal(x, second.x, 3);
        Assert.Equal(y, second.y, 3);
        Assert.Equal(25f, second.width, 3);
        Assert.Equal(10f, runs[1].FontSize, 3);
        Assert.Equal(alignment, runs[1].Alignment);
        Assert.Same(text.SceneObject, runs[1].Source);
    }

    [Fact]
    public void Colour_tags_split_runs_and_keep_the_fade_of_the_text()
    {
        var text = Label("a<color=#ff0000>bc</color>d <b>e</b> <color=red>f</x> </color></color>", 500, 100);
        text.Color = new Color(1, 1, 1, 0.5f);
        text.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var runs = _ui.Draw().Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToArray();

        // An unknown tag and a closing tag with nothing left to close are kept as text.
        Assert.Equal(["a", "bc", "d ", "e", " ", "f</x> ", "</color>"], runs.Select(r => r.Text));
        // A colour tag changes the colour only; the text's alpha and the group's still multiply,
        // 0.5 * 0.5 = 0.25.
        Assert.Equal(new Color(1, 0, 0, 0.25f), runs[1].Color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), runs[2].Color);
        Assert.Equal(FontStyle.Bold, runs[3].Style);
        Assert.Equal(runs[1].Rect.XMax, runs[2].Rect.XMin, 3);

        text.RichText = false;
        Assert.Equal([text.Value], text.GetLines());
    }

    [Fact]
    public void Layout_uses_the_measurer_the_host_registers()
    {
        var text = Label("abc abc", 50, 100);
        Assert.Single(text.GetLines());

        // Characters now take 10 units, so the seven need 70 and no longer fit 50. The text itself
        // is unchanged, so lines kept from the first call must not be reused after the measurer
        // changes.
        _ui.Engine.Services.Set<ITextMeasurer>(new FixedAdvanceTextMeasurer(advance: 1f));
        Assert.Equal(["abc", "abc"], text.GetLines());
    }

    /// <summary>Counts the characters laid out measures, the work a real font's measuring does.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Adds up over calls, so a character measured twice counts twice; that is how repeated
        /// work shows.
        /// </summary>
        public long Measured;

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
        {
            Measured += text.Length;
            return FixedAdvanceTextMeasurer.Default.MeasureWidth(text, fontSize, style);
        }

        public float LineHeight(float fontSize) => FixedAdvanceTextMeasurer.Default.LineHeight(fontSize);
    }

    /// <summary>Texts a server's error can be: one word of 100,000 letters, many short words, a long word after short ones.</summary>
    public static TheoryData<string, int> LongTexts => new()
    {
        { "one unbroken word", 0 },
        { "short words", 1 },
        { "a long word after short ones", 2 },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void Layout_work_grows_with_the_text_not_its_square(string kind, int which)
    {
        // Seeded by the case, so the random words are the same on every run.
        var random = new Random(which);
        var value = which switch
        {
            0 => new string('w', 100_000),
            1 => string.Join(' ', Enumerable.Range(0, 20_000).Select(_ => new string('a', random.Next(1, 8)))),
            _ => "see " + new string('x', 50_000) + " and " + new string('y', 50_000),
        };
        var measurer = new CountingMeasurer();
        _ui.Engine.Services.Set<ITextMeasurer>(measurer);
        // 37 characters of 5 units fit a line of 187 units.
        var text = Label(value, 187, 100);

        var lines = text.GetLines();

        // For 100,000 letters this allows under 1.6 million measured characters. Measuring all the
        // remaining text for each of the 2,703 lines would take about 135 million.
        Assert.True(measurer.Measured < 16L * value.Length, $"{kind}: {measurer.Measured} characters measured for {value.Length}");
        // Compared without spaces because breaks drop them; every other character must survive in
        // order.
        Assert.Equal(value.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
        Assert.All(lines, line => Assert.True(line.Length <= 37, $"{kind}: '{line}' is too wide"));
        if (which == 1)
        {
            // Greedy: a line ends only where its next word would not fit.
            for (var i = 0; i + 1 < lines.Count; i++)
            {
                Assert.True(lines[i].Length + 1 + lines[i + 1].Split(' ')[0].Length > 37, $"line {i} '{lines[i]}' could hold more");
            }
        }
        else
        {
            // A word wider than a line starts a line of its own and fills each line it is cut over.
            static IEnumerable<string> Cut(string word) => word.Chunk(37).Select(c => new string(c));
            // 50,000 letters make 1,351 full lines and a rest of 13. `SkipLast` removes that rest
            // so it can be joined with " and", which still fits on its line, while the y word
            // starts a new one.
            var expected = which == 0
                ? Cut(value).ToList()
                : ["see", .. Cut(new string('x', 50_000)).SkipLast(1), new string('x', 50_000 % 37) + " and", .. Cut(new string('y', 50_000))];
            Assert.Equal(expected, lines);
        }
    }
}
