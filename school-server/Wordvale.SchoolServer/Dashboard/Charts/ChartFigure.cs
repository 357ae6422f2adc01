/*
 * Builds each chart as one HTML string: an SVG drawing followed by a table of the same points.
 * Bars and Line both start with OpenSvg, append their shapes, close the element and hand the
 * builder to Figure, which adds the caption and table. Coordinates are formatted with the
 * invariant culture, since a decimal comma would break the SVG. The result is an HtmlString, which
 * Razor writes without encoding, so captions, headers and labels must go through Encode on the way
 * in.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Html;

namespace Wordvale.SchoolServer.Dashboard.Charts;

/// <summary>
/// Charts drawn on the server as SVG, each in a figure with its numbers as a table beside it, so
/// the values can be read exactly, by a screen reader too, and copied. Every text is HTML-encoded.
/// </summary>
public static class ChartFigure
{
    /// <summary>
    /// Sizes are in units of the SVG's viewBox. A row of 26 holds a bar of 18, which leaves 8
    /// between neighbours.
    /// </summary>
    private const int BarRowHeight = 26;
    private const int BarLabelWidth = 130;
    private const int BarAreaWidth = 360;
    private const int LineWidth = 640;
    private const int LineHeight = 240;
    /// <summary>
    /// The padding makes room for the grid values on the left and the labels below; it leaves a
    /// plot 640 - 44 - 24 = 572 wide and 240 - 14 - 34 = 192 high.
    /// </summary>
    private const int LinePadLeft = 44;
    private const int LinePadBottom = 34;
    private const int LinePadTop = 14;
    private const int LinePadRight = 24;

    // Five steps divide every round maximum (1, 2, 2.5, 5 × 10ⁿ) into round values.
    private const int GridSteps = 5;

    /// <summary>Horizontal bars from 0 to <paramref name="max"/>, one row per point, in the order given.</summary>
    public static IHtmlContent Bars(string caption, string labelHeader, string valueHeader, IReadOnlyList<ChartPoint> points, double max)
    {
        var svg = new StringBuilder();
        // Counts at least one row, so an empty chart still has room for its dash: no points give a
        // height of 34, three give 86.
        var height = Math.Max(1, points.Count) * BarRowHeight + 8;
        var width = BarLabelWidth + BarAreaWidth + 60;
        OpenSvg(svg, caption, width, height);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var y = 4 + i * BarRowHeight;
            // A maximum of zero or less gives empty bars instead of a division by zero, and a
            // value above the maximum stops at full width. For example, 45 of 60 gives 0.75 × 360
            // = 270.
            var length = max <= 0 ? 0 : Math.Clamp(p.Value / max, 0, 1) * BarAreaWidth;
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{BarLabelWidth - 8}\" y=\"{y + 17}\" text-anchor=\"end\" class=\"chart-label\">{Encode(p.Label)}</text>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<rect x=\"{BarLabelWidth}\" y=\"{y + 3}\" width=\"{length:0.#}\" height=\"{BarRowHeight - 8}\" rx=\"3\" class=\"chart-bar\"><title>{Encode(p.Label)}: {Encode(p.ValueText)}</title></rect>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{BarLabelWidth + length + 6:0.#}\" y=\"{y + 17}\" class=\"chart-value\">{Encode(p.ValueText)}</text>");
        }

        if (points.Count == 0)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{width / 2}\" y=\"20\" text-anchor=\"middle\" class=\"chart-label\">—</text>");
        }

        svg.Append("</svg>");
        return Figure(caption, svg, labelHeader, valueHeader, points);
    }

    /// <summary>A line over the points in order (such as days), with a grid from 0 to a round maximum.</summary>
    public static IHtmlContent Line(string caption, string labelHeader, string valueHeader, IReadOnlyList<ChartPoint> points, int labelEvery = 5)
    {
        var svg = new StringBuilder();
        OpenSvg(svg, caption, LineWidth, LineHeight);
        // RoundUp returns at least 1, so the grid has a scale even with no points or only zeros.
        var top = RoundUp(points.Count == 0 ? 0 : points.Max(p => p.Value));
        var plotWidth = LineWidth - LinePadLeft - LinePadRight;
        var plotHeight = LineHeight - LinePadTop - LinePadBottom;
        // Spreads the points evenly from edge to edge: three land at 44, 330 and 616. A single
        // point sits in the middle, which also avoids dividing by zero.
        double X(int i) => LinePadLeft + (points.Count <= 1 ? plotWidth / 2.0 : i * plotWidth / (double)(points.Count - 1));
        // SVG's y grows downwards, so the height is subtracted from the baseline at 206. With a
        // top of 50, the value 25 lands at 110 and 50 at 14.
        double Y(double v) => LinePadTop + plotHeight - (top <= 0 ? 0 : Math.Clamp(v / top, 0, 1) * plotHeight);

        for (var g = 0; g <= GridSteps; g++)
        {
            var value = top * g / GridSteps;
            var y = Y(value);
            svg.Append(CultureInfo.InvariantCulture,
                $"<line x1=\"{LinePadLeft}\" x2=\"{LineWidth - LinePadRight}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" class=\"chart-grid\"/>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{LinePadLeft - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" class=\"chart-axis\">{value:0.#}</text>");
        }

        if (points.Count > 0)
        {
            svg.Append("<polyline class=\"chart-line\" points=\"");
            for (var i = 0; i < points.Count; i++)
            {
                svg.Append(CultureInfo.InvariantCulture, $"{X(i):0.#},{Y(points[i].Value):0.#} ");
            }

            svg.Append("\"/>");
            // The dots follow the line in the markup, so they are painted over it.
            for (var i = 0; i < points.Count; i++)
            {
                var p = points[i];
                svg.Append(CultureInfo.InvariantCulture,
                    $"<circle cx=\"{X(i):0.#}\" cy=\"{Y(p.Value):0.#}\" r=\"3.5\" class=\"chart-dot\"><title>{Encode(p.Label)}: {Encode(p.ValueText)}</title></circle>");
                // Labels every labelEvery-th point and also the last: 14 points with a step of 5
                // label indexes 0, 5, 10 and 13. Math.Max keeps a step of 0 from dividing by zero.
                if (i % Math.Max(1, labelEvery) == 0 || i == points.Count - 1)
                {
                    svg.Append(CultureInfo.InvariantCulture,
                        $"<text x=\"{X(i):0.#}\" y=\"{LineHeight - 12}\" text-anchor=\"middle\" class=\"chart-axis\">{Encode(p.Label)}</text>");
                }
            }
        }

        svg.Append("</svg>");
        return Figure(caption, svg, labelHeader, valueHeader, points);
    }

    /// <summary>The smallest of 1, 2, 2.5 or 5 times a power of ten at or above the value (at least 1), so the grid reads in round steps.</summary>
    public static double RoundUp(double value)
    {
        // Also keeps zero and negative values away from Log10, which has no finite result for
        // them.
        if (value <= 1)
        {
            return 1;
        }

        // The power of ten at or below the value. For 37 it is 10, so the loop tries 10, 20 and 25
        // and returns 50; 60 goes on to step 10 and returns 100.
        var power = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (var step in (ReadOnlySpan<double>)[1, 2, 2.5, 5, 10])
        {
            if (step * power >= value)
            {
                return step * power;
            }
        }

        return 10 * power;
    }

    /// <summary>
    /// Leaves the svg element open; the caller must append the closing tag before calling Figure.
    /// </summary>
    private static void OpenSvg(StringBuilder svg, string caption, int width, int height) =>
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"chart\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"{Encode(caption)}\"><title>{Encode(caption)}</title>");

    /// <summary>
    /// Inserts the SVG as it stands, so it must already be closed and its texts encoded. The table
    /// shows ValueText, so the caller decides how a number is rounded.
    /// </summary>
    private static HtmlString Figure(string caption, StringBuilder svg, string labelHeader, string valueHeader, IReadOnlyList<ChartPoint> points)
    {
        var html = new StringBuilder("<figure class=\"chart-figure\"><figcaption>");
        html.Append(Encode(caption)).Append("</figcaption><div class=\"chart-box\">").Append(svg).Append("</div>");
        html.Append("<table class=\"chart-numbers\"><thead><tr><th scope=\"col\">").Append(Encode(labelHeader))
            .Append("</th><th scope=\"col\">").Append(Encode(valueHeader)).Append("</th></tr></thead><tbody>");
        foreach (var p in points)
        {
            html.Append("<tr><td>").Append(Encode(p.Label)).Append("</td><td class=\"num\">").Append(Encode(p.ValueText)).Append("</td></tr>");
        }

        html.Append("</tbody></table></figure>");
        return new HtmlString(html.ToString());
    }

    /// <summary>
    /// HtmlEncode escapes double quotes too, which the caption needs inside the aria-label
    /// attribute.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
