using System.Collections;
using Wordvale.Engine.Tweens;
using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// Loads window templates by class name under <see cref="VWindow_base.GuiPath"/>, parents them
/// under its canvas and brings them to the front; closes them; shows the message box; and owns
/// the full-screen fade image. Fades run on unscaled time, so a paused game (time scale 0)
/// can never leave an opaque image that swallows every click.
/// </summary>
public class VWindowManager : VSingleton<VWindowManager>
{
    public const string CloseWindowEvent = "CloseWindow";

    public Image? _fade_image;

    public Canvas? BaseCanvas;

    public Canvas? PostCanvas;

    protected List<VWindow_base> _windows = [];

    protected VWindow_MessageBox? _messageBox;

    private Routine? _fadeRoutine;

    // Template loads still running, by window class: an open that comes while one runs waits for
    // it, or two copies would be made and the one not kept would never close.
    private readonly Dictionary<Type, Task> _loads = [];

    public IReadOnlyList<VWindow_base> Windows => _windows;

    public VWindow_MessageBox? MessageBox => _messageBox;

    /// <summary>Whether the fade image is shown (during a fade, or opaque after a fade-out).</summary>
    public bool IsFading => _fade_image is { IsAlive: true } image && image.SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        BaseCanvas ??= GetComponent<Canvas>();
        if (_fade_image is { } image)
        {
            image.SceneObject.SetActive(false);
        }
    }

    public virtual void MoveToCanvas(RectTransform rectTM, int canvasType)
    {
        var canvas = canvasType == 1 ? PostCanvas : BaseCanvas;
        if (canvas is not null)
        {
            rectTM.SetParent(canvas.Transform, worldPositionStays: true);
        }
    }

    public Task<T?> OpenWindowAsync<T>(bool fullscreen) where T : VWindow_base => OpenWindowAsync<T>(0f, 0f, fullscreen);

    public async Task<T?> OpenWindowAsync<T>(float x, float y, bool fullscreen) where T : VWindow_base
    {
        var window = FindWindow<T>() ?? await LoadOnceAsync<T>();
        if (window is not { IsAlive: true })
        {
            VLogger.WriteError("[Error]Cant Found Window-{0}", typeof(T).Name);
            return null;
        }
        window.SceneObject.SetActive(true);
        if (BaseCanvas is not null)
        {
            window.Transform.SetParent(BaseCanvas.Transform, worldPositionStays: true);
        }
        if (window.RectTransform is { } rect)
        {
            if (fullscreen)
            {
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
            else
            {
                rect.AnchoredPosition = new Vector2(x, y);
            }
        }
        window.Transform.LocalScale = Vector3.One;
        window.Transform.SetAsLastSibling();
        return window;
    }

    public void OpenWindow<T>(bool fullscreen) where T : VWindow_base =>
        OpenWindowAsync<T>(fullscreen).Forget("VWindowManager.OpenWindow");

    public void OpenWindow<T>(float x, float y) where T : VWindow_base =>
        OpenWindowAsync<T>(x, y, false).Forget("VWindowManager.OpenWindow");

    public bool IsOpend<T>() where T : VWindow_base =>
        FindWindow<T>() is { IsAlive: true } window && window.SceneObject.ActiveSelf;

    public async Task ToggleWindowAsync<T>(float x, float y) where T : VWindow_base
    {
        if (IsOpend<T>())
        {
            CloseWindow<T>(false);
            return;
        }
        await OpenWindowAsync<T>(x, y, false);
    }

    public void ToggleWindow<T>(float x, float y) where T : VWindow_base =>
        ToggleWindowAsync<T>(x, y).Forget("VWindowManager.ToggleWindow");

    public void CloseWindow<T>(bool destroy) where T : VWindow_base => CloseWindow(FindWindow<T>(), destroy);

    public void CloseWindow(VWindow_base? window, bool destroy)
    {
        if (window is not { IsAlive: true })
        {
            return;
        }
        if (destroy)
        {
            _windows.Remove(window);
            SceneObject.Destroy(window.SceneObject);
        }
        else
        {
            window.SceneObject.SetActive(false);
        }
    }

    public T? FindWindow<T>() where T : VWindow_base
    {
        foreach (var window in _windows)
        {
            if (window is T found && found.IsAlive)
            {
                return found;
            }
        }
        return null;
    }

    public async Task<T> FindWindowAsync<T>() where T : VWindow_base
    {
        while (true)
        {
            if (FindWindow<T>() is { } found)
            {
                return found;
            }
            await Engine.NextFrame();
        }
    }

    private async Task<T?> LoadOnceAsync<T>() where T : VWindow_base
    {
        if (_loads.TryGetValue(typeof(T), out var running))
        {
            return await (Task<T?>)running;
        }
        var load = LoadWindowAsync<T>();
        _loads[typeof(T)] = load;
        try
        {
            return await load;
        }
        finally
        {
            _loads.Remove(typeof(T));
        }
    }

    public virtual async Task<T?> LoadWindowAsync<T>() where T : VWindow_base
    {
        var path = VWindow_base.GuiPath + typeof(T).Name;
        if (VAssetManager.DefaultAssetType == eAssetType.AddressableAsset)
        {
            path += ".template";
        }
        var window = await VAssetManager.InstantiateAsync<T>(path, Vector3.Zero, Quaternion.Identity, null, true);
        if (window is not null)
        {
            _windows.Add(window);
        }
        return window;
    }

    public void DestroyAllWindows()
    {
        foreach (var window in _windows)
        {
            if (window.IsAlive)
            {
                SceneObject.Destroy(window.SceneObject);
            }
        }
        _windows = [];
    }

    public void CloseAllWindows()
    {
        foreach (var window in _windows.ToArray())
        {
            if (window.IsAlive)
            {
                window.Close();
            }
        }
    }

    /// <summary>Fades to opaque over <paramref name="duration"/>, calls <paramref name="fun_next"/>, waits half a second and fades back.</summary>
    public virtual void FadeOutIn(float duration, Action? fun_next)
    {
        if (duration <= 0f || _fade_image is null)
        {
            fun_next?.Invoke();
            return;
        }
        StopFade();
        _fadeRoutine = StartRoutine(FadeOutInRoutine(duration, fun_next));
    }

    private IEnumerator FadeOutInRoutine(float duration, Action? next)
    {
        var image = _fade_image!;
        image.SceneObject.SetActive(true);
        for (var i = 0f; i <= duration; i += Engine.Time.UnscaledDeltaTime)
        {
            image.Color = new Color(1f, 1f, 1f, i / duration);
            yield return null;
        }
        image.Color = new Color(1f, 1f, 1f, 1f);
        next?.Invoke();
        for (var waited = 0f; waited < 0.5f; waited += Engine.Time.UnscaledDeltaTime)
        {
            yield return null;
        }
        for (var i = duration; i >= 0f; i -= Engine.Time.UnscaledDeltaTime)
        {
            image.Color = new Color(1f, 1f, 1f, i / duration);
            yield return null;
        }
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.SceneObject.SetActive(false);
        _fadeRoutine = null;
    }

    /// <summary>Fades the image from its opacity to clear, hides it and calls <paramref name="onComplete"/>.</summary>
    public void FadeIn(Action? onComplete, float duration)
    {
        if (_fade_image is not { } image)
        {
            onComplete?.Invoke();
            return;
        }
        StopFade();
        image.SceneObject.SetActive(true);
        image.TweenAlpha(0f, duration).SetUnscaledTime().OnComplete(() =>
        {
            image.SceneObject.SetActive(false);
            onComplete?.Invoke();
        });
    }

    /// <summary>Fades the image to opaque and calls <paramref name="onComplete"/>; the image stays until a fade-in.</summary>
    public void FadeOut(Action? onComplete, float duration)
    {
        if (_fade_image is not { } image)
        {
            onComplete?.Invoke();
            return;
        }
        StopFade();
        image.SceneObject.SetActive(true);
        image.TweenAlpha(1f, duration).SetUnscaledTime().OnComplete(onComplete);
    }

    // A new fade takes over from one still running, so two never fight over the image.
    private void StopFade()
    {
        if (_fadeRoutine is not null)
        {
            StopRoutine(_fadeRoutine);
            _fadeRoutine = null;
        }
        _fade_image?.KillTweens();
    }

    public void ShowMessageBox(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res) =>
        ShowMessageBoxAsync(mbtype, text, fun_res).Forget("VWindowManager.ShowMessageBox");

    /// <summary>The awaitable form of <see cref="ShowMessageBox"/>: done once the box shows the text.</summary>
    public async Task ShowMessageBoxAsync(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? onAnswer)
    {
        if (_messageBox is not { IsAlive: true })
        {
            _messageBox = await OpenWindowAsync<VWindow_MessageBox>(false);
        }
        if (_messageBox is not { } box)
        {
            return;
        }
        box.SceneObject.SetActive(true);
        box.Transform.SetAsLastSibling();
        box.SetType(mbtype);
        if (box._message is { } message)
        {
            message.Value = text;
        }
        if (onAnswer is not null)
        {
            VEventHandler.RegisterEvent(box.SceneObject, CloseWindowEvent, onAnswer);
        }
    }

    /// <summary>Hides the message box and reports the button to this open's callback only.</summary>
    public void CloseMessageBox(eMessageBoxButton btnType)
    {
        if (_messageBox is not { IsAlive: true } box)
        {
            return;
        }
        box.SceneObject.SetActive(false);
        VEventHandler.ExecuteEvent(box.SceneObject, CloseWindowEvent, btnType);
        // Callbacks of earlier opens must not run again on the next close.
        VEventHandler.UnregisterEvent(box.SceneObject, CloseWindowEvent);
    }

    public void ShowErrorMessage(string text, Action<eMessageBoxButton>? fun_res) =>
        ShowMessageBox(eMessageBoxType.None, text, fun_res);

    public void SetMessageBox(VWindow_MessageBox? msgbox) => _messageBox = msgbox;
}
