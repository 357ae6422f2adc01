/*
 * Checks the small parts of the client one by one: input rules, password view, popup, link
 * parsing, splash timing and the star store with its pictures. ClientFixture builds the popup,
 * panel and store, and no test here waits for a server's answer. What would be sent is read from
 * NetworkManager.Outbox, and refusals are read from the log. Sign-in state, grade and stage are
 * statics, so the fixture resets their owners before and after each test.
 */
using System.Text.Json.Nodes;
using Wordvale.Engine.UI;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>The login panel's rules and password toggle, the popup, the deep link, the splash and the star rules, without a server.</summary>
[Collection(GameStatics.Name)]
public sealed class AccountPartsTests : IDisposable
{
    private readonly ClientFixture _client = new("http://127.0.0.1:9");

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The lengths allowed are set by the last two arguments, 2 and 5, so one letter and six
    /// letters both fail. "a 1" breaks the space rule and the digit rule, and only the space is
    /// reported because it is checked first.
    /// </summary>
    [Theory]
    [InlineData("abc", true, null)]
    [InlineData("ab c", false, "해당 문자는 공백을 포함하고 있습니다.")]
    [InlineData("abc1", false, "숫자는 사용할 수 없습니다.")]
    [InlineData("abc!", false, "특수문자는 사용할 수 없습니다.")]
    [InlineData("가나", false, "한국어는 사용할 수 없습니다.")]
    [InlineData("a", false, "해당 문자는 너무 작습니다.(큽니다)")]
    [InlineData("abcdef", false, "해당 문자는 너무 작습니다.(큽니다)")]
    [InlineData("a 1", false, "해당 문자는 공백을 포함하고 있습니다.")]
    public void Input_rules_fail_on_the_first_rule_broken_and_say_which(string text, bool ok, string? message)
    {
        Assert.Equal(ok, LogInPanel.CheckString(false, false, false, false, text, 2, 5));
        // The filter picks the rule messages out of the other debug lines. Comparing the whole
        // list also proves that a second broken rule adds no message.
        Assert.Equal(message is null ? [] : [message], _client.Log.Messages(LogSeverity.Debug).Where(m => m.StartsWith("해당", StringComparison.Ordinal) || m.EndsWith("없습니다.", StringComparison.Ordinal)));
        // With all four flags true, a Korean letter, a space, a digit and a symbol pass together.
        Assert.True(LogInPanel.CheckString(true, true, true, true, "가 1!", 0, 10));
    }

    [Fact]
    public void The_view_button_alternates_once_a_password_is_typed()
    {
        var field = _client.Panel.passwordInput!;
        // The field is still empty, so this click must leave isViewPW false.
        _client.Panel.viewPassword!.Click();
        Assert.Equal((InputContentType.Standard, false), (field.ContentType, _client.Panel.isViewPW));

        // Puts the field into its hidden state by hand, so that the next click reveals the text
        // and the one after it hides it again, with one star for each of the seven characters.
        field.ContentType = InputContentType.Password;
        field.Text = "secret1";
        _client.Panel.viewPassword.Click();
        Assert.Equal(("secret1", true), (field.DisplayText, _client.Panel.isViewPW));
        _client.Panel.viewPassword.Click();
        Assert.Equal(("*******", false), (field.DisplayText, _client.Panel.isViewPW));
    }

    [Fact]
    public void The_popup_keeps_its_first_message_and_forgets_its_actions_when_closed()
    {
        var confirmed = 0;
        _client.Popup.PopupOpen(false, "first", () => confirmed++, null);
        // The popup is already open, so this call must change neither the message nor the hidden
        // cancel button.
        _client.Popup.PopupOpen(true, "second", null, null);
        Assert.Equal(("first", false), (_client.Popup.message!.Value, _client.Popup.cancelButton!.ActiveSelf));
        _client.Popup.ConfirmButton();
        // Confirm runs the action but does not close the popup; ClosePopup is a separate call.
        Assert.True(_client.Popup.IsOpen);

        _client.Popup.ClosePopup();
        _client.Popup.PopupOpen(true, "third", null, null);
        // The third popup has no actions. Had the first one's survived closing, this press would
        // raise the count to 2.
        _client.Popup.ConfirmButton();
        _client.Popup.CancelButton();
        Assert.Equal((1, true), (confirmed, _client.Popup.cancelButton.ActiveSelf));
    }

    /// <summary>
    /// Keys match in any case, values are unescaped (%2B becomes +) and a repeated key gives its
    /// values joined by a comma. A missing key gives null quietly, while a text that is no URL
    /// gives null and logs an error.
    /// </summary>
    [Theory]
    [InlineData("app://open?uuid=ab%2Bcd&x=1", "uuid", "ab+cd")]
    [InlineData("app://open?uuid=ab%2Bcd&x=1", "UUID", "ab+cd")]
    [InlineData("app://open?uuid=ab%2Bcd&x=1", "y", null)]
    [InlineData("app://open?a=1&a=2", "a", "1,2")]
    [InlineData("not a url", "uuid", null)]
    public void Query_parameters_of_a_link(string url, string key, string? value)
    {
        var link = new SceneObject("Link").AddComponent<DeepLinkManager>();
        Assert.Equal(value, link.GetQueryParameter(url, key));
        Assert.Equal(url == "not a url", _client.Log.Messages(LogSeverity.Error).Any(m => m.StartsWith("URL 파싱 중 오류 발생: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The form is sixteen hex digits in either case, kept as written. Fifteen digits, or a g among
    /// them, leave the default token in place, and so does a good token while signed in.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", false, "0123456789abcdef")]
    [InlineData("0123456789ABCDEF", false, "0123456789ABCDEF")]
    [InlineData("0123456789abcde", false, GameServerSettings.DefaultLoginToken)]
    [InlineData("0123456789abcdeg", false, GameServerSettings.DefaultLoginToken)]
    [InlineData("0123456789abcdef", true, GameServerSettings.DefaultLoginToken)]
    public void A_links_token_is_taken_only_in_its_form_and_only_while_signed_out(string token, bool signedIn, string expected)
    {
        NetworkManager.isLogin = signedIn;
        new SceneObject("Link").AddComponent<DeepLinkManager>().DeepLinkHandle(token);
        Assert.Equal(expected, NetworkManager.uuid);
        // The line that says a token came is written only when it was taken.
        Assert.Equal(expected == token, _client.Log.Messages(LogSeverity.Information).Contains(DeepLinkManager.TokenTakenLine));
    }

    [Fact]
    public void The_splash_fades_in_over_its_duration_holds_and_fades_out()
    {
        var splash = new SceneObject("Splash");
        // The object stays inactive until its canvas group and times are set, so the fade never
        // runs without them.
        splash.SetActive(false);
        var fade = splash.AddComponent<FadeInOutManager>();
        fade.canvasGroup = splash.AddComponent<CanvasGroup>();
        fade.duration = 2f;
        fade.showImageTIme = 1f;
        splash.SetActive(true);

        // Twenty steps of 0.1 s add up to the 2 s duration, but the fade is complete only in the
        // step after. Ten more steps stay within the 1 s hold, and 25 cover the rest of it and the
        // 2 s fade out.
        _client.Host.Step(20, 0.1f);
        Assert.False(fade.isCompleteFade);
        _client.Host.Step(1, 0.1f);
        Assert.Equal((true, 1f), (fade.isCompleteFade, fade.canvasGroup.Alpha));
        _client.Host.Step(10, 0.1f);
        Assert.Equal(1f, fade.canvasGroup.Alpha);
        _client.Host.Step(25, 0.1f);
        Assert.Equal(0f, fade.canvasGroup.Alpha);
        // With no next scene named, the splash takes itself away.
        Assert.False(splash.ActiveSelf);
    }

    /// <summary>
    /// Each limit belongs to the better rating: 120 s still earns three stars, 240 s two and 300 s
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(120, 3)]
    [InlineData(121, 2)]
    [InlineData(240, 2)]
    [InlineData(241, 1)]
    [InlineData(300, 1)]
    [InlineData(301, 0)]
    public void Stars_by_play_time(int seconds, int stars) => Assert.Equal(stars, StarDataManager.CheckStarCount(seconds));

    [Fact]
    public void Records_only_rise_and_a_short_stage_array_gets_the_new_count_appended()
    {
        var store = _client.Stars;
        // Grade and stage count from 1 but the level from 0, so level 1 fills the second of the
        // five places a new stage starts with.
        store.CheckNewRecord(2, 3, 1, 2);
        // One star is below the stored two, so nothing changes and nothing more is queued.
        store.CheckNewRecord(2, 3, 1, 1);
        Assert.Equal(["game/prog/detail/save"], NetworkManager.Outbox.Paths);
        Assert.Equal("""{"grade2":{"stage3":[0,2,0,0,0]}}""", store.jsonData.ToJsonString());

        store.jsonData = JsonNode.Parse("""{"grade1":{"stage1":[3]}}""")!.AsObject();
        // The stage array has one entry, so index 2 lies past its end. The count is appended right
        // after the 3, with no zeros filled in between.
        store.CheckNewRecord(1, 1, 2, 2);
        Assert.Equal("""{"grade1":{"stage1":[3,2]}}""", store.jsonData.ToJsonString());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 4)]
    [InlineData(2, 6)]
    public void The_star_pictures_show_the_counts_of_the_current_grade_and_stage(int grade, int stage)
    {
        // Each level of the current grade and stage its own count, and other places counts that must not show.
        var counts = new[] { 3, 1, 0, 2, 3 };
        for (var k = 0; k < 5; k++)
        {
            _client.Stars.StarDatas[grade - 1, stage - 1, k] = counts[k];
            // The cell with grade and stage swapped gets a decoy, to catch mixed-up indexes. 3 - n
            // never equals n for a whole number. When grade and stage are equal this is the real
            // cell, so it keeps the true count.
            _client.Stars.StarDatas[stage - 1, grade - 1, k] = grade == stage ? counts[k] : 3 - counts[k];
            // The next grade gets decoys too; grade 6 wraps round to index 0.
            _client.Stars.StarDatas[grade % 6, stage - 1, k] = 3 - counts[k];
        }
        GmNetDataCenter.Grade = grade;
        GmNetDataCenter.Stage = stage;
        var row = new SceneObject("Stars");
        // The pictures are set when the row wakes, so the grade, the stage and all 15 pictures
        // must be in place before it is activated.
        row.SetActive(false);
        var shown = row.AddComponent<StarActiveManager>();
        for (var i = 0; i < 15; i++)
        {
            shown.LevelStars[i] = new SceneObject("star" + i);
        }
        row.SetActive(true);

        // Level i's pictures are elements 3i to 3i+2, the first "count" of them lit.
        Assert.Equal(counts.SelectMany(n => Enumerable.Range(0, 3).Select(j => j < n)), shown.LevelStars.Select(s => s!.ActiveSelf));
    }

    /// <summary>
    /// Grades and stages run from 1 to 6 and levels from 0 to 4; the rows try both ends and one
    /// step beyond. A refused record logs a warning and leaves the outbox and the document empty.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 4, true)]
    [InlineData(1, 6, 0, true)]
    [InlineData(6, 1, 4, true)]
    [InlineData(7, 1, 0, false)]
    [InlineData(0, 1, 0, false)]
    [InlineData(1, 7, 0, false)]
    [InlineData(1, 0, 0, false)]
    [InlineData(1, 1, 5, false)]
    [InlineData(1, 1, -1, false)]
    public void Records_of_the_last_grade_stage_and_level_are_kept_and_out_of_range_ones_refused(int grade, int stage, int level, bool kept)
    {
        _client.Stars.CheckNewRecord(grade, stage, level, 5);

        Assert.Equal(kept ? [StarDataManager.SendPath] : [], NetworkManager.Outbox.Paths);
        if (kept)
        {
            // Capped at three, and written where the document keeps that level.
            Assert.Equal(3, _client.Stars.StarDatas[grade - 1, stage - 1, level]);
            Assert.Equal(3, (int)_client.Stars.jsonData[$"grade{grade}"]![$"stage{stage}"]![level]!);
        }
        else
        {
            Assert.Equal("{}", _client.Stars.jsonData.ToJsonString());
            Assert.Contains(_client.Log.Messages(LogSeverity.Warning), m => m.StartsWith("[StarDataManager] No level", StringComparison.Ordinal));
        }
    }
}
