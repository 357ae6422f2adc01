/*
 * Opens level 1-1 of the shipped scene on a headless host and compares the screen rectangles,
 * texts and alpha of its windows with each other, so most checks hold relations and not fixed
 * positions. The constructor brings the level to its start for each test. A test then changes the
 * timer, a popup or the pupil's place, lets frames pass so that the layout follows, and measures.
 */
using Velnix;
using Velnix.Wordvale;
using Wordvale.Kit;

namespace Wordvale.Desktop.Tests;

/// <summary>The shipped level screen at 1280 × 720: what its information bar shows and where the list of words stays.</summary>
[Collection(AudioOutputCollection.Name)]
public sealed class GameScreenLayoutTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _log = new();

    public GameScreenLayoutTests()
    {
        _host = GameScene.NewHost(_log);
        _host.Engine.Time.FixedDeltaTime = 1f / 60f;
        _host.LoadScene("Scenes/Game");
        _host.Step();
        // Stage and level are chosen before the scene change, which opens the level they name;
        // StartByKeys then takes it past its opening windows.
        GmNetDataCenter.Stage = 1;
        GmNetDataCenter.GameLevel = 1;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        GameScene.StartByKeys(_host);
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.SetSinks();
        GameScene.ResetStatics();
    }

    private static GmWindow_MainGame Window => GmWindow_MainGame.Instance!;

    [Theory]
    [InlineData("InfoBar/Hp", "heart")]
    [InlineData("InfoBar/Score", "coin")]
    [InlineData("InfoBar/Timer", "clock")]
    public void Each_count_of_the_information_bar_has_its_icon_beside_its_text_inside_its_panel(string path, string icon)
    {
        var panel = Window.SceneObject.Find(path)!;
        var picture = panel.Find("Icon")!;
        var image = picture.GetComponent<Wordvale.Engine.UI.Image>()!;
        Assert.Equal(icon, image.Sprite!.Name);
        var box = panel.RectTransform!.ScreenRect;
        var iconBox = picture.RectTransform!.ScreenRect;
        var textBox = panel.Find("Value")!.RectTransform!.ScreenRect;
        // Two opposite corners inside the panel mean the whole icon is inside. The text may begin
        // up to one pixel before the icon ends.
        Assert.True(box.Contains(iconBox.Min) && box.Contains(iconBox.Max), $"{path}: the icon {iconBox} leaves its panel {box}");
        Assert.True(iconBox.XMax <= textBox.XMin + 1f, $"{path}: the icon {iconBox} runs into the text {textBox}");
    }

    [Fact]
    public void The_result_shows_the_time_left_as_the_information_bar_counts_it_beside_the_time_taken_and_names_both()
    {
        // Of 90 seconds 41.6 are left, so about 48.4 were taken. Both are cut to whole seconds,
        // giving 41 and 48, which add up to 89; rounding the time left would show 42 and fail.
        GmNetDataCenter.GameTimer = 41.6f;
        _host.Step();
        Window.OpenResultPopup();
        var rows = Window.Popup_Result.Root!.Find("bg/Mid/TextGroup")!;
        string Text(string path) => rows.Find(path)!.GetComponent<Wordvale.Engine.UI.Text>()!.Value;

        Assert.Equal("0 : 41", Window.Information.Timer!.Value);
        Assert.Equal(Window.Information.Timer.Value, Text("TimeLeft/Value_TimeLeft"));
        Assert.Equal("0 : 48", Text("Playtime/Value_Time"));
        Assert.Equal(("남은 시간 · Time left", "걸린 시간 · Time taken"), (Text("TimeLeft/Label"), Text("Playtime/Label")));
    }

    [Fact]
    public void The_quitting_popup_centres_its_one_button_and_sets_it_beside_cancel_when_there_is_one()
    {
        var popup = PopupManager.Instance;
        var panel = popup.popupBox!.Find("Panel")!.RectTransform!;
        var confirm = popup.confirmButton!;
        // The first argument decides whether there is a cancel button: false here leaves the
        // confirm button alone in the middle, true below adds the second one.
        popup.PopupOpen(false, NetworkManager.ClosedHoursPopupText, null, null);
        _host.Step();
        Assert.Equal(panel.ScreenRect.Center.x, confirm.ScreenRect.Center.x, 0.5f);
        Assert.Equal(NetworkManager.ClosedHoursPopupText, popup.message!.Value);

        popup.ClosePopup();
        popup.PopupOpen(true, "?", null, null);
        _host.Step();
        var cancel = popup.cancelButton!.RectTransform!.ScreenRect;
        Assert.True(confirm.ScreenRect.XMax < cancel.XMin, $"confirm {confirm.ScreenRect} and cancel {cancel} overlap");
        // The gaps from the panel's middle to either button must be equal, so the pair as a whole
        // is centred.
        Assert.Equal(panel.ScreenRect.Center.x - confirm.ScreenRect.Center.x, cancel.Center.x - panel.ScreenRect.Center.x, 0.5f);
        popup.ClosePopup();
    }

    [Fact]
    public void The_word_list_folds_off_the_pupil_beneath_it_turns_see_through_at_the_wall_and_opens_again()
    {
        var list = Window.ItemWindow.ScrollItemRoot!;
        var fold = list.GetComponent<GmItemListFold>()!;
        var group = list.GetComponent<Wordvale.Engine.UI.CanvasGroup>()!;
        var player = GmStageGameLevel.Instance!.KitLevelManager!.FirstPlayer!;
        var body = player.SceneObject.GetComponentInChildren<SpriteRenderer>()!;
        // The pupil's sprite as a screen rectangle, from two opposite corners of its world bounds.
        // It is worked out anew at each call, since both the pupil and the camera may have moved.
        Rect Body()
        {
            body.TryGetWorldBounds(out var b);
            var camera = Camera.Main!;
            var a = camera.WorldToScreenPoint(new Vector3(b.XMin, b.YMin, 0f));
            var c = camera.WorldToScreenPoint(new Vector3(b.XMax, b.YMax, 0f));
            return Rect.MinMaxRect(a.x, a.y, c.x, c.y);
        }
        // The pupil is still frozen from the call before, so it is released, moved and frozen
        // again. The 30 frames let the list finish folding or fading before its width and alpha
        // are read.
        void Put(float x, float y, int frames = 30)
        {
            // Held still where it is put, as at the top of a jump.
            player.Unfreeze();
            player.RespawnAt(new Vector2(x, y));
            player.Freeze();
            _host.Step(frames);
        }

        // At the start the pupil's cap reaches the open list's lower edge: the list makes way.
        _host.Step(30);
        Assert.False(Body().Overlaps(list.RectTransform!.ScreenRect), $"pupil {Body()} under the list {list.RectTransform!.ScreenRect}");

        // Up in the air under the words: the list folds to its icons and leaves the pupil in sight.
        Put(4f, 4.5f);
        Assert.True(fold.IsFolded);
        Assert.Equal(fold.FoldedWidth, list.RectTransform!.SizeDelta.x, 0.01f);
        Assert.False(Body().Overlaps(list.RectTransform.ScreenRect), $"pupil {Body()} under the folded list {list.RectTransform.ScreenRect}");
        // Folding alone is enough here, so the list stays fully opaque; only the place at the wall
        // makes it see-through.
        Assert.Equal(1f, group.Alpha);

        // Hard against the wall, under the icons themselves: the list lets the pupil show through.
        Put(1.5f, 4.5f);
        Assert.True(fold.IsSeeThrough);
        Assert.Equal(fold.SeeThroughAlpha, group.Alpha, 0.01f);

        // Away to the right, it opens in full again; a pause keeps it open for reading.
        Put(12f, 4.5f);
        Assert.Equal((false, false), (fold.IsFolded, fold.IsSeeThrough));
        Assert.Equal((fold.OpenWidth, 1f), (list.RectTransform.SizeDelta.x, group.Alpha));
        // The same place folded the list earlier, so the full width measured below can only come
        // from the pause popup having opened it again.
        Put(4f, 4.5f);
        Window.OpenRetryPopup();
        _host.Step(30);
        Assert.Equal(fold.OpenWidth, list.RectTransform.SizeDelta.x);
    }
}
