using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

/// <summary>A headless engine with a screen, one canvas and an event system, and helpers to build and poke UI.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Screen.Of(Engine).Resize(width, height);
        Canvas = NewCanvas("Canvas");
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public UiSystem Ui => UiSystem.Of(Engine);

    public Canvas NewCanvas(string name, int sortOrder = 0)
    {
        var obj = SceneObject.CreateUI(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas when null), anchored and sized in canvas units.</summary>
    public RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var obj = SceneObject.CreateUI(name, parent ?? Canvas.Transform);
        var rt = obj.RectTransform!;
        rt.SetLayout(anchorMin, anchorMax, pivot, sizeDelta, position);
        return rt;
    }

    /// <summary>A rectangle anchored at the parent's lower left with its centre at (x, y) from there.</summary>
    public RectTransform Box(string name, Transform? parent, float x, float y, float width, float height) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(x, y));

    public Image ImageBox(string name, Transform? parent, float x, float y, float width, float height, Color? color = null)
    {
        var image = Box(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public Button ButtonBox(string name, Transform? parent, float x, float y, float width = 100, float height = 40)
    {
        var obj = ImageBox(name, parent, x, y, width, height).SceneObject;
        return obj.AddComponent<Button>();
    }

    public void Frame(UiInput input) => Events.Process(input);

    public void Click(Vector2 at)
    {
        Frame(new UiInput { PointerPosition = at, HasPointer = true, PointerPressed = true, PointerHeld = true });
        Frame(new UiInput { PointerPosition = at, HasPointer = true, PointerReleased = true });
    }

    public void Type(string text) => Frame(new UiInput { HasPointer = false, Text = text });

    public void Keys(UiKeys keys) => Frame(new UiInput { HasPointer = false, Keys = keys });

    /// <summary>Runs one engine frame and returns the draw list it left.</summary>
    public UiDrawList Draw()
    {
        Host.Step();
        return Ui.DrawList;
    }

    public void Dispose() => Host.Dispose();
}
