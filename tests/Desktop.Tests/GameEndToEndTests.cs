using Wordvale.Demo;
using Velnix;
using Wordvale.Engine.Input;
using Velnix.Wordvale;
using Wordvale.Kit;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The shipped game scene played headless from boot to a cleared level 1-1, by a pilot whose
/// wishes reach the game only as key presses. The game's statics and the engine log are
/// process-wide, so these run in the one collection that runs alone.
/// </summary>
[Collection(AudioOutputCollection.Name)]
public sealed class GameEndToEndTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _log = new();
    private int _pausePosts;

    public GameEndToEndTests()
    {
        _host = GameScene.NewHost(_log);
        _host.Engine.Time.FixedDeltaTime = 1f / 60f;
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.SetSinks();
        GameScene.ResetStatics();
    }

    [Fact]
    public void Boot_open_level_one_walk_attack_every_animal_collect_every_item_and_clear_it()
    {
        _host.LoadScene("Scenes/Game");
        _host.Step();
        Assert.Equal("GmScene_Lobby", VScene.Current!.Name);
        VEventHandler.RegisterEvent(GmBase.OnPauseGame, new Action(() => _pausePosts++));

        // What the lobby does when a level is chosen.
        GmNetDataCenter.Stage = 1;
        GmNetDataCenter.GameLevel = 1;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        GameScene.StartByKeys(_host);
        var level = GmStageGameLevel.Instance!;
        var enemies = level.GameSetting.EnemyRoot!.GetComponentsInChildren<GmStageActor>();
        var words = enemies.Select(e => e.Setting.DropItem!).ToList();
        Assert.InRange(enemies.Count, 3, 8);
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);

        var keys = new PilotKeys(_host.Input.Feed);
        var pilot = new GamePilot();
        _host.BeforeFrame += _ => keys.Apply(GmNetDataCenter.GameState == eGameState.Playing ? pilot.Decide(level, _host.FrameSeconds) : default);
        var ended = _host.RunUntil(() => GmNetDataCenter.GameState == eGameState.Result, maxFrames: 60 * 90);

        Assert.True(ended, $"The level did not end: {string.Join(", ", level.GameSetting.ItemsToFind.Select(i => $"{i.ItemName} {i.FoundItemCount}/{i.ItemCount}"))}.");
        var window = GmWindow_MainGame.Instance!;
        Assert.Equal((true, 1, 1), (window.LastResultClear, window.ResultCount, _pausePosts));
        Assert.All(enemies, e => Assert.False(e.IsAlive));
        Assert.All(level.GameSetting.ItemsToFind, i => Assert.True(i.FoundItemCount >= i.ItemCount));
        Assert.True(GmNetDataCenter.Score > 0);
        // Each word was spoken where its clip exists, and every animal's own hit sound played.
        var started = _host.AudioRecorder.StartedClips.ToHashSet(StringComparer.Ordinal);
        foreach (var word in words.Where(w => _host.Engine.Resources.Load<AudioClip>("Sound/Etc/" + w) is not null))
        {
            Assert.Contains(word, started);
        }
        foreach (var kind in enemies.Select(e => e.Setting.EnemyName).Distinct())
        {
            Assert.Contains("Sfx_Hit_" + kind, started);
        }
        _host.Step(130);
        Assert.True(PauseFacility.Of(_host.Engine).IsPaused, "the result pauses the kit");

        // The result's "Next" button, clicked where it is drawn, opens level 1-2.
        var next = window.Popup_Result.Root!.Find("bg/Bottom/Next")!.RectTransform!.ScreenRect;
        _host.Input.Feed.Click(next.Center);
        GameScene.StartByKeys(_host);
        Assert.Equal((2, eGameState.Playing), (GmNetDataCenter.GameLevel, GmNetDataCenter.GameState));
        Assert.False(window.Popup_Result.Root.ActiveSelf);
        Assert.False(PauseFacility.Of(_host.Engine).IsPaused);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_level_of_stage_one_can_be_cleared_by_walking_jumping_and_swinging(int number)
    {
        _host.LoadScene("Scenes/Game");
        _host.Step();
        GmNetDataCenter.Stage = 1;
        GmNetDataCenter.GameLevel = number;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        GameScene.StartByKeys(_host);
        var level = GmStageGameLevel.Instance!;
        Assert.InRange(level.GameSetting.EnemyRoot!.Transform.ChildCount, 3, 8);

        var keys = new PilotKeys(_host.Input.Feed);
        var pilot = new GamePilot();
        _host.BeforeFrame += _ => keys.Apply(GmNetDataCenter.GameState == eGameState.Playing ? pilot.Decide(level, _host.FrameSeconds) : default);
        _host.RunUntil(() => GmNetDataCenter.GameState == eGameState.Result, maxFrames: 60 * 130);

        Assert.True(GmWindow_MainGame.Instance!.LastResultClear,
            $"Level 1-{number}: {string.Join(", ", level.GameSetting.ItemsToFind.Select(i => $"{i.ItemName} {i.FoundItemCount}/{i.ItemCount}"))}; player at {level.KitLevelManager!.FirstPlayer!.Transform.Position}, health {level.KitLevelManager.FirstPlayer.Health!.CurrentHealth}.");
    }

    /// <summary>Holds arrow keys and Space, and taps X, as a pupil's fingers would.</summary>
    internal sealed class PilotKeys(InputFeed feed)
    {
        private bool _left;
        private bool _right;
        private bool _down;
        private bool _jump;
        private bool _attack;

        public void Apply(PilotIntent intent)
        {
            Set(Key.Left, ref _left, intent.Move < 0f);
            Set(Key.Right, ref _right, intent.Move > 0f);
            Set(Key.Down, ref _down, intent.Down);
            // A new jump needs the key let go for a frame.
            Set(Key.Space, ref _jump, intent.JumpHeld && !(intent.JumpStarted && _jump));
            Set(Key.X, ref _attack, intent.Attack);
        }

        private void Set(Key key, ref bool held, bool want)
        {
            if (want == held)
            {
                return;
            }
            held = want;
            if (want)
            {
                feed.KeyDown(key);
            }
            else
            {
                feed.KeyUp(key);
            }
        }
    }
}

/// <summary>The shipped content and a clean slate of the framework's and game's statics.</summary>
internal static class GameScene
{
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }

    /// <summary>
    /// What a pupil does when a level opens, by keys through the event system: Esc leaves the help
    /// book (shown in the first level of a run), Tab selects the tutorial's start button and Enter
    /// presses it. Returns once the level plays.
    /// </summary>
    /// <summary>A headless engine on the shipped content that knows the game's types, after a clean slate, logging to <paramref name="log"/>.</summary>
    public static HeadlessHost NewHost(MemoryLogSink log)
    {
        ResetStatics();
        EngineLog.SetSinks(log);
        var host = new HeadlessHost(ContentRoot());
        GmGameTypes.Register(host.Engine);
        VEngineContextUtil.Install(host.Engine);
        return host;
    }

    public static void StartByKeys(HeadlessHost host)
    {
        var window = GmWindow_MainGame.Instance!;
        Assert.True(host.RunUntil(() => window.TutorialWindow.WindowRoot!.ActiveInHierarchy, 300), "the tutorial window did not show");
        if (window.Popup_Help.Root!.ActiveSelf)
        {
            host.Input.Feed.Tap(Key.Escape);
            host.Step();
        }
        host.Input.Feed.Tap(Key.Tab);
        host.Step();
        host.Input.Feed.Tap(Key.Enter);
        host.Step();
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);
    }

    public static void ResetStatics()
    {
        GmStatics.Reset();
    }
}
