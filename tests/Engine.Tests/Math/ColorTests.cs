/*
 * Checks colours held as floats and as bytes: conversion between the two, HTML text, arithmetic
 * and blending. Conversions run through the operators between Color and Color32. Float arithmetic
 * is left unclamped; clamping comes with the conversion to bytes or text and with Lerp.
 */
namespace Wordvale.Engine.Tests.Math;

public sealed class ColorTests
{
    /// <summary>
    /// Scaling is by 255 with rounding: 0.5 gives 127.5 and so 128, 0.998 gives 254.49 and so 254,
    /// 0.999 gives 254.7 and so 255. NaN maps to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.998f, 254)]
    [InlineData(0.999f, 255)]
    [InlineData(1.2f, 255)]
    [InlineData(-0.1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void Converting_to_8_bits_rounds_and_clamps(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);

        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Every_8_bit_value_survives_a_round_trip_through_float()
    {
        for (var v = 0; v < 256; v++)
        {
            var b = (byte)v;
            // Green runs the other way, so it differs from red and blue for every v and a swap
            // with either would show.
            Color c = new Color32(b, (byte)(255 - v), b, 255);
            Color32 back = c;
            Assert.Equal(new Color32(b, (byte)(255 - v), b, 255), back);
        }
        Color white = new Color32(255, 255, 255, 255);
        Assert.Equal(Color.White, white);
    }

    /// <summary>
    /// Three and four digit forms double each digit, so 8 becomes 88 hex, or 136. A missing alpha
    /// means 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    [InlineData("#aBcDeF", 0xAB, 0xCD, 0xEF, 255)]
    public void Parses_html_colours(string html, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(html, out var color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    /// <summary>
    /// The accepted forms have 3, 4, 6 or 8 hex digits after the #. "#-F8000" has a valid length,
    /// so its sign must be refused as a digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#FF80000")]
    [InlineData("#FF8000000")]
    [InlineData("#GG0000")]
    [InlineData("#FF8000 ")]
    [InlineData("#-F8000")]
    public void Rejects_malformed_html_colours(string? html)
    {
        Assert.False(Color.TryParseHtml(html, out var color));
        Assert.Equal(default, color);
    }

    [Fact]
    public void ToHtml_writes_alpha_only_when_not_opaque_and_parses_back()
    {
        Assert.Equal("#FF0000", Color.Red.ToHtml());
        Assert.Equal("#FF000080", Color.Red.WithAlpha(0.5f).ToHtml());
        Assert.Equal("#FFFFFF", new Color(2f, 1.5f, 1f).ToHtml());

        var c = new Color(0.1f, 0.6f, 0.9f, 0.3f);
        Assert.True(Color.TryParseHtml(c.ToHtml(), out var back));
        // Text keeps only 8 bits a channel, so the floats need not come back exactly and the
        // comparison is made on bytes.
        Assert.Equal((Color32)c, (Color32)back);
    }

    [Fact]
    public void Arithmetic_acts_on_all_four_channels()
    {
        // Binary fractions, so that exact equality is fair.
        var c = new Color(0.25f, 0.5f, 0.75f, 0.5f);

        Assert.Equal(new Color(0.125f, 0.25f, 0.375f, 0.25f), c * 0.5f);
        Assert.Equal(c * 0.5f, 0.5f * c);
        Assert.Equal(c * 0.5f, c / 2f);
        Assert.Equal(new Color(0.25f, 0f, 0.75f, 0.25f), c * new Color(1f, 0f, 1f, 0.5f));
        Assert.Equal(new Color(1.25f, 1.5f, 1.75f, 1.5f), c + Color.White);
        Assert.Equal(new Color(-0.75f, -0.5f, -0.25f, -0.5f), c - Color.White);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.125f), c.WithAlpha(0.125f));
        Assert.Equal(1f, new Color(0f, 0f, 0f).a);
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        var from = Color.Black;
        var to = Color.White.WithAlpha(0f);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(from, to, 0.5f));
        Assert.Equal(to, Color.Lerp(from, to, 3f));
        Assert.Equal(from, Color.Lerp(from, to, -1f));
        // Alpha runs from 1 to 0, so at t = 2 it reaches 1 + 2 * (0 - 1) = -1.
        Assert.Equal(new Color(2f, 2f, 2f, -1f), Color.LerpUnclamped(from, to, 2f));
    }

    [Fact]
    public void Color32_lerp_rounds_to_the_nearest_value_and_clamps()
    {
        var a = new Color32(0, 255, 10, 255);
        var b = new Color32(255, 0, 11, 0);

        // Halves go up: 127.5 gives 128 in both directions, and 10.5 gives 11, which rounding to
        // even would turn into 10.
        Assert.Equal(new Color32(128, 128, 11, 128), Color32.Lerp(a, b, 0.5f));
        Assert.Equal(new Color32(64, 191, 10, 191), Color32.Lerp(a, b, 0.25f));
        Assert.Equal(b, Color32.Lerp(a, b, 2f));
        Assert.Equal(a, Color32.Lerp(a, b, -2f));
    }
}
