using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Moves its object along waypoints at a steady speed in fixed steps, then carries the motors
/// standing on it by the same distance (through their own moves, so walls still stop them). Give
/// the object a kinematic rigid body so the move reaches the physics world at once. It runs ahead
/// of other behaviours, so riders step from where the platform has already taken them.
/// </summary>
[ExecutionOrder(ExecutionOrderAttribute.Platforms)]
public sealed class MovingPlatform : Behaviour
{
    private readonly List<CharacterMotor2D> _riders = [];
    private Rigidbody2D? _body;
    private Vector2 _origin;
    private int _target = 1;
    private int _direction = 1;
    private float _waitLeft;

    /// <summary>The path, relative to where the platform stands when it starts.</summary>
    public List<Vector2> Waypoints { get; set; } = [Vector2.Zero, new Vector2(4f, 0f)];

    public float Speed { get; set; } = 2f;

    public PlatformCycle Cycle { get; set; } = PlatformCycle.PingPong;

    /// <summary>Seconds to stand still at each waypoint.</summary>
    public float WaitAtWaypoints { get; set; }

    /// <summary>False stops the platform where it is.</summary>
    public bool Moving { get; set; } = true;

    /// <summary>Units per second in the last step; a jump from the platform takes it along.</summary>
    public Vector2 Velocity { get; private set; }

    public IReadOnlyList<CharacterMotor2D> Riders => _riders;

    internal void AddRider(CharacterMotor2D motor)
    {
        if (!_riders.Contains(motor))
        {
            _riders.Add(motor);
        }
    }

    internal void RemoveRider(CharacterMotor2D motor) => _riders.Remove(motor);

    protected override void OnCreate() => _body = GetComponent<Rigidbody2D>();

    // Code that adds the platform to a live object may place it and give it its body afterwards.
    protected override void OnStart()
    {
        _body ??= GetComponent<Rigidbody2D>();
        _origin = (Vector2)Transform.Position;
    }

    protected override void OnFixedStep()
    {
        var dt = Time.DeltaTime;
        Velocity = Vector2.Zero;
        if (!Moving || Waypoints.Count < 2 || Speed <= 0f)
        {
            return;
        }
        if (_waitLeft > 0f)
        {
            _waitLeft -= dt;
            return;
        }
        if (_target >= Waypoints.Count)
        {
            // The path was cut short under way: head for what is now its last point.
            _target = Waypoints.Count - 1;
        }
        var position = (Vector2)Transform.Position;
        var budget = Speed * dt;
        var next = position;
        // A short step may pass several close waypoints.
        for (var guard = 0; budget > 1e-6f && guard < Waypoints.Count * 2; guard++)
        {
            var goal = _origin + Waypoints[_target];
            var to = goal - next;
            var distance = to.Magnitude;
            if (distance > budget)
            {
                next += to * (budget / distance);
                break;
            }
            next = goal;
            budget -= distance;
            Advance();
            if (WaitAtWaypoints > 0f)
            {
                _waitLeft = WaitAtWaypoints;
                break;
            }
        }
        var delta = next - position;
        if (_body is { IsActiveAndEnabled: true })
        {
            _body.MovePosition(next);
        }
        else
        {
            Transform.Position = new Vector3(next.x, next.y, Transform.Position.z);
        }
        Velocity = delta / dt;
        for (var i = _riders.Count - 1; i >= 0; i--)
        {
            var rider = _riders[i];
            if (rider.IsActiveAndEnabled)
            {
                rider.Carry(delta);
            }
        }
    }

    private void Advance()
    {
        var last = Waypoints.Count - 1;
        if (Cycle == PlatformCycle.Loop)
        {
            _target = (_target + 1) % Waypoints.Count;
            return;
        }
        if (_target + _direction > last || _target + _direction < 0)
        {
            _direction = -_direction;
        }
        _target += _direction;
    }
}
