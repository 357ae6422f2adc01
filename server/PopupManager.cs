using Velnix;
using Wordvale.Engine.UI;

/// <summary>The game's one message popup: a message, a confirm button and an optional cancel button.</summary>
public class PopupManager : PersistentSingleton<PopupManager>
{
    public SceneObject? popupBox;
    public SceneObject? cancelButton;

    /// <summary>The confirm button: beside the cancel button when that shows, centred when it is alone.</summary>
    public RectTransform? confirmButton;
    public Text? message;
    public Action? confirm;
    public Action? cancel;

    // Without a popup object (a manager made on first use) it still tells open from closed.
    private bool _open;

    public bool IsOpen => popupBox is { IsAlive: true } box ? box.ActiveSelf : _open;

    /// <summary>Opens the popup unless it is open already, in which case the earlier message stays.</summary>
    public void PopupOpen(bool isCancel, string msg, Action? confirmAction, Action? cancelAction)
    {
        if (IsOpen)
        {
            return;
        }
        cancelButton?.SetActive(isCancel);
        PlaceConfirm(isCancel);
        if (message is not null)
        {
            message.Value = PopupText.Shown(msg);
        }
        if (confirmAction is not null)
        {
            confirm = confirmAction;
        }
        if (cancelAction is not null)
        {
            cancel = cancelAction;
        }
        _open = true;
        popupBox?.SetActive(true);
        // The whole message, however long the popup's share of it.
        EngineLog.Debug(msg);
    }

    // Where the layout puts the confirm button beside the cancel button; alone it sits in the middle.
    private float? _pairedX;

    private void PlaceConfirm(bool withCancel)
    {
        if (confirmButton is null)
        {
            return;
        }
        _pairedX ??= confirmButton.AnchoredPosition.x;
        confirmButton.AnchoredPosition = new Vector2(withCancel ? _pairedX.Value : 0f, confirmButton.AnchoredPosition.y);
    }

    public void ConfirmButton() => confirm?.Invoke();

    public void CancelButton() => cancel?.Invoke();

    public void ClosePopup()
    {
        _open = false;
        popupBox?.SetActive(false);
        confirm = null;
        cancel = null;
    }
}
