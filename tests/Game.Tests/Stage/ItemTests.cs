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
        for (var frame = 0; frame < 6; frame++)
        {
            Player.Position = item.Transform.Position;
            _game.Host.Step();
        }

        Assert.False(item.IsAlive);
        Assert.Equal(1, _game.Level.GameSetting.ItemsToFind[0].FoundItemCount);
        Assert.Single(_game.Log.Entries, e => e.Message.StartsWith("[GmStageGameLevel] OnPickupItem:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_enemy_touching_an_item_does_not_collect_it()
    {
        var frog = _game.Enemies[1];
        var item = Drop(_game.Enemies[0]);
        frog.Transform.Position = item.Transform.Position;

        _game.Host.Step(90);

        Assert.True(item.IsAlive);
        Assert.Equal(0, _game.Level.GameSetting.ItemsToFind.Sum(i => i.FoundItemCount));
    }
}
