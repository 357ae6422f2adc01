/*
 * Follows a dropped item from an enemy's death to its pickup: its flight, the half second before
 * it can be collected, who may collect it, and what is spoken then. Items come from killing
 * enemies through Health, and the player is moved by setting its position, so no input or walking
 * is involved. ItemTests uses the default words; PickupSpeechTests passes two words whose clips
 * all exist and plays a level until it counts as cleared.
 */
using Velnix.Wordvale.Tests.Data;
using Wordvale.Kit;

namespace Velnix.Wordvale.Tests.Stage;

[Collection(GameStatics.Name)]
public sealed class ItemTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ItemTests()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog"]);
        _game.Boot();
        _game.Play();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Kills the enemy in one blow and takes the last item in the level's object list. No frame
    /// runs in between, so the item is still where it appeared; without a drop, Last throws.
    /// </summary>
    private GmStageItem Drop(GmStageActor enemy)
    {
        enemy.GetComponent<Health>()!.Damage(2);
        return _game.Level.StageObj.Select(o => o.GetComponent<GmStageItem>()).Last(i => i is not null)!;
    }

    private Transform Player => _game.Level.MainActor!.Transform;

    [Fact]
    public void A_dropped_item_is_thrown_up_lands_and_rests_on_the_ground()
    {
        var item = Drop(_game.Enemies[0]);
        var start = item.Transform.Position.y;

        _game.Host.Step(10);
        Assert.True(item.Transform.Position.y > start, "thrown up");
        // Together with the first 10 this makes 180 frames, three seconds for the item to land and
        // settle.
        _game.Host.Step(170);

        Assert.Equal(0f, item.Transform.Position.y, 1);
        Assert.True(item.IsAlive);
    }

    [Fact]
    public void The_character_collects_an_item_only_after_half_a_second_and_only_once()
    {
        var item = Drop(_game.Enemies[0]);

        // The character follows the item wherever it flies.
        for (var frame = 0; frame < 28; frame++)
        {
            Player.Position = item.Transform.Position;
            _game.Host.Step();
        }
        Assert.True(item.IsAlive);
        Assert.False(item.IsArmed);
        // The first loop ends at 28 frames (0.47 s), just before the item is armed; these six
        // bring it to 34 (0.57 s), just after. The position is set before each step, so the two
        // overlap while the frame runs.
        for (var frame = 0; frame < 6; frame++)
        {
            Player.Position = item.Transform.Position;
            _game.Host.Step();
        }

        Assert.False(item.IsAlive);
        Assert.Equal(1, _game.Level.GameSetting.ItemsToFind[0].FoundItemCount);
        // The player stays on the item for the remaining frames, so a repeated pickup would log a
        // second line.
        Assert.Single(_game.Log.Entries, e => e.Message.StartsWith("[GmStageGameLevel] OnPickupItem:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_enemy_touching_an_item_does_not_collect_it()
    {
        var frog = _game.Enemies[1];
        var item = Drop(_game.Enemies[0]);
        frog.Transform.Position = item.Transform.Position;

        // 1.5 s is well past the arming time, so the item's survival is not owed to the delay.
        _game.Host.Step(90);

        Assert.True(item.IsAlive);
        Assert.Equal(0, _game.Level.GameSetting.ItemsToFind.Sum(i => i.FoundItemCount));
    }
}

[Collection(GameStatics.Name)]
public sealed class PickupSpeechTests : IDisposable
{
    /// <summary>
    /// Unlike the default second word, "pear" has clips for both the word and its meaning.
    /// </summary>
    private readonly GameFixture _game = new(WordFixtures.Word(1, 3, GameFixture.Word, GameFixture.Meaning), WordFixtures.Word(2, 3, "pear", "배"));

    public void Dispose() => _game.Dispose();

    // Each animal falls to its first hit, so no hit says a meaning; the character then walks
    // over every item as soon as it can be collected.
    private List<(string Clip, double Time)> ClearWithOneHitEach()
    {
        var level = _game.Play();
        foreach (var enemy in _game.Enemies)
        {
            enemy.GetComponent<Health>()!.Damage(2);
        }
        // Ends when the level is cleared, or after 240 frames (4 s), so a lost item fails the
        // assertion below instead of looping forever.
        for (var frame = 0; frame < 240 && !level.CheckGameClear(); frame++)
        {
            if (level.StageObj.Select(o => o.GetComponent<GmStageItem>()).FirstOrDefault(i => i is { IsAlive: true, IsArmed: true }) is { } item)
            {
                level.MainActor!.Transform.Position = item.Transform.Position;
            }
            _game.Host.Step();
        }
        Assert.True(level.CheckGameClear());
        // One more second lets the last pickup's meaning, which follows its word with a delay,
        // start.
        _game.Host.Step(60);
        return _game.Played();
    }

    [Fact]
    public void Every_collected_word_is_spoken_with_its_meaning_even_from_animals_that_fell_at_once()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog", "Bunny", "Frog"]);
        _game.Boot();

        var played = ClearWithOneHitEach().Select(p => p.Clip).Where(c => !c.EndsWith("Sfx_Hit", StringComparison.Ordinal)).ToList();

        var words = _game.Level.GameSetting.ItemsToFind.Select(i => (i.ItemName!, i.ItemName_Korean!)).ToList();
        Assert.NotEmpty(words);
        foreach (var (english, korean) in words)
        {
            // Each pickup says the word and then its meaning.
            var meaning = played.IndexOf("Sound/Etc/" + korean);
            // IndexOf gives -1 for a meaning never played, and 0 would mean that no word came
            // before it; both fail.
            Assert.True(meaning > 0, $"The meaning of '{english}' was never heard.");
            Assert.Equal("Sound/Etc/" + english, played[..meaning].Last(c => c == "Sound/Etc/" + english));
        }
        // Four enemies share two words, so repeated pickups of a word must speak again.
        Assert.Equal(4, played.Count(c => c is "Sound/Etc/사과" or "Sound/Etc/배"));
    }

    [Fact]
    public void With_speak_on_pickup_off_a_pickup_is_silent()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog"]);
        _game.Boot();
        // The root exists only after Boot, and the switch must be off before the first pickup.
        GmRoot.Instance!.GameSetting.SpeakOnPickup = false;

        var played = ClearWithOneHitEach();

        // Checks meanings alone, because the killing hit itself speaks the English word.
        Assert.DoesNotContain(played, p => p.Clip is "Sound/Etc/사과" or "Sound/Etc/배");
    }
}
