using Wordvale.Demo;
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
        var level = Open(stage, number);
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

    /// <summary>
    /// A pupil who never swings: walks right, jumps at walls and at pits, and takes what the animals
    /// give. Every hit throws the pupil back and protects it for a while, so it walks on past each
    /// animal; it must last at least 20 s in the first level.
    /// </summary>
    [Fact]
    public void A_passive_pupil_lasts_at_least_twenty_seconds_in_the_first_level()
    {
        var level = Open(1, 1);
        var player = level.KitLevelManager!.FirstPlayer!;
        var grid = Wordvale.Kit.RouteGrid.FromLevel(level.SceneObject)!;
        var keys = new GameEndToEndTests.PilotKeys(_host.Input.Feed);
        var hits = new List<float>();
        player.Health!.OnHit += () => hits.Add(level.GameSetting.GameTime - GmNetDataCenter.GameTimer);
        _host.BeforeFrame += _ => keys.Apply(GmNetDataCenter.GameState == eGameState.Playing ? Passive(player, grid) : default);
        _host.RunUntil(() => GmNetDataCenter.GameState == eGameState.Result || player.Health.CurrentHealth <= 0, maxFrames: 60 * 60);

        var lasted = level.GameSetting.GameTime - GmNetDataCenter.GameTimer;
        output.WriteLine($"passive pupil in 1-1: {(player.Health.CurrentHealth > 0 ? "alive" : "out of hearts")} after {lasted:0.0} s, hit at {string.Join(", ", hits.Select(h => h.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} s");
        Assert.True(lasted >= 20f, $"A passive pupil lasted {lasted:0.0} s; hits at {string.Join(", ", hits)}.");
    }

    [Fact]
    public void A_fall_into_a_pit_of_a_shipped_level_costs_one_heart_and_the_clock_runs_on()
    {
        var level = Open(3, 2);
        var player = level.KitLevelManager!.FirstPlayer!;
        var start = player.Transform.Position;
        _host.Step(30);
        var clock = GmNetDataCenter.GameTimer;

        player.RespawnAt(new Vector2(start.x + 10f, -4f), revive: false);
        _host.Step(2);

        Assert.Equal(2, player.Health!.CurrentHealth);
        Assert.True(player.Health.IsInvulnerable);
        Assert.Equal(start.x, player.Transform.Position.x, 2);
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);
        Assert.True(GmNetDataCenter.GameTimer < clock, "the clock runs on");
    }

    // Right, and a full jump where a wall rises or the ground ends just ahead.
    private static PilotIntent Passive(Wordvale.Kit.Character player, Wordvale.Kit.RouteGrid grid)
    {
        var p = (Vector2)player.Transform.Position;
        var (x, y) = grid.CellOf(p + new Vector2(0f, 0.1f));
        var wall = grid.IsSolid(x + 1, y) || grid.IsSolid(x + 1, y + 1);
        var pit = grid[x + 1, y - 1] == Wordvale.Kit.RouteCell.Empty && grid[x, y - 1] != Wordvale.Kit.RouteCell.Empty;
        var grounded = player.Motor!.IsGrounded;
        var jump = grounded && (wall || pit);
        return new PilotIntent(1f, false, jump || !grounded && player.Motor.Velocity.y > 0f, jump, false);
    }

    private GmStageGameLevel Open(int stage, int number)
    {
        _host.LoadScene("Scenes/Game");
        _host.Step();
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = number;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        GameScene.StartByKeys(_host);
        return GmStageGameLevel.Instance!;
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
