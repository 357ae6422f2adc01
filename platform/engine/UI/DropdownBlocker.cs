using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>Closes an open drop-down list when the pointer clicks anywhere outside it.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData data) => Owner?.Hide();
}
