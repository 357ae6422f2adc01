using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Turns the engine's primary pointer (the mouse, or the first touch) into the global
/// notifications <c>OnTouchDown</c>, <c>OnTouchDrag</c>, <c>OnTouchUp</c> and <c>OnTouchClick</c>,
/// in that order within a frame, and keeps the pointer's position and movement for any code that
/// asks. Positions are screen pixels, origin bottom left, z 0. The newest one made is the instance
/// the static properties read; with none they read zero and false.
/// </summary>
[ExecutionOrder(VExecutionOrder.InputSystem)]
public class VInputSystem : BaseBehaviour
{
    private const float DragStepPixels = 5f;
    private const float DraggingPixels = 20f;
    private const float ClickSqrDistance = 1e-10f;

    private Vector3 _mousePosition;
    private Vector3 _mouseMovement;
    private Vector3 _mouseDownPosition;
    private Vector3 _prevMouseDownPosition;

    public static VInputSystem? Instance { get; private set; }

    public static Vector3 MousePosition => Live?._mousePosition ?? Vector3.Zero;

    public static Vector3 MouseMovement => Live?._mouseMovement ?? Vector3.Zero;

    public static bool IsActive => Live is { } input && input.SceneObject.ActiveInHierarchy && input.Enabled;

    public static bool IsMouseMoved => MouseMovement.Magnitude != 0f;

    public static bool IsPointerOverUI => Live is { } input && IsPointerOverUIObject(new Vector2(input._mousePosition.x, input._mousePosition.y));

    /// <summary>The wheel's vertical movement this frame while the input system is active; 0 otherwise.</summary>
    public static float MouseScroll => IsActive ? Live!.Pointer?.Scroll.y ?? 0f : 0f;

    /// <summary>More than 20 pixels from the last press.</summary>
    public static bool MouseDraging => Live is { } input && Vector3.Distance(input._mouseDownPosition, input._mousePosition) > DraggingPixels;

    // A destroyed instance reads as none.
    private static VInputSystem? Live => Instance is { } input && input.IsAlive ? input : null;

    private Pointer? Pointer => Engine.Services.Get<InputService>()?.Pointer;

    /// <summary>Whether a ray cast through the UI elements that take pointer input hits one at that screen point.</summary>
    public static bool IsPointerOverUIObject(Vector2 touchPos) => Wordvale.Engine.UI.EventSystem.Current?.IsPointerOverUIObject(touchPos) ?? false;

    /// <summary>Forgets the instance; for tests.</summary>
    public static void ResetForTests() => Instance = null;

    protected override void OnCreate() => Instance = this;

    protected override void OnUpdate()
    {
        if (Engine.Services.Get<InputService>() is not { } input)
        {
            return;
        }

        // The primary pointer: the first contact on the screen (the held mouse button or a finger),
        // else the mouse hovering with no button.
        var contacts = input.Touch.Contacts;
        var contact = contacts.Count > 0 ? contacts[0] : default;
        var touching = contacts.Count > 0;
        var position = touching ? contact.Position : input.Pointer.Position;
        _mousePosition = new Vector3(position.x, position.y, 0f);
        var screen = Screen.Of(Engine);
        if (_mousePosition.x < 0f || _mousePosition.y < 0f || _mousePosition.x > screen.Width || _mousePosition.y > screen.Height)
        {
            _mouseMovement = Vector3.Zero;
            return;
        }

        if (touching && contact.Pressed)
        {
            _prevMouseDownPosition = _mouseDownPosition = _mousePosition;
            VEventHandler.ExecuteEvent(VEvents.OnTouchDown);
        }

        _mouseMovement = _mousePosition - _prevMouseDownPosition;
        _prevMouseDownPosition = _mousePosition;
        if (touching && contact.Held && _mouseMovement.Magnitude > DragStepPixels)
        {
            VEventHandler.ExecuteEvent(VEvents.OnTouchDrag);
        }

        if (touching && contact.Released)
        {
            VEventHandler.ExecuteEvent(VEvents.OnTouchUp);
            if ((_mousePosition - _mouseDownPosition).SqrMagnitude < ClickSqrDistance)
            {
                VEventHandler.ExecuteEvent(VEvents.OnTouchClick);
            }
        }
    }
}
