/*
 * Plays levels through the main game window and checks how its popups share the pause. The help
 * book, the tutorial and the retry popup act on both GmNetDataCenter.GameState and the kit's
 * PauseFacility, so many checks read the two together. The constructor writes levels 1-1 and 1-2
 * before booting, which gives the next-level button somewhere to go. Buttons are called as
 * methods, while key presses, level changes and the clock need host steps.
 */
using Velnix.Wordvale.Tests.Stage;
using Wordvale.Engine.Input;
using Wordvale.Kit;

namespace Velnix.Wordvale.Tests.Screens;

[Collection(GameStatics.Name)]
public sealed class MainGameScreenTests : IDisposable
{
    private readonly GameFixture _game = new();

    public MainGameScreenTests()
    {
        _game.WriteLevel(1, 1, ["Bunny"]);
        _game.WriteLevel(1, 2, ["Frog"]);
        _game.Boot();
    }

    public void Dispose() => _game.Dispose();

    private GmWindow_MainGame Window => _game.Window;

    private bool KitPaused => PauseFacility.Of(_game.Engine).IsPaused;

    /// <summary>
    /// Gives the index of the lit help page, or uint.MaxValue when none is lit. It first requires
    /// each picture and its text to be on or off together, and Assert.Single fails if two pages are
    /// lit at once.
    /// </summary>
    private uint Shown()
    {
        var help = Window.Popup_Help;
        Assert.Equal(help.Img_Help.Select(i => i.SceneObject.ActiveSelf), help.Text_Help.Select(t => t.SceneObject.ActiveSelf));
        var shown = help.Img_Help.Select((image, i) => (image, i)).Where(p => p.image.SceneObject.ActiveSelf).Select(p => (uint)p.i).ToList();
        return shown.Count == 0 ? uint.MaxValue : Assert.Single(shown);
    }

    [Fact]
    public void The_clock_waits_for_the_tutorial_and_the_first_level_of_a_run_opens_the_help_book_first()
    {
        _game.Play(start: false);
        // Sixty steps would take about a second off a running clock, yet the timer must still read
        // 90.
        _game.Host.Step(60);
        Assert.True(Window.IsHelpOpen);
        Assert.True(Window.IsTutorialShown);
        Assert.Equal((eGameState.Pause, 90f, true), (GmNetDataCenter.GameState, GmNetDataCenter.GameTimer, KitPaused));

        // Leafing past the last page leaves the book: the tutorial still holds the kit and the clock.
        Window.OnClickHelp_NextPage();
        // The book opens on page 0 and has three pages, so the presses go to 1, to 2 and then past
        // the end.
        Window.OnClickHelp_NextPage();
        Window.OnClickHelp_NextPage();
        Assert.False(Window.IsHelpOpen);
        Assert.Equal((eGameState.Pause, true), (GmNetDataCenter.GameState, KitPaused));

        Window.OnClick_TutorialPopup();
        _game.Host.Step(60);
        Assert.Equal((eGameState.Playing, false), (GmNetDataCenter.GameState, KitPaused));
        // Sixty steps are about one second of play, so the timer falls from 90 to about 89.
        Assert.InRange(GmNetDataCenter.GameTimer, 88.9f, 89.1f);

        // The next level shows only the tutorial.
        GmScene_MainGame.Instance!.OpenNextLevel();
        _game.Host.Step(2);
        Assert.False(Window.IsHelpOpen);
        Assert.True(Window.IsTutorialShown);
    }

    [Fact]
    public void The_help_book_turns_its_pages_and_closes_past_the_last()
    {
        _game.Play();
        Window.OnClick_OpenHelpPopup();
        Assert.Equal((0u, true), (Shown(), KitPaused));
        Window.OnClickHelp_PreviousPage();
        // Going back from page 0 stays there; the unsigned index must not wrap round.
        Assert.Equal(0u, Shown());
        Window.OnClickHelp_NextPage();
        Window.OnClickHelp_NextPage();
        Assert.Equal(2u, Shown());
        Window.OnClickHelp_PreviousPage();
        Assert.Equal(1u, Shown());
        Window.OnClickHelp_NextPage();
        // From page 1 the first press shows page 2 and the second closes the book, which also
        // resumes the level.
        Window.OnClickHelp_NextPage();
        Assert.False(Window.IsHelpOpen);
        Assert.Equal((uint.MaxValue, eGameState.Playing, false), (Shown(), GmNetDataCenter.GameState, KitPaused));

        // Opened with the game state: no page until a page button, the level paused; closed: play again.
        Window.OnClickHelp_PopupOpen();
        Assert.Equal((uint.MaxValue, eGameState.Pause), (Shown(), GmNetDataCenter.GameState));
        Window.OnClickHelp_NextPage();
        // The index is 0 with no page lit, and Next moves it on before showing, so the first page
        // seen this way is 1.
        Assert.Equal(1u, Shown());
        Window.OnClickHelp_PopupClose();
        Assert.Equal((eGameState.Playing, 0u), (GmNetDataCenter.GameState, Window.Popup_Help.index));
    }

    [Fact]
    public void The_retry_popup_pauses_by_key_and_gives_back_what_it_found()
    {
        _game.Play();
        _game.Host.Input.Feed.Tap(Key.Escape);
        // A tapped key is only fed to the input; the window reacts to it during the next step.
        _game.Host.Step();
        Assert.True(Window.Popup_Retry.Root!.ActiveSelf);
        Assert.Equal((eGameState.Pause, true), (GmNetDataCenter.GameState, KitPaused));
        _game.Host.Input.Feed.Tap(Key.P);
        _game.Host.Step();
        Assert.False(Window.Popup_Retry.Root.ActiveSelf);
        Assert.Equal((eGameState.Playing, false), (GmNetDataCenter.GameState, KitPaused));

        // Opened under the tutorial, it closes back to the tutorial's pause.
        Window.OnClickResult_NextLevel();
        _game.Host.Step(2);
        Window.OpenRetryPopup();
        Window.OnClickRetry_Close();
        // The popup found Pause when it opened, so closing it must restore Pause; going straight
        // to Playing would start the clock behind the tutorial.
        Assert.Equal((eGameState.Pause, true), (GmNetDataCenter.GameState, KitPaused));

        // A finished level has its result: the pause menu neither opens nor leaves Result.
        Window.OnClick_TutorialPopup();
        Window.OpenRetryPopup();
        Window.OpenResultPopup();
        // Retry opened while the level was Playing, but the result came up before it closed.
        // Writing back the state it had found would undo Result.
        Window.OnClickRetry_Close();
        Window.OpenRetryPopup();
        Assert.Equal(eGameState.Result, GmNetDataCenter.GameState);
        Assert.False(Window.Popup_Retry.Root.ActiveSelf);
    }

    /// <summary>
    /// Each row names a handler, the level expected afterwards and where the player ends up. The
    /// handler is found by reflection, so it must stay public, without parameters and without
    /// overloads.
    /// </summary>
    [Theory]
    [InlineData(nameof(GmWindow_MainGame.OnClickRetry_Retry), 1, "Level")]
    [InlineData(nameof(GmWindow_MainGame.OnClickResult_NextLevel), 2, "Level")]
    [InlineData(nameof(GmWindow_MainGame.OnClickResult_Return), 1, "LevelPopup")]
    [InlineData(nameof(GmWindow_MainGame.OnClickRetry_Return), 1, "LevelPopup")]
    public void Result_and_retry_buttons_cancel_the_waiting_result_and_lead_on(string button, int level, string where)
    {
        _game.Play();
        Window.OpenResultPopup();
        Assert.True(Window.ResultPending);
        typeof(GmWindow_MainGame).GetMethod(button)!.Invoke(Window, null);
        // The long run gives a result that was not cancelled time to show itself over the new
        // level or the lobby.
        _game.Host.Step(150);
        Assert.False(Window.ResultPending);
        Assert.False(Window.Popup_Result.Root!.ActiveSelf);
        Assert.Equal(level, GmNetDataCenter.GameLevel);
        if (where == "Level")
        {
            Assert.Equal(eGameState.Pause, GmNetDataCenter.GameState);
            Assert.True(Window.IsTutorialShown);
        }
        else
        {
            var lobby = GmWindow_Lobby.Instance!;
            Assert.True(lobby.SceneObject.ActiveInHierarchy);
            Assert.Equal([GmWindow_Lobby.ePopupType.Level], OpenPopups(lobby));
        }
    }

    [Fact]
    public void Next_after_the_last_level_goes_to_the_stage_popup()
    {
        _game.Play();
        // As if this were the stage's last level.
        GmNetDataCenter.GameLevel = 5;
        Window.OnClickResult_NextLevel();
        _game.Host.Step();
        Assert.Equal([GmWindow_Lobby.ePopupType.Stage], OpenPopups(GmWindow_Lobby.Instance!));
    }

    [Fact]
    public void An_attack_press_is_ignored_while_jumping()
    {
        _game.Play();
        var input = KitInputManager.Of(_game.Engine);
        var player = _game.Level.KitLevelManager!.FirstPlayer!;
        Window.OnClick_Jump();
        // The jump state is reached in a later step, so the test waits for it, failing after 30
        // steps, before it presses attack.
        Assert.True(_game.Host.RunUntil(() => player.MovementState == CharacterMovementState.Jumping, 30));
        Window.OnClick_Attack();
        Assert.False(input.ShootPressed);
        // After the jump comes the fall, so both states must be over before the player counts as
        // landed and attack is tried again.
        Assert.True(_game.Host.RunUntil(() => player.MovementState != CharacterMovementState.Jumping && player.MovementState != CharacterMovementState.Falling, 200));
        Window.OnClick_Attack();
        Assert.True(input.ShootPressed);
    }

    /// <summary>
    /// The position in Popups is cast straight to ePopupType, so that array must keep the order of
    /// the enum. An entry without a Root counts as closed, and the result comes in enum order, not
    /// in order of opening.
    /// </summary>
    internal static List<GmWindow_Lobby.ePopupType> OpenPopups(GmWindow_Lobby lobby) =>
        [.. lobby.Popups.Select((p, i) => (p, i)).Where(x => x.p.Root is { ActiveSelf: true }).Select(x => (GmWindow_Lobby.ePopupType)x.i)];
}
