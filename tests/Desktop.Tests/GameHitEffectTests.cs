using Velnix;
using Velnix.Wordvale;
using Wordvale.Kit;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The shipped animals' hurt clips call for the hit effect: every hit, the death blow included,
/// shows one spark where the animal stands, and the spark removes itself once it has played.
/// </summary>
[Collection(AudioOutputCollection.Name)]
public sealed class GameHitEffectTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _log = new();

    public GameHitEffectTests()
    {
        _host = GameScene.NewHost(_log);
        _host.LoadScene("Scenes/Game");
        _host.Step();
        GmNetDataCenter.Stage = 1;
        GmNetDataCenter.GameLevel = 1;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        GameScene.StartByKeys(_host);
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.SetSinks();
        GameScene.ResetStatics();
    }

    private List<SceneObject> Sparks() =>
        [.. _host.Engine.FindObjectsOfType<SpriteAnimator>().Select(a => a.SceneObject).Where(o => o.Name == "HitSpark")];

    [Theory]
    [InlineData("Bear")]
    [InlineData("Bunny")]
    [InlineData("Chick")]
    [InlineData("Frog")]
    [InlineData("Piggy")]
    public void Each_hit_shows_one_spark_at_the_animal_which_then_goes(string kind)
    {
        var level = GmStageGameLevel.Instance!;
        var enemy = level.InstantiateTemplate("03. Actors/" + kind, new Vector3(6f, 1f, 0f), Quaternion.Identity, level.GameSetting.EnemyRoot!.Transform)!;
        var health = enemy.GetComponent<Health>()!;
        var maximum = health.MaximumHealth;
        _host.Step();
        Assert.Empty(Sparks());

        // Hits until the animal is gone, far enough apart for the hurt picture to end in between.
        var hits = 0;
        while (enemy.IsAlive)
        {
            var at = enemy.Transform.Position;
            Assert.True(health.Damage(1), $"hit {hits + 1} of {kind} did not land");
            hits++;

            var spark = Assert.Single(Sparks());
            Assert.Equal(at, spark.Transform.Position);
            _host.Step();
            Assert.Single(Sparks());
            _host.Step(60);
            Assert.Empty(Sparks());
        }

        Assert.Equal(maximum, hits);
        Assert.DoesNotContain(_log.Entries, e => e.Severity == LogSeverity.Error);
    }
}
