/*
 * Pins the exact result of chosen replies, where the handlers are mostly called directly with the
 * reply text and the outcome is read from `NetworkManager`, `GmNetDataCenter`, the login panel and
 * the star store. Grade 3, stage 0 and a null user number are the values in place before a reply
 * is applied, so finding them afterwards shows that nothing was taken. The last two tests sign in
 * for real through the panel, against an address that gives no answer.
 */
namespace Velnix.Wordvale.Tests.Server;

/// <summary>What the client makes of particular replies, and of a server that does not answer.</summary>
[Collection(GameStatics.Name)]
public sealed class ReplyRulesTests : IDisposable
{
    /// <summary>
    /// The tests that call a handler need no server; the two that really sign in depend on requests
    /// to this address failing.
    /// </summary>
    private readonly ClientFixture _client = new("http://127.0.0.1:9");

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Only code -2 keeps the login flag set, and it opens the popup in place of an error line.
    /// Code 1 is not enough for success: with the token "short" the reply counts as a bad answer,
    /// just like an unknown code or HTML.
    /// </summary>
    [Theory]
    [InlineData("""{"code":-1,"error":"비밀번호가 틀렸습니다."}""", false, "비밀번호가 틀렸습니다.", false)]
    [InlineData("""{"code":-2,"error":"닫혔습니다."}""", true, "", true)]
    [InlineData("""{"code":5,"error":"?"}""", false, NetworkManager.BadAnswerMessage, false)]
    [InlineData("""{"code":1,"data":{"uuid":"short"}}""", false, NetworkManager.BadAnswerMessage, false)]
    [InlineData("<html>", false, NetworkManager.BadAnswerMessage, false)]
    public void Login_replies_leave_the_button_usable_unless_the_game_is_closing(string reply, bool loginning, string errorLine, bool popup)
    {
        // Set as during a real attempt, so that false afterwards shows the handler released the
        // button.
        NetworkManager.isLoginning = true;
        NetworkManager.OnLoginReply(reply, isGuest: false, _client.Panel);

        Assert.Equal((loginning, errorLine, popup), (NetworkManager.isLoginning, _client.ErrorLine, _client.Popup.IsOpen));
        Assert.True(_client.Panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// START sits inside quotes, but GRADE, STAGE and LEVEL stand bare and must be replaced by
    /// numbers before the text is valid JSON. The replacement is case-sensitive, so `startTime` and
    /// `lastGrade` are left alone.
    /// </summary>
    private const string Info = """{"code":1,"data":{"userNo":"12","uuid":"0123456789abcdef","isGuest":false},"endTime":"06:00","startTime":"START","lastGrade":GRADE,"lastStage":STAGE,"lastLevel":LEVEL}""";

    /// <summary>
    /// Level 0, grade 7 and stage -1 each spoil the whole position: grade and stage both stay at 3
    /// and 0, and a valid grade 2 is not taken by itself.
    /// </summary>
    [Theory]
    [InlineData("22:00", 2, 3, 4, 2, 3)]
    [InlineData("22:00", 2, 3, 0, 3, 0)]
    [InlineData("22:00", 7, 3, 4, 3, 0)]
    [InlineData("22:00", 2, -1, 4, 3, 0)]
    public void The_last_stage_is_taken_only_when_complete_and_in_range(string start, int grade, int stage, int level, int newGrade, int newStage)
    {
        NetworkManager.OnUserInfoReply(Info.Replace("START", start).Replace("GRADE", $"{grade}").Replace("STAGE", $"{stage}").Replace("LEVEL", $"{level}"));

        // The sign-in holds even in the rows where the last stage is refused.
        Assert.Equal((true, "12"), (NetworkManager.isLogin, NetworkManager.userNo));
        Assert.Equal((newGrade, newStage), (GmNetDataCenter.Grade, GmNetDataCenter.Stage));
        // Both times fall on the same day: an end of 06:00 is not moved to the day after a start
        // of 22:00.
        Assert.Equal(new DateTime(2027, 1, 4, 6, 0, 0), NetworkManager.shutDownEndDateTime);
        Assert.Equal(new DateTime(2027, 1, 4, 22, 0, 0), NetworkManager.shutDownStartDateTime);
    }

    [Fact]
    public void User_information_with_an_unreadable_time_signs_no_one_in_and_applies_nothing()
    {
        // The hour in "9:00" has one digit, which is enough to make the time unreadable. The other
        // fields are ones the test above accepts, so the reply is taken whole or not at all.
        NetworkManager.OnUserInfoReply(Info.Replace("START", "9:00").Replace("GRADE", "2").Replace("STAGE", "3").Replace("LEVEL", "4"));

        Assert.Equal((false, null, 3, 0), (NetworkManager.isLogin, NetworkManager.userNo, GmNetDataCenter.Grade, GmNetDataCenter.Stage));
        Assert.Equal((DateTime.MinValue, DateTime.MinValue), (NetworkManager.shutDownStartDateTime, NetworkManager.shutDownEndDateTime));
    }

    /// <summary>
    /// Usable as it stands, like the two below, so a refusal of a variant comes from the damage
    /// done to it.
    /// </summary>
    private const string GoodLogin = """{"code":1,"error":"","data":{"uuid":"5f0c2a9e7b31d846"}}""";
    private const string GoodInfo = """{"code":1,"error":"","data":{"userNo":"12","uuid":"0123456789abcdef","isGuest":false},"startTime":"22:00","endTime":"06:00","lastGrade":2,"lastStage":3,"lastLevel":4}""";
    private const string GoodStars = """{"code":1,"error":"","data":{"progDetailContent":"{\"grade2\":{\"stage3\":[0,2,0,0,0]}}"}}""";

    // A repeated name or a lone surrogate once threw out of the handler, leaving the login button dead.
    [Fact]
    public void Replies_with_a_repeated_name_or_a_lone_surrogate_are_unusable_on_every_path()
    {
        foreach (var reply in HostileJson.Variants(GoodLogin))
        {
            NetworkManager.isLoginning = true;
            _client.Panel.SceneObject.SetActive(true);
            NetworkManager.OnLoginReply(reply, isGuest: false, _client.Panel);
            // The tuples are compared inside `Assert.True` so that the failing reply can be given
            // as the message. The token must still be the default one, not the one carried by the
            // reply.
            Assert.True((NetworkManager.isLoginning, NetworkManager.uuid, _client.ErrorLine) == (false, GameServerSettings.DefaultLoginToken, NetworkManager.BadAnswerMessage), reply);
            Assert.True(_client.Panel.SceneObject.ActiveSelf, reply);
        }

        foreach (var reply in HostileJson.Variants(GoodInfo))
        {
            NetworkManager.OnUserInfoReply(reply);
            // The reply carries grade 2, so 3 shows that it was not applied.
            Assert.True((NetworkManager.isLogin, NetworkManager.userNo, GmNetDataCenter.Grade) == (false, null, 3), reply);
        }

        // The document inside the reply is JSON text of its own, and is damaged the same ways.
        var inner = HostileJson.Variants("""{"grade2":{"stage3":[0,2,0,0,0]}}""")
            .Select(document => "{\"code\":1,\"error\":\"\",\"data\":{\"progDetailContent\":" + System.Text.Json.JsonSerializer.Serialize(document) + "}}");
        // Serializing the damaged document again turns it into a proper JSON string, so in the
        // `inner` replies the outer layer is sound and only the document within is bad.
        foreach (var reply in HostileJson.Variants(GoodStars).Concat(inner))
        {
            _client.Stars.ApplyFetched(reply);
            // An accepted document would leave a 2 among the stars.
            Assert.All(_client.Stars.StarDatas.Cast<int>(), n => Assert.Equal(0, n));
        }
        Assert.Contains(_client.Log.Messages(LogSeverity.Error), m => m.StartsWith("[NetworkManager] The login reply cannot be read", StringComparison.Ordinal));
    }

    [Theory]
    // An older server says nothing of who plays; fields of the wrong kind count as left out and cost nothing else.
    [InlineData(",\"name\":\"김민수\",\"school\":\"Hanbit\",\"className\":\"3-1\",\"number\":7,\"teacher\":\"Kim\"", "김민수", "Hanbit", "3-1", 7, "Kim")]
    [InlineData("", "", "", "", null, "")]
    [InlineData(",\"name\":{\"a\":1},\"school\":[1],\"className\":\" 3-2 \",\"number\":\"x\",\"teacher\":null", "", "", "3-2", null, "")]
    [InlineData(",\"number\":0", "", "", "", null, "")]
    public void The_user_information_names_who_plays_when_the_server_says(string fields, string name, string school, string className, int? number, string teacher)
    {
        // Counts the event, which must be raised exactly once for a reply.
        var changes = 0;
        NetworkManager.UserChanged += () => changes++;
        // The extra fields are spliced in after `isGuest`, inside `data`, which is why each
        // non-empty row starts with a comma.
        NetworkManager.OnUserInfoReply(Info.Replace("\"isGuest\":false", "\"isGuest\":false" + fields).Replace("START", "22:00").Replace("GRADE", "2").Replace("STAGE", "3").Replace("LEVEL", "4"));

        // Text of the wrong kind becomes empty and " 3-2 " loses its spaces; a number that is 0 or
        // not numeric becomes null.
        Assert.Equal(new UserProfile(name, school, className, number, teacher, IsGuest: false), NetworkManager.userProfile);
        // Stage 3 from the same reply shows that a bad profile field does not cost the fields
        // around it.
        Assert.Equal((true, 1, 3), (NetworkManager.isLogin, changes, GmNetDataCenter.Stage));
    }

    [Fact]
    public void A_login_the_server_never_answers_ends_in_a_message_and_the_button_works_again()
    {
        _client.SignIn("minsu", "secret1");
        _client.Until(() => !NetworkManager.isLoginning, "the login to give up");

        Assert.Equal(NetworkManager.NoAnswerMessage, _client.ErrorLine);
        Assert.Contains(_client.Log.Messages(LogSeverity.Warning), m => m.Contains("game/login failed after 3 tries", StringComparison.Ordinal));
        // The click must set the flag before it returns, as no frame is stepped before the check.
        _client.Panel.loginButton!.Click();
        Assert.True(NetworkManager.isLoginning);
    }

    [Fact]
    public void Enter_in_the_id_field_goes_on_to_the_password_and_enter_there_signs_in()
    {
        var id = _client.Panel.idInput!;
        var password = _client.Panel.passwordInput!;
        id.Focus();
        // The carriage return stands for Enter and arrives in the same call as the name. In this
        // field it moves the focus and must not start a login.
        id.OnTextInput("minsu\r", global::Wordvale.Engine.UI.UiKeys.None);
        Assert.Equal((false, true), (NetworkManager.isLoginning, password.IsFocused));

        password.OnTextInput("secret1\r", global::Wordvale.Engine.UI.UiKeys.None);
        Assert.True(NetworkManager.isLoginning);
        _client.Until(() => !NetworkManager.isLoginning, "the login to give up");
        // The message shows that Enter started a real attempt, which ran until it gave up.
        Assert.Equal(NetworkManager.NoAnswerMessage, _client.ErrorLine);
    }
}
