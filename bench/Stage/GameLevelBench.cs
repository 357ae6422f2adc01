using BenchmarkDotNet.Attributes;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Kit;

namespace Wordvale.Bench.Stage;

/// <summary>
/// The shipped game scene in level 1-5 (eight animals) or the largest level, 6-5 (ten animals, 128
/// tiles), with twenty word texts standing in the level: a steady frame (physics, kit, game,
/// scheduler, tweens; no hit and no spawn). With <see cref="Ducking"/>, a word sounds on the speech
/// channel for half a second in every second, so the music's gain falls and rises all the time.
/// </summary>
[MemoryDiagnoser]
public class GameLevelBench
{
    private HeadlessHost _host = null!;
    private int _frame;

    private AudioChannel? _speech;

    [Params(1, 6)]
    public int Stage { get; set; }

    [Params(false, true)]
    public bool Ducking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.Host();
        GameBoot.StartAt(_host, Stage, 5);
        var level = GmStageGameLevel.Instance!;
        var player = level.KitLevelManager!.FirstPlayer!;
        player.Health!.Invulnerable = true;
        var enemies = level.GameSetting.EnemyRoot!.GetComponentsInChildren<GmStageActor>();
        for (var i = 0; i < 20; i++)
        {
            var at = enemies[i % enemies.Count].Transform.Position + new Vector3(0f, 3f + i / enemies.Count, 0f);
            var text = level.InstantiateTemplate(GmStageActor.HitHudTextPath, at, Quaternion.Identity, null)!;
            text.GetComponent<WorldText>()!.Text = "butterfly";
            level.StageObj.Add(text);
        }
        if (Ducking)
        {
            _speech = VSoundManager.Instance!.SceneObject.GetComponents<AudioChannel>().Single(c => c.Category == AudioCategory.Speech);
            // A looping main clip paused and resumed: the ducking works without a voice started or recorded per frame.
            _speech.Clip = _host.Engine.Resources.Load<AudioClip>("Sound/Etc/butterfly");
            _speech.Loop = true;
            _speech.Play();
        }
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameBoot.Dispose(_host);

    [Benchmark]
    public void LevelFrame() => Frame();

    private void Frame()
    {
        // The character runs right and left among the animals; the clock never runs out.
        var feed = _host.Input.Feed;
        if (_frame % 240 == 0)
        {
            feed.KeyUp(Key.Left);
            feed.KeyDown(Key.Right);
        }
        else if (_frame % 240 == 120)
        {
            feed.KeyUp(Key.Right);
            feed.KeyDown(Key.Left);
        }
        if (_speech is not null && _frame % 30 == 0)
        {
            if (_frame % 60 == 0)
            {
                _speech.UnPause();
            }
            else
            {
                _speech.Pause();
            }
        }
        _frame++;
        GmNetDataCenter.GameTimer = 1000f;
        _host.Engine.Step(1.0 / 60.0);
    }
}

/// <summary>
/// One frame in which a hit lands on a fresh animal that survives it: the word is spoken, the hit
/// sound plays, the word text is made and its three tweens start. Each hit is measured alone, on
/// an animal of its own, because an animal keeps every word text of its hits.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(40)]
public class GameHitBench
{
    private HeadlessHost _host = null!;
    private Template _bunny = null!;
    private Health? _target;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.Host();
        GameBoot.StartAt(_host, 1, 5);
        _bunny = _host.Engine.Resources.Load<Template>("03. Actors/Bunny")!;
        for (var i = 0; i < 3; i++)
        {
            IterationSetup();
            HitFrame();
        }
    }

    [IterationSetup]
    public void IterationSetup()
    {
        // The animal of the last hit goes, so the level keeps its eight animals and one more.
        if (_target is { IsAlive: true })
        {
            SceneObject.Destroy(_target.SceneObject);
        }
        var level = GmStageGameLevel.Instance!;
        var enemy = _bunny.Instantiate(new Vector3(20f, 2f, 0f), Quaternion.Identity, level.GameSetting.EnemyRoot!.Transform).GetComponent<GmStageActor>()!;
        enemy.Setting.DropItem = "butterfly";
        enemy.Setting.KoreanWordSound = "나비";
        _target = enemy.GetComponent<Health>()!;
        _target.MaximumHealth = 100;
        _target.Heal(100);
        for (var i = 0; i < 5; i++)
        {
            _host.Engine.Step(1.0 / 60.0);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameBoot.Dispose(_host);

    [Benchmark]
    public void HitFrame()
    {
        _target!.Damage(1);
        GmNetDataCenter.GameTimer = 1000f;
        _host.Engine.Step(1.0 / 60.0);
    }
}

/// <summary>
/// Opening a level: instantiating its template and the shared template, drawing its words (or,
/// with <see cref="Review"/>, handing out twenty due words taken from the table), then the frame
/// that removes the previous one.
/// </summary>
[MemoryDiagnoser]
public class GameOpenLevelBench
{
    private HeadlessHost _host = null!;

    [Params(1, 6)]
    public int Stage { get; set; }

    [Params(false, true)]
    public bool Review { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.Host();
        GameBoot.StartAt(_host, Stage, 5);
        if (Review)
        {
            GmNetDataCenter.ReviewWords = [.. GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values
                .OfType<GmDataInfo_QuestTable>().Select(w => w.EnglishWord!).Distinct().Take(20)];
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameBoot.Dispose(_host);

    [Benchmark]
    public void OpenLevel()
    {
        GmScene_MainGame.Instance!.OpenLevel(Stage, 5);
        _host.Engine.Step(1.0 / 60.0);
    }
}

/// <summary>Boot, warm: a new engine loads the game scene and steps until level 1-1 is playing (the desktop's start).</summary>
[MemoryDiagnoser]
public class GameBootBench
{
    [Benchmark]
    public int BootToFirstInteractiveFrame()
    {
        var host = GameBoot.Host();
        var frames = GameBoot.StartAt(host, 1, 1);
        GameBoot.Dispose(host);
        return frames;
    }
}

internal static class GameBoot
{
    public static HeadlessHost Host()
    {
        ResetStatics();
        EngineLog.SetSinks();
        var host = new HeadlessHost(ContentRoot());
        host.Engine.Time.FixedDeltaTime = 1f / 60f;
        GmGameTypes.Register(host.Engine);
        VEngineContextUtil.Install(host.Engine);
        return host;
    }

    /// <summary>Loads the scene with the root set to start in the level, and steps until it plays; the frames it took.</summary>
    public static int StartAt(HeadlessHost host, int stage, int level)
    {
        host.LoadScene("Scenes/Game");
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = level;
        GmRoot.Instance!.GameSetting.StartScene = "GmScene_MainGame";
        var frames = 0;
        while (GmNetDataCenter.GameState != eGameState.Playing)
        {
            // The pupil leaves the help book and the tutorial as soon as they show.
            if (GmWindow_MainGame.Instance is { } window && window.TutorialWindow.WindowRoot is { ActiveInHierarchy: true })
            {
                window.OnClick_CloseHelpPopup();
                window.OnClick_TutorialPopup();
            }
            host.Engine.Step(1.0 / 60.0);
            if (++frames > 600)
            {
                throw new InvalidOperationException("The level did not start.");
            }
        }
        return frames;
    }

    public static void Dispose(HeadlessHost host)
    {
        host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        GmStatics.Reset();
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("No repository root above the benchmark.");
    }
}
