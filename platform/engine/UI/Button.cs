using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>
/// A control that runs its click: first the bindings of <see cref="OnClick"/> (wired in
/// templates), then the listeners of <see cref="Clicked"/> (added in code). A pointer click, or
/// enter, space or pad A while it is selected, clicks it; nothing runs while it is not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ITextInputHandler, ISubmitHandler
{
    /// <summary>Methods called on click, in order.</summary>
    public List<MethodBinding> OnClick { get; set; } = [];

    public event Action? Clicked;

    public void OnPointerClick(PointerEventData data)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Click();
        }
    }

    public void OnTextInput(string? text, UiKeys keys)
    {
        var enter = (keys & UiKeys.Enter) != 0 || text is not null && (text.Contains('\r') || text.Contains('\n'));
        if (enter && IsActiveAndEnabled && IsInteractable())
        {
            Click();
        }
    }

    public void OnSubmit()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Click();
        }
    }

    /// <summary>Runs the click as if the button had been pressed and released.</summary>
    public void Click()
    {
        foreach (var binding in OnClick.ToArray())
        {
            binding.Invoke();
        }
        Clicked?.Invoke();
    }
}
