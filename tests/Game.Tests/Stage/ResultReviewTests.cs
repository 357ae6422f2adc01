/*
 * Ends levels by clear or time-out and checks the review in the result popup: stars, word rows and
 * the speech a click on a row starts. The fixture holds two words of the played grade, so a level
 * with several enemies can have one word found and the other missed. Tests step 130 frames after
 * preparing the end, which covers both the ending frame and the popup's delay. The recorded audio
 * is cleared before a click, so only the row's speech is compared.
 */
using Velnix.Wordvale.Tests.Data;

namespace Velnix.Wordvale.Tests.Stage;

/// <summary>The result popup's review: the stars of a clear and the word strip, found and missed, each word spoken again.</summary>
[Collection(GameStatics.Name)]
public sealed class ResultReviewTests : IDisposable
{
    private readonly GameFixture _game = new(WordFixtures.Word(1, 3, GameFixture.Word, GameFixture.Meaning), WordFixtures.Word(2, 3, "pear", "배"));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read anew on each use, since the popup belongs to a fixture that is not yet booted when the
    /// test object is created.
    /// </summary>
    private SceneObject Popup => _game.Window.Popup_Result.Root!;

    /// <summary>
    /// The query is lazy, so the stars are looked up when the assertion enumerates it, after the
    /// popup has been filled.
    /// </summary>
    private IEnumerable<bool> StarsOn => Enumerable.Range(1, 3).Select(i => Popup.Find($"bg/Stars/Star{i}/On")!.ActiveSelf);

    [Fact]
    public void A_failure_lists_every_word_once_with_its_meaning_found_or_missed_and_shows_no_stars()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog", "Bunny", "Frog", "Bunny"]);
        _game.Boot();
        var level = _game.Play();
        // Either word may come first, so the expected order is taken from the level itself, and
        // Distinct folds the entries of several kinds into one word.
        var words = level.GameSetting.ItemsToFind.Select(i => i.ItemName!).Distinct().ToList();
        Assert.Equal(["apple", "pear"], words.Order());
        // Every item of the first word, none of the second.
        foreach (var entry in level.GameSetting.ItemsToFind.Where(i => i.ItemName == words[0]))
        {
            // Filling the entries directly keeps the second word at 0, whichever kinds the first
            // word landed on.
            entry.FoundItemCount = entry.ItemCount;
        }
        GmNetDataCenter.GameTimer = 0.01f;
        _game.Host.Step(130);

        var strip = _game.Window.ResultWords;
        Assert.Equal(words, strip.Select(r => r.English));
        Assert.Equal([true, false], strip.Select(r => r.Found));
        Assert.Equal(["O", "X"], strip.Select(r => r.Setting.Mark!.Value));
        // The meaning is chosen by each row's own word, so the check holds in either order.
        Assert.Equal(strip.Select(r => r.English == "apple" ? "사과" : "배"), strip.Select(r => r.Setting.Meaning!.Value));
        Assert.Equal([GmResultWord.FoundColor, GmResultWord.MissedColor], strip.Select(r => r.Setting.Background!.Color));
        Assert.Equal(words, strip.Select(r => r.Setting.Word!.Value));
        Assert.False(Popup.Find("bg/Stars")!.ActiveSelf);
        // The rows stand in two columns, below each other, and the row they copy stays hidden.
        Assert.Equal(GmWindow_MainGame.WordWidth + GmWindow_MainGame.WordGap, strip[1].SceneObject.RectTransform!.AnchoredPosition.x);
        Assert.False(Popup.Find("bg/Words/Entry")!.ActiveSelf);
    }

    [Fact]
    public void A_clear_fills_its_stars_and_a_row_speaks_its_word_then_its_meaning()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.Boot();
        var level = _game.Play();
        // The timer becomes -39.5, so the time used is 90 + 39.5 = 129.5 s, counted as 129. A
        // negative timer does not turn this into a failure, because a clear is settled before the
        // time is looked at.
        GmNetDataCenter.GameTimer = 90f - 130f + 0.5f;
        level.GameSetting.GameTime = 90f;
        // Completes the only entry before the next frame, so that frame finds a clear.
        level.OnPickupItem(level.GameSetting.ItemsToFind[0].ItemName!);
        _game.Host.Step(130);
        Assert.True(Popup.ActiveSelf);
        // 129 seconds of play earn two stars.
        Assert.Equal([true, true, false], StarsOn);

        var row = Assert.Single(_game.Window.ResultWords);
        // Removes the sounds of the level and its end, leaving only those of the click.
        _game.Audio.Clear();
        row.GetComponent<global::Wordvale.Engine.UI.Button>()!.Click();
        _game.Host.Step(60);

        Assert.Equal(["Sound/Etc/" + row.English, "Sound/Etc/" + row.Korean], _game.Played().Select(p => p.Clip));
        // The kit is paused under the popup, so the half second passes in real time.
        var started = _game.Audio.Started.ToList();
        // The meaning starts half a second after the word, compared to one decimal place.
        Assert.Equal(0.5, started[1].RealTime - started[0].RealTime, 1);
    }

    [Fact]
    public void A_row_clicked_while_another_speaks_cuts_it_and_its_meaning_never_comes()
    {
        _game.WriteLevel(1, 1, ["Bunny", "Frog"]);
        _game.Boot();
        _game.Play();
        GmNetDataCenter.GameTimer = 0.01f;
        _game.Host.Step(130);
        var strip = _game.Window.ResultWords;
        Assert.Equal(2, strip.Count);
        _game.Audio.Clear();

        strip[0].GetComponent<global::Wordvale.Engine.UI.Button>()!.Click();
        // Five frames are far less than the half second before the meaning, so the first row is
        // interrupted while its meaning is still due.
        _game.Host.Step(5);
        strip[1].GetComponent<global::Wordvale.Engine.UI.Button>()!.Click();
        // Long enough for the first row's meaning to have been heard too, had the second click not
        // cancelled it.
        _game.Host.Step(60);

        var words = strip.Select(r => "Sound/Etc/" + r.English).ToList();
        Assert.Equal([words[0], words[1], "Sound/Etc/" + strip[1].Korean], _game.Played().Select(p => p.Clip));
        // The order of clips alone would not show that the first word was cut off; the stop record
        // does.
        Assert.Contains(_game.Audio.Records, r => r.Kind == AudioRecordKind.Stopped);
    }

    [Fact]
    public void The_next_result_replaces_the_rows_of_the_last()
    {
        // Two enemies give the first result two rows, so a leftover row would show up in the
        // second result, which has one word.
        _game.WriteLevel(1, 1, ["Bunny", "Frog"]);
        _game.WriteLevel(1, 2, ["Frog"]);
        _game.Boot();
        _game.Play();
        GmNetDataCenter.GameTimer = 0.01f;
        _game.Host.Step(130);
        _game.Window.OnClickResult_NextLevel();
        _game.Host.Step(2);
        // The clock of the new level stands until its tutorial is dismissed, so without this call
        // the short timer would never run out.
        _game.DismissTutorial();
        GmNetDataCenter.GameTimer = 0.01f;
        _game.Host.Step(130);

        Assert.Single(_game.Window.ResultWords);
        // Counting the active children also catches old rows left on screen but no longer listed
        // in ResultWords. The hidden row that serves as the pattern is not counted.
        Assert.Single(Popup.Find("bg/Words")!.Transform.Children, c => c.SceneObject.ActiveSelf);
    }
}
