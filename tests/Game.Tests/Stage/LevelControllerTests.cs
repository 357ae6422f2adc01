/*
 * Plays levels through a GameFixture and checks how a level hands out words, counts pickups, runs
 * its clock and ends, and what happens when no level can open. A test writes level templates
 * first, then calls Boot, then Play, and advances frames with Host.Step before it reads the
 * outcome. The game keeps its state in statics such as GmNetDataCenter and VScene, so the classes
 * share one xUnit collection, which keeps them from running in parallel. The later two classes
 * differ only in the word table given to the fixture, which leaves the played grade without words
 * or the table empty.
 */
using Wordvale.Kit;
using Velnix.Wordvale.Tests.Data;

namespace Velnix.Wordvale.Tests.Stage;

[Collection(GameStatics.Name)]
public sealed class LevelControllerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private int _pausePosts;

    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at 0. The field initializer
    /// has already created the fixture when this registration runs.
    /// </summary>
    public LevelControllerTests() => VEventHandler.RegisterEvent(GmBase.OnPauseGame, new Action(() => _pausePosts++));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Booting_changes_to_the_lobby_with_the_start_up_play_state()
    {
        _game.Boot();

        Assert.Equal("GmScene_Lobby", VScene.Current!.Name);
        // The tuple reads grade 3, stage 0, level 1, score 0, timer 0 and a paused game. Later
        // tests rely on that grade when they expect errors naming grade 3.
        Assert.Equal((3, 0, 1, 0, 0f, eGameState.Pause),
            (GmNetDataCenter.Grade, GmNetDataCenter.Stage, GmNetDataCenter.GameLevel, GmNetDataCenter.Score, GmNetDataCenter.GameTimer, GmNetDataCenter.GameState));
        Assert.Equal(eAssetType.EngineResources, VAssetManager.DefaultAssetType);
        Assert.Equal("Sound/Etc", VSoundManager.EffectBasePath);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Each_enemy_gets_a_word_of_the_grade_and_entries_count_per_word_and_kind()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog", "Bunny"]);
        _game.Boot();

        var level = _game.Play();

        // The fixture's default table yields one word, so the three enemies carry the same one,
        // and only their kinds can split the entries below.
        Assert.All(_game.Enemies, e => Assert.Equal((GameFixture.Word, GameFixture.Meaning), (e.Setting.DropItem, e.Setting.KoreanWordSound)));
        // Entries are keyed by word and kind together: Bunny, Frog, Bunny gives apple/Bunny with 2
        // and apple/Frog with 1, in order of first appearance.
        Assert.Equal([("apple", "사과", "Bunny", 2, 0), ("apple", "사과", "Frog", 1, 0)],
            level.GameSetting.ItemsToFind.Select(i => (i.ItemName, i.ItemName_Korean, i.EnemyName, i.ItemCount, i.FoundItemCount)));
        Assert.NotNull(level.MainActor);
        // Comparing to one decimal place leaves room for the little time that starting the level
        // may use up.
        Assert.Equal(90f, GmNetDataCenter.GameTimer, 1);
    }

    [Fact]
    public void Pickups_of_one_word_fill_the_entries_of_both_kinds_so_the_level_can_be_cleared()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog", "Bunny"]);
        _game.Boot();
        var level = _game.Play();

        // A pickup names only the word, not the kind. The first two apples fill the Bunny entry to
        // 2 of 2, and the third moves on to Frog. The pear matches no entry, so it changes no
        // count and is only logged.
        level.OnPickupItem("apple");
        level.OnPickupItem("apple");
        level.OnPickupItem("pear");
        Assert.Equal([2, 0], level.GameSetting.ItemsToFind.Select(i => i.FoundItemCount));
        Assert.False(level.CheckGameClear());
        level.OnPickupItem("apple");
        // The clear is acted on during a frame, not inside OnPickupItem, so a step is needed
        // before the result can be read.
        _game.Host.Step();

        Assert.Equal([2, 1], level.GameSetting.ItemsToFind.Select(i => i.FoundItemCount));
        Assert.True(_game.Log.Contains("[GmStageGameLevel] OnPickupItem:pear"));
        // A clear announces one result and posts OnPauseGame once.
        Assert.Equal((true, 1, 1), (_game.Window.LastResultClear, _game.Window.ResultCount, _pausePosts));
    }

    [Fact]
    public void The_words_report_has_each_word_once_found_only_when_every_kind_carrying_it_was_collected()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog", "Bunny"]);
        _game.Boot();
        var level = _game.Play();
        // Enemies 0 and 2 are the two Bunnies. Their hits add up to the 2 in the report, because
        // both carry apple, while the null hit adds nothing.
        _game.Enemies[0].OnHit();
        _game.Enemies[2].OnHit();
        level.RecordHit(null);

        level.OnPickupItem("apple");
        level.OnPickupItem("apple");
        // Two pickups complete Bunny at 2 of 2 but leave Frog at 0 of 1, so the shared word still
        // counts as not found.
        Assert.Equal([new LevelWord("apple", false, 2)], level.WordOutcomes());
        level.OnPickupItem("apple");
        Assert.Equal([new LevelWord("apple", true, 2)], level.WordOutcomes());
    }

    [Fact]
    public void A_level_without_enemies_ends_as_cleared_once_play_starts()
    {
        // With no enemies there is nothing to find, so the clear condition holds from the start
        // and only the paused state delays the end.
        _game.WriteLevel(1, 1, []);
        _game.Boot();
        _game.Play(start: false);

        // The tutorial holds the clock: nothing ends until the pupil dismisses it.
        _game.Host.Step(30);
        Assert.Equal((eGameState.Pause, 0), (GmNetDataCenter.GameState, _pausePosts));
        _game.DismissTutorial();
        _game.Host.Step();

        Assert.Equal(eGameState.Result, GmNetDataCenter.GameState);
        Assert.Equal((true, 1, 1), (_game.Window.LastResultClear, _game.Window.ResultCount, _pausePosts));
    }

    /// <summary>
    /// A clear is settled before the frame's time is taken off, so the first case keeps its 0.5 s.
    /// In the second, 0.5 - 0.6 would be -0.1 and the timer stops at 0. In the third, 10 - 0.6
    /// leaves 9.4.
    /// </summary>
    public static TheoryData<string, float, float, bool, float> Ends => new()
    {
        // case, time left, frame, found everything, timer after the frame
        { "clear and time-out in one frame count as a clear", 0.5f, 0.6f, true, 0.5f },
        { "a 0.6 s frame with 0.5 s left is a time-out", 0.5f, 0.6f, false, 0f },
        { "time left and items missing go on", 10f, 0.6f, false, 9.4f },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_level_ends_by_clear_or_time_out(string name, float left, float frame, bool found, float timerAfter)
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        var level = _game.Play();
        // Set after Play, since opening the level writes its own time into the timer.
        GmNetDataCenter.GameTimer = left;
        if (found)
        {
            // The count is written directly, so the clear condition is already true when the
            // single frame under test begins.
            level.GameSetting.ItemsToFind[0].FoundItemCount = 1;
        }

        _game.Host.Step(1, frame);

        // The expected end follows from the row: either everything was found or the timer reached
        // exactly 0.
        var ended = found || timerAfter == 0f;
        Assert.True(Math.Abs(timerAfter - GmNetDataCenter.GameTimer) < 1e-4, name);
        Assert.Equal(ended ? 1 : 0, _pausePosts);
        // While the level goes on no result has been given, so LastResultClear must still be null
        // rather than false.
        Assert.Equal(ended ? found : null, _game.Window.LastResultClear);
        // Further frames after the end must not produce a second result.
        _game.Host.Step(3);
        Assert.Equal(ended ? 1 : 0, _game.Window.ResultCount);
    }

    [Fact]
    public void While_paused_the_clock_stands_and_finding_everything_does_not_end_the_level()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        var level = _game.Play();
        // PauseLevel stops the clock without posting OnPauseGame, which is why the count can still
        // be 0 after the 30 frames.
        _game.MainGame.PauseLevel();
        var timer = GmNetDataCenter.GameTimer;

        level.OnPickupItem("apple");
        _game.Host.Step(30);

        Assert.Equal(timer, GmNetDataCenter.GameTimer);
        Assert.Equal(0, _pausePosts);
        _game.MainGame.PlayLevel();
        _game.Host.Step();
        Assert.Equal(1, _pausePosts);
        // Exact equality holds because the frame that detects the clear takes no time off the
        // timer.
        Assert.Equal(timer, GmNetDataCenter.GameTimer);
    }

    [Fact]
    public void The_result_shows_two_seconds_later_unless_another_level_opens_first()
    {
        // The empty first level clears on its first frame, which leaves a result waiting while the
        // second level is opened.
        _game.WriteLevel(1, 1, []);
        _game.WriteLevel(1, 2, ["Bunny"]);
        // An empty template is enough here, because the test reads only whether the popup's root
        // is active.
        _game.Write("Popup/Result.template", "{}");
        _game.Boot();
        _game.Play();
        _game.Host.Step();
        Assert.True(_game.Window.ResultPending);

        _game.MainGame.OpenNextLevel();
        // 180 frames go well past the two-second delay, so a result that had not been dropped
        // would have shown by now.
        _game.Host.Step(180);

        Assert.False(_game.Window.ResultPending);
        Assert.False(_game.Window.Popup_Result.Root!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_main_game_drops_a_waiting_result_and_un_pauses_the_kit()
    {
        _game.WriteLevel(1, 1, []);
        _game.Boot();
        _game.Play();
        // The kit has a pause of its own beside the game state, and leaving the scene has to
        // release that one too.
        PauseFacility.Of(_game.Engine).PauseWithoutMenu();

        GmRoot.Instance!.ChangeToLobby();

        // No frame is stepped after ChangeToLobby, so these effects must be complete when the call
        // returns.
        Assert.False(_game.Window.ResultPending);
        Assert.False(PauseFacility.Of(_game.Engine).IsPaused);
        Assert.False(_game.Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Enemies_without_the_enemy_behaviour_are_told_once_and_the_others_play_on()
    {
        // Rock and Stump are bare objects without the enemy behaviour. They share a single error
        // message and add nothing to the items to find, which leaves the Bunny's count of 1.
        _game.WriteLevel(1, 1, ["Bunny", """{ "name": "Rock", "position": [9, 0] }""", """{ "name": "Stump", "position": [12, 0] }"""]);
        _game.Boot();

        var level = _game.Play();

        var error = Assert.Single(_game.Errors);
        Assert.Contains("Rock, Stump", error);
        Assert.Equal(1, Assert.Single(level.GameSetting.ItemsToFind).ItemCount);
    }

    [Fact]
    public void Template_loads_are_cached_per_level_and_a_miss_is_tried_again()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        var level = _game.Play();

        Assert.Null(level.InstantiateTemplate("", Vector3.Zero, Quaternion.Identity, null));
        Assert.Equal(0, level.CachedTemplateCount);
        // The first load stores the template and the second must return the same instance, not an
        // equal copy.
        Assert.Same(level.LoadTemplate("04. Item/Item"), level.LoadTemplate("04. Item/Item"));
        // A miss must not be remembered as null, or the file written next would never be found by
        // this level.
        Assert.Null(level.LoadTemplate("Later/Thing"));
        _game.Write("Later/Thing.template", """{ "name": "Thing" }""");
        Assert.NotNull(level.InstantiateTemplate("Later/Thing", new Vector3(1, 2, 0), Quaternion.Identity, null));
        // The two cached entries are the item and the late template; neither failed request took a
        // place.
        Assert.Equal(2, level.CachedTemplateCount);
    }
}

[Collection(GameStatics.Name)]
public sealed class UnplayableLevelTests : IDisposable
{
    /// <summary>
    /// The only word belongs to grade 5, while the game boots with grade 3, so the table has
    /// content but none that this level can use.
    /// </summary>
    private readonly GameFixture _game = new(WordFixtures.Word(1, 5, "run", "달리다"));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_grade_without_words_opens_no_level_and_goes_back_to_the_lobby_on_the_next_frame()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog"]);
        _game.Boot();

        _game.Play(start: false);

        // Play itself reports the error but does not switch scenes; the return to the lobby needs
        // the next frame.
        Assert.Equal("GmScene_MainGame", VScene.Current!.Name);
        Assert.Contains(_game.Errors, e => e.Contains("grade 3", StringComparison.Ordinal));
        Assert.Null(_game.MainGame.GetGameLevel);
        _game.Host.Step();
        Assert.Equal("GmScene_Lobby", VScene.Current!.Name);
        // The error count is checked after the step as well, so going back must not report the
        // problem again.
        Assert.Single(_game.Errors);
    }

    [Fact]
    public void A_stage_without_a_template_names_the_path_and_goes_back_to_the_lobby()
    {
        _game.Boot();

        // No template is written for stage 0. The path in the message pads both numbers to two
        // digits, giving 00-01.
        _game.Play(stage: 0, level: 1, start: false);
        _game.Host.Step();

        Assert.Contains("02. Levels/GameLevel00-01", Assert.Single(_game.Errors));
        Assert.Equal("GmScene_Lobby", VScene.Current!.Name);
    }
}

[Collection(GameStatics.Name)]
public sealed class EmptyWordTableTests : IDisposable
{
    /// <summary>
    /// The cast types the empty collection as a table with no entries; calling the constructor
    /// without an argument would give the default word instead.
    /// </summary>
    private readonly GameFixture _game = new((IReadOnlyList<GmDataInfo_QuestTable>)[]);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_empty_word_table_opens_no_level_either()
    {
                // The level template exists, so only the lack of words can stop the level from
                // opening.
                _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();

        _game.Play(start: false);
        _game.Host.Step();

        Assert.Contains("grade 3", Assert.Single(_game.Errors));
        Assert.Equal("GmScene_Lobby", VScene.Current!.Name);
    }
}
