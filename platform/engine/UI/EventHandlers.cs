namespace Wordvale.Engine.UI;

// What a component implements to take part in pointer and keyboard routing. The event system
// looks for a handler from the hit graphic's object upward and calls the first object that has
// one; only enabled behaviours receive events.

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}

public interface ISelectHandler
{
    void OnSelect();
}

public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>Receives the typed text and editing keys while its object is selected.</summary>
public interface ITextInputHandler
{
    void OnTextInput(string? text, UiKeys keys);
}

/// <summary>Receives a submit (Enter, Space, pad A) while its object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>Receives a cancel (Esc, pad B) from the selected object upward.</summary>
public interface ICancelHandler
{
    void OnCancel();
}
