using BenchmarkDotNet.Attributes;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine.UI;

namespace Wordvale.Bench.Stage;

/// <summary>
/// The main-game window's own work in a steady frame of level 1-5: the information bar, the health
/// test and the pause keys, with ten rows in the list of words to find and the gained-score
/// counter shown. Nothing changes between frames, so nothing is formatted.
/// </summary>
[MemoryDiagnoser]
public class MainGameWindowBench
{
    private HeadlessHost _host = null!;
    private GmWindow_MainGame _window = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.Host();
        GameBoot.StartAt(_host, 1, 5);
        var level = GmStageGameLevel.Instance!;
        var items = level.GameSetting.ItemsToFind;
        for (var i = items.Count; i < 10; i++)
        {
            items.Add(new GmStageGameLevel.NItemSetting { ItemName = "word" + i, ItemName_Korean = "낱말" + i, EnemyName = "Bunny", ItemCount = 2 });
        }
        _window = GmWindow_MainGame.Instance!;
        _window.reloadItemList();
        var gain = _window.SceneObject.Find("GainScore")!;
        gain.SetActive(true);
        gain.GetComponent<Text>()!.Value = "1,200";
        GmNetDataCenter.GameTimer = 61.5f;
        _host.Engine.Step(1.0 / 60.0);
        if (_window.ItemWindow.ListItemRoot!.ChildCount != 10)
        {
            throw new InvalidOperationException("The list does not hold ten rows.");
        }
        for (var i = 0; i < 100; i++)
        {
            WindowFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameBoot.Dispose(_host);

    [Benchmark]
    public void WindowFrame() => _window.UpdateFrame();
}
