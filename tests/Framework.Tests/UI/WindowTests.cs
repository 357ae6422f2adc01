/*
 * Drives the window manager, its message box and its loading window on a real engine host that
 * reads from a temporary content folder. The constructor writes the two window templates, starts
 * the host on that folder and builds a canvas that holds the manager and its fade image. Tests
 * then open windows through Open, which runs the asynchronous load on the host, and move time on
 * by stepping frames of a chosen length. GuiPath is static, so it is set for each test and emptied
 * in Dispose, and the shared collection keeps these tests from running beside others in it.
 */
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Velnix.Tests.UI;

[Collection(FrameworkStatics.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Each "ref" ties a field of the window to a child by its name, so a renamed child needs its
    /// ref renamed too. The three button children carry Button components, which the button lock
    /// test collects from below the window.
    /// </summary>
    private const string MessageBoxTemplate = """
        {
          "name": "VWindow_MessageBox",
          "rect": {},
          "components": [{ "type": "VWindow_MessageBox",
            "_message": { "ref": "Message" }, "_button_ok": { "ref": "Ok" },
            "_button_yes": { "ref": "Yes" }, "_button_no": { "ref": "No" } }],
          "children": [
            { "name": "Message", "rect": {}, "components": [{ "type": "Text" }] },
            { "name": "Ok", "rect": {}, "components": [{ "type": "Image" }, { "type": "Button" }] },
            { "name": "Yes", "rect": {}, "components": [{ "type": "Image" }, { "type": "Button" }] },
            { "name": "No", "rect": {}, "components": [{ "type": "Image" }, { "type": "Button" }] }
          ]
        }
        """;

    private readonly string _content = Directory.CreateTempSubdirectory("wordvale-windows-").FullName;
    private readonly FrameworkHost _fw;
    private readonly VWindowManager _manager;
    private readonly Image _fade;

    public WindowTests()
    {
        // The folder has to agree with GuiPath below, and each file name with the window type that
        // is opened, since that is how the manager finds a template.
        Directory.CreateDirectory(Path.Combine(_content, "Gui"));
        File.WriteAllText(Path.Combine(_content, "Gui", "VWindow_MessageBox.template"), MessageBoxTemplate);
        File.WriteAllText(Path.Combine(_content, "Gui", "VWindow_Loading.template"), """{ "rect": {}, "components": [{ "type": "VWindow_Loading" }] }""");
        _fw = new FrameworkHost(_content);
        // The templates name framework types such as VWindow_MessageBox as plain text, so the
        // assembly that holds them is registered before any window is opened.
        _fw.Engine.Resources.Types.RegisterAssembly(typeof(VWindow_base).Assembly);
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VWindow_base.GuiPath = "Gui/";
        var canvas = SceneObject.CreateUI("Windows");
        // The canvas is inactive while it is put together, so the manager does not become active
        // before _fade_image is assigned.
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
        _fade = SceneObject.CreateUI("Fade", canvas.Transform).AddComponent<Image>();
        _manager = canvas.AddComponent<VWindowManager>();
        _manager._fade_image = _fade;
        canvas.SetActive(true);
    }

    public void Dispose()
    {
        // The host ends first, so nothing is still using the content folder when it is deleted.
        _fw.Dispose();
        VWindow_base.GuiPath = "";
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Blocks until the open has finished. A template that fails to load gives null here, which the
    /// mark hides from the compiler, so use this only for windows that must open.
    /// </summary>
    private T Open<T>() where T : VWindow_base => _fw.Host.Run(() => _manager.OpenWindowAsync<T>(false))!;

    [Fact]
    public void Windows_load_once_come_to_the_front_close_and_show_again()
    {
        var loading = Open<VWindow_Loading>();
        var box = Open<VWindow_MessageBox>();
        Assert.Same(_manager.BaseCanvas!.Transform, loading.Transform.Parent);
        // ChildCount - 1 is the last sibling index, which is the front position for a window.
        Assert.Equal(loading.Transform.Parent!.ChildCount - 1, box.Transform.GetSiblingIndex());

        // Opening a loaded window again returns the same object and moves it in front of the
        // message box; the count stays at two.
        Assert.Same(loading, Open<VWindow_Loading>());
        Assert.Equal(loading.Transform.Parent!.ChildCount - 1, loading.Transform.GetSiblingIndex());
        Assert.Equal(2, _manager.Windows.Count);

        // With false the window is hidden but kept, so FindWindow still returns it and a later
        // open shows the same object. With true, as for the box below, the manager forgets it.
        _manager.CloseWindow<VWindow_Loading>(false);
        Assert.False(_manager.IsOpend<VWindow_Loading>());
        Assert.Same(loading, _manager.FindWindow<VWindow_Loading>());
        _manager.CloseWindow(box, true);
        Assert.Null(_manager.FindWindow<VWindow_MessageBox>());
        Assert.Same(loading, Open<VWindow_Loading>());
    }

    [Fact]
    public void Opens_of_one_window_before_its_template_has_loaded_make_one_window()
    {
        // Two errors in one frame each ask for the message box: a second copy would stay on
        // screen for good, as closing reaches only the one the manager keeps.
        var (first, second) = _fw.Host.Run(async () =>
        {
            // Both opens start before either is awaited, so the second arrives while the first is
            // still under way. Awaiting the first before the second call would only test the reuse
            // of a loaded window.
            var a = _manager.OpenWindowAsync<VWindow_MessageBox>(false);
            var b = _manager.OpenWindowAsync<VWindow_MessageBox>(false);
            return (await a, await b);
        });
        Assert.Same(first, second);
        Assert.Single(_manager.Windows);
        // Inactive objects are counted as well, so a hidden second copy would also fail the test.
        Assert.Single(_fw.Engine.FindObjectsOfType<VWindow_MessageBox>(includeInactive: true));
    }

    [Fact]
    public void A_missing_template_is_logged_and_opens_nothing()
    {
        VWindow_base.GuiPath = "Nowhere/";
        Assert.Null(_fw.Host.Run(() => _manager.OpenWindowAsync<VWindow_Loading>(true)));
        Assert.Contains("[Error]Cant Found Window-VWindow_Loading", _fw.Log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void Fades_run_on_unscaled_time_and_call_back_once()
    {
        // At a time scale of 0 scaled time stands still, so a fade that moves at all must run on
        // unscaled time.
        _fw.Engine.Time.TimeScale = 0f;
        var calls = new List<string>();
        // A length of zero calls back inside the call itself, before any frame is stepped, and
        // leaves the image inactive.
        _manager.FadeOutIn(0f, () => calls.Add("now"));
        Assert.Equal(["now"], calls);
        Assert.False(_fade.SceneObject.ActiveSelf);

        _manager.FadeOutIn(1f, () => calls.Add("next"));
        // 30 frames of 1/60 s make 0.5 s, half of the one-second fade-out, so alpha is near 0.5;
        // the range leaves room for a few frames.
        _fw.Step(30, 1f / 60f);
        Assert.True(_fade.SceneObject.ActiveSelf);
        Assert.InRange(_fade.Color.a, 0.4f, 0.6f);
        // Now 70 frames, about 1.17 s, have passed: the fade-out is over and its callback has run.
        // The 120 frames after that give the fade back in time to end and switch the image off.
        _fw.Step(40, 1f / 60f);
        Assert.Equal(["now", "next"], calls);
        _fw.Step(120, 1f / 60f);
        Assert.False(_fade.SceneObject.ActiveSelf);

        // FadeOut alone leaves the image active at full alpha, so the screen stays covered until
        // FadeIn is called.
        _manager.FadeOut(() => calls.Add("out"), 0.5f);
        _fw.Step(60, 1f / 60f);
        Assert.True(_fade.SceneObject.ActiveSelf);
        Assert.Equal(1f, _fade.Color.a);
        _manager.FadeIn(() => calls.Add("in"), 0.5f);
        _fw.Step(60, 1f / 60f);
        Assert.Equal(["now", "next", "out", "in"], calls);
        Assert.False(_fade.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(eMessageBoxType.OK, true, false)]
    [InlineData(eMessageBoxType.YESNO, false, true)]
    [InlineData(eMessageBoxType.None, false, false)]
    public void The_message_box_shows_the_buttons_of_its_type(eMessageBoxType type, bool ok, bool yesNo)
    {
        _fw.Host.Run(() => _manager.ShowMessageBoxAsync(type, "hello", null));
        var box = _manager.MessageBox!;
        Assert.Equal("hello", box._message!.Value);
        Assert.Equal(ok, box._button_ok!.ActiveSelf);
        Assert.Equal(yesNo, box._button_yes!.ActiveSelf);
        Assert.Equal(yesNo, box._button_no!.ActiveSelf);
    }

    [Fact]
    public void Each_close_reports_to_the_callback_of_its_own_open()
    {
        var answers = new List<string>();
        _fw.Host.Run(() => _manager.ShowMessageBoxAsync(eMessageBoxType.YESNO, "first", b => answers.Add("first " + b)));
        _manager.MessageBox!.OnClick_No();
        _manager.ShowErrorMessage("second", b => answers.Add("second " + b));
        // The error message is not awaited, so a frame is stepped for its window to open before it
        // is closed.
        _fw.Step();
        _manager.CloseMessageBox(eMessageBoxButton.OK);
        // The second close must add no answer: a callback is used up by the close that reports to
        // it.
        _manager.CloseMessageBox(eMessageBoxButton.OK);
        Assert.Equal(["first NO", "second OK"], answers);
        Assert.False(_manager.MessageBox.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_button_lock_runs_out_by_itself_and_ends_with_its_window()
    {
        var box = Open<VWindow_MessageBox>();
        var buttons = box.SceneObject.GetComponentsInChildren<Button>();
        var reports = 0;
        var id = box.ButtonLock(3f, () => reports++);
        _fw.Step();
        Assert.All(buttons, b => Assert.False(b.Interactable));
        // Four seconds outlast the lock of three, so it ends by itself, frees the buttons and
        // reports once.
        _fw.Step(4, 1f);
        Assert.All(buttons, b => Assert.True(b.Interactable));
        Assert.Equal(1, reports);
        // Unlocking a lock that has already run out returns true, and the count of 1 at the end
        // shows that it does not report again.
        Assert.True(box.ButtonUnlock(id, true));

        var second = box.ButtonLock(3f, () => reports++);
        _fw.Step();
        Assert.False(box.ButtonUnlock(second, false));
        Assert.All(buttons, b => Assert.False(b.Interactable));
        // Two locks are now open. Closing the window ends both and frees the buttons without
        // calling either callback, so the count stays at 1.
        box.ButtonLock(3f, () => reports++);
        _fw.Step();
        box.Close();
        Assert.All(buttons, b => Assert.True(b.Interactable));
        Assert.Equal(1, reports);
    }

    [Fact]
    public void Toggles_report_the_new_and_the_previous_state()
    {
        var box = Open<VWindow_MessageBox>();
        // The two overloads answer differently: without an argument the result is the new state,
        // so closing gives false, while with an object it is the state before the toggle, so
        // hiding a visible button gives true.
        Assert.False(box.ToggleOpenClose());
        Assert.False(box.SceneObject.ActiveSelf);
        var ok = box._button_ok!;
        ok.SetActive(true);
        Assert.True(box.ToggleOpenClose(ok));
        Assert.False(ok.ActiveSelf);
    }

    [Fact]
    public void The_loading_window_shows_its_progress_as_a_whole_percentage()
    {
        var loading = Open<VWindow_Loading>();
        // The template for this window has no slider or text, so the test makes them and assigns
        // them after the open.
        loading.LoadingSlider = SceneObject.CreateUI("Slider", loading.Transform).AddComponent<Slider>();
        loading.LoadingPercent = SceneObject.CreateUI("Percent", loading.Transform).AddComponent<Text>();
        loading.SetProgress(0.456f);
        Assert.Equal("46 %", loading.LoadingPercent.Value);
        Assert.Equal(0.456f, loading.LoadingSlider.Value, 4);
        // 12.5 becomes 13, so a half goes up here; rounding halves to the even number would give
        // 12.
        loading.SetProgress(0.125f);
        Assert.Equal("13 %", loading.LoadingPercent.Value);
    }

    [Fact]
    public void List_rows_are_added_read_removed_and_cleared_at_once()
    {
        // The position away from the origin lets the test see that AddListItem puts the new row at
        // zero.
        File.WriteAllText(Path.Combine(_content, "Gui", "Row.template"), """{ "rect": {}, "position": [50, 60], "components": [{ "type": "VListItem_base" }] }""");
        var template = _fw.Engine.Resources.Load<Template>("Gui/Row")!;
        var parent = SceneObject.CreateUI("List", _manager.Transform).Transform;
        SceneObject.CreateUI("NotARow", parent);
        // ToList makes the three rows once; left lazy, the query would add new rows each time it
        // is read.
        var rows = Enumerable.Range(0, 3).Select(_ => VWindow_base.AddListItem<VListItem_base>(template, parent, true)!).ToList();
        Assert.Equal(Vector3.Zero, rows[1].Transform.LocalPosition);
        Assert.Equal(rows, VWindow_base.GetListItems<VListItem_base>(parent));

        VWindow_base.RemoveListItem<VListItem_base>(parent, r => ReferenceEquals(r, rows[1]));
        _fw.Step();
        Assert.Equal([rows[0], rows[2]], VWindow_base.GetListItems<VListItem_base>(parent));

        // No frame is stepped before the count is read. NotARow goes too, although GetListItems
        // passed over it for lack of a row component.
        VWindow_base.ClearListItem(parent);
        Assert.Equal(0, parent.ChildCount);
    }
}
