using BenchmarkDotNet.Attributes;
using Wordvale.Desktop.Text;
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Wordvale.Bench.Desktop;

/// <summary>
/// Laying out a text of one unbroken word of 100,000 letters (a server's error with no spaces, as
/// a popup would show it before its cap) in a 400-unit box: with the headless measurer, and with
/// the host's real font as the game measures it. The target is under 5 ms each.
/// </summary>
[MemoryDiagnoser]
public class LongWordLayoutBench
{
    private GameEngine _engine = null!;
    private TextSystem? _fonts;
    private Text _text = null!;
    private string[] _values = [];
    private int _turn;

    [Params(false, true)]
    public bool RealFont { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _engine = new GameEngine();
        if (RealFont)
        {
            _fonts = new TextSystem(FontLocator.Locate(null, AppContext.BaseDirectory)
                ?? throw new InvalidOperationException("No font found: install fonts-nanum."));
            _engine.Services.Set<ITextMeasurer>(new FontTextMeasurer(_fonts));
        }
        var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
        var label = SceneObject.CreateUI("Label", canvas.Transform);
        label.RectTransform!.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 300), Vector2.Zero);
        _text = label.AddComponent<Text>();
        _text.FontSize = 24;
        // Two texts of one length, so each call lays out afresh.
        _values = [new string('w', 99_999) + "a", new string('w', 99_999) + "b"];
        _text.Value = _values[0];
        _ = _text.LineCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _fonts?.Dispose();

    [Benchmark]
    public int LayOut()
    {
        _text.Value = _values[_turn ^= 1];
        return _text.LineCount;
    }
}
