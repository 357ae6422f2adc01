/*
 * Shows a message with buttons chosen by type, where both opening and answering go through the
 * window manager: it calls SetType and fills in the text, and a click hands the answer back to it,
 * to hide the box and notify the registered callback.
 */
using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>A window with a message and OK, or Yes and No, or no button at all.</summary>
public class VWindow_MessageBox : VWindow_base
{
    public string? _sound_button = "Sfx_Button_Touch";

    public eMessageBoxType _type;

    public Text? _message;

    public SceneObject? _button_yes;

    public SceneObject? _button_no;

    public SceneObject? _button_ok;

    public static void Open(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res) =>
        VWindowManager.Instance?.ShowMessageBox(mbtype, text, fun_res);

    public void OpenErrorMessage(string text, Action<eMessageBoxButton>? fun_res) =>
        VWindowManager.Instance?.ShowMessageBox(eMessageBoxType.None, text, fun_res);

    /// <summary>
    /// Each button is matched to one type, so None, which error messages use, hides all three and
    /// leaves no button to close the box.
    /// </summary>
    public void SetType(eMessageBoxType type)
    {
        _type = type;
        _button_yes?.SetActive(type == eMessageBoxType.YESNO);
        _button_no?.SetActive(type == eMessageBoxType.YESNO);
        _button_ok?.SetActive(type == eMessageBoxType.OK);
    }

    public void OnClick_OK() => Press(eMessageBoxButton.OK);

    public void OnClick_Yes() => Press(eMessageBoxButton.YES);

    public void OnClick_No() => Press(eMessageBoxButton.NO);

    private void Press(eMessageBoxButton button)
    {
        // A null or empty name only skips the sound; the box still closes.
        if (!string.IsNullOrEmpty(_sound_button))
        {
            VSoundManager.Instance?.PlayEffect(_sound_button, 1f, 0);
        }
        VWindowManager.Instance?.CloseMessageBox(button);
    }
}
