using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// An on-screen stick: a contact that goes down inside its area is captured until it lifts, and
/// its offset from the centre, over <see cref="Radius"/>, is the stick's value (length at most 1).
/// </summary>
public sealed class OnScreenJoystick : OnScreenControl
{
    private int _contactId = -1;
    private float _radius;

    public OnScreenJoystick()
    {
    }

    public OnScreenJoystick(Rect area) => Area = area;

    /// <summary>Pixels from the centre to full travel; by default half the area's smaller side.</summary>
    public float Radius
    {
        get => _radius > 0f ? _radius : MathF.Min(Area.width, Area.height) / 2f;
        set => _radius = value;
    }

    /// <summary>Share of the travel that reads as zero, so a resting thumb does not drift.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>When set, the centre is where the contact went down instead of the area's centre.</summary>
    public bool Floating { get; set; }

    public Vector2 Center { get; private set; }

    public Vector2 Value { get; private set; }

    public bool IsHeld => _contactId >= 0;

    internal override bool ClaimsContacts => true;

    internal override void Evaluate(IReadOnlyList<TouchContact> contacts, List<int> claimed)
    {
        if (!Enabled)
        {
            _contactId = -1;
            Value = default;
            return;
        }
        TouchContact? current = null;
        if (_contactId >= 0)
        {
            for (var i = 0; i < contacts.Count; i++)
            {
                var c = contacts[i];
                if (c.Id == _contactId)
                {
                    current = c;
                }
            }
        }
        else
        {
            for (var i = 0; i < contacts.Count; i++)
            {
                var c = contacts[i];
                if (c.Pressed && !claimed.Contains(c.Id) && Area.Contains(c.Position))
                {
                    current = c;
                    Center = Floating ? c.Position : Area.Center;
                    break;
                }
            }
        }
        if (current is not { } contact || contact.Released)
        {
            if (current is { } released)
            {
                claimed.Add(released.Id);
            }
            _contactId = -1;
            Value = default;
            return;
        }
        _contactId = contact.Id;
        claimed.Add(contact.Id);
        Value = Deflection(contact.Position);
    }

    private Vector2 Deflection(Vector2 position)
    {
        if (!Floating)
        {
            Center = Area.Center;
        }
        var radius = Radius;
        if (radius <= 0f)
        {
            return default;
        }
        var v = Vector2.ClampMagnitude((position - Center) / radius, 1f);
        var length = v.Magnitude;
        var dead = Math.Clamp(DeadZone, 0f, 0.99f);
        return length <= dead ? default : v * ((length - dead) / (1f - dead) / length);
    }
}
