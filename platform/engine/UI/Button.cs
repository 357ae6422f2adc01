namespace Wordvale.Engine.UI;

/// <summary>
/// A control that runs its click: first the bindings of <see cref="OnClick"/> (wired in
/// templates), then the listeners of <see cref="Clicked"/> (added in code). Nothing runs while
/// it is not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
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
