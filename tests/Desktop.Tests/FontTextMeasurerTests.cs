/*
 * Measures the same word in regular and bold, with a font file and with the built-in font, and
 * expects bold to be one pixel wider for the whole text, not for each letter.
 */
using Wordvale.Desktop.Text;
using Wordvale.Engine.UI;

namespace Wordvale.Desktop.Tests;

[Collection(EngineLogCollection.Name)]
public sealed class FontTextMeasurerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bold_text_measures_the_pixel_its_second_pass_adds_with_either_font(bool builtIn)
    {
        var choice = builtIn ? null : FontLocator.Locate(null, Path.GetTempPath());
        Assert.True(builtIn || choice is not null, "No font file on this machine; install fonts-nanum.");
        using var text = new TextSystem(choice, builtInChosen: builtIn);
        var measurer = new FontTextMeasurer(text);

        var regular = measurer.MeasureWidth("Apple", 24f, FontStyle.Normal);
        Assert.True(regular > 0f);
        Assert.Equal(regular + 1f, measurer.MeasureWidth("Apple", 24f, FontStyle.Bold), 3);
        // Empty text has no second pass to make room for, so bold adds nothing.
        Assert.Equal(0f, measurer.MeasureWidth("", 24f, FontStyle.Bold));
    }
}
