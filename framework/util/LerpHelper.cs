namespace Velnix;

/// <summary>Moves a value from a start to a target over a total step of 1.</summary>
public class LerpHelper
{
    private float _time;
    private float _prevValue;
    private float _target;

    public float Value { get; set; }

    public void SetTarget(float startValue, float target)
    {
        _prevValue = startValue;
        _target = target;
        _time = 0f;
    }

    public float Lerp(float dt)
    {
        _time = Math.Clamp(_time + dt, 0f, 1f);
        Value = _prevValue + (_target - _prevValue) * _time;
        return Value;
    }
}
