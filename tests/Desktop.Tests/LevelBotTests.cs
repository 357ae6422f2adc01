using Velnix;
using Velnix.Wordvale;
using Xunit.Abstractions;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The level bot, the pilot of the end-to-end tests, plays every shipped level from the game's
/// scene through key presses; each must be cleared within 70 % of its time, so a pupil has room
/// to spare. The clear times are printed for the levels' guide.
/// </summary>
[Collection(AudioOutputCollection.Name)]
public sealed class LevelBotTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = Start();

    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        for (var stage = 1; stage <= 6; stage++)
        {
            for (var level = 1; level <= 5; level++)
            {
                data.Add(stage, level);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_clears_the_level_within_seventy_percent_of_its_time(int stage, int number)
    {
        _host.LoadScene("Scenes/Game");
        _host.Step();
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = number;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        GameScene.StartByKeys(_host);
        var level = GmStageGameLevel.Instance!;
        var animals = level.GameSetting.EnemyRoot!.Transform.ChildCount;
        var allowed = level.GameSetting.GameTime * 0.7f;

        var keys = new GameEndToEndTests.PilotKeys(_host.Input.Feed);
        var pilot = new GamePilot();
        _host.BeforeFrame += _ => keys.Apply(GmNetDataCenter.GameState == eGameState.Playing ? pilot.Decide(level, _host.FrameSeconds) : default);
        _host.RunUntil(() => GmNetDataCenter.GameState == eGameState.Result || level.GameSetting.GameTime - GmNetDataCenter.GameTimer > allowed,
            maxFrames: (int)(level.GameSetting.GameTime * 60f) + 120);

        var took = level.GameSetting.GameTime - GmNetDataCenter.GameTimer;
        var player = level.KitLevelManager!.FirstPlayer!;
        output.WriteLine($"level {stage}-{number}: {animals} animals, cleared in {took:0.0} s of {level.GameSetting.GameTime:0} s");
        Assert.True(GmNetDataCenter.GameState == eGameState.Result && GmWindow_MainGame.Instance!.LastResultClear == true && took <= allowed,
            $"Level {stage}-{number} not cleared within {allowed:0} s (took {took:0.0} s): {string.Join(", ", level.GameSetting.ItemsToFind.Select(i => $"{i.ItemName} {i.FoundItemCount}/{i.ItemCount}"))}; player at {player.Transform.Position}, health {player.Health!.CurrentHealth}.");
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.SetSinks();
        GameScene.ResetStatics();
    }

    private static HeadlessHost Start()
    {
        var host = GameScene.NewHost(new MemoryLogSink());
        host.Engine.Time.FixedDeltaTime = 1f / 60f;
        return host;
    }
}
