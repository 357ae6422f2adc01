/*
 * Covers the review of missed words, first the box rule as plain calculations and then a guest's
 * whole loop in a running game. The constructor of `GuestReviewTests` sets the static folder,
 * clock and sign-in flags that `WordReview` and `NetworkManager` use, and must do so before a test
 * boots the game. A test then plays a level, settles it with `EndLevel`, moves the clock on and
 * returns through `ToLevelPopup`, after which the due list and the boxes show the result. Days
 * pass only when a test changes `_clock.Now`.
 */
using Velnix.Wordvale.Tests.Data;
using Velnix.Wordvale.Tests.Stage;
using Wordvale.Protocol;

namespace Velnix.Wordvale.Tests.Server;

public sealed class WordBoxRuleTests
{
    /// <summary>
    /// Found adds one up to 5 and missed gives 1 from anywhere. Boxes outside 1 to 5 are tolerated:
    /// 0 counts like the first box when found, and 9 goes back to 1 when missed.
    /// </summary>
    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(4, true, 5)]
    [InlineData(5, true, 5)]
    [InlineData(5, false, 1)]
    [InlineData(3, false, 1)]
    [InlineData(0, true, 2)]
    [InlineData(9, false, 1)]
    public void Found_moves_a_word_up_one_box_to_the_fifth_and_missed_sends_it_back_to_the_first(int box, bool found, int after) =>
        Assert.Equal(after, WordBoxRule.After(box, found));

    [Fact]
    public void A_word_is_due_one_two_four_eight_or_sixteen_days_after_its_last_level_by_its_box()
    {
        var played = new DateTimeOffset(2027, 1, 5, 9, 30, 0, TimeSpan.Zero);
        // The wait doubles with each box, so box 3 waits 4 days.
        Assert.Equal([1, 2, 4, 8, 16], Enumerable.Range(1, 5).Select(WordBoxRule.DaysInBox));
        // The wait runs from the moment of play, not by calendar day: one second short of four
        // days is too early, and the exact moment is due.
        Assert.False(WordBoxRule.IsDue(3, played, played.AddDays(4).AddSeconds(-1)));
        Assert.True(WordBoxRule.IsDue(3, played, played.AddDays(4)));
    }
}

/// <summary>
/// A guest's review loop in the game: a level with two words missed, the days passing on an
/// injected clock, the review button, the review level carrying the due words, and its clear
/// moving their boxes up.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class GuestReviewTests : IDisposable
{
    private readonly GameFixture _game = new(
        WordFixtures.Word(1, 3, "apple", "사과"), WordFixtures.Word(2, 3, "pear", "배"),
        WordFixtures.Word(3, 3, "plum", "자두"), WordFixtures.Word(4, 3, "fig", "무화과"), WordFixtures.Word(5, 4, "kiwi", "키위"));
    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-review-").FullName;
    private readonly ManualClock _clock = new(new DateTimeOffset(2027, 1, 5, 9, 0, 0, TimeSpan.Zero));

    public GuestReviewTests()
    {
        foreach (var word in new[] { "plum", "자두", "fig", "무화과" })
        {
            _game.Write($"Sound/Etc/{word}.wav", global::Wordvale.Testing.TestWav.Tone(0.4f));
        }
        // These are static, so they apply to whatever game the test boots next. With the guest
        // flags set, the boxes are kept in a file in this folder.
        WordReview.GuestFolder = _folder;
        NetworkManager.Clock = _clock;
        NetworkManager.isGuestLogin = true;
        NetworkManager.isLogin = true;
    }

    public void Dispose()
    {
        // The game is closed before the folder that its word file lives in is deleted.
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Built anew on each read, so it wraps the lobby window that exists at that moment, even after
    /// a level has been played in between.
    /// </summary>
    private GameObjectReview Lobby => new(GmWindow_Lobby.Instance!);

    private readonly record struct GameObjectReview(GmWindow_Lobby Window)
    {
        public bool ButtonShown => Window.LevelPopup.ReviewButton!.ActiveSelf;
    }

    /// <summary>
    /// Settles a level without playing it: each word gets its full count or none. If that does not
    /// clear the level, the timer is cut to 0.01 so that it runs out within the next frames. Both
    /// ways must end in the result state, and the words' boxes are up to date once it returns.
    /// </summary>
    private void EndLevel(Func<string, bool> find)
    {
        foreach (var entry in _game.Level.GameSetting.ItemsToFind)
        {
            entry.FoundItemCount = find(entry.ItemName!) ? entry.ItemCount : 0;
        }
        if (!_game.Level.CheckGameClear())
        {
            GmNetDataCenter.GameTimer = 0.01f;
        }
        _game.Host.Step(3);
        Assert.Equal(eGameState.Result, GmNetDataCenter.GameState);
    }

    /// <summary>
    /// The frames let the change to the lobby take effect before its window is used. Tests call
    /// this after moving the clock, since the due list and the review button are read once the
    /// popup is open.
    /// </summary>
    private void ToLevelPopup()
    {
        GmRoot.Instance!.ChangeToLobby();
        _game.Host.Step(2);
        GmWindow_Lobby.Instance!.OpenPopup(GmWindow_Lobby.ePopupType.Level);
    }

    [Fact]
    public void Two_missed_words_come_back_in_a_review_level_when_due_and_its_clear_moves_their_boxes_up()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog", "Bunny", "Frog", "Bunny", "Frog"]);
        _game.Boot();
        _game.Play();
        // The level draws its words at random, so the test asks which ones came up instead of
        // naming them.
        var words = _game.Level.WordOutcomes().Select(w => w.Word).ToList();
        // Two words are to be missed and at least one found, and the review later needs three due
        // words.
        Assert.True(words.Count >= 3, "the draw gave fewer than three words: " + string.Join(", ", words));
        // Two words missed, the others found; words due at one moment come in the order of their names.
        var missed = words.Take(2).Order(StringComparer.Ordinal).ToList();
        var found = words.Skip(2).Order(StringComparer.Ordinal).ToList();
        EndLevel(w => found.Contains(w));
        // Every word starts in box 1, so a found one is now in 2 and a missed one still in 1.
        Assert.All(found, w => Assert.Equal(2, WordReview.GuestBox(w)));
        Assert.All(missed, w => Assert.Equal(1, WordReview.GuestBox(w)));

        // A day later only the two missed words are due: too few for a review.
        _clock.Now = _clock.Now.AddDays(1);
        ToLevelPopup();
        // Box 1 waits one day and box 2 waits two, so the found words are not due yet.
        Assert.Equal(missed, WordReview.Due);
        Assert.False(Lobby.ButtonShown);

        // Two days on, the found words are due too, behind the missed ones.
        _clock.Now = _clock.Now.AddDays(1);
        ToLevelPopup();
        Assert.True(Lobby.ButtonShown);
        // The missed words fell due a day before the found ones, and the longest overdue come
        // first.
        Assert.Equal([.. missed, .. found], WordReview.Due);

        GmWindow_Lobby.Instance!.OnClickReview();
        // The click hands the due list to `ReviewWords`, which the level played next takes its
        // words from.
        Assert.Equal([.. missed, .. found], GmNetDataCenter.ReviewWords);
        _game.Play(1, GmWindow_Lobby.ReviewLevel);
        var carried = _game.Enemies.Select(e => e.Setting.DropItem).ToList();
        // The six animals carry the due words in turn, most overdue first.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => WordReview.Due[i % WordReview.Due.Count]), carried);

        EndLevel(_ => true);
        Assert.All(missed, w => Assert.Equal(2, WordReview.GuestBox(w)));
        Assert.All(found, w => Assert.Equal(3, WordReview.GuestBox(w)));
        // The clear restarts each wait from the present moment, now two days for box 2 and four
        // for box 3, so nothing is left due.
        Assert.Empty(WordReview.Due);
    }

    [Fact]
    public void A_normal_level_after_a_review_draws_at_random_again()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog", "Bunny"]);
        _game.WriteLevel(1, 2, ["Bunny", "Frog", "Bunny"]);
        _game.Boot();
        // Set directly, skipping the lobby, so that the level is a review with one known word on
        // all its animals.
        GmNetDataCenter.ReviewWords = ["fig", "fig", "fig"];
        _game.Play();
        Assert.All(_game.Enemies, e => Assert.Equal("fig", e.Setting.DropItem));

        Assert.True(GmScene_MainGame.Instance!.OpenNextLevel());
        _game.Host.Step(2);

        // Moving on to the next level must drop the list, as a level draws from it for as long as
        // it is set.
        Assert.Null(GmNetDataCenter.ReviewWords);
        Assert.Contains(_game.Enemies, e => e.Setting.DropItem != "fig");
    }

    /// <summary>
    /// The null row stands for the huge reply, which the test builds itself because an attribute
    /// takes only constants. In the "banana" row one unknown word costs the whole reply, not just
    /// that word.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"code":1,"error":"","data":{"words":["apple","banana","pear"]}}""")]
    [InlineData("""{"code":1,"error":"","data":{"words":"apple"}}""")]
    [InlineData(null)]
    public void A_words_reply_that_is_not_json_names_a_word_not_in_the_table_or_is_huge_is_ignored_with_one_line(string? reply)
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        // A good list is put in place first, so that ignoring the bad reply shows as an unchanged
        // list.
        WordReview.OnDueReply("""{"code":1,"error":"","data":{"words":["apple","pear","plum"]}}""");
        Assert.Equal(["apple", "pear", "plum"], WordReview.Due);
        // Counted before the bad reply, so that exactly one new error line can be asked for.
        var errors = _game.Errors.Count();

        WordReview.OnDueReply(reply ?? "{\"code\":1,\"error\":\"\",\"data\":{\"words\":[" + string.Join(",", Enumerable.Repeat("\"apple\"", 100_000)) + "]}}");

        Assert.Equal(["apple", "pear", "plum"], WordReview.Due);
        Assert.Equal(errors + 1, _game.Errors.Count());
    }

    [Fact]
    public void A_damaged_words_file_is_set_aside_and_play_goes_on_from_the_first_box()
    {
        // JSON that breaks off after the colon, written before the game boots so that it is the
        // file the game finds.
        File.WriteAllText(Path.Combine(_folder, WordReview.GuestFileName), "{\"apple\":");
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        _game.Play();

        EndLevel(_ => false);

        // The damaged file is kept under another name, so its contents are not overwritten by the
        // new boxes.
        Assert.True(File.Exists(Path.Combine(_folder, WordReview.GuestFileName + ".bad")));
        Assert.Equal(1, WordReview.GuestBox(_game.Level.WordOutcomes()[0].Word));
        Assert.Contains(_game.Errors, e => e.Contains(".bad", StringComparison.Ordinal));
    }
}
