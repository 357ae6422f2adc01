/*
 * Drives the lobby window of a booted game: which popup is open, a guest's choice of grade, the
 * account line with the info popup, and the way from a picked level into play. The tests call the
 * window's click handlers directly and then read the open popups, GmNetDataCenter or the log.
 * Sign-in state is the static NetworkManager.isLogin, set after boot and changed by the account
 * test. Host steps are taken where a level has to open or the event system has to run.
 */
using Velnix.Wordvale.Tests.Stage;
using Wordvale.Engine.UI;
using static Velnix.Wordvale.GmWindow_Lobby;

namespace Velnix.Wordvale.Tests.Screens;

[Collection(GameStatics.Name)]
public sealed class LobbyTests : IDisposable
{
    private readonly GameFixture _game = new();

    public LobbyTests()
    {
        // Level 3-2 is the one that the last test picks by stage and level.
        _game.WriteLevel(3, 2, ["Bunny"]);
        _game.Boot();
        // Signed in already, so opening a popup by name asks the server for nothing.
        NetworkManager.isLogin = true;
    }

    public void Dispose() => _game.Dispose();

    private static GmWindow_Lobby Lobby => GmWindow_Lobby.Instance!;

    private static List<ePopupType> Open => MainGameScreenTests.OpenPopups(Lobby);

    [Fact]
    public void Entering_closes_every_popup_and_then_one_shows_at_a_time()
    {
        Assert.True(Lobby.SceneObject.ActiveInHierarchy);
        Assert.Empty(Open);
        Lobby.OpenPopup(ePopupType.Stage);
        Lobby.OpenPopup(ePopupType.Level);
        Assert.Equal([ePopupType.Level], Open);
        Lobby.OpenPopup("Rank");
        Assert.Equal([ePopupType.Rank], Open);
        Lobby.OnClickRank_Close();
        // Closing Rank leads to the stage popup, not back to Level, which was showing before it.
        Assert.Equal([ePopupType.Stage], Open);

        // Only the exact name of a popup is accepted. A plain Enum.Parse would also take "3" and
        // "Stage, Level", so the lobby has to be stricter than that, and a refused name must leave
        // the open popup as it was.
        foreach (var bad in new[] { "rank", "3", "Max", "Stage, Level", "" })
        {
            Assert.Throws<ArgumentException>(() => Lobby.OpenPopup(bad));
        }
        Assert.Equal([ePopupType.Stage], Open);
        Lobby.OnClickStage_Close();
        // The stage popup's close button leads to Login, even though the player is signed in.
        Assert.Equal([ePopupType.Login], Open);
    }

    [Fact]
    public void Esc_steps_back_from_the_level_popup_to_the_stages_and_then_closes()
    {
        var events = new SceneObject("Events").AddComponent<EventSystem>();
        _game.Host.Step();
        Lobby.OnClickStage_Select(1);
        var cancel = new UiInput { Keys = UiKeys.Escape };
        events.Process(cancel);
        Assert.Equal([ePopupType.Stage], Open);
        // The same input is processed a second time and counts as a new press. Esc on the stage
        // popup leaves nothing open, unlike its close button, which opens Login.
        events.Process(cancel);
        Assert.Empty(Open);
    }

    [Fact]
    public void A_guest_picks_a_grade_by_its_label_and_other_labels_are_refused()
    {
        var grades = Lobby.GradePopup;
        Lobby.OpenPopup(ePopupType.Grade);
        Lobby.OnClickGeust_GradeScrollDown();
        Assert.True(grades.GradeScroll!.ActiveSelf);

        Lobby.OnClickGeust_GradeSelect("4학년");
        Assert.Equal(4, GmNetDataCenter.Grade);
        Assert.Equal("4학년", grades.CurrentGrade!.Value);
        // The mark of a chosen grade is the first child of its entry. Grade 4 is element 3, and
        // the other five marks must be off.
        Assert.Equal([false, false, false, true, false, false], grades.Grades.Select(g => g.Transform.GetChild(0).SceneObject.ActiveSelf));
        Assert.False(grades.GradeScroll.ActiveSelf);

        // Grade 7 and 0 are out of range, and the last two labels hold no digit. Each is refused
        // without an exception and logs one error, hence the four errors counted below, while the
        // grade and its label keep their earlier values.
        foreach (var bad in new[] { "7학년", "0", "학년", "" })
        {
            Lobby.OnClickGeust_GradeSelect(bad);
        }
        Assert.Equal((4, "4학년"), (GmNetDataCenter.Grade, grades.CurrentGrade.Value));
        Assert.Equal(4, _game.Errors.Count(e => e.Contains("does not begin with a grade from 1 to 6", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_lobby_names_who_plays_with_sign_out_in_place_of_sign_in_and_fills_my_info()
    {
        SceneObject Part(string name)
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(Lobby.Transform, worldPositionStays: false);
            return part;
        }
        var account = Lobby.Account;
        (account.SignIn, account.SignUp, account.SignOut, account.UserLine) = (Part("SignIn"), Part("SignUp"), Part("SignOut"), Part("User"));
        account.UserName = account.UserLine.AddComponent<Text>();
        var info = Lobby.InfoPopup;
        (info.SchoolText, info.ClassText, info.NumberText, info.NameText, info.TeacherText) =
            (Part("School").AddComponent<Text>(), Part("Class").AddComponent<Text>(), Part("Number").AddComponent<Text>(), Part("Name").AddComponent<Text>(), Part("Teacher").AddComponent<Text>());
        bool[] Shown() => [account.SignIn.ActiveSelf, account.SignUp.ActiveSelf, account.SignOut.ActiveSelf, account.UserLine.ActiveSelf];
        string[] Info() => [info.SchoolText.Value, info.ClassText.Value, info.NumberText.Value, info.NameText.Value, info.TeacherText.Value];

        NetworkManager.isLogin = false;
        // Setting isLogin by hand redraws nothing that the test could rely on, so ShowAccount is
        // called here. The replies and the sign-out below must refresh the same parts without that
        // call.
        Lobby.ShowAccount();
        Assert.Equal([true, true, false, false], Shown());
        Assert.All(Info(), v => Assert.Equal(Unknown, v));

        NetworkManager.OnUserInfoReply("""{"code":1,"data":{"userNo":"12","uuid":"0123456789abcdef","isGuest":false,"name":"김민수","school":"Hanbit","className":"3-1","number":7,"teacher":"Kim"}}""");
        Assert.Equal([false, false, true, true], Shown());
        // The line joins name and class with a dot, while the info popup shows them apart and
        // turns the number 7 into text.
        Assert.Equal("김민수 · 3-1", account.UserName.Value);
        Assert.Equal(["Hanbit", "3-1", "7", "김민수", "Kim"], Info());

        Lobby.OpenPopup(ePopupType.Info);
        // A grade is picked before signing out because sign-out must put StartGrade back, as well
        // as close the info popup and clear its texts to Unknown.
        GmNetDataCenter.Grade = 5;
        Lobby.OnClickSignOut();
        Assert.Empty(Open);
        Assert.Equal([true, true, false, false], Shown());
        Assert.Equal(Unknown, info.NameText.Value);
        Assert.Equal(GmNetDataCenter.StartGrade, GmNetDataCenter.Grade);

        // A guest, and a pupil whose server names no class.
        NetworkManager.OnUserInfoReply("""{"code":1,"data":{"userNo":"2","uuid":"0123456789abcdef","isGuest":true,"name":"Guest"}}""");
        Assert.Equal((GuestName, GuestName), (account.UserName.Value, info.NameText.Value));
        // With an empty class the separator goes too, leaving the bare name.
        Assert.Equal("지우", UserLine(new UserProfile("지우", "", "", null, "", IsGuest: false)));
        // An older server names no one: the line still says someone is signed in.
        Assert.Equal(SignedInName, UserLine(new UserProfile("", "", "", null, "", IsGuest: false)));
    }

    [Fact]
    public void A_stage_and_a_level_fade_out_and_open_that_level()
    {
        Lobby.OnClick_StageSelection();
        Lobby.OnClickStage_Select(3);
        Assert.Equal([ePopupType.Level], Open);
        Lobby.OnClickLevel_Select(2);
        // By the end of two steps the lobby is inactive, the play scene is active and the level
        // object carries the picked stage and level in its name.
        _game.Host.Step(2);

        Assert.Contains("GameLevel 3-2 is Open", _game.Log.Messages(LogSeverity.Debug));
        Assert.False(Lobby.SceneObject.ActiveSelf);
        Assert.True(GmScene_MainGame.Instance!.SceneObject.ActiveSelf);
        Assert.Equal("Level3-2", _game.Level.SceneObject.Name);
        Assert.True(_game.Window.IsTutorialShown);
    }
}
