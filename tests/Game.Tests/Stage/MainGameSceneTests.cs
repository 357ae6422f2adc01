/*
 * Checks how the main game scene replaces its level: next level, restart, leaving and returning,
 * with the music and enemy pace that go along. The constructor writes five levels of stage 1 and
 * boots, so a test starts at Play and adds templates only for other stages. Levels are swapped
 * through MainGame or by ChangeToLobby, and a frame is stepped before checking that old objects
 * are gone. Timer, score, stage and level number live in the static GmNetDataCenter, which tests
 * set directly to prepare a case.
 */
using Wordvale.Kit;
using Wordvale.Testing;

namespace Velnix.Wordvale.Tests.Stage;

[Collection(GameStatics.Name)]
public sealed class MainGameSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// Level n gets 60 + n seconds, from 61 to 65, so the timer alone tells which level was opened.
    /// There is no sixth template, which makes level 5 the last.
    /// </summary>
    public MainGameSceneTests()
    {
        for (var level = 1; level <= 5; level++)
        {
            _game.WriteLevel(1, level, ["Bunny"], gameTime: 60f + level);
        }
        _game.Boot();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_next_level_opens_in_place_with_a_fresh_score_and_its_own_time()
    {
        var fourth = _game.Play(1, 4);
        GmNetDataCenter.Score = 450;
        _game.Enemies[0].GetComponent<Health>()!.Damage(1);
        // ToList takes a snapshot, so the later check covers what the fourth level held whatever
        // becomes of its own list.
        var madeInFourth = _game.Level.StageObj.ToList();

        Assert.True(_game.MainGame.OpenNextLevel());
        _game.Host.Step();

        Assert.NotSame(fourth, _game.Level);
        Assert.False(fourth.IsAlive);
        Assert.All(madeInFourth, o => Assert.False(o.IsAlive));
        // 65 is 60 + 5, the fifth level's own time. It is still whole after a frame, so the clock
        // has not begun to run, and the score of 450 is back to 0.
        Assert.Equal((5, 0, 65f), (GmNetDataCenter.GameLevel, GmNetDataCenter.Score, GmNetDataCenter.GameTimer));
        Assert.Same(_game.Level, _game.MainGame.GetGameLevel);
    }

    [Fact]
    public void After_the_last_level_nothing_opens_and_the_level_number_stays_advanced()
    {
        var fifth = _game.Play(1, 5);

        // The number moves on to 6 before the template is found to be absent, and it is not put
        // back. The fifth level stays alive and current, so GameLevel and the open level disagree
        // from here on.
        Assert.False(_game.MainGame.OpenNextLevel());
        _game.Host.Step();

        Assert.True(_game.Log.Contains("Last Level"));
        Assert.Equal(6, GmNetDataCenter.GameLevel);
        Assert.Same(fifth, _game.MainGame.GetGameLevel);
        Assert.True(fifth.IsAlive);
    }

    [Fact]
    public void A_restart_builds_the_level_again_and_draws_its_words_anew()
    {
        var first = _game.Play(1, 2);
        // A value far from 62 shows that the restart reloads the time instead of carrying the old
        // timer over.
        GmNetDataCenter.GameTimer = 12f;

        _game.MainGame.RestartLevel();
        _game.Host.Step(2);

        Assert.False(first.IsAlive);
        Assert.Equal(2, GmNetDataCenter.GameLevel);
        // Level 2 has 62 s; the range allows for the two frames stepped since the restart.
        Assert.InRange(GmNetDataCenter.GameTimer, 61.9f, 62f);
        Assert.Equal("apple", Assert.Single(_game.Level.GameSetting.ItemsToFind).ItemName);
        Assert.NotNull(_game.Level.MainActor);
    }

    [Fact]
    public void Pause_then_play_leaves_the_clock_alone()
    {
        _game.Play(1, 1);
        var timer = GmNetDataCenter.GameTimer;

        _game.MainGame.PauseLevel();
        _game.MainGame.PlayLevel();

        Assert.Equal((eGameState.Playing, timer), (GmNetDataCenter.GameState, GmNetDataCenter.GameTimer));
    }

    [Fact]
    public void Leaving_removes_the_level_and_hides_the_window_and_coming_back_opens_it_again()
    {
        var level = _game.Play(1, 3);

        GmRoot.Instance!.ChangeToLobby();
        // The level and its actor count as gone only after a frame has passed.
        _game.Host.Step();

        Assert.False(level.IsAlive);
        Assert.False(_game.Window.SceneObject.ActiveSelf);
        Assert.Empty(_game.Engine.FindObjectsOfType<GmMainActor>());

        // The second visit must build a living level and show the same window again, although
        // leaving removed the one and hid the other.
        var again = _game.Play(1, 3);
        Assert.True(again.IsAlive);
        Assert.True(_game.Window.SceneObject.ActiveSelf);
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);
    }

    [Fact]
    public void A_later_stage_plays_its_own_music_the_same_stage_keeps_it_and_leaving_brings_back_the_main_loop()
    {
        _game.Write("Sound/BGM/BeachBGM.wav", TestWav.Tone(1f));
        _game.WriteLevel(3, 1, ["Bunny"]);
        _game.WriteLevel(3, 2, ["Bunny"]);
        // Drops the sounds recorded while booting, so the list below holds only what the scene
        // changes start.
        _game.Audio.Clear();

        _game.Play(3, 1);
        // Stage 3 is already playing its music, so moving from 3-1 to 3-2 must add no entry. The
        // four expected clips come from two changes alone, entering stage 3 and returning to the
        // lobby.
        _game.MainGame.OpenLevel(3, 2);
        _game.Host.Step();
        GmRoot.Instance!.ChangeToLobby();
        _game.Host.Step();

        var music = _game.Played().Select(p => p.Clip).Where(c => c.StartsWith("Sound/BGM/", StringComparison.Ordinal));
        // Each change starts the new loop and carries the old one on for its fade.
        Assert.Equal(["Sound/BGM/MainBGM", "Sound/BGM/BeachBGM", "Sound/BGM/BeachBGM", "Sound/BGM/MainBGM"], music);
    }

    [Fact]
    public void First_stage_animals_walk_slower_than_later_ones_and_a_restart_does_not_slow_them_again()
    {
        // The walk speed of 2 in the template is the base for the expected values below.
        _game.Write("Enemies/Walker.template", """
            {
              "name": "Walker", "layer": 11,
              "components": [
                { "type": "Rigidbody2D", "BodyType": "Kinematic" },
                { "type": "CharacterMotor2D" },
                { "type": "Health", "MaximumHealth": 2 },
                { "type": "CharacterHorizontalMovement", "WalkSpeed": 2 },
                { "type": "Character", "Type": "AI" },
                { "type": "GmStageActor", "Setting": { "EnemyName": "Bunny" } }
              ]
            }
            """);
        _game.WriteLevel(1, 1, ["Walker"]);
        _game.WriteLevel(2, 1, ["Walker"]);
        // Looks the enemy up on each call, because a restart replaces the enemies and a kept
        // reference would read the old one.
        float Speed() => _game.Enemies[0].GetComponent<CharacterHorizontalMovement>()!.WalkSpeed;

        _game.Play(1, 1);
        var first = Speed();
        _game.MainGame.RestartLevel();
        _game.Host.Step();
        var again = Speed();
        // RestartLevel takes the stage from GmNetDataCenter, so this turns the restart into
        // opening 2-1.
        GmNetDataCenter.Stage = 2;
        _game.MainGame.RestartLevel();
        _game.Host.Step();

        Assert.Equal(2f * GmAnimalPace.FirstStage, first, 4);
        // If the pace were applied to an already slowed value, the second reading would be 2 ×
        // FirstStage × FirstStage. Equality shows that the restart begins again from 2.
        Assert.Equal(first, again);
        Assert.Equal(2f, Speed());
    }
}
