using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// An on-screen button: held while any contact lies inside its area, so a finger can slide from
/// one button to the next. A widget may also drive it with <see cref="Press"/> and <see cref="Release"/>.
/// </summary>
public sealed class OnScreenButton : OnScreenControl
{
    private ButtonTrack _track;
    private bool _manualDown;
    private bool _manualTapped;

    public OnScreenButton()
    {
    }

    public OnScreenButton(Rect area) => Area = area;

    public bool Held => _track.Held;

    public bool Pressed => _track.Pressed;

    public bool Released => _track.Released;

    public void Press()
    {
        _manualTapped |= !_manualDown;
        _manualDown = true;
    }

    public void Release() => _manualDown = false;

    internal override void Evaluate(IReadOnlyList<TouchContact> contacts, List<int> claimed)
    {
        var held = false;
        var tapped = false;
        if (Enabled)
        {
            held = _manualDown;
            tapped = _manualTapped;
            for (var i = 0; i < contacts.Count; i++)
            {
                var c = contacts[i];
                if (!Area.Contains(c.Position) || claimed.Contains(c.Id))
                {
                    continue;
                }
                held |= c.Held;
                tapped |= c.Pressed;
            }
        }
        _manualTapped = false;
        if (held || tapped)
        {
            _track.Down();
        }
        if (!held)
        {
            _track.Up();
        }
        _track.Commit();
    }
}
