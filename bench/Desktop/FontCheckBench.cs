using BenchmarkDotNet.Attributes;
using FontStashSharp;
using Wordvale.Desktop.Text;

namespace Wordvale.Bench.Desktop;

/// <summary>
/// The font file check the host runs before handing a font to the rasteriser, on the font the
/// game would pick here (content Fonts/, then the system's), beside the rasteriser's own add
/// of the same bytes: the check's share of opening the font.
/// </summary>
[MemoryDiagnoser]
public class FontCheckBench
{
    private byte[] _font = [];

    [GlobalSetup]
    public void Setup()
    {
        var choice = FontLocator.Locate(null, AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("No font found: install fonts-nanum or put one in content Fonts/.");
        _font = File.ReadAllBytes(choice.Path);
        Console.WriteLine($"// font: {Path.GetFileName(choice.Path)}, {_font.Length} bytes");
    }

    [Benchmark(Baseline = true)]
    public string? Check() => FontFileCheck.Problem(_font);

    [Benchmark]
    public void RasteriserAdd()
    {
        using var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        fonts.AddFont(_font);
    }
}
