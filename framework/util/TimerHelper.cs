namespace Velnix;

/// <summary>Fires once each time more than its interval has built up, keeping the remainder.</summary>
public class TimerHelper
{
    private float _time;
    private readonly float _interval;

    public TimerHelper(float interval)
    {
        _interval = interval;
    }

    public bool Update(float dt)
    {
        _time += dt;
        if (_time > _interval)
        {
            _time %= _interval;
            return true;
        }

        return false;
    }
}
