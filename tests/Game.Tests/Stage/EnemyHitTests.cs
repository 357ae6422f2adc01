/*
 * Drives the health of spawned enemies directly and checks what a hit or a death causes: spoken
 * clips, the floating word, score, dropped item and logged errors. The tests share one pattern:
 * write a level into the fixture's content folder, boot, play, apply damage, step a number of 1/60
 * s frames, then read the recorder, log and scene. Damage takes effect inside the call, while
 * delayed speech and word animation need frames. The three classes cover the complete content,
 * content with files removed, and real word clips of different lengths.
 */
using Wordvale.Testing;
using Wordvale.Kit;

namespace Velnix.Wordvale.Tests.Stage;

/// <summary>
/// The constructor runs again for each test, so Bunny begins with 2 health: one point of damage
/// wounds it and a second kills it.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class EnemyHitTests : IDisposable
{
    private readonly GameFixture _game = new();

    public EnemyHitTests()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog"]);
        _game.Boot();
        _game.Play();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looks the enemy up anew on each access, so tests that kill it keep the actor in a local
    /// first.
    /// </summary>
    private GmStageActor Bunny => _game.Enemies[0];

    private static Health HealthOf(GmStageActor enemy) => enemy.GetComponent<Health>()!;

    /// <summary>
    /// Clears the recorder before the damage, so the returned clips belong to this hit and the 60
    /// frames (one second) after it.
    /// </summary>
    private List<(string Clip, double Time)> Hit(GmStageActor enemy)
    {
        _game.Audio.Clear();
        HealthOf(enemy).Damage(1);
        _game.Host.Step(60);
        return _game.Played();
    }

    [Fact]
    public void A_hit_that_leaves_health_speaks_the_word_then_its_meaning_half_a_second_later()
    {
        var start = _game.Engine.Time.Time;
        _game.Audio.Clear();
        HealthOf(Bunny).Damage(1);
        // Both start inside the hit, in this order, before any frame runs.
        Assert.Equal(["Sound/Etc/apple", "Sound/Etc/Sfx_Hit"], _game.Played().Select(p => p.Clip));
        _game.Host.Step(60);
        var played = _game.Played();

        Assert.Equal(["Sound/Etc/apple", "Sound/Etc/Sfx_Hit", "Sound/Etc/사과"], played.Select(p => p.Clip));
        // Precision 1 compares rounded tenths, which absorbs the frame in which the wait runs out.
        Assert.Equal(0.5, played[2].Time - played[0].Time, 1);
        // The word must start within about one frame (1/60 s is roughly 0.017) of the hit.
        Assert.True(played[0].Time - start < 0.02);
        Assert.Single(Bunny.WordTexts);
        Assert.Equal(0, GmNetDataCenter.Score);
        Assert.DoesNotContain(_game.Level.StageObj, o => o.GetComponent<GmStageItem>() is not null);
        Assert.Same(Bunny, _game.Window.CurrenTarget);
    }

    [Fact]
    public void The_killing_hit_scores_once_drops_one_item_a_unit_up_and_says_no_meaning()
    {
        var bunny = Bunny;
        HealthOf(bunny).Damage(1);
        // A full second lets the first hit's meaning, due after half a second, play out; otherwise
        // it could land in the clips recorded for the killing hit.
        _game.Host.Step(60);

        var played = Hit(bunny);

        Assert.Equal(["Sound/Etc/apple", "Sound/Etc/Sfx_Hit"], played.Select(p => p.Clip));
        Assert.Equal(100, GmNetDataCenter.Score);
        Assert.False(bunny.IsAlive);
        var item = Assert.Single(_game.Level.StageObj, o => o.GetComponent<GmStageItem>() is not null);
        Assert.Equal("apple", item.GetComponent<GmStageItem>()!.Setting.ItemText!.Text);
        Assert.True(_game.Log.Contains("OnDeath"));
    }

    [Fact]
    public void The_item_appears_one_unit_above_the_enemy()
    {
        var bunny = Bunny;
        var at = bunny.Transform.Position;
        // Two points kill in one blow. No frame is stepped afterwards, because the item starts
        // flying as soon as physics runs.
        HealthOf(bunny).Damage(2);

        var item = Assert.Single(_game.Level.StageObj, o => o.GetComponent<GmStageItem>() is not null);
        Assert.Equal(at + new Vector3(0, 1, 0), item.Transform.Position);
    }

    [Fact]
    public void A_second_hit_moves_the_older_word_again_but_neither_regrows_nor_refades_it()
    {
        var bunny = Bunny;
        // Health goes 2, 3 after the heal, 2 after this hit and 1 after the next, so the enemy
        // survives both.
        HealthOf(bunny).MaximumHealth = 3;
        HealthOf(bunny).Heal(1);
        HealthOf(bunny).Damage(1);
        var first = bunny.WordTexts.First();
        var y0 = first.Transform.Position.y;
        Assert.Equal(bunny.Transform.Position.y + 3f, y0, 3);
        // 90 frames are 1.5 s, longer than the word's one-second animation, so the end values can
        // be read.
        _game.Host.Step(90);
        Assert.Equal(1f, first.Transform.LossyScale.x, 2);
        Assert.Equal(y0 + 1f, first.Transform.Position.y, 2);
        var label = first.GetComponent<WorldText>()!;
        var plate = first.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal((0f, 0f), (label.Alpha, plate.Color.a));

        HealthOf(bunny).Damage(1);
        _game.Host.Step(90);

        var second = bunny.WordTexts.Last();
        Assert.NotSame(first, second);
        Assert.Equal(1f, first.Transform.LossyScale.x, 2);
        // One unit from its own rise plus one from the second hit.
        Assert.Equal(y0 + 2f, first.Transform.Position.y, 2);
        Assert.Equal(1f, second.Transform.LossyScale.x, 2);
        Assert.Equal(0f, second.GetComponent<WorldText>()!.Alpha, 3);
    }

    [Fact]
    public void The_word_springs_up_and_stays_almost_opaque_for_most_of_its_second()
    {
        HealthOf(Bunny).Damage(1);
        var text = Bunny.WordTexts.First();

        _game.Host.Step(30);

        var label = text.GetComponent<WorldText>()!;
        Assert.True(label.Alpha > 0.9f, $"alpha {label.Alpha} at half a second");
        Assert.True(text.Transform.LossyScale.x > 0.9f, $"scale {text.Transform.LossyScale.x} at half a second");
        Assert.Equal("apple", label.Text);
    }
}

/// <summary>
/// Has no constructor, because the files must be gone before the test boots the game.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class MissingPieceTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Without_word_text_item_or_sound_a_death_still_scores_and_ends_the_enemy_with_one_line_each()
    {
        _game.Delete("05. Effect/HitHudText.template");
        _game.Delete("04. Item/Item.template");
        _game.Delete("Sound/Etc/사과.wav");
        _game.WriteLevel(1, 1, ["Bunny", "Frog"]);
        _game.Boot();
        _game.Play();
        // Keeps the actors in a list, so the assertions can still reach them after their deaths.
        var enemies = _game.Enemies;

        foreach (var enemy in enemies)
        {
            enemy.GetComponent<Health>()!.Damage(1);
            // 40 frames are about 0.67 s, past the half second at which the missing meaning clip
            // is asked for.
            _game.Host.Step(40);
            enemy.GetComponent<Health>()!.Damage(1);
            _game.Host.Step();
        }

        Assert.Equal(200, GmNetDataCenter.Score);
        Assert.All(enemies, e => Assert.False(e.IsAlive));
        // Two enemies run into the gaps, yet three errors are expected: one per missing file, not
        // one per attempt.
        Assert.Equal(3, _game.Errors.Count());
        Assert.Contains(_game.Errors, e => e.Contains("05. Effect/HitHudText", StringComparison.Ordinal));
        Assert.Contains(_game.Errors, e => e.Contains("04. Item/Item", StringComparison.Ordinal));
        Assert.Contains(_game.Errors, e => e.Contains("Sound/Etc/사과", StringComparison.Ordinal));
    }
}

/// <summary>The meaning after the shipped English clips: the shortest, one of middle length, the longest.</summary>
[Collection(GameStatics.Name)]
public sealed class MeaningTimingTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("eat")]
    [InlineData("water")]
    [InlineData("police officer")]
    public void The_meaning_starts_half_a_second_after_a_short_word_and_just_after_a_long_one_ends(string shipped)
    {
        // The .wav has to go, so that the extensionless path Sound/Etc/apple leads to the .ogg
        // written next.
        _game.Delete("Sound/Etc/apple.wav");
        _game.Write("Sound/Etc/apple.ogg", File.ReadAllBytes(RepositoryFolder.Of("content", "Sound", "Etc", shipped + ".ogg")));
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        _game.Play();
        var length = _game.Engine.Resources.Load<AudioClip>("Sound/Etc/apple")!.Length;

        _game.Audio.Clear();
        _game.Enemies[0].GetComponent<Health>()!.Damage(1);
        // The 1.5 s must cover the clip length plus 0.05 s and a frame; with a longer clip the
        // Single lookup of the meaning would throw.
        _game.Host.Step(90);

        var played = _game.Played();
        var word = played.Single(p => p.Clip == "Sound/Etc/apple").Time;
        var meaning = played.Single(p => p.Clip == "Sound/Etc/사과").Time;
        // Equals the larger of 0.5 and length + 0.05: a 0.4 s clip gives 0.5, a 0.8 s clip gives
        // 0.85, and both branches meet at 0.45.
        var expected = length > 0.45f ? length + 0.05 : 0.5;
        // Within the frame in which the wait runs out (1/60 s).
        Assert.InRange(meaning - word, expected - 1e-4, expected + 1 / 60.0 + 1e-4);
        Assert.True(meaning - word >= length + 0.05 - 1e-4 || length <= 0.45f, $"'{shipped}' ({length:0.000} s) overlaps its meaning");
    }
}
