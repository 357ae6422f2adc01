/*
 * Checks what the main game window shows: the item rows, the timer, the result popup and the size
 * of the list, along with the reports sent when a level ends. Tests bring a level to its end by a
 * pickup, a timer set close to zero or the player's death, then step frames until the delayed
 * popup appears. Results are read from the window's own objects, by path for texts inside the
 * popup. The list size tests build a fixture per case, since each case needs its own words.
 */
using Wordvale.Engine.UI;
using Wordvale.Kit;

namespace Velnix.Wordvale.Tests.Stage;

[Collection(GameStatics.Name)]
public sealed class MainGameWindowTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searches the scene on each read, so it gives the rows that exist at that moment; a test that
    /// needs several rows from one state keeps the list in a local.
    /// </summary>
    private List<GmListItem_Item> Rows => _game.Window.ItemWindow.ListItemRoot!.SceneObject.GetComponentsInChildren<GmListItem_Item>();

    [Fact]
    public void Rows_show_word_meaning_count_and_icon_and_turn_green_when_complete()
    {
        // Frog comes first and carries 2, so both apple pickups go to its row, while Bunny shares
        // the word and stays at 0/1.
        _game.WriteLevel(1, 1, ["Frog", "Bunny", "Frog"]);
        _game.Boot();
        var level = _game.Play();

        level.OnPickupItem("apple");
        level.OnPickupItem("apple");
        _game.Host.Step();

        var rows = Rows;
        Assert.Equal(2, rows.Count);
        var (frog, bunny) = (rows[0].Setting, rows[1].Setting);
        Assert.Equal(("apple", "사과", "2/2"), (frog.Word!.Value, frog.Word_Korean!.Value, frog.Count!.Value));
        var green = new Color(0f, 1f, 0f, 1f);
        Assert.Equal([green, green, green], new[] { frog.Word.Color, frog.Word_Korean.Color, frog.Count.Color });
        Assert.Equal("0/1", bunny.Count!.Value);
        Assert.NotEqual(green, bunny.Word!.Color);
        Assert.Equal("Frog", frog.Icon!.Sprite!.Name);
        // A kind without a picture leaves the icon's sprite null, and its row is still shown.
        Assert.Null(bunny.Icon!.Sprite);
    }

    [Fact]
    public void Initialize_lists_the_level_it_is_handed()
    {
        _game.WriteLevel(1, 1, ["Frog", "Bunny"]);
        _game.Boot();
        var level = _game.Play(start: false);
        // With the static instance cleared, the rows can only come from the level passed to
        // Initialize.
        GmStageGameLevel.Instance = null;

        _game.Window.Initialize(level);

        Assert.Equal(level.GameSetting.ItemsToFind.Select(e => e.ItemName), Rows.Select(r => r.Setting.Word!.Value));
        Assert.Equal(2, Rows.Count);
    }

    [Fact]
    public void The_timer_shows_whole_minutes_and_two_digit_seconds_left()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        _game.Play(start: false);
        // A text of the test's own stands in for the window's timer, so its value can be read
        // directly.
        var timer = _game.Window.Information.Timer = new SceneObject("Timer").AddComponent<Text>();

        // Fractions are cut, not rounded: 125.7 becomes 125 s, shown as 2 : 05, and 59.99 stays at
        // 0 : 59. Seconds are padded to two digits, minutes are not.
        foreach (var (left, shown) in new[] { (125.7f, "2 : 05"), (59.99f, "0 : 59"), (60f, "1 : 00"), (9f, "0 : 09"), (0.4f, "0 : 00"), (600.5f, "10 : 00"), (61f, "1 : 01") })
        {
            GmNetDataCenter.GameTimer = left;
            _game.Window.updateBaseInformation();
            Assert.True(shown == timer.Value, $"{left} s left shows '{timer.Value}'");
        }
    }

    [Fact]
    public void The_result_shows_success_score_play_time_and_level_two_seconds_later()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        var level = _game.Play();
        // The popup shows time used, not time left: 90 - 37.4 is 52.6, which is cut to 0 : 52.
        GmNetDataCenter.GameTimer = 37.4f;
        GmNetDataCenter.Score = 450;
        level.OnPickupItem("apple");
        _game.Host.Step();
        var popup = _game.Window.Popup_Result.Root!;

        Assert.False(popup.ActiveSelf);
        // The two-second delay ends between 115 and 125 frames, so the popup is checked shortly
        // before and shortly after it.
        _game.Host.Step(115);
        Assert.False(popup.ActiveSelf);
        _game.Host.Step(10);

        Assert.True(popup.ActiveSelf);
        Assert.True(PauseFacility.Of(_game.Engine).IsPaused);
        Assert.Equal((true, false), (popup.Find("bg/Top/Success")!.ActiveSelf, popup.Find("bg/Top/Fail")!.ActiveSelf));
        Assert.Equal(("450", "0 : 52", "1-1"), (Value(popup, "ScoreBox/Value_Score"), Value(popup, "Playtime/Value_Time"), Value(popup, "NowStage/Value_Stage")));
    }

    /// <summary>
    /// A pupil's finished level leaves two reports in this order, and a guest's leaves none.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "game/prog/save", "game/prog/words" })]
    [InlineData(true, new string[0])]
    public void The_end_of_a_level_reports_the_attempt_and_its_words_for_a_pupil_and_nothing_for_a_guest(bool guest, string[] reports)
    {
        // Nothing listens on the discard port: the reports stay in the outbox to be looked at.
        NetworkManager.SetServerUrl("http://127.0.0.1:9");
        NetworkManager.OutboxFolder = _game.Root;
        NetworkManager.userNo = "12";
        NetworkManager.isGuestLogin = guest;
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        _game.Play();
        // The time runs out on the first of the five frames, so the level ends as a failure
        // without any pickup.
        GmNetDataCenter.GameTimer = 0.01f;
        _game.Host.Step(5);

        // Play time reports are filtered out, because only those for the attempt and its words are
        // under test.
        Assert.Equal(reports, NetworkManager.Outbox.Paths.Where(p => p != NetworkOutbox.PlayTimePath));
    }

    [Fact]
    public void A_time_out_shows_failure_with_the_whole_time_and_next_opens_the_next_level()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.WriteLevel(1, 2, ["Frog"]);
        _game.Boot();
        _game.Play();
        GmNetDataCenter.GameTimer = 0.01f;
        // One frame ends the level and the rest outlast the two-second delay. The timer stands at
        // 0, so the time used is the full 90 s, shown as 1 : 30.
        _game.Host.Step(130);
        var popup = _game.Window.Popup_Result.Root!;
        Assert.Equal((false, true, "1 : 30"), (popup.Find("bg/Top/Success")!.ActiveSelf, popup.Find("bg/Top/Fail")!.ActiveSelf, Value(popup, "Playtime/Value_Time")));
        Assert.Equal(GmWindow_MainGame.FailReasonTime, Reason(popup));

        _game.Window.OnClickResult_NextLevel();
        _game.Host.Step(2);
        // The next level opens paused, and play begins only once its tutorial is dismissed.
        Assert.Equal((2, eGameState.Pause), (GmNetDataCenter.GameLevel, GmNetDataCenter.GameState));
        _game.DismissTutorial();

        Assert.False(popup.ActiveSelf);
        Assert.Equal(eGameState.Playing, GmNetDataCenter.GameState);
        Assert.Equal("Frog", Assert.Single(_game.Level.GameSetting.ItemsToFind).EnemyName);
    }

    [Fact]
    public void The_live_health_ends_the_level_in_play_once_and_no_health_text_can()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.WriteLevel(1, 2, ["Frog"]);
        _game.Boot();
        _game.Play();
        var hp = SceneObject.CreateUI("Hp", _game.Window.Transform).AddComponent<Text>();
        _game.Window.Information.Hp = hp;
        // Counts OnPauseGame posts. The expected 0 at the end shows that a death, unlike a clear
        // or a time-out, finishes the level without that event.
        var pausePosts = 0;
        VEventHandler.RegisterEvent(GmBase.OnPauseGame, new Action(() => pausePosts++));

        // A text left at 0/3 or in another form is not the health: play goes on.
        foreach (var text in new[] { "0/3", "lots", "" })
        {
            hp.Value = text;
            _game.Host.Step();
        }
        Assert.Equal((eGameState.Playing, 0), (GmNetDataCenter.GameState, _game.Window.ResultCount));

        // The level must end through the player's Health component, whatever the text shows.
        _game.Level.KitLevelManager!.FirstPlayer!.GetComponent<Health>()!.Kill();
        _game.Host.Step();
        // The timer would now run out as well. ResultCount staying at 1 shows that a finished
        // level is not ended a second time.
        GmNetDataCenter.GameTimer = 0.01f;
        _game.Host.Step(3);
        Assert.Equal((false, 1, 0), (_game.Window.LastResultClear, _game.Window.ResultCount, pausePosts));
        Assert.Equal(GmWindow_MainGame.FailReasonHearts, Reason(_game.Window.Popup_Result.Root!));
        hp.Value = "0/3";
        // The text is still parsed, 0/3 giving 0, but that number does not decide the end of the
        // level.
        Assert.Equal(0, _game.Window.GetHpTostring());
    }

    /// <summary>
    /// The null-forgiving operators make an absent node or text stop the test with an exception
    /// instead of comparing an empty value.
    /// </summary>
    private static string Reason(SceneObject popup) => popup.Find("bg/Top/Fail/Reason")!.GetComponent<Text>()!.Value;

    private static string Value(SceneObject popup, string path) => popup.Find("bg/Mid/TextGroup/" + path)!.GetComponent<Text>()!.Value;
}

[Collection(GameStatics.Name)]
public sealed class ItemListSizeTests
{
    /// <summary>
    /// Height is 135 per row with at least one and at most four rows: 0 kinds give 135, 2 give 270
    /// and 6 are held at 540. In these cases y is 315 plus half the height, for example 315 + 135 =
    /// 450.
    /// </summary>
    public static TheoryData<string[], float, float> Sizes => new()
    {
        // kinds (one entry each), y, height: the rows of the level the window was shown for
        { [], 382.5f, 135f },
        { ["Bunny", "Frog"], 450f, 270f },
        { ["Bunny", "Frog", "Bunny", "Frog", "Bunny", "Frog"], 585f, 540f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_list_is_sized_for_its_rows_up_to_four(string[] kinds, float y, float height)
    {
        // Each enemy its own word, so each is its own entry.
        var words = kinds.Select((_, i) => Data.WordFixtures.Word(i + 1, 3, $"word{i}", $"뜻{i}")).ToArray();
        // An empty word table would open no level at all, so the case without kinds takes the
        // fixture's default word.
        using var game = words.Length > 0 ? new GameFixture(words) : new GameFixture();
        game.WriteLevel(1, 1, kinds);
        game.Boot();
        // Must be in place before Play, because the enemies' words are drawn while the level
        // opens.
        GmDataInfoManager.s_random = new SequenceRandom(kinds.Length);

        game.Play();

        var scroll = game.Window.ItemWindow.ScrollItemRoot!.RectTransform!;
        Assert.Equal(new Vector2(264f, y), scroll.AnchoredPosition);
        Assert.Equal(new Vector2(480f, height), scroll.SizeDelta);
    }

    /// <summary>Draws keys 1, 2, 3 … in turn, so each enemy gets the next word.</summary>
    private sealed class SequenceRandom(int count) : Random
    {
        private int _next;

        /// <summary>
        /// Ignores the requested range and cycles through 1 to count: with a count of 2 it gives 1,
        /// 2, 1. These are the keys given to the words above. The count is the divisor, so it must
        /// be above 0 by the time a draw is made.
        /// </summary>
        public override int Next(int minValue, int maxValue) => _next++ % count + 1;
    }
}
