using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>
/// On a popup's root: each time the popup shows, keys and pads act on it only by presses that
/// begin after it showed (<see cref="EventSystem.RequireFreshPresses"/>), so arrows held and Space
/// pressed during play neither move its selection nor press its buttons.
/// </summary>
public sealed class PopupInputGuard : Behaviour
{
    protected override void OnEnable() => UiSystem.Of(Engine).EventSystem?.RequireFreshPresses();
}
