namespace Velnix.Wordvale.Tests.Server;

/// <summary>What the client makes of particular replies, and of a server that does not answer.</summary>
[Collection(GameStatics.Name)]
public sealed class ReplyRulesTests : IDisposable
{
    private readonly ClientFixture _client = new("http://127.0.0.1:9");

    public void Dispose() => _client.Dispose();

    [Theory]
    [InlineData("""{"code":-1,"error":"비밀번호가 틀렸습니다."}""", false, "비밀번호가 틀렸습니다.", false)]
    [InlineData("""{"code":-2,"error":"닫혔습니다."}""", true, "", true)]
    [InlineData("""{"code":5,"error":"?"}""", false, NetworkManager.BadAnswerMessage, false)]
    [InlineData("""{"code":1,"data":{"uuid":"short"}}""", false, NetworkManager.BadAnswerMessage, false)]
    [InlineData("<html>", false, NetworkManager.BadAnswerMessage, false)]
    public void Login_replies_leave_the_button_usable_unless_the_game_is_closing(string reply, bool loginning, string errorLine, bool popup)
    {
        NetworkManager.isLoginning = true;
        NetworkManager.OnLoginReply(reply, isGuest: false, _client.Panel);

        Assert.Equal((loginning, errorLine, popup), (NetworkManager.isLoginning, _client.ErrorLine, _client.Popup.IsOpen));
        Assert.True(_client.Panel.SceneObject.ActiveSelf);
    }

    private const string Info = """{"code":1,"data":{"userNo":"12","uuid":"0123456789abcdef","isGuest":false},"endTime":"06:00","startTime":"START","lastGrade":GRADE,"lastStage":STAGE,"lastLevel":LEVEL}""";

    [Theory]
    [InlineData("22:00", 2, 3, 4, 2, 3)]
    [InlineData("22:00", 2, 3, 0, 3, 0)]
    [InlineData("22:00", 7, 3, 4, 3, 0)]
    [InlineData("22:00", 2, -1, 4, 3, 0)]
    [InlineData("9:00", 2, 3, 4, 3, 0)]
    public void The_last_stage_is_taken_only_when_complete_in_range_and_after_readable_times(string start, int grade, int stage, int level, int newGrade, int newStage)
    {
        NetworkManager.OnUserInfoReply(Info.Replace("START", start).Replace("GRADE", $"{grade}").Replace("STAGE", $"{stage}").Replace("LEVEL", $"{level}"));

        Assert.Equal((true, "12"), (NetworkManager.isLogin, NetworkManager.userNo));
        Assert.Equal((newGrade, newStage), (GmNetDataCenter.Grade, GmNetDataCenter.Stage));
        Assert.Equal(new DateTime(2027, 1, 4, 6, 0, 0), NetworkManager.shutDownEndDateTime);
        Assert.Equal(start == "22:00" ? new DateTime(2027, 1, 4, 22, 0, 0) : DateTime.MinValue, NetworkManager.shutDownStartDateTime);
    }

    [Theory]
    // An older server says nothing of who plays; fields of the wrong kind count as left out and cost nothing else.
    [InlineData(",\"name\":\"김민수\",\"school\":\"Hanbit\",\"className\":\"3-1\",\"number\":7,\"teacher\":\"Kim\"", "김민수", "Hanbit", "3-1", 7, "Kim")]
    [InlineData("", "", "", "", null, "")]
    [InlineData(",\"name\":{\"a\":1},\"school\":[1],\"className\":\" 3-2 \",\"number\":\"x\",\"teacher\":null", "", "", "3-2", null, "")]
    [InlineData(",\"number\":0", "", "", "", null, "")]
    public void The_user_information_names_who_plays_when_the_server_says(string fields, string name, string school, string className, int? number, string teacher)
    {
        var changes = 0;
        NetworkManager.UserChanged += () => changes++;
        NetworkManager.OnUserInfoReply(Info.Replace("\"isGuest\":false", "\"isGuest\":false" + fields).Replace("START", "22:00").Replace("GRADE", "2").Replace("STAGE", "3").Replace("LEVEL", "4"));

        Assert.Equal(new UserProfile(name, school, className, number, teacher, IsGuest: false), NetworkManager.userProfile);
        Assert.Equal((true, 1, 3), (NetworkManager.isLogin, changes, GmNetDataCenter.Stage));
    }

    [Fact]
    public void A_login_the_server_never_answers_ends_in_a_message_and_the_button_works_again()
    {
        _client.SignIn("minsu", "secret1");
        _client.Until(() => !NetworkManager.isLoginning, "the login to give up");

        Assert.Equal(NetworkManager.NoAnswerMessage, _client.ErrorLine);
        Assert.Contains(_client.Log.Messages(LogSeverity.Warning), m => m.Contains("game/login failed after 3 tries", StringComparison.Ordinal));
        _client.Panel.loginButton!.Click();
        Assert.True(NetworkManager.isLoginning);
    }
}
